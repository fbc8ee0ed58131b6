namespace Quarry.ContentTool.Sounds;

/// <summary>The few building blocks the game's sounds are made of: tones, noise, filters and envelopes.</summary>
internal sealed class Synth(int seed)
{
    private readonly Random _random = new(seed);

    private const float Tau = MathF.PI * 2f;

    public static float Time(int i) => i / (float)Wav.Rate;

    public float Noise() => (float)(_random.NextDouble() * 2.0 - 1.0);

    /// <summary>Adds a decaying sine at <paramref name="hz"/> starting at <paramref name="start"/> seconds.</summary>
    public static void Tone(float[] s, float start, float hz, float amp, float decay, float attack = 0.003f, float length = float.PositiveInfinity)
    {
        var i0 = (int)(start * Wav.Rate);
        var n = (int)MathF.Min(s.Length - i0, MathF.Min(length, 8f / decay) * Wav.Rate);
        for (var i = 0; i < n; i++)
        {
            var t = Time(i);
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-decay * t);
            s[i0 + i] += amp * env * MathF.Sin(Tau * hz * t);
        }
    }

    /// <summary>A one-pole low-pass; <paramref name="hz"/> is the corner frequency.</summary>
    public static void LowPass(float[] s, float hz, bool circular = false)
    {
        var a = 1f - MathF.Exp(-Tau * hz / Wav.Rate);
        var y = 0f;
        // A loop's filter starts from the state its end leaves, so the wrap stays smooth.
        if (circular)
            foreach (var v in s) y += a * (v - y);
        for (var i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
    }

    /// <summary>White noise shaped by an exponential decay.</summary>
    public void NoiseBurst(float[] s, float start, float amp, float decay)
    {
        var i0 = (int)(start * Wav.Rate);
        for (var i = i0; i < s.Length; i++) s[i] += amp * MathF.Exp(-decay * Time(i - i0)) * Noise();
    }

    /// <summary>A plucked string (Karplus–Strong) written around a circular buffer, so notes that ring past the end wrap to the start.</summary>
    public void Pluck(float[] loop, float start, float hz, float amp, float damping = 0.996f)
    {
        var period = Math.Max(2, (int)(Wav.Rate / hz));
        var line = new float[period];
        for (var i = 0; i < period; i++) line[i] = Noise();
        var i0 = (int)(start * Wav.Rate);
        var n = Math.Min(loop.Length, Wav.Rate * 3);
        for (var i = 0; i < n; i++)
        {
            var k = i % period;
            var next = line[(k + 1) % period];
            var v = line[k];
            line[k] = damping * 0.5f * (v + next);
            loop[(i0 + i) % loop.Length] += amp * v;
        }
    }

    /// <summary>A soft pad note: a few detuned sines with slow attack and release, wrapped around the loop.</summary>
    public static void Pad(float[] loop, float start, float length, float hz, float amp)
    {
        var i0 = (int)(start * Wav.Rate);
        var n = (int)((length + 0.8f) * Wav.Rate);
        for (var i = 0; i < n; i++)
        {
            var t = Time(i);
            var env = MathF.Min(1f, t / 0.6f) * (t < length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.8f));
            var v = MathF.Sin(Tau * hz * t) + 0.5f * MathF.Sin(Tau * hz * 1.003f * t) + 0.25f * MathF.Sin(Tau * hz * 2.001f * t);
            loop[(i0 + i) % loop.Length] += amp * env * v;
        }
    }

    /// <summary>A frame-drum hit: a low sine falling in pitch, wrapped around the loop.</summary>
    public void Drum(float[] loop, float start, float amp)
    {
        var i0 = (int)(start * Wav.Rate);
        var phase = 0f;
        for (var i = 0; i < Wav.Rate / 2; i++)
        {
            var t = Time(i);
            var hz = 55f + 70f * MathF.Exp(-30f * t);
            phase += Tau * hz / Wav.Rate;
            var v = MathF.Sin(phase) * MathF.Exp(-9f * t) + 0.15f * Noise() * MathF.Exp(-60f * t);
            loop[(i0 + i) % loop.Length] += amp * v;
        }
    }

    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
