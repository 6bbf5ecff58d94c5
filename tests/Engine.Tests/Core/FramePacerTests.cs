using System.Collections;
using System.Numerics;
using Norvale.Engine.Animation;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Core;

/// <summary>The paced loop on its own clock: when a window would wake, run frames and draw them.</summary>
public sealed class FramePacerTests : IDisposable
{
    private const double Step = TimeState.DefaultFixedDeltaTime;
    private readonly HeadlessHost host = new(withDataFolder: false);
    private readonly PacedLoop loop;

    public FramePacerTests()
    {
        loop = new PacedLoop(host.Runtime);
        new Node("Line").AddComponent<LineRenderer>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AStillSceneIsDrawnOnceAndThenSleepsUntilInputComes()
    {
        loop.Run(10);

        Assert.Equal(new[] { 0.0 }, loop.DrawTimes);
        Assert.True(loop.TickTimes.Count <= 2, $"{loop.TickTimes.Count} ticks while still");

        // Input wakes it at once and is drawn (the UI shows hover and press by itself).
        loop.InputArrives();
        loop.Run(1);
        Assert.Equal(10.0, loop.DrawTimes[^1]);
    }

    [Fact]
    public void AWaitForSecondsEndsOnTimeWithNoFrameDrawnMeanwhile()
    {
        loop.Run(0.5);
        var fired = new List<(double Clock, float GameTime)>();
        loop.Post(() => host.Runtime.StartRoutine(WaitThen(2, () => fired.Add((loop.Now, Time.GameTime)))));
        var ticksBefore = loop.TickTimes.Count;

        loop.Run(5);

        var (clock, gameTime) = Assert.Single(fired);
        Assert.InRange(clock, 2.5 - 1e-6, 2.5 + Step);
        Assert.InRange(gameTime, 2.5f - 1e-5f, 2.5f + (float)Step);

        // It slept until the wait was over instead of running frames to find out.
        Assert.True(loop.TickTimes.Count - ticksBefore <= 3, $"{loop.TickTimes.Count - ticksBefore} ticks for one timer");
        Assert.Equal(new[] { 0.0, 0.5 }, loop.DrawTimes);
    }

    [Fact]
    public void FixedStepsRunOnTheirTimeWhileAnythingRunsInThem()
    {
        var stepper = new Node("Stepper").AddComponent<StepCounter>();
        stepper.Clock = () => loop.Now;

        loop.Run(1.001);

        Assert.Equal(50, stepper.Steps.Count);
        foreach (var (clock, fixedTime) in stepper.Steps)
        {
            // A step runs in the first frame at or after its time, never a whole step late.
            Assert.InRange(clock - fixedTime, -1e-6, Step);
        }

        // Stepping draws nothing and wakes about once a step, not at the frame cap.
        Assert.Single(loop.DrawTimes);
        Assert.InRange(loop.TickTimes.Count, 50, 52);

        // Without anything in fixed steps the loop does not wake for them.
        stepper.Enabled = false;
        var ticks = loop.TickTimes.Count;
        loop.Run(1);
        Assert.True(loop.TickTimes.Count - ticks <= 2);
    }

    [Fact]
    public void FixedStepsRunOnlyWhileABehaviourSaysItHasWorkAndResumeWithoutCatchingUp()
    {
        var stepper = new Node("Stepper").AddComponent<StepCounter>();
        stepper.Clock = () => loop.Now;
        stepper.Busy = false;

        loop.Run(10);
        Assert.Empty(stepper.Steps);
        Assert.Equal(0, host.Runtime.Time.FixedStepsRun);
        Assert.True(loop.TickTimes.Count <= 2, $"{loop.TickTimes.Count} ticks with no fixed-step work");

        // Work after ten idle seconds: steps follow from now, one at a time, not the 500 passed meanwhile.
        loop.Post(() => stepper.Busy = true);
        loop.Run(1);
        Assert.InRange(stepper.Steps.Count, 49, 51);
        Assert.Equal(stepper.Steps.Count, stepper.Steps.Select(static s => s.Clock).Distinct().Count());
        Assert.All(stepper.Steps, s => Assert.InRange(s.Clock - s.FixedTime, -1e-6, Step));

        // Done again: the loop stops waking for steps.
        loop.Post(() => stepper.Busy = false);
        loop.Run(0.1);
        var steps = stepper.Steps.Count;
        var ticks = loop.TickTimes.Count;
        loop.Run(5);
        Assert.Equal(steps, stepper.Steps.Count);
        Assert.True(loop.TickTimes.Count - ticks <= 1, $"{loop.TickTimes.Count - ticks} ticks with no fixed-step work");
    }

    [Fact]
    public void WakeUpsThatComeLateDoNotLowerTheFrameRate()
    {
        var pacer = new FramePacer(host.Runtime);
        var node = new Node("Moving");
        node.AddComponent<SpriteRenderer>();
        Animate.Position(node.Transform, new Vector3(5, 0, 0), 3f);

        // Each sleep ends 0.8 ms after the time asked for, as a sleep rounded up to whole milliseconds does.
        var now = 0.0;
        var ticks = new List<double>();
        while (now < 2)
        {
            ticks.Add(now);
            host.Runtime.BeginFrame(pacer.BeginTick(now));
            pacer.ShouldDraw(forced: false);
            host.Runtime.EndFrame();
            now = pacer.EndTick(inputArrived: false).At + 0.0008;
        }

        var lastSecond = ticks.Count(t => t >= 1);
        Assert.InRange(lastSecond, 59, 61);
        var gaps = ticks.Zip(ticks.Skip(1), static (a, b) => b - a);
        Assert.All(gaps, gap => Assert.True(gap >= (1.0 / 60) - 0.001, $"ticks {gap:F4} s apart"));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void MovingSceneryIsDrawnEveryFrameButNeverFasterThanTheCap(int maxFps)
    {
        var paced = new PacedLoop(host.Runtime, maxFps);
        var node = new Node("Moving");
        node.AddComponent<SpriteRenderer>();
        Animate.Position(node.Transform, new Vector3(5, 0, 0), 1f);

        paced.Run(1 - 1e-6);

        var gaps = paced.TickTimes.Zip(paced.TickTimes.Skip(1), static (a, b) => b - a).ToArray();
        Assert.All(gaps, gap => Assert.True(gap >= (1.0 / maxFps) - 1e-9, $"ticks {gap:F4} s apart"));
        Assert.InRange(paced.DrawTimes.Count, maxFps - 1, maxFps);
        Assert.Equal(paced.TickTimes, paced.DrawTimes);
    }

    [Fact]
    public void RoutinesWaitingForFramesKeepTheLoopAwakeUntilTheyEnd()
    {
        loop.Run(1);
        var resumed = 0;
        loop.Post(() => host.Runtime.StartRoutine(Frames(10, () => resumed++)));
        var ticks = loop.TickTimes.Count;

        loop.Run(1);

        Assert.Equal(10, resumed);
        Assert.InRange(loop.TickTimes.Count - ticks, 11, 13);
        Assert.Equal(2, loop.DrawTimes.Count);
    }

    [Fact]
    public void DeltaTimeSpansAPlannedSleepButNotAStall()
    {
        var pacer = new FramePacer(host.Runtime);
        Tick(pacer, 100);
        host.Runtime.BeginFrame(pacer.BeginTick(100.5f));
        Assert.False(pacer.ShouldDraw(forced: false));
        host.Runtime.StartRoutine(WaitThen(2, static () => { }));
        host.Runtime.EndFrame();
        var sleep = pacer.EndTick(inputArrived: false);
        Assert.Equal(102.5, sleep.At, 5);
        Assert.True(sleep.WakesOnInput);

        // Woken on time, the frame covers the whole sleep, so game time keeps up with the clock.
        Assert.Equal(2f, pacer.BeginTick(102.5), 3);

        // Awake at the cap, a five-second stall is cut to the frame interval plus the stall limit.
        pacer.ShouldDraw(forced: true);
        var awake = pacer.EndTick(inputArrived: true);
        Assert.Equal((102.5 + (1.0 / 60), false), (awake.At, awake.WakesOnInput));
        Assert.Equal((float)((1.0 / 60) + FramePacer.MaxFrameTime), pacer.BeginTick(107), 4);
    }

    private void Tick(FramePacer pacer, double now)
    {
        host.Runtime.BeginFrame(pacer.BeginTick(now));
        pacer.ShouldDraw(forced: false);
        host.Runtime.EndFrame();
        pacer.EndTick(inputArrived: false);
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    private static IEnumerator Frames(int count, Action each)
    {
        for (var i = 0; i < count; i++)
        {
            yield return null;
            each();
        }
    }

    private sealed class StepCounter : Behaviour
    {
        public List<(double Clock, double FixedTime)> Steps { get; } = new();

        public Func<double> Clock { get; set; } = static () => 0;

        public bool Busy { get; set; } = true;

        protected internal override bool HasFixedStepWork => Busy;

        protected internal override void FixedUpdate() => Steps.Add((Clock(), Time.GameTime));
    }
}
