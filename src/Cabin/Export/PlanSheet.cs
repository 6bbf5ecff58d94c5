/*
 * Draws the printed sheet on an IPlanCanvas from back to front: white page, plan, comment markers,
 * then the frame and its three boxes, so each step may paint over the one before. Draw is the way
 * in, and PlanPageLayout supplies the rectangles in page millimetres with y running down. Comments
 * filters the project's comments once, and that one list numbers both the markers and the entries
 * in Notes. Rows composes the text of the title block, while TitleBlock only places it. The class
 * keeps constants and no state between calls.
 */
using System.Globalization;
using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Quote;

namespace Norvale.Export;

/// <summary>
/// The printed sheet around the plan: the border, the title block with the project's figures,
/// the written scale and a scale bar, and the comments numbered as on the plan.
/// </summary>
public static class PlanSheet
{
    public const string NoCommentsText = "No comments";
    public const string CommentsHeading = "Comments";
    /// <summary>
    /// These sizes are page millimetres, so they don't change with the plan's scale. The first two
    /// are line widths; TitleSize, RowSize and NoteSize are line heights, as PlanText expects.
    /// </summary>
    private const float Border = 0.5f;
    private const float Rule = 0.2f;
    private const float TitleSize = 5f;
    private const float RowSize = 2.9f;
    private const float NoteSize = 3f;
    private const float MarkerRadius = 2.2f;
    private static readonly Color Ink = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Quiet = new(0.38f, 0.39f, 0.42f);
    private static readonly Color Paper = new(1f, 1f, 1f);
    private static readonly Color MarkerColor = new(0.72f, 0.33f, 0.12f);
    private static readonly Vector2 Right = new(1, 0);

    /// <summary>Draws the whole sheet: the plan, its comment numbers and everything around it.</summary>
    public static void Draw(IPlanCanvas canvas, PlanFonts fonts, PlanPageLayout layout, PlanDrawing plan, CurrentCabin cabin, DateTime date, Estimate? estimate = null)
    {
        // The page fill has to come first, because drawn any later it would cover the plan.
        canvas.FillPolygon(Corners(new PageRect(0, 0, layout.PageSize.X, layout.PageSize.Y)), Paper);
        plan.Draw(canvas, layout);
        var comments = Comments(cabin);
        for (var i = 0; i < comments.Count; i++)
        {
            // The marker stands beside the commented point, not on it: 2.2 × 1.4 = 3.08 mm to the
            // right and, since page y runs down, minus 3.08 mm to go up. The centre is then about
            // 4.4 mm away, which leaves some 2.2 mm between the point and the disc.
            var at = layout.ToPage(new Vector2(comments[i].Coordinate.X, comments[i].Coordinate.Y)) + new Vector2(MarkerRadius * 1.4f, -MarkerRadius * 1.4f);
            canvas.FillPolygon(Circle(at, MarkerRadius), MarkerColor);
            PlanText.Draw(canvas, fonts, (i + 1).ToString(CultureInfo.InvariantCulture), at, Right, TextAnchor.MiddleCenter, 2.6f, true, Paper);
        }

        // The border and the boxes follow the plan so that its fills can't hide their lines.
        canvas.StrokePolyline(Corners(layout.Frame), Border, Ink, closed: true);
        TitleBlock(canvas, fonts, layout, cabin, date, estimate);
        Notes(canvas, fonts, layout, comments);
        ScaleBar(canvas, fonts, layout);
    }

    /// <summary>The comments that have a text, in the project's order: the numbers on the plan and in the list.</summary>
    public static List<Comment> Comments(CurrentCabin cabin) =>
        (cabin.Comments ?? []).Where(static c => !string.IsNullOrWhiteSpace(c.CommentText)).ToList();

