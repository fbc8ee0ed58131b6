/*
 * Ticks each registered director once per PostUpdate phase, passing both clock deltas so the
 * director can pick one. Directors add and remove themselves as they play, pause, stop or are
 * enabled and disabled.
 */
namespace Quarry.Engine.Timeline;

/// <summary>The world's playing directors, advanced after <c>Update</c> and its continuations, before <c>LateUpdate</c>.</summary>
public sealed class TimelineSystem : IWorldService
{
    private readonly List<PlayableDirector> _playing = new();
    private readonly List<PlayableDirector> _snapshot = new();
    private World? _world;

    public int PlayingCount => _playing.Count;

    void IWorldService.Attach(World world)
    {
        _world = world;
        world.AddSystem(SystemPhase.PostUpdate, Tick);
    }

    internal void Add(PlayableDirector d)
    {
        // Play and OnEnable can both register a director; a duplicate entry would advance its time
        // twice per frame.
        if (!_playing.Contains(d)) _playing.Add(d);
    }

    internal void Remove(PlayableDirector d) => _playing.Remove(d);

    private void Tick()
    {
        if (_playing.Count == 0 || _world is null) return;
        var clock = _world.Clock;
        _snapshot.Clear();
        // A tick may start or stop directors, and changing _playing during its own enumeration
        // would throw. Directors added now wait for the next frame.
        _snapshot.AddRange(_playing);
        foreach (var d in _snapshot)
        {
            if (d.isDestroyed) continue;
            try
            {
                d.Tick(clock.deltaTime, clock.unscaledDeltaTime);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, "Director failed on " + d.gameObject.transform.GetPath());
            }
        }
    }
}
