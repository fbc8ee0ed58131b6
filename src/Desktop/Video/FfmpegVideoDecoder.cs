using System.Diagnostics;
using FFMpegCore;
using FFMpegCore.Pipes;

namespace Quarry.Desktop.Video;

/// <summary>
/// Decodes one MP4 file with FFmpeg on a background thread into RGBA frames of a fixed size, looping
/// without end. Frames are paced to the video's frame rate (unless <c>paced</c> is off, for measuring) and
/// handed over through three buffers, so the main thread only copies the newest frame to the GPU and never
/// waits on the decoder. A file FFmpeg can't read ends the decoding with <see cref="Error"/> set.
/// </summary>
public sealed class FfmpegVideoDecoder : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private readonly bool _paced;
    private readonly string? _stillPath;
    private readonly Stopwatch _clock = new();
    private byte[] _back;
    private byte[] _ready;
    private byte[] _front;
    private long _readySequence;
    private long _frontSequence;
    private long _decodeTicks;
    private long _framesDecoded;
    private volatile string? _error;
    private volatile bool _paused;

    /// <param name="stillPath">Where to keep a frame from a second in as a PNG (shown when FFmpeg is missing later); null: nowhere.</param>
    public FfmpegVideoDecoder(string path, int width, int height, bool paced = true, string? stillPath = null)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), "A video frame must be between 1 and 4096 pixels a side.");
        Path = path;
        Width = width;
        Height = height;
        _paced = paced;
        _stillPath = stillPath;
        var size = width * height * 4;
        _back = new byte[size];
        _ready = new byte[size];
        _front = new byte[size];
        Running = Task.Factory.StartNew(Decode, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames per second of the file, once probed (0 before).</summary>
    public double FrameRate { get; private set; }

    /// <summary>Seconds of one pass through the file, once probed (0 before or when unknown).</summary>
    public double Duration { get; private set; }

    /// <summary>Why decoding stopped, or null while it runs (or after an orderly stop).</summary>
    public string? Error => _error;

    /// <summary>The decoding thread; completes when it stops (never faults).</summary>
    public Task Running { get; }

    /// <summary>Frames read from FFmpeg so far.</summary>
    public long FramesDecoded => Interlocked.Read(ref _framesDecoded);

    /// <summary>Time spent waiting for FFmpeg to deliver frames (decoding, scaling, converting), in total.</summary>
    public TimeSpan DecodeTime => TimeSpan.FromTicks(Interlocked.Read(ref _decodeTicks) * TimeSpan.TicksPerSecond / Stopwatch.Frequency);

    /// <summary>Bytes of the three frame buffers.</summary>
    public long BufferBytes => 3L * _front.Length;

    /// <summary>While paused the decoder holds its frame and its clock.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            if (value) _clock.Stop();
            else _clock.Start();
        }
    }

    /// <summary>
    /// Gives <paramref name="use"/> the newest frame when one has arrived since the last call; false otherwise.
    /// Called on the main thread; the frame stays valid only during the call.
    /// </summary>
    public bool TryTakeFrame(Action<byte[]> use)
    {
        lock (_gate)
        {
            if (_readySequence == _frontSequence) return false;
            (_front, _ready) = (_ready, _front);
            _frontSequence = _readySequence;
        }
        use(_front);
        return true;
    }

    private async Task Decode()
    {
        try
        {
            var analysis = await FFProbe.AnalyseAsync(Path, cancellationToken: _stop.Token).ConfigureAwait(false);
            var video = analysis.PrimaryVideoStream ?? throw new InvalidDataException("The file has no video stream.");
            FrameRate = video.AverageFrameRate is > 0 and < 240 ? video.AverageFrameRate : 30;
            Duration = analysis.Duration.TotalSeconds;
            _clock.Start();

            var sink = new StreamPipeSink(ReadFrames) { Format = "rawvideo" };
            await FFMpegArguments
                .FromFileInput(Path, true, o => o.WithCustomArgument("-threads 2 -stream_loop -1"))
                .OutputToPipe(sink, o => o.WithCustomArgument(
                    $"-an -sn -vf scale={Width}:{Height}:flags=bilinear -pix_fmt rgba -vcodec rawvideo"))
                .CancellableThrough(_stop.Token)
                .ProcessAsynchronously(throwOnError: true)
                .ConfigureAwait(false);
            if (!_stop.IsCancellationRequested) _error = "FFmpeg stopped decoding " + Path;
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            _error = FirstLine(e.Message);
        }
    }

    private async Task ReadFrames(Stream output, CancellationToken token)
    {
        var frame = 0L;
        while (!token.IsCancellationRequested)
        {
            var started = Stopwatch.GetTimestamp();
            var read = await output.ReadAtLeastAsync(_back, _back.Length, throwOnEndOfStream: false, token).ConfigureAwait(false);
            if (read < _back.Length) return; // FFmpeg ended or failed; the process result says which
            Interlocked.Add(ref _decodeTicks, Stopwatch.GetTimestamp() - started);
            Interlocked.Increment(ref _framesDecoded);

            // The still comes from a second in (clips often open on a black fade), or the first frame of a shorter one.
            if (frame == (Duration > 1.5 ? (long)FrameRate : 0) && _stillPath is not null) SaveStill(_back, _stillPath);
            lock (_gate)
            {
                (_back, _ready) = (_ready, _back);
                _readySequence++;
            }
            frame++;
            if (!_paced) continue;
            // Hold the next frame until it is due on the playback clock (which stops while paused).
            while (!token.IsCancellationRequested)
            {
                var wait = frame / FrameRate - _clock.Elapsed.TotalSeconds;
                if (wait <= 0 && !_paused) break;
                await Task.Delay(TimeSpan.FromSeconds(Math.Clamp(wait, 0.005, 0.1)), token).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Writes the frame as a PNG beside the video (through a temporary name, so no half file is left).</summary>
    private unsafe void SaveStill(byte[] rgba, string path)
    {
        var temp = path[..^4] + ".tmp.png";
        try
        {
            fixed (byte* pixels = rgba)
            {
                var image = new Raylib_cs.Image
                {
                    Data = pixels, Width = Width, Height = Height, Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                if (!Raylib_cs.Raylib.ExportImage(image, temp)) return;
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        finally
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string FirstLine(string message)
    {
        var lines = message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // FFmpeg's own complaint is usually the last line of its output.
        return lines.Length == 0 ? "FFmpeg failed" : lines.Length == 1 ? lines[0] : lines[0] + " (" + lines[^1] + ")";
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { Running.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
