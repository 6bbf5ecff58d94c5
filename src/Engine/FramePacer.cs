using Norvale.Engine.Animation;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;

namespace Norvale.Engine;

/// <summary>
/// Paces a host with a window. Engine frames start at most <see cref="MaxFramesPerSecond"/>
/// times a second; a frame is drawn only when something drawn changed or the host must show the
/// picture again; and while nothing needs a frame the host sleeps until the next due time (a
/// routine's wait for seconds ending, a frame system's wake time, or the next fixed step while fixed steps have work,
/// <see cref="Runtime.WantsFixedSteps"/>) or until input arrives. Game time still follows the
/// clock across a sleep, so timers keep their promises with no frame drawn.
/// </summary>
/// <remarks>
/// One tick of the host, with times in seconds of a monotonic clock: <see cref="BeginTick"/>
/// gives the frame's delta time; the host runs the engine's update half and asks
/// <see cref="ShouldDraw"/>; it draws if told to, runs the end of the frame, then asks
/// <see cref="EndTick"/> when to run the next tick, and waits as the answer says.
/// </remarks>
public sealed class FramePacer
{
    public const int DefaultMaxFramesPerSecond = 60;

    /// <summary>A stall (debugger, a slow disk) must not make the engine catch up hundreds of fixed steps.</summary>
    public const float MaxFrameTime = 0.25f;

    private readonly Runtime runtime;
    private double tickStart = double.NaN;
    private double frameSlot;
    private double plannedAt = double.NaN;
    private double plannedWait;
    private bool changedThisTick;

    public FramePacer(Runtime runtime, int maxFramesPerSecond = DefaultMaxFramesPerSecond)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFramesPerSecond, 1);
        this.runtime = runtime;
        MaxFramesPerSecond = maxFramesPerSecond;
    }

    public int MaxFramesPerSecond { get; }

    /// <summary>The interval of the frame grid: ticks start on it, a late one followed by the next on time.</summary>
    public double MinFrameInterval => 1.0 / MaxFramesPerSecond;

    /// <summary>What the engine draws changed since the last drawn frame.</summary>
    public DrawChanges Changes => runtime.Service<DrawChanges>();

    /// <summary>
    /// Starts a tick at <paramref name="now"/> and returns the frame's delta time: the time since
    /// the last tick, including a sleep this pacer asked for; only a stall of more than
    /// <see cref="MaxFrameTime"/> beyond that is cut off.
    /// </summary>
    public float BeginTick(double now)
    {
        var elapsed = double.IsNaN(tickStart) ? 0 : Math.Clamp(now - tickStart, 0, plannedWait + MaxFrameTime);
        tickStart = now;

        // Frames keep to the grid of the cap's interval: a wake-up the system delivers a little late
        // (a sleep rounds up to whole milliseconds) is not added to every frame, which held the
        // rate under the cap. A tick much later than planned starts the grid again.
        frameSlot = now >= plannedAt && now < plannedAt + (MinFrameInterval / 2) ? plannedAt : now;
        plannedWait = 0;
        return (float)elapsed;
    }

    /// <summary>
    /// Whether this frame is drawn: when <paramref name="forced"/> (the window was exposed or
    /// resized, input arrived that the UI may show, a run that draws every frame), else when
    /// anything drawn changed since the last drawn frame. Call after the engine's update half.
    /// </summary>
    public bool ShouldDraw(bool forced)
    {
        changedThisTick = Changes.Take();
        return forced || changedThisTick;
    }

    /// <summary>
    /// After the end of the frame: when the next tick starts. A frame that changed something,
    /// input that arrived (<paramref name="inputArrived"/>) or is held, playing animations and
    /// routines waiting for a frame keep the loop awake at the frame cap; otherwise the host may
    /// sleep until the engine's next due time, and input wakes it sooner.
    /// </summary>
    /// <param name="inputArrived">The host saw input or window events in this tick.</param>
    /// <param name="drawWithin">Seconds within which the host itself wants a frame again (a caret that blinks); infinity when none.</param>
    public NextTick EndTick(bool inputArrived, double drawWithin = double.PositiveInfinity)
    {
        var notBefore = frameSlot + MinFrameInterval;
        var due = inputArrived || changedThisTick ? 0 : Math.Min(SecondsUntilDue(), drawWithin);
        var at = due <= 0 ? notBefore : Math.Max(notBefore, tickStart + due);
        plannedAt = at;
        plannedWait = at - tickStart;
        return new NextTick(at, notBefore, WakesOnInput: due > 0);
    }

    /// <summary>
    /// Game seconds from the current frame until the engine needs the next one when no input
    /// comes: 0 for the next frame, infinity when nothing is scheduled.
    /// </summary>
    public double SecondsUntilDue()
    {
        var input = runtime.Service<InputState>();
        if (Changes.Pending || runtime.Service<TweenRunner>().IsAnimating || input.AnyKeyOrButtonHeld || input.TouchCount > 0)
        {
            return 0;
        }

        var (nextFrame, _, resumeAt) = runtime.Routines.Demand();
        if (nextFrame)
        {
            return 0;
        }

        var time = runtime.Time;
        var due = Math.Min(resumeAt, runtime.SystemsWakeAt()) - time.FrameTime;
        if (runtime.WantsFixedSteps())
        {
            var nextStep = (time.FixedStepCount + 1) * (double)time.FixedDeltaTime;
            due = Math.Min(due, nextStep - time.FrameTime);
        }

        return Math.Max(0, due);
    }
}
