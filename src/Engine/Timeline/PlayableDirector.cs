namespace Quarry.Engine.Timeline;

/// <summary>What a director does when its time reaches the timeline's end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays on the last frame, still playing.</summary>
    Hold = 0,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 1,

    /// <summary>Stops (and raises <see cref="PlayableDirector.stopped"/>).</summary>
    None = 2,
}

/// <summary>Which clock drives a director.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Scaled game time: slow motion slows the timeline.</summary>
    GameTime = 0,

    /// <summary>Real time: the timeline runs on while the game's time scale changes (a timeline that drives the time scale needs it).</summary>
    UnscaledGameTime = 1,

    /// <summary>Only <see cref="PlayableDirector.Evaluate"/> moves it.</summary>
    Manual = 2,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on its object: builds the graph when it starts, advances its time every
/// frame after <c>Update</c> (before <c>LateUpdate</c>), evaluates the tracks' mixers with their bound objects,
/// delivers the markers it passes to <see cref="INotificationReceiver"/> components once per pass, and raises
/// <see cref="played"/>, <see cref="paused"/> and <see cref="stopped"/>. Tracks are bound in content by name
/// (<see cref="bindings"/>) or in code with <see cref="SetGenericBinding"/>.
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    public TimelineAsset? playableAsset;

    public bool playOnAwake = true;

    public DirectorWrapMode extrapolationMode = DirectorWrapMode.Hold;

    public DirectorUpdateMode timeUpdateMode = DirectorUpdateMode.GameTime;

    /// <summary>Where playback starts (and where a stop puts the time back).</summary>
    public double initialTime;

    /// <summary>Track bindings by track name, set with the template.</summary>
    public List<Binding> bindings = new();

    /// <summary>One binding of a template: the track's name and the object it drives.</summary>
    [Serializable]
    public sealed class Binding
    {
        public string track = string.Empty;
        public GameObject? target;
    }

    private readonly Dictionary<TrackAsset, EngineObject?> _bindings = new(ReferenceEqualityComparer.Instance);
    private PlayableGraph? _graph;
    private double _time;
    private double _markerFrom;
    private bool _markerFromInclusive;
    private bool _seeked;
    private PlayState _state;
    private bool _hasAwoken;
    private Action<TrackAsset, Playable, Marker>? _fireMarker;

    public event Action<PlayableDirector>? played;

    public event Action<PlayableDirector>? paused;

    public event Action<PlayableDirector>? stopped;

    public PlayState state => _state;

    /// <summary>The graph while the director plays or is paused; null once stopped.</summary>
    public PlayableGraph? playableGraph => _graph;

    public double duration => playableAsset?.duration ?? 0;

    /// <summary>The timeline's time in seconds; setting it jumps (markers skipped over do not fire).</summary>
    public double time
    {
        get => _time;
        set
        {
            _time = double.IsFinite(value) ? Math.Max(0, value) : 0;
            _markerFrom = _time;
            _markerFromInclusive = true;
            _seeked = true;
        }
    }

    // ---- playback -------------------------------------------------------------------------------

    public void Play(TimelineAsset asset)
    {
        if (!ReferenceEquals(asset, playableAsset))
        {
            StopGraph(raise: _graph is not null);
            playableAsset = asset;
        }
        Play();
    }

    public void Play(TimelineAsset asset, DirectorWrapMode mode)
    {
        extrapolationMode = mode;
        Play(asset);
    }

    /// <summary>Starts from <see cref="initialTime"/>, or resumes where a pause left off.</summary>
    public void Play()
    {
        if (playableAsset is null || _state == PlayState.Playing) return;
        if (_graph is null)
        {
            _graph = new PlayableGraph(this, playableAsset);
            _time = Math.Max(0, initialTime);
            _markerFrom = _time;
            _markerFromInclusive = true;
            _seeked = true;
            _state = PlayState.Playing;
            Register(true);
            _graph.Start();
        }
        else
        {
            _state = PlayState.Playing;
            Register(true);
            _graph.Resume();
        }
        played?.Invoke(this);
    }

    public void Pause()
    {
        if (_state != PlayState.Playing || _graph is null) return;
        _state = PlayState.Paused;
        _graph.Pause();
        Register(false);
        paused?.Invoke(this);
    }

    public void Resume() => Play();

    /// <summary>Ends playback: the graph is torn down, the time goes back to <see cref="initialTime"/>, and <see cref="stopped"/> is raised.</summary>
    public void Stop() => StopGraph(raise: _graph is not null);

    private void StopGraph(bool raise)
    {
        var graph = _graph;
        _graph = null;
        _state = PlayState.Paused;
        Register(false);
        graph?.Stop();
        _time = Math.Max(0, initialTime);
        if (raise) stopped?.Invoke(this);
    }

    /// <summary>Evaluates the graph at the current time without advancing it (building it first when needed).</summary>
    public void Evaluate()
    {
        if (playableAsset is null) return;
        if (_graph is null)
        {
            _graph = new PlayableGraph(this, playableAsset);
            _graph.Start();
            _graph.Pause();
        }
        EvaluateAt(0f);
    }

    /// <summary>Builds the graph again (after bindings or the asset changed while playing).</summary>
    public void RebuildGraph()
    {
        if (_graph is null || playableAsset is null) return;
        var wasPlaying = _state == PlayState.Playing;
        _graph.Stop();
        _graph = new PlayableGraph(this, playableAsset);
        _graph.Start();
        if (!wasPlaying) _graph.Pause();
    }

    // ---- bindings -------------------------------------------------------------------------------

    public void SetGenericBinding(TrackAsset key, EngineObject? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _bindings[key] = value;
    }

    public void ClearGenericBinding(TrackAsset key) => _bindings.Remove(key);

    /// <summary>The object a track drives: set in code, else the template's binding of its name; a component when the track wants one.</summary>
    public EngineObject? GetGenericBinding(TrackAsset key)
    {
        if (_bindings.TryGetValue(key, out var bound)) return Exists(bound) ? bound : null;
        foreach (var b in bindings)
        {
            if (b is null || b.track != key.name || !Exists(b.target)) continue;
            var want = key.outputTargetType;
            if (want is null || want == typeof(GameObject)) return b.target;
            return b.target!.GetComponent(want) ?? (EngineObject?)b.target;
        }
        return null;
    }

    // ---- frame ----------------------------------------------------------------------------------

    private TimelineSystem? _system;

    private void Register(bool on)
    {
        var world = gameObject.World;
        if (world is null) return;
        _system ??= world.Service<TimelineSystem>();
        if (on && isActiveAndEnabled) _system.Add(this);
        else if (!on) _system.Remove(this);
    }

    protected override void Awake()
    {
        _hasAwoken = true;
        if (playOnAwake && playableAsset is not null) Play();
    }

    protected override void OnEnable()
    {
        if (_hasAwoken && _state == PlayState.Playing) Register(true);
    }

    protected override void OnDisable() => gameObject.World?.Service<TimelineSystem>().Remove(this);

    protected override void OnDestroy() => StopGraph(raise: _graph is not null);

    /// <summary>One frame of playback with the clock the director follows.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (_state != PlayState.Playing || _graph is null) return;
        var dt = timeUpdateMode switch
        {
            DirectorUpdateMode.GameTime => scaledDelta,
            DirectorUpdateMode.UnscaledGameTime => unscaledDelta,
            _ => 0f,
        };
        _time += dt;
        EvaluateAt(dt);
    }

    private void EvaluateAt(float dt)
    {
        var graph = _graph!;
        var dur = duration;
        var stop = false;
        var atEnd = false;
        if (_time >= dur)
        {
            switch (extrapolationMode)
            {
                case DirectorWrapMode.Loop when dur > 0:
                    FireMarkers(graph, dur);
                    if (_graph != graph) return;
                    _time %= dur;
                    _markerFrom = 0;
                    _markerFromInclusive = true;
                    _seeked = true;
                    break;
                case DirectorWrapMode.None:
                    _time = dur;
                    stop = _state == PlayState.Playing;
                    atEnd = true;
                    break;
                default:
                    _time = dur;
                    atEnd = true;
                    break;
            }
        }
        var seeked = _seeked;
        _seeked = false;
        graph.Evaluate(_time, dt, seeked, atEnd);
        if (_graph != graph) return;
        FireMarkers(graph, _time);
        if (stop && _graph == graph) Stop();
    }

    private void FireMarkers(PlayableGraph graph, double to)
    {
        if (to < _markerFrom || (to == _markerFrom && !_markerFromInclusive)) return;
        var from = _markerFrom;
        var inclusive = _markerFromInclusive;
        _markerFrom = to;
        _markerFromInclusive = false;
        graph.ForMarkers(from, to, inclusive, _fireMarker ??= Notify);
    }

    private void Notify(TrackAsset track, Playable origin, Marker marker)
    {
        if (marker is not INotification notification) return;
        var bound = GetGenericBinding(track);
        var target = bound switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => gameObject,
        };
        var receivers = target.GetComponents<INotificationReceiver>();
        foreach (var r in receivers)
        {
            if (r is Behaviour { enabled: false }) continue;
            try
            {
                r.OnNotify(origin, notification, null);
            }
            catch (Exception e)
            {
                (gameObject.World?.Log ?? Log.Shared).Exception(e, "Notification receiver failed on " + target.transform.GetPath());
            }
        }
    }
}
