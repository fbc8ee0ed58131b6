using Quarry.Engine;
using Quarry.Engine.Storage;

/// <summary>
/// The start screen: it waits for the player to start playing and brings the banner up a second after it shows.
/// While progress can't be saved it says so in a line above Play.
/// </summary>
public class UIMeta : UIScreenBase
{
    private readonly ScreenAnswer<Done> _completion = new();

    public override void Init()
    {
        base.Init();
        uiRoot!.HandleChild("NewGameButton", NewGame);
    }

    public override void Show()
    {
        _completion.NewPass();
        ShowAsync().Forget();
    }

    private async Task ShowAsync()
    {
        base.Show();
        uiRoot?.ResetAndPlayAnimationAll(false);
        // The player learns here, before playing, that this session's progress stays in memory only.
        uiRoot?.Set("SaveWarning", !PlayerPrefs.Status.CanSave);
        await UIManager.Delay(1);
        Ads.ShowBanner(Ads.FeatureEnabled(Ads.AdsOptions.Banner));
    }

    public Task WaitInput() => _completion.Wait();

    public void NewGame(UIElement element) => _completion.Answer(default);
}
