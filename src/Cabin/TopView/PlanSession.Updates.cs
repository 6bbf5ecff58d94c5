using System.Collections;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// The plan of one engine instance (<c>Runtime.Service&lt;PlanSession&gt;()</c>). This part keeps
/// the plan's registered sets, the walls' pending update announcements and the "model changed"
/// mark, so an edit costs what it touches instead of a scan of the scene.
/// </summary>
public sealed partial class PlanSession
{
    private static readonly WaitForFixedStep nextFixedStep = new();

    // Announcements not yet raised, in trigger order; one routine delivers them all.
    private readonly List<Announcement> pending = new();
    private readonly List<Announcement> delivering = new();
    private Action? readPlan;
    private Routine? deliverer;
    private Routine? reader;

    // Where the plan's colliders changed through the count `areaNow`: since `areaSince` (the start
    // of the delivery before this one, so a hub checked then is covered) and since this delivery
    // began. A hub whose area lies outside knows it is unchanged without asking its cells.
    private long areaSince;
    private long areaNow;
    private long deliveryStart;
    private bool areaKnown;
    private (Vector2 Min, Vector2 Max) areaChanged = Nothing;
    private (Vector2 Min, Vector2 Max) deliveryChanged = Nothing;

    private static readonly (Vector2 Min, Vector2 Max) Nothing = (new Vector2(float.MaxValue), new Vector2(float.MinValue));

    /// <summary>The hub of every wall line, inner, outer and terrace, in creation order.</summary>
    public ComponentSet<UpdateHubBehaviour> Walls { get; } = new();

    /// <summary>The hubs of the inner walls (tagged as such by their template).</summary>
    public ComponentSet<UpdateHubBehaviour> InnerWalls { get; } = new();

    /// <summary>The hubs of the building's outer walls (terrace lines are not among them).</summary>
    public ComponentSet<UpdateHubBehaviour> OuterWalls { get; } = new();

    /// <summary>Every door, window, piece of furniture and comment, in creation order.</summary>
    public ComponentSet<TopViewAssetBehaviour> PlanObjects { get; } = new();

    public ComponentSet<LineOverlapObjectBehaviour> Openings { get; } = new();

    public ComponentSet<DraggableObjectBehavior> Furniture { get; } = new();

    public ComponentSet<CommentaryBehaviour> Comments { get; } = new();

    /// <summary>The open plan's working area (outer walls, terrace); none while no plan is open.</summary>
    public VolumetricView.WorkingAreaInitializeBehaviour? WorkingArea { get; internal set; }

    /// <summary>The area inner walls stay in; none while no plan is open.</summary>
    public BoundsBehaviour? WallBounds { get; internal set; }

    /// <summary>The plan builder of the open plan; none while no plan is open.</summary>
    public SerializationBehaviour? Builder { get; internal set; }

    /// <summary>The plan objects whose pose, mirroring or text changed since the plan was last read back, each once.</summary>
    internal List<TopViewAssetBehaviour> ChangedObjects { get; } = new();

    /// <summary>The plan changed since it was last read back into the model.</summary>
    public bool ModelChanged { get; internal set; }

    /// <summary>Raised by every edit that marks the model changed (many times a second during a drag): what is derived from the model is out of date.</summary>
    public event Action ModelMarked = delegate { };

    /// <summary>Marks the model as behind the plan; the plan is read back once at the end of the frame however many edits marked it.</summary>
    public void MarkModelChanged()
    {
        ModelChanged = true;
        ModelMarked();
        if (reader is null || reader.IsFinished)
        {
            // A reader that ended without running was cancelled with every routine (Routiner.CancelAll).
            reader = Routiner.InvokeNextFrame(readPlan ??= ReadPlanAtEndOfFrame);
        }
    }

    /// <summary>Reads the plan back now when it changed since the last read.</summary>
    public void ReadPlanIfChanged()
    {
        if (!ModelChanged)
        {
            return;
        }

        ModelChanged = false;
        SerializationBehaviour.SynchronizeChanges();
    }

