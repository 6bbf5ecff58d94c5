namespace Norvale.Desktop.Rendering;

/// <summary>Frame times collected by a benchmark run, summarised once it is over.</summary>
public sealed class FrameTimes
{
    private readonly List<double> samples = new();

    public int Count => samples.Count;

    public void Add(double milliseconds)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A frame time is a finite number of milliseconds, 0 or more.");
        }

        samples.Add(milliseconds);
    }

    public FrameTimeSummary Summarise()
    {
        if (samples.Count == 0)
        {
            throw new InvalidOperationException("No frame was timed.");
        }

        var sorted = samples.Order().ToArray();
        var middle = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        // Nearest rank: the smallest time that at least 95 % of the frames do not exceed.
        var p95 = sorted[(int)Math.Ceiling(0.95 * sorted.Length) - 1];
        return new FrameTimeSummary(sorted.Length, samples.Average(), median, p95, sorted[^1]);
    }
}
