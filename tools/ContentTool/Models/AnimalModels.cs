/*
 * Generates the animals' skinned meshes and their node trees from a table of sizes and colours.
 * Build lays rings of centres and radii along each body part, and SkinBuilder's Tube skins them
 * with a colour callback and a bone-weight callback that depends on the ring. The pivots from
 * AnimalSpec place the geometry, the bind matrices and the nodes alike, so the three stay in step.
 * Bone indices follow the order of the Bones array, and several steps rely on it. Spike, Curve and
 * Antler add pointed extras bound to a single bone.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Models;

namespace Quarry.ContentTool.Models;

/// <summary>Sizes and looks of one animal (metres; shoulder height is about hip + 0.85 torso height).</summary>
internal sealed record AnimalSpec(
    string Key, string Kind, float Hip, Vector3 Torso, float Neck, float NeckThick, float Head,
    float NeckRise, float HeadDip, string Body, string Dark, string Leg)
{
    /// <summary>
    /// At least 0.08, so slim animals keep visible legs: the gazelle's 0.3 * 0.22 = 0.066 is raised
    /// to 0.08, while the bear gets 0.198.
    /// </summary>
    public float LegWidth => MathF.Max(0.08f, Torso.X * 0.22f);

    /// <summary>
    /// Set back from the chest by half the neck's thickness. For the zebra this gives a height of
    /// 0.82 + 0.561 = 1.381 and z = 1 - 0.12 = 0.88.
    /// </summary>
    public Vector3 NeckPivot => new(0, Hip + Torso.Y * 0.85f, Torso.Z / 2 - NeckThick / 2);

    /// <summary>
    /// The head's pivot below the neck's: the neck runs forward and up by <see cref="NeckRise"/> degrees. The shared
    /// quadruped clips turn the neck from there, so the rise stays modest (they were keyed for a level neck).
    /// </summary>
    public Vector3 HeadOffset => new(0, Neck * MathF.Sin(NeckRise * Mathf.Deg2Rad), Neck * MathF.Cos(NeckRise * Mathf.Deg2Rad));

    /// <summary>
    /// Yields front left, front right, back left, back right, the order of the leg entries in
    /// AnimalModels.Bones; Build numbers the leg bones by it. The legs are pulled in so their outer
    /// side is flush with the torso: the gazelle's stand at x = ±0.11 and z = ±0.445.
    /// </summary>
    public IEnumerable<(string Name, Vector3 Pivot)> Legs()
    {
        var lw = LegWidth;
        foreach (var (name, sx, sz) in new[] { ("LegFL", -1f, 1f), ("LegFR", 1f, 1f), ("LegBL", -1f, -1f), ("LegBR", 1f, -1f) })
            yield return (name, new Vector3(sx * (Torso.X / 2 - lw / 2), Hip + 0.02f, sz * (Torso.Z / 2 - lw)));
    }
}

/// <summary>The eight animals as skinned models on the shared quadruped rig (Body, Body/Neck, Body/Neck/Head, Body/Leg**).</summary>
internal static class AnimalModels
{
    /// <summary>
    /// The position in this array is the bone index used in the weights: 0 body, 1 neck, 2 head, 3
    /// to 6 the legs. Reordering it would bind the geometry to the wrong bones.
    /// </summary>
    public static readonly string[] Bones = ["Body", "Neck", "Head", "LegFL", "LegFR", "LegBL", "LegBR"];

    public static readonly AnimalSpec[] All =
    [
        new("gazelle", "Gazelle", 0.55f, new(0.3f, 0.38f, 1.05f), 0.42f, 0.12f, 0.12f, 25, 25, "#B8733CFF", "#F2E6D0FF", "#B8733CFF"),
        new("zebra", "Zebra", 0.82f, new(0.6f, 0.66f, 2.0f), 0.72f, 0.24f, 0.23f, 20, 30, "#EDEDEDFF", "#1E1E1EFF", "#EDEDEDFF"),
        new("deer", "Deer", 0.76f, new(0.45f, 0.55f, 1.6f), 0.6f, 0.17f, 0.17f, 25, 25, "#8B5A2BFF", "#5A3A1CFF", "#7A4E25FF"),
        new("goat", "Goat", 0.55f, new(0.42f, 0.52f, 1.2f), 0.38f, 0.15f, 0.15f, 20, 30, "#DCD6C8FF", "#6B6256FF", "#CFC8B8FF"),
        new("caribou", "Caribou", 0.76f, new(0.55f, 0.62f, 1.75f), 0.6f, 0.22f, 0.2f, 18, 28, "#7A6A58FF", "#EFE9DFFF", "#5E5144FF"),
        new("boar", "Boar", 0.4f, new(0.5f, 0.56f, 1.35f), 0.24f, 0.32f, 0.22f, 0, 18, "#4A3B30FF", "#2A211BFF", "#3A2E25FF"),
        new("wolf", "Wolf", 0.5f, new(0.32f, 0.38f, 1.15f), 0.34f, 0.15f, 0.16f, 10, 12, "#7D7F83FF", "#3F4044FF", "#6E7074FF"),
        new("bear", "Bear", 0.62f, new(0.9f, 0.92f, 2.0f), 0.38f, 0.48f, 0.32f, 5, 15, "#4B3221FF", "#2B1C12FF", "#3F2A1CFF"),
    ];

    /// <summary>
    /// A colour that does not parse shows up as magenta on the model instead of stopping the tool.
    /// </summary>
    private static Color C(string html) => Color.TryParseHtml(html, out var c) ? c : Color.magenta;

    private static BoneWeight Bone(int i) => new(i);

    /// <summary>
    /// Blends from a to b. At or beyond either end a single bone takes the full weight, so no zero
    /// or negative weights are stored, and in between the two add up to 1.
    /// </summary>
    private static BoneWeight Mix(int a, int b, float t) => t <= 0f ? new BoneWeight(a) : t >= 1f ? new BoneWeight(b)
        : new BoneWeight { boneIndex0 = a, weight0 = 1f - t, boneIndex1 = b, weight1 = t };

    public static ModelAsset Build(AnimalSpec a)
    {
        var sb = new SkinBuilder();
        var body = C(a.Body);
        var dark = C(a.Dark);
        var leg = C(a.Leg);
        var hoof = C("#2A2420FF");
        var ear = a.Key == "zebra" ? dark : Color.Lerp(body, hoof, 0.35f);
        var w = a.Torso.X;
        var h = a.Torso.Y;
        var l = a.Torso.Z;
        var zebra = a.Key == "zebra";
        // Only the zebra is striped. The bands follow Z with a period of 2π / 26, about 0.24, and
        // the inner sine bends them with height. The zebra's torso has 36 sections over a length
        // of 2, one every 0.056, so each period is covered by about four rings.
        Color Stripes(Vector3 p, Color baseColor) =>
            zebra && MathF.Sin(p.Z * 26f + MathF.Sin(p.Y * 9f) * 1.2f) > 0.25f ? dark : baseColor;

        // Torso: a rounded loaf, the shoulders a little higher than the rump; the bear has a hump.
        var stations = zebra ? 36 : 14;
        var centres = new List<Vector3>();
        var radii = new List<Vector2>();
        for (var i = 0; i <= stations; i++)
        {
            var t = i / (float)stations;
            // Rounds the ends of the torso. The sine's argument runs from 0.04π to 0.96π, so the
            // factor is about 0.39 at both ends and 1 in the middle, and the rings never shrink to
            // a point.
            var f = MathF.Pow(MathF.Sin(MathF.PI * (0.04f + 0.92f * t)), 0.45f);
            var shoulder = 1f + 0.08f * t;
            // Peaks at t = 0.72, towards the shoulders, as t runs from rump to chest. Half of it
            // raises the centre and half widens the height, so the back rises by roughly the whole
            // hump while the belly stays about where it was.
            var hump = a.Key == "bear" ? 0.12f * h * MathF.Exp(-MathF.Pow((t - 0.72f) / 0.14f, 2)) : 0f;
            centres.Add(new Vector3(0, a.Hip + h / 2 + hump * 0.5f + (t - 0.5f) * h * 0.06f, -l / 2 + l * t));
            radii.Add(new Vector2(w / 2 * f, (h / 2 + hump * 0.5f) * f * shoulder));
        }
        sb.Tube(SkinBuilder.Along(centres, radii, Vector3.UnitY), zebra ? 14 : 10, (p, _) =>
        {
            if (a.Key == "gazelle")
            {
                // Height within the torso, 0 at the hip line and 1 at its nominal top. For the
                // gazelle the belly colour ends at 0.55 + 0.32 * 0.38 = 0.672 and the band at
                // 0.717. Its "dark" entry is in fact the pale one.
                var y = (p.Y - a.Hip) / h;
                if (y < 0.32f) return dark;             // white belly
                if (y < 0.44f) return C("#2A1E16FF");   // dark flank band
            }
            if (a.Key is "caribou" && p.Z > l * 0.3f && p.Y > a.Hip + h * 0.5f) return Color.Lerp(body, dark, 0.5f);
            return Stripes(p, body);
        }, (_, _) => Bone(0));

        // Neck from inside the shoulders to the head, blending body → neck → head.
        var neckBase = a.NeckPivot;
        var headPivot = neckBase + a.HeadOffset;
        // Needs a neck length above zero; normalising a zero offset gives NaN and would spoil the
        // rings.
        var neckDir = Vector3.Normalize(a.HeadOffset);
        var neckRings = new List<Vector3>();
        var neckRadii = new List<Vector2>();
        for (var i = 0; i <= 5; i++)
        {
            var t = i / 5f;
            // The first ring starts behind and below the neck's pivot, inside the torso, so the
            // joint stays covered when the neck turns. The last lies on the head's pivot.
            neckRings.Add(Vector3.Lerp(neckBase - neckDir * a.NeckThick * 0.8f - new Vector3(0, a.NeckThick * 0.3f, 0), headPivot, t));
            var r = a.NeckThick / 2 * (1.45f - 0.55f * t);
            neckRadii.Add(new Vector2(r * 0.9f, r * (a.Key == "bear" ? 1.1f : 1.2f)));
        }
        var caribouMane = a.Key == "caribou";
        // Ring 0 follows the body, ring 1 half body and half neck, rings 2 to 4 the neck, and ring
        // 5 half neck and half head. These tests assume the six rings built above.
        sb.Tube(SkinBuilder.Along(neckRings, neckRadii, Vector3.UnitY), 10,
                (p, _) => caribouMane && p.Y < Vector3.Lerp(neckBase, headPivot, 0.5f).Y ? dark : Stripes(p, body),
                (_, r) => r <= 1 ? Mix(0, 1, r * 0.5f) : r >= 5 ? Mix(1, 2, 0.5f) : Bone(1));
        if (zebra)
        {
            // An upright black-and-white mane along the top of the neck.
            var mane = new List<Vector3>();
            var maneR = new List<Vector2>();
            // Perpendicular to the neck in the animal's plane of symmetry; the next line flips it
            // if it points down, so the mane sits on top.
            var upN = Vector3.Normalize(Vector3.Cross(neckDir, Vector3.UnitX));
            if (upN.Y < 0) upN = -upN;
            for (var i = 0; i <= 4; i++)
            {
                var t = i / 4f;
                mane.Add(Vector3.Lerp(neckBase, headPivot, 0.05f + 0.9f * t) + upN * a.NeckThick * (0.5f - 0.1f * t));
                maneR.Add(new Vector2(0.03f, a.NeckThick * 0.2f));
            }
            sb.Tube(SkinBuilder.Along(mane, maneR, upN), 6, (p, r) => r % 2 == 0 ? dark : body, (_, _) => Bone(1));
        }

        // Head: skull to muzzle, pointing forward and down, the muzzle in the dark colour.
        var hr = a.Head;
        // A dip of 0 points straight ahead along +Z, and larger angles lower the muzzle.
        var headDir = Vector3.Normalize(new Vector3(0, -MathF.Sin(a.HeadDip * Mathf.Deg2Rad), MathF.Cos(a.HeadDip * Mathf.Deg2Rad)));
        var skull = new[] { 0.35f, 0.85f, 1f, 0.92f, 0.72f, 0.6f, 0.52f, 0.3f };
        var headRings = new List<Vector3>();
        var headRadii = new List<Vector2>();
        var headLen = hr * (a.Key is "boar" or "wolf" or "bear" ? 2.5f : 2.6f);
        for (var i = 0; i < skull.Length; i++)
        {
            var t = i / (float)(skull.Length - 1);
            // The skull starts 0.3 head sizes behind the pivot so that it overlaps the neck's end.
            // The small lift fades to nothing at the muzzle.
            headRings.Add(headPivot + headDir * (-hr * 0.3f + headLen * t) + new Vector3(0, hr * 0.15f * (1 - t), 0));
            headRadii.Add(new Vector2(hr * skull[i] * 0.85f, hr * skull[i]));
        }
        // Distance of the fifth ring along the head's direction; points beyond it count as muzzle.
        // It indexes headRings directly, so it must follow a change in the skull profile.
        var muzzleFrom = Vector3.Dot(headRings[4] - headPivot, headDir);
        sb.Tube(SkinBuilder.Along(headRings, headRadii, Vector3.UnitY), 10,
                (p, _) => Vector3.Dot(p - headPivot, headDir) > muzzleFrom && !zebra ? Color.Lerp(body, dark, 0.6f)
                        : zebra && Vector3.Dot(p - headPivot, headDir) > muzzleFrom ? dark : Stripes(p, body),
                (_, _) => Bone(2));

        // Ears, horns, antlers, tusks.
        var earLen = hr * (a.Key == "bear" ? 0.45f : a.Key == "wolf" ? 0.85f : 0.8f);
        // Mirrors the ears and other paired parts: sx is -1 for one side and 1 for the other.
        foreach (var sx in new[] { -1f, 1f })
        {
            var baseP = headPivot + new Vector3(sx * hr * 0.55f, hr * 0.7f, hr * 0.1f);
            var tip = baseP + new Vector3(sx * earLen * 0.45f, earLen, -earLen * 0.25f);
            Spike(sb, baseP, tip, hr * (a.Key == "bear" ? 0.3f : 0.22f), ear, 2);
            // Animals without a branch, such as the zebra, wolf and bear, get ears only.
            switch (a.Key)
            {
                case "caribou":
                case "deer":
                    Antler(sb, headPivot + new Vector3(sx * hr * 0.35f, hr * 0.85f, hr * 0.25f), sx, a.Key == "caribou" ? 0.75f : 0.5f);
                    break;
                case "goat":
                    Curve(sb, headPivot + new Vector3(sx * hr * 0.3f, hr * 0.8f, hr * 0.35f), sx, 0.3f, 0.035f, C("#4A4038FF"), back: 1.3f);
                    break;
                case "gazelle":
                    Curve(sb, headPivot + new Vector3(sx * hr * 0.25f, hr * 0.8f, hr * 0.4f), sx, 0.3f, 0.018f, C("#2B2520FF"), back: 0.5f);
                    break;
                case "boar":
                    Spike(sb, headPivot + headDir * headLen * 0.8f + new Vector3(sx * hr * 0.35f, -hr * 0.25f, 0),
                          headPivot + headDir * headLen * 0.85f + new Vector3(sx * hr * 0.55f, hr * 0.25f, 0), 0.03f, C("#F0EAD6FF"), 2);
                    break;
            }
        }

        // Legs: thigh to hoof, the hoof dark; the top ring shares its weight with the body.
        var li = 3;
        foreach (var (name, pivot) in a.Legs())
        {
            var lw = a.LegWidth;
            var front = pivot.Z > 0;
            var legRings = new List<Vector3>();
            var legRadii = new List<Vector2>();
            // Width factors from thigh to hoof, one per ring. The height formula and the hoof test
            // use the array's length, but the weights below are tied to rings 0 and 1.
            float[] prof = [1.5f, 1.45f, 0.95f, 0.66f, 0.6f, 0.68f, 0.62f];
            var top = pivot.Y + h * 0.5f;
            for (var i = 0; i < prof.Length; i++)
            {
                var t = i / (float)(prof.Length - 1);
                // Bends the hind legs backwards, most at the middle ring, where the shift is 0.35
                // leg widths; the front legs stay straight.
                var knee = front ? 0f : MathF.Sin(MathF.PI * t) * lw * 0.35f;
                // Ring 0 lies up in the torso. The rest are spread evenly from the pivot down to
                // 0.01: with seven rings, ring 1 is at the pivot, ring 6 at 0.01, and the
                // gazelle's ring 2 at 0.57 - 0.56 * 0.2 = 0.458.
                var y = i == 0 ? top : pivot.Y - (pivot.Y - 0.01f) * (t - 1f / (prof.Length - 1)) / (1f - 1f / (prof.Length - 1));
                // The top ring is drawn in to 0.55 of the pivot's X, which hides the leg's upper
                // end inside the torso.
                legRings.Add(i == 0 ? new Vector3(pivot.X * 0.55f, top, pivot.Z * 0.95f) : new Vector3(pivot.X, y, pivot.Z - knee));
                legRadii.Add(new Vector2(lw / 2 * prof[i], lw / 2 * prof[i] * 1.1f));
            }
            // The weight lambda captures this copy and not li, so its bone does not change as the
            // loop goes on.
            var bone = li++;
            // Ring 0 is bound wholly to the body and ring 1 takes 0.4 body and 0.6 leg, so the hip
            // bends softly; from ring 2 on the leg bone has it all. The last two rings are the
            // hoof.
            sb.Tube(SkinBuilder.Along(legRings, legRadii, Vector3.UnitZ), 8,
                    (p, r) => r >= prof.Length - 2 ? hoof : Stripes(p, r <= 1 ? body : leg),
                    (_, r) => r == 0 ? Bone(0) : r == 1 ? Mix(0, bone, 0.6f) : Bone(bone));
        }

        // Tail.
        var rear = new Vector3(0, a.Hip + h * 0.78f, -l / 2 + 0.02f);
        var tailLen = a.Key switch { "bear" => 0.12f, "wolf" => 0.45f, "zebra" => 0.55f, "boar" => 0.3f, _ => 0.2f };
        var droop = a.Key == "wolf" ? 0.7f : 0.9f;
        Spike(sb, rear, rear + new Vector3(0, -tailLen * droop, -tailLen * 0.45f), a.Key == "wolf" ? 0.07f : 0.035f,
              a.Key is "deer" or "gazelle" ? C("#F2EEE6FF") : dark, 0);

        var world = Pivots(a);
        // The bones are only moved, not rotated, at rest, so the inverse of each rest pose is a
        // translation by the negated pivot. The matrices must be in the order of Bones.
        var binds = Bones.Select(b => Matrix4x4.CreateTranslation(-world[b])).ToArray();
        var mesh = sb.Build(a.Key, Bones, binds);
        mesh.materials[0].name = a.Key + "_hide";

        var asset = new ModelAsset { name = a.Key };
        // Parents are given as indices into this list, so the order of the Add calls matters: 0 is
        // the mesh node, 1 Body, 2 Neck, 3 Head, then the legs. Body sits at the origin, so the
        // neck and leg pivots serve directly as local positions, while the head needs its offset
        // from the neck.
        asset.nodes.Add(new ModelNode { name = a.Kind, mesh = 0 });
        asset.nodes.Add(new ModelNode { name = "Body", parent = 0 });
        asset.nodes.Add(new ModelNode { name = "Neck", parent = 1, localPosition = a.NeckPivot });
        asset.nodes.Add(new ModelNode { name = "Head", parent = 2, localPosition = a.HeadOffset });
        foreach (var (name, pivot) in a.Legs()) asset.nodes.Add(new ModelNode { name = name, parent = 1, localPosition = pivot });
        asset.meshes.Add(mesh);
        return asset;
    }

    /// <summary>Where each bone sits at rest, in the model's space.</summary>
    public static Dictionary<string, Vector3> Pivots(AnimalSpec a)
    {
        // The head's entry is the sum of both offsets, matching what its node chain gives. Each
        // name in Bones needs an entry here, or Build's lookup throws.
        var d = new Dictionary<string, Vector3> { ["Body"] = Vector3.Zero, ["Neck"] = a.NeckPivot, ["Head"] = a.NeckPivot + a.HeadOffset };
        foreach (var (name, pivot) in a.Legs()) d[name] = pivot;
        return d;
    }

    private static void Spike(SkinBuilder sb, Vector3 from, Vector3 to, float radius, Color color, int bone)
    {
        var c = new List<Vector3>();
        var r = new List<Vector2>();
        for (var i = 0; i <= 3; i++)
        {
            var t = i / 3f;
            c.Add(Vector3.Lerp(from, to, t));
            // Tapers to 0.15 of the starting radius instead of zero, so the last ring keeps some
            // width.
            var rr = radius * (1f - 0.85f * t);
            r.Add(new Vector2(rr, rr));
        }
        sb.Tube(SkinBuilder.Along(c, r, Vector3.UnitY), 6, (_, _) => color, (_, _) => new BoneWeight(bone));
    }

    /// <summary>A horn sweeping up and back from <paramref name="root"/>.</summary>
    private static void Curve(SkinBuilder sb, Vector3 root, float sx, float length, float radius, Color color, float back)
    {
        var c = new List<Vector3>();
        var r = new List<Vector2>();
        for (var i = 0; i <= 6; i++)
        {
            var t = i / 6f;
            var a = t * back;
            // The rise reaches its full 0.8 of the length at t = 1 / 1.4, about 0.71, and stays
            // there while the horn goes on backwards. The angle a is in radians: a back of 1.3 and
            // a length of 0.3 end 0.24 up and about 0.17 back.
            c.Add(root + new Vector3(sx * length * 0.15f * t, MathF.Sin(MathF.PI * 0.5f * MathF.Min(1f, t * 1.4f)) * length * 0.8f, -MathF.Sin(a) * length * 0.6f));
            var rr = radius * (1f - 0.8f * t);
            r.Add(new Vector2(rr, rr));
        }
        sb.Tube(SkinBuilder.Along(c, r, Vector3.UnitZ), 6, (_, _) => color, (_, _) => new BoneWeight(2));
    }

    /// <summary>A beam curving up, out and back with three tines.</summary>
    private static void Antler(SkinBuilder sb, Vector3 root, float sx, float size)
    {
        var bone = C("#E2D5B8FF");
        var beam = new List<Vector3>();
        var rad = new List<Vector2>();
        for (var i = 0; i <= 6; i++)
        {
            var t = i / 6f;
            // The beam leans slightly forward at first and turns back after t = 0.43, where the
            // two Z terms cancel. For a size of 0.5 it ends 0.225 out, 0.45 up and 0.1 back.
            beam.Add(root + new Vector3(sx * size * (0.35f * t + 0.1f * t * t), size * (0.9f * t), -size * 0.35f * t * t + size * 0.15f * t));
            // The base radius is 0.028 at a size of 0.5 and grows with it, to 0.042 at 0.75; the
            // tip keeps 0.4 of it.
            var rr = 0.028f * size / 0.5f * (1f - 0.6f * t);
            rad.Add(new Vector2(rr, rr));
        }
        sb.Tube(SkinBuilder.Along(beam, rad, Vector3.UnitZ), 6, (_, _) => bone, (_, _) => new BoneWeight(2));
        // Ring indices on the beam that carry a tine; they must stay within the seven rings above.
        // Each tine starts at 0.8 of the beam's radius there, so it does not stand out wider than
        // the beam.
        foreach (var at in new[] { 2, 4, 5 })
        {
            var from = beam[at];
            var tip = from + new Vector3(sx * size * 0.04f, size * 0.26f, size * 0.13f);
            Spike(sb, from, tip, rad[at].X * 0.8f, bone, 2);
        }
    }
}
