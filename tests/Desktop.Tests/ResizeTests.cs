/*
 * Drives the real game window from outside with xdotool on a virtual display and checks the last
 * frame it saves. Both tests run a shell script that starts the game in the background, waits for
 * its window, acts on it and then waits for the game to end. The script's exit code is therefore
 * the game's own. Each test works in a new temp folder and deletes it in the finally block,
 * whether it passed or not.
 */
namespace Quarry.Desktop.Tests;

/// <summary>A fact that also needs xdotool, to drive the window from outside as a window manager or a player would.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        // xUnit skips a test whose Skip text is set. Both tools are looked up when the attribute
        // is created, before the test body runs.
        if (!QuarryProcess.HasDisplay || QuarryProcess.XvfbRun is null) Skip = "No xvfb-run on PATH.";
        else if (QuarryProcess.FindOnPath("xdotool") is null) Skip = "No xdotool on PATH to drive the window from outside.";
    }
}

public class ResizeTests
{
    [XdotoolFact]
    public void Resize_WindowMadeTallerAndNarrower_FrameAndCanvasFollow()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quarry-resize-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "resized.png");
            // The arguments arrive as $1 (the DLL), $2 (the screenshot) and $3 (the data folder),
            // which spares quoting paths inside the script. The loop looks for the window up to
            // 100 times, 0.1 s apart. The resize has to land before frame 400, when the picture is
            // taken.
            var script = "dotnet \"$1\" --scene demo --frames 400 --screenshot \"$2\" --data-dir \"$3\" & pid=$!; " +
                         "for i in $(seq 100); do w=$(xdotool search --name '^Quarry$' 2>/dev/null | head -1); [ -n \"$w\" ] && break; sleep 0.1; done; " +
                         "xdotool windowsize \"$w\" 960 800; wait $pid";
            var r = QuarryProcess.RunShell(script, [QuarryProcess.DllPath, png, Path.Combine(dir, "data")], "-screen 0 1600x1000x24");

            Assert.True(r.ExitCode == 0, "quarry failed (" + r.ExitCode + "): " + r.Error);
            // Load fails unless the picture is exactly 960 by 800, so this line already proves
            // that the frame followed the window.
            var shot = ScreenshotTests.Pixels.Load(png, 960, 800);
            // The canvas matches the window's height, so the panel grows with it and stays at the top left.
            var panel = shot.AverageRef(new Engine.Rect(665, 700, 25, 150));
            // At 800 pixels high the canvas scale is 800/1080 ≈ 0.74, so the panel's sample starts
            // near x 492, where a 720-pixel window would put it at 443.
            Assert.True(panel.r < 0.3f && panel.g < 0.3f && panel.b < 0.35f, "the panel should be dark at its scaled place, was " + panel);
            var sky = shot.Average(700, 6, 200, 8);
            Assert.True(sky.b > sky.r + 0.1f, "sky at the top, was " + sky);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [XdotoolFact]
    public void Click_PressAndReleaseBetweenTwoPolls_StillPressesThePlayButton()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quarry-click-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "after-click.png");
            var button = DemoLayout.ToScreen(DemoLayout.ButtonRect, 720);
            var x = (int)(button.x + button.width / 2);
            // The canvas measures from the bottom and xdotool from the top, so the button's middle
            // is subtracted from the window height.
            var y = (int)(720 - button.y - button.height / 2);
            // xdotool's click sends the press and the release at once, well inside one frame.
            var script = "dotnet \"$1\" --frames 240 --screenshot \"$2\" --data-dir \"$3\" & pid=$!; " +
                         "for i in $(seq 100); do w=$(xdotool search --name '^Quarry$' 2>/dev/null | head -1); [ -n \"$w\" ] && break; sleep 0.1; done; " +
                         "sleep 1.5; xdotool mousemove --window \"$w\" " + x + " " + y + " click 1; wait $pid";
            var r = QuarryProcess.RunShell(script, [QuarryProcess.DllPath, png, Path.Combine(dir, "data")], "-screen 0 1280x720x24");

            Assert.True(r.ExitCode == 0, "quarry failed (" + r.ExitCode + "): " + r.Error);
            var shot = ScreenshotTests.Pixels.Load(png, 1280, 720);
            // The orange Play button is gone: the hunt opened behind it.
            var where = shot.AverageRef(DemoLayout.ButtonRect);
            // All three limits together describe the button's orange. Any other colour at its
            // place counts as the button having gone.
            Assert.False(where.r > 0.7f && where.g < 0.6f && where.b < 0.3f, "the title's Play button is still there, the click was lost: " + where);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
