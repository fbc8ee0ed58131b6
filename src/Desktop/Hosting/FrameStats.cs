using System.Globalization;

namespace Quarry.Desktop.Hosting;

/// <summary>Frame-to-frame wall times of a run, summarised at exit as percentiles and frames per second.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _millis = new(4096);

    /// <summary>Frames at the start that are left out of the figures (loading, shader compilation, JIT).</summary>
    public int WarmupFrames { get; init; } = 10;

    public int Count => _millis.Count;

    public void Add(double milliseconds) => _millis.Add(milliseconds);

    public double Percentile(double p)
    {
        var sample = Sample();
        if (sample.Length == 0) return 0;
        Array.Sort(sample);
        var rank = (int)Math.Ceiling(p / 100.0 * sample.Length) - 1;
        return sample[Math.Clamp(rank, 0, sample.Length - 1)];
    }

    public double FramesPerSecond
    {
        get
        {
            var sample = Sample();
            var total = 0.0;
            foreach (var m in sample) total += m;
            return total > 0 ? sample.Length * 1000.0 / total : 0;
        }
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames: {Sample().Length} (after {Math.Min(WarmupFrames, _millis.Count)} warm-up)  fps: {FramesPerSecond:F1}  frame ms p50: {Percentile(50):F2}  p95: {Percentile(95):F2}  p99: {Percentile(99):F2}");

    private double[] Sample()
    {
        var skip = _millis.Count > WarmupFrames * 2 ? WarmupFrames : 0;
        return _millis.GetRange(skip, _millis.Count - skip).ToArray();
    }
}
