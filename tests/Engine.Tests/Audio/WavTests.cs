/*
 * Checks the WAV reader against files built in memory by Wav, which can vary the format and
 * misstate the data size. Good files go through LoadWav from a temporary folder that Dispose
 * deletes; odd and broken ones go straight to ParseWav as bytes.
 */
using System.Text;

namespace Quarry.Engine.Tests.Audio;

public sealed class WavTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarry-wav").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A RIFF/WAVE file with a LIST chunk before the data (as many editors write).</summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, int frames, bool oddListChunk = true, int? declaredData = null)
    {
        // declaredData changes only the size written in the data header, never the number of bytes
        // that follow. This is how the truncated and streamed files are made.
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Bytes per frame: 2 channels of 16 bits give 4. The 4-bit case gives 0 by integer
        // division, so it has no data bytes.
        var block = channels * bits / 8;
        var data = frames * block;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the RIFF size, which is filled in at the end once the length is
        // known.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write((short)bits);
        if (oddListChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // Declares 3 bytes while 4 follow, since RIFF pads chunks to an even length. A reader
            // that skips only 3 lands on the pad byte and misses the data chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // 3 bytes and the pad byte
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(declaredData ?? data);
        for (var i = 0; i < data; i++) w.Write((byte)(i * 7));
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size excludes its own four bytes and the four of "RIFF".
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is floating point. The length is frames / rate, for example
    /// 11025 / 22050 = 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 22050, 16, 11025, 0.5f)]
    [InlineData(1, 2, 44100, 16, 4410, 0.1f)]
    [InlineData(1, 1, 8000, 8, 8000, 1f)]
    [InlineData(3, 2, 48000, 32, 12000, 0.25f)]
    public void LoadWav_TinyFile_ReadsFormatAndLength(int format, int channels, int rate, int bits, int frames, float seconds)
    {
        var path = Path.Combine(_dir, "click.wav");
        File.WriteAllBytes(path, Wav(format, channels, rate, bits, frames));

        var clip = AudioClip.LoadWav(path);

        Assert.Equal("click", clip.name);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(frames, clip.samples);
        Assert.Equal(bits, clip.bitsPerSample);
        Assert.Equal(format == 3, clip.isFloatData);
        Assert.Equal(seconds, clip.length, 4);
        Assert.Equal(frames * channels * bits / 8, clip.pcmData.Length);
        Assert.Equal(path, clip.filePath);
    }

    [Fact]
    public void ParseWav_StreamedSizeMarker_TakesTheRestOfTheFile()
    {
        // -1 is written as 0xFFFFFFFF, a size that is unknown while streaming. The remaining 200
        // bytes at 2 per frame give 100 frames.
        var clip = AudioClip.ParseWav(Wav(1, 1, 1000, 16, 100, declaredData: -1), "stream");

        Assert.Equal(100, clip.samples);
    }

    /// <summary>
    /// The last file is cut at 44 bytes: 12 of RIFF header, 24 of fmt chunk and 8 of LIST header,
    /// so it ends before any data chunk.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { Encoding.ASCII.GetBytes("not a wave file at all"), "not a RIFF/WAVE file" },
        { Wav(2, 1, 22050, 4, 10), "unsupported encoding 2" },
        { Wav(1, 1, 22050, 16, 10, declaredData: 4000), "data chunk is truncated" },
        { Wav(1, 0, 22050, 16, 10), "no channels" },
        { Wav(1, 1, 22050, 16, 10)[..44], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ParseWav_BadFile_ThrowsNamingTheFile(byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.ParseWav(bytes, "boom", "Sound/boom.wav"));

        Assert.StartsWith("Sound/boom.wav: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
