/*
 * Measures three unrelated engine services in one class. Each benchmark has its own setup, tied to
 * it by the Target name, and that setup creates the host and only the fields its benchmark reads;
 * the others stay unset, so a benchmark must not use another's state. The ragdoll and director
 * benchmarks step the world, while the skinning one poses bones and bakes directly without a step.
 * One Cleanup serves all three, because each setup assigns the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Timeline;
using Quillon.GameUtils.Misc;
using Quillon.GameUtils.Timeline;

namespace Quarry.Bench.Library;

/// <summary>
/// The studio library's heavier services, one frame each: the showcase ragdoll (15 jointed bodies) tumbling on the
/// ground (kicked again every second so it never sleeps), a 30-bone skinned character posed and skinned on the CPU,
/// and a director evaluating a timeline of 10 tracks (animation, activation, time scale, loop, markers).
/// </summary>
[MemoryDiagnoser]
public class LibraryBenchmark
{
    private HeadlessHost _host = null!;
    private Transform _ragdoll = null!;
    private int _frame;
    private SkinnedMeshRenderer _skin = null!;
    private readonly List<Transform> _bones = new();
    private PlayableDirector _director = null!;

    [GlobalSetup(Target = nameof(RagdollFrame))]
    public void SetupRagdoll()
    {
        _host = new HeadlessHost(new HeadlessOptions { TimeStep = 1f / 60f });
        var ground = new GameObject("Ground");
        // A box 1 high centred at -0.5 puts its top face at y = 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var template = Resources.Load<GameObject>("Library/Characters/humanoid_ragdoll")
            ?? throw new InvalidOperationException("run `quarry-content library` first: no Library/Characters/humanoid_ragdoll");
        _ragdoll = EngineObject.Instantiate(template).transform;
        // Stops the run if the template changes, since the benchmark's description promises 15
        // bodies.
        if (_ragdoll.GetComponentsInChildren<Rigidbody>().Length != 15) throw new InvalidOperationException("expected 15 bodies");
        _host.Step(30);
    }

    [Benchmark(Description = "Frame of a 15-body ragdoll")]
    public void RagdollFrame()
    {
        // Kicks on frames 60, 120 and so on, before the step, so that the same frame simulates the
        // impulse.
        if (++_frame % 60 == 0) RagdollUtils.KickRagdoll(_ragdoll, new Vector3(0, 1, -3), Vector3.UnitZ, 400f);
        _host.World.Step(1f / 60f);
    }

    [GlobalSetup(Target = nameof(SkinnedCharacter))]
    public void SetupSkin()
    {
        _host = new HeadlessHost(new HeadlessOptions { TimeStep = 1f / 60f });
        var root = new GameObject("Character");
        var parent = root.transform;
        var names = new string[30];
        var binds = new Matrix4x4[30];
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        for (var i = 0; i < 30; i++)
        {
            // A branching rig: three limbs of ten bones each off the root, like a spine and two arms.
            var limbParent = i % 10 == 0 ? root.transform : parent;
            var bone = new GameObject("Bone" + i).transform;
            bone.SetParent(limbParent, false);
            // Limb bases stand at x = -1, 0 and 1 with y = 1, and later bones add 0.15 each:
            // Bone12 rests at x = 0, y = 1.3.
            bone.localPosition = i % 10 == 0 ? new Vector3(i / 10 - 1, 1, 0) : new Vector3(0, 0.15f, 0);
            parent = bone;
            _bones.Add(bone);
            names[i] = bone.name;
            // The bind pose is the inverse of the bone's rest matrix, so it must be taken after
            // the parent and position are set and before SkinnedCharacter rotates anything.
            Matrix4x4.Invert(bone.localToWorldMatrix, out binds[i]);
            var at = bone.position;
            for (var v = 0; v < 24; v++)
            {
                // The low three bits of v choose a corner of a 0.1 cube: v = 5 gives (0.1, 0,
                // 0.1). 24 vertices go round the eight corners three times, and 30 bones make 720
                // vertices.
                vertices.Add(at + new Vector3((v & 1) * 0.1f, (v >> 1 & 1) * 0.1f, (v >> 2 & 1) * 0.1f));
                // The weights add up to 1. The second influence is the previous bone by index, not
                // by parent: Bone10 blends with Bone9, and Math.Max makes Bone0 blend with itself.
                weights.Add(new BoneWeight { boneIndex0 = i, weight0 = 0.7f, boneIndex1 = Math.Max(0, i - 1), weight1 = 0.3f });
            }
        }
        // Names, bind poses and the indices in the weights share one bone order. The triangle
        // count is rounded down to whole triangles; 720 indices give 240.
        var mesh = new SkinnedMesh
        {
            name = "bench",
            vertices = vertices.ToArray(),
            normals = vertices.Select(_ => Vector3.UnitY).ToArray(),
            boneWeights = weights.ToArray(),
            triangles = Enumerable.Range(0, vertices.Count / 3 * 3).ToArray(),
            boneNames = names,
            bindposes = binds,
        };
        var go = new GameObject("Skin");
        // The object stays inactive until mesh and root bone are assigned, so it is activated with
        // both in place.
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        _skin = go.AddComponent<SkinnedMeshRenderer>();
        _skin.sharedMesh = mesh;
        _skin.rootBone = root.transform;
        go.SetActive(true);
        // Bakes once here to keep first-time work out of the measurement.
        _skin.Bake();
    }

    [Benchmark(Description = "Pose and skin a 30-bone character (720 vertices)")]
    public void SkinnedCharacter()
    {
        var a = ++_frame * 0.05f;
        // Adding i to the phase gives the bones different angles, within 20 degrees on x and 10 on
        // z, and the pose changes on each call.
        for (var i = 0; i < _bones.Count; i++) _bones[i].localRotation = Quat.Euler(MathF.Sin(a + i) * 20f, 0, MathF.Cos(a + i) * 10f);
        _skin.Bake();
    }

    [GlobalSetup(Target = nameof(DirectorFrame))]
    public void SetupDirector()
    {
        _host = new HeadlessHost(new HeadlessOptions { TimeStep = 1f / 60f });
        var rig = new GameObject("Rig");
        var asset = new TimelineAsset { name = "bench", durationMode = DurationMode.FixedLength, fixedDuration = 10 };
        var go = new GameObject("Director");
        _director = go.AddComponent<PlayableDirector>();
        _director.playOnAwake = false;
        _director.extrapolationMode = DirectorWrapMode.Loop;
        // Unscaled time keeps the director's clock apart from the time scale that its own track
        // drives.
        _director.timeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        for (var i = 0; i < 4; i++)
        {
            var limb = new GameObject("Limb" + i).transform;
            limb.SetParent(rig.transform, false);
            var clip = new AnimationClip { name = "swing" + i, length = 1f }
                .SetCurve("Limb" + i, "localEulerAngles.x", new AnimationCurve(new Keyframe(0, -30), new Keyframe(0.5f, 30), new Keyframe(1, -30)))
                .SetCurve("Limb" + i, "localEulerAngles.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 10)));
            var track = new AnimationTrack { name = "Anim" + i };
            track.clips.Add(new TimelineClip { start = 0, duration = 6, easeOutDuration = 1, asset = new AnimationPlayableAsset { clip = clip, loop = true } });
            // Starts at 5 while the first clip runs to 6, so the two blend for one second,
            // matching the ease-out and ease-in of 1.
            track.clips.Add(new TimelineClip { start = 5, duration = 5, easeInDuration = 1, asset = new AnimationPlayableAsset { clip = clip, loop = true } });
            asset.tracks.Add(track);
            _director.SetGenericBinding(track, rig);
        }
        for (var i = 0; i < 3; i++)
        {
            var prop = new GameObject("Prop" + i);
            var track = new ActivationTrack { name = "Prop" + i };
            // The three props are active over 0 to 4, 1 to 5 and 2 to 6 seconds, so the clips
            // overlap without starting together.
            track.clips.Add(new TimelineClip { start = i, duration = 4, asset = new ActivationPlayableAsset() });
            asset.tracks.Add(track);
            _director.SetGenericBinding(track, prop);
        }
        var time = new TimescaleTrack { name = "Time" };
        // A scale of 1 exercises the track while leaving game speed as it is.
        time.clips.Add(new TimelineClip { start = 0, duration = 10, asset = new TimescaleClip { _template = { timescale = 1f } } });
        asset.tracks.Add(time);
        var loop = new LoopTrack { name = "Loop" };
        loop.clips.Add(new TimelineClip { start = 8, duration = 1.5, asset = new LoopClip() });
        asset.tracks.Add(loop);
        var markers = new InstantiationTrack { name = "Marks" };
        // One marker a second, from 0 to 9, inside the fixed length of 10.
        for (var i = 0; i < 10; i++) markers.markers.Add(new InstantiationMarker { time = i });
        asset.tracks.Add(markers);
        go.AddComponent<InstantiationReceiver>();
        // Plays only once tracks, bindings and the receiver are in place. The tracks number 4 + 3
        // + 1 + 1 + 1 = 10.
        _director.Play(asset);
        _host.Step(60);
    }

    [Benchmark(Description = "Frame of a director with 10 tracks")]
    public void DirectorFrame() => _host.World.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
