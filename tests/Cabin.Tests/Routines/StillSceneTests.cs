using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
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
}
