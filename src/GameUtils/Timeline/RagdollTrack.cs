using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Timeline;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Timeline;

/// <summary>Holds <see cref="RagdollMarker"/>s.</summary>
[Serializable]
public sealed class RagdollTrack : MarkerTrack
{
    public override Type? outputTargetType => typeof(GameObject);
}

/// <summary>Turns the receiver's character into a ragdoll and may push one of its parts.</summary>
[Serializable]
public sealed class RagdollMarker : Marker, INotification
{
    [Serializable]
    public sealed class Hit
    {
        public string bodyPart = string.Empty;
        public Vector3 hitVectorA;
        public Vector3 hitVectorB;
    }

    public Hit[] randomHits = [];

    public bool destroyBody = true;

    public string id => string.Empty;
}

/// <summary>On a ragdoll marker: creates the ragdoll, removes or hides the body, and pushes a random listed part.</summary>
public sealed class RagdollReceiver : Behaviour, INotificationReceiver
{
    public Transform? bodyRoot;
    public RagdollHelper? ragdollHelper;

    protected override void Awake()
    {
        if (bodyRoot is null) bodyRoot = transform;
    }

    public void OnNotify(Playable origin, INotification notification, object? context)
    {
        if (notification is not RagdollMarker marker || ragdollHelper is null) return;
        var ragdoll = ragdollHelper.CreateRagdoll();
        var body = bodyRoot ?? transform;
        if (marker.destroyBody) Destroy(body.gameObject);
        else body.gameObject.SetActive(false);
        if (ragdoll is null || marker.randomHits.Length == 0) return;
        var hit = marker.randomHits[GameRandom.Range(0, marker.randomHits.Length)];
        if (hit is null || string.IsNullOrEmpty(hit.bodyPart)) return;
        var part = ragdoll.transform.FindInHierarchy(hit.bodyPart);
        var rb = part?.GetComponent<Rigidbody>();
        if (rb is null) return;
        var local = Slerp(hit.hitVectorA, hit.hitVectorB, GameRandom.value);
        rb.AddForceAtPosition(part!.TransformVector(local), rb.position, ForceMode.Impulse);
    }

    /// <summary>Turns <paramref name="a"/> toward <paramref name="b"/> by <paramref name="t"/> while its length goes from one's to the other's.</summary>
    internal static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        var dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-4f) dir = Vector3.Normalize(Vector3.Lerp(na, nb, t));
        else
        {
            var s = MathF.Sin(angle);
            if (s < 1e-4f)
            {
                // Opposite directions: turn through any perpendicular.
                var axis = Vector3.Normalize(Vector3.Cross(na, MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
                dir = Vector3.Transform(na, Quaternion.CreateFromAxisAngle(axis, angle * t));
            }
            else dir = (MathF.Sin((1 - t) * angle) * na + MathF.Sin(t * angle) * nb) / s;
        }
        return dir * (la + (lb - la) * t);
    }
}
