using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;
using Quarry.Sdk.Ads;

namespace Quarry.Autoplay;

/// <summary>What the bot saw at the end of one mission.</summary>
public readonly record struct MissionReport(int Number, bool Won, string Screen, int Frames);

/// <summary>
/// Plays the game through the mouse, the way a person would: reads which screen is up, waits a moment as if
/// reading it, presses the button a player would press there, and in a hunt drags the view onto an animal,
/// raises the scope and shoots. The host calls <see cref="BeforeFrame"/> before every frame instead of
/// polling the real mouse. It is deliberately imperfect (it hesitates, and some shots go wide), so it wins
/// most missions and loses some.
/// </summary>
public sealed class AutoplayBot
{
    private readonly World _world;
    private readonly Pointer _pointer;
    private readonly Random _random;
    private readonly HuntPlayer _hunter;
    private readonly IEnumerator<int> _script;
    private int _wait;
    private int _frame;
    private int _missionStartFrame;
    private UIScreenBase? _lastOutcomeScreen;

    public AutoplayBot(World world, AutoplayOptions? options = null)
    {
        _world = world;
        Options = options ?? new AutoplayOptions();
        _random = new Random(Options.Seed);
        _pointer = new Pointer(world.Input);
        _hunter = new HuntPlayer(_pointer, _random, Options);
        _script = Run().GetEnumerator();
    }

    public AutoplayOptions Options { get; }

    /// <summary>Missions that ended on a result screen so far.</summary>
    public int Missions { get; private set; }

    public int Wins { get; private set; }

    /// <summary>Raised once per mission, when its success or fail screen comes up.</summary>
    public event Action<MissionReport>? MissionEnded;

    /// <summary>The name of what the bot is doing, for a progress line.</summary>
    public string Doing { get; private set; } = "starting";

    /// <summary>Sets the mouse for the coming frame.</summary>
    public void BeforeFrame()
    {
        _frame++;
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        _script.MoveNext();
        _wait = Math.Max(0, _script.Current - 1);
    }

    private IEnumerable<int> Run()
    {
        _pointer.MoveTo(new Vector2(_world.Screen.width / 2f, _world.Screen.height / 2f));
        while (true)
        {
            // An ad in the window: wait it out, then close it as a player does.
            if (EngineObject.FindObjectOfType<AdOverlay>() is { } ad && !ad.Completion.IsCompleted)
            {
                Doing = "watching an ad";
                if (!ad.Finished || ad.CloseButton is not { } close || !close.activeInHierarchy)
                {
                    yield return 10;
                    continue;
                }
                yield return _random.Next(Options.ReadFramesMin, Options.ReadFramesMax + 1);
                foreach (var w in Click(close.transform)) yield return w;
                continue;
            }
            if (ActiveHunt() is { } hunt)
            {
                Doing = "hunting";
                foreach (var w in _hunter.Play(hunt.Controller, hunt.Screen)) yield return w;
                continue;
            }
            var screen = TopScreen();
            if (screen is null)
            {
                Doing = "waiting";
                yield return 5;
                continue;
            }
            NoteOutcome(screen);
            var press = ScreenPolicy.Choose(screen, _random);
            if (press is null)
            {
                Doing = "reading " + screen.GetType().Name;
                yield return 6;
                continue;
            }
            Doing = screen.GetType().Name + ": " + press.gameObject.name;
            // A person reads the screen before pressing, and presses a little off the centre of the button.
            yield return _random.Next(Options.ReadFramesMin, Options.ReadFramesMax + 1);
            if (!press || !press.gameObject.activeInHierarchy) continue;
            foreach (var w in Click(press)) yield return w;
        }
    }

    private IEnumerable<int> Click(Component element)
    {
        var rt = element.GetComponent<RectTransform>();
        if (rt is null) yield break;
        var rect = RectTransformUtility.GetScreenRect(rt);
        var at = rect.center + new Vector2(
            (float)(_random.NextDouble() - 0.5) * rect.width * 0.4f,
            (float)(_random.NextDouble() - 0.5) * rect.height * 0.4f);
        foreach (var w in ClickAt(_pointer, at)) yield return w;
    }

    /// <summary>Move, press for two frames, release: a click the UI cannot miss.</summary>
    internal static IEnumerable<int> ClickAt(Pointer pointer, Vector2 at)
    {
        if (pointer.IsDown)
        {
            pointer.Up();
            yield return 1;
        }
        pointer.MoveTo(at);
        yield return 1;
        pointer.Down();
        yield return 2;
        pointer.Up();
        yield return 1;
    }

    private (MissionController Controller, UICoreGame Screen)? ActiveHunt()
    {
        var mc = MissionController.Instance;
        if (mc is null || !mc || mc.CurrentGun is null) return null;
        var hud = UIManager.Existing is null ? null : UIManager.FindScreen<UICoreGame>();
        if (hud is null || hud.IsHidden || PopupUp()) return null;
        return (mc, hud);
    }

    private static bool PopupUp() => EngineObject.FindObjectsOfType<PopupBase>().Any(p => !p.IsHidden);

    /// <summary>A popup above everything, else the manager's current screen, else any screen that shows.</summary>
    private static UIScreenBase? TopScreen()
    {
        if (UIManager.Existing is null) return null;
        UIScreenBase? any = null;
        foreach (var s in EngineObject.FindObjectsOfType<UIScreenBase>())
        {
            if (s.IsHidden) continue;
            if (s is PopupBase) return s;
            any ??= s;
        }
        var current = UIManager.CurrentScreen;
        return current is not null && !current.IsHidden ? current : any;
    }

    private void NoteOutcome(UIScreenBase screen)
    {
        var won = screen is UIMissionSuccess;
        if (!won && screen is not UIMissionFail)
        {
            if (screen is UICoreGame) _missionStartFrame = _frame;
            if (screen is not PopupBase) _lastOutcomeScreen = null;
            return;
        }
        if (_lastOutcomeScreen == screen) return;
        _lastOutcomeScreen = screen;
        Missions++;
        if (won) Wins++;
        MissionEnded?.Invoke(new MissionReport(Missions, won, screen.GetType().Name, _frame - _missionStartFrame));
        _missionStartFrame = _frame;
    }
}

/// <summary>How the bot plays: its seed, how long it reads a screen, and how steady its aim is.</summary>
public sealed class AutoplayOptions
{
    public int Seed { get; init; } = 1;

    public int ReadFramesMin { get; init; } = 20;

    public int ReadFramesMax { get; init; } = 60;

    /// <summary>The share of shots that the bot pulls off the mark, as a nervous hunter does.</summary>
    public double WildShotChance { get; init; } = 0.12;

    /// <summary>Frames a hunt may last before the bot stops aiming carefully and just fires.</summary>
    public int PatienceFrames { get; init; } = 60 * 40;
}
