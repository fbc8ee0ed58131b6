using Quarry.Engine;

namespace Quarry.Game.Tests.Screens;

/// <summary>"UI/UI" carries every game screen with the children its code looks up, and loads without an error.</summary>
public sealed class ScreenTemplateTests : ScreenFixture
{
    [Theory]
    [InlineData(typeof(UIMeta), "NewGameButton")]
    [InlineData(typeof(UICoreGame), "BackButton,ZoomButton,CancelZoomButton,ShootButton,Scope,SkipButton,MissionInfo,RemainTimeProgress,CurentMultAmount,MiniMap,Crosshair")]
    [InlineData(typeof(UIMissionProgression), "NextMissionButton,BonusMission,HomeButton,HomeButton/mark,UnlockButtonsGroup,CurrentCoinsText,CaptionText,RegionCompletedText,MissionMap,UnlockButtonsGroup/UnlockButton/Text,UnlockButtonsGroup/CoinForAdsButton/Text")]
    [InlineData(typeof(UIMissionSuccess), "NextMissionButton,BonusButton,BonusButton/Text,CurrentCoinsText,CaptionText,TotalCoinsText")]
    [InlineData(typeof(UIMissionFail), "ReplayButton,ReplayButtonNoAds,MissionObjText")]
    [InlineData(typeof(UIChaseItem), "OkButton,ClaimButton,ChaseItemIcon,ChaseItemProgress")]
    [InlineData(typeof(UINineChest), "NineChestsGroup,NoThankButton,BonusButton,BestPrizeIcon,BestPrizeGroup,Chest1/ChestIcon,Chest1/CoinsOptions,Chest1/CoinsOptions/CoinsText,Chest9/ItemIcon")]
    [InlineData(typeof(UIRoulette), "Roulette,NoThankButton,RollButton,BonusButton,RewardIcon1,RewardAmount1,RewardIcon8,RewardAmount8")]
    [InlineData(typeof(UIHome), "ExitButton,NextMissionButton,UnlockButtonsGroup,RegionCompletedText,InfoText")]
    [InlineData(typeof(UIOptions), "SwitchSound,SwitchSound/Text,SwitchVibration,SwitchVibration/Text,ExitButton")]
    public void Screen_IsInTheTemplate_WithEveryChildItUses(Type type, string children)
    {
        var manager = UIManager.Instance;
        var screen = manager.Screens.Single(s => s.GetType() == type);
        Assert.NotNull(screen.screenRoot);
        Assert.NotNull(screen.uiRoot);
        foreach (var name in children.Split(','))
            Assert.True(screen.uiRoot!.FindTransform(name) is not null, type.Name + " has no " + name);
        Assert.Empty(Host.Capture.At(LogLevel.Error));
        Assert.True(screen.IsHidden);
    }

    /// <summary>
    /// A second component of a type on one object is never the one code finds: a placed kit button that
    /// already has a canvas group and gets another stays invisible whatever alpha the screen sets.
    /// </summary>
    [Fact]
    public void NoScreenObject_CarriesTwoComponentsOfOneType()
    {
        var doubled = new List<string>();
        foreach (var screen in UIManager.Instance.Screens)
            foreach (var t in screen.GetComponentsInChildren<Transform>(true))
                foreach (var group in t.gameObject.GetComponents<Component>().GroupBy(c => c.GetType()).Where(g => g.Count() > 1))
                    doubled.Add(screen.name + ": " + t.name + " " + group.Key.Name);
        Assert.Empty(doubled);
    }
}
