/*
 * Keeps voices in a list of reusable slots and moves them on once per frame. Starting a voice
 * fills a slot, hands it to the backend if there is one, and returns an id that later calls check
 * before touching the slot. The frame step advances each voice's time, ends those that have run
 * out and sends changed volume, pan or pitch to the backend. Time is counted here and not read
 * from the backend, so voices end on schedule without one. Attach must run before the step, which
 * reads the world's clock.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The world's sound: every playing voice of every <see cref="AudioSource"/>, advanced in real time
/// (times pitch) after the cameras and listeners moved, so that a non-looping clip ends when its
/// length has played and a paused one holds. Volume and pan come from the source and, for positional
/// sources, from the distance and side of the <see cref="AudioListener"/>. A host plays the voices
/// through <see cref="backend"/>; without one everything runs the same, silently.
/// </summary>
public sealed class AudioSystem : IWorldService, IDisposable
{
    private readonly List<Voice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private World? _world;
    private IAudioBackend? _backend;

    /// <summary>
    /// A value type: code reading a voice from the list gets a copy and must write it back for
    /// changes to last.
    /// </summary>
    internal struct Voice
    {
        public AudioSource? Source;
        public AudioClip Clip;
        public float VolumeScale;
        public bool Loop;
        public bool OneShot;
        public float Time;
        /// <summary>
        /// Goes up by one each time the slot is filled and survives End, so ids of earlier voices
        /// in the slot stop matching.
        /// </summary>
        public int Generation;
        /// <summary>
        /// The backend's number for this voice; negative means it isn't playing there, and backend
        /// calls are skipped.
        /// </summary>
        public int Handle;
        public bool Active;
        /// <summary>
        /// The source's own pause, kept apart from the system-wide one; a voice advances only when
        /// neither is set.
        /// </summary>
        public bool Paused;
        /// <summary>
        /// The values last given to the backend, compared in Step so that only changes are sent.
        /// </summary>
        public float SentVolume;
        public float SentPan;
        public float SentPitch;
    }

    /// <summary>Where voices are played; set by the host. Voices already playing are started on a new backend.</summary>
    public IAudioBackend? backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(_backend, value)) return;
            // Voices are stopped on the old backend before the switch, because their handles mean
            // nothing to the new one. Each then restarts from its current Time, or stays silent
            // with handle -1 when the new backend is null.
            for (var i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (!v.Active) continue;
                if (_backend is not null && v.Handle >= 0) _backend.StopVoice(v.Handle);
                v.Handle = -1;
                _voices[i] = v;
            }
            _backend = value;
            for (var i = 0; i < _voices.Count; i++)
                if (_voices[i].Active) StartOnBackend(i);
        }
    }

    /// <summary>Master volume (<see cref="AudioListener.volume"/>).</summary>
    public float masterVolume { get; set; } = 1f;

    private readonly float[] _groupVolumes = [1f, 1f];

    /// <summary>The volume of one group's sources, 0..1; full by default.</summary>
    public float GetGroupVolume(AudioGroup group) => _groupVolumes[GroupIndex(group)];

    /// <summary>Sets a group's volume (held to 0..1); playing voices take it in the same frame's mix.</summary>
    public void SetGroupVolume(AudioGroup group, float volume) =>
        _groupVolumes[GroupIndex(group)] = float.IsNaN(volume) ? throw new ArgumentOutOfRangeException(nameof(volume), "Volume is not a number") : Mathf.Clamp01(volume);

    /// <summary>
    /// The cast to uint turns negative values into huge ones, so one comparison rejects both ends:
    /// -1 becomes 4294967295.
    /// </summary>
    private int GroupIndex(AudioGroup group) =>
        (uint)group < (uint)_groupVolumes.Length ? (int)group : throw new ArgumentOutOfRangeException(nameof(group), group, "No such audio group");

    /// <summary>Pauses every voice (<see cref="AudioListener.pause"/>).</summary>
    public bool paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            for (var i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                // Voices paused by their own source are skipped: they are already held on the
                // backend, and lifting the global pause must not resume them.
                if (!v.Active || v.Paused || v.Handle < 0 || _backend is null) continue;
                if (value) _backend.PauseVoice(v.Handle);
                else _backend.ResumeVoice(v.Handle);
            }
        }
    }

    private bool _paused;

    /// <summary>Voices playing or paused.</summary>
    public int activeVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>The listener positional sounds are heard from: the first enabled one.</summary>
    public AudioListener? listener => _listeners.Count > 0 ? _listeners[0] : null;

    public void Attach(World world)
    {
        _world = world;
        // PostLateUpdate is the phase in which positions are read for the mix, so movement made
        // earlier in the frame is heard in the same frame.
        world.AddSystem(SystemPhase.PostLateUpdate, Step);
    }

    internal void AddListener(AudioListener l)
    {
        // The order of adding decides which listener is heard; when the first is removed, the next
        // takes over.
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- voices ---------------------------------------------------------------------------------

    /// <summary>Starts a voice; returns its id (slot and generation packed).</summary>
    internal long Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot, float startTime)
    {
        // Takes the lowest free slot and grows the list only when none is free. Slots are never
        // removed, so the indexes held in ids stay valid.
        var slot = -1;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (!_voices[i].Active)
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            slot = _voices.Count;
            _voices.Add(default);
        }
        var generation = _voices[slot].Generation + 1;
        _voices[slot] = new Voice
        {
            Source = source,
            Clip = clip,
            VolumeScale = volumeScale,
            Loop = loop,
            OneShot = oneShot,
            Time = Math.Clamp(startTime, 0f, clip.length),
            Generation = generation,
            Handle = -1,
            Active = true,
            Paused = source._paused,
        };
        // Paired with the decrement in End; the source's isPlaying depends on this count.
        source._voiceCount++;
        StartOnBackend(slot);
        // Generation sits in the high 32 bits and slot in the low 32. The first voice in slot 0
        // has generation 1 and id 4294967296; the next one there gets 8589934592.
        return ((long)generation << 32) | (uint)slot;
    }

    private void StartOnBackend(int slot)
    {
        if (_backend is null) return;
        var v = _voices[slot];
        Mix(in v, out var volume, out var pan);
        var pitch = v.Source?.pitch ?? 1f;
        try
        {
            v.Handle = _backend.StartVoice(v.Clip, volume, pan, pitch, v.Loop, v.Time);
            // A backend voice begins playing when started, so one that belongs to a paused source
            // or a paused system is held straight away.
            if (v.Handle >= 0 && (v.Paused || _paused)) _backend.PauseVoice(v.Handle);
        }
        catch (Exception e)
        {
            // A failed start is logged and leaves the voice without a handle: it still counts time
            // and ends normally, only unheard.
            _world?.Log.Exception(e, "Audio backend failed to start " + v.Clip.name);
            v.Handle = -1;
        }
        v.SentVolume = volume;
        v.SentPan = pan;
        v.SentPitch = pitch;
        _voices[slot] = v;
    }

    internal bool IsVoice(long id, out int slot)
    {
        slot = (int)(id & 0xFFFFFFFF);
        var generation = (int)(id >> 32);
        // The sign test comes first so that -1, which sources use for "no voice", is rejected
        // before its slot of -1 could index the list.
        return id >= 0 && slot < _voices.Count && _voices[slot].Active && _voices[slot].Generation == generation;
    }

    internal float VoiceTime(long id) => IsVoice(id, out var slot) ? _voices[slot].Time : 0f;

    internal void StopVoice(long id)
    {
        if (IsVoice(id, out var slot)) End(slot);
    }

    /// <summary>Stops every voice of <paramref name="source"/>.</summary>
    internal void StopAll(AudioSource source)
    {
        // End only marks a slot free and leaves the list's length alone, so ending voices inside
        // this loop is fine.
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].Active && ReferenceEquals(_voices[i].Source, source)) End(i);
    }

    internal void SetPaused(AudioSource source, bool pause)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active || !ReferenceEquals(v.Source, source) || v.Paused == pause) continue;
            v.Paused = pause;
            _voices[i] = v;
            // During a global pause only the flag changes, since the backend voice is already
            // held. The paused setter reads the flag later to decide whether to resume it.
            if (_backend is null || v.Handle < 0 || _paused) continue;
            if (pause) _backend.PauseVoice(v.Handle);
            else _backend.ResumeVoice(v.Handle);
        }
    }

    private void End(int slot)
    {
        var v = _voices[slot];
        if (!v.Active) return;
        if (_backend is not null && v.Handle >= 0)
        {
            try { _backend.StopVoice(v.Handle); }
            catch (Exception e) { _world?.Log.Exception(e, "Audio backend failed to stop " + v.Clip.name); }
        }
        if (v.Source is not null) v.Source._voiceCount--;
        // Dropping the source and clip lets them be collected while the slot waits for reuse;
        // Generation stays for the next Start to raise.
        v.Active = false;
        v.Source = null;
        v.Clip = null!;
        v.Handle = -1;
        _voices[slot] = v;
    }

    // ---- the frame ------------------------------------------------------------------------------

    private void Step()
    {
        var dt = _world!.Clock.unscaledDeltaTime;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active) continue;
            var source = v.Source!;
            if (!_paused && !v.Paused)
            {
                var length = v.Clip.length;
                // A negative pitch counts as 0 here, so the voice stays where it is and doesn't
                // run backwards.
                v.Time += dt * MathF.Max(0f, source.pitch);
                if (v.Time >= length)
                {
                    if (v.Loop && length > 0f)
                    {
                        // The remainder keeps the overshoot, so loops don't drift: at 1.9 s of a 2
                        // s clip, a step of 0.3 s gives 2.2 and wraps to 0.2. A looping clip of
                        // zero length ends instead, as it has nothing to wrap into.
                        v.Time %= length;
                    }
                    else
                    {
                        _voices[i] = v;
                        End(i);
                        continue;
                    }
                }
            }
            if (_backend is not null && v.Handle >= 0)
            {
                Mix(in v, out var volume, out var pan);
                var pitch = source.pitch;
                // Tiny volume and pan changes are held back until they add up to more than 0.0001
                // from the last sent value; pitch is sent on any difference.
                if (MathF.Abs(volume - v.SentVolume) > 1e-4f || MathF.Abs(pan - v.SentPan) > 1e-4f || pitch != v.SentPitch)
                {
                    _backend.UpdateVoice(v.Handle, volume, pan, pitch);
                    v.SentVolume = volume;
                    v.SentPan = pan;
                    v.SentPitch = pitch;
                }
            }
            _voices[i] = v;
        }
    }

    /// <summary>Volume and pan a voice is heard with now.</summary>
    internal void Mix(in Voice v, out float volume, out float pan)
    {
        var s = v.Source;
        if (s is null)
        {
            volume = 0f;
            pan = 0f;
            return;
        }
        volume = s.mute ? 0f : Mathf.Clamp01(s.volume * v.VolumeScale) * GroupVolumeOf(s) * masterVolume;
        pan = Mathf.Clamp(s.panStereo, -1f, 1f);
        var blend = Mathf.Clamp01(s.spatialBlend);
        if (blend <= 0f) return;

        // With no listener, positional voices are heard from the world origin with +X as right.
        Vector3 listenerPos = Vector3.Zero, listenerRight = Vector3.UnitX;
        var l = listener;
        if (l is not null)
        {
            listenerPos = l.transform.position;
            listenerRight = l.transform.right;
        }
        var offset = s.transform.position - listenerPos;
        var distance = offset.Length();
        var attenuation = Rolloff(s, distance);
        // The direction's projection on the listener's right gives -1 for fully left, 0 for ahead
        // or behind and 1 for fully right. At almost no distance there is no direction, so the
        // sound is centred and a division by zero is avoided.
        var pan3D = distance > 1e-4f ? Vector3.Dot(offset / distance, listenerRight) : 0f;
        // Blend moves both values from flat to positional: with attenuation 0.2 and blend 0.5 the
        // volume is multiplied by 0.6, and a pan of 0 with a 3D pan of 1 becomes 0.5.
        volume *= 1f + (attenuation - 1f) * blend;
        pan += (pan3D - pan) * blend;
    }

    /// <summary>Stops every voice on the backend when the world ends.</summary>
    public void Dispose()
    {
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].Active) End(i);
    }

    /// <summary>
    /// Unlike GroupIndex, an unknown group gives full volume and doesn't throw, so a bad value in a
    /// source's public field can't break the frame step.
    /// </summary>
    private float GroupVolumeOf(AudioSource s) => (uint)s.group < (uint)_groupVolumes.Length ? _groupVolumes[(int)s.group] : 1f;

    internal static float Rolloff(AudioSource s, float distance)
    {
        // The floor on min keeps the logarithmic division meaningful, and max is never below min.
        // Within min the sound is at full volume.
        var min = MathF.Max(0.0001f, s.minDistance);
        var max = MathF.Max(min, s.maxDistance);
        if (distance <= min) return 1f;
        if (s.rolloffMode == AudioRolloffMode.Linear) return Mathf.Clamp01(1f - (distance - min) / (max - min));
        // Distance is capped at max, so the fade stops there and holds: with min 1 and max 500,
        // distance 4 gives 0.25, and 500 or beyond gives 0.002. Linear with min 1 and max 5 gives
        // 0.5 at distance 3.
        return min / MathF.Min(distance, max);
    }
}
