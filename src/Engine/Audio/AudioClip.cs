using System.Buffers.Binary;

namespace Quarry.Engine;

/// <summary>
/// A sound asset: its format and length, and the PCM bytes (and file) a host plays. Loaded from
/// ".wav" files (<see cref="LoadWav"/>); shared by every source that plays it.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, int channels, int frequency, int samples, int bitsPerSample, bool isFloat, ReadOnlyMemory<byte> data, string? filePath)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
        this.bitsPerSample = bitsPerSample;
        isFloatData = isFloat;
        pcmData = data;
        this.filePath = filePath;
    }

    /// <summary>An empty, silent clip of no length (for code that only needs a named clip).</summary>
    public AudioClip()
        : this(string.Empty, 1, 44100, 0, 16, false, ReadOnlyMemory<byte>.Empty, null)
    {
    }

    public string name { get; set; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; }

    public int bitsPerSample { get; }

    /// <summary>True for 32-bit IEEE float samples; otherwise signed integer PCM (unsigned for 8 bits).</summary>
    public bool isFloatData { get; }

    /// <summary>Seconds.</summary>
    public float length => frequency <= 0 ? 0f : samples / (float)frequency;

    /// <summary>The interleaved sample bytes as stored in the file (little-endian).</summary>
    public ReadOnlyMemory<byte> pcmData { get; }

    /// <summary>The file it was read from, when it came from a file.</summary>
    public string? filePath { get; }

    /// <summary>Free slot for the host's own handle to this clip (a loaded device sound).</summary>
    public object? hostData { get; set; }

    /// <summary>A silent clip of the given length (for code-made sounds and tests).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, channels, frequency, lengthSamples, 16, false, new byte[(long)lengthSamples * channels * 2], null);
    }

    /// <summary>Reads a RIFF/WAVE file (integer PCM 8/16/24/32-bit or 32-bit float). Throws <see cref="InvalidDataException"/> naming the file for anything else.</summary>
    public static AudioClip LoadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return ParseWav(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads WAVE bytes; <paramref name="source"/> names them in errors.</summary>
    public static AudioClip ParseWav(byte[] bytes, string name, string? source = null)
    {
        var where = source ?? name;
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException(where + ": not a RIFF/WAVE file.");

        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > span.Length) throw new InvalidDataException(where + ": the fmt chunk is too short.");
                var f = span.Slice(body, (int)Math.Min(size, (uint)(span.Length - body)));
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE)
                {
                    // WAVE_FORMAT_EXTENSIBLE: the real format is the first two bytes of the sub-format GUID.
                    if (f.Length < 26) throw new InvalidDataException(where + ": the extensible fmt chunk is too short.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException(where + ": the data chunk comes before the fmt chunk.");
                CheckFormat(where, format, channels, rate, blockAlign, bits);
                var available = span.Length - body;
                long length = size;
                if (size == 0 || size == uint.MaxValue) length = available; // written while streaming: the rest of the file
                else if (size > available) throw new InvalidDataException(where + ": the data chunk is truncated (" + available + " of " + size + " bytes).");
                var frames = (int)(length / blockAlign);
                var data = bytes.AsMemory(body, frames * blockAlign);
                return new AudioClip(name, channels, rate, frames, bits, format == 3, data, source);
            }
            pos = body + (int)Math.Min(size, int.MaxValue - 16) + (int)(size & 1); // chunks are padded to even sizes
            if (pos < 0) break;
        }
        throw new InvalidDataException(where + (haveFormat ? ": no data chunk." : ": no fmt chunk."));
    }

    private static void CheckFormat(string where, int format, int channels, int rate, int blockAlign, int bits)
    {
        if (format != 1 && format != 3) throw new InvalidDataException(where + ": unsupported encoding " + format + " (only PCM and 32-bit float).");
        if (format == 3 && bits != 32) throw new InvalidDataException(where + ": float samples must be 32-bit, not " + bits + ".");
        if (format == 1 && bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException(where + ": unsupported sample size " + bits + " bits.");
        if (channels <= 0) throw new InvalidDataException(where + ": no channels.");
        if (rate <= 0) throw new InvalidDataException(where + ": invalid sample rate " + rate + ".");
        if (blockAlign != channels * bits / 8) throw new InvalidDataException(where + ": block size " + blockAlign + " does not match " + channels + " channels of " + bits + " bits.");
    }

    public override string ToString() => name + " (AudioClip)";
}
