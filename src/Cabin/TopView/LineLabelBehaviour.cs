using System.Globalization;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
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

    /// <summary>What the label measures: a piece of its wall, an opening in it, or the whole wall.</summary>
    public DimensionKind Kind { get; set; }

    /// <summary>False hides the label whatever its segment.</summary>
    public bool IsActive { get; set; } = true;

    public LineSegment LineSegment = new(Vector3.Zero, Vector3.Zero);

    public LayerMask WallsMask;

    public BoxCollider2D? LineCollider;

    // The label's own wall and the nearest beyond it; shared, labels are placed one at a time.
    private static readonly RaycastHit2D[] probeHits = new RaycastHit2D[2];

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

    public void UpdateLabel()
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
        var o = OffsetFromLine;
        var k = SegmentLineOffsetFromLabel;
        if (orientation == InteractiveObjectOrientation.Vertical)
        {
            var e = FixedSide switch
            {
                FixedSide.Unconstrained => RaycastInDirection(new Vector2(m.X, m.Y), Vector2.UnitX) ? -o : o,
                FixedSide.Right => -o,
                _ => o,
            };
            foreach (var p in LineSegment.Positions)
            {
                segmentLinePositions.Add(new Vector3(p.X + (e * k), p.Y, 0));
            }

            var rotation = e > 0 ? verticalRotationReversed : verticalRotation;
            if (FixedSide != FixedSide.Unconstrained)
            {
                rotation = FixedSide == FixedSide.Right ? verticalRotation : verticalRotationReversed;
            }

            Transform.EulerAngles = rotation;
            return new Vector3(m.X + e, m.Y, m.Z);
        }

        var d = FixedSide switch
        {
            FixedSide.Unconstrained => RaycastInDirection(new Vector2(m.X, m.Y), Vector2.UnitY) ? -DownOffsetFactor * o : o,
            FixedSide.Down => -DownOffsetFactor * o,
            _ => o,
        };
        foreach (var p in LineSegment.Positions)
        {
            segmentLinePositions.Add(new Vector3(p.X, p.Y + (d * k), 0));
        }

        Transform.EulerAngles = horizontalRotation;
        return new Vector3(m.X, m.Y + d, m.Z);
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
