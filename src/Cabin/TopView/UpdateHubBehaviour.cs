using System.Collections;
using Norvale.Engine;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// The change announcer of one wall. Any change of the plan calls <see cref="TriggerUpdateAll"/>;
/// every active hub then raises <see cref="ObjectUpdated"/> in the next fixed step and whatever
/// hangs on the wall (collider, segments, labels, doors) follows. Announcements are never merged:
/// each trigger is delivered.
/// </summary>
public sealed class UpdateHubBehaviour : Behaviour
{
    private static readonly List<UpdateHubBehaviour> hubsBuffer = new();
    private static readonly Action synchronize = SerializationBehaviour.Synchronize;
    private static readonly WaitForFixedStep nextFixedStep = new();

    // Announcements not yet raised, in trigger order. One routine delivers them all: a drag
    // triggers every hub every step, and a routine per hub and trigger was most of its garbage.
    private static readonly List<Pending> pending = new();
    private static readonly List<Pending> delivering = new();
    private static Routine? deliverer;

    /// <summary>Raised at once by every <see cref="TriggerUpdateAll"/>, before any hub's <see cref="ObjectUpdated"/>.</summary>
    public static event Action GlobalUpdate = delegate { };

    /// <summary>Raised in the fixed step after each <see cref="TriggerUpdate"/>; the payload is whatever the trigger passed.</summary>
    public event Action<object?> ObjectUpdated = delegate { };

    /// <summary>Announces a change of the plan to every active hub and has the plan written back at the end of the frame.</summary>
    public static void TriggerUpdateAll()
    {
        World.FindAll(hubsBuffer);
        try
        {
            foreach (var hub in hubsBuffer)
            {
                hub.TriggerUpdate(null);
            }
        }
        finally
        {
            hubsBuffer.Clear();
        }

        GlobalUpdate();
        Routiner.InvokeNextFrame(synchronize);
    }

    /// <summary>Raises <see cref="ObjectUpdated"/> with <paramref name="obj"/> in the next fixed step; n calls give n raises.</summary>
    public void TriggerUpdate(object? obj)
    {
        if (deliverer is null || deliverer.IsFinished)
        {
            // A deliverer that ended with announcements left was cancelled (Routiner.CancelAll),
            // and they with it.
            pending.Clear();
            deliverer = null;
        }

        // Due in the step after the current one, also when triggered from inside a fixed step.
        pending.Add(new Pending(this, obj, Runtime.Current.Time.FixedStepCount + 1));
        deliverer ??= Routiner.StartRoutine(Deliver());
    }

    internal static void ResetStatics()
    {
        GlobalUpdate = delegate { };
        pending.Clear();
        delivering.Clear();
        deliverer = null;
    }

    private static IEnumerator Deliver()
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
                // As with one routine per announcement: a handler that throws is logged and the other hubs still hear theirs.
                try
                {
                    announcement.Hub.ObjectUpdated(announcement.Payload);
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

    private readonly record struct Pending(UpdateHubBehaviour Hub, object? Payload, long DueStep);
}
