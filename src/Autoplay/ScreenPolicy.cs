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

    public static UIElement? Choose(UIScreenBase screen, Random random)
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
            UIMissionProgression => UnlockIfAffordable(root) ?? Shown(root, "NextMissionButton"),
            UIRoulette => Shown(root, "RollButton") ?? Shown(root, "NoThankButton"),
            UINineChest => ClosedChest(root) ?? Shown(root, "NoThankButton"),
            UIChaseItem => Shown(root, "ClaimButton") ?? Shown(root, "OkButton"),
            UIOptions => Shown(root, "ExitButton"),
            UIHome => UnlockIfAffordable(root) ?? Shown(root, "ExitButton") ?? Shown(root, "NextMissionButton"),
            _ => PopupButtons.Select(n => Shown(root, n)).FirstOrDefault(e => e is not null),
        };
    }

    /// <summary>The element at <paramref name="path"/> when it and all its parents show.</summary>
    internal static UIElement? Shown(UIElement root, string path)
    {
        var e = root.Get(path);
        return e is not null && e && e.gameObject.activeInHierarchy ? e : null;
    }

    /// <summary>A chest that is still closed, while the wallet holds a key to open it.</summary>
    private static UIElement? ClosedChest(UIElement root)
    {
        if (Wallet.GetAmount(Wallet.Currency.KEY) <= 0) return null;
        var group = root.Get("NineChestsGroup");
        if (group is null) return null;
        foreach (var chest in group.Children)
        {
            if (chest && chest.gameObject.activeInHierarchy && chest.Get("ChestIcon") is { } icon && icon.gameObject.activeInHierarchy)
                return chest;
        }
        return null;
    }

    /// <summary>
    /// The buy button of a spend group (region unlock, home upgrade) when the coins cover its price: the group
    /// offers its coins-for-video button only while they don't.
    /// </summary>
    private static UIElement? UnlockIfAffordable(UIElement root)
    {
        if (Shown(root, "UnlockButtonsGroup")?.GetComponent<SpendAndAdsGroup>() is not { } group) return null;
        if (group.unlockButton is null || !group.unlockButton.gameObject.activeInHierarchy) return null;
        return group.adsButton is { } ads && ads.gameObject.activeInHierarchy ? null : group.unlockButton;
    }
}
