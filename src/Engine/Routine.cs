using System.Collections;

namespace Norvale.Engine;

/// <summary>A running routine: an iterator stepped by the engine whenever the wait it yielded is over.</summary>
public sealed class Routine
{
    internal Routine(IEnumerator body, Behaviour? owner)
    {
        Body = body;
        Owner = owner;
        if (owner is not null)
        {
            owner.LiveRoutines++;
        }
    }

    public bool IsFinished { get; private set; }

    internal IEnumerator Body { get; }

    internal Behaviour? Owner { get; }

    /// <summary>For a seconds wait: the frame time at which it is over.</summary>
    internal double ResumeAtTime { get; set; }

    /// <summary>For a fixed-step wait: the step count when it began; it resumes in the first step after it.</summary>
    internal long WaitingSinceStep { get; set; }

    /// <summary>The frame in which the routine yielded its current wait.</summary>
    internal long ScheduledFrame { get; set; }

    internal object? Waiting { get; set; }

    public void Stop() => End();

    internal void Finish() => End();

    private void End()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        if (Owner is not null)
        {
            Owner.LiveRoutines--;
        }
    }
}

/// <summary>Resume after all of the frame's updates and its rendering.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Resume in the next fixed step, after every FixedUpdate.</summary>
public sealed class WaitForFixedStep
{
}

/// <summary>Resume once this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Resume in the update phase of the next frame (the same as yielding null).</summary>
public sealed class WaitForNextFrame
{
}
