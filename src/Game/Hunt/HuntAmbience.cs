using System.Numerics;
using Quarry.Engine;

/// <summary>
/// A region's sound: its ambient loop (wind, birds, insects) under everything, the echo of every shot after
/// <see cref="echoDelay"/> seconds, and the sound of a shot striking the ground, rock or wood where it struck
/// (a shot into an animal is the animal's own <see cref="AnimalSounds"/>).
/// </summary>
public class HuntAmbience : Behaviour
{
    public AudioClip? ambient;
    public float ambientVolume = 0.45f;
    public AudioClip? echo;
    public float echoDelay = 0.15f;
    public float echoVolume = 0.8f;
    public AudioClip? groundImpact;
    public AudioClip? rockImpact;
    public AudioClip? woodImpact;

    private AudioSource? _loop;
    private AudioSource? _echo;
    private WeaponGun? _gun;

    /// <summary>What was played for the latest shots, newest last (for tests and the log).</summary>
    public List<string> Played { get; } = new(KeptPlayed + 1);

    private const int KeptPlayed = 64;

    protected override void Start()
    {
        _loop = gameObject.AddComponent<AudioSource>();
        _loop.clip = ambient;
        _loop.loop = true;
        _loop.volume = ambientVolume;
        _loop.spatialBlend = 0f;
        // The bed plays under the music volume; echoes and impacts are effects.
        _loop.group = AudioGroup.Music;
        if (ambient is not null) _loop.Play();
        _echo = gameObject.AddComponent<AudioSource>();
        _echo.playOnAwake = false;
        _echo.spatialBlend = 0f;
    }

    protected override void Update()
    {
        // The gun changes with every hunt of the region: follow the current one.
        var gun = MissionController.Instance?.CurrentGun;
        if (ReferenceEquals(gun, _gun)) return;
        if (_gun) _gun!.Fired -= OnFired;
        _gun = gun;
        if (_gun) _gun!.Fired += OnFired;
    }

    protected override void OnDestroy()
    {
        if (_gun) _gun!.Fired -= OnFired;
    }

    private void OnFired(WeaponGun.ShotReport shot)
    {
        PlayEcho().Forget();
        if (shot.Point is not { } point || shot.Part is not null) return;
        var (clip, name) = SurfaceAt(point);
        Note(name);
        if (clip is not null) AudioSource.PlayClipAtPoint(clip, point, 1f);
    }

    /// <summary>Keeps the newest 64 names: a long stay in one region shoots many times.</summary>
    private void Note(string name)
    {
        Played.Add(name);
        if (Played.Count > KeptPlayed) Played.RemoveAt(0);
    }

    private async Task PlayEcho()
    {
        Note("echo");
        await Frame.DelayRealtime(echoDelay);
        if (this && echo is not null && _echo is not null) _echo.PlayOneShot(echo, echoVolume);
    }

    /// <summary>What a shot strikes at <paramref name="point"/>: rock and wood by the layer of what is there, else the ground.</summary>
    private (AudioClip? Clip, string Name) SurfaceAt(Vector3 point)
    {
        var hits = Physics.OverlapSphere(point, 0.05f);
        foreach (var c in hits)
        {
            var layer = LayerMask.LayerToName(c.gameObject.layer);
            if (layer == "Obstacle") return (rockImpact, "rock");
            if (layer == "Vegetation") return (woodImpact, "wood");
        }
        return (groundImpact, "ground");
    }
}
