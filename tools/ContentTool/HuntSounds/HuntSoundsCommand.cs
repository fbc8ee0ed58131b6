/*
 * Generates the hunt's sound effects from arithmetic and seeded noise, with no recorded input. Run
 * calls one generator per file and hands the samples to its local Save, which writes a WAV and
 * reports it to the context. The generators share a pattern: make a Synth from a fixed seed, fill
 * a buffer sample by sample with noise and sines under decaying or swelling envelopes, and set the
 * level with Normalize at the end. Noise is drawn from the Synth in sequence, so adding or
 * reordering a draw changes the samples after it even when the seed stays.
 */
namespace Quarry.ContentTool.HuntSounds;

/// <summary>
/// <c>quarry-content huntsounds</c>: synthesises the hunt's sounds into Resources: the guns' shots, an ambient loop
/// and a shot echo per region, an alarm call per animal, footsteps of hooves and paws, and impacts on a body,
/// the ground, rock and wood. Every sound is seeded, so a run writes the same files.
/// </summary>
public sealed class HuntSoundsCommand : IContentCommand
{
    public string Name => "huntsounds";

    public string Summary => "shots, ambience, echoes, calls, footsteps and impacts of the hunt";

    /// <summary>
    /// The names go into the file names and are matched in Ambient and Echo, where an unlisted one
    /// falls to the default case. The position gives the seeds, 10 + i and 20 + i, so a new region
    /// belongs at the end if the others are to keep their sound.
    /// </summary>
    public static readonly string[] Regions = ["savanna_1", "forest_1", "mountains_1", "tundra_1"];

    public int Run(string[] args, ToolContext context)
    {
        // Takes a path inside the resources without its extension, and reports the file only once
        // it is written.
        void Save(string rel, float[] samples)
        {
            var path = context.Resource(rel + ".wav");
            Synth.WriteWav(path, samples);
            context.Wrote(path);
        }
        Save("Guns/shotgun_shot", Shot(1, 0.6f, 70, 0.45f, 9));
        Save("Guns/sniper_rifle_shot", Shot(2, 0.7f, 90, 0.7f, 7));
        Save("Guns/sniper_rifle_2_shot", Shot(3, 0.8f, 60, 0.8f, 5));
        for (var i = 0; i < Regions.Length; i++)
        {
            Save($"Sounds/Hunt/ambient_{Regions[i]}", Ambient(Regions[i], 10 + i));
            Save($"Sounds/Hunt/echo_{Regions[i]}", Echo(Regions[i], 20 + i));
        }
        foreach (var kind in new[] { "gazelle", "zebra", "deer", "goat", "caribou", "boar", "wolf", "bear" })
            Save($"Sounds/Hunt/call_{kind}", Call(kind));
        Save("Sounds/Hunt/step_hoof", Step(40, 0.09f, 900f));
        Save("Sounds/Hunt/step_paw", Step(41, 0.12f, 350f));
        Save("Sounds/Hunt/impact_body", Impact(50, 0.35f, 110f, 0.25f, 14f));
        Save("Sounds/Hunt/impact_ground", Impact(51, 0.5f, 70f, 0.6f, 9f));
        Save("Sounds/Hunt/impact_rock", Ring(52, 0.5f, 1800f, 2650f));
        Save("Sounds/Hunt/impact_wood", Ring(53, 0.3f, 420f, 760f));
        // Reached only when every file was written; an exception on the way is not caught here and
        // leaves the earlier files in place.
        return 0;
    }

