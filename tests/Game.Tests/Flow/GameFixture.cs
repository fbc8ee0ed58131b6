using System.Numerics;
using Quarry.Autoplay;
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
        // The remote configuration is there from the start, as on a machine that has fetched it before.
        Analytics.IsRemoteConfigReady = true;
        SceneManager.LoadSceneAsync("boot");
        Host.Step();
        Analytics.Arrive();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Steps until screen <typeparamref name="T"/> shows and its fade has finished.</summary>
    public T WaitFor<T>(int maxFrames = 3000) where T : UIScreenBase
    {
        T? screen = null;
        // The flow runs once Boot has created the catalogue; before that the manager may show its start screen alone.
        var ok = Host.StepUntil(() => MissionsProgression.Instance is not null
            && (screen = UIManager.Existing is null ? null : UIManager.FindScreen<T>()) is { IsHidden: false } && !Fading(), maxFrames);
        Assert.True(ok, typeof(T).Name + " did not come up; last log lines:\n" + string.Join("\n", Host.Capture.Entries.Where(e => e.Level >= LogLevel.Warning).Take(5).Concat(Host.Capture.Entries.TakeLast(8)).Select(e => e.Level + " " + e.Message)));
        Host.Step(2);
        return screen!;
    }

    /// <summary>True while the fader covers any of the screen.</summary>
    internal static bool Fading() => UIFades.Instance is { } f && f.GetComponent<CanvasGroup>() is { alpha: > 0.01f };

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

    /// <summary>
    /// Plays the running hunt to its win with the autoplay bot on a steady hand: through the drag panel, the
    /// zoom and the shoot buttons, like a player; returns once the success screen is up.
    /// </summary>
    public UIMissionSuccess WinHunt(int maxFrames = 60 * 120)
    {
        var bot = new AutoplayBot(Host.World, new AutoplayOptions { Seed = 5, WildShotChance = 0, ReadFramesMin = 1, ReadFramesMax = 2 });
        for (var i = 0; i < maxFrames && !Shown<UIMissionSuccess>(); i++)
        {
            bot.BeforeFrame();
            Host.Step();
        }
        Host.Input.SetMouseButton(0, false);
        return WaitFor<UIMissionSuccess>(600);
    }

    private static bool Shown<T>() where T : UIScreenBase => UIManager.Existing is not null && UIManager.FindScreen<T>() is { IsHidden: false };

    /// <summary>Ends the running hunt as lost: the player is attacked.</summary>
    public void LoseHunt() => MissionController.Instance!.Killed();

    public int MissionIdx => PlayerSave.GetCurrentMissionIdx();

    public int Coins => Wallet.GetAmount(Wallet.Currency.SC);

    /// <summary>The hunts started (scene loaded and set up), counted in the analytics.</summary>
    public int HuntsStarted(int missionIdx) => Count("progression Start level_" + missionIdx);

    public int Count(string analyticsPrefix) => Analytics.Events.Count(e => e.StartsWith(analyticsPrefix, StringComparison.Ordinal));
}
