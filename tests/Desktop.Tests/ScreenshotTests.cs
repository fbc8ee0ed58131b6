/*
 * Looks at the pixels of one saved frame of the demo scene to check that world and interface are
 * drawn in the right places. The DemoShot fixture runs the game on the first call to Get and keeps
 * the decoded picture, so the tests of the class share a single run. Pixels decodes the PNG and
 * offers averages and counts, either in image pixels from the top left or in canvas units from the
 * bottom left. Other test classes load their own screenshots through it as well.
 */
using Raylib_cs;
using EngineColor = Quarry.Engine.Color;
using EngineRect = Quarry.Engine.Rect;

namespace Quarry.Desktop.Tests;

/// <summary>
/// Runs the demo in a real window (under Xvfb when there is no display), saves the last frame and looks
/// at its pixels: sky at the top, ground at the bottom, the interface panel, its text and its button.
/// </summary>
public sealed class ScreenshotTests : IClassFixture<ScreenshotTests.DemoShot>
{
    /// <summary>
    /// The picture size Load expects unless a caller names another.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private readonly DemoShot _shot;

    public ScreenshotTests(DemoShot shot) => _shot = shot;

    [DisplayFact]
    public void Start_WithoutASoundCard_ShowsOnlyTheGamesOneLineWarning()
    {
        // Run stays null until Get has succeeded, so this call has to come first even though the
        // picture itself is not used.
        _shot.Get();
        var r = _shot.Run!;
        if (!(r.Output + r.Error).Contains("No audio device", StringComparison.Ordinal)) return; // this machine has sound
        // The ALSA library prints its own messages under this prefix when it finds no device. They
        // must not appear next to the game's warning.
        Assert.DoesNotContain("ALSA lib", r.Error + r.Output);
    }

    [DisplayFact]
    public void Screenshot_Demo_SkyAtTheTopGroundAtTheBottom()
    {
        var shot = _shot.Get();
        var sky = shot.Average(900, 6, 40, 8);
        Assert.True(sky.b > sky.r + 0.1f && sky.b > sky.g && sky.b > 0.6f, "sky at the top should be light blue, was " + sky);
        // Rows 690 to 709 of 720, close to the bottom edge of the frame.
        var ground = shot.Average(700, 690, 200, 20);
        Assert.True(ground.g > ground.r && ground.g > ground.b + 0.1f, "ground at the bottom should be grass green, was " + ground);
    }

    [DisplayFact]
    public void Screenshot_Demo_PanelAndButtonWhereTheCanvasPutsThem()
    {
        var shot = _shot.Get();
        // The panel's right part (no text there) and the button's left edge, in reference units.
        var panel = shot.AverageRef(new EngineRect(665, 700, 25, 150));
        // The panel is translucent: whatever lies behind shows through by (1 - alpha) at most.
        var p = DemoLayout.PanelColor;
        // A translucent colour shows as source × a plus whatever is behind × (1 - a), and the part
        // behind lies between 0 and 1. With a = 0.8 and a source of 0.1 the result must lie
        // between 0.08 and 0.28, widened by 0.02 each way for rounding.
        bool Blend(float source, float seen) => seen >= source * p.a - 0.02f && seen <= source * p.a + (1f - p.a) + 0.02f;
        Assert.True(Blend(p.r, panel.r) && Blend(p.g, panel.g) && Blend(p.b, panel.b), $"panel should be {p} over the world, was {panel}");
        var button = shot.AverageRef(new EngineRect(110, 700, 20, 50));
        AssertClose(DemoLayout.ButtonColor, button, 0.06f, "button");
    }

    [DisplayFact]
    public void Screenshot_Demo_TitleAndCyrillicLineAreDrawn()
    {
        var shot = _shot.Get();
        // Smoothed edges of the letters mix with the background and miss these limits, so the
        // count covers just the solid parts of the text. The minimum only has to tell drawn text
        // from none.
        var white = shot.CountRef(DemoLayout.TitleRect, c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f);
        Assert.True(white > 500, "the title should be white text, found " + white + " white pixels");
        var amber = shot.CountRef(DemoLayout.SubtitleRect, c => c.r > 0.8f && c.g is > 0.6f and < 0.9f && c.b < 0.5f);
        Assert.True(amber > 300, "the Cyrillic line should be amber text, found " + amber + " amber pixels");
        var buttonText = shot.CountRef(DemoLayout.ButtonRect, c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f);
        Assert.True(buttonText > 100, "the button should carry white text, found " + buttonText);
    }

    [DisplayFact]
    public void Screenshot_Demo_RadialGaugeFillsClockwiseFromTheTop()
    {
        var shot = _shot.Get();
        var g = DemoLayout.GaugeRect;
        bool Amber(EngineColor c) => c.r > 0.85f && c.g is > 0.65f and < 0.9f && c.b < 0.5f;
        // Arguments of 0 and 1 pick left or right and, as the canvas starts at the bottom, bottom
        // or top. The inset of 8 units on each side keeps the sample off the borders between
        // quarters: on a gauge 100 wide the right half is sampled from 58 to 92.
        var quarter = new Func<float, float, EngineRect>((x, y) => new EngineRect(g.x + x * g.width / 2f + 8, g.y + y * g.height / 2f + 8, g.width / 2f - 16, g.height / 2f - 16));
        // 70 % from twelve o'clock clockwise: top-right, bottom-right and bottom-left are full, top-left is empty.
        Assert.True(shot.CountRef(quarter(1, 1), Amber) > 200, "top-right quarter should be filled");
        Assert.True(shot.CountRef(quarter(1, 0), Amber) > 200, "bottom-right quarter should be filled");
        Assert.True(shot.CountRef(quarter(0, 0), Amber) > 200, "bottom-left quarter should be filled");
        // 70 % of a turn is 252°. The fill ends 72° into the bottom-left quarter, 18° before the
        // top-left one begins at 270°, so not a single pixel may match there.
        Assert.Equal(0, shot.CountRef(quarter(0, 1), Amber));
        // The fill is cut from the rounded sprite: its transparent corner stays empty.
        Assert.Equal(0, shot.CountRef(new EngineRect(g.x + g.width - 5, g.y + g.height - 5, 5, 5), Amber));
    }

