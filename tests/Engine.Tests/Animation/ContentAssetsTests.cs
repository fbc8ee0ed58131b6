/*
 * Writes small JSON and WAV files into a test folder, loads them through Resources and checks the
 * resulting objects, mostly after instantiating them and stepping a headless host. The constructor
 * points the host's ContentLibrary at that folder, so a file has to be written before its first
 * load. FadeCurveHolder and StepCounter are types that the JSON names in "$type" and whose public
 * fields it fills. Asset paths are given relative to Resources and without an extension.
 */
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;
using Quarry.Engine.Tests.Content;
using Quarry.Engine.Tests.Curves;

namespace Quarry.Engine.Tests.Animation;

/// <summary>A component whose designer data is a curve and a gradient, as game components carry them.</summary>
public sealed class FadeCurveHolder : Behaviour
{
    /// <summary>
    /// The public field names are the JSON keys, so renaming one breaks the content that sets it.
    /// </summary>
    public AnimationCurve curve = new();
    public Gradient colors = new();
}

/// <summary>A state behaviour with designer fields, counting the frames its state runs.</summary>
public sealed class StepCounter : StateMachineBehaviour
{
    public string label = "";
    public int step = 1;
    /// <summary>
    /// Grows by step on each update of the state, so it tells which instance ran and roughly for
    /// how long.
    /// </summary>
    public int total;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => total += step;
}

