using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Timeline;
using Quarry.Engine.UI;
using Quillon.GameUtils.Camera;
using Quillon.GameUtils.Common;
using Quillon.GameUtils.Timeline;

namespace Quillon.GameUtils.Demo;

/// <summary>
/// The library's showcase scene: one case at a time (a ragdoll, skins, the radial camera, flights and
/// activators, a timeline), each a template placed afresh when it starts. Space or N moves to the next case,
/// S skips the timeline's loop section. The orbit rig frames each case; a game option "-case=N" picks the first.
/// </summary>
public sealed class LibraryDemo : Behaviour
{
    [Serializable]
    public sealed class Case
    {
        public string title = string.Empty;
        public string hint = string.Empty;
        public GameObject? template;
        public Vector3 position;
        public float yaw;
        public float pitch = 15f;

        /// <summary>Degrees per second the rig turns (0: it stands still).</summary>
        public float spin;

        /// <summary>Seconds after which the case starts again (0: never).</summary>
        public float repeatSeconds;

        /// <summary>Skin templates applied in turn to the case's <see cref="SkinSetup"/>.</summary>
        public GameObject[] skins = [];
        public float skinSeconds = 2f;

        /// <summary>A timeline bound by the case's <see cref="PlayableDirectorBinder"/> and played to its end, then again.</summary>
        public TimelineAsset? timeline;

        /// <summary>Real seconds after which the timeline's loop section is skipped (0: only by key).</summary>
        public float skipLoopAfter;
    }

    public RadialCamera? rig;
    public Text? title;
    public Text? status;
    public Case[] cases = [];

    private int _current = -1;
    private GameObject? _instance;
    private readonly HashSet<GameObject> _before = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _roots = new();
    private float _started;
    private int _skin;
    private float _nextSkin;
    private PlayableDirector? _director;
    private CancellationTokenSource? _caseCts;
    private float _progress;

    protected override void Start()
    {
        var first = 0;
        foreach (var a in World.Current.Arguments)
            if (a.StartsWith("-case=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(6), out var n)) first = n;
        Show(Math.Clamp(first, 0, Math.Max(0, cases.Length - 1)));
    }

    protected override void Update()
    {
        if (cases.Length == 0) return;
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.N))
        {
            Show((_current + 1) % cases.Length);
            return;
        }
        var c = cases[_current];
        var elapsed = Time.unscaledTime - _started;
        if (rig is not null && c.spin != 0f) rig.yaw += c.spin * Time.unscaledDeltaTime;
        if (c.skins.Length > 0 && Time.unscaledTime >= _nextSkin) NextSkin(c);
        if (_director is not null && (Input.GetKeyDown(KeyCode.S) || (c.skipLoopAfter > 0f && elapsed >= c.skipLoopAfter)))
            _director.GetComponent<TimelineLoopController>()?.TimelineSkipLoop();
        if (c.repeatSeconds > 0f && elapsed >= c.repeatSeconds) Show(_current);
        UpdateStatus(c);
    }

    private void UpdateStatus(Case c)
    {
        if (status is null) return;
        var text = c.hint;
        if (_director is not null && EngineObject.Exists(_director))
        {
            var loop = _director.GetComponent<TimelineLoopController>();
            var looping = loop is not null && loop.loopInfo.start != loop.loopInfo.end;
            text = $"Timeline {_progress * 100f:0}% · {_director.time:0.0} s · time scale {Time.timeScale:0.00}" +
                   (looping ? " · looping (S skips)" : "");
        }
        status.text = text + "    <color=#FFFFFF99>Space: next case</color>";
    }

    private void Show(int index)
    {
        Clear();
        _current = index;
        var c = cases[index];
        _started = Time.unscaledTime;
        if (title is not null) title.text = $"{index + 1}/{cases.Length}  {c.title}";
        if (rig is not null)
        {
            rig.transform.position = c.position;
            rig.yaw = c.yaw;
            rig.pitch = c.pitch;
        }
        _before.Clear();
        _roots.Clear();
        SceneManager.GetActiveScene().GetRootGameObjects(_roots);
        foreach (var r in _roots) _before.Add(r);
        if (c.template is not null) _instance = Instantiate(c.template, c.position, Quaternion.Identity);
        _skin = 0;
        _nextSkin = Time.unscaledTime + c.skinSeconds;
        if (c.timeline is not null && _instance is not null) PlayTimeline(c, _instance);
    }

    private void NextSkin(Case c)
    {
        _nextSkin = Time.unscaledTime + c.skinSeconds;
        var setup = _instance?.GetComponentInChildren<SkinSetup>();
        if (setup is null) return;
        setup.ApplySkin(c.skins[_skin]);
        _skin = (_skin + 1) % c.skins.Length;
    }

    private void PlayTimeline(Case c, GameObject instance)
    {
        var binder = instance.GetComponentInChildren<PlayableDirectorBinder>();
        if (binder is null) return;
        binder.BindPlayableAsset(c.timeline!);
        _director = binder.playableDirector;
        if (_director is null) return;
        _director.Play();
        _caseCts = new CancellationTokenSource();
        WatchTimeline(_director, _current, _caseCts.Token).Forget();
    }

    /// <summary>Follows the timeline's progress and starts the case again once it has played to its end.</summary>
    private async Task WatchTimeline(PlayableDirector director, int index, CancellationToken token)
    {
        var progress = new Progress(v => _progress = v);
        try
        {
            await director.ToAwaitable(progress, FramePhase.LateUpdate, token);
            await director.WithCancellation(token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        await Frame.Delay(1.5f);
        if (!token.IsCancellationRequested && _current == index) Show(index);
    }

    private sealed class Progress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }

    private void Clear()
    {
        _caseCts?.Cancel();
        _caseCts = null;
        _director = null;
        _progress = 0f;
        Time.timeScale = 1f;
        if (_instance is not null && Exists(_instance)) Destroy(_instance);
        _instance = null;
        if (_current < 0) return;
        // Whatever the case created at the top of the scene (ragdolls, flights, effects) goes with it.
        _roots.Clear();
        SceneManager.GetActiveScene().GetRootGameObjects(_roots);
        foreach (var r in _roots)
            if (!_before.Contains(r) && r != gameObject) Destroy(r);
    }
}
