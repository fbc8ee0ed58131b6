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
    private readonly StepList<Animator> _animators = new();
    private World? _world;

    public int Count => _animators.Count;

    public void Attach(World world)
    {
        _world = world;
        world.AddSystem(SystemPhase.PostUpdate, Step);
    }

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    private void Step()
    {
        var clock = _world!.Clock;
        var scaled = clock.deltaTime;
        var unscaled = clock.unscaledDeltaTime;
        var count = _animators.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var a = _animators.At(i);
                if (a is null) continue;
                try
                {
                    a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e, "Animator failed on " + a.DescribeForLog());
                }
            }
        }
        finally
        {
            _animators.EndWalk();
        }
    }
}
