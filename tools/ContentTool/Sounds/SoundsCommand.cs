namespace Quarry.ContentTool.Sounds;

/// <summary>
/// Synthesises the interface's and the game screens' sounds as 22 kHz mono WAVs under Resources/Sound: the
/// click, coin pickup, win and lose stings, the zoom "clank", the bullet "hit" and the menu music loop. Every
/// recipe is seeded, so a run writes the same files again. The hunt's own sounds (shots, region ambience,
/// animal calls) come from the "huntsounds" command.
/// </summary>
public sealed class SoundsCommand : IContentCommand
{
    public string Name => "sounds";

    public string Summary => "synthesise the UI sounds, stings, clank, hit and the menu music (WAV)";

    internal static readonly (string Name, Func<float[]> Make)[] Sounds =
    [
        ("ui_click", Click),
        ("coin", Coin),
        ("win", Win),
        ("lose", Lose),
        ("clank", Clank),
        ("hit", Hit),
        ("menu_music", MenuMusic),
    ];

    public int Run(string[] args, ToolContext context)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine("sounds takes no arguments");
            return 2;
        }
        context.Output.WriteLine($"Sounds ({Sounds.Length}):");
        foreach (var (name, make) in Sounds)
        {
            var path = context.Resource("Sound/" + name + ".wav");
            Wav.Write(path, make());
            context.Wrote(path);
        }
        return 0;
    }

    internal static float[] Click()
    {
        var s = Wav.Seconds(0.06f);
        Synth.Tone(s, 0f, 1900f, 0.6f, 90f, 0.0005f);
        Synth.Tone(s, 0f, 950f, 0.4f, 60f, 0.0005f);
        new Synth(1).NoiseBurst(s, 0f, 0.25f, 400f);
        Wav.Normalize(s, 0.5f);
        Wav.Edges(s, 0.0005f, 0.01f);
        return s;
    }

    internal static float[] Coin()
    {
        var s = Wav.Seconds(0.5f);
        Synth.Tone(s, 0f, Synth.Note(88), 0.6f, 14f, 0.001f);
        Synth.Tone(s, 0f, Synth.Note(88) * 2.76f, 0.15f, 30f, 0.001f);
        Synth.Tone(s, 0.07f, Synth.Note(93), 0.7f, 9f, 0.001f);
        Synth.Tone(s, 0.07f, Synth.Note(93) * 2.76f, 0.15f, 20f, 0.001f);
        Wav.Normalize(s, 0.6f);
        Wav.Edges(s);
        return s;
    }

    /// <summary>A rising horn-like arpeggio ending on a held major chord.</summary>
    internal static float[] Win()
    {
        var s = Wav.Seconds(1.8f);
        int[] notes = [60, 64, 67, 72];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.13f;
            var decay = i == notes.Length - 1 ? 1.6f : 5f;
            Brass(s, start, Synth.Note(notes[i]), 0.5f, decay);
        }
        Brass(s, 0.39f, Synth.Note(64), 0.25f, 1.8f);
        Brass(s, 0.39f, Synth.Note(67), 0.25f, 1.8f);
        Wav.Normalize(s, 0.7f);
        Wav.Edges(s, 0.002f, 0.1f);
        return s;
    }

    /// <summary>A falling minor line with a sagging last note.</summary>
    internal static float[] Lose()
    {
        var s = Wav.Seconds(1.9f);
        Brass(s, 0f, Synth.Note(67), 0.5f, 4f);
        Brass(s, 0.28f, Synth.Note(63), 0.5f, 4f);
        var i0 = (int)(0.56f * Wav.Rate);
        var phase = 0f;
        for (var i = 0; i + i0 < s.Length; i++)
        {
            var t = Synth.Time(i);
            var hz = Synth.Note(60) * (1f - 0.06f * MathF.Min(1f, t / 1.1f));
            phase += MathF.PI * 2f * hz / Wav.Rate;
            var env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-1.8f * t);
            s[i0 + i] += 0.5f * env * (MathF.Sin(phase) + 0.4f * MathF.Sin(2f * phase) + 0.2f * MathF.Sin(3f * phase));
        }
        Synth.LowPass(s, 2500f);
        Wav.Normalize(s, 0.65f);
        Wav.Edges(s, 0.002f, 0.1f);
        return s;
    }

    private static void Brass(float[] s, float start, float hz, float amp, float decay)
    {
        Synth.Tone(s, start, hz, amp, decay, 0.012f);
        Synth.Tone(s, start, hz * 2f, amp * 0.45f, decay * 1.3f, 0.015f);
        Synth.Tone(s, start, hz * 3f, amp * 0.2f, decay * 1.6f, 0.02f);
    }

    /// <summary>The scope's metal: inharmonic partials ringing out after a tick.</summary>
    internal static float[] Clank()
    {
        var s = Wav.Seconds(0.45f);
        float[] partials = [520f, 1233f, 2150f, 3390f, 4710f];
        for (var i = 0; i < partials.Length; i++) Synth.Tone(s, 0f, partials[i], 0.5f / (i + 1), 10f + 6f * i, 0.0005f);
        new Synth(2).NoiseBurst(s, 0f, 0.4f, 250f);
        Wav.Normalize(s, 0.55f);
        Wav.Edges(s, 0.0005f, 0.02f);
        return s;
    }

    /// <summary>A bullet striking: a dull thud and a short dusty burst.</summary>
    internal static float[] Hit()
    {
        var s = Wav.Seconds(0.4f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Synth.Time(i);
            phase += MathF.PI * 2f * (60f + 120f * MathF.Exp(-25f * t)) / Wav.Rate;
            s[i] += MathF.Sin(phase) * MathF.Exp(-14f * t);
        }
        var dust = Wav.Seconds(0.4f);
        new Synth(3).NoiseBurst(dust, 0f, 0.8f, 22f);
        Synth.LowPass(dust, 1400f);
        for (var i = 0; i < s.Length; i++) s[i] += dust[i];
        Wav.Normalize(s, 0.8f);
        Wav.Edges(s, 0.0005f, 0.03f);
        return s;
    }

    /// <summary>
    /// Sixteen seconds at 120 beats a minute, eight bars of Am–F–C–G: a plucked guitar arpeggio over soft pads
    /// and a frame drum. Notes ring across the loop's end into its start, so it loops without a seam.
    /// </summary>
    internal static float[] MenuMusic()
    {
        const float beat = 0.5f;
        var synth = new Synth(21);
        var s = Wav.Seconds(16f);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            var t0 = bar * 4 * beat;
            foreach (var n in chord) Synth.Pad(s, t0, 4 * beat, Synth.Note(n - 12), 0.05f);
            Synth.Pad(s, t0, 4 * beat, Synth.Note(chord[0] - 24), 0.06f);
            int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
            for (var step = 0; step < 8; step++)
            {
                var note = chord[pattern[step]] + (step == 5 ? 12 : 0);
                synth.Pluck(s, t0 + step * beat / 2f, Synth.Note(note), step % 2 == 0 ? 0.32f : 0.24f, 0.997f);
            }
            synth.Drum(s, t0, 0.5f);
            synth.Drum(s, t0 + 2 * beat, 0.35f);
            if (bar % 2 == 1) synth.Drum(s, t0 + 3.5f * beat, 0.25f);
        }
        Synth.LowPass(s, 5000f, circular: true);
        Wav.Normalize(s, 0.55f);
        return s;
    }
}
