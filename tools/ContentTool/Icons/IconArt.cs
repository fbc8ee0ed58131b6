/*
 * Draws the game's icons as vector shapes on a canvas that the caller supplies and owns. A public
 * method paints one icon from back to front, so the order of its calls decides what covers what,
 * and moving a line can hide a detail. Most solid parts go through Shape, which adds the ink edge;
 * bare strokes get theirs from a wider ink stroke laid underneath. Coordinates are absolute, with
 * the centre at (128, 128) and y growing downwards. No state is kept between calls, and methods
 * that rotate the canvas restore it before they return.
 */
using SkiaSharp;

namespace Quarry.ContentTool.Icons;

/// <summary>
/// The icon drawings, on a 256×256 canvas: flat two-tone shapes with a dark ink outline and a soft
/// highlight, in the game's outdoor palette (brass, leather, pine, bone, blaze orange).
/// </summary>
internal static class IconArt
{
    public enum GunKind { Shotgun, Rifle, Heavy }

    /// <summary>
    /// Trophy draws any value without a case of its own as the bear, so a new kind needs its own
    /// case there.
    /// </summary>
    public enum TrophyKind { Deer, Boar, Bear }

    private static readonly SKColor Ink = new(0x2A, 0x1E, 0x14);
    private static readonly SKColor Gold = new(0xF2, 0xB8, 0x3A);
    private static readonly SKColor GoldDark = new(0xC9, 0x86, 0x1E);
    private static readonly SKColor Leather = new(0x9A, 0x5B, 0x2E);
    private static readonly SKColor LeatherDark = new(0x6B, 0x3C, 0x1C);
    private static readonly SKColor Wood = new(0xB5, 0x77, 0x3F);
    private static readonly SKColor Steel = new(0x7D, 0x8A, 0x93);
    private static readonly SKColor SteelDark = new(0x4A, 0x55, 0x5C);
    private static readonly SKColor Pine = new(0x3F, 0x7A, 0x4A);
    private static readonly SKColor PineDark = new(0x27, 0x52, 0x31);
    private static readonly SKColor Bone = new(0xF3, 0xE9, 0xD2);
    private static readonly SKColor Blaze = new(0xE3, 0x6F, 0x1E);
    private static readonly SKColor Red = new(0xC8, 0x3A, 0x2E);
    private static readonly SKColor Pink = new(0xF0, 0x9A, 0xA8);
    private static readonly SKColor Sky = new(0x5B, 0xA8, 0xD6);

    /// <summary>
    /// Full stroke width. The stroke is centred on the path and Shape's fill hides the inner half,
    /// so about 5 units show and a shape reaches 5 units beyond its coordinates.
    /// </summary>
    private const float Outline = 10f;

    // ---- painting helpers ---------------------------------------------------------------------

    private static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps carry a line half its width past both end points, which matters near the canvas
    /// edge and where a line should end under another part. The caller disposes the paint.
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Fills a path and rings it with the ink outline.</summary>
    private static void Shape(SKCanvas c, SKPath path, SKColor fill)
    {
        // The stroke has to come before the fill. The other way round, the ink would eat 5 units
        // into the shape and thin parts such as the gun barrels would nearly vanish.
        using var s = Stroke(Ink, Outline);
        c.DrawPath(path, s);
        using var f = Fill(fill);
        c.DrawPath(path, f);
    }