    /// <summary>A gunshot: a noise crack and a low thump, each decaying.</summary>
    internal static float[] Shot(int seed, float length, float thumpHz, float crack, float decay)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(length);
        var lp = new Synth.LowPass(0.25f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            var noise = s.Noise();
            var dark = lp.Step(noise);
            var env = MathF.Exp(-t * decay);
            // The crack carries its own decay and env on top, so it dies four times as fast as the
            // dark noise, while the thump keeps a fixed rate of 18. With a decay of 9, after 0.1 s
            // the crack is down to about 3 %, the dark noise to 41 % and the thump to 17 %. The
            // crack parameter is a share from 0 to 1 between bright and dark noise.
            b[i] = (crack * noise * MathF.Exp(-t * decay * 3) + (1 - crack) * dark) * env
                   + 0.5f * MathF.Sin(2 * MathF.PI * thumpHz * t) * MathF.Exp(-t * 18);
        }
        Synth.Normalize(b, 0.8f);
        return b;
    }

    /// <summary>Twelve seconds of a region's air: wind in gusts, and birds or insects by region.</summary>
    internal static float[] Ambient(string region, int seed)
    {
        var s = new Synth(seed);
        // Half a second longer than the loop is meant to last, to match the 0.5 given to LoopSeam
        // at the end; change the two together.
        var b = Synth.Buffer(12.5f);
        var (windGain, windK, whistle) = region switch
        {
            "mountains_1" => (0.5f, 0.05f, 0.12f),
            "tundra_1" => (0.45f, 0.08f, 0.2f),
            "forest_1" => (0.18f, 0.03f, 0f),
            _ => (0.25f, 0.04f, 0f),
        };
        var wind = new Synth.LowPass(windK);
        var gustLp = new Synth.LowPass(0.0004f);
        var band = new Synth.Band(0.02f, 0.12f);
        for (var i = 0; i < b.Length; i++)
        {
            // The sine makes two whole turns over the buffer and moves between 0.1 and 1.0; the
            // slow noise on top keeps the gusts from sounding regular.
            var gust = 0.55f + 0.45f * MathF.Sin(i * MathF.Tau / b.Length * 2f + 1f) + gustLp.Step(s.Noise()) * 8f;
            var n = s.Noise();
            // The clamp keeps the wind from dying out or turning negative when the noise pulls the
            // gust down. One noise sample feeds both wind and whistle, so they move together.
            b[i] = wind.Step(n) * windGain * 6f * Math.Clamp(gust, 0.15f, 1.4f) + band.Step(n) * whistle * gust;
        }
        if (region is "savanna_1")
        {
            // Cicadas: a high buzz pulsing in long phrases.
            var buzz = new Synth.Band(0.45f, 0.9f);
            for (var i = 0; i < b.Length; i++)
            {
                var t = i / (float)Synth.Rate;
                // The first factor is the positive half of a slow sine: about 3.5 s of buzz, then
                // as long a silence. The second makes the buzz flutter 38 times a second.
                var phrase = MathF.Max(0f, MathF.Sin(t * 0.9f)) * (0.5f + 0.5f * MathF.Sin(t * 2 * MathF.PI * 38f));
                b[i] += buzz.Step(s.Noise()) * 0.35f * phrase;
            }
        }
        var birds = region switch { "forest_1" => 22, "savanna_1" => 7, "mountains_1" => 2, _ => 1 };
        for (var k = 0; k < birds; k++)
        {
            // These draws come after the wind's and the cicadas', so a change to either of those
            // also moves the birds.
            var at = s.Uniform(0f, 12f);
            var f = region == "mountains_1" ? s.Uniform(1500f, 2200f) : s.Uniform(2400f, 4200f);
            var notes = region == "forest_1" ? (int)s.Uniform(2, 6) : 2;
            for (var j = 0; j < notes; j++)
            {
                var len = region == "mountains_1" ? 0.6f : s.Uniform(0.05f, 0.14f);
                var chirp = Synth.Chirp(len, f * s.Uniform(0.9f, 1.1f), f * s.Uniform(0.7f, 1.3f), region == "mountains_1" ? 60f : 0f);
                // Wrapping matters near the end: a mountain call starting at 11.9 s has its second
                // note at 12.55 s, beyond the 12.5 s buffer. It is carried round to the start
                // instead of being cut.
                Synth.Mix(b, chirp, at + j * (len + 0.05f), region == "mountains_1" ? 0.12f : 0.18f, wrap: true);
            }
        }
        // The seam comes before the levelling because joining the ends alters samples, and the
        // level should hold for the finished loop.
        b = Synth.LoopSeam(b, 0.5f);
        Synth.Normalize(b, 0.5f);
        return b;
    }

    /// <summary>The shot coming back from the region: delayed, darker taps; mountains answer loud and twice.</summary>
    internal static float[] Echo(string region, int seed)
    {
        // A shot made for the echo alone, with the region's seed, so there is one echo per region
        // and not one per gun.
        var dry = Shot(seed, 0.6f, 60, 0.5f, 8);
        // Taps are pairs of delay in seconds and gain, and dark is the low-pass factor, where a
        // smaller value lets less brightness through. The mountains have three taps, the forest
        // four close together, the open regions a single faint one.
        var (taps, dark) = region switch
        {
            "mountains_1" => (new[] { (0.55f, 0.55f), (1.3f, 0.3f), (2.1f, 0.14f) }, 0.12f),
            "forest_1" => (new[] { (0.18f, 0.3f), (0.32f, 0.25f), (0.5f, 0.18f), (0.75f, 0.1f) }, 0.08f),
            "tundra_1" => (new[] { (0.9f, 0.12f) }, 0.06f),
            _ => (new[] { (0.7f, 0.16f) }, 0.07f),
        };
        // Long enough for the latest tap: 2.1 s of delay plus the 0.6 s shot ends at 2.7 s, so
        // mixing without wrap loses nothing. A later tap may need a longer buffer.
        var b = Synth.Buffer(3.2f);
        foreach (var (at, gain) in taps)
        {
            // The filter remembers past samples, so a new one per tap keeps the end of one from
            // leaking into the next.
            var lp = new Synth.LowPass(dark);
            var tap = dry.Select(v => lp.Step(v)).ToArray();
            Synth.Mix(b, tap, at, gain, wrap: false);
        }
        Synth.Normalize(b, region == "mountains_1" ? 0.6f : 0.35f);
        return b;
    }

    /// <summary>An alarm call: snorts and bleats for the grazers, a bark for the zebra, grunts and growls for the rest.</summary>
    internal static float[] Call(string kind)
    {
        // The seed is the sum of the letters' codes, which is the same on every run, unlike a .NET
        // string hash. For "boar" that is 420, times 7919. Names made of the same letters would
        // share a seed.
        var s = new Synth(kind.Sum(c => c) * 7919);
        switch (kind)
        {
            case "gazelle":
            case "deer":
            {
                // A sharp nasal snort: a burst of bright noise.
                var b = Synth.Buffer(0.35f);
                var band = new Synth.Band(0.08f, 0.5f);
                for (var i = 0; i < b.Length; i++)
                {
                    var t = i / (float)b.Length;
                    // The square root moves the peak of the swell to a quarter of the length,
                    // about 0.09 s in, so the snort starts sharply and fades slowly.
                    b[i] = band.Step(s.Noise()) * MathF.Pow(MathF.Sin(MathF.PI * MathF.Sqrt(t)), 2) * (kind == "deer" ? 1f : 0.8f);
                }
                Synth.Normalize(b, 0.7f);
                return b;
            }
            case "goat":
            case "caribou":
                return Voiced(s, kind == "goat" ? 0.6f : 0.5f, kind == "goat" ? 420f : 160f, kind == "goat" ? 14f : 6f, 0.4f);
            case "zebra":
            {
                // "Kwa-ha": two barks.
                var b = Synth.Buffer(0.8f);
                // Both barks draw from the same Synth, so the second one's breath continues where
                // the first stopped. The second starts at 0.32 s and ends at 0.62 s, inside the
                // 0.8 s buffer.
                Synth.Mix(b, Voiced(s, 0.22f, 520f, 25f, 0.6f), 0f, 1f, wrap: false);
                Synth.Mix(b, Voiced(s, 0.3f, 430f, 20f, 0.6f), 0.32f, 1f, wrap: false);
                Synth.Normalize(b, 0.7f);
                return b;
            }
            case "boar":
                return Pulses(s, 0.7f, 9f, 95f);
            case "wolf":
                return Pulses(s, 0.9f, 28f, 140f);
            // The bear ends up here, and so does any unknown kind: a misspelt name gives this
            // growl and no error.
            default:
                return Pulses(s, 1.2f, 22f, 75f);
        }
    }

    /// <summary>A tone with harmonics and breath, pitch falling, vibrato of <paramref name="vibratoHz"/>.</summary>
    private static float[] Voiced(Synth s, float seconds, float f0, float vibratoHz, float breath)
    {
        var b = Synth.Buffer(seconds);
        var phase = 0.0;
        var lp = new Synth.LowPass(0.3f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)b.Length;
            // Falls from 1.1 to 0.85 of f0, so 420 Hz goes from 462 to 357, with a vibrato of 3 %
            // either way.
            var f = f0 * (1.1f - 0.25f * t) * (1f + 0.03f * MathF.Sin(i * MathF.Tau * vibratoHz / Synth.Rate));
            // The phase is summed step by step because the pitch keeps changing; computing it from
            // time and the current pitch would distort the glide. A double keeps the rounding
            // errors small over many steps.
            phase += 2 * Math.PI * f / Synth.Rate;
            var p = (float)phase;
            var tone = MathF.Sin(p) + 0.6f * MathF.Sin(2 * p) + 0.35f * MathF.Sin(3 * p) + 0.2f * MathF.Sin(5 * p);
            // The swell peaks at 38 % of the length and is back at zero by 77 %, so the rest is
            // practically silent: a call of 0.6 s is heard for about 0.46 s. Breath is a share
            // from 0 to 1, traded against the tone.
            b[i] = lp.Step(tone * (1 - breath) + s.Noise() * breath * 2f) * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f));
        }
        Synth.Normalize(b, 0.7f);
        return b;
    }

    /// <summary>A growl or grunt: low noise gated by a pulse train of <paramref name="rateHz"/>.</summary>
    private static float[] Pulses(Synth s, float seconds, float rateHz, float toneHz)
    {
        var b = Synth.Buffer(seconds);
        var lp = new Synth.LowPass(0.06f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // Cubing narrows the pulses: halfway up the sine the gate is only 0.125. At 9 a second
            // the boar's grunts stand apart, while the wolf's 28 run together.
            var gate = MathF.Pow(0.5f + 0.5f * MathF.Sin(t * MathF.Tau * rateHz), 3);
            // The drop sits inside the phase, so the pitch heard falls twice as far as the 0.2
            // suggests: the boar's 95 Hz ends near 57 Hz.
            var tone = MathF.Sin(t * MathF.Tau * toneHz * (1f - 0.2f * t / seconds));
            var env = MathF.Sin(MathF.PI * t / seconds);
            b[i] = (lp.Step(s.Noise()) * 5f + 0.4f * tone) * gate * env;
        }
        Synth.Normalize(b, 0.75f);
        return b;
    }

    /// <summary>A footfall: a soft thud of dark noise.</summary>
    internal static float[] Step(int seed, float seconds, float brightness)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(seconds);
        // Divided by the sample rate so that the tone stays much the same if the rate changes;
        // hooves, with the higher value, sound brighter than paws.
        var lp = new Synth.LowPass(brightness / Synth.Rate * 6f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // Both parts fade fast enough for the short buffer: at the end of the 0.09 s hoof step
            // the noise is down to about 3 %, so the cut is hardly heard.
            b[i] = lp.Step(s.Noise()) * MathF.Exp(-t * 40f) + 0.3f * MathF.Sin(t * MathF.Tau * 80f) * MathF.Exp(-t * 50f);
        }
        Synth.Normalize(b, 0.6f);
        return b;
    }

    /// <summary>A hit: a thump at <paramref name="thumpHz"/> with a spray of noise.</summary>
    internal static float[] Impact(int seed, float seconds, float thumpHz, float grit, float decay)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(seconds);
        var lp = new Synth.LowPass(0.15f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // The noise decays at 0.7 of the thump's rate, so the spray outlasts the blow. Length
            // and decay belong together: 0.35 s at 14 leaves under 1 % of the thump at the end,
            // and a slower decay needs a longer buffer.
            b[i] = MathF.Sin(t * MathF.Tau * thumpHz) * MathF.Exp(-t * decay) + grit * lp.Step(s.Noise()) * MathF.Exp(-t * decay * 0.7f);
        }
        Synth.Normalize(b, 0.7f);
        return b;
    }

    /// <summary>A struck hard thing: two ringing partials over a click.</summary>
    internal static float[] Ring(int seed, float seconds, float f1, float f2)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(seconds);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            // The click is nearly gone after 0.02 s, leaving the partials to ring. The callers'
            // pairs are not whole multiples of each other, 1800 and 2650 for rock, so the result
            // sounds like a knock and not a musical note.
            b[i] = (MathF.Sin(t * MathF.Tau * f1) + 0.6f * MathF.Sin(t * MathF.Tau * f2)) * MathF.Exp(-t * 12f) + s.Noise() * MathF.Exp(-t * 200f);
        }
        Synth.Normalize(b, 0.6f);
        return b;
    }
}
