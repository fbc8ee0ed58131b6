using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Flies its own object straight ahead at <see cref="speed"/> units per second.</summary>
public class LinearFlight : Behaviour
{
    public Transform? flightTransform;
    public float speed = 10f;

    protected override void Awake()
    {
        if (flightTransform is null) flightTransform = transform;
    }

    protected override void Update() => transform.position += transform.forward * (speed * Time.deltaTime);
}
