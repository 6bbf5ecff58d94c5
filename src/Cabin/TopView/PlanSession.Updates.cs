using System.Collections;
using Norvale.Engine;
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

    /// <summary>The plan changed since it was last read back into the model.</summary>
    public bool ModelChanged { get; internal set; }

    /// <summary>Marks the model as behind the plan; the plan is read back once at the end of the frame however many edits marked it.</summary>
    public void MarkModelChanged()
    {
        ModelChanged = true;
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
