namespace Norvale.Engine;

/// <summary>
/// An engine service that takes part in the frame (input, animation, physics bookkeeping).
/// Systems run in the order they were added.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Before anything else of the frame, after the host fed this frame's input.</summary>
    void FrameStarted()
    {
    }

    /// <summary>After Update and the routines of the update phase, before LateUpdate.</summary>
    void AfterUpdate()
    {
    }

    /// <summary>After the end-of-frame work: destruction and scene loads.</summary>
    void FrameEnded()
    {
    }

    /// <summary>
    /// The game time at which this system needs a frame though nothing else asks for one (a
    /// tooltip's delay ending), or infinity: a sleeping window wakes then, once, as for a timer.
    /// Asked when the loop goes to sleep, so it must be cheap and change nothing.
    /// </summary>
    double WakeAt => double.PositiveInfinity;
}
