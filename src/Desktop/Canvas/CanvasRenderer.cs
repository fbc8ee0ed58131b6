/*
 * Replays a CanvasDrawList in order, so later commands cover earlier ones. Draw stores the screen
 * height that the flip to top-left coordinates needs, then sends each command to its own method.
 * Clip commands work on _clips, whose top entry is the region now in force, and affect whatever is
 * drawn until the matching pop. The texture cache belongs to this class and is disposed with it,
 * while the font library is passed in and left alone.
 */
using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Engine;
using Raylib_cs;
using Rect = Quarry.Engine.Rect;

namespace Quarry.Desktop.Canvas;

/// <summary>
/// Draws a frame's canvas commands over the world: rounded fills, sprites (plain, 9-slice, filled
/// horizontally, vertically or radially), SDF text and nested scissor clips. Input rectangles have a
/// bottom-left origin; raylib's is top-left, so every rectangle is flipped here and nowhere else.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures = new();
    private readonly Stack<Rect> _clips = new();
    private int _screenHeight;

    public CanvasRenderer(FontLibrary fonts) => _fonts = fonts;

    public void Draw(CanvasDrawList list, int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        _clips.Clear();
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.kind)
            {
                case CanvasCommandKind.Fill: DrawFill(c); break;
                case CanvasCommandKind.Image: DrawImage(c); break;
                case CanvasCommandKind.Text: DrawText(c); break;
                case CanvasCommandKind.PushClip: PushClip(c.rect); break;
                case CanvasCommandKind.PopClip: PopClip(); break;
            }
        }
        // A list with more pushes than pops would otherwise leave the scissor on for whatever is
        // drawn next.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    /// <summary>A bottom-left rectangle as raylib's top-left one.</summary>
    public static Rectangle ToTopLeft(Rect r, int screenHeight) => new(r.x, screenHeight - r.y - r.height, r.width, r.height);

    private void DrawFill(in CanvasCommand c)
    {
        var r = ToTopLeft(c.rect, _screenHeight);
        var color = WorldRenderer.ToRaylib(c.color);
        if (c.cornerRadius > 0f)
        {
            // raylib wants roundness as a share of the short side, not pixels: radius 10 on a 100
            // by 40 box gives 20 / 40 = 0.5. The floor of 1 avoids dividing by zero on an empty
            // box, and the cap of 1 stops at fully round ends.
            var shortSide = Math.Max(1f, Math.Min(r.Width, r.Height));
            Raylib.DrawRectangleRounded(r, Math.Min(1f, 2f * c.cornerRadius / shortSide), 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(r, color);
        }
    }

    private void DrawImage(in CanvasCommand c)
    {
        if (c.texture is null || !_textures.TryGet(c.texture, out var tex))
        {
            // An image without a usable texture still shows, as a plain box in its tint.
            DrawFill(c);
            return;
        }
        var dest = ToTopLeft(c.rect, _screenHeight);
        var tint = WorldRenderer.ToRaylib(c.color);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var amount = Math.Clamp(c.fillAmount, 0f, 1f);
        switch (c.fill)
        {
            case ImageFill.Horizontal:
                // Source and target shrink together, so the picture is cut off rather than
                // squeezed.
                src.Width *= amount;
                dest.Width *= amount;
                break;
            case ImageFill.Vertical:
                // Fills upwards from the bottom edge.
                src.Y = tex.Height * (1f - amount);
                src.Height *= amount;
                // The top edge must move before the height is scaled, as it needs the full height.
                // With amount 0.25, a target at y 200 and 40 high becomes y 230 and 10 high,
                // showing the lowest quarter of the texture.
                dest.Y += dest.Height * (1f - amount);
                dest.Height *= amount;
                break;
            case ImageFill.Radial360:
                // Radial fills return here, so any 9-slice border is ignored for them.
                DrawRadial(tex, dest, amount, tint);
                return;
        }
        if (c.border != Vector4.Zero)
        {
            var info = new NPatchInfo
            {
                Source = src, Left = (int)c.border.X, Bottom = (int)c.border.Y, Right = (int)c.border.Z, Top = (int)c.border.W,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, info, dest, Vector2.Zero, 0f, tint);
            return;
        }
        if (dest.Width > 0 && dest.Height > 0) Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>A clockwise fill from the top, as a textured triangle fan.</summary>
    private static void DrawRadial(Texture2D tex, Rectangle dest, float amount, Raylib_cs.Color tint)
    {
        if (amount <= 0f) return;
        const int Segments = 48;
        // Rounds up so a partial last slice is still drawn: 0.3 gives 14.4, so 15 steps, and the
        // last is cut back from 15/48 to exactly 0.3 in the loop.
        var steps = Math.Max(1, (int)MathF.Ceiling(Segments * amount));
        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = RadialPoint(0f);
        for (var i = 1; i <= steps; i++)
        {
            var next = RadialPoint(Math.Min(amount, i / (float)Segments));
            // Centre, next, previous runs counter-clockwise on screen, the winding raylib keeps;
            // the reverse order would be culled.
            Vertex(0.5f, 0.5f);
            Vertex(next.X, next.Y);
            Vertex(prev.X, prev.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(dest.X + u * dest.Width, dest.Y + v * dest.Height);
        }

        static Vector2 RadialPoint(float t)
        {
            // Point on the rectangle's edge (in 0..1 texture space) at fraction t clockwise from 12 o'clock.
            var angle = t * MathF.Tau;
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            // Stretches the unit direction until its longer axis reaches 0.5, which puts it on the
            // square's edge. At t = 0.125 both axes are about 0.707, so the result is the top
            // right corner (1, 0). Corners fall on steps 6, 18, 30 and 42 of 48; a segment count
            // not divisible by 8 would cut them off.
            var scale = 0.5f / Math.Max(Math.Abs(d.X), Math.Abs(d.Y));
            return new Vector2(0.5f, 0.5f) + d * scale;
        }
        _ = centre;
    }

    private void DrawText(in CanvasCommand c)
    {
        if (string.IsNullOrEmpty(c.text) || c.fontSize <= 0f) return;
        var font = _fonts.Font;
        var spacing = _fonts.Spacing(c.fontSize);
        // Measured with the same font, size and spacing as the draw call below, or centred and
        // right-aligned text would sit off its place.
        var size = Raylib.MeasureTextEx(font, c.text, c.fontSize, spacing);
        var r = ToTopLeft(c.rect, _screenHeight);
        var x = c.anchor switch
        {
            TextAnchor.Center => r.X + (r.Width - size.X) / 2f,
            TextAnchor.Right => r.X + r.Width - size.X,
            _ => r.X,
        };
        var y = r.Y + (r.Height - size.Y) / 2f;
        if (_fonts.IsSdf) Raylib.BeginShaderMode(_fonts.SdfShader);
        // Whole-pixel positions keep glyph edges from blurring between pixels.
        Raylib.DrawTextEx(font, c.text, new Vector2(MathF.Round(x), MathF.Round(y)), c.fontSize, spacing, WorldRenderer.ToRaylib(c.color));
        if (_fonts.IsSdf) Raylib.EndShaderMode();
    }

    private void PushClip(Rect rect)
    {
        // raylib holds a single scissor rectangle, so nesting is done here. Each stored entry is
        // already cut to its parents, which makes the top one enough to intersect with.
        if (_clips.Count > 0) rect = Intersect(_clips.Peek(), rect);
        _clips.Push(rect);
        ApplyClip(rect);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        // Setting a scissor replaces the last one, so the parent's region has to be applied again.
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void ApplyClip(Rect rect)
    {
        var r = ToTopLeft(rect, _screenHeight);
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(Math.Max(0, r.Width)), (int)MathF.Ceiling(Math.Max(0, r.Height)));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = Math.Max(a.x, b.x);
        var y0 = Math.Max(a.y, b.y);
        var x1 = Math.Min(a.x + a.width, b.x + b.width);
        var y1 = Math.Min(a.y + a.height, b.y + b.height);
        // Regions that don't overlap give a size of zero, which hides the content: spans 0 to 100
        // and 120 to 150 give x0 = 120, x1 = 100 and width 0.
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose() => _textures.Dispose();
}
