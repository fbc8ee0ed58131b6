namespace Quarry.ContentTool.HuntSounds;

/// <summary>Small sound-making tools: seeded noise, one-pole filters, envelopes, and 16-bit mono WAV files.</summary>
internal sealed class Synth
{
    public const int Rate = Sounds.Wav.Rate;

    private readonly Random _rnd;

    public Synth(int seed) => _rnd = new Random(seed);

    public float Noise() => (float)(_rnd.NextDouble() * 2 - 1);

    public float Uniform(float a, float b) => a + (float)_rnd.NextDouble() * (b - a);

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>One-pole low pass: <paramref name="k"/> near 0 is dark, 1 passes everything.</summary>
    public struct LowPass(float k)
    {
        private float _y;

        public float Step(float x) => _y += (x - _y) * k;
    }

    /// <summary>Band of noise around a centre (two low passes subtracted).</summary>
    public struct Band(float lo, float hi)
    {
        private LowPass _a = new(hi), _b = new(lo);

        public float Step(float x)
        {
            var h = _a.Step(x);
            return h - _b.Step(h);
        }
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="into"/> at <paramref name="at"/> seconds, wrapping round for loops.</summary>
    public static void Mix(float[] into, float[] source, float at, float gain, bool wrap)
    {
        var start = (int)(at * Rate);
        for (var i = 0; i < source.Length; i++)
        {
            var j = start + i;
            if (wrap) j %= into.Length;
            else if (j >= into.Length) break;
            into[j] += source[i] * gain;
        }
    }

    /// <summary>A chirp from <paramref name="f0"/> to <paramref name="f1"/> Hz with a smooth swell.</summary>
    public static float[] Chirp(float seconds, float f0, float f1, float vibrato = 0f)
    {
        var b = Buffer(seconds);
        var phase = 0.0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)b.Length;
            var f = f0 + (f1 - f0) * t + vibrato * MathF.Sin(t * 40f);
            phase += 2 * Math.PI * f / Rate;
            b[i] = MathF.Sin((float)phase) * MathF.Sin(MathF.PI * t);
        }
        return b;
    }

    /// <summary>Scales the peak to <paramref name="peak"/>.</summary>
    public static void Normalize(float[] b, float peak)
    {
        var max = 1e-6f;
        foreach (var v in b) max = MathF.Max(max, MathF.Abs(v));
        for (var i = 0; i < b.Length; i++) b[i] *= peak / max;
    }

    /// <summary>Fades the ends of a loop into each other so it repeats without a click; the result is shorter by the fade.</summary>
    public static float[] LoopSeam(float[] b, float seconds)
    {
        var n = Math.Min(b.Length / 2, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var w = i / (float)n;
            var head = b[i];
            var tail = b[b.Length - n + i];
            b[i] = head * w + tail * (1 - w);
        }
        Array.Resize(ref b, b.Length - n);
        return b;
    }

    /// <summary>Writes 16-bit mono PCM through the content tool's one WAV writer (same sample rate).</summary>
    public static void WriteWav(string path, float[] samples) => Sounds.Wav.Write(path, samples);
}
