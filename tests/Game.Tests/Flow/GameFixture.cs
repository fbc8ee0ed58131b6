using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.Engine.UI;
using Quarry.Game.Tests.Services;
using Quarry.Sdk.Analytics;

namespace Quarry.Game.Tests.Flow;

/// <summary>
/// The real game in the headless host: the boot scene with the shipped content, a store that can outlive
/// the host (so a test can "restart the process"), recorded analytics with a scripted remote configuration,
/// and a mouse that presses buttons where they are drawn.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public readonly IKeyValueStore Store;
    public readonly RecordingAnalytics Analytics = new();
    public HeadlessHost Host { get; private set; } = null!;

    public GameFixture(IKeyValueStore? store = null, IReadOnlyDictionary<string, string>? remote = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        if (remote is not null)
            foreach (var (k, v) in remote) Analytics.Remote[k] = v;
        Start();
    }

    /// <summary>Starts (or restarts) the game over the same store.</summary>
    public void Start()
    {
        Host?.Dispose();
        Host = new HeadlessHost(new HeadlessOptions { Store = Store, ScreenWidth = 1280, ScreenHeight = 720 });
        Host.World.SetService<IAnalyticsService>(Analytics);
        Analytics.IsRemoteConfigReady = false;
        SceneManager.LoadSceneAsync("boot");
        Host.Step();
        Analytics.Arrive();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Steps until screen <typeparamref name="T"/> shows and its fade has finished.</summary>
    public T WaitFor<T>(int maxFrames = 3000) where T : UIScreenBase
    {
        T? screen = null;
        var ok = Host.StepUntil(() => (screen = UIManager.Existing is null ? null : UIManager.FindScreen<T>()) is { IsHidden: false } && !Fading(), maxFrames);
        Assert.True(ok, typeof(T).Name + " did not come up; last log lines:\n" + string.Join("\n", Host.Capture.Entries.TakeLast(15).Select(e => e.Level + " " + e.Message)));
        Host.Step(2);
        return screen!;
    }

    /// <summary>True while the fader covers any of the screen.</summary>
    private static bool Fading() => UIFades.Instance is { image: { } image } && image.gameObject.activeInHierarchy && image.color.a > 0.01f;

    /// <summary>Clicks the element at <paramref name="path"/> of <paramref name="screen"/> where it is drawn.</summary>
    public void Press(UIScreenBase screen, string path)
    {
        var element = screen.uiRoot!.Get(path);
        Assert.True(element is not null && element.gameObject.activeInHierarchy, screen.GetType().Name + " shows no " + path);
        Click(element!);
    }

    public void Click(UIElement element)
    {
        var rect = RectTransformUtility.GetScreenRect(element.GetComponent<RectTransform>()!);
        Host.Click(rect.center);
        Host.Step(2);
    }

    /// <summary>Ends the running hunt as won: every wanted animal reported killed with the wanted part.</summary>
    public void WinHunt(HitInfo.HitType? part = null)
    {
        var mc = MissionController.Instance!;
        var setup = mc.huntSetup!;
        var hit = part ?? (setup.hitType == HitInfo.HitType.Any ? HitInfo.HitType.Body : setup.hitType);
        while (mc && MissionController.Instance == mc && !mc.WinPending && mc.TargetsRemained > 0)
            mc.TargetKilled(setup.targetsType, hit, false);
    }

    /// <summary>Ends the running hunt as lost: the player is attacked.</summary>
    public void LoseHunt() => MissionController.Instance!.Killed();

    public int MissionIdx => PlayerSave.GetCurrentMissionIdx();

    public int Coins => Wallet.GetAmount(Wallet.Currency.SC);

    public int Count(string analyticsPrefix) => Analytics.Events.Count(e => e.StartsWith(analyticsPrefix, StringComparison.Ordinal));
}
