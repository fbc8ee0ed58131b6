using Quarry.Engine;

/// <summary>The UI's sound board: typed UI sounds played as one-shots, and typed music tracks with a fade between them.</summary>
public class UISoundManager : Behaviour
{
    static UISoundManager() => World.RegisterStaticReset(static () => Instance = null);

    [Serializable]
    public class UISound
    {
        public AudioClip? clip;
        public SoundType type;
    }

    [Serializable]
    public class UIMusic
    {
        public AudioClip? clip;
        public MusicType type;
        public bool loop = true;
    }

    public static UISoundManager? Instance { get; private set; }

    public List<UISound> sounds = new();
    public AudioSource? UISoundPlayer;
    public List<UIMusic> tracks = new();
    public AudioSource? UIMusicPlayer;
    public float fadeOutSpeed = 1f;

    private bool _isFadingOut;
    private float _defaultMusicVol = 1f;
    private UIMusic? _currentMusic;

    public bool IsFadingOut => _isFadingOut;

    private bool _stopAfterFade;

    public UIMusic? CurrentMusic => _currentMusic;

    protected override void Awake()
    {
        Instance = this;
        if (UIMusicPlayer is null) return;
        _defaultMusicVol = UIMusicPlayer.volume;
        // The player's settings put the tracks under the music volume.
        UIMusicPlayer.group = AudioGroup.Music;
    }

    public void PlayUISound(SoundType type)
    {
        foreach (var s in sounds)
        {
            if (s.type != type) continue;
            SoundManager.PlayOneSound2D(s.clip, 1f);
            return;
        }
    }

    public void PlayUIMusic(MusicType type, bool useFadeOut)
    {
        UIMusic? track = null;
        foreach (var t in tracks)
        {
            if (t.type != type) continue;
            track = t;
            break;
        }
        if (track?.clip is null)
        {
            Debug.Log("Can't find clip with type \"" + type + "\" in UISoundManager");
            return;
        }
        if (track == _currentMusic && !_stopAfterFade) return;
        _stopAfterFade = false;
        _currentMusic = track;
        if (useFadeOut && UIMusicPlayer is not null && UIMusicPlayer.isPlaying) _isFadingOut = true;
        else StartTrack(track);
    }

    /// <summary>
    /// Stops the music, at once or after a fade-out, and forgets the current track: without that, the
    /// per-frame step would start a looping track again the moment it stopped. Choosing music starts it anew.
    /// </summary>
    public void StopCurrentMusic(bool useFadeOut)
    {
        if (useFadeOut && UIMusicPlayer is { isPlaying: true })
        {
            _stopAfterFade = true;
            _isFadingOut = true;
            return;
        }
        UIMusicPlayer?.Stop();
        _currentMusic = null;
        _isFadingOut = false;
        _stopAfterFade = false;
    }

    private void StartTrack(UIMusic track)
    {
        if (UIMusicPlayer is null) return;
        UIMusicPlayer.clip = track.clip;
        UIMusicPlayer.volume = _defaultMusicVol;
        UIMusicPlayer.loop = track.loop;
        // A switched-off game keeps its music silent; the switch starts it again when turned on.
        UIMusicPlayer.playOnAwake = true;
        if (SoundManager.SoundEnabled) UIMusicPlayer.Play();
    }

    protected override void Update()
    {
        if (tracks.Count == 0 || UIMusicPlayer is null) return;
        var player = UIMusicPlayer;
        var dt = Time.unscaledDeltaTime;
        var rate = fadeOutSpeed > 0f ? _defaultMusicVol / fadeOutSpeed : float.PositiveInfinity;
        if (_isFadingOut)
        {
            if (player.volume > 0f)
            {
                player.volume = MathF.Max(0f, player.volume - rate * dt);
            }
            else
            {
                _isFadingOut = false;
                if (_stopAfterFade)
                {
                    StopCurrentMusic(false);
                    return;
                }
                if (_currentMusic is not null && _currentMusic.clip != player.clip) StartTrack(_currentMusic);
            }
            return;
        }
        if (player.clip is not null && _currentMusic is not null && _currentMusic.loop && !player.isPlaying && SoundManager.SoundEnabled) player.Play();
        if (player.volume < _defaultMusicVol) player.volume = MathF.Min(_defaultMusicVol, player.volume + rate * dt);
    }
}
