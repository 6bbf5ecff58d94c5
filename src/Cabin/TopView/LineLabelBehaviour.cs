using System.Globalization;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Art;
using Norvale.Vocabulary;
using Norvale.VolumetricView;

namespace Norvale.TopView;

/// <summary>
/// The dimension of one wall segment: its length in millimetres beside the segment, with a
/// bracket-shaped dimension line from the wall out to the text's side and back.
/// </summary>
public sealed class LineLabelBehaviour : CabinDependantBehaviour
{
    private const float DownOffsetFactor = 1.7f;
    private const float MillimetresPerMetre = 1000f;
    private const float MaxMillimetresPerMetreOfBuilding = 5000f;

    private readonly List<Vector3> segmentLinePositions = new(20);
    private readonly Vector3[] linePoints = new Vector3[4];
    private readonly Vector3 horizontalRotation = Vector3.Zero;
    private readonly Vector3 verticalRotation = new(0, 0, 90);
    private readonly Vector3 verticalRotationReversed = new(0, 0, 270);

    private int shownMillimetres = -1;

    // The area the label last looked into and its version then.
    private (Vector2 Min, Vector2 Max, long Version)? placedAmong;

    /// <summary>What the label measures: a piece of its wall, an opening in it, or the whole wall.</summary>
    public DimensionKind Kind { get; set; }

    /// <summary>False hides the label whatever its segment.</summary>
    public bool IsActive { get; set; } = true;

    public LineSegment LineSegment = new(Vector3.Zero, Vector3.Zero);

    public LayerMask WallsMask;

    public BoxCollider2D? LineCollider;

    // The label's own wall and the nearest beyond it; shared, labels are placed one at a time.
    private static readonly RaycastHit2D[] probeHits = new RaycastHit2D[2];

    // The pieces under a label's place; shared likewise and cleared after each use.
    private static readonly Collider2D?[] coverHits = new Collider2D?[16];

    public TextLabel Text = null!;

    public FixedSide FixedSide = FixedSide.Unconstrained;

    public LineRenderer SegmentLine = null!;

    /// <summary>The short oblique strokes across the dimension line's ends; optional.</summary>
    public LineRenderer? StartTick;

    public LineRenderer? EndTick;

    public float TickLength = 0.08f;

    public float MinSegmentLength = 1;

    public float MinDistanceFromObstacle;

    public bool IgnoresAdditionalLength;

    public float SegmentLineOffsetFromLabel = 0.5f;

    public float OffsetFromLine;

    /// <summary>
    /// What a dimension keeps clear of: furniture and the terrace's deck. Where both sides are
    /// taken the label stands on the less covered one and its text is drawn over the piece.
    /// </summary>
    public LayerMask CoverMask;

    /// <summary>The text's height at close zoom: what the free-side test measures.</summary>
    public float TextHeight = 0.15f;

    /// <summary>The light ground under a text drawn over a piece; optional.</summary>
    public SpriteRenderer? Backing;

    /// <summary>Keeps <see cref="Backing"/> the size of the text as the text grows with the zoom.</summary>
    public MinimumScreenSizeBehaviour? BackingSize;

    /// <summary>How far past the text its backing reaches on each side.</summary>
    public float BackingMargin = 0.03f;

    /// <summary>True while no side was free: the text is drawn above the pieces, on its backing.</summary>
    public bool IsRaised { get; private set; }

    /// <summary>
    /// How far around its segment the label looks for walls and pieces: across the wall to its
    /// text's outer edge on the farther side, along it where the text is wider than the segment.
    /// </summary>
    public float Reach => MathF.Max(ReachAcross, ReachAlong);

    /// <summary>The area the label looks into: its piece of wall grown by its reach each way.</summary>
    public (Vector2 Min, Vector2 Max) LookArea
    {
        get
        {
            var a = LineSegment[0];
            var b = LineSegment[1];
            var across = ReachAcross;
            var along = ReachAlong;
            var grow = LineSegment.IsHorizontal() ? new Vector2(along, across) : new Vector2(across, along);
            return (Vector2.Min(a, b) - grow, Vector2.Max(a, b) + grow);
        }
    }

    // The probe's distance, or the outer edge of a text on the farther side (below a horizontal wall).
    private float ReachAcross =>
        MathF.Max(MinDistanceFromObstacle, (LineSegment.IsHorizontal() ? DownOffsetFactor * OffsetFromLine : OffsetFromLine) + TextHalfSize(Text.Text, TextHeight).Y);

    private float ReachAlong => MathF.Max(0, TextHalfSize(Text.Text, TextHeight).X - (LineSegment.Length / 2));

