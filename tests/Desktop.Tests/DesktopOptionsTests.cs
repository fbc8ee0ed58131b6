/*
 * Checks how the command line becomes options, and how a missing display is explained. Parsing
 * reports a bad argument through the Error property instead of throwing, so the tests read Error
 * first. The display check takes its variable lookup as a function, which lets a test fake the
 * environment without changing the process.
 */
using Quarry.Desktop.Hosting;

namespace Quarry.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Parse_AllOptions_ReadsEachAndKeepsGameOptionsInOrder()
    {
        // Mixes both spellings, a value after an equals sign and a value as the next argument.
        // Arguments with a single dash belong to the game and are passed on in their order.
        var o = DesktopOptions.Parse(["-fps=30", "--data-dir", "/tmp/q", "--frames=12", "--screenshot", "a.png", "--stats",
                                      "--autoplay", "--font", "f.ttf", "--scene=home_1", "--msaa", "-lang=ru"]);

        Assert.Null(o.Error);
        Assert.Equal("/tmp/q", o.DataDir);
        Assert.Equal(12, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.True(o.Stats && o.Autoplay && o.Msaa);
        Assert.False(o.Headless);
        Assert.Equal("f.ttf", o.Font);
        Assert.Equal("home_1", o.Scene);
        Assert.Equal(["-fps=30", "-lang=ru"], o.GameArguments);
    }

    [Fact]
    public void Parse_NoArguments_StartsTheGameAtBoot()
    {
        var o = DesktopOptions.Parse([]);
        Assert.Null(o.Error);
        Assert.Equal("boot", o.Scene);
        Assert.Null(o.Frames);
        Assert.Empty(o.GameArguments);
    }

    /// <summary>
    /// The cases cover missing, empty, non-numeric, zero, negative and too large values. 2147483647
    /// is the largest int, so a larger number gets a message of its own. A following option is not
    /// accepted as a folder name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames=0", "--frames needs a positive whole number")]
    [InlineData("--frames=ten", "--frames needs a positive whole number")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames -5", "--frames needs a positive whole number, not '-5'")]
    [InlineData("--frames 99999999999", "--frames can be at most 2147483647, not '99999999999'")]
    [InlineData("--data-dir=--frames", "--data-dir needs a folder, not the option '--frames'")]
    [InlineData("--data-dir|", "--data-dir needs a folder")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("-fps=abc", "-fps needs a whole number of frames per second, not 'abc'")]
    [InlineData("--missions=0", "--missions needs a positive whole number")]
    public void Parse_BadOption_ReportsError(string args, string expected)
    {
        // A bar replaces the space as separator where an empty argument is wanted: "--data-dir|"
        // splits into the option and an empty string.
        var o = DesktopOptions.Parse(args.Split(args.Contains('|') ? '|' : ' '));
        Assert.NotNull(o.Error);
        Assert.Contains(expected, o.Error);
    }

    [Fact]
    public void Parse_ScreenshotWithHeadless_IsAnError()
    {
        Assert.NotNull(DesktopOptions.Parse(["--headless", "--screenshot", "x.png"]).Error);
    }

    [Fact]
    public void HasDisplay_NoDisplayVariables_ExplainsWhy()
    {
        // The first lookup knows no variable at all; the second answers for Wayland alone, which
        // is enough without an X display.
        Assert.False(DisplayCheck.HasDisplay(_ => null, out var reason));
        Assert.Contains("--headless", reason);
        Assert.True(DisplayCheck.HasDisplay(n => n == "WAYLAND_DISPLAY" ? "wayland-0" : null, out _));
    }
}
