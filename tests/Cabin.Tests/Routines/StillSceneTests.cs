using System.Numerics;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using Norvale.Input;
using Norvale.Scenes;

namespace Norvale.Cabin.Tests.Routines;

/// <summary>Every scene of the app, left alone, asks the paced window for nothing once it has settled.</summary>
public sealed class StillSceneTests : IDisposable
{
    // Timers (the periodic save every 2 s) may wake a still scene; fixed steps must not.
    private const int MaxStillTicks = 6;
    private readonly CabinTestHost host = new(withDataFolder: true);

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheStartScreenLeftStillChangesNothingAndSleepsUntilInput()
    {
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        var loop = new PacedLoop(host.Runtime);

        loop.Run(10);

        Assert.Equal(new[] { 0.0 }, loop.DrawTimes);
        Assert.True(loop.TickTimes.Count <= 3, $"{loop.TickTimes.Count} ticks in 10 s on a still start screen");
        Assert.False(host.Runtime.Service<DrawChanges>().Pending);
    }

    [Theory]
    [InlineData(PlanScene.BuildIndex)]
    [InlineData(VolumeScene.BuildIndex)]
    public void ThePlanAndThe3DViewLeftStillDrawNothingAndRunNoFixedStepOnceSettled(int scene)
    {
        Screen.SetSize(1280, 800);
        host.Runtime.Scenes.LoadImmediate(scene);
        var loop = new PacedLoop(host.Runtime);

        // The plan's start-up work ends with the wall colliders back to normal after 2 s.
        loop.Run(3);
        var drawn = loop.DrawTimes.Count;
        var ticks = loop.TickTimes.Count;
        var steps = host.Runtime.Time.FixedStepsRun;
        loop.Run(10);

        Assert.Equal(drawn, loop.DrawTimes.Count);
        Assert.Equal(steps, host.Runtime.Time.FixedStepsRun);
        Assert.True(loop.TickTimes.Count - ticks <= MaxStillTicks, $"{loop.TickTimes.Count - ticks} ticks in 10 s of a still scene");
    }

    [Fact]
    public void APressOnThePlanAfterALongStillSpellIsAnnouncedOnceInStepTime()
    {
        const double Step = 0.02;
        Screen.SetSize(1280, 800);
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        var loop = new PacedLoop(host.Runtime);
        loop.Run(13);
        var broadcaster = InputBroadcastBehaviour.Instance!;
        var heard = new List<(string Event, double At)>();
        broadcaster.InputDidAppear += _ => heard.Add(("appear", loop.Now));
        broadcaster.InputDidChange += _ => heard.Add(("change", loop.Now));
        broadcaster.InputDidDisappear += _ => heard.Add(("disappear", loop.Now));
        var feed = host.Runtime.Service<InputState>().Feed;

        // Held still for half a second in the middle of the floor, then let go.
        var pressed = loop.Now;
        feed.SetTouch(0, new Vector2(640, 400));
        loop.InputArrives();
        loop.Run(0.5);
        feed.ReleaseTouch(0);
        loop.InputArrives();
        loop.Run(0.5);

        // The steps passed while it slept are not run on waking: the press is seen in the first
        // step and announced in the next, as in a loop that never slept.
        Assert.Equal("appear", heard[0].Event);
        Assert.InRange(heard[0].At - pressed, 0, 2 * Step);
        Assert.Equal(1, heard.Count(static h => h.Event == "appear"));
        Assert.Equal(("disappear", 1), (heard[^1].Event, heard.Count(static h => h.Event == "disappear")));
        Assert.InRange(heard.Count(static h => h.Event == "change"), (0.5 / Step) - 4, (0.5 / Step) + 1);
    }
}
