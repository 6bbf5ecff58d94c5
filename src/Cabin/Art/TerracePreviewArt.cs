/*
 * Builds one picture for each pair of roof and terrace model, drawn only when the catalog calls
 * the factory that Register left under the pair's path. Create places the cabin, then paints from
 * the bottom layer up: deck, roof, ridge, walls. That order matters because the canvas has no
 * depth, and each shape simply covers what was painted before it. All positions are canvas pixels
 * with y pointing up, so a front terrace lies below the cabin.
 */
using System.Globalization;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;

namespace Norvale.Art;

/// <summary>
/// The terrace panel's pictures: the cabin from above with its roof (the ridge of a
/// double-sided roof, the edge of a flat one) and the terrace of each model in timber tones.
/// Registered under "Sprites/UI/TerracePreview/{roof}/{model}".
/// </summary>
public static class TerracePreviewArt
{
    public const string PathFormat = "Sprites/UI/TerracePreview/{0}/{1}";
    public const int Width = 240;
    public const int Height = 160;

    private static readonly Color Background = new(0.975f, 0.97f, 0.955f);
    private static readonly Color Roof = new(0.78f, 0.76f, 0.72f);
    private static readonly Color Deck = new(0.86f, 0.74f, 0.56f);
    private static readonly Color DeckLine = new(0.62f, 0.47f, 0.3f);

    public static void Register(AssetCatalog catalog)
    {
        foreach (var roof in Enum.GetValues<RoofType>())
        {
            foreach (var model in Enum.GetValues<TerraceModel>())
            {
                var path = string.Format(CultureInfo.InvariantCulture, PathFormat, roof, model);
                // A path already in the catalog keeps its entry, so calling this again adds
                // nothing.
                if (!catalog.Contains(path))
                {
                    catalog.Register(path, () => Create(roof, model));
                }
            }
        }
    }

    public static Sprite Create(RoofType roof, TerraceModel model)
    {
        var canvas = new RasterCanvas(Width, Height, Background);
        // The cabin: 100 x 80 pixels, moved left for a side terrace and up for a front one.
        var size = new Vector2(100, 80);
        var centre = new Vector2(Width / 2f, Height / 2f);
        if (model == TerraceModel.C)
        {
            centre.X -= 30;
        }
        else if (model is TerraceModel.A or TerraceModel.B)
        {
            centre.Y += 22;
        }

        var min = centre - (size / 2);
        var max = centre + (size / 2);
        switch (model)
        {
            case TerraceModel.A:
                // For model A the cabin spans (70, 62) to (170, 142) and the deck (74, 18) to
                // (166, 62). The roof, painted later, reaches down to y = 54 and hides the deck's
                // upper 8 pixels, leaving 36 in view.
                DeckArea(canvas, new Vector2(min.X + 4, min.Y - 44), new Vector2(max.X - 4, min.Y), horizontalBoards: false);
                break;
            case TerraceModel.B:
                DeckArea(canvas, new Vector2(min.X + 4, min.Y - 22), new Vector2(max.X - 4, min.Y), horizontalBoards: false);
                break;
            case TerraceModel.C:
                DeckArea(canvas, new Vector2(max.X, min.Y + 4), new Vector2(max.X + 44, max.Y - 4), horizontalBoards: true);
                break;
        }

        var overhang = new Vector2(8, 8);
        canvas.Fill(min - overhang, max + overhang, Roof);
        canvas.Rectangle(min - overhang, max + overhang, 1.2f, PlanPalette.Dimension);
        if (roof == RoofType.DoubleSided)
        {
            canvas.Line(new Vector2(min.X - overhang.X, centre.Y), new Vector2(max.X + overhang.X, centre.Y), 2f, PlanPalette.Symbol);
        }

        // Drawn after the roof so that the wall outline stays visible through it.
        canvas.Rectangle(min, max, 2.4f, PlanPalette.Wall);
        return Sprite.Create(canvas.ToTexture($"TerracePreview {roof} {model}"), 1f);
    }

    private static void DeckArea(RasterCanvas canvas, Vector2 min, Vector2 max, bool horizontalBoards)
    {
        canvas.Fill(min, max, Deck);
        const float board = 6;
        if (horizontalBoards)
        {
            // Lines start one board in and stop before the far edge, which the border draws. Model
            // C's deck runs from y = 44 to 116, so lines fall at 50 to 110 and make 12 boards; a
            // span that 6 does not divide ends in a narrower board.
            for (var y = min.Y + board; y < max.Y; y += board)
            {
                canvas.Line(new Vector2(min.X, y), new Vector2(max.X, y), 0.8f, DeckLine);
            }
        }
        else
        {
            for (var x = min.X + board; x < max.X; x += board)
            {
                canvas.Line(new Vector2(x, min.Y), new Vector2(x, max.Y), 0.8f, DeckLine);
            }
        }

        // Comes last to cover the ends of the board lines.
        canvas.Rectangle(min, max, 1.4f, DeckLine);
    }
}
