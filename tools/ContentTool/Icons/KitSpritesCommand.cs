/*
 * Renders a fixed set of UI shapes with Skia and saves each as a PNG, plus a small JSON of slice
 * margins for the shapes that stretch. Run hands Write a name, a pixel size, a border and a
 * drawing callback; Write owns the bitmap and canvas, so a callback only draws. Treeline and Pine
 * build a wide strip instead, whose left and right edges match because the ground and the trees
 * follow the same periodic wave.
 */
using SkiaSharp;

namespace Quarry.ContentTool.Icons;

/// <summary>
/// Draws the UI kit's white, tintable shapes (panels, buttons, frames, pills, circles, shadows) as PNGs
/// under Resources/UI/Kit, each with its 9-slice border beside it.
/// </summary>
public sealed class KitSpritesCommand : IContentCommand
{
    public string Name => "ui-kit";

    public string Summary => "draw the UI kit's panel, button, frame, pill, circle and shadow sprites";

    public int Run(string[] args, ToolContext context)
    {
        // Checked before the first Write, so a rejected call leaves existing sprites untouched.
        if (args.Length > 0)
        {
            Console.Error.WriteLine("ui-kit takes no arguments");
            return 2;
        }
        context.Output.WriteLine("UI kit sprites:");
        Write(context, "panel", 64, 64, 20, c => RoundRect(c, new SKRect(0, 0, 64, 64), 16, SKColors.White));
        // The border of 30 exceeds the corner radius of 24, so corners and lip stay out of the
        // stretched middle, 96 - 2 × 30 = 36 pixels across.
        Write(context, "button", 96, 96, 30, c =>
        {
            // A lip along the bottom edge reads as depth once the shape is tinted.
            RoundRect(c, new SKRect(0, 0, 96, 96), 24, new SKColor(150, 150, 150));
            RoundRect(c, new SKRect(0, 0, 96, 88), 24, SKColors.White);
            using var hi = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70), Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            c.DrawRoundRect(new SKRect(3, 3, 93, 85), 21, 21, hi);
        });
        Write(context, "frame", 64, 64, 20, c =>
        {
            // A stroke is centred on its outline: inset by 2 with width 4, it covers pixels 0 to 4
            // and is not clipped at the bitmap's edge.
            using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
            c.DrawRoundRect(new SKRect(2, 2, 62, 62), 14, 14, p);
        });
        Write(context, "pill", 64, 64, 30, c => RoundRect(c, new SKRect(0, 0, 64, 64), 32, SKColors.White));
        Write(context, "circle", 128, 128, 0, c =>
        {
            // Radius 63 rather than 64 leaves a pixel for the antialiased rim.
            using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawCircle(64, 64, 63, p);
        });
        Write(context, "ring", 128, 128, 0, c =>
        {
            using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
            c.DrawCircle(64, 64, 58, p);
        });
        Write(context, "shadow", 96, 96, 40, c =>
        {
            // The box starts 16 pixels in, two blur sigmas, to give the soft edge room inside the
            // bitmap.
            using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) };
            c.DrawRoundRect(new SKRect(16, 16, 80, 80), 18, 18, p);
        });
        Write(context, "bar", 64, 32, 14, c => RoundRect(c, new SKRect(0, 0, 64, 32), 14, SKColors.White));
        Write(context, "treeline", 1024, 192, 0, Treeline);
        return 0;
    }

    /// <summary>A ridge of pines of mixed heights whose two ends meet, for images that tile it across the view.</summary>
    private static void Treeline(SKCanvas c)
    {
        // The fixed seed repeats the same forest on every run; an extra NextDouble call would
        // shift all later trees.
        var random = new Random(7);
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var ground = new SKPath();
        ground.MoveTo(0, 192);
        // The sine makes two whole turns over 1024 pixels, so the crest is at 150 on both edges.
        // The step must divide 1024 for the last point to land on the right edge.
        for (var x = 0; x <= 1024; x += 16) ground.LineTo(x, 150 + 10 * MathF.Sin(x / 1024f * MathF.PI * 4f));
        ground.LineTo(1024, 192);
        ground.Close();
        c.DrawPath(ground, p);
        for (var x = 0f; x < 1024f; x += 18f + (float)random.NextDouble() * 26f)
        {
            var h = 60f + (float)random.NextDouble() * 110f;
            // A tree across an edge is drawn at both ends, so tiles join without a seam.
            foreach (var at in new[] { x - 1024f, x, x + 1024f }) Pine(c, p, at, h);
        }
    }

    private static void Pine(SKCanvas c, SKPaint p, float x, float h)
    {
        var w = h * 0.36f;
        // The widest tier reaches 0.99 × w from the trunk, so this skips only copies wholly
        // outside the strip.
        if (x + w < 0f || x - w > 1024f) return;
        // Same wave as the ground but 10 pixels lower, which roots the trunk in the ridge. Its
        // 512-pixel period gives the copies at x ± 1024 the same base.
        var baseY = 160f + 10f * MathF.Sin(x / 1024f * MathF.PI * 4f);
        using var tree = new SKPath();
        // Three tiers of boughs and a trunk.
        for (var tier = 0; tier < 3; tier++)
        {
            // For h = 100 the tiers span 100 to 52, 78 to 32 and 56 to 12 above the base,
            // overlapping so that no gap shows.
            var top = baseY - h + tier * h * 0.22f;
            var bottom = baseY - h * 0.12f - (2 - tier) * h * 0.2f;
            var half = w * (0.55f + 0.22f * tier);
            tree.MoveTo(x, top);
            tree.LineTo(x + half, bottom);
            tree.LineTo(x - half, bottom);
            tree.Close();
        }
        tree.AddRect(new SKRect(x - w * 0.08f, baseY - h * 0.15f, x + w * 0.08f, baseY + 4f));
        c.DrawPath(tree, p);
    }

    private static void RoundRect(SKCanvas c, SKRect r, float radius, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawRoundRect(r, radius, radius, p);
    }

    private static void Write(ToolContext context, string name, int w, int h, int border, Action<SKCanvas> draw)
    {
        using var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var path = context.Resource("UI/Kit/" + name + ".png");
        IconCanvas.SavePng(bmp, path);
        context.Wrote(path);
        if (border > 0)
        {
            // The panel's border of 20 gives panel.png.json with [20, 20, 20, 20]; a border of 0
            // writes no JSON.
            var meta = path + ".json";
            File.WriteAllText(meta, $"{{ \"border\": [{border}, {border}, {border}, {border}] }}\n");
            context.Wrote(meta);
        }
    }
}