    /// <summary>
    /// Queues one raise of the hub's ObjectUpdated for the fixed step after the current one. A hub
    /// asked again for the same step with no payload is raised once, at the place of its first request.
    /// </summary>
    internal void Announce(UpdateHubBehaviour hub, object? payload, long dueStep)
    {
        if (deliverer is null || deliverer.IsFinished)
        {
            // A deliverer that ended with announcements left was cancelled, and they with it.
            DropPending();
            deliverer = null;
        }

        if (payload is null)
        {
            if (hub.QueuedForStep == dueStep)
            {
                return;
            }

            hub.QueuedForStep = dueStep;
        }

        pending.Add(new Announcement(hub, payload, dueStep));
        deliverer ??= Routiner.StartRoutine(Deliver());
    }

    /// <summary>
    /// True when nothing in the area from <paramref name="min"/> to <paramref name="max"/> changed
    /// after the count <paramref name="cleanThrough"/> (up to which it is known unchanged), told
    /// without asking its cells; it then counts as unchanged up to now. False when that is not
    /// known this way: the caller asks the area itself (<see cref="Physics2D.AreaVersion"/>).
    /// </summary>
    internal bool AreaQuiet(Vector2 min, Vector2 max, ref long cleanThrough)
    {
        var now = Physics2D.Version;
        if (now != areaNow)
        {
            if (areaKnown && Physics2D.ChangedSince(areaNow, out var changedMin, out var changedMax))
            {
                areaChanged = (Vector2.Min(areaChanged.Min, changedMin), Vector2.Max(areaChanged.Max, changedMax));
                deliveryChanged = (Vector2.Min(deliveryChanged.Min, changedMin), Vector2.Max(deliveryChanged.Max, changedMax));
            }
            else
            {
                areaKnown = false;
            }

            areaNow = now;
        }

        // A touching edge counts as reaching the area (the cells' bounds end where the next begins).
        if (!areaKnown || cleanThrough < areaSince || !(max.X < areaChanged.Min.X || min.X > areaChanged.Max.X || max.Y < areaChanged.Min.Y || min.Y > areaChanged.Max.Y))
        {
            return false;
        }

        cleanThrough = now;
        return true;
    }

    // A delivery begins: the window reaches back to the start of the one before.
    private void BeginDelivery()
    {
        areaSince = deliveryStart;
        areaChanged = deliveryChanged;
        deliveryChanged = Nothing;
        deliveryStart = areaNow;
        if (!areaKnown)
        {
            // Start afresh from now: the window is known again from the delivery after this one.
            areaKnown = true;
            areaSince = areaNow = deliveryStart = Physics2D.Version;
            areaChanged = Nothing;
        }
    }

    private void DropPending()
    {
        foreach (var announcement in pending)
        {
            announcement.Hub.QueuedForStep = UpdateHubBehaviour.NotQueued;
        }

        pending.Clear();
    }

    private void ReadPlanAtEndOfFrame()
    {
        reader = null;
        ReadPlanIfChanged();
    }

    private IEnumerator Deliver()
    {
        while (pending.Count > 0)
        {
            yield return nextFixedStep;
            var step = Runtime.Current.Time.FixedStepCount;
            var kept = 0;
            for (var i = 0; i < pending.Count; i++)
            {
                var announcement = pending[i];
                if (announcement.DueStep <= step)
                {
                    delivering.Add(announcement);
                }
                else
                {
                    pending[kept++] = announcement;
                }
            }

            pending.RemoveRange(kept, pending.Count - kept);
            BeginDelivery();
            foreach (var announcement in delivering)
            {
                if (announcement.Payload is null && announcement.Hub.QueuedForStep == announcement.DueStep)
                {
                    announcement.Hub.QueuedForStep = UpdateHubBehaviour.NotQueued;
                }

                // A handler that throws is logged and the other hubs still hear theirs.
                try
                {
                    announcement.Hub.Raise(announcement.Payload);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
            }

            delivering.Clear();
        }

        deliverer = null;
    }

    private readonly record struct Announcement(UpdateHubBehaviour Hub, object? Payload, long DueStep);
}
