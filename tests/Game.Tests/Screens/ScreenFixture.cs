using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.Game.Tests.Services;
using Quarry.Sdk.Ads;
using Quarry.Sdk.Analytics;

namespace Quarry.Game.Tests.Screens;

/// <summary>
/// A headless world with the shipped "UI/UI" started, a scripted ad SDK (initialised; a rewarded video is
/// loaded when <see cref="VideoReady"/> says so), recorded analytics and the shipped missions catalogue.
/// </summary>
public class ScreenFixture : IDisposable
{
    public readonly HeadlessHost Host = new(new HeadlessOptions { Store = new MemoryKeyValueStore() });
    public readonly ScriptedAdMediation Sdk = new();
    public readonly RecordingAnalytics Events = new();

    public ScreenFixture()
    {
        Host.World.SetService<IAdMediation>(Sdk);
        Host.World.SetService<IAnalyticsService>(Events);
        Ads.Init();
        Sdk.RaiseInitialized("ready");
        Wallet.SetMaxAmountToSave(Wallet.Currency.KEY, 3);
        var catalogue = Resources.Load<GameObject>("Missions/Missions");
        if (catalogue is not null) EngineObject.Instantiate(catalogue);
        _ = UIManager.Instance;
        Host.Step();
    }

    public bool VideoReady
    {
        get => Sdk.rewardedReady;
        set => Sdk.rewardedReady = value;
    }

    public T Show<T>() where T : UIScreenBase
    {
        var screen = UIManager.ShowScreenInst<T>()!;
        Host.Step();
        return screen;
    }

    /// <summary>Activates the element at <paramref name="path"/> under the screen's root, as a press does.</summary>
    public void Press(UIScreenBase screen, string path)
    {
        var element = screen.uiRoot!.Get(path);
        Assert.NotNull(element);
        Assert.True(element!.IsActive, path + " is not pressable");
        element.Activate();
        Host.Step();
    }

    public bool Shown(UIScreenBase screen, string path) => screen.uiRoot!.FindTransform(path)!.gameObject.activeInHierarchy;

    public string Text(UIScreenBase screen, string path) => screen.uiRoot!.FindTransform(path)!.GetComponent<Quarry.Engine.UI.Text>()!.text;

    /// <summary>The pending rewarded video ends: watched to the end or closed early.</summary>
    public void FinishVideo(bool watched)
    {
        if (watched) Sdk.RaiseReward(Ads.rewardedAdUnitId);
        else Sdk.RaiseClosed(Ads.rewardedAdUnitId);
        Host.Step();
    }

    /// <summary>The answer of a completed wait (a wait that has not completed fails the test).</summary>
    public T Answer<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the screen has not answered");
        return Host.Run(task, 1);
    }

    /// <summary>The texts of the floating tooltips on screen now.</summary>
    public List<string> Tooltips() =>
        EngineObject.FindObjectsOfType<UIFloatingTooltip>().Select(t => t.GetComponentInChildren<Quarry.Engine.UI.Text>()?.text ?? "").ToList();

    /// <summary>Presses OK on the reward popup (and steps a frame).</summary>
    public void CloseRewardPopup()
    {
        var popup = UIManager.Popup<RewardPopup>()!;
        Assert.False(popup.IsHidden);
        popup.uiRoot!.Get("OKButton")!.Activate();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
