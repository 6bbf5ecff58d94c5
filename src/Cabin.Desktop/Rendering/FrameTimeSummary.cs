using System.Globalization;

namespace Norvale.Desktop.Rendering;

/// <summary>Mean, median, 95th percentile and worst of a run's frame times, in milliseconds.</summary>
public readonly record struct FrameTimeSummary(int Frames, double MeanMs, double MedianMs, double P95Ms, double MaxMs)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"frames {Frames} mean {MeanMs:F3} ms median {MedianMs:F3} ms p95 {P95Ms:F3} ms max {MaxMs:F3} ms");
}
