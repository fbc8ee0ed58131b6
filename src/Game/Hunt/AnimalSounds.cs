using System.Numerics;
using Quarry.Engine;

/// <summary>
/// An animal's sounds, heard from where it stands (3D, fading with distance): its call when it takes alarm
/// (aware or running), footfalls while it walks or runs (one every <see cref="strideLength"/> metres, louder at a
/// run), a thump on each hit and a fall when it dies. Watches its <see cref="HuntTarget"/>; changes nothing in it.
/// </summary>
public class AnimalSounds : Behaviour
{
    public AudioClip? call;
    public AudioClip? step;
    public AudioClip? impact;
    public AudioClip? fall;

    /// <summary>Metres between footfalls at a run; a walk steps at 60 % of that.</summary>
    public float strideLength = 1.6f;

    public float volume = 1f;
    public float minDistance = 8f;
    public float maxDistance = 400f;

    private HuntTarget? _target;
    private AudioSource? _source;
    private HuntTargetStates _state;
    private int _health;
    private Vector3 _lastPos;
    private float _sinceStep;

    /// <summary>What was played, newest last (for tests and the log).</summary>
    public List<string> Played { get; } = new(KeptPlayed + 1);

    // Sized up front, so a walking animal's steps allocate nothing while the list fills.
    private const int KeptPlayed = 64;

    protected override void Start()
    {
        _target = GetComponent<HuntTarget>();
        _source = gameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.spatialBlend = 1f;
        _source.minDistance = minDistance;
        _source.maxDistance = maxDistance;
        _source.rolloffMode = AudioRolloffMode.Logarithmic;
        _state = _target?.State ?? HuntTargetStates.Init;
        _health = _target?.health ?? 0;
        _lastPos = transform.position;
    }

    protected override void Update()
    {
        if (_target is null) return;
        var state = _target.State;
        if (state != _state)
        {
            var wasAlarmed = _state is HuntTargetStates.Aware or HuntTargetStates.Run;
            if (state is HuntTargetStates.Aware or HuntTargetStates.Run && !wasAlarmed) Play(call, "call", 1f);
            if (state == HuntTargetStates.Dead) Play(fall, "fall", 0.9f);
            _state = state;
        }
        if (_target.health < _health) Play(impact, "impact", 1f);
        _health = _target.health;

        var pos = transform.position;
        var moved = Vector3.Distance(pos, _lastPos);
        _lastPos = pos;
        if (state is not (HuntTargetStates.Walk or HuntTargetStates.Run) || moved <= 0f) return;
        _sinceStep += moved;
        var running = state == HuntTargetStates.Run;
        if (_sinceStep < strideLength * (running ? 1f : 0.6f)) return;
        _sinceStep = 0f;
        Play(step, "step", running ? 0.8f : 0.35f);
    }

    private void Play(AudioClip? clip, string what, float gain)
    {
        Played.Add(what);
        if (Played.Count > KeptPlayed) Played.RemoveAt(0);
        if (clip is not null && _source is not null) _source.PlayOneShot(clip, volume * gain);
    }
}
