using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;

namespace Norvale.TopView;

/// <summary>
/// Keeps one dimension label per labelled segment of its wall: reused in order while the number
/// of segments stays, made anew when it changes. As on an architect's plan, every opening has its
/// width, and a split outer wall keeps its overall length on a second line farther out.
/// </summary>
public sealed class LineLabelsManagmentBehaviour : Behaviour
{
    private readonly List<LineLabelBehaviour> activeLabelsCache = new();
    private readonly List<LineSegment> labelled = new();
    private readonly List<DimensionKind> kinds = new();
    private readonly LineSegment overall = new(Vector3.Zero, Vector3.Zero);
    private bool subscribed;

    // The probe area's version when the labels were last placed, that area, and the segmenter's
    // recompute they were placed for.
    private long? placedAt;
    private (Vector2 Min, Vector2 Max) probeArea;
    private long placedForRecompute = -1;

    public LineSegmentsBehaviour Segmentator = null!;

    public BoxCollider2D? LineCollider;

    public float MinSegmentLength = 1;

    public LayerMask HiddenMask;

    /// <summary>Doors and windows: a piece whose middle lies in one is an opening, labelled whatever its width.</summary>
    public LayerMask OpeningsMask;

    /// <summary>How much farther out than the pieces' the overall length stands; 0 shows none (inner walls).</summary>
    public float OverallOffsetFactor;

    /// <summary>Where the overall label's dimension line runs, as a fraction of its offset: past the pieces' texts.</summary>
    public float OverallLineFraction = 0.8f;

    public FixedSide FixedSide = FixedSide.Unconstrained;

    /// <summary>The label template; its root carries a <see cref="TopView.LineLabelBehaviour"/>.</summary>
    public Template LineLabelBehaviour = null!;

    public bool IgnoresAdditionalLength;

    public IReadOnlyList<LineLabelBehaviour> Labels => activeLabelsCache;

    public void SegmentatorOnSegmentsChanged(List<LineSegment> segments)
    {
        // The same pieces with nothing moved near the labels: every label stays where it is. A
        // drag announces every step to every wall, so this is what most walls hear.
        if (placedAt is { } at && ReferenceEquals(segments, Segmentator.LineSegments) && Segmentator.Recomputes == placedForRecompute
            && (activeLabelsCache.Count == 0 || Physics2D.AreaVersion(probeArea.Min, probeArea.Max) == at))
        {
            return;
        }

        placedForRecompute = ReferenceEquals(segments, Segmentator.LineSegments) ? Segmentator.Recomputes : -1;
        labelled.Clear();
        kinds.Clear();
        foreach (var segment in segments)
        {
            if (segment.Length > MinSegmentLength)
            {
                labelled.Add(segment);
                kinds.Add(DimensionKind.Piece);
            }
            else if (OpeningsMask.Value != 0 && segment.Length > 0 && Physics2D.OverlapPoint(segment.GetCenterPoint(), OpeningsMask) is not null)
            {
                labelled.Add(segment);
                kinds.Add(DimensionKind.Opening);
            }
        }

        if (OverallOffsetFactor > 0 && segments.Count > 1)
        {
            overall.Set(segments[0].Positions[0], segments[^1].Positions[1]);
            labelled.Add(overall);
            kinds.Add(DimensionKind.Overall);
        }

        if (labelled.Count == activeLabelsCache.Count && SameKinds())
        {
            // A label whose piece stayed, with nothing moved within its reach, would be placed
            // where it is: a drag announces every step to every wall of the plan, and a long wall
            // beside it has most of its labels out of the drag's way.
            var version = ProbeAreaVersion();
            var unchanged = placedAt == version;
            var placed = false;
            for (var i = 0; i < labelled.Count; i++)
            {
                var label = activeLabelsCache[i];
                var positions = label.LineSegment.Positions;
                if (positions[0] == labelled[i].Positions[0] && positions[1] == labelled[i].Positions[1] && (unchanged || label.StandsAsPlaced))
                {
                    continue;
                }

                positions[0] = labelled[i].Positions[0];
                positions[1] = labelled[i].Positions[1];
                label.UpdateLabel();
                placed = true;
            }

            // Placing a label may move its own hit area, which is within the reach too.
            placedAt = placed ? ProbeAreaVersion() : version;
            return;
        }

        foreach (var label in activeLabelsCache)
        {
            if (label.IsAlive())
            {
                Destroy(label.Node);
            }
        }

        activeLabelsCache.Clear();
        for (var i = 0; i < labelled.Count; i++)
        {
            var segment = labelled[i];
            var label = LineLabelBehaviour.Instantiate<TopView.LineLabelBehaviour>();
            label.FixedSide = FixedSide;
            var mid = segment.GetCenterPoint();
            label.IsActive = HiddenMask.Value == 0 || Physics2D.OverlapPoint(mid, HiddenMask) is null;
            label.Node.SetParent(Node, worldPositionStays: true);
            label.LineSegment = Copy(segment);
            label.LineCollider = LineCollider;
            // This manager chose what is labelled: an opening may be narrower than a piece.
            label.MinSegmentLength = 0;
            label.Kind = kinds[i];
            if (kinds[i] == DimensionKind.Overall)
            {
                label.OffsetFromLine *= OverallOffsetFactor;
                label.SegmentLineOffsetFromLabel = OverallLineFraction;
            }

            label.IgnoresAdditionalLength = IgnoresAdditionalLength;
            label.UpdateLabel();
            activeLabelsCache.Add(label);
        }

        placedAt = ProbeAreaVersion();
    }

    // Around the labels' places: each looks for walls and pieces along its piece of wall, on
    // both sides, as far out as a text on its farther side reaches. The box of those areas holds
    // everything that decides where the wall's labels stand.
    private long ProbeAreaVersion()
    {
        if (activeLabelsCache.Count == 0)
        {
            return 0;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var reach = 0f;
        foreach (var label in activeLabelsCache)
        {
            var area = label.LookArea;
            min = Vector2.Min(min, area.Min);
            max = Vector2.Max(max, area.Max);
            reach = MathF.Max(reach, label.Reach);
        }

        // The wall's hub lets its followers rest only while nothing moved within this reach.
        Segmentator.UpdateHub?.Covers(reach);
        probeArea = (min, max);
        return Physics2D.AreaVersion(probeArea.Min, probeArea.Max);
    }

    // Labels are reused in order only for the same kinds: an overall label stands farther out.
    private bool SameKinds()
    {
        for (var i = 0; i < kinds.Count; i++)
        {
            if (activeLabelsCache[i].Kind != kinds[i])
            {
                return false;
            }
        }

        return true;
    }

    protected override void Awake() => Subscribe();

    protected override void OnEnable() => Subscribe();

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Segmentator.SegmentsChanged -= SegmentatorOnSegmentsChanged;
            subscribed = false;
        }
    }

    private void Subscribe()
    {
        if (!subscribed)
        {
            Segmentator.SegmentsChanged += SegmentatorOnSegmentsChanged;
            subscribed = true;
        }
    }

    // The segmenter refills its list in place; a label keeps positions of its own.
    private static LineSegment Copy(LineSegment segment) => new(segment.Positions[0], segment.Positions[1]);
}
