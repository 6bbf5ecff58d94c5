/*
 * Checks the statistics FrameTimes gives for the frame times added to it, in milliseconds, and the
 * input it refuses. Each test fills its own recorder, then reads the summary.
 */
using Norvale.Desktop.Rendering;

namespace Norvale.Cabin.Desktop.Tests.Rendering;

public sealed class FrameTimesTests
{
    [Theory]
    // Odd count: the middle one; even: the mean of the two middle ones. p95 is the nearest rank.
    [InlineData(new[] { 4.0, 1.0, 3.0 }, 8.0 / 3, 3.0, 4.0, 4.0)]
    [InlineData(new[] { 2.0, 1.0, 4.0, 3.0 }, 2.5, 2.5, 4.0, 4.0)]
    [InlineData(new[] { 5.0 }, 5.0, 5.0, 5.0, 5.0)]
    public void SummaryGivesMeanMedianP95AndWorst(double[] times, double mean, double median, double p95, double max)
    {
        var frames = new FrameTimes();
        foreach (var t in times)
        {
            frames.Add(t);
        }

        var summary = frames.Summarise();

        Assert.Equal(times.Length, summary.Frames);
        Assert.Equal(mean, summary.MeanMs, 9);
        // The median and p95 come from sorted times: 4, 1, 3 has median 3, and its p95 rank, 0.95
        // × 3 = 2.85, rounds up to the third value, 4.
        Assert.Equal((median, p95, max), (summary.MedianMs, summary.P95Ms, summary.MaxMs));
    }

    [Fact]
    public void P95LeavesOutTheSlowestTwentieth()
    {
        var frames = new FrameTimes();
        for (var i = 1; i <= 100; i++)
        {
            frames.Add(i == 100 ? 50.0 : 1.0);
        }

        var summary = frames.Summarise();

        // Rank 95 of 100 is still a 1.0, so the single 50 shows only in the maximum and in the
        // mean, (99 + 50) / 100 = 1.49.
        Assert.Equal((1.0, 50.0), (summary.P95Ms, summary.MaxMs));
        Assert.Equal("frames 100 mean 1.490 ms median 1.000 ms p95 1.000 ms max 50.000 ms", summary.ToString());
    }

    [Fact]
    public void NoFramesOrImpossibleTimesAreRefused()
    {
        var frames = new FrameTimes();

        Assert.Throws<InvalidOperationException>(() => frames.Summarise());
        Assert.Throws<ArgumentOutOfRangeException>(() => frames.Add(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => frames.Add(double.NaN));
        // A refused time must not be counted, or it would distort later summaries.
        Assert.Equal(0, frames.Count);
    }
}
