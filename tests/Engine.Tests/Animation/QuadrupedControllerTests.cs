/*
 * Runs the quadruped controller from the content folder on a bare rig and measures how far its
 * joints turn. Load parses the JSON, Animal builds the objects its curves address, and Angle reads
 * one joint as a signed angle. Tests set a trigger, let the blend pass in steps of 1/30 s and then
 * check the current state and the pose, so an edit to the controller file can fail them without
 * any code change.
 */
using Quarry.Engine.Hosting;
using Quarry.Engine.Tests.Curves;

namespace Quarry.Engine.Tests.Animation;

/// <summary>The shared animal controller in content: every trigger reaches its state and moves the rig visibly.</summary>
public sealed class QuadrupedControllerTests : IDisposable
{
    /// <summary>
    /// Parents come before their children, because Animal looks up each parent among the objects it
    /// has already made.
    /// </summary>
    private static readonly string[] RigPaths = ["Body", "Body/Neck", "Body/Neck/Head", "Body/LegFL", "Body/LegFR", "Body/LegBL", "Body/LegBR"];

    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 1f / 30f });

    public void Dispose() => _host.Dispose();

    private static AnimatorController Load() =>
        FieldJson.Parse<AnimatorController>(File.ReadAllText(Path.Combine(FieldJson.ResourcesFolder, "Animators", "quadruped.json")));

    private static Animator Animal(AnimatorController controller)
    {
        var root = new GameObject("Deer");
        foreach (var path in RigPaths)
        {
            // "Body/Neck/Head" splits into the parent "Body/Neck" and the name "Head". "Body" has
            // no slash, so the index is -1, the parent is the root and the slice from 0 keeps the
            // whole name.
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root.transform : root.transform.Find(path[..slash])!;
            var t = new GameObject(path[(slash + 1)..]).transform;
            t.SetParent(parent, false);
        }
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Axis 0 is X, 1 is Y and any other value Z. The path must exist in the rig.
    /// </summary>
    private static float Angle(Animator a, string path, int axis)
    {
        var e = a.transform.Find(path)!.localEulerAngles;
        return Mathf.DeltaAngle(0f, axis == 0 ? e.X : axis == 1 ? e.Y : e.Z);
    }

    [Fact]
    public void Load_ControllerFile_IsCleanAndStartsGrazing()
    {
        var animator = Animal(Load());
        _host.Step(10);

        Assert.DoesNotContain(_host.Capture.Entries, e => e.Level != LogLevel.Info);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Graze"));
        Assert.True(Angle(animator, "Body/Neck", 0) > 45f); // head down in the grass
    }

    [Theory]
    [InlineData("Walk", "Walk", "Body/LegFL", 0, 40f)]        // legs swing through at least 40°
    [InlineData("Run", "Run", "Body/LegFL", 0, 80f)]
    [InlineData("Attack", "Attack", "Body/Neck", 0, 40f)]     // the head toss of the charge
    [InlineData("Aware", "Aware", "Body/Neck/Head", 1, 40f)]  // looks left and right
    [InlineData("Eat", "Graze", "Body/Neck/Head", 0, 12f)]    // chewing
    public void Trigger_ReachesStateAndMovesTheRigClearly(string trigger, string state, string path, int axis, float minSwing)
    {
        var animator = Animal(Load());
        _host.Step(3);
        // "Eat" leads to Graze, where the animal starts. Walking first makes the state check prove
        // that the trigger brought it back.
        if (trigger == "Eat")
        {
            animator.SetTrigger("Walk");
            _host.StepSeconds(1f);
        }

        animator.SetTrigger(trigger);
        // Lets the blend run before measuring, so that the change of pose between two states isn't
        // counted as swing.
        _host.StepSeconds(0.5f);
        float min = float.MaxValue, max = float.MinValue;
        // 100 steps sample about 3.3 s. The extremes start reversed, so the first sample sets
        // both.
        for (var i = 0; i < 100; i++)
        {
            _host.Step();
            var v = Angle(animator, path, axis);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        Assert.True(max - min >= minSwing, $"{path} swung {max - min:F1}° in {state}");
    }

    [Fact]
    public void Aware_RaisesTheHead()
    {
        var animator = Animal(Load());
        animator.SetTrigger("Aware");
        _host.StepSeconds(1f);

        // Grazing holds the neck above 45°, so a negative pitch means the head is up.
        Assert.True(Angle(animator, "Body/Neck", 0) < -25f);
    }

    [Fact]
    public void Dead_FromRunning_LiesOnItsSideAndStays()
    {
        var animator = Animal(Load());
        animator.SetTrigger("Run");
        _host.StepSeconds(1f);

        animator.SetTrigger("Dead");
        _host.StepSeconds(3f);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        // The absolute value accepts a fall to either side.
        Assert.InRange(MathF.Abs(Angle(animator, "Body", 2)), 80f, 100f);
        Assert.True(animator.transform.Find("Body")!.localPosition.Y > 0.15f);

        animator.SetTrigger("Dead"); // shot again: stays down instead of falling once more
        _host.Step(3);
        Assert.InRange(MathF.Abs(Angle(animator, "Body", 2)), 80f, 100f);
    }
}
