using Quarry.Engine;

/// <summary>The lost mission's screen: replay at once, or leave, which comes up three seconds after the screen shows.</summary>
public class UIMissionFail : UIScreenBase
{
    public enum Result
    {
        Retry = 0,
        Exit = 1,
    }

    private readonly ScreenAnswer<Result> _completion = new();
    private int _showCount;

    public override void Init()
    {
        base.Init();
        uiRoot!.HandleChild("ReplayButton", NewGame);
        uiRoot.HandleChild("ReplayButtonNoAds", ReturnToMeta);
    }

    public override void Show()
    {
        _completion.NewPass();
        ShowAsync(++_showCount).Forget();
    }

    private async Task ShowAsync(int showing)
    {
        base.Show();
        Ads.RequestRewardedVideo();
        var root = uiRoot!;
        root.ResetAnimationAll(false);
        root.ResetAndPlayAnimationAll(false);
        root.Set("ReplayButtonNoAds", false);
        await UIManager.Delay(3);
        // A later showing has its own three seconds.
        if (showing == _showCount) root.Set("ReplayButtonNoAds", true);
    }

    public void SetObjectiveText(string text) => uiRoot!.Set("MissionObjText", text);

    public Task<Result> WaitInput() => _completion.Wait();

    public void NewGame(UIElement element) => _completion.Answer(Result.Retry);

    public void ReturnToMeta(UIElement obj) => _completion.Answer(Result.Exit);
}
