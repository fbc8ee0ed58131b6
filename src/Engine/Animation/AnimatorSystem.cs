namespace Quarry.Engine;

/// <summary>How an animator's clock runs.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slow motion slows the animals down.</summary>
    Normal = 0,

    /// <summary>Real time, for UI and pause menus.</summary>
    UnscaledTime = 2,
}

/// <summary>
/// Steps every enabled <see cref="Animator"/> of the world once per frame, after <c>Update</c> and its
/// continuations (so triggers set this frame act this frame) and before <c>LateUpdate</c> (so late
/// code sees the animated pose).
/// </summary>
public sealed class AnimatorSystem : IWorldService
{
    private readonly List<Animator?> _animators = new();
    private bool _stepping;
    private int _holes;

    public int Count => _animators.Count - _holes;

    public void Attach(World world) => world.AddSystem(SystemPhase.PostUpdate, Step);

    internal void Register(Animator animator)
    {
        if (animator._systemIndex >= 0) return;
        animator._systemIndex = _animators.Count;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        var i = animator._systemIndex;
        if (i < 0) return;
        animator._systemIndex = -1;
        if (_stepping)
        {
            // Removal from inside a state behaviour: leave a hole, compact after the loop.
            _animators[i] = null;
            _holes++;
            return;
        }
        RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        var last = _animators.Count - 1;
        if (i != last)
        {
            var moved = _animators[last];
            _animators[i] = moved;
            if (moved is not null) moved._systemIndex = i;
        }
        _animators.RemoveAt(last);
    }

    private void Step()
    {
        var clock = World.Current.Clock;
        var scaled = clock.deltaTime;
        var unscaled = clock.unscaledDeltaTime;
        _stepping = true;
        try
        {
            // Animators registered by a behaviour during this loop start next frame.
            var count = _animators.Count;
            for (var i = 0; i < count; i++)
            {
                var a = _animators[i];
                if (a is null) continue;
                try
                {
                    a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    World.Current.Log.Exception(e, "Animator failed on " + a.DescribeForLog());
                }
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_holes > 0)
        {
            for (var i = _animators.Count - 1; i >= 0; i--)
                if (_animators[i] is null) RemoveAt(i);
            _holes = 0;
        }
    }
}
