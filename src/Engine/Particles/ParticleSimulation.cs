namespace Quarry.Engine;

/// <summary>Steps every enabled <see cref="ParticleSystem"/> of the world after <c>Update</c>.</summary>
public sealed class ParticleSimulation : IWorldService
{
    private readonly StepList<ParticleSystem> _systems = new();
    private World? _world;
    private uint _seed = 0x2545F491u;

    public int Count => _systems.Count;

    public void Attach(World world)
    {
        _world = world;
        world.AddSystem(SystemPhase.PostUpdate, Step);
    }

    /// <summary>Fills <paramref name="results"/> with the enabled systems, for hosts that draw their particles.</summary>
    public void GetSystems(List<ParticleSystem> results)
    {
        results.Clear();
        var count = _systems.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
                if (_systems.At(i) is { } ps) results.Add(ps);
        }
        finally
        {
            _systems.EndWalk();
        }
    }

    internal void Register(ParticleSystem system) => _systems.Add(system);

    internal void Unregister(ParticleSystem system) => _systems.Remove(system);

    /// <summary>The next seed for systems that pick their own: differs per start, same sequence every run.</summary>
    internal uint NextSeed()
    {
        _seed = _seed * 1664525u + 1013904223u;
        return _seed;
    }

    private void Step()
    {
        var clock = _world!.Clock;
        var count = _systems.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var ps = _systems.At(i);
                if (ps is null) continue;
                try
                {
                    ps.Advance(ps.main.useUnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime);
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e, "Particle system failed on " + ps.DescribeForLog());
                }
            }
        }
        finally
        {
            _systems.EndWalk();
        }
    }
}
