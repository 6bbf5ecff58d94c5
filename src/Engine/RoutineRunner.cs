using System.Collections;

namespace Norvale.Engine;

/// <summary>Steps routines when the wait each one yielded is over.</summary>
internal sealed class RoutineRunner
{
    private readonly Runtime runtime;
    private List<Routine> nextFrame = new();
    private List<Routine> endOfFrame = new();
    private List<Routine> fixedStep = new();
    private readonly List<Routine> timed = new();
    private readonly List<Routine> awaiting = new();
    private List<Routine> swap = new();
    private readonly List<Routine> ready = new();

    public RoutineRunner(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public Routine Start(IEnumerator body, Behaviour? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        Step(routine);
        return routine;
    }

    public void StopOwnedBy(Behaviour owner)
    {
        // Most behaviours own no routine: deactivating a plan of hundreds of nodes would
        // otherwise scan every waiting routine once per behaviour.
        if (owner.LiveRoutines == 0)
        {
            return;
        }

        // The batch being stepped (swap) and the routines found ready count too: a routine that
        // stops its owner's routines must also stop those due later in the same pass.
        StopOwnedBy(owner, nextFrame);
        StopOwnedBy(owner, endOfFrame);
        StopOwnedBy(owner, fixedStep);
        StopOwnedBy(owner, timed);
        StopOwnedBy(owner, awaiting);
        StopOwnedBy(owner, swap);
        StopOwnedBy(owner, ready);
    }

    private static void StopOwnedBy(Behaviour owner, List<Routine> list)
    {
        foreach (var r in list)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>
    /// Update phase: routines waiting for the next frame, for seconds, or for an operation. Only
    /// waits that began in an earlier frame are over, so a routine that yields during this frame's
    /// updates resumes in the next frame.
    /// </summary>
    public void RunUpdatePhase()
    {
        var frame = runtime.Time.FrameCount;
        if (nextFrame.Count > 0)
        {
            var current = nextFrame;
            nextFrame = swap;
            swap = current;
            foreach (var r in current)
            {
                if (r.ScheduledFrame < frame)
                {
                    Step(r);
                }
                else if (!r.IsFinished)
                {
                    nextFrame.Add(r);
                }
            }

            current.Clear();
        }

        var now = runtime.Time.FrameTime;
        ready.Clear();
        for (var i = timed.Count - 1; i >= 0; i--)
        {
            var r = timed[i];
            if (r.IsFinished)
            {
                timed.RemoveAt(i);
            }
            else if (r.ScheduledFrame < frame && now + 1e-9 >= r.ResumeAtTime)
            {
                timed.RemoveAt(i);
                ready.Add(r);
            }
        }

        for (var i = awaiting.Count - 1; i >= 0; i--)
        {
            var r = awaiting[i];
            if (r.IsFinished)
            {
                awaiting.RemoveAt(i);
                continue;
            }

            var done = r.ScheduledFrame < frame && r.Waiting switch
            {
                AsyncOperation op => op.IsDone,
                Routine child => child.IsFinished,
                _ => true,
            };
            if (done)
            {
                awaiting.RemoveAt(i);
                ready.Add(r);
            }
        }

        // Collected back to front; resume in the order they started waiting.
        for (var i = ready.Count - 1; i >= 0; i--)
        {
            Step(ready[i]);
        }

        ready.Clear();
    }

    /// <summary>
    /// Fixed phase: routines that started waiting before this fixed step. One that yields during
    /// this step (from a FixedUpdate or from a routine of this phase) waits for the next step.
    /// </summary>
    public void RunFixedPhase()
    {
        if (fixedStep.Count == 0)
        {
            return;
        }

        var step = runtime.Time.FixedStepCount;
        var current = fixedStep;
        fixedStep = swap;
        swap = current;
        foreach (var r in current)
        {
            if (r.WaitingSinceStep < step)
            {
                Step(r);
            }
            else if (!r.IsFinished)
            {
                fixedStep.Add(r);
            }
        }

        current.Clear();
    }

    public void RunEndOfFramePhase() => RunList(ref endOfFrame);

    /// <summary>
    /// What the waiting routines need of the loop: a frame soon (one waits for the next frame,
    /// the end of a frame or an operation it polls each frame), a fixed step, and the earliest
    /// game time a wait for seconds ends (infinity when none does).
    /// </summary>
    public (bool NextFrame, bool FixedStep, double ResumeAt) Demand()
    {
        var resumeAt = double.PositiveInfinity;
        foreach (var r in timed)
        {
            if (!r.IsFinished && r.ResumeAtTime < resumeAt)
            {
                resumeAt = r.ResumeAtTime;
            }
        }

        return (AnyWaiting(nextFrame) || AnyWaiting(endOfFrame) || AnyWaiting(awaiting), AnyWaiting(fixedStep), resumeAt);
    }

    /// <summary>A routine waits for a fixed step.</summary>
    public bool WaitsForFixedStep => AnyWaiting(fixedStep);

    private static bool AnyWaiting(List<Routine> list)
    {
        foreach (var r in list)
        {
            if (!r.IsFinished)
            {
                return true;
            }
        }

        return false;
    }

    private void RunList(ref List<Routine> list)
    {
        if (list.Count == 0)
        {
            return;
        }

        // Routines that wait again during this pass go to the fresh list, for the next time.
        var current = list;
        list = swap;
        swap = current;
        foreach (var r in current)
        {
            Step(r);
        }

        current.Clear();
    }

    private void Step(Routine routine)
    {
        if (routine.IsFinished)
        {
            return;
        }

        var owner = routine.Owner;
        if (owner is not null && (owner.IsDestroyed || !owner.IsAttached || !owner.Node.ActiveInHierarchy))
        {
            routine.Finish();
            return;
        }

        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception ex)
        {
            routine.Finish();
            Debug.LogException(ex);
            return;
        }

        if (!more)
        {
            routine.Finish();
            return;
        }

        routine.Waiting = null;
        routine.ScheduledFrame = runtime.Time.FrameCount;
        switch (routine.Body.Current)
        {
            case null:
            case WaitForNextFrame:
                nextFrame.Add(routine);
                break;
            case WaitForEndOfFrame:
                endOfFrame.Add(routine);
                break;
            case WaitForFixedStep:
                // The step it waits for is the first one after the current step count.
                routine.WaitingSinceStep = runtime.Time.FixedStepCount;
                fixedStep.Add(routine);
                break;
            case WaitForSeconds seconds:
                routine.ResumeAtTime = runtime.Time.FrameTime + seconds.Seconds;
                timed.Add(routine);
                break;
            case AsyncOperation operation:
                routine.Waiting = operation;
                awaiting.Add(routine);
                break;
            case IEnumerator nested:
                routine.Waiting = Start(nested, owner);
                awaiting.Add(routine);
                break;
            case Routine other:
                routine.Waiting = other;
                awaiting.Add(routine);
                break;
            default:
                nextFrame.Add(routine);
                break;
        }
    }
}
