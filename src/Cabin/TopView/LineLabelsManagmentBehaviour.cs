using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;

namespace Norvale.TopView;

/// <summary>
/// Keeps one dimension label per labelled segment of its wall: reused in order while the number
/// of segments stays, made anew when it changes.
/// </summary>
public sealed class LineLabelsManagmentBehaviour : Behaviour
{
    private readonly List<LineLabelBehaviour> activeLabelsCache = new();
    private readonly List<LineSegment> labelled = new();
    private bool subscribed;

    public LineSegmentsBehaviour Segmentator = null!;

    public BoxCollider2D? LineCollider;

    public float MinSegmentLength = 1;

    public LayerMask HiddenMask;

    public FixedSide FixedSide = FixedSide.Unconstrained;

    /// <summary>The label template; its root carries a <see cref="TopView.LineLabelBehaviour"/>.</summary>
    public Template LineLabelBehaviour = null!;

    public bool IgnoresAdditionalLength;

    public IReadOnlyList<LineLabelBehaviour> Labels => activeLabelsCache;

    public void SegmentatorOnSegmentsChanged(List<LineSegment> segments)
    {
        labelled.Clear();
        foreach (var segment in segments)
        {
            if (segment.Length > MinSegmentLength)
            {
                labelled.Add(segment);
            }
        }

        if (labelled.Count == activeLabelsCache.Count)
        {
            for (var i = 0; i < labelled.Count; i++)
            {
                var label = activeLabelsCache[i];
                label.LineSegment.Positions[0] = labelled[i].Positions[0];
                label.LineSegment.Positions[1] = labelled[i].Positions[1];
                label.UpdateLabel();
            }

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
        foreach (var segment in labelled)
        {
            var label = LineLabelBehaviour.Instantiate<TopView.LineLabelBehaviour>();
            label.FixedSide = FixedSide;
            var mid = segment.GetCenterPoint();
            label.IsActive = HiddenMask.Value == 0 || Physics2D.OverlapPoint(mid, HiddenMask) is null;
            label.Node.SetParent(Node, worldPositionStays: true);
            label.LineSegment = Copy(segment);
            label.LineCollider = LineCollider;
            label.MinSegmentLength = MinSegmentLength;
            label.IgnoresAdditionalLength = IgnoresAdditionalLength;
            label.UpdateLabel();
            activeLabelsCache.Add(label);
        }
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
