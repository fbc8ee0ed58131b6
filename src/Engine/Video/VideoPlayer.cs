using Quarry.Engine.UI;

namespace Quarry.Engine;

/// <summary>
/// Plays a local video file. Preparing opens the file and completes on a later frame
/// (<see cref="prepareCompleted"/>); a missing file, or a remote address, raises
/// <see cref="errorReceived"/> instead. Playback time runs in real time. A host that can decode video
/// draws the frame for <see cref="time"/>; without one the player keeps the same state, showing nothing.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>A file path or a "file://" address.</summary>
    public string url = string.Empty;

    public bool isLooping;

    /// <summary>Start (preparing first) as soon as the player is enabled with an address set.</summary>
    public bool playOnAwake;

    /// <summary>Start as soon as a preparation completes, whoever asked for it.</summary>
    public bool playWhenPrepared;

    public float playbackSpeed = 1f;

    /// <summary>The texture a host that decodes video draws the current frame into (a UI raw image shows it).</summary>
    public Texture2D? targetTexture;

    private enum State
    {
        Idle,
        Preparing,
        Prepared,
        Playing,
        Paused,
    }

    private State _state;
    private int _prepareFrame;
    private double _prepareTime;
    private bool _playRequested;
    private double _time;

    public event Action<VideoPlayer>? prepareCompleted;

    /// <summary>Raised with the player and the reason when a preparation or playback fails.</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    public event Action<VideoPlayer>? started;

    /// <summary>Raised when playback reaches the end (each loop when looping).</summary>
    public event Action<VideoPlayer>? loopPointReached;

    public bool isPrepared => _state is State.Prepared or State.Playing or State.Paused;

    public bool isPlaying => _state == State.Playing;

    public bool isPaused => _state == State.Paused;

    /// <summary>Seconds into the video.</summary>
    public double time
    {
        get => _time;
        set => _time = Math.Max(0, value);
    }

    /// <summary>Seconds of the video when the host knows it; 0 when unknown (playback then runs until stopped).</summary>
    public double length { get; set; }

    /// <summary>
    /// For hosts: the prepared file could not be decoded. The player goes back to idle and raises
    /// <see cref="errorReceived"/> (or logs the error when nobody listens).
    /// </summary>
    public void ReportError(string message)
    {
        if (_state == State.Idle) return;
        Stop();
        resolvedPath = null;
        if (errorReceived is null) Debug.LogError("VideoPlayer " + transform.GetPath() + ": " + message);
        else Raise(errorReceived, message);
    }

    /// <summary>The local file <see cref="url"/> names, once preparation found it.</summary>
    public string? resolvedPath { get; private set; }

    /// <summary>Opens <see cref="url"/>; completes (or fails) on a later frame.</summary>
    public void Prepare()
    {
        if (_state != State.Idle) return;
        _state = State.Preparing;
        var clock = gameObject.World?.Clock;
        _prepareFrame = clock?.frameCount ?? 0;
        _prepareTime = clock?.unscaledTimeAsDouble ?? 0;
    }

    /// <summary>Plays, preparing first when needed.</summary>
    public void Play()
    {
        switch (_state)
        {
            case State.Prepared:
            case State.Paused:
                StartPlaying();
                break;
            case State.Idle:
                _playRequested = true;
                Prepare();
                break;
            case State.Preparing:
                _playRequested = true;
                break;
        }
    }

    public void Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
        else if (_state is State.Idle or State.Preparing) _playRequested = false;
    }

    /// <summary>Stops and releases the file: the player must prepare again to play.</summary>
    public void Stop()
    {
        _state = State.Idle;
        _playRequested = false;
        _time = 0;
    }

    /// <summary>The enabled players of a world, for hosts that draw them (kept without searching the scenes).</summary>
    public sealed class Registry
    {
        internal readonly List<VideoPlayer> players = new();

        public IReadOnlyList<VideoPlayer> Players => players;
    }

    protected override void OnEnable()
    {
        gameObject.World?.Service<Registry>().players.Add(this);
        if (playOnAwake && !string.IsNullOrEmpty(url)) Play();
    }

    protected override void OnDisable() => gameObject.World?.Service<Registry>().players.Remove(this);

    protected override void Update()
    {
        switch (_state)
        {
            case State.Preparing when IsLaterFrame():
                FinishPrepare();
                break;
            case State.Playing:
                Advance(Time.unscaledDeltaTime);
                break;
        }
    }

    /// <summary>A frame has begun since <see cref="Prepare"/> was called (frame time moved on, or the frame count did).</summary>
    private bool IsLaterFrame()
    {
        var clock = gameObject.World?.Clock;
        return clock is null || clock.unscaledTimeAsDouble > _prepareTime || clock.frameCount > _prepareFrame;
    }

    private void FinishPrepare()
    {
        var error = Resolve(url, out var path);
        if (error is not null)
        {
            _state = State.Idle;
            _playRequested = false;
            resolvedPath = null;
            if (errorReceived is null) Debug.LogError("VideoPlayer " + transform.GetPath() + ": " + error);
            else Raise(errorReceived, error);
            return;
        }
        resolvedPath = path;
        _state = State.Prepared;
        Raise(prepareCompleted);
        if (_state == State.Prepared && (_playRequested || playWhenPrepared)) StartPlaying();
    }

    private void StartPlaying()
    {
        _playRequested = false;
        _state = State.Playing;
        Raise(started);
    }

    private void Advance(float dt)
    {
        _time += dt * playbackSpeed;
        if (length <= 0 || _time < length) return;
        if (isLooping)
        {
            _time %= length;
            Raise(loopPointReached);
        }
        else
        {
            _time = length;
            _state = State.Prepared;
            Raise(loopPointReached);
        }
    }

    /// <summary>The local file for an address, or why there is none.</summary>
    private static string? Resolve(string address, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrWhiteSpace(address)) return "No video address is set.";
        var candidate = address;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !Path.IsPathRooted(address))
        {
            if (!uri.IsFile) return "Only local video files can be played, not " + address;
            candidate = uri.LocalPath;
        }
        else if (address.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            candidate = address["file://".Length..];
        }
        try
        {
            candidate = Path.GetFullPath(candidate);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "Invalid video path " + address + ": " + e.Message;
        }
        if (!File.Exists(candidate)) return "Can't open video file " + candidate;
        path = candidate;
        return null;
    }

    // Each subscriber runs on its own: one that throws is logged and the rest still run.
    private void Raise(Action<VideoPlayer>? handler)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<VideoPlayer>)d)(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void Raise(Action<VideoPlayer, string>? handler, string message)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<VideoPlayer, string>)d)(this, message); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