/// <summary>The animation, particle and sound assets as content files load them.</summary>
public sealed class ContentAssetsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.02f });
    private readonly ContentFolder _folder = new();

    public ContentAssetsTests() => _host.World.Service<ContentLibrary>().Root = _folder.Root;

    public void Dispose()
    {
        // The host goes first, so the folder its library points at still exists while it shuts
        // down.
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Template_CurveAndGradientFields_LoadAndEvaluate()
    {
        // The two colour keys use different notations on purpose, a hex string and a number array,
        // and both must load.
        _folder.Write("Resources/Fx/fade.json", """
            { "name": "Fade", "components": [ { "$type": "FadeCurveHolder",
                "curve": { "keys": [ { "time": 0, "value": 1 }, { "time": 0.5, "value": 1.3 }, { "time": 1, "value": 1 } ] },
                "colors": { "colorKeys": [ { "color": "#FF0000", "time": 0 }, { "color": [0, 0, 1], "time": 1 } ],
                            "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] } } ] }
            """);

        var holder = Resources.Load<GameObject>("Fx/fade")!.GetComponent<FadeCurveHolder>()!;

        Assert.Equal(1.3f, holder.curve.Evaluate(0.5f), 5);
        // Times outside the keys hold the nearest end: 7 gives the last key's value 1, and the
        // gradient at 2 gives the last alpha 0. Halfway between red and blue the blue channel is
        // 0.5.
        Assert.Equal(1f, holder.curve.Evaluate(7f), 5);
        Assert.Equal(0.5f, holder.colors.Evaluate(0.5f).b, 5);
        Assert.Equal(0f, holder.colors.Evaluate(2f).a, 5);
    }

    [Fact]
    public void Animator_ReferencesTheSharedControllerByPath()
    {
        _folder.Write("Resources/Animators/quadruped.json", File.ReadAllText(Path.Combine(FieldJson.ResourcesFolder, "Animators", "quadruped.json")));
        _folder.Write("Resources/Animals/doe.json", """
            { "name": "Doe", "components": [ { "$type": "Animator", "runtimeAnimatorController": "@Animators/quadruped" } ],
              "children": [ { "name": "Body", "children": [
                  { "name": "Neck", "children": [ { "name": "Head" } ] },
                  { "name": "LegFL" }, { "name": "LegFR" }, { "name": "LegBL" }, { "name": "LegBR" } ] } ] }
            """);
        var template = Resources.Load<GameObject>("Animals/doe")!;

        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        b.SetTrigger("Run");
        _host.StepSeconds(1f);

        // Loading the path again returns the very object the template refers to, and Instantiate
        // keeps that reference instead of cloning the controller.
        Assert.Same(Resources.Load<AnimatorController>("Animators/quadruped"), a.runtimeAnimatorController);
        Assert.Same(a.runtimeAnimatorController, b.runtimeAnimatorController);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Graze"));
        Assert.True(b.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.DoesNotContain(_host.Capture.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void StateBehaviours_FieldsComeFromContent_AndEachAnimatorRunsItsOwnCopy()
    {
        _folder.Write("Resources/Animators/counting.json", """
            { "name": "counting", "states": [ { "name": "Idle",
                "behaviours": [ { "$type": "StepCounter", "label": "idle", "step": 3 } ] } ] }
            """);
        _folder.Write("Resources/Things/thing.json", """
            { "name": "Thing", "components": [ { "$type": "Animator", "runtimeAnimatorController": "@Animators/counting" } ] }
            """);
        var template = Resources.Load<GameObject>("Things/thing")!;
        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        // The second animator is created two steps later, so the totals must differ. With one
        // shared counter, first and second would be the same object with the same total.
        _host.Step(2);
        var b = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        _host.Step(2);

        var first = Assert.Single(a.GetBehaviours<StepCounter>());
        var second = Assert.Single(b.GetBehaviours<StepCounter>());
        Assert.Equal(("idle", 3), (first.label, first.step));
        Assert.NotSame(first, second);
        // Compares the totals instead of fixing them, so it doesn't matter whether a state's first
        // frame counts as an update. Divisibility by 3 shows that the step from the file was used,
        // not the default of 1.
        Assert.True(first.total > second.total && second.total > 0 && second.total % 3 == 0, $"{first.total} / {second.total}");
        var shared = Resources.Load<AnimatorController>("Animators/counting")!.states[0].behaviours[0];
        Assert.Equal(0, ((StepCounter)shared).total); // the content's prototype itself never runs
    }

    [Fact]
    public void StateBehaviour_UnknownType_IsAContentErrorNamingTheFileAndPath()
    {
        _folder.Write("Resources/Animators/bad.json", """
            { "name": "bad", "states": [ { "name": "Idle", "behaviours": [ { "$type": "NoSuchBehaviour" } ] } ] }
            """);

        // The failure comes at load time, before any animator uses the controller, and the message
        // gives the path down to the offending "$type".
        var e = Assert.Throws<ContentException>(() => Resources.Load<AnimatorController>("Animators/bad"));
        Assert.Contains("Resources/Animators/bad.json at $.states[0].behaviours[0].$type: unknown type 'NoSuchBehaviour'", e.Message);
    }

    [Fact]
    public void ParticleSystem_ShortValueForms_Load()
    {
        // Covers the accepted short forms: a pair for a random range between two constants, a bare
        // number or an object with "constant" for a fixed value, and a hex colour with alpha.
        _folder.Write("Resources/Fx/flash.json", """
            { "name": "Flash", "components": [ { "$type": "ParticleSystem",
                "main": { "duration": 0.2, "loop": false, "startLifetime": [0.1, 0.3], "startSpeed": 4,
                          "startColor": "#FFD08080", "startSize": { "constant": 0.5 } },
                "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 12 } ] },
                "shape": { "shapeType": "Sphere", "radius": 0.1 } } ] }
            """);

        var ps = EngineObject.Instantiate(Resources.Load<GameObject>("Fx/flash")!).GetComponent<ParticleSystem>()!;
        _host.Step();

        // The rate is 0, so only the burst of 12 emits, and one 0.02 s step is shorter than the
        // minimum lifetime of 0.1 s, so none has expired yet.
        Assert.Equal(12, ps.particleCount);
        Assert.Equal(ParticleSystemCurveMode.TwoConstants, ps.main.startLifetime.mode);
        Assert.Equal(0.5f, ps.particles[0].startSize);
        // The last hex pair, 80, is 128 of 255, about 0.502, hence the comparison to two decimals.
        Assert.Equal(0.5f, ps.particles[0].color.a, 2);
    }

    [Fact]
    public void Resources_WavFile_LoadsAsClip()
    {
        var path = Path.Combine(_folder.Root, "Resources", "Sound", "click.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // Written as bytes because BinaryWriter puts a length prefix before a string, which
            // would break the header.
            w.Write("RIFF"u8.ToArray());
            // The size counts what follows this field: 4 bytes for "WAVE", 24 for the format
            // chunk, 8 for the data chunk's header and the 200 bytes of samples.
            w.Write(36 + 200);
            w.Write("WAVEfmt "u8.ToArray());
            w.Write(16);
            // The short casts matter, since a plain int would take four bytes and shift the later
            // fields. The format is PCM, one channel, 10000 samples a second, 20000 bytes a
            // second, 2 bytes a frame and 16 bits a sample.
            w.Write((short)1);
            w.Write((short)1);
            w.Write(10000);
            w.Write(20000);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8.ToArray());
            w.Write(200);
            w.Write(new byte[200]);
        }

        var clip = Resources.Load<AudioClip>("Sound/click")!;

        // 200 bytes at 2 bytes a sample are 100 samples, which last 0.01 s at 10000 a second.
        Assert.Equal(0.01f, clip.length, 5);
        // A missing file yields null, whereas the malformed controller above throws.
        Assert.Null(Resources.Load<AudioClip>("Sound/missing"));
    }
}
