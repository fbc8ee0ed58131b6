using BenchmarkDotNet.Attributes;
using Quarry.Desktop.Video;

namespace Quarry.Bench.Video;

/// <summary>
/// FFmpeg decoding of a promotion clip (640×360 H.264 to RGBA) as the promotion window runs it, but
/// unpaced: each operation waits for the next frame off the background decoder, so its time is the cost of
/// one decoded frame (decode, scale, pixel conversion, pipe copy). Needs the ffmpeg package.
/// </summary>
[MemoryDiagnoser]
public class VideoDecodeBenchmark
{
    private const int FramesPerOperation = 30;

    private FfmpegVideoDecoder _decoder = null!;

    [Params(640, 320)]
    public int Width { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Quarry.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("no Quarry.slnx");
        var clip = Path.Combine(root, "tools", "PromoServer", "samples", "videos", "com.quillon.foresttracks.mp4");
        _decoder = new FfmpegVideoDecoder(clip, Width, Width * 9 / 16, paced: false);
        while (_decoder.FramesDecoded < 10 && _decoder.Error is null) Thread.Sleep(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _decoder.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerOperation)]
    public long NextFrame()
    {
        var taken = 0L;
        for (var i = 0; i < FramesPerOperation; i++)
        {
            while (!_decoder.TryTakeFrame(static _ => { }))
            {
                if (_decoder.Error is { } e) throw new InvalidOperationException(e);
                Thread.SpinWait(20);
            }
            taken++;
        }
        return taken;
    }
}