    /// <summary>True while nothing came into, left or moved in the area the label looked into when it was last placed.</summary>
    public bool StandsAsPlaced => placedAmong is { } p && Physics2D.AreaVersion(p.Min, p.Max) == p.Version;

    public void UpdateLabel()
    {
        Place();
        var area = LookArea;
        placedAmong = (area.Min, area.Max, Physics2D.AreaVersion(area.Min, area.Max));
    }

    private void Place()
    {
        if (LineSegment.Length <= MinSegmentLength || !IsActive || FixedSide == FixedSide.None)
        {
            Node.SetActive(false);
            return;
        }

        SetLabelText();
        Node.SetActive(true);
        segmentLinePositions.Clear();
        var first = LineSegment.GetPosition(0);
        var second = LineSegment.GetPosition(1);
        segmentLinePositions.Add(new Vector3(first.X, first.Y, 0));
        var position = GetLabelPositionAndFormLineMidpoints(LineSegment.LineOrientation());
        segmentLinePositions.Add(new Vector3(second.X, second.Y, 0));
        for (var i = 0; i < linePoints.Length; i++)
        {
            linePoints[i] = segmentLinePositions[i];
            SegmentLine.SetPosition(i, linePoints[i]);
        }

        SetTicks();
        Transform.Position = position;
    }

    public Vector3 GetLabelPositionAndFormLineMidpoints(InteractiveObjectOrientation orientation)
    {
        var m = LineSegment.MidPoint();
        var vertical = orientation == InteractiveObjectOrientation.Vertical;
        var across = vertical ? Vector2.UnitX : Vector2.UnitY;
        var mid = new Vector2(m.X, m.Y);
        // True: the label stands on the negative side (left of a vertical wall, below a horizontal one).
        var fixedNegative = vertical ? FixedSide == FixedSide.Right : FixedSide == FixedSide.Down;
        var negative = FixedSide == FixedSide.Unconstrained ? RaycastInDirection(mid, across) : fixedNegative;
        var offset = Offset(negative, vertical);
        var covered = Coverage(mid, offset, vertical);
        var raised = false;
        if (covered > 0)
        {
            // The other side, unless a wall stands there; where both are taken the lesser cover wins.
            var other = Offset(!negative, vertical);
            var blocked = (FixedSide == FixedSide.Unconstrained && negative) || RaycastInDirection(mid, negative ? across : -across);
            var otherCovered = blocked ? float.PositiveInfinity : Coverage(mid, other, vertical);
            if (otherCovered < covered)
            {
                offset = other;
                covered = otherCovered;
            }

            raised = covered > 0;
        }

        Raise(raised);
        var k = SegmentLineOffsetFromLabel;
        foreach (var p in LineSegment.Positions)
        {
            segmentLinePositions.Add(vertical ? new Vector3(p.X + (offset * k), p.Y, 0) : new Vector3(p.X, p.Y + (offset * k), 0));
        }

        // Vertical texts read from the wall's outside: up the left side, down the right one.
        Transform.EulerAngles = !vertical ? horizontalRotation : offset > 0 ? verticalRotationReversed : verticalRotation;
        return vertical ? new Vector3(m.X + offset, m.Y, m.Z) : new Vector3(m.X, m.Y + offset, m.Z);
    }

    /// <summary>The half width (along the reading) and half height of a dimension text, with a margin for picking it.</summary>
    public static Vector2 TextHalfSize(string text, float fontSize) =>
        new(MathF.Max(0.5f, text.Length * 0.3f) * fontSize, 0.7f * fontSize);

    // The label's distance from the wall's axis on a side; labels below a line sit farther away.
    private float Offset(bool negative, bool vertical) =>
        !negative ? OffsetFromLine : vertical ? -OffsetFromLine : -DownOffsetFactor * OffsetFromLine;

    /// <summary>
    /// How much of a label at <paramref name="offset"/> pieces would cover: the area of its text
    /// and of the band from its dimension line out to the text's edge, the text counted in both.
    /// </summary>
    private float Coverage(Vector2 mid, float offset, bool vertical)
    {
        if (CoverMask.Value == 0)
        {
            return 0;
        }

        var half = TextHalfSize(Text.Text, TextHeight);
        // In the wall's frame: u along it, v across it.
        var (u, v) = vertical ? (mid.Y, mid.X) : (mid.X, mid.Y);
        var a = LineSegment.GetPosition(0);
        var b = LineSegment.GetPosition(1);
        var (u0, u1) = vertical ? (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y)) : (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
        var text = Rect(u - half.X, v + offset - half.Y, u + half.X, v + offset + half.Y, vertical);
        var line = v + (offset * SegmentLineOffsetFromLabel);
        var outer = v + offset + (MathF.Sign(offset) * half.Y);
        var band = Rect(u0, MathF.Min(line, outer), u1, MathF.Max(line, outer), vertical);
        // One query for both: the text may be wider than a narrow opening's band.
        var count = Physics2D.OverlapAreaNonAlloc(Vector2.Min(text.Min, band.Min), Vector2.Max(text.Max, band.Max), coverHits, CoverMask);
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var piece = coverHits[i]!;
            // A wall's line (the terrace's outline) is no piece.
            if (piece.GetComponent<LineColliderBehaviour>() is null)
            {
                var bounds = piece.Bounds;
                area += Overlap(text, bounds) + Overlap(band, bounds);
            }
        }

