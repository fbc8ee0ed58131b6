using System.Numerics;

namespace Quarry.Engine;

/// <summary>What a ray, line or sphere cast struck.</summary>
public struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider? collider { get; set; }

    /// <summary>World point of impact (for sphere casts, the contact point on the struck surface).</summary>
    public Vector3 point { get; set; }

    /// <summary>Unit surface normal at the point.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance travelled along the cast to the impact.</summary>
    public float distance { get; set; }

    public readonly Transform? transform => collider?.transform;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public override readonly string ToString() => collider is null ? "no hit" : $"{collider.name} at {point} ({distance:0.###})";
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next step (mass matters).</summary>
    Force,

    /// <summary>A continuous acceleration, applied over the next step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}
