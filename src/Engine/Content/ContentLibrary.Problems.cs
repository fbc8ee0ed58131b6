using System.Numerics;
using Quarry.Engine.Models;
using Quarry.Engine.UI;

namespace Quarry.Engine.Content;

/// <summary>
/// Broken content, as the player meets it. A missing or broken asset (a sound, an image, a model) that a template or
/// scene refers to is replaced by a stand-in (a silent clip, a blank image) and logged, so one bad file
/// does not take down everything that uses it; a broken template or scene is still refused with its content
/// error. Either way the file is listed in <see cref="Problems"/> once, for the host to tell the player.
/// </summary>
public sealed partial class ContentLibrary
{
    private readonly List<string> _problems = new();
    private bool _layerFileBroken;

    /// <summary>The damaged or missing content files met so far (relative to the content root), each once.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Raised with the short text for the player when a file joins <see cref="Problems"/>.</summary>
    public event Action<string>? ProblemReported;

    /// <summary>The short text the player sees for a damaged or missing file.</summary>
    public static string PlayerMessage(string file) => "A game file is damaged or missing: " + file;

    /// <summary>Lists the file of the innermost content error of <paramref name="error"/>.</summary>
    internal void ReportProblem(ContentException error)
    {
        var innermost = error;
        for (var e = error.InnerException; e is not null; e = e.InnerException)
            if (e is ContentException c) innermost = c;
        ReportProblem(innermost.File);
    }

    private void ReportProblem(string file)
    {
        if (_problems.Contains(file)) return;
        _problems.Add(file);
        try
        {
            ProblemReported?.Invoke(PlayerMessage(file));
        }
        catch (Exception e)
        {
            (_world?.Log ?? Log.Shared).Exception(e, "ProblemReported");
        }
    }

    /// <summary>A stand-in for an asset of <paramref name="type"/>; null for types that have none (templates, data).</summary>
    internal static object? StandIn(Type type, string key)
    {
        var name = Path.GetFileName(key);
        if (type == typeof(AudioClip)) return AudioClip.Create(name, 1, 1, 44100);
        if (type == typeof(Texture2D)) return new Texture2D(8, 8, null, name);
        if (type == typeof(Sprite)) return Sprite.Create(new Texture2D(8, 8, null, name), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), name: name);
        if (type == typeof(SkinnedMesh)) return StandInBox(name);
        if (type == typeof(ModelAsset))
            return new ModelAsset { name = name, nodes = [new ModelNode { name = name, mesh = 0 }], meshes = [StandInBox(name)] };
        return null;
    }

    /// <summary>A magenta half-metre box standing on the origin: plainly a model that is missing.</summary>
    private static SkinnedMesh StandInBox(string name)
    {
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        var mesh = new SkinnedMesh { name = name, vertices = new Vector3[24], normals = new Vector3[24], triangles = new int[36] };
        var lift = new Vector3(0f, 0.25f, 0f);
        for (var f = 0; f < faces.Length; f++)
        {
            var (n, u, v) = faces[f];
            // Corners counter-clockwise seen from outside, so (b-a)x(c-a) points along the normal.
            Vector3[] corners = [n - u - v, n + u - v, n + u + v, n - u + v];
            for (var c = 0; c < 4; c++)
            {
                mesh.vertices[f * 4 + c] = corners[c] * 0.25f + lift;
                mesh.normals[f * 4 + c] = n;
            }
            int[] quad = [0, 1, 2, 0, 2, 3];
            for (var t = 0; t < 6; t++) mesh.triangles[f * 6 + t] = f * 4 + quad[t];
        }
        mesh.materials.Add(new ModelMaterial { name = "missing", color = new Color(1f, 0f, 1f) });
        mesh.RecalculateBounds();
        return mesh;
    }

    private static string StandInText(Type type) =>
        type == typeof(AudioClip) ? "a silent stand-in plays instead"
        : type == typeof(ModelAsset) || type == typeof(SkinnedMesh) ? "a magenta box stands in"
        : "a blank stand-in is drawn instead";

    /// <summary>An asset file that fails to import: its stand-in (logged, listed), or the content error when there is none.</summary>
    private object ImportFailed(string file, string key, Type type, Exception e)
    {
        var error = new ContentException(Relative(file), "$", $"couldn't be imported as {type.Name}: {e.Message}", e);
        var standIn = StandIn(type, key) ?? throw error;
        // The importer's message usually ends a sentence of its own; the stand-in clause follows it, not a second full stop.
        (_world?.Log ?? Log.Shared).Error(error.Message.TrimEnd('.') + "; " + StandInText(type) + ".");
        ReportProblem(error.File);
        return ObjectCloner.MarkShared(standIn)!;
    }

    /// <summary>A reference to an asset that isn't there: a stand-in (logged, listed), or null when the type has none.</summary>
    internal object? MissingReference(ContentContext context, string path, Type type)
    {
        if (StandIn(type, path) is not { } standIn) return null;
        var key = Normalize(path) ?? path;
        if (_cache.TryGetValue((key, type), out var cached)) return cached;
        (_world?.Log ?? Log.Shared).Error(context.Error($"no {type.Name} resource '@{path}' (looked in Resources/{path}.*)").Message + "; " + StandInText(type) + ".");
        ReportProblem("Resources/" + key);
        standIn = ObjectCloner.MarkShared(standIn)!;
        _cache[(key, type)] = standIn;
        return standIn;
    }

    /// <summary>
    /// A layer name the content uses while <c>Settings/layers.json</c> is broken: it gets a free layer number
    /// for this run, the same for every use, so scenes still load and what meets by layer still meets.
    /// </summary>
    internal int? StandInLayer(string name)
    {
        if (!_layerFileBroken || name.Length == 0) return null;
        for (var i = 31; i > 5; i--)
        {
            if (LayerMask.LayerToName(i).Length > 0) continue;
            var names = new string[i + 1];
            names[i] = name;
            LayerMask.SetLayerNames(names);
            (_world?.Log ?? Log.Shared).Warning($"Layer '{name}' is not named in the broken layers file; it is layer {i} for this run.");
            return i;
        }
        return null;
    }
}