    /// <summary>The title block's rows: caption and value; the areas of the bill, and the estimate when one is given.</summary>
    public static List<(string Caption, string Value)> Rows(CurrentCabin cabin, PlanPageLayout layout, DateTime date, Estimate? estimate = null)
    {
        // The areas come from the same bill that BillBuilder makes for the project, so they are
        // looked up here and not measured again.
        var bill = BillBuilder.Build(cabin);
        // A kind with no line in the bill prints as 0.00 m², so its row stays in the block.
        string Area(string kind) => (bill.Line(kind)?.Quantity ?? 0).ToString("0.00", CultureInfo.InvariantCulture) + " m²";
        var d = cabin.BuildingDimentions;
        // A terrace is named only when it is both active and has a model; either condition failing
        // prints None.
        var terrace = cabin.TerraceSettings.ActiveState == TerraceActiveState.Active && cabin.TerraceSettings.Model != TerraceModel.None
            ? TerraceName(cabin.TerraceSettings.Model)
            : "None";
        // Only a negative thickness means no floor; zero prints as 0 mm. The factor 0.1 turns the
        // stored value into metres before Mm makes millimetres of it, so a stored 2 prints as 200
        // mm.
        var floor = cabin.FloorThickness < 0 ? "No floor" : $"{Mm(cabin.FloorThickness * 0.1f)} mm";
        List<(string Caption, string Value)> rows =
        [
            ("Date", date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)),
            ("Scale", $"1:{layout.Scale}  ({layout.PaperName})"),
            ("Building", $"{Mm(d.X)} × {Mm(d.Z)} mm"),
            ("Wall height", $"{Mm(d.Y)} mm"),
            ("Roof", cabin.RoofType == RoofType.DoubleSided ? "Double-sided" : "Flat"),
            ("Roof height", $"{Mm(cabin.RoofHeight)} mm"),
            ("Overhang", $"{Mm(cabin.RoofOverhang)} mm"),
            ("Terrace", terrace),
            ("Floor", floor),
            ("Floor area", Area(BillKinds.Floor)),
            ("Outer walls", Area(BillKinds.OuterWalls)),
            ("Roof area", Area(BillKinds.Roof)),
        ];
        // Unlike the fixed rows above, the deck gets a row only when the bill has a line for it.
        // TitleBlock divides its height by the row count, so optional rows need no other change.
        if (bill.Line(BillKinds.Deck) is not null)
        {
            rows.Add(("Deck area", Area(BillKinds.Deck)));
        }

        if (estimate is not null)
        {
            rows.Add(("Estimate", CurrencyFormat.Whole(estimate.Total, estimate.Currency) + " incl. VAT"));
        }

