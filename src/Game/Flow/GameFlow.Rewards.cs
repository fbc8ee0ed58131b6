using System.Globalization;
using Quarry.Engine;

public static partial class GameFlow
{
    /// <summary>Gun progress added by every won common mission.</summary>
    public const float GunProgressStep = 0.1f;

    /// <summary>The coin range of the nine chests: from the first up to the second, exclusive.</summary>
    public const int ChestCoinsMin = 80, ChestCoinsMax = 150;

    /// <summary>Coins paid for a reward total and the multiplier chosen on the success screen, cut toward zero.</summary>
    public static int PaidCoins(float mult, float total) => (int)(mult * total);

    public static Task CommonMissionSuccessPopUp(int missionIdx, MissionController.MissionResult missionResult)
    {
        var catalogue = MissionsProgression.Instance!;
        var caption = ScreenText.Translated("Hunt <color=orange>{0}</color> completed", missionIdx + 1);
        return MissionSuccessDialog(caption, missionResult, catalogue.baseHuntReward, catalogue.GetBonusByType, catalogue.GetCurrentTimeBonus);
    }

    public static Task BonusMissionSuccessPopUp(MissionController.MissionResult missionResult)
    {
        var catalogue = MissionsProgression.Instance!;
        return MissionSuccessDialog("Bonus Hunt completed", missionResult, catalogue.baseHuntReward * 5, catalogue.GetBonusShotBonusByType, catalogue.GetCurrentTimeBonus);
    }

    /// <summary>
    /// Builds the reward breakdown, shows the success screen and pays what the player earned on it: the
    /// multiplier chosen there times the (uncut) total into the wallet, and half of that into the piggy bank.
    /// </summary>
    public static async Task MissionSuccessDialog(string caption, MissionController.MissionResult missionResult, float missionMult,
        Func<HitInfo.HitType, int> shotBonus, Func<float, float> timeBonus)
    {
        var results = RewardBreakdown(missionResult, missionMult, shotBonus, timeBonus, out var total);

        await UIManager.Delay(0.3f);
        await UIManager.FadeIn();
        var screen = UIManager.ShowScreenInst<UIMissionSuccess>()!;
        screen.Setup(new UIMissionSuccess.DialogSetup
        {
            caption = caption,
            coins = Wallet.GetAmount(Wallet.Currency.SC),
            results = results,
            rewardCoins = (int)total,
            harvest = HarvestLog.Entries.ToList(),
        });
        Sting(SoundType.YouWin);
        await UIManager.FadeOut();
        var dialogResult = await screen.WaitInput();

        var paid = PaidCoins(dialogResult.mult, total);
        Wallet.Append(paid, Wallet.Currency.SC, "MissionSuccess_" + dialogResult.mult.ToString(CultureInfo.InvariantCulture));
        PiggyBank.Append(paid / 2);
    }

    /// <summary>The success screen's entries in order, and the float total they come to.</summary>
    public static Dictionary<string, string> RewardBreakdown(MissionController.MissionResult missionResult, float missionMult,
        Func<HitInfo.HitType, int> shotBonus, Func<float, float> timeBonus, out float total)
    {
        var results = new Dictionary<string, string>(StringComparer.Ordinal);
        total = missionMult * missionResult.targetKills;
        results["Hunt"] = total.ToString(CultureInfo.InvariantCulture);

        foreach (var (hitType, count) in missionResult.hitTypeCounts)
        {
            var bonus = count * shotBonus(hitType);
            if (bonus <= 0) continue;
            results[string.Format(CultureInfo.InvariantCulture, "{0} Shot", hitType)] = bonus.ToString(CultureInfo.InvariantCulture);
            total += bonus;
        }

        var mult = timeBonus(missionResult.time);
        results["Time bonus"] = "\u00D7" + mult.ToString(CultureInfo.InvariantCulture);
        total *= mult;

        if (missionResult.keys > 0)
            results["Keys"] = missionResult.keys.ToString(CultureInfo.InvariantCulture);
        return results;
    }

    /// <summary>The next gun of the unlock chain after the current one, or null when the chain is finished.</summary>
    public static string? GetNextTargetGun()
    {
        var idx = Array.IndexOf(_guns, PlayerSave.CurrentGun());
        return idx < _guns.Length - 1 ? _guns[idx + 1] : null;
    }

    public static async Task UnlockGun()
    {
        var target = GetNextTargetGun();
        if (target is null) return;

        await UIManager.FadeIn();
        var screen = UIManager.ShowScreenInst<UIChaseItem>()!;
        var from = PlayerSave.GunUnlockProgress();
        var to = from + GunProgressStep;
        // Stored before the player sees anything, so leaving or quitting keeps the step.
        PlayerSave.SetGunProgress(to);
        screen.ShowProgressFor(target, from, to);
        await UIManager.FadeOut();

        if (await screen.WaitResult())
        {
            PlayerSave.UnlockGun(target);
            PlayerSave.SetGunProgress(0);
            Analytics.CustomEvent("ChaseItem", [target]);
        }
    }

    public static async Task NineChests()
    {
        await UIManager.FadeIn();
        var screen = UIManager.ShowScreenInst<UINineChest>()!;
        screen.SetRewards(MissionsProgression.Instance!.GetNextContent(), ChestCoinsMin, ChestCoinsMax);
        await UIManager.FadeOut();
        await screen.WaitInput();
    }

    /// <summary>The home scene and its upgrades; the scene stays loaded until the next mission replaces it.</summary>
    public static async Task HomeUpdate()
    {
        await UIManager.FadeIn();
        await LoadCurrentHomeScene();
        var upgrades = EngineObject.FindObjectOfType<HomeSceneUpgrades>()!;
        await UIManager.FadeOut();
        var screen = UIManager.ShowScreenInst<UIHome>()!;
        await screen.HandleSceneUpgradeManager(upgrades);
    }

    public static async Task BetweenCommonMissions(int missionIdx)
    {
        if (missionIdx == 3)
        {
            var rate = UIManager.Popup<RatePopup>(null);
            if (rate is not null && await rate.ShowAsync())
                Singleton<StoreReviewManager>.instance?.AskReview();
        }

        await UnlockGun();

        if (Wallet.Filled(Wallet.Currency.KEY))
            await NineChests();

        if (Ads.ShouldShowInterstitial())
        {
            Debug.Log("Try to show interstitial");
            await Ads.ShowInterstitialAd("missionEnd");
        }

        if (ABTests.HasFlag(ABTests.TestFlag.ForceHouse))
            await HomeUpdate();
    }
}
