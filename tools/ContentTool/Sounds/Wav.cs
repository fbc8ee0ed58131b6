namespace Quarry.ContentTool.Sounds;

/// <summary>Mono float buffers written as 16-bit PCM WAV files.</summary>
internal static class Wav
{
    public const int Rate = 22050;

    public static float[] Seconds(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Scales the buffer so that its loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void Edges(float[] s, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        var a = Math.Min(s.Length, (int)(fadeIn * Rate));
        var b = Math.Min(s.Length, (int)(fadeOut * Rate));
        for (var i = 0; i < a; i++) s[i] *= i / (float)a;
        for (var i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    public static void Write(string path, float[] samples)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in samples) w.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f));
    }
}
