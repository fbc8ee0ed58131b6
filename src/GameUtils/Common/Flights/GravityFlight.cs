using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Thrown forward at <see cref="speed"/> and pulled down by <see cref="gravity"/>, facing along its path.</summary>
public class GravityFlight : BaseFlight
{
    public float speed = 10f;
    public float gravity = 9.81f;

    private Vector3 _velocity;

    protected override void Start() => _velocity = flightTransform!.forward * speed;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var t = flightTransform!;
        t.position += _velocity * dt;
        if (_velocity.LengthSquared() > 1e-12f) t.rotation = Quat.LookRotation(_velocity);
        _velocity.Y -= gravity * dt;
    }
}
