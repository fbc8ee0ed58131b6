/*
 * Writes a skinned .glb, an animator override file and an updated template for the chosen animals.
 * Run loads the shared quadruped controller once, and for each spec builds the model, adds the
 * clips, saves, writes the overrides and, if a template already exists, has Dress edit it. Clips
 * and Overrides walk the same ClipNames table, which keeps the names inside the model equal to
 * those the override file refers to. The content root must be set before the controller is loaded,
 * and the clips added before the model is saved.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;
using Quarry.Engine.Models;

namespace Quarry.ContentTool.Models;

/// <summary>
/// <c>quarry-content animals [key…]</c>: writes each animal as a skinned model (Resources/Models/KEY.glb) with its
/// clips, and dresses its template (Resources/Animals/KEY.json) in it: the shapes go, a SkinnedMeshRenderer
/// and the animal's sounds come, its animator plays the model's clips (Resources/Animators/KEY.json), and the neck and head bones and their colliders move to where the model has them.
/// </summary>
public sealed class AnimalsCommand : IContentCommand
{
    public string Name => "animals";

    public string Summary => "animal models (.glb with clips) and their templates";

    /// <summary>File clip names for the quadruped controller's clips; "hit" is made here.</summary>
    private static readonly (string State, string Clip)[] ClipNames =
        [("Aware", "idle"), ("Graze", "graze"), ("Walk", "walk"), ("Run", "run"), ("Attack", "charge"), ("Dead", "death")];

    public int Run(string[] args, ToolContext context)
    {
        // No arguments means the whole list. A key that matches nothing is dropped, and exit code
        // 2 comes only when no key matched.
        var specs = args.Length == 0 ? AnimalModels.All : AnimalModels.All.Where(a => args.Contains(a.Key)).ToArray();
        if (specs.Length == 0)
        {
            context.Output.WriteLine("animals: no animal named " + string.Join(", ", args) + " (known: " + string.Join(", ", AnimalModels.All.Select(a => a.Key)) + ")");
            return 2;
        }
        using var host = new HeadlessHost();
        host.World.Service<ContentLibrary>().Root = context.ContentRoot;
        var controller = Resources.Load<AnimatorController>("Animators/quadruped")
                         ?? throw new InvalidOperationException("no Animators/quadruped controller");
        foreach (var a in specs)
        {
            var model = AnimalModels.Build(a);
            model.clips.AddRange(Clips(controller));
            var glb = context.Resource($"Models/{a.Key}.glb");
            GltfWriter.Save(model, glb);
            context.Wrote(glb);
            var animator = context.Resource($"Animators/{a.Key}.json");
            CompactJson.WriteFile(animator, Overrides(a, controller), $"// {a.Kind}: the quadruped state machine playing the clips of Models/{a.Key}.glb.");
            context.Wrote(animator);
            var template = context.Resource($"Animals/{a.Key}.json");
            if (File.Exists(template))
            {
                Dress(template, a, model);
                context.Wrote(template);
            }
        }
        return 0;
    }

    /// <summary>The shared controller with each state's clip replaced by the model's clip of the same motion.</summary>
    internal static JsonObject Overrides(AnimalSpec a, AnimatorController controller)
    {
        var list = new JsonArray();
        foreach (var (state, clipName) in ClipNames)
        {
            var original = controller.states.Find(s => s.name == state)?.clip?.name;
            if (original is null) continue;
            list.Add(new JsonObject { ["original"] = original, ["clip"] = $"@Models/{a.Key}#{clipName}" });
        }
        return new JsonObject
        {
            ["$type"] = "AnimatorOverrideController",
            ["name"] = a.Key,
            ["runtimeAnimatorController"] = "@Animators/quadruped",
            ["overrides"] = list,
        };
    }

    internal static IEnumerable<AnimationClip> Clips(AnimatorController controller)
    {
        foreach (var (state, clipName) in ClipNames)
        {
            var source = controller.states.Find(s => s.name == state)?.clip;
            if (source is null) continue;
            // A new clip with its own key arrays is made, so renaming it for the model leaves the
            // controller's clip as it was.
            var copy = new AnimationClip { name = clipName, length = source.EffectiveLength };
            foreach (var c in source.curves) copy.SetCurve(c.path, c.property, new AnimationCurve(c.curve.keys.ToArray()));
            yield return copy;
        }
        // No ClipNames row exists for this clip, so Overrides writes no entry for it. Its curves
        // start and end at 0 to bring the bones back, and peak in turn (body 0.08, neck 0.1, head
        // 0.12) so the jolt travels forward.
        var hit = new AnimationClip { name = "hit", length = 0.4f };
        hit.SetCurve("Body", "localEulerAngles.x", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.08f, -7), new Keyframe(0.4f, 0)));
        hit.SetCurve("Body/Neck", "localEulerAngles.x", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.1f, -14), new Keyframe(0.4f, 0)));
        hit.SetCurve("Body/Neck/Head", "localEulerAngles.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.12f, 10), new Keyframe(0.4f, 0)));
        yield return hit;
    }

    private static JsonArray V(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    /// <summary>
    /// Adding 0f turns negative zero into plain zero: -0.0002 rounds to -0, which would otherwise
    /// reach the JSON as "-0".
    /// </summary>
    private static float R(float f) => MathF.Round(f, 3) + 0f;

    /// <summary>Rewrites the template around the model, keeping every gameplay value it holds.</summary>
    internal static void Dress(string path, AnimalSpec a, ModelAsset model)
    {
        var (root, header) = CompactJson.ReadFile(path);
        var comps = root["components"]!.AsArray();
        // Old renderers go before the new one is added, so a repeated run still leaves one;
        // walking backwards keeps the remaining indices valid.
        for (var i = comps.Count - 1; i >= 0; i--)
            if ((string?)comps[i]!["$type"] == "SkinnedMeshRenderer") comps.RemoveAt(i);
        foreach (var c in comps)
            if ((string?)c!["$type"] == "Animator") c["runtimeAnimatorController"] = "@Animators/" + a.Key;
        comps.Add(new JsonObject { ["$type"] = "SkinnedMeshRenderer", ["sharedMesh"] = "@Models/" + a.Key, ["rootBone"] = "#Body" });
        for (var i = comps.Count - 1; i >= 0; i--)
            if ((string?)comps[i]!["$type"] == "AnimalSounds") comps.RemoveAt(i);
        // The stride follows hip height down to a floor: a Hip of 1 gives 2.2, while 0.3 gives
        // 0.66 and is raised to 0.8.
        comps.Add(new JsonObject
        {
            ["$type"] = "AnimalSounds",
            ["call"] = "@Sounds/Hunt/call_" + a.Key,
            ["step"] = a.Key is "wolf" or "bear" ? "@Sounds/Hunt/step_paw" : "@Sounds/Hunt/step_hoof",
            ["impact"] = "@Sounds/Hunt/impact_body",
            ["fall"] = "@Sounds/Hunt/impact_ground",
            ["strideLength"] = R(MathF.Max(0.8f, a.Hip * 2.2f)),
        });

        // Body, Neck and Head must be nested in this order; a missing one throws before the file
        // is written, leaving the template unchanged.
        var body = Child(root, "Body")!;
        StripShapes(body);
        var neck = Child(body, "Neck")!;
        // The transform is replaced whole, so any rotation or scale stored on the bone is dropped.
        neck["transform"] = new JsonObject { ["position"] = V(a.NeckPivot) };
        var off = a.HeadOffset;
        // Centred halfway to the head: an offset of (0, 0.4, 0.3) with NeckThick 0.2 gives centre
        // (0, 0.2, 0.15) and size (0.24, 0.6, 0.38).
        SetCollider(neck, new JsonObject { ["$type"] = "BoxCollider", ["center"] = V(off * 0.5f), ["size"] = V(new Vector3(a.NeckThick * 1.2f, MathF.Abs(off.Y) + a.NeckThick, MathF.Abs(off.Z) + a.NeckThick * 0.4f)) });
        var head = Child(neck, "Head")!;
        head["transform"] = new JsonObject { ["position"] = V(off) };
        var dip = a.HeadDip * Mathf.Deg2Rad;
        // Goes 0.75 of the head size along +Z tilted down by the dip, then 0.08 of it up. Head 0.2
        // with a 30 degree dip gives (0, -0.059, 0.13), used for both the collider and the aim
        // point.
        var skull = new Vector3(0, -MathF.Sin(dip), MathF.Cos(dip)) * (a.Head * 0.75f) + new Vector3(0, a.Head * 0.08f, 0);
        SetCollider(head, new JsonObject { ["$type"] = "SphereCollider", ["center"] = V(skull), ["radius"] = R(a.Head * 1.1f) });
        var aim = Child(head, "AimPoint");
        if (aim is not null) aim["transform"] = new JsonObject { ["position"] = V(skull) };

        CompactJson.WriteFile(path, root, header);
    }

    private static JsonObject? Child(JsonNode parent, string name) =>
        parent["children"]?.AsArray().Select(c => c!.AsObject()).FirstOrDefault(c => (string?)c["name"] == name);

    /// <summary>Takes out the shape children of the rig (the hidden key keeps its own).</summary>
    private static void StripShapes(JsonObject node)
    {
        if ((string?)node["name"] == "Key") return;
        if (node["children"] is not JsonArray kids) return;
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            var k = kids[i]!.AsObject();
            if ((string?)k["name"] == "Shape") kids.RemoveAt(i);
            else StripShapes(k);
        }
    }

    private static void SetCollider(JsonObject node, JsonObject collider)
    {
        // Replaces the first collider found, or inserts at the front if there is none. Callers
        // pass a fresh object, because a JsonNode can have only one parent.
        var comps = node["components"]!.AsArray();
        for (var i = 0; i < comps.Count; i++)
        {
            var t = (string?)comps[i]!["$type"];
            if (t is "BoxCollider" or "SphereCollider" or "CapsuleCollider")
            {
                comps[i] = collider;
                return;
            }
        }
        comps.Insert(0, collider);
    }
}
