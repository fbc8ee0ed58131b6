using System.Globalization;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// Frame-to-frame wall times of a run, summarised at exit as percentiles and frames per second. Memory stays
/// the same however long the run: after the warm-up, times go into log-scale histograms whose buckets are
/// 0.5 % wide, so a percentile is within 0.5 % of the exact one, while the rate comes from an exact sum.
/// </summary>
internal sealed class FrameStats
{
    private readonly Series _frames = new();
    private readonly Series _update = new();
    private readonly List<(double Frame, double Update)> _early = new();
    private bool _hasUpdate = true;
    private int _count;

    /// <summary>Frames at the start that are left out of the figures (loading, shader compilation, JIT).</summary>
    public int WarmupFrames { get; init; } = 10;

    public int Count => _count;

    public void Add(double milliseconds)
    {
        _hasUpdate = false;
        Add(milliseconds, 0);
    }

    /// <summary>Adds a frame with the part of it spent in the engine's update (world and game code, no drawing).</summary>
    public void Add(double milliseconds, double updateMilliseconds)
    {
        _count++;
        // The first frames wait until it is clear whether the run is long enough to leave the warm-up out.
        if (_early.Count < WarmupFrames * 2)
        {
            _early.Add((milliseconds, updateMilliseconds));
            return;
        }
        if (_frames.Count == 0) Flush(WarmupFrames);
        _frames.Add(milliseconds);
        _update.Add(updateMilliseconds);
    }

    public double Percentile(double p) => Sample().frames.Percentile(p);

    public double FramesPerSecond
    {
        get
        {
            var s = Sample().frames;
            return s.Sum > 0 ? s.Count * 1000.0 / s.Sum : 0;
        }
    }

    public string Summary()
    {
        var (frames, update) = Sample();
        var skipped = _count - frames.Count;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"frames: {frames.Count} (after {skipped} warm-up)  fps: {(frames.Sum > 0 ? frames.Count * 1000.0 / frames.Sum : 0):F1}  frame ms p50: {frames.Percentile(50):F2}  p95: {frames.Percentile(95):F2}  p99: {frames.Percentile(99):F2}");
        if (_hasUpdate && update.Count > 0)
            line += string.Create(CultureInfo.InvariantCulture, $"  update ms p50: {update.Percentile(50):F3}  p99: {update.Percentile(99):F3}");
        return line;
    }

    /// <summary>The figures' series: the histograms, or for a short run all its frames.</summary>
    private (Series frames, Series update) Sample()
    {
        if (_frames.Count > 0) return (_frames, _update);
        var frames = new Series();
        var update = new Series();
        foreach (var (f, u) in _early)
        {
            frames.Add(f);
            update.Add(u);
        }
        return (frames, update);
    }

    private void Flush(int skip)
    {
        for (var i = skip; i < _early.Count; i++)
        {
            _frames.Add(_early[i].Frame);
            _update.Add(_early[i].Update);
        }
    }

    /// <summary>A log-scale histogram from 1 µs to about 3 hours with an exact count, sum, minimum and maximum.</summary>
    private sealed class Series
    {
        private const double Min = 0.001;
        private static readonly double Step = Math.Log(1.005);
        private readonly int[] _buckets = new int[(int)Math.Ceiling(Math.Log(1e7 / Min) / Step) + 1];
        private double _min = double.MaxValue;
        private double _max;

        public int Count { get; private set; }

        public double Sum { get; private set; }

        public void Add(double value)
        {
            if (double.IsNaN(value) || value < 0) value = 0;
            Count++;
            Sum += value;
            _min = Math.Min(_min, value);
            _max = Math.Max(_max, value);
            _buckets[Index(value)]++;
        }

        /// <summary>The value at <paramref name="p"/> percent: the smallest with at least that share of frames at or below it.</summary>
        public double Percentile(double p)
        {
            if (Count == 0) return 0;
            var rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * Count), 1, Count);
            long seen = 0;
            for (var i = 0; i < _buckets.Length; i++)
            {
                seen += _buckets[i];
                if (seen >= rank) return Math.Clamp(Centre(i), _min, _max);
            }
            return _max;
        }

        private int Index(double value) => value <= Min ? 0 : Math.Min(_buckets.Length - 1, (int)(Math.Log(value / Min) / Step));

        private static double Centre(int i) => Min * Math.Exp((i + 0.5) * Step);
    }
}
