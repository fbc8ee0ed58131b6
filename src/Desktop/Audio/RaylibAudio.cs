using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Without a device (a server, CI) every call is a no-op and one
/// warning says so, so the game runs the same, silently.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Debug.LogWarning("No audio device: the game runs without sound.");
    }

    public bool IsReady { get; }

    /// <summary>Plays a clip (a .wav under content/Resources or an absolute path) once.</summary>
    public void PlayOneShot(string clip, float volume = 1f, float pitch = 1f, float pan = 0.5f)
    {
        if (!IsReady || !TryGet(clip, out var sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, pitch));
        Raylib.SetSoundPan(sound, Math.Clamp(pan, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public void Stop(string clip)
    {
        if (IsReady && _sounds.TryGetValue(clip, out var s) && s is { } sound) Raylib.StopSound(sound);
    }

    private bool TryGet(string clip, out Sound sound)
    {
        if (!_sounds.TryGetValue(clip, out var cached))
        {
            var file = Path.IsPathRooted(clip) ? clip : Path.Combine(Quarry.Engine.Content.ContentPaths.Root, "Resources", clip);
            if (!Path.HasExtension(file)) file += ".wav";
            if (File.Exists(file))
            {
                var s = Raylib.LoadSound(file);
                if (Raylib.IsSoundValid(s)) cached = s;
            }
            if (cached is null) Debug.LogWarning("Sound " + clip + " couldn't be loaded.");
            _sounds[clip] = cached;
        }
        sound = cached ?? default;
        return cached is not null;
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) if (s is { } sound) Raylib.UnloadSound(sound);
        _sounds.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
