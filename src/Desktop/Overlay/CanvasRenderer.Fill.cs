/*
 * Draws the filled part of a partly filled UI image, such as a bar or a dial, onto its screen
 * rectangle. DrawFilled settles the amount and texture, then either crops one quad or asks
 * RadialSetup for the pivot and angles and sends a fan of triangles straight to rlgl. Shapes are
 * worked out in a y-up unit square, and only Vertex and DrawUnitQuad turn them into y-down screen
 * and texture coordinates, so a change of orientation must be made in both.
 */
using System.Numerics;
using Quarry.Engine.UI;
using Raylib_cs;
using Image = Quarry.Engine.UI.Image;
using Texture2D = Raylib_cs.Texture2D;
using RColor = Raylib_cs.Color;

namespace Quarry.Desktop.Overlay;

internal sealed partial class CanvasRenderer
{
    /// <summary>
    /// Fan triangles for a whole turn; shorter arcs take their share. A full 360 fill steps 5.625
    /// degrees, so every eighth step lands on a corner of the square; a count that isn't a multiple
    /// of 8 would cut the corners off.
    /// </summary>
    private const int RadialSegments = 64;

    /// <summary>
    /// Filled images. Work happens in the image's unit square (u right, v up); linear fills are one cropped
    /// quad, radial fills a triangle fan around the method's centre (the middle, an edge's midpoint, a corner).
    /// </summary>
    private void DrawFilled(in UIDrawCommand c, Texture2D tex, Rectangle dest, RColor tint, bool textured)
    {
        var amount = Math.Clamp(c.fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        // Without a texture of its own the image samples plain white over the full range, so the
        // tint alone gives its colour.
        if (!textured) tex = _textures.White();
        var uv = textured ? c.uv : new Quarry.Engine.Rect(0, 0, 1, 1);
        switch (c.fillMethod)
        {
            case Image.FillMethod.Horizontal:
            {
                var fromRight = c.fillOrigin == (int)Image.OriginHorizontal.Right;
                // At amount 0.25 a fill from the right covers u 0.75 to 1, and any other origin
                // covers 0 to 0.25.
                DrawUnitQuad(tex, uv, dest, tint, fromRight ? 1f - amount : 0f, fromRight ? 1f : amount, 0f, 1f);
                return;
            }
            case Image.FillMethod.Vertical:
            {
                var fromTop = c.fillOrigin == (int)Image.OriginVertical.Top;
                DrawUnitQuad(tex, uv, dest, tint, 0f, 1f, fromTop ? 1f - amount : 0f, fromTop ? 1f : amount);
                return;
            }
        }
        RadialSetup(c.fillMethod, c.fillOrigin, out var centre, out var inward, out var span);
        var clockwise = c.fillClockwise;
        // Start where a full sweep in this direction starts: half the span back from the inward direction.
        var startAngle = MathF.Atan2(inward.Y, inward.X) + (clockwise ? span / 2f : -span / 2f);
        // Angles grow counter-clockwise with y up, so a clockwise sweep is negative. A bottom-left
        // Radial90 at 0.5 clockwise starts at 90 degrees and ends at 45.
        var sweep = (clockwise ? -1f : 1f) * span * amount;
        // That same half quarter-turn takes 64 * 0.25 * 0.5 = 8 triangles. The count divides the
        // sweep below, so it must stay at least 1.
        var steps = Math.Max(1, (int)MathF.Ceiling(RadialSegments * (span / MathF.Tau) * amount));
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id); // after Begin: a change of draw mode resets the batch's texture
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(centre, startAngle);
        for (var i = 1; i <= steps; i++)
        {
            var next = EdgePoint(centre, startAngle + sweep * i / steps);
            Triangle(uv, dest, centre, prev, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Gives the fan's pivot, the direction through the middle of a full sweep, and the sweep's
    /// full angle in radians. Unlisted origins fall back to the bottom-left corner or the bottom
    /// side.
    /// </summary>
    private static void RadialSetup(Image.FillMethod method, int origin, out Vector2 centre, out Vector2 inward, out float span)
    {
        switch (method)
        {
            case Image.FillMethod.Radial90:
                centre = (Image.Origin90)origin switch
                {
                    Image.Origin90.TopLeft => new Vector2(0, 1),
                    Image.Origin90.TopRight => new Vector2(1, 1),
                    Image.Origin90.BottomRight => new Vector2(1, 0),
                    _ => new Vector2(0, 0),
                };
                inward = Vector2.Normalize(new Vector2(0.5f, 0.5f) - centre);
                span = MathF.PI / 2f;
                return;
            case Image.FillMethod.Radial180:
                (centre, inward) = (Image.Origin180)origin switch
                {
                    Image.Origin180.Left => (new Vector2(0, 0.5f), Vector2.UnitX),
                    Image.Origin180.Top => (new Vector2(0.5f, 1), -Vector2.UnitY),
                    Image.Origin180.Right => (new Vector2(1, 0.5f), -Vector2.UnitX),
                    _ => (new Vector2(0.5f, 0), Vector2.UnitY),
                };
                span = MathF.PI;
                return;
            default:
                centre = new Vector2(0.5f, 0.5f);
                // The fill starts at the origin's side; the "inward" direction is opposite the start.
                var start = (Image.Origin360)origin switch
                {
                    Image.Origin360.Right => Vector2.UnitX,
                    Image.Origin360.Top => Vector2.UnitY,
                    Image.Origin360.Left => -Vector2.UnitX,
                    _ => -Vector2.UnitY,
                };
                inward = -start;
                span = MathF.Tau;
                return;
        }
    }

    /// <summary>Where a ray from <paramref name="centre"/> at <paramref name="angle"/> leaves the unit square.</summary>
    private static Vector2 EdgePoint(Vector2 centre, float angle)
    {
        // The nearest side ahead of the ray sets its length. A component within 1e-6 of zero is
        // skipped: from a pivot on the left edge, a vertical ray with a tiny negative X would
        // otherwise measure zero distance and collapse onto the pivot.
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = float.MaxValue;
        if (d.X > 1e-6f) t = Math.Min(t, (1f - centre.X) / d.X);
        else if (d.X < -1e-6f) t = Math.Min(t, -centre.X / d.X);
        if (d.Y > 1e-6f) t = Math.Min(t, (1f - centre.Y) / d.Y);
        else if (d.Y < -1e-6f) t = Math.Min(t, -centre.Y / d.Y);
        if (t == float.MaxValue) t = 0f;
        return Vector2.Clamp(centre + d * t, Vector2.Zero, Vector2.One);
    }

    private static void Triangle(Quarry.Engine.Rect uv, Rectangle dest, Vector2 a, Vector2 b, Vector2 c)
    {
        // raylib's 2D quads run top-left, bottom-left, bottom-right: counter-clockwise in the y-up unit square.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // Clockwise sweeps arrive with a negative cross product; swapping two corners gives them
        // the winding that back-face culling keeps.
        if (cross < 0f) (b, c) = (c, b);
        Vertex(uv, dest, a);
        Vertex(uv, dest, b);
        Vertex(uv, dest, c);
    }

    private static void Vertex(Quarry.Engine.Rect uv, Rectangle dest, Vector2 p)
    {
        // The texture coordinate goes first because rlgl attaches the current one to each vertex
        // as it is added.
        Rlgl.TexCoord2f(uv.x + p.X * uv.width, 1f - (uv.y + p.Y * uv.height));
        Rlgl.Vertex2f(dest.X + p.X * dest.Width, dest.Y + (1f - p.Y) * dest.Height);
    }

    private static void DrawUnitQuad(Texture2D tex, Quarry.Engine.Rect uv, Rectangle dest, RColor tint, float u0, float u1, float v0, float v1)
    {
        // Source and destination are cropped by the same fractions, so the image is uncovered
        // rather than squeezed. With a full uv and a texture 100 pixels high, v 0 to 0.25 reads
        // rows 75 to 100, the bottom quarter.
        var src = new Rectangle((uv.x + u0 * uv.width) * tex.Width, (1f - uv.y - v1 * uv.height) * tex.Height,
                                (u1 - u0) * uv.width * tex.Width, (v1 - v0) * uv.height * tex.Height);
        var d = new Rectangle(dest.X + u0 * dest.Width, dest.Y + (1f - v1) * dest.Height, (u1 - u0) * dest.Width, (v1 - v0) * dest.Height);
        if (d.Width > 0 && d.Height > 0) Raylib.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, tint);
    }
}