        return rows;
    }

    /// <summary>
    /// Draws the name in the top 12 mm of the box and shares the rest equally among the rows.
    /// </summary>
    private static void TitleBlock(IPlanCanvas canvas, PlanFonts fonts, PlanPageLayout layout, CurrentCabin cabin, DateTime date, Estimate? estimate)
    {
        var box = layout.TitleBlock;
        canvas.StrokePolyline(Corners(box), Border, Ink, closed: true);
        var name = string.IsNullOrWhiteSpace(cabin.ProjectName) ? "Untitled cabin" : cabin.ProjectName;
        var rows = Rows(cabin, layout, date, estimate);
        // Twelve rows in the 70 mm landscape block get 58 / 12 = 4.8 mm each, and fourteen get 4.1
        // mm. Further rows shrink this towards the 2.9 mm text height, where lines would start to
        // touch.
        var rowHeight = (box.Height - 12f) / rows.Count;
        // Wrap returns at least one line even for an empty text, so index 0 exists. Only that
        // first line is drawn, which keeps a long name inside its band.
        var titleLines = PlanText.Wrap(fonts, name, box.Width - 6, TitleSize, bold: true);
        PlanText.Draw(canvas, fonts, titleLines[0], new Vector2(box.X + 3, box.Y + 6), Right, TextAnchor.MiddleLeft, TitleSize, true, Ink);
        var y = box.Y + 12f;
        canvas.StrokePolyline([new Vector2(box.X, y), new Vector2(box.Right, y)], Border, Ink, closed: false);
        foreach (var (caption, value) in rows)
        {
            PlanText.Draw(canvas, fonts, caption, new Vector2(box.X + 3, y + (rowHeight / 2)), Right, TextAnchor.MiddleLeft, RowSize, false, Quiet);
            PlanText.Draw(canvas, fonts, value, new Vector2(box.X + 26, y + (rowHeight / 2)), Right, TextAnchor.MiddleLeft, RowSize, false, Ink);
            y += rowHeight;
            // After the last row y lies on the box's own bottom border, give or take rounding, so
            // the 1 mm margin leaves out a second line there.
            if (y < box.Bottom - 1)
            {
                canvas.StrokePolyline([new Vector2(box.X, y), new Vector2(box.Right, y)], Rule, Quiet, closed: false);
            }
        }
    }

    /// <summary>
    /// Writes the list from the top down, with y as the middle of the current line. What would
    /// start at or below the bottom of the inset box is left out.
    /// </summary>
    private static void Notes(IPlanCanvas canvas, PlanFonts fonts, PlanPageLayout layout, List<Comment> comments)
    {
        canvas.StrokePolyline(Corners(layout.Notes), Border, Ink, closed: true);
        var box = layout.Notes.Inset(3f);
        var y = box.Y + 3;
        PlanText.Draw(canvas, fonts, CommentsHeading, new Vector2(box.X, y), Right, TextAnchor.MiddleLeft, 4f, true, Ink);
        y += 6;
        if (comments.Count == 0)
        {
            PlanText.Draw(canvas, fonts, NoCommentsText, new Vector2(box.X, y), Right, TextAnchor.MiddleLeft, NoteSize, false, Quiet);
            return;
        }

        const float NumberWidth = 6f;
        for (var i = 0; i < comments.Count && y < box.Bottom; i++)
        {
            PlanText.Draw(canvas, fonts, (i + 1).ToString(CultureInfo.InvariantCulture) + ".", new Vector2(box.X, y), Right, TextAnchor.MiddleLeft, NoteSize, true, MarkerColor);
            // Comments has already dropped null and blank texts, which is why the null-forgiving
            // mark holds. Wrapped lines are all indented by NumberWidth, so the number stands
            // alone in its column.
            foreach (var line in PlanText.Wrap(fonts, comments[i].CommentText!, box.Width - NumberWidth, NoteSize, bold: false))
            {
                // The check is repeated for each line because one long comment can run past the
                // bottom by itself.
                if (y >= box.Bottom)
                {
                    break;
                }

                PlanText.Draw(canvas, fonts, line, new Vector2(box.X + NumberWidth, y), Right, TextAnchor.MiddleLeft, NoteSize, false, Ink);
                // Lines are 3 × 1.25 = 3.75 mm apart, and the 1.5 mm added after the loop
                // separates comments, so a one-line comment takes 5.25 mm.
                y += NoteSize * 1.25f;
            }

            y += 1.5f;
        }
    }

    private static void ScaleBar(IPlanCanvas canvas, PlanFonts fonts, PlanPageLayout layout)
    {
        // Five segments of a round length, each at least 8 mm on paper.
        var box = layout.ScaleBox;
        canvas.StrokePolyline(Corners(box), Border, Ink, closed: true);
        var perMetre = layout.MillimetresPerWorldMetre;
        // The lengths must stay in ascending order, since the first that reaches 8 mm wins. At
        // 1:50 a metre is 20 mm, so 0.2 m gives 4 mm and fails, while 0.5 m gives 10 mm and is
        // taken. Each scale in PlanPageLayout.Scales ends up with 10 mm segments and a 50 mm bar.
        var segment = new[] { 0.1f, 0.2f, 0.5f, 1f, 2f, 5f, 10f, 20f }.FirstOrDefault(s => s * perMetre >= 8f, 50f);
        const int Segments = 5;
        const float BarHeight = 1.6f;
        PlanText.Draw(canvas, fonts, $"Scale 1:{layout.Scale}", new Vector2(box.X + 3, box.Y + 4), Right, TextAnchor.MiddleLeft, 3.5f, true, Ink);
        var origin = new Vector2(box.X + 4, box.Bottom - 3.5f);
        for (var i = 0; i < Segments; i++)
        {
            // The origin is the bar's lower left corner, so the height is subtracted to find the
            // top of the cell.
            var cell = new PageRect(origin.X + (i * segment * perMetre), origin.Y - BarHeight, segment * perMetre, BarHeight);
            canvas.FillPolygon(Corners(cell), i % 2 == 0 ? Ink : Paper);
            // The outline is what makes the white cells visible on white paper.
            canvas.StrokePolyline(Corners(cell), Rule, Ink, closed: true);
            PlanText.Draw(canvas, fonts, Metres(i * segment), new Vector2(cell.X, cell.Y - 1), Right, TextAnchor.LowerCenter, 2.4f, false, Ink);
        }

        // The loop labels the left edge of each cell, so the far end needs its own label, which
        // also carries the unit. At 1:50 the row reads 0, 0.5, 1, 1.5, 2, 2.5 m.
        var end = origin.X + (Segments * segment * perMetre);
        PlanText.Draw(canvas, fonts, Metres(Segments * segment) + " m", new Vector2(end, origin.Y - BarHeight - 1), Right, TextAnchor.LowerCenter, 2.4f, false, Ink);
    }

    private static string Mm(float metres) => MathF.Round(metres * PlanPageLayout.MillimetresPerMetre).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One optional decimal is enough for the shortest segment, 0.1 m, and hides float noise from
    /// the multiplication.
    /// </summary>
    private static string Metres(float metres) => metres.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// The enum value less one is the index into Models, so the numbering of A, B and C must match
    /// the order of that list.
    /// </summary>
    private static string TerraceName(TerraceModel model) => model switch
    {
        TerraceModel.A or TerraceModel.B or TerraceModel.C => Norvale.Vocabulary.TerraceNames.Models[(int)model - 1].Shown,
        _ => "None",
    };

    /// <summary>
    /// The corners go round the rectangle without repeating the first; a closed stroke or a fill
    /// adds the last side.
    /// </summary>
    private static Vector2[] Corners(PageRect r) => [new(r.X, r.Y), new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom)];

    /// <summary>
    /// A polygon of 24 points, 15 degrees apart. At the marker's 2.2 mm radius its sides stray from
    /// the true circle by about 0.02 mm.
    /// </summary>
    private static Vector2[] Circle(Vector2 centre, float radius)
    {
        const int Steps = 24;
        var points = new Vector2[Steps];
        for (var i = 0; i < Steps; i++)
        {
            var a = i * 2 * MathF.PI / Steps;
            points[i] = centre + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }

        return points;
    }
}
