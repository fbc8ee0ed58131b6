using Quarry.ContentTool.Icons;
using SkiaSharp;

namespace Quarry.ContentTool.Hunts;

/// <summary>
/// <c>quarry-content scope [size]</c>: the scope overlay (Resources/Guns/scope.png), black outside a round lens with
/// a soft dark rim, thick outer posts and cross hairs one pixel wide at the size the scope is drawn on a
/// 1080-line screen, with small stadia ticks and an open centre dot to aim through.
/// </summary>
public sealed class ScopeCommand : IContentCommand
{
    public string Name => "scope";

    public string Summary => "the scope overlay with its reticle";

    public int Run(string[] args, ToolContext context)
    {
        var size = 1024;
        if (args.Length > 0 && (!int.TryParse(args[0], out size) || size is < 64 or > 4096))
        {
            context.Output.WriteLine("scope: the size is a number of pixels from 64 to 4096, not '" + args[0] + "'");
            return 2;
        }
        using var bmp = Draw(size);
        var path = context.Resource("Guns/scope.png");
        IconCanvas.SavePng(bmp, path);
        context.Wrote(path);
        return 0;
    }

    internal static SKBitmap Draw(int n)
    {
        var bmp = new SKBitmap(n, n, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var c = (n - 1) / 2f;
        var px = 1f / c;                 // one pixel in lens units
        var hair = 0.6f * px;            // half width of the fine hairs: about a pixel wide
        var post = 0.02f;                // half width of the thick posts
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = (x - c) / c;
                var dy = (y - c) / c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                byte a;
                if (r > 0.985f) a = 255;
                else
                {
                    var v = r > 0.9f ? MathF.Pow((r - 0.9f) / 0.085f, 1.5f) : 0f;   // rim shading
                    var ax = MathF.Abs(dx);
                    var ay = MathF.Abs(dy);
                    var onPost = (ax < post && ay > 0.32f) || (ay < post && ax > 0.32f);
                    // Fine hairs with an anti-aliased edge.
                    var hairCover = MathF.Max(Cover(ax, hair, px), Cover(ay, hair, px));
                    // Stadia ticks every 0.08 along the hairs inside the posts.
                    var tick = 0f;
                    foreach (var (along, across) in new[] { (ax, ay), (ay, ax) })
                    {
                        if (along < 0.05f || along > 0.3f) continue;
                        var m = along / 0.08f;
                        if (MathF.Abs(m - MathF.Round(m)) * 0.08f < 1.2f * px && across < 0.018f) tick = 1f;
                    }
                    v = MathF.Max(v, onPost ? 0.92f : 0f);
                    v = MathF.Max(v, 0.92f * MathF.Max(hairCover, tick));
                    if (r < 3.5f * px) v = 0f;   // open centre to aim through
                    a = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                }
                bmp.SetPixel(x, y, new SKColor(0, 0, 0, a));
            }
        }
        return bmp;
    }

    /// <summary>How much of a pixel at distance <paramref name="d"/> from a line of half width <paramref name="half"/> the line covers.</summary>
    private static float Cover(float d, float half, float px) => Math.Clamp((half + px * 0.5f - d) / px, 0f, 1f);
}
