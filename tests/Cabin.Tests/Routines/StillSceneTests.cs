using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using Norvale.Scenes;

namespace Norvale.Cabin.Tests.Routines;

/// <summary>Every scene of the app, left alone, asks the paced window for nothing after its first frame.</summary>
public sealed class StillSceneTests : IDisposable
{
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
}
