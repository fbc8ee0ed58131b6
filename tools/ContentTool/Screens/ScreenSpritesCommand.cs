/*
 * Draws a fixed set of sprites in code and saves each as a PNG. Run calls Write once for each
 * picture, giving a name, a size and a drawing method; Write makes a transparent bitmap, lets the
 * method paint on it and saves the result. The drawing methods use pixel coordinates fixed for the
 * size given in Run, so a size cannot change there without redrawing the shape. Within a picture
 * the order of calls is the stacking order, later shapes covering earlier ones.
 */
using Quarry.ContentTool.Icons;
using SkiaSharp;

namespace Quarry.ContentTool.Screens;

/// <summary>
/// Draws the game screens' own pictures under Resources/UI/Screens/Art: the scope's vignette and reticle,
/// the roulette wheel and its pointer, the mini-map's disc and blips, and the chest's open and closed looks.
/// White shapes are tinted by the image colour; the wheel and chests carry their own colours.
/// </summary>
public sealed class ScreenSpritesCommand : IContentCommand
{
    public string Name => "screen-art";

    public string Summary => "draw the game screens' scope, reticle, roulette wheel, mini-map and chest sprites";

    public int Run(string[] args, ToolContext context)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine("screen-art takes no arguments");
            return 2;
        }
        context.Output.WriteLine("Screen art:");
        Write(context, "scope_vignette", 512, 512, Vignette);
        Write(context, "scope_reticle", 512, 512, Reticle);
        Write(context, "roulette_wheel", 512, 512, Wheel);
        Write(context, "roulette_pointer", 128, 128, Pointer);
        Write(context, "minimap_disc", 256, 256, Disc);
        // A radius of 14 around the centre of a 32 pixel picture leaves 2 pixels free, so the
        // smoothed edge is not cut off.
        Write(context, "blip", 32, 32, c => Fill(c, p => c.DrawCircle(16, 16, 14, p), SKColors.White));
        Write(context, "blip_player", 64, 64, PlayerBlip);
        Write(context, "chest_closed", 256, 256, c => Chest(c, false));
        Write(context, "chest_open", 256, 256, c => Chest(c, true));
        Write(context, "map_dot", 64, 64, c =>
        {
            Fill(c, p => c.DrawCircle(32, 32, 30, p), new SKColor(60, 40, 20));
            Fill(c, p => c.DrawCircle(32, 32, 24, p), SKColors.White);
        });
        return 0;
    }

    /// <summary>
    /// Owns the paint and disposes it when draw returns, so the callback must use it at once and
    /// not keep it.
    /// </summary>
    private static void Fill(SKCanvas c, Action<SKPaint> draw, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color };
        draw(p);
    }

    /// <summary>Black outside a soft-edged circle, clear inside: the view through the scope.</summary>
    private static void Vignette(SKCanvas c)
    {
        c.Clear(SKColors.Black);
        // The stops are fractions of the 250 radius: clear up to 215, mostly dark at 237.5, black
        // at 250. Clamp keeps the black going beyond that, so the last 2 pixels of the 252 circle
        // blend into the black around it.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 250,
            [SKColors.Transparent, SKColors.Transparent, new SKColor(0, 0, 0, 200), SKColors.Black], [0f, 0.86f, 0.95f, 1f], SKShaderTileMode.Clamp);
        // Src replaces the pixels below. With the default blending, a transparent colour would
        // leave the black fill as it was and no hole would appear.
        using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Src, Shader = shader };
        c.DrawCircle(256, 256, 252, clear);
    }

    /// <summary>A duplex reticle: thick posts from the edge, a fine cross and mil dots in the middle.</summary>
    private static void Reticle(SKCanvas c)
    {
        using var thick = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeWidth = 7, Style = SKPaintStyle.Stroke };
        using var fine = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeWidth = 2, Style = SKPaintStyle.Stroke };
        // The posts stop 86 pixels from the centre, at 170 and 342, and the fine lines fill
        // exactly that gap.
        c.DrawLine(0, 256, 170, 256, thick);
        c.DrawLine(342, 256, 512, 256, thick);
        c.DrawLine(256, 342, 256, 512, thick);
        c.DrawLine(256, 0, 256, 170, thick);
        c.DrawLine(170, 256, 342, 256, fine);
        c.DrawLine(256, 170, 256, 342, fine);
        for (var i = -3; i <= 3; i++)
        {
            // The centre is left free of a dot; the others lie 24, 48 and 72 pixels out, all on
            // the fine part of the cross.
            if (i == 0) continue;
            Fill(c, p => c.DrawCircle(256 + i * 24, 256, 3.5f, p), SKColors.White);
            Fill(c, p => c.DrawCircle(256, 256 + i * 24, 3.5f, p), SKColors.White);
        }
        using var ring = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120), StrokeWidth = 2, Style = SKPaintStyle.Stroke };
        c.DrawCircle(256, 256, 120, ring);
    }

    /// <summary>Eight wedges in two earth tones with a brass rim and hub; slot 0 is the top wedge.</summary>
    private static void Wheel(SKCanvas c)
    {
        var rect = new SKRect(16, 16, 496, 496);
        SKColor[] tones = [new(227, 111, 30), new(46, 90, 63)];
        for (var i = 0; i < 8; i++)
        {
            using var p = new SKPaint { IsAntialias = true, Color = tones[i % 2] };
            // Skia counts angles clockwise from three o'clock, so -90 is the top and the extra
            // -22.5 centres slot 0 there, from -112.5 to -67.5. Subtracting 45 a slot makes the
            // numbers run counter-clockwise: slot 1 is at the upper left.
            c.DrawArc(rect, -90 - 22.5f - 45 * i, 45, true, p);
        }
        using var spoke = new SKPaint { IsAntialias = true, Color = new SKColor(255, 248, 234, 160), StrokeWidth = 3, Style = SKPaintStyle.Stroke };
        for (var i = 0; i < 8; i++)
        {
            // This angle is measured clockwise from the top, hence sine for x and minus cosine for
            // y. Starting at 22.5 puts the spokes on the borders between wedges.
            var a = (22.5f + 45 * i) * MathF.PI / 180f;
            c.DrawLine(256, 256, 256 + 240 * MathF.Sin(a), 256 - 240 * MathF.Cos(a), spoke);
        }
        using var rim = new SKPaint { IsAntialias = true, Color = new SKColor(244, 197, 66), StrokeWidth = 18, Style = SKPaintStyle.Stroke };
        c.DrawCircle(256, 256, 240, rim);
        for (var i = 0; i < 16; i++)
        {
            // Sixteen studs 22.5 degrees apart, starting at half a step, so none lands on a spoke
            // or on the middle of a slot.
            var a = (11.25f + 22.5f * i) * MathF.PI / 180f;
            Fill(c, p => c.DrawCircle(256 + 240 * MathF.Sin(a), 256 - 240 * MathF.Cos(a), 5, p), new SKColor(255, 248, 234));
        }
        // Drawn after the spokes to cover the point where they meet.
        Fill(c, p => c.DrawCircle(256, 256, 46, p), new SKColor(122, 90, 60));
        Fill(c, p => c.DrawCircle(256, 256, 34, p), new SKColor(244, 197, 66));
    }

    /// <summary>
    /// A triangle with its tip at the bottom, the way to point at the wheel's top slot from above.
    /// </summary>
    private static void Pointer(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(64, 120);
        path.LineTo(20, 20);
        path.LineTo(108, 20);
        path.Close();
        Fill(c, p => c.DrawPath(path, p), SKColors.White);
    }

    /// <summary>
    /// The grid rings at 42 and 84 divide the 126 radius into thirds, and the cross lines end 4
    /// pixels short of the rim.
    /// </summary>
    private static void Disc(SKCanvas c)
    {
        Fill(c, p => c.DrawCircle(128, 128, 126, p), new SKColor(255, 255, 255, 255));
        using var grid = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), StrokeWidth = 2, Style = SKPaintStyle.Stroke };
        c.DrawCircle(128, 128, 84, grid);
        c.DrawCircle(128, 128, 42, grid);
        c.DrawLine(128, 6, 128, 250, grid);
        c.DrawLine(6, 128, 250, 128, grid);
    }

    /// <summary>The stand on the map: a dot with the view cone pointing up.</summary>
    private static void PlayerBlip(SKCanvas c)
    {
        // The cone's tip is the dot's centre; the dot is drawn second and hides it.
        using var cone = new SKPath();
        cone.MoveTo(32, 34);
        cone.LineTo(14, 2);
        cone.LineTo(50, 2);
        cone.Close();
        Fill(c, p => c.DrawPath(cone, p), new SKColor(255, 255, 255, 110));
        Fill(c, p => c.DrawCircle(32, 34, 12, p), SKColors.White);
    }

    /// <summary>
    /// Both looks share the body and the brass straps, so the two sprites line up when one replaces
    /// the other; the lid, the opening and the lock differ.
    /// </summary>
    private static void Chest(SKCanvas c, bool open)
    {
        var wood = new SKColor(140, 86, 44);
        var dark = new SKColor(84, 50, 26);
        var brass = new SKColor(244, 197, 66);
        Fill(c, p => c.DrawRoundRect(new SKRect(28, 120, 228, 232), 14, 14, p), wood);
        Fill(c, p => c.DrawRect(new SKRect(28, 150, 228, 162), p), dark);
        if (open)
        {
            // The dark opening overlaps the body's top edge at 120, and the raised lid ends at 96,
            // leaving a gap of 8 pixels above it.
            Fill(c, p => c.DrawRoundRect(new SKRect(36, 104, 220, 132), 8, 8, p), new SKColor(30, 20, 12));
            Fill(c, p => c.DrawRoundRect(new SKRect(28, 24, 228, 96), 14, 14, p), dark);
        }
        else
        {
            Fill(c, p => c.DrawRoundRect(new SKRect(28, 56, 228, 132), 28, 28, p), new SKColor(160, 100, 52));
            Fill(c, p => c.DrawRect(new SKRect(28, 112, 228, 124), p), dark);
            Fill(c, p => c.DrawRoundRect(new SKRect(112, 100, 144, 146), 6, 6, p), brass);
            Fill(c, p => c.DrawCircle(128, 120, 6, p), dark);
        }
        Fill(c, p => c.DrawRect(new SKRect(60, 120, 74, 232), p), brass);
        Fill(c, p => c.DrawRect(new SKRect(182, 120, 196, 232), p), brass);
    }

    private static void Write(ToolContext context, string name, int w, int h, Action<SKCanvas> draw)
    {
        // The inner block disposes the canvas before the bitmap is saved, so the drawing is
        // finished by then.
        using var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var path = context.Resource("UI/Screens/Art/" + name + ".png");
        IconCanvas.SavePng(bmp, path);
        context.Wrote(path);
    }
}