    /// <summary>
    /// Each colour channel must be within the tolerance on its own. Alpha is not compared.
    /// </summary>
    private static void AssertClose(EngineColor expected, EngineColor actual, float tolerance, string what)
    {
        var ok = Math.Abs(expected.r - actual.r) < tolerance && Math.Abs(expected.g - actual.g) < tolerance && Math.Abs(expected.b - actual.b) < tolerance;
        Assert.True(ok, $"{what} should be about {expected}, was {actual}");
    }

    /// <summary>Takes the screenshot once for the class.</summary>
    public sealed class DemoShot : IDisposable
    {
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "quarry-shot-" + Guid.NewGuid().ToString("N"));
        private Pixels? _pixels;

        internal Pixels Get()
        {
            // xUnit runs the tests of one class one after another, so the cached picture needs no
            // lock. If a run fails, nothing is cached and the next test tries again.
            if (_pixels is not null) return _pixels;
            Directory.CreateDirectory(_dir);
            var png = Path.Combine(_dir, "demo.png");
            var r = QuarryProcess.Run(["--scene", "demo", "--frames", "20", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data")], window: true);
            Assert.True(r.ExitCode == 0, "quarry failed (" + r.ExitCode + "): " + r.Error + r.Output);
            Assert.True(File.Exists(png), "no screenshot was written");
            Run = r;
            return _pixels = Pixels.Load(png);
        }

        /// <summary>The run that took the screenshot (its output and errors).</summary>
        internal QuarryProcess.Result? Run { get; private set; }

        public void Dispose()
        {
            // The folder is created only in Get, so it does not exist when the display tests were
            // all skipped.
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }
    }

    /// <summary>A decoded PNG with top-left pixel rows.</summary>
    internal sealed class Pixels
    {
        private readonly EngineColor[] _data;

        private Pixels(int w, int h, EngineColor[] data)
        {
            W = w;
            H = h;
            _data = data;
        }

        public int W { get; }

        public int H { get; }

        /// <summary>
        /// A picture of any other size fails the calling test here, before its positions could be
        /// read from the wrong places.
        /// </summary>
        public static Pixels Load(string path, int width = Width, int height = Height)
        {
            // The decoded image lives in native memory, which the garbage collector does not free.
            // The finally block releases it even when a size check throws.
            var image = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(width, image.Width);
                Assert.Equal(height, image.Height);
                var data = new EngineColor[image.Width * image.Height];
                for (var y = 0; y < image.Height; y++)
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Pixels are stored row by row from the top, the layout At relies on, and
                        // bytes from 0 to 255 become values from 0 to 1.
                        data[y * image.Width + x] = new EngineColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
                    }
                return new Pixels(image.Width, image.Height, data);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        /// <summary>
        /// The caller has to keep x below W, since a larger x lands in the next row instead of
        /// throwing.
        /// </summary>
        public EngineColor At(int x, int y) => _data[y * W + x];

        /// <summary>Mean colour of a top-left pixel rectangle.</summary>
        public EngineColor Average(int x, int y, int w, int h)
        {
            // The rectangle must lie inside the picture and hold at least one pixel, because the
            // sums are divided by its area. Alpha is left out of the mean.
            float r = 0, g = 0, b = 0;
            for (var yy = y; yy < y + h; yy++)
                for (var xx = x; xx < x + w; xx++)
                {
                    var c = At(xx, yy);
                    r += c.r;
                    g += c.g;
                    b += c.b;
                }
            var n = w * h;
            return new EngineColor(r / n, g / n, b / n);
        }

        public EngineColor AverageRef(EngineRect reference)
        {
            var (x, y, w, h) = ToPixels(reference);
            return Average(x, y, w, h);
        }

        /// <summary>
        /// Counts image pixels, not canvas units. At 720 high the scale is 2/3, so an area of 30 by
        /// 90 units holds 20 by 60 = 1200 pixels, which matters when choosing a minimum.
        /// </summary>
        public int CountRef(EngineRect reference, Func<EngineColor, bool> match)
        {
            var (x, y, w, h) = ToPixels(reference);
            var count = 0;
            for (var yy = y; yy < y + h; yy++)
                for (var xx = x; xx < x + w; xx++)
                    if (match(At(xx, yy))) count++;
            return count;
        }

        /// <summary>A rectangle on the 1920×1080 canvas (origin bottom left) as top-left pixels of this image.</summary>
        private (int, int, int, int) ToPixels(EngineRect reference)
        {
            // ToScreen scales the rectangle but still measures from the bottom, so the top row is
            // H - y - height. For (665, 700, 25, 150) at 720 high that gives x 443, top row 153
            // and width 16, with fractions cut off. The minimum of 1 keeps a very thin rectangle
            // from becoming empty and dividing by zero in Average.
            var r = DemoLayout.ToScreen(reference, H);
            return ((int)r.x, (int)(H - r.y - r.height), Math.Max(1, (int)r.width), Math.Max(1, (int)r.height));
        }
    }
}
