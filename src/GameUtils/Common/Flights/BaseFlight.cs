using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>A projectile mover: moves <see cref="flightTransform"/> (its own by default) every frame.</summary>
public class BaseFlight : Behaviour
{
    public Transform? flightTransform;

    protected override void Awake()
    {
        if (flightTransform is null) flightTransform = transform;
    }

    protected override void Update()
    {
    }
}
