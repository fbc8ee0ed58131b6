using SkiaSharp;

namespace Quarry.ContentTool.Icons;

/// <summary>
/// Draws the game's icons as 256×256 PNGs in one flat style (an ink outline, two-tone fills, a highlight):
/// the interface's own icons under Resources/Icons by the "Icons/[group/]UI_id" convention, and the icons
/// of guns, chest prizes and home decorations under Resources/UI/Icons/id, where screens look items up.
/// </summary>
public sealed class IconsCommand : IContentCommand
{
    public string Name => "icons";

    public string Summary => "draw the interface, gun, prize and decoration icons (PNG)";

    internal const int Size = 256;

    /// <summary>The interface's icons by id; an id with an underscore goes into the folder of its first part.</summary>
    internal static readonly (string Id, Action<SKCanvas> Draw)[] InterfaceIcons =
    [
        ("coin", IconArt.Coin),
        ("key", IconArt.Key),
        ("chest", IconArt.Chest),
        ("roulette", IconArt.Roulette),
        ("piggybank", IconArt.PiggyBank),
        ("home", IconArt.Home),
        ("lock", IconArt.Lock),
        ("star", IconArt.Star),
        ("burst", IconArt.Burst),
        ("wip", IconArt.Wip),
        ("gear", IconArt.Gear),
        ("close", IconArt.Close),
        ("check", IconArt.Check),
        ("map", IconArt.Map),
        ("video", IconArt.Video),
        ("sound_on", c => IconArt.Speaker(c, true)),
        ("sound_off", c => IconArt.Speaker(c, false)),
        ("arrow_left", c => IconArt.Arrow(c, 180)),
        ("arrow_right", c => IconArt.Arrow(c, 0)),
        ("arrow_up", c => IconArt.Arrow(c, 270)),
        ("arrow_down", c => IconArt.Arrow(c, 90)),
    ];

    /// <summary>Items the screens show by their content or gun id.</summary>
    internal static readonly (string Id, Action<SKCanvas> Draw)[] ItemIcons =
    [
        ("shotgun", c => IconArt.Gun(c, IconArt.GunKind.Shotgun)),
        ("sniper_rifle", c => IconArt.Gun(c, IconArt.GunKind.Rifle)),
        ("sniper_rifle_2", c => IconArt.Gun(c, IconArt.GunKind.Heavy)),
        ("trophy_deer", c => IconArt.Trophy(c, IconArt.TrophyKind.Deer)),
        ("trophy_boar", c => IconArt.Trophy(c, IconArt.TrophyKind.Boar)),
        ("trophy_bear", c => IconArt.Trophy(c, IconArt.TrophyKind.Bear)),
        ("rug_zebra", IconArt.RugZebra),
        ("lamp_antler", IconArt.LampAntler),
        ("campfire", IconArt.Campfire),
        ("canoe", IconArt.Canoe),
        ("totem", IconArt.Totem),
        ("tent", IconArt.Tent),
        ("flag_lodge", IconArt.FlagLodge),
    ];

    public int Run(string[] args, ToolContext context)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine("icons takes no arguments");
            return 2;
        }
        context.Output.WriteLine($"Interface icons ({InterfaceIcons.Length}):");
        foreach (var (id, draw) in InterfaceIcons)
            Write(context, InterfacePath(id), draw);
        context.Output.WriteLine($"Item icons ({ItemIcons.Length}):");
        foreach (var (id, draw) in ItemIcons)
            Write(context, "UI/Icons/" + id + ".png", draw);
        return 0;
    }

    /// <summary>"coin" → Icons/UI_coin.png; "arrow_left" → Icons/arrow/UI_arrow_left.png.</summary>
    internal static string InterfacePath(string id)
    {
        var parts = id.Split('_', StringSplitOptions.RemoveEmptyEntries);
        var folder = parts.Length >= 2 ? "Icons/" + parts[0] : "Icons";
        return folder + "/UI_" + id + ".png";
    }

    private static void Write(ToolContext context, string relative, Action<SKCanvas> draw)
    {
        using var bmp = new SKBitmap(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var path = context.Resource(relative);
        IconCanvas.SavePng(bmp, path);
        context.Wrote(path);
    }
}
