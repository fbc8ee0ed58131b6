using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Engine.UI;
using Raylib_cs;
using Image = Quarry.Engine.UI.Image;
using Texture2D = Raylib_cs.Texture2D;
using EngineColor = Quarry.Engine.Color;
using Rect = Quarry.Engine.Rect;
using RColor = Raylib_cs.Color;

namespace Quarry.Desktop.Overlay;

/// <summary>
/// Draws the frame's <see cref="UIDrawList"/> over the world: plain, sliced and filled images, colour
/// rectangles, rich text in the SDF font and nested scissor clips. The list's rectangles have a
/// bottom-left origin; raylib's is top-left, so rectangles are flipped here and nowhere else.
/// </summary>
internal sealed partial class CanvasRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly ITextMeasurer _measurer;
    private readonly TextureCache _textures = new();
    private readonly Stack<Rect> _clips = new();
    private readonly Shader _grey;
    private readonly int _greyAmount;
    private int _screenHeight;

    /// <summary>The greyed "empty" look for textured images: towards the texel's own grey, a little darker.</summary>
    private const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float grey = dot(c.rgb, vec3(0.3, 0.59, 0.11)) * 0.8;
            finalColor = vec4(mix(c.rgb, vec3(grey), amount), c.a);
        }
        """;

    public CanvasRenderer(FontLibrary fonts, ITextMeasurer measurer)
    {
        _fonts = fonts;
        _measurer = measurer;
        _grey = Raylib.LoadShaderFromMemory(null, GreyFragment);
        _greyAmount = Raylib.GetShaderLocation(_grey, "amount");
    }

    public void Draw(UIDrawList list, int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        _clips.Clear();
        var commands = list.Commands;
        var runs = list.Runs;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case UIDrawKind.Image: DrawImage(in c); break;
                case UIDrawKind.Text: DrawText(in c, runs, list.Lines); break;
                case UIDrawKind.ClipPush: PushClip(c.rect); break;
                case UIDrawKind.ClipPop: PopClip(); break;
            }
        }
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    /// <summary>A bottom-left rectangle as raylib's top-left one.</summary>
    public static Rectangle ToTopLeft(Rect r, int screenHeight) => new(r.x, screenHeight - r.y - r.height, r.width, r.height);

    /// <summary>The greyed "empty" look: towards the colour's own grey, a little darker.</summary>
    private static EngineColor Effect(EngineColor c, float factor)
    {
        if (factor <= 0f) return c;
        var grey = (c.r * 0.3f + c.g * 0.59f + c.b * 0.11f) * 0.8f;
        return EngineColor.Lerp(c, new EngineColor(grey, grey, grey, c.a), Math.Clamp(factor, 0f, 1f)).WithAlpha(c.a);
    }

    private void DrawImage(in UIDrawCommand c)
    {
        if (c.color.a <= 0f || c.rect.width <= 0f || c.rect.height <= 0f) return;
        var dest = ToTopLeft(c.rect, _screenHeight);
        var turned = c.rotation != 0f && c.size.X > 0f && c.size.Y > 0f;
        if (c.texture is null || !_textures.TryGet(c.texture, out var tex))
        {
            var tint = WorldRenderer.ToRaylib(Effect(c.color, c.effectFactor));
            if (c.imageType == Image.Type.Filled) DrawFilled(in c, default, dest, tint, textured: false);
            else if (turned) Raylib.DrawRectanglePro(Turned(in c, out var origin), origin, -c.rotation, tint);
            else Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        var color = WorldRenderer.ToRaylib(c.color);
        var greyed = c.effectFactor > 0f && Raylib.IsShaderValid(_grey);
        if (greyed)
        {
            Raylib.BeginShaderMode(_grey);
            Raylib.SetShaderValue(_grey, _greyAmount, Math.Clamp(c.effectFactor, 0f, 1f), ShaderUniformDataType.Float);
        }
        switch (c.imageType)
        {
            case Image.Type.Filled:
                DrawFilled(in c, tex, dest, color, textured: true);
                break;
            case Image.Type.Sliced when c.border != Vector4.Zero && c.sprite is not null:
                DrawSliced(in c, tex, dest, color);
                break;
            case Image.Type.Tiled when c.tileSize.X >= 1f && c.tileSize.Y >= 1f:
                DrawTiled(in c, tex, dest, color);
                break;
            default:
                // A turned graphic turns about its pivot at its own size (the rectangle is its bounds on screen).
                if (turned) Raylib.DrawTexturePro(tex, Source(c.uv, tex), Turned(in c, out var origin), origin, -c.rotation, color);
                else Raylib.DrawTexturePro(tex, Source(c.uv, tex), dest, Vector2.Zero, 0f, color);
                break;
        }
        if (greyed) Raylib.EndShaderMode();
    }

    /// <summary>Raylib's destination and origin for a turned graphic: placed at its pivot, unrotated size, origin at the pivot.</summary>
    private Rectangle Turned(in UIDrawCommand c, out Vector2 origin)
    {
        origin = new Vector2(c.size.X * c.pivotFraction.X, c.size.Y * (1f - c.pivotFraction.Y));
        return new Rectangle(c.pivot.X, _screenHeight - c.pivot.Y, c.size.X, c.size.Y);
    }

    /// <summary>Texture pixels (top-left origin) of a bottom-left 0..1 region.</summary>
    private static Rectangle Source(Rect uv, Texture2D tex) =>
        new(uv.x * tex.Width, (1f - uv.y - uv.height) * tex.Height, uv.width * tex.Width, uv.height * tex.Height);

    /// <summary>Nine pieces: corners keep their size, edges stretch one way, the middle both.</summary>
    /// <summary>The sprite repeated at its native size from the rectangle's bottom-left corner; the last row and column are cut.</summary>
    private static void DrawTiled(in UIDrawCommand c, Texture2D tex, Rectangle dest, RColor tint)
    {
        var src = Source(c.uv, tex);
        var tile = c.tileSize;
        // At most 64 × 64 tiles: a tiny tile on a huge rectangle must not stall the frame.
        if (dest.Width / tile.X > 64f) tile.X = dest.Width / 64f;
        if (dest.Height / tile.Y > 64f) tile.Y = dest.Height / 64f;
        var bottom = dest.Y + dest.Height;
        for (var y = 0f; y < dest.Height; y += tile.Y)
        {
            var h = MathF.Min(tile.Y, dest.Height - y);
            for (var x = 0f; x < dest.Width; x += tile.X)
            {
                var w = MathF.Min(tile.X, dest.Width - x);
                // Source rows run top-down; a cut tile keeps the bottom part of the picture, next to the row below it.
                var part = new Rectangle(src.X, src.Y + src.Height * (1f - h / tile.Y), src.Width * (w / tile.X), src.Height * (h / tile.Y));
                Raylib.DrawTexturePro(tex, part, new Rectangle(dest.X + x, bottom - y - h, w, h), Vector2.Zero, 0f, tint);
            }
        }
    }

    private static void DrawSliced(in UIDrawCommand c, Texture2D tex, Rectangle dest, RColor tint)
    {
        var src = Source(c.uv, tex);
        var sb = c.sprite!.border; // texture pixels: left, bottom, right, top
        var db = c.border;         // screen pixels
        // Shrink the screen borders proportionally when the rectangle is smaller than both borders.
        var fx = db.X + db.Z > dest.Width && db.X + db.Z > 0 ? dest.Width / (db.X + db.Z) : 1f;
        var fy = db.Y + db.W > dest.Height && db.Y + db.W > 0 ? dest.Height / (db.Y + db.W) : 1f;
        Span<float> sx = [src.X, src.X + sb.X, src.X + src.Width - sb.Z, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + sb.W, src.Y + src.Height - sb.Y, src.Y + src.Height];
        Span<float> dx = [dest.X, dest.X + db.X * fx, dest.X + dest.Width - db.Z * fx, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + db.W * fy, dest.Y + dest.Height - db.Y * fy, dest.Y + dest.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (d.Width > 0 && d.Height > 0 && s.Width > 0 && s.Height > 0)
                    Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0f, tint);
            }
        }
    }

    private void PushClip(Rect rect)
    {
        _clips.Push(rect);
        ApplyClip(rect);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void ApplyClip(Rect rect)
    {
        var r = ToTopLeft(rect, _screenHeight);
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x0), Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y0));
    }

    public void Dispose()
    {
        _textures.Dispose();
        Raylib.UnloadShader(_grey);
    }
}
