using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A particle effect: emits particles over time and in bursts from a shape, moves them with their
/// speed and gravity, and ages their size and colour. Particles live in a pool sized by
/// <see cref="MainModule.maxParticles"/>, so a frame allocates nothing; with a fixed
/// <see cref="randomSeed"/> (and <see cref="useAutoRandomSeed"/> off) a run replays exactly.
/// Simulated by <see cref="ParticleSimulation"/> after <c>Update</c>.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, IStepListMember
{
    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    public ColorOverLifetimeModule colorOverLifetime = new();

    /// <summary>Seed used on every (re)start when <see cref="useAutoRandomSeed"/> is off.</summary>
    public uint randomSeed;

    /// <summary>When on, each start takes a fresh seed from the world's sequence (still reproducible run to run).</summary>
    public bool useAutoRandomSeed = true;

    private Particle[] _pool = [];
    private int _count;
    private float _time;            // seconds into the current cycle (after the start delay)
    private float _delayLeft;
    private float _emitCarry;       // fractional particles owed by the rate
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private ParticleRandom _random = new(1);
    private readonly List<ParticleSystem> _family = new();

    int IStepListMember.StepIndex { get; set; } = -1;

    // ---- state ----------------------------------------------------------------------------------

    /// <summary>Playing: emitting, or not yet done with the particles of a finished cycle. False after <see cref="Stop"/>.</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _paused;

    public bool isEmitting => _playing && !_paused && _emitting;

    /// <summary>Stopped and without live particles.</summary>
    public bool isStopped => !_playing && !_paused && _count == 0;

    public bool IsAlive() => _playing || _count > 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles, for drawing; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => new(_pool, 0, _count);

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_pool, buffer, n);
        return n;
    }

    /// <summary>Maps particle positions to the world: the transform for local simulation, identity for world.</summary>
    public Matrix4x4 simulationToWorld => main.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.localToWorldMatrix : Matrix4x4.Identity;

    // ---- commands -------------------------------------------------------------------------------

    /// <summary>Starts (or resumes) emission; a stopped system starts a new cycle, a playing one goes on.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.PlaySelf();
    }

    /// <summary>Stops emitting; live particles finish their lives unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Family(withChildren))
        {
            ps._playing = false;
            ps._paused = false;
            ps._emitting = false;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps._count = 0;
        }
    }

    /// <summary>Freezes the system and its particles where they are; <see cref="Play"/> resumes.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps._playing) ps._paused = true;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps._count = 0;
    }

    /// <summary>
    /// Fast-forwards by <paramref name="t"/> seconds (from a clean start with <paramref name="restart"/>)
    /// and leaves the system paused there: <c>Simulate(0, true, true)</c> rewinds an effect to its start.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var ps in Family(withChildren))
        {
            if (restart) ps.ResetCycle(clear: true);
            ps._playing = true;
            ps._paused = false;
            ps._emitting = true;
            const float step = 1f / 30f;
            for (var left = t; left > 0f; left -= step) ps.Advance(MathF.Min(step, left));
            ps._paused = true;
        }
    }

    /// <summary>Rewinds to time 0 without particles and plays: the muzzle-flash idiom.</summary>
    public void Restart(bool withChildren = true)
    {
        Simulate(0f, withChildren, true);
        Play(withChildren);
    }

    /// <summary>Emits <paramref name="count"/> particles now (also while stopped).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        SpawnMany(count);
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void Awake() => EnsurePool();

    protected override void OnEnable()
    {
        gameObject.World?.Service<ParticleSimulation>().Register(this);
        if (main.playOnAwake) PlaySelf();
    }

    protected override void OnDisable() => gameObject.World?.Service<ParticleSimulation>().Unregister(this);

    protected override void OnDestroy() => gameObject.World?.Service<ParticleSimulation>().Unregister(this);

    private void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing) return;
        ResetCycle(clear: false); // particles left from before the stop live on
        _playing = true;
        _emitting = true;
    }

    private void ResetCycle(bool clear)
    {
        EnsurePool();
        if (clear) _count = 0;
        _time = 0f;
        _delayLeft = MathF.Max(0f, main.startDelay);
        _emitCarry = 0f;
        var seed = useAutoRandomSeed ? (gameObject.World?.Service<ParticleSimulation>().NextSeed() ?? 1u) : randomSeed;
        _random = new ParticleRandom(seed);
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        _family.Clear();
        if (withChildren) gameObject.GetComponentsInChildren(_family, true);
        else _family.Add(this);
        return _family;
    }

    private void EnsurePool()
    {
        var max = Math.Max(0, main.maxParticles);
        if (_pool.Length == max) return;
        var grown = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_pool, grown, _count);
        _pool = grown;
    }
}
