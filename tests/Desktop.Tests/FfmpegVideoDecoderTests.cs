/*
 * Decodes a sample clip through FFmpeg and checks frames, timing, the saved still and the handling
 * of a broken file. The decoder works in the background once constructed, so the tests poll its
 * counters and take frames as they come. The attribute defined here skips these tests on machines
 * without the FFmpeg programs.
 */
using System.Diagnostics;
using Quarry.Desktop.Video;

namespace Quarry.Desktop.Tests;

/// <summary>A fact that needs the FFmpeg programs; without them it is reported as skipped.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor decides this before the test body runs; a null Skip lets it
    /// run normally.
    /// </summary>
    public FfmpegFactAttribute()
    {
        if (!FfmpegTools.Available()) Skip = "FFmpeg is not installed (the ffmpeg package).";
    }
}

/// <summary>Decoding the promotion server's sample clips with the real FFmpeg.</summary>
public sealed class FfmpegVideoDecoderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quarry-video-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Climbs from the output folder to the one that holds the solution file, as the clip is read
    /// from the source tree.
    /// </summary>
    private static string SampleClip()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quarry.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "tools", "PromoServer", "samples", "videos", "com.quillon.foresttracks.mp4");
    }

    /// <summary>
    /// Checks every 5 milliseconds and gives up after 30 seconds, so a stalled decoder fails the
    /// test instead of hanging it.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException();
            Thread.Sleep(5);
        }
    }

    [FfmpegFact]
    public void DecodesFramesOfTheAskedSize_LoopsPastTheEnd_AndKeepsAStillFromASecondIn()
    {
        var still = Path.Combine(_folder, "clip.png");
        // Without pacing the decoder does not hold to the clip's frame rate, so more than one full
        // pass does not take the clip's playing time.
        using var decoder = new FfmpegVideoDecoder(SampleClip(), 320, 180, paced: false, stillPath: still);

        var sizes = new List<int>();
        var lit = false;
        WaitFor(() =>
        {
            decoder.TryTakeFrame(f =>
            {
                sizes.Add(f.Length);
                lit |= f.Any(b => b > 40);
            });
            // Going beyond 200 when a pass has 180 frames proves the loop. An error ends the wait
            // as well, so the assertion below reports its text instead of a timeout.
            return decoder.FramesDecoded > 200 || decoder.Error is not null; // 6 s at 30 fps is 180 frames
        });

        Assert.Null(decoder.Error);
        Assert.Equal(30, decoder.FrameRate, 1);
        Assert.Equal(6, decoder.Duration, 1);
        // Four bytes per pixel make 320 × 180 × 4 = 230400 bytes for each frame taken.
        Assert.All(sizes, s => Assert.Equal(320 * 180 * 4, s));
        Assert.True(lit, "the frames are not all black");
        // These four bytes open every PNG file, so the still was really written in that format.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(still)[..4]);
    }

    [FfmpegFact]
    public void PacedDecoding_HoldsFramesToTheFrameRate()
    {
        using var decoder = new FfmpegVideoDecoder(SampleClip(), 64, 36);
        // Waiting for the first frame keeps FFmpeg's start-up time out of the measured half
        // second.
        WaitFor(() => decoder.FramesDecoded > 0);
        var first = decoder.FramesDecoded;
        Thread.Sleep(500);
        // About 15 frames in half a second at 30 fps; a decoder running free would be hundreds ahead.
        Assert.InRange(decoder.FramesDecoded - first, 0, 40);
    }

    [FfmpegFact]
    public void FileThatIsNoVideo_EndsWithAnError()
    {
        var broken = Path.Combine(_folder, "broken.mp4");
        // The bytes imitate the start of an MP4, a length of 16 and the type ftyp, followed by
        // filler. The file name and first bytes look right, but there is no video to decode.
        File.WriteAllBytes(broken, [0, 0, 0, 16, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 1, 2, 3, 4, 5, 6, 7, 8, 9]);
        using var decoder = new FfmpegVideoDecoder(broken, 64, 36);

        // Running must complete without faulting, as Wait would throw otherwise; the failure is
        // read from Error, and no frame is offered.
        Assert.True(decoder.Running.Wait(TimeSpan.FromSeconds(20)));
        Assert.False(string.IsNullOrWhiteSpace(decoder.Error));
        Assert.False(decoder.TryTakeFrame(_ => { }));
    }
}