    private static void Circle(SKCanvas c, float x, float y, float r, SKColor fill)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, r);
        Shape(c, p, fill);
    }

    private static void RoundBox(SKCanvas c, SKRect r, float radius, SKColor fill)
    {
        using var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        Shape(c, p, fill);
    }

    /// <summary>
    /// The path is closed here, so callers list the corners once without repeating the first. Later
    /// polygons cover earlier ones, ink included.
    /// </summary>
    private static void Poly(SKCanvas c, SKColor fill, params SKPoint[] points)
    {
        using var p = new SKPath();
        p.AddPoly(points, true);
        Shape(c, p, fill);
    }

    /// <summary>
    /// Draws a bare line with no ink edge. For an edged one, callers first draw the same line wider
    /// in Ink: widths 44 and 26 leave a border of 9 on both sides.
    /// </summary>
    private static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = Stroke(color, width);
        c.DrawLine(x0, y0, x1, y1, p);
    }

    /// <summary>
    /// White at alpha 90 of 255, roughly a third opaque, and without an outline. It only tints what
    /// is already painted, so it belongs after the shapes it lies on.
    /// </summary>
    private static void Highlight(SKCanvas c, SKRect oval)
    {
        using var p = Fill(new SKColor(255, 255, 255, 90));
        c.DrawOval(oval, p);
    }

    private static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// Gives the corners of a star, alternating between the outer and inner radius, so spikes * 2
    /// points come back.
    /// </summary>
    private static SKPoint[] StarPoints(float cx, float cy, float outer, float inner, int spikes)
    {
        var pts = new SKPoint[spikes * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            // Starts at -90 degrees, which is straight up because y grows downwards. Five spikes
            // step by 36 degrees, and the coin's star begins at (128, 126 - 44) = (128, 82).
            var a = -Math.PI / 2 + i * Math.PI / spikes;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = P(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
        }
        return pts;
    }

    // ---- interface icons ----------------------------------------------------------------------

    public static void Coin(SKCanvas c)
    {
        // The darker disc sits 12 units lower, and the part the gold disc leaves uncovered reads
        // as the coin's thick edge.
        Circle(c, 128, 136, 100, GoldDark);
        Circle(c, 128, 124, 100, Gold);
        using (var ring = Stroke(GoldDark, 8)) c.DrawCircle(128, 124, 72, ring);
        Poly(c, GoldDark, StarPoints(128, 126, 44, 19, 5));
        Highlight(c, new SKRect(64, 48, 132, 84));
    }

    public static void Key(SKCanvas c)
    {
        // Shaft and teeth share one path, so all of the ink is laid before any fill. The teeth
        // start at 136, inside the shaft that ends at 140, and the fill hides the ink where they
        // join.
        using var shaft = new SKPath();
        shaft.AddRoundRect(new SKRect(112, 108, 236, 140), 10, 10);
        shaft.AddRect(new SKRect(196, 136, 214, 176));
        shaft.AddRect(new SKRect(160, 136, 178, 166));
        Shape(c, shaft, Gold);
        Circle(c, 76, 124, 56, Gold);
        Circle(c, 76, 124, 22, Ink);
        Highlight(c, new SKRect(40, 78, 92, 100));
    }

    public static void Chest(SKCanvas c)
    {
        // The box goes first because the lid overlaps its top by 8 units. The straps run over
        // both, and the lock plate has to come last to sit across the seam.
        RoundBox(c, new SKRect(28, 112, 228, 224), 12, Leather);
        using (var lid = new SKPath())
        {
            lid.MoveTo(28, 120);
            lid.LineTo(28, 90);
            lid.CubicTo(28, 36, 228, 36, 228, 90);
            lid.LineTo(228, 120);
            lid.Close();
            Shape(c, lid, Wood);
        }
        RoundBox(c, new SKRect(50, 60, 78, 224), 4, GoldDark);
        RoundBox(c, new SKRect(178, 60, 206, 224), 4, GoldDark);
        RoundBox(c, new SKRect(106, 104, 150, 156), 8, Gold);
        Circle(c, 128, 126, 7, Ink);
        Highlight(c, new SKRect(90, 54, 166, 70));
    }

    public static void Roulette(SKCanvas c)
    {
        Circle(c, 128, 128, 108, LeatherDark);
        var colors = new[] { Blaze, Bone, Pine, Gold, Red, Bone, Sky, Gold };
        var rect = new SKRect(30, 30, 226, 226);
        // Wedges run clockwise from the top, 45 degrees apiece, so exactly eight colours close the
        // circle. The spokes below assume the same eight and use the same -90 degree start to fall
        // on the wedge borders.
        for (var i = 0; i < colors.Length; i++)
        {
            using var p = Fill(colors[i]);
            c.DrawArc(rect, i * 45f - 90f, 45f, true, p);
        }
        // Radius 98 is half the width of the wedge rectangle (226 - 30 = 196), which puts the ring
        // right on the rim of the wedges.
        using (var ring = Stroke(Ink, Outline)) c.DrawCircle(128, 128, 98, ring);
        for (var i = 0; i < 8; i++)
        {
            var a = (i * 45f - 90f) * MathF.PI / 180f;
            Line(c, 128, 128, 128 + MathF.Cos(a) * 98, 128 + MathF.Sin(a) * 98, Ink, 4);
        }
        Circle(c, 128, 128, 20, Gold);
        // The pointer is painted last because its tip at y = 44 reaches over the rim into the
        // wheel.
        Poly(c, Red, P(108, 8), P(148, 8), P(128, 44));
    }

    public static void PiggyBank(SKCanvas c)
    {
        // The ear comes before the body so that the body covers its base. The legs and snout come
        // after it and overlap its edge.
        Poly(c, Pink, P(70, 92), P(80, 40), P(112, 78));
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(30, 70, 214, 206));
            Shape(c, body, Pink);
        }
        RoundBox(c, new SKRect(64, 190, 92, 232), 8, Pink);
        RoundBox(c, new SKRect(150, 190, 178, 232), 8, Pink);
        RoundBox(c, new SKRect(198, 118, 238, 162), 14, Pink);
        Circle(c, 212, 140, 4, Ink);
        Circle(c, 224, 140, 4, Ink);
        Circle(c, 168, 112, 9, Ink);
        RoundBox(c, new SKRect(100, 74, 150, 86), 5, Ink);
        Circle(c, 124, 40, 24, Gold);
        Highlight(c, new SKRect(62, 92, 130, 120));
    }

    public static void Home(SKCanvas c)
    {
        RoundBox(c, new SKRect(52, 118, 204, 226), 6, Wood);
        // The roof's base at 128 lies below the top of the walls at 118, so it hides their upper
        // edge and must follow them.
        Poly(c, Red, P(20, 128), P(128, 30), P(236, 128));
        RoundBox(c, new SKRect(108, 160, 148, 226), 6, LeatherDark);
        RoundBox(c, new SKRect(164, 138, 192, 166), 4, Sky);
        RoundBox(c, new SKRect(168, 44, 192, 96), 3, SteelDark);
    }

    public static void Lock(SKCanvas c)
    {
        // The arc is the upper half of a circle of radius 58 around (128, 92). It ends at x = 70
        // and x = 186, where the straight legs below take over.
        using (var shackle = Stroke(Ink, 44)) c.DrawArc(new SKRect(70, 34, 186, 150), 180, 180, false, shackle);
        using (var inner = Stroke(Steel, 26)) c.DrawArc(new SKRect(70, 34, 186, 150), 180, 180, false, inner);
        Line(c, 70, 92, 70, 120, Ink, 44);
        Line(c, 186, 92, 186, 120, Ink, 44);
        Line(c, 70, 92, 70, 120, Steel, 26);
        Line(c, 186, 92, 186, 120, Steel, 26);
        // The body covers the lower ends of the shackle's legs, round caps included: those reach
        // 120 + 22 = 142, and the body starts at 112.
        RoundBox(c, new SKRect(40, 112, 216, 232), 18, Gold);
        Circle(c, 128, 160, 14, Ink);
        Line(c, 128, 164, 128, 200, Ink, 14);
        Highlight(c, new SKRect(58, 122, 140, 142));
    }

    public static void Star(SKCanvas c)
    {
        // The same star, 8 units lower and darker, shows below the gold one as its thickness.
        Poly(c, GoldDark, StarPoints(128, 140, 112, 50, 5));
        Poly(c, Gold, StarPoints(128, 132, 112, 50, 5));
        Highlight(c, new SKRect(92, 70, 142, 100));
    }

    /// <summary>A sunburst of rays behind a prize.</summary>
    public static void Burst(SKCanvas c)
    {
        using var p = Fill(new SKColor(255, 236, 170, 150));
        for (var i = 0; i < 12; i++)
        {
            // Rays are 12 degrees wide and start every 30, which leaves gaps of 18 degrees. Their
            // corners lie 128 units from the centre, so rays along the axes reach the canvas edge.
            var a0 = (i * 30f - 6f) * MathF.PI / 180f;
            var a1 = (i * 30f + 6f) * MathF.PI / 180f;
            using var ray = new SKPath();
            ray.MoveTo(128, 128);
            ray.LineTo(128 + MathF.Cos(a0) * 128, 128 + MathF.Sin(a0) * 128);
            ray.LineTo(128 + MathF.Cos(a1) * 128, 128 + MathF.Sin(a1) * 128);
            ray.Close();
            c.DrawPath(ray, p);
        }
        // The gradient fades to alpha 0 at radius 90, the same radius as the circle drawn with it,
        // so the glow has no visible rim.
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 90,
                [new SKColor(255, 248, 220, 220), new SKColor(255, 248, 220, 0)], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(128, 128, 90, glow);
    }

    /// <summary>Stands in for an icon that could not be loaded: a question mark on a dashed disc.</summary>
    public static void Wip(SKCanvas c)
    {
        using (var disc = Fill(new SKColor(0x7A, 0x5A, 0x3C, 160))) c.DrawCircle(128, 128, 100, disc);
        using (var dash = Stroke(Bone, 10))
        {
            dash.PathEffect = SKPathEffect.CreateDash([24, 16], 0);
            c.DrawCircle(128, 128, 100, dash);
        }
        // A null family name asks for the default typeface, so the exact glyph depends on the
        // machine that draws it. The 180 passed to DrawText is the baseline, not the middle of the
        // glyph.
        using var font = new SKFont(SKTypeface.FromFamilyName(null, SKFontStyle.Bold), 150);
        using var text = Fill(Bone);
        c.DrawText("?", 128, 180, SKTextAlign.Center, font, text);
    }

    public static void Gear(SKCanvas c)
    {
        using var teeth = new SKPath();
        for (var i = 0; i < 8; i++)
        {
            c.Save();
            // Turns a copy of the top tooth about the centre. The tooth reaches down to y = 70,
            // well inside the disc whose top is at 128 - 82 = 46, so no gap opens between them.
            var m = SKMatrix.CreateRotationDegrees(i * 45f, 128, 128);
            using var t = new SKPath();
            t.AddRoundRect(new SKRect(106, 18, 150, 70), 8, 8);
            t.Transform(m);
            teeth.AddPath(t);
            c.Restore();
        }
        teeth.AddCircle(128, 128, 82);
        // Simplify merges the overlapping teeth and disc into one silhouette for the outline to
        // follow. If it returns null, the unmerged path is drawn instead.
        using var simple = teeth.Simplify() ?? teeth;
        Shape(c, simple, Steel);
        Circle(c, 128, 128, 32, SteelDark);
    }

    public static void Close(SKCanvas c)
    {
        // Both ink strokes precede both red ones. Finishing one arm before starting the other
        // would run a dark border across the first arm at the crossing.
        Line(c, 56, 56, 200, 200, Ink, 60);
        Line(c, 200, 56, 56, 200, Ink, 60);
        Line(c, 56, 56, 200, 200, Red, 40);
        Line(c, 200, 56, 56, 200, Red, 40);
    }

    public static void Check(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(40, 134);
        path.LineTo(104, 196);
        path.LineTo(216, 64);
        // The tick is an open path, so it is stroked twice rather than given to Shape, which would
        // fill the area between its arms. Widths 60 and 40 leave an ink border of 10.
        using (var ink = Stroke(Ink, 60)) c.DrawPath(path, ink);
        using (var green = Stroke(Pine, 40)) c.DrawPath(path, green);
    }

    public static void Map(SKCanvas c)
    {
        // The corners alternate between high and low, and the fold lines below join the inner
        // corners at x = 92 and x = 164. Move a corner and its fold line together.
        Poly(c, Bone, P(24, 58), P(92, 34), P(164, 58), P(232, 34), P(232, 200), P(164, 224), P(92, 200), P(24, 224));
        Line(c, 92, 34, 92, 200, new SKColor(0xC9, 0xB8, 0x94), 6);
        Line(c, 164, 58, 164, 224, new SKColor(0xC9, 0xB8, 0x94), 6);
        using (var trail = Stroke(Red, 8) ) { trail.PathEffect = SKPathEffect.CreateDash([14, 12], 0); c.DrawLine(50, 190, 120, 120, trail); c.DrawLine(120, 120, 176, 150, trail); }
        Line(c, 180, 80, 212, 112, Red, 12);
        Line(c, 212, 80, 180, 112, Red, 12);
    }

    public static void Video(SKCanvas c)
    {
        RoundBox(c, new SKRect(24, 60, 232, 196), 24, Blaze);
        Poly(c, Bone, P(104, 92), P(104, 164), P(166, 128));
    }

    public static void Speaker(SKCanvas c, bool on)
    {
        Poly(c, Bone, P(40, 100), P(82, 100), P(134, 52), P(134, 204), P(82, 156), P(40, 156));
        if (on)
        {
            using var ink = Stroke(Ink, 22);
            using var wave = Stroke(Bone, 10);
            // The waves are quarter circles centred on the right-hand direction, from -45 to 45
            // degrees. With radii 40 and 72, the outer one's ink starts at 72 - 11 = 61, clear of
            // the inner one's end at 51.
            foreach (var r in new[] { 40f, 72f })
            {
                var rect = new SKRect(130 - r, 128 - r, 130 + r, 128 + r);
                c.DrawArc(rect, -45, 90, false, ink);
                c.DrawArc(rect, -45, 90, false, wave);
            }
        }
        else
        {
            Line(c, 160, 96, 224, 160, Ink, 30);
            Line(c, 224, 96, 160, 160, Ink, 30);
            Line(c, 160, 96, 224, 160, Red, 16);
            Line(c, 224, 96, 160, 160, Red, 16);
        }
    }

    /// <summary>A bold arrow pointing at <paramref name="degrees"/> (0 = right, 90 = down).</summary>
    public static void Arrow(SKCanvas c, float degrees)
    {
        c.Save();
        // The polygon points right and is turned about the canvas centre; positive angles go
        // clockwise because y grows downwards. Save and Restore keep the turn from leaking into
        // what the caller draws next.
        c.RotateDegrees(degrees, 128, 128);
        Poly(c, Bone, P(36, 100), P(132, 100), P(132, 46), P(222, 128), P(132, 210), P(132, 156), P(36, 156));
        c.Restore();
    }

    // ---- items ----------------------------------------------------------------------------------

    public static void Gun(SKCanvas c, GunKind kind)
    {
        c.Save();
        // The gun is laid out level, pointing right, and this tilt lifts the muzzle by 20 degrees.
        // Coordinates up to the Restore are in the level frame.
        c.RotateDegrees(-20, 128, 128);
        var barrelEnd = kind == GunKind.Shotgun ? 214f : 240f;
        // Stock and grip.
        Poly(c, Wood, P(12, 132), P(84, 116), P(118, 120), P(118, 146), P(92, 150), P(64, 176), P(16, 172));
        // Receiver.
        RoundBox(c, new SKRect(104, 112, 160, 146), 6, SteelDark);
        // Barrel(s).
        RoundBox(c, new SKRect(150, 114, barrelEnd, 128), 4, Steel);
        // The second barrel ends 10 units before the first, at 204. The fore-end is drawn after it
        // and covers its rear part.
        if (kind == GunKind.Shotgun) RoundBox(c, new SKRect(150, 128, barrelEnd - 10, 140), 4, Steel);
        // Fore-end.
        RoundBox(c, new SKRect(150, 128, 196, 146), 6, Wood);
        // Rifle and Heavy both get the scope, and Heavy adds the parts of the next block on top of
        // that, so a change here affects both.
        if (kind != GunKind.Shotgun)
        {
            // Scope.
            RoundBox(c, new SKRect(106, 84, 186, 104), 9, Ink);
            RoundBox(c, new SKRect(96, 80, 116, 108), 5, SteelDark);
            RoundBox(c, new SKRect(176, 78, 200, 110), 5, SteelDark);
            Line(c, 130, 104, 130, 114, Ink, 8);
            Line(c, 166, 104, 166, 114, Ink, 8);
        }
        if (kind == GunKind.Heavy)
        {
            // Muzzle brake and bipod.
            RoundBox(c, new SKRect(226, 108, 248, 134), 4, SteelDark);
            Line(c, 204, 140, 190, 186, Ink, 8);
            Line(c, 204, 140, 222, 186, Ink, 8);
        }
        // Trigger guard.
        using (var guard = Stroke(Ink, 7)) c.DrawArc(new SKRect(106, 136, 136, 164), 0, 180, false, guard);
        c.Restore();
    }

    public static void Trophy(SKCanvas c, TrophyKind kind)
    {
        // A wooden shield plaque.
        using (var plaque = new SKPath())
        {
            plaque.MoveTo(60, 40);
            plaque.LineTo(196, 40);
            plaque.LineTo(196, 150);
            plaque.QuadTo(196, 210, 128, 236);
            plaque.QuadTo(60, 210, 60, 150);
            plaque.Close();
            Shape(c, plaque, Wood);
        }
        switch (kind)
        {
            case TrophyKind.Deer:
                // DrawAntlers runs twice with different paints, giving bone with an ink border of
                // (18 - 9) / 2 = 4.5. The head follows because it has to hide the antlers' roots.
                using (var antler = Stroke(Ink, 18)) DrawAntlers(c, antler);
                using (var antler = Stroke(Bone, 9)) DrawAntlers(c, antler);
                using (var head = new SKPath())
                {
                    head.AddRoundRect(new SKRect(100, 96, 156, 196), 26, 26);
                    Shape(c, head, Leather);
                }
                Circle(c, 128, 186, 12, Ink);
                break;
            case TrophyKind.Boar:
                RoundBox(c, new SKRect(82, 88, 174, 196), 36, LeatherDark);
                Poly(c, LeatherDark, P(84, 100), P(72, 62), P(108, 88));
                Poly(c, LeatherDark, P(172, 100), P(184, 62), P(148, 88));
                RoundBox(c, new SKRect(104, 160, 152, 200), 16, Pink);
                Poly(c, Bone, P(100, 170), P(86, 138), P(108, 158));
                Poly(c, Bone, P(156, 170), P(170, 138), P(148, 158));
                break;
            default:
                Circle(c, 88, 84, 20, LeatherDark);
                Circle(c, 168, 84, 20, LeatherDark);
                Circle(c, 128, 132, 58, LeatherDark);
                RoundBox(c, new SKRect(104, 140, 152, 188), 20, Leather);
                Circle(c, 128, 152, 10, Ink);
                break;
        }
        // Eyes wait until after the switch, since the heads would cover them. The deer's sit
        // closer together because its head is only 56 units wide.
        if (kind != TrophyKind.Deer)
        {
            Circle(c, 108, 124, 7, Ink);
            Circle(c, 148, 124, 7, Ink);
        }
        else
        {
            Circle(c, 114, 128, 6, Ink);
            Circle(c, 142, 128, 6, Ink);
        }
    }

    /// <summary>
    /// The right antler mirrors the left about x = 128, so paired x values add up to 256, as in 112
    /// and 144. Change both sides together.
    /// </summary>
    private static void DrawAntlers(SKCanvas c, SKPaint p)
    {
        c.DrawLine(112, 100, 78, 40, p);
        c.DrawLine(94, 70, 62, 64, p);
        c.DrawLine(86, 56, 96, 26, p);
        c.DrawLine(144, 100, 178, 40, p);
        c.DrawLine(162, 70, 194, 64, p);
        c.DrawLine(170, 56, 160, 26, p);
    }

    public static void RugZebra(SKCanvas c)
    {
        using (var rug = new SKPath())
        {
            rug.AddRoundRect(new SKRect(40, 50, 216, 206), 40, 40);
            Shape(c, rug, Bone);
        }
        for (var i = 0; i < 6; i++)
        {
            // Six stripes, 28 units apart, start at x = 62 and end at x = 202. They are 12 wide,
            // and the curve's control point 16 units to the right bows them by half of that, 8, at
            // mid-height.
            var x = 62 + i * 28;
            using var stripe = new SKPath();
            stripe.MoveTo(x, 56);
            stripe.QuadTo(x + 16, 128, x, 200);
            stripe.LineTo(x + 12, 200);
            stripe.QuadTo(x + 28, 128, x + 12, 56);
            stripe.Close();
            using var ink = Fill(Ink);
            c.DrawPath(stripe, ink);
        }
        // Shape's fill hid the inner half of the rug's outline. Stroking it again on top of the
        // stripes shows the full width of 10.
        using var edge = Stroke(Ink, Outline);
        c.DrawRoundRect(new SKRect(40, 50, 216, 206), 40, 40, edge);
    }

    public static void LampAntler(SKCanvas c)
    {
        Poly(c, Gold, P(80, 40), P(176, 40), P(200, 120), P(56, 120));
        Line(c, 128, 120, 128, 196, Ink, 14);
        using (var antler = Stroke(Ink, 14))
        {
            c.DrawLine(128, 170, 92, 140, antler);
            c.DrawLine(128, 170, 164, 140, antler);
        }
        using (var antler = Stroke(Bone, 6))
        {
            c.DrawLine(128, 170, 92, 140, antler);
            c.DrawLine(128, 170, 164, 140, antler);
        }
        // The base comes after the pole and hides its round lower end, which reaches 196 + 7 =
        // 203.
        RoundBox(c, new SKRect(76, 196, 180, 224), 10, Wood);
        Highlight(c, new SKRect(92, 52, 140, 72));
    }

    public static void Campfire(SKCanvas c)
    {
        using (var flame = new SKPath())
        {
            flame.MoveTo(128, 28);
            flame.CubicTo(180, 86, 196, 130, 170, 176);
            flame.LineTo(86, 176);
            flame.CubicTo(60, 130, 84, 96, 104, 72);
            flame.CubicTo(110, 100, 120, 104, 128, 28);
            flame.Close();
            Shape(c, flame, Blaze);
        }
        // The inner flame is filled directly, without Shape, so no ink line separates the two
        // colours.
        using (var inner = new SKPath())
        {
            inner.MoveTo(128, 96);
            inner.CubicTo(156, 128, 160, 150, 150, 176);
            inner.LineTo(106, 176);
            inner.CubicTo(98, 150, 110, 124, 128, 96);
            inner.Close();
            using var f = Fill(Gold);
            c.DrawPath(inner, f);
        }
        // The logs cross in front of the flame's foot. Both need their own Save and Restore:
        // without the first Restore the turns would add up, 14 - 14 = 0, and the second log would
        // lie level.
        c.Save();
        c.RotateDegrees(14, 128, 196);
        RoundBox(c, new SKRect(44, 180, 212, 208), 14, Wood);
        c.Restore();
        c.Save();
        c.RotateDegrees(-14, 128, 196);
        RoundBox(c, new SKRect(44, 180, 212, 208), 14, LeatherDark);
        c.Restore();
    }

    public static void Canoe(SKCanvas c)
    {
        using (var hull = new SKPath())
        {
            hull.MoveTo(14, 120);
            hull.QuadTo(128, 146, 242, 120);
            hull.QuadTo(212, 196, 128, 198);
            hull.QuadTo(44, 196, 14, 120);
            hull.Close();
            Shape(c, hull, Red);
        }
        Line(c, 40, 134, 216, 134, Bone, 8);
        // The paddle is drawn upright and then turned about the centre, after the hull so that it
        // lies across it. Its blade overlaps the shaft by 10 units to keep them joined.
        c.Save();
        c.RotateDegrees(-35, 128, 128);
        RoundBox(c, new SKRect(122, 20, 134, 150), 5, Wood);
        RoundBox(c, new SKRect(112, 140, 144, 200), 14, Wood);
        c.Restore();
    }

    public static void Totem(SKCanvas c)
    {
        // Neighbouring blocks share an edge, and a later block's ink falls on the one above it,
        // which draws the seams. The top-down order keeps those seams alike.
        RoundBox(c, new SKRect(84, 34, 172, 98), 10, Red);
        RoundBox(c, new SKRect(84, 98, 172, 162), 10, Pine);
        RoundBox(c, new SKRect(84, 162, 172, 230), 10, Wood);
        Poly(c, Gold, P(30, 70), P(84, 56), P(84, 86));
        Poly(c, Gold, P(226, 70), P(172, 56), P(172, 86));
        // These are the eye heights of the three blocks, with the mouth 22 lower, so 62 puts it at
        // 84. A block that moves needs its value changed here too.
        foreach (var y in new[] { 62f, 126f, 192f })
        {
            Circle(c, 110, y, 9, Bone);
            Circle(c, 146, y, 9, Bone);
            Line(c, 108, y + 22, 148, y + 22, Ink, 8);
        }
    }

    public static void Tent(SKCanvas c)
    {
        Poly(c, Pine, P(18, 216), P(128, 38), P(238, 216));
        // The doorway shares the tent's base line at 216 and must follow the tent, whose fill
        // would cover it. The ground line goes over the lower edge of both.
        Poly(c, PineDark, P(100, 216), P(128, 130), P(156, 216));
        Line(c, 128, 38, 128, 18, Ink, 10);
        Line(c, 10, 222, 246, 222, Ink, 10);
    }

    public static void FlagLodge(SKCanvas c)
    {
        // The pole is ink 16 wide under wood 8 wide, a border of 4. The flag starts at x = 62, so
        // its outline overlaps the pole's right border and the two look attached.
        Line(c, 56, 20, 56, 236, Ink, 16);
        Line(c, 56, 20, 56, 236, Wood, 8);
        using (var flag = new SKPath())
        {
            flag.MoveTo(62, 34);
            flag.QuadTo(140, 14, 228, 44);
            flag.LineTo(228, 136);
            flag.QuadTo(140, 106, 62, 126);
            flag.Close();
            Shape(c, flag, Blaze);
        }
        Poly(c, Bone, P(110, 108), P(146, 52), P(182, 108));
    }
}