        Array.Clear(coverHits);
        return area;
    }

    private static (Vector2 Min, Vector2 Max) Rect(float u0, float v0, float u1, float v1, bool vertical) =>
        vertical ? (new Vector2(v0, u0), new Vector2(v1, u1)) : (new Vector2(u0, v0), new Vector2(u1, v1));

    private static float Overlap((Vector2 Min, Vector2 Max) box, Bounds bounds)
    {
        var w = MathF.Min(box.Max.X, bounds.Max.X) - MathF.Max(box.Min.X, bounds.Min.X);
        var h = MathF.Min(box.Max.Y, bounds.Max.Y) - MathF.Max(box.Min.Y, bounds.Min.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    // Over the pieces on a light ground, or back among the other dimensions.
    private void Raise(bool raised)
    {
        IsRaised = raised;
        Text.SortingOrder = raised ? PlanDrawOrder.RaisedLabelSortingOrder : PlanDrawOrder.LabelSortingOrder;
        if (Backing is not null)
        {
            Backing.Enabled = raised;
        }
    }

    /// <summary>Whether another wall than the label's own lies within the probe distance.</summary>
    public bool RaycastInDirection(Vector2 position, Vector2 direction)
    {
        // The ray starts inside the label's own wall; that hit is passed over rather than the
        // wall's collider switched off and on for every label of every recompute.
        var count = Physics2D.RaycastNonAlloc(position, direction, probeHits, MinDistanceFromObstacle, WallsMask);
        for (var i = 0; i < count; i++)
        {
            var hit = probeHits[i].Collider;
            if (hit is not null && hit != LineCollider)
            {
                Array.Clear(probeHits);
                return hit.Node.Parent != Node.Parent;
            }
        }

        Array.Clear(probeHits);
        return false;
    }

    public void SetLabelText()
    {
        var metres = LineSegment.Length * MillimetresPerMetre;
        var length = MathF.Round(metres, MidpointRounding.ToEven);
        var dimension = LineSegment.IsHorizontal() ? CabinSettings.BuildingDimentions.X : CabinSettings.BuildingDimentions.Z;
        var cap = MaxMillimetresPerMetreOfBuilding * dimension;
        length = Math.Clamp(length, 0, float.IsFinite(cap) && cap > 0 ? cap : 0);
        var millimetres = (int)length;
        // Labels are refreshed every step of a drag; the text is rebuilt only when the value changes.
        if (millimetres != shownMillimetres || Text.Text.Length == 0)
        {
            shownMillimetres = millimetres;
            Text.Text = millimetres.ToString(CultureInfo.InvariantCulture) + " mm";
            BackingSize?.Resize((TextHalfSize(Text.Text, TextHeight) * 2) + new Vector2(2 * BackingMargin));
        }
    }

    public void ToggleCollider(bool activeState)
    {
        if (LineCollider is not null)
        {
            LineCollider.Enabled = activeState;
        }
    }

    // Architect's ticks: a short stroke at 45° across each end of the dimension line.
    private void SetTicks()
    {
        if (StartTick is null || EndTick is null)
        {
            return;
        }

        var along = Vector3.Normalize(linePoints[2] - linePoints[1]);
        if (!float.IsFinite(along.X))
        {
            along = Vector3.UnitX;
        }

        var across = new Vector3(-along.Y, along.X, 0);
        var stroke = (along + across) * (TickLength * 0.5f / MathF.Sqrt(2f));
        SetTick(StartTick, linePoints[1], stroke);
        SetTick(EndTick, linePoints[2], stroke);
    }

    private static void SetTick(LineRenderer tick, Vector3 at, Vector3 stroke)
    {
        tick.SetPosition(0, at - stroke);
        tick.SetPosition(1, at + stroke);
    }
}

/// <summary>What a dimension label measures.</summary>
public enum DimensionKind
{
    /// <summary>A piece of wall between crossings and openings.</summary>
    Piece = 0,

    /// <summary>A door's or window's width.</summary>
    Opening = 1,

    /// <summary>An outer wall's overall length, on a second line outside its split one.</summary>
    Overall = 2,
}
