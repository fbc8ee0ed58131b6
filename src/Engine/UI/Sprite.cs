using System.Numerics;
using System.Text.Json;

namespace Quarry.Engine.UI;

/// <summary>
/// A region of a texture drawn by an <see cref="Image"/>: the region in texture pixels, the pivot, and the
/// 9-slice border (left, bottom, right, top, in texture pixels) that sliced images keep unstretched.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.name = name;
    }

    public Texture2D texture { get; }

    /// <summary>Region of the texture, pixels, origin bottom-left.</summary>
    public Rect rect { get; }

    /// <summary>Normalised pivot within <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top border widths in texture pixels.</summary>
    public Vector4 border { get; }

    public string name { get; set; }

    /// <summary>The region as texture coordinates (0..1, origin bottom-left).</summary>
    public Rect uv
    {
        get
        {
            var w = texture.width > 0 ? texture.width : 1;
            var h = texture.height > 0 ? texture.height : 1;
            return new Rect(rect.x / w, rect.y / h, rect.width / w, rect.height / h);
        }
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height || rect.width < 0 || rect.height < 0)
            throw new ArgumentException("Sprite rectangle " + rect + " lies outside texture " + texture + ".", nameof(rect));
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentException("Sprite border " + border + " does not fit rectangle " + rect + ".", nameof(border));
        return new Sprite(texture, rect, pivot, pixelsPerUnit > 0 ? pixelsPerUnit : 100f, border, name ?? texture.name);
    }

    /// <summary>
    /// A sprite over a whole PNG file. An optional "&lt;file&gt;.png.json" beside it sets the 9-slice
    /// <c>"border": [left, bottom, right, top]</c>, <c>"pivot": [x, y]</c> and <c>"pixelsPerUnit"</c>.
    /// </summary>
    public static Sprite LoadPng(string fullPath)
    {
        var texture = Texture2D.LoadPng(fullPath);
        var pivot = new Vector2(0.5f, 0.5f);
        var border = Vector4.Zero;
        var ppu = 100f;
        var meta = fullPath + ".json";
        if (File.Exists(meta)) ReadMeta(meta, ref pivot, ref border, ref ppu);
        return Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, ppu, border);
    }

    private static void ReadMeta(string path, ref Vector2 pivot, ref Vector4 border, ref float ppu)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "border":
                        border = new Vector4(p.Value[0].GetSingle(), p.Value[1].GetSingle(), p.Value[2].GetSingle(), p.Value[3].GetSingle());
                        break;
                    case "pivot":
                        pivot = new Vector2(p.Value[0].GetSingle(), p.Value[1].GetSingle());
                        break;
                    case "pixelsPerUnit":
                        ppu = p.Value.GetSingle();
                        break;
                    default:
                        throw new InvalidDataException("unknown field \"" + p.Name + "\"");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new InvalidDataException(path + ": " + e.Message, e);
        }
    }

    public override string ToString() => name;
}
