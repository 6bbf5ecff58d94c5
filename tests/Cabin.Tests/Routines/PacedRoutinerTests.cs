using Norvale.Engine;
using Norvale.Engine.Testing;
using Ostwyn.Routines;

namespace Norvale.Cabin.Tests.Routines;

/// <summary>
/// The scheduler under the paced window loop: a still window draws nothing and sleeps, yet the
/// delayed and repeated calls (the periodic project save) come on time.
/// </summary>
public sealed class PacedRoutinerTests : IDisposable
{
    private const double FixedStep = TimeState.DefaultFixedDeltaTime;
    private readonly CabinTestHost host = new(withDataFolder: false);
    private readonly PacedLoop loop;

    public PacedRoutinerTests()
    {
        loop = new PacedLoop(host.Runtime);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void DelayedAndRepeatedCallsComeOnTimeWhileNothingIsDrawn()
    {
        loop.Run(1);
        var delayed = new List<double>();
        var repeated = new List<double>();
        loop.Post(() =>
        {
            Routiner.InvokeDelayed(() => delayed.Add(loop.Now), 2f);
            Routiner.InvokeContinuousWithDelays(() => repeated.Add(loop.Now), 2f);
        });
        var ticksBefore = loop.TickTimes.Count;

        loop.Run(9);

        Assert.Equal(3.0, Assert.Single(delayed), FixedStep);
        Assert.Equal(4, repeated.Count);
        for (var i = 0; i < repeated.Count; i++)
        {
            Assert.InRange(repeated[i] - (1 + (2 * (i + 1))), -1e-6, FixedStep);
        }

        // Only the tick that scheduled them was drawn, and the loop woke about once per call.
        Assert.Equal(2, loop.DrawTimes.Count);
        Assert.InRange(loop.TickTimes.Count - ticksBefore, 5, 12);
    }

    [Fact]
    public void ACallEveryFrameKeepsTheLoopRunningAtTheFrameCapUntilItsConditionEnds()
    {
        loop.Run(0.5);
        var calls = 0;
        loop.Post(() => Routiner.InvokeEveryFrame(() => calls++, () => calls < 30));
        var ticksBefore = loop.TickTimes.Count;

        loop.Run(2);

        Assert.Equal(30, calls);
        Assert.InRange(loop.TickTimes.Count - ticksBefore, 30, 33);
    }
}
