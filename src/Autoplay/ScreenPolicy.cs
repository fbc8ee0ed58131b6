using Quarry.Engine;

namespace Quarry.Autoplay;

/// <summary>
/// Which button a player presses on each screen. Every choice is a button the screen shows now; when the
/// screen offers nothing yet (a way out that appears after a few seconds), the answer is null and the bot
/// waits.
/// </summary>
internal static class ScreenPolicy
{
    /// <summary>Popups and simple screens: the first of these buttons that shows is pressed.</summary>
    private static readonly string[] PopupButtons = ["OkButton", "OKButton", "ClaimButton", "NoButton", "CancelButton", "NoThankButton"];

    /// <summary>The element (or map point) to click on <paramref name="screen"/> now, or null to wait.</summary>
    public static Component? Choose(UIScreenBase screen, Random random)
    {
        var root = screen.uiRoot;
        if (root is null) return null;
        return screen switch
        {
            UIMeta => Shown(root, "NewGameButton"),
            UIMissionSuccess => Shown(root, "NextMissionButton"),
            // "ReplayButton" tries again; the way out to the start screen comes up after a few seconds, and now
            // and then a player takes it.
            UIMissionFail => random.NextDouble() < 0.1 ? Shown(root, "ReplayButtonNoAds") : Shown(root, "ReplayButton"),
            // A region start the coins don't cover yet: watch the video that pays coins, as players do.
            UIMissionProgression => UnlockIfAffordable(root) ?? Shown(root, "NextMissionButton") ?? CoinsForVideo(root) ?? EarlierPoint(screen),
            UIRoulette => Shown(root, "RollButton") ?? Shown(root, "NoThankButton"),
            UINineChest => ClosedChest(root) ?? Shown(root, "NoThankButton"),
            UIChaseItem => (Ads.HasRewardedVideo() ? Shown(root, "ClaimButton") : null) ?? Shown(root, "OkButton"),
            UIOptions => Shown(root, "ExitButton"),
            UIHome => UnlockIfAffordable(root) ?? Shown(root, "ExitButton") ?? Shown(root, "NextMissionButton"),
            _ => PopupButtons.Select(n => Shown(root, n)).FirstOrDefault(e => e is not null) as Component,
        };
    }

    /// <summary>The element at <paramref name="path"/> when it and all its parents show.</summary>
    internal static UIElement? Shown(UIElement root, string path)
    {
        // FindTransform looks without logging: a screen may lack an optional button.
        var e = root.FindTransform(path)?.GetComponent<UIElement>();
        return e is not null && e && e.gameObject.activeInHierarchy ? e : null;
    }

    /// <summary>A chest that is still closed, while the wallet holds a key to open it.</summary>
    private static UIElement? ClosedChest(UIElement root)
    {
        if (Wallet.GetAmount(Wallet.Currency.KEY) <= 0) return null;
        if (root.FindTransform("NineChestsGroup")?.GetComponent<UIElement>() is not { } group) return null;
        foreach (var chest in group.Children)
        {
            if (chest && chest.gameObject.activeInHierarchy && chest.FindTransform("ChestIcon") is { } icon && icon.gameObject.activeInHierarchy)
                return chest;
        }
        return null;
    }

    /// <summary>
    /// A region the coins don't cover and no video to earn more: play the mission before it again, which
    /// pays coins, as a player short of coins does.
    /// </summary>
    private static Component? EarlierPoint(UIScreenBase screen)
    {
        if (screen is not UIMissionProgression { Map: { } map } || map.SelectedPoint is not { } current) return null;
        return map.Points.Where(p => p && p.missionIdx < current.missionIdx && p.gameObject.activeInHierarchy)
            .OrderByDescending(p => p.missionIdx).FirstOrDefault();
    }

    private static UIElement? CoinsForVideo(UIElement root) =>
        Shown(root, "UnlockButtonsGroup")?.GetComponent<SpendAndAdsGroup>()?.adsButton is { } ads && ads.gameObject.activeInHierarchy ? ads : null;

    /// <summary>The buy button of a spend group (region unlock, home upgrade) when the coins cover its price.</summary>
    private static UIElement? UnlockIfAffordable(UIElement root)
    {
        if (Shown(root, "UnlockButtonsGroup")?.GetComponent<SpendAndAdsGroup>() is not { } group) return null;
        if (group.unlockButton is null || !group.unlockButton.gameObject.activeInHierarchy) return null;
        return Wallet.GetAmount(Wallet.Currency.SC) >= group.RequiredAmount ? group.unlockButton : null;
    }
}
