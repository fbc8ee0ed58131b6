using System.Globalization;

namespace Quarry.Desktop.Hosting;

/// <summary>Frame-to-frame wall times of a run, summarised at exit as percentiles and frames per second.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _millis = new(4096);
    private readonly List<double> _update = new(4096);

    /// <summary>Frames at the start that are left out of the figures (loading, shader compilation, JIT).</summary>
    public int WarmupFrames { get; init; } = 10;

    public int Count => _millis.Count;

    public void Add(double milliseconds) => _millis.Add(milliseconds);

    /// <summary>Adds a frame with the part of it spent in the engine's update (world and game code, no drawing).</summary>
    public void Add(double milliseconds, double updateMilliseconds)
    {
        _millis.Add(milliseconds);
        _update.Add(updateMilliseconds);
    }

    public double Percentile(double p) => Percentile(Sample(), p);

    private static double Percentile(double[] sample, double p)
    {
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

    public string Summary()
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"frames: {Sample().Length} (after {Math.Min(WarmupFrames, _millis.Count)} warm-up)  fps: {FramesPerSecond:F1}  frame ms p50: {Percentile(50):F2}  p95: {Percentile(95):F2}  p99: {Percentile(99):F2}");
        if (_update.Count == _millis.Count && _update.Count > 0)
        {
            var u = Sample(_update);
            line += string.Create(CultureInfo.InvariantCulture, $"  update ms p50: {Percentile(u, 50):F3}  p99: {Percentile(u, 99):F3}");
        }
        return line;
    }

    private double[] Sample() => Sample(_millis);

    private double[] Sample(List<double> values)
    {
        var skip = values.Count > WarmupFrames * 2 ? WarmupFrames : 0;
        return values.GetRange(skip, values.Count - skip).ToArray();
    }
}
