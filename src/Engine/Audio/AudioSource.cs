using System.Numerics;

namespace Quarry.Engine;

/// <summary>How a positional source fades with distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Volume falls as minDistance / distance (natural; never quite silent).</summary>
    Logarithmic = 0,

    /// <summary>Volume falls in a straight line to 0 at maxDistance.</summary>
    Linear = 1,
}

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, <see cref="Stop"/>, <see cref="time"/>)
/// and any number of overlapping one-shots. 2D with <see cref="spatialBlend"/> 0, positional toward 1.
/// Voices run in the world's <see cref="AudioSystem"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;

    /// <summary>The mix this source plays in (its group's volume applies to it).</summary>
    public AudioGroup group = AudioGroup.Effects;

    /// <summary>-1 left … 1 right, for the 2D part.</summary>
    public float panStereo;

    /// <summary>0 plays flat (2D), 1 fully positional (3D).</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    internal int _voiceCount;
    internal bool _paused;
    private long _main = -1;

    private AudioSystem? System => gameObject.World?.Service<AudioSystem>();

    /// <summary>Something of this source is sounding (the main clip or a one-shot), and it is not paused.</summary>
    public bool isPlaying => _voiceCount > 0 && !_paused;

    /// <summary>Seconds into the main clip; setting it seeks.</summary>
    public float time
    {
        get
        {
            var s = System;
            return s is not null && s.IsVoice(_main, out _) ? s.VoiceTime(_main) : 0f;
        }
        set
        {
            var s = System;
            if (s is null || clip is null || !s.IsVoice(_main, out _)) return;
            s.StopVoice(_main);
            _main = s.Start(this, clip, 1f, loop, false, value);
        }
    }

    /// <summary>Plays <see cref="clip"/> from the start (restarting it when it was playing) and un-pauses the source.</summary>
    public void Play()
    {
        var s = System;
        if (s is null) return;
        s.StopVoice(_main);
        _main = -1;
        Resume(s);
        if (clip is null) return;
        _main = s.Start(this, clip, 1f, loop, false, 0f);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever this source plays; <paramref name="volumeScale"/> multiplies the volume.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null) return;
        var s = System;
        if (s is null) return;
        Resume(s);
        s.Start(this, oneShotClip, volumeScale, false, true, 0f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        System?.StopAll(this);
        _main = -1;
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        System?.SetPaused(this, true);
    }

    public void UnPause()
    {
        var s = System;
        if (s is not null) Resume(s);
    }

    private void Resume(AudioSystem s)
    {
        if (!_paused) return;
        _paused = false;
        s.SetPaused(this, false);
    }

    /// <summary>Plays <paramref name="clip"/> once at a world position from a temporary object that removes itself when done.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.Play();
        // Destroy counts game time; the clip plays in real time.
        Destroy(go, clip.length * MathF.Max(Time.timeScale, 0.01f));
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
