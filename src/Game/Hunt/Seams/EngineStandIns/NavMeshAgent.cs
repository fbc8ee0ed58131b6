/*
 * Moves its transform in a straight line towards a destination, once per Update, leaving the
 * height alone. SetDestination starts the walk and Warp cancels it; arrival does not clear the
 * path, so a displaced agent walks back.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>Stand-in navigation agent: walks straight over the ground plane. Delete when the engine's agent lands.</summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float angularSpeed = 360f;
    public float stoppingDistance;
    public bool updateRotation = true;
    public bool isStopped;
    private Vector3 _destination;
    private bool _hasPath;

    public Vector3 velocity { get; private set; }

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>
    /// Zero means either no path or standing on the destination.
    /// </summary>
    public float remainingDistance => _hasPath ? Flat(_destination - transform.position).Length() : 0f;

    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasPath = true;
        return true;
    }

    public bool Warp(Vector3 position)
    {
        transform.position = position;
        _hasPath = false;
        return true;
    }

    protected override void Update()
    {
        // Cleared first so that a stopped, arrived or pathless agent reports no movement.
        velocity = Vector3.Zero;
        if (!_hasPath || isStopped) return;
        var to = Flat(_destination - transform.position);
        var dist = to.Length();
        // The small floor keeps the division by dist below away from zero when stoppingDistance is
        // 0.
        if (dist <= MathF.Max(stoppingDistance, 1e-4f)) return;
        var step = MathF.Min(dist, speed * Time.deltaTime);
        var dir = to / dist;
        transform.position += dir * step;
        // Uses the step really taken, so a last step shortened by dist reports less than speed.
        velocity = Time.deltaTime > 0f ? dir * (step / Time.deltaTime) : Vector3.Zero;
        if (updateRotation) transform.rotation = Quat.LookRotation(dir);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
