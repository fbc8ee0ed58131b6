/*
 * Turns engine clips into raylib sounds on first use and hands the engine an integer handle for
 * each voice it starts. StartVoice finds or loads the clip's sound, plays an alias of it and
 * records that alias in _voices; the other voice methods look the handle up there and do nothing
 * when it is unknown. Update has to run regularly, since only there do loops restart and finished
 * one-shots get released. Loaded sounds stay in _clips until Dispose.
 */
using System.Runtime.InteropServices;
using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on raylib's audio device: one decoded sound per clip, an alias per voice so a
/// clip can overlap itself, loops restarted by <see cref="Update"/>. Without a device (servers, CI) it
/// starts nothing and says so once; the engine keeps time the same, so the game runs silently.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clips that gave no valid sound, kept so that each is tried and warned about only once.
    /// </summary>
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _nextHandle;

    private struct Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    public RaylibAudioBackend(Log log)
    {
        AlsaQuiet.Run(Raylib.InitAudioDevice);
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) log.Warning("No audio device: the game runs without sound.");
    }

    public bool IsReady { get; }

    public int StartVoice(AudioClip clip, float volume, float pan, float pitch, bool loop, float startTime)
    {
        // Handles count up from 0, so -1 matches no voice and later calls made with it fall
        // through harmlessly.
        if (!IsReady || !TryGetSound(clip, out var sound)) return -1;
        // raylib can't start a sound part-way; a voice resumed mid-clip starts from the beginning.
        var alias = Raylib.LoadSoundAlias(sound);
        Apply(alias, volume, pan, pitch);
        Raylib.PlaySound(alias);
        var handle = _nextHandle++;
        _voices[handle] = new Voice { Sound = alias, Loop = loop };
        return handle;
    }

    public void UpdateVoice(int voice, float volume, float pan, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v.Sound, volume, pan, pitch);
    }

    public void PauseVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Raylib.PauseSound(v.Sound);
        v.Paused = true;
        // Voice is a struct and v a copy, so the changed flag is lost unless it is stored back.
        _voices[voice] = v;
    }

    public void ResumeVoice(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Raylib.ResumeSound(v.Sound);
        v.Paused = false;
        _voices[voice] = v;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    /// <summary>Once a frame: loops start over, finished one-shots free their alias.</summary>
    public void Update()
    {
        if (_voices.Count == 0) return;
        _ended.Clear();
        foreach (var (handle, v) in _voices)
        {
            // raylib reports a paused sound as not playing. Without the Paused test a paused loop
            // would restart here and a paused one-shot would be freed before it could resume.
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _ended.Add(handle);
        }
        // StopVoice removes from _voices, so it waits until the enumeration above is over.
        foreach (var handle in _ended) StopVoice(handle);
    }

    private static void Apply(Sound sound, float volume, float pan, float pitch)
    {
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        // Maps pan -1, 0 and 1 to 0, 0.5 and 1; for example -0.5 becomes 0.25.
        Raylib.SetSoundPan(sound, Math.Clamp(0.5f + pan * 0.5f, 0f, 1f)); // raylib: 0.5 is centre
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, pitch));
    }

    private unsafe bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_clips.TryGetValue(clip, out sound)) return true;
        sound = default;
        if (_failed.Contains(clip)) return false;
        if (clip.samples > 0 && !clip.pcmData.IsEmpty)
        {
            var bytes = clip.pcmData.Span;
            var data = NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = (uint)(clip.isFloatData ? 32 : clip.bitsPerSample),
                Channels = (uint)clip.channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
            // raylib converts the samples into a buffer of its own while loading, so this
            // temporary copy can go at once.
            NativeMemory.Free(data);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _failed.Add(clip);
            Debug.LogWarning("Sound " + clip.name + " couldn't be played.");
            return false;
        }
        _clips[clip] = sound;
        return true;
    }

    public void Dispose()
    {
        // Aliases share the sample data of their clip's sound, so they go first, then the sounds,
        // and the device last.
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
