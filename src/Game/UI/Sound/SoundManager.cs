/*
 * Routes the game's sounds through one on/off switch, read from PlayerPrefs on first use and then
 * held in memory. One-shots by name go through LoadClip to the overloads that take a clip, and
 * play nothing while the switch is off. Loops are set up even then, but stay silent. The setter
 * goes over the AudioSources it finds, pausing them or starting them again, and stores the choice.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Storage;

/// <summary>
/// The game's sound service: the persisted on/off switch ("SoundEnabled") and one-shot or looping sounds
/// that need no prepared source. Sounds by name are loaded from "Sound/" + name.
/// </summary>
public static class SoundManager
{
    static SoundManager() => World.RegisterStaticReset(static () =>
    {
        // Clearing _initDone as well makes the next read go back to PlayerPrefs.
        _soundEnabled = true;
        _initDone = false;
    });

    private const string Key = "SoundEnabled";
    private static bool _soundEnabled = true;
    private static bool _initDone;

    public static bool SoundEnabled
    {
        get
        {
            if (!_initDone)
            {
                _soundEnabled = PlayerPrefs.GetInt(Key, 1) > 0;
                _initDone = true;
            }
            return _soundEnabled;
        }
        set
        {
            _soundEnabled = value;
            // Without this, the next read would load the stored value over the one just set.
            _initDone = true;
            foreach (var source in EngineObject.FindObjectsOfType<AudioSource>())
            {
                if (value)
                {
                    // playOnAwake marks the sources to start again: loops carry it, while 2D
                    // one-shots clear it, so a paused effect does not come back late.
                    if (source.playOnAwake) source.Play();
                }
                else
                {
                    source.Pause();
                }
            }
            PlayerPrefs.SetInt(Key, value ? 1 : 0);
        }
    }

    public static AudioClip? LoadClip(string soundName)
    {
        var path = "Sound/" + soundName;
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null) Debug.LogWarning("Cant't load audio clip " + path + " from Resources");
        return clip;
    }

    public static void PlayOneSound2D(string soundName, float volume = 1f)
    {
        // Checked before the overload checks it again, so a silent game does not load the clip.
        if (!SoundEnabled) return;
        PlayOneSound2D(LoadClip(soundName), volume);
    }

    public static void PlayOneSound2D(AudioClip? clip, float volume = 1f)
    {
        if (!SoundEnabled || clip is null) return;
        var go = new GameObject("[Sound_2D]");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = 0f;
        source.Play();
        // The temporary object goes once the clip has had time to play through.
        EngineObject.Destroy(go, clip.length);
    }

    public static void PlayOneSound(string soundName, Vector3 pos, float volume = 1f)
    {
        if (!SoundEnabled) return;
        PlayOneSound(LoadClip(soundName), pos, volume);
    }

    public static void PlayOneSound(AudioClip? clip, Vector3 pos, float volume = 1f)
    {
        if (!SoundEnabled || clip is null) return;
        AudioSource.PlayClipAtPoint(clip, pos, volume);
    }

    /// <summary>A looping 2D source on <paramref name="objectForSound"/> (or a new object), in <paramref name="group"/>'s mix.</summary>
    public static AudioSource? PlayLoopSound2D(AudioClip? clip, float volume = 1f, GameObject? objectForSound = null, AudioGroup group = AudioGroup.Effects)
    {
        if (clip is null) return null;
        var go = objectForSound ?? new GameObject("[Sound_2D_Loop]");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = true;
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = 0f;
        source.loop = true;
        source.group = group;
        // While sound is off the source is still returned, and playOnAwake lets the setter start
        // it later.
        if (SoundEnabled) source.Play();
        return source;
    }
}
