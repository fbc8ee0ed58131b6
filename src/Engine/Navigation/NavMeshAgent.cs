using System.Numerics;

namespace Quarry.Engine;

public enum NavMeshPathStatus
{
    PathComplete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial,
    PathInvalid,
}

/// <summary>
/// Walks its object to a destination over the world's walkable grid, around marked obstacles, keeping it
/// on the terrain surface. Planning happens when the destination is set (so <see cref="pathPending"/> is
/// always false afterwards); walking happens after <c>Update</c> each frame. The corner buffer is reused,
/// so walking and replanning allocate nothing once the buffer has grown to the longest path seen.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed in units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turning speed in degrees per second when <see cref="updateRotation"/> is on.</summary>
    public float angularSpeed = 120f;

    /// <summary>Speed gained (and, with <see cref="autoBraking"/>, lost) per second.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops this far from the destination.</summary>
    public float stoppingDistance;

    /// <summary>Slow down before the destination so as to stop on it rather than overshoot.</summary>
    public bool autoBraking = true;

    /// <summary>Turn the body to face along the path.</summary>
    public bool updateRotation = true;

    /// <summary>Move the transform; when off the agent only plans.</summary>
    public bool updatePosition = true;

    public float radius = 0.5f;

    public float height = 2f;

    /// <summary>Height of the transform above the ground surface.</summary>
    public float baseOffset;

    private Vector3[] _corners = new Vector3[32];
    private int _cornerCount;
    private int _cornerIndex;
    private Vector3 _destination;
    private bool _hasPath;
    private bool _isStopped;
    private float _currentSpeed;
    private Vector3 _velocity;
    private int _pathVersion;
    private NavMeshPathStatus _status = NavMeshPathStatus.PathInvalid;

    /// <summary>Where the agent is going; setting it plans a path.</summary>
    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Halts the agent where it stands, keeping its path; clearing it walks on.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _currentSpeed = 0f;
                _velocity = Vector3.Zero;
            }
        }
    }

    public bool hasPath => _hasPath;

    /// <summary>Paths are planned at once, so this is false whenever the destination has been set.</summary>
    public bool pathPending => false;

    public NavMeshPathStatus pathStatus => _status;

    public Vector3 velocity => _velocity;

    /// <summary>The corner the agent is walking toward.</summary>
    public Vector3 steeringTarget => _hasPath && _cornerIndex < _cornerCount ? _corners[_cornerIndex] : transform.position;

    public bool isOnNavMesh
    {
        get
        {
            var world = gameObject.World;
            return world is not null && world.Service<NavigationWorld>().Grid.IsWalkable(transform.position);
        }
    }

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var pos = transform.position;
            var sum = 0f;
            var prev = pos;
            for (var i = _cornerIndex; i < _cornerCount; i++)
            {
                sum += FlatDistance(prev, _corners[i]);
                prev = _corners[i];
            }
            return sum;
        }
    }

    /// <summary>The corners of the current path still ahead, written into <paramref name="results"/>; returns how many.</summary>
    public int GetCorners(Vector3[] results)
    {
        var n = 0;
        if (!_hasPath) return 0;
        for (var i = _cornerIndex; i < _cornerCount && n < results.Length; i++) results[n++] = _corners[i];
        return n;
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when there is no walkable ground near the agent or the target.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        return Plan();
    }

    /// <summary>Forgets the path; the agent stands still.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _cornerCount = 0;
        _cornerIndex = 0;
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
        _status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Moves the agent to <paramref name="position"/> (on the ground) at once and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var world = gameObject.World;
        var ground = world?.Service<NavigationWorld>().GroundHeight(position);
        transform.position = ground is { } h ? new Vector3(position.X, h + baseOffset, position.Z) : position;
        return true;
    }

    protected override void OnEnable() => gameObject.World?.Service<NavigationWorld>().AddAgent(this);

    protected override void OnDisable()
    {
        gameObject.World?.Service<NavigationWorld>().RemoveAgent(this);
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
    }

    private bool Plan()
    {
        var world = gameObject.World;
        if (world is null)
        {
            ResetPath();
            return false;
        }
        var nav = world.Service<NavigationWorld>();
        var grid = nav.Grid;
        var pos = transform.position;
        if (!grid.FindNearestWalkable(pos, 10f, out var sx, out var sz) ||
            !grid.FindNearestWalkable(_destination, 1000f, out var gx, out var gz))
        {
            ResetPath();
            return false;
        }
        int count;
        bool partial;
        while (true)
        {
            count = grid.FindPath(sx, sz, gx, gz, _corners, out partial, out var full);
            if (!full) break;
            Array.Resize(ref _corners, _corners.Length * 2);
        }
        if (count < 0)
        {
            ResetPath();
            return false;
        }
        var exact = !partial && grid.IsWalkable(_destination);
        if (count == 0)
        {
            _corners[0] = exact ? _destination : grid.CellCenter(gx, gz);
            count = 1;
        }
        else if (exact)
        {
            _corners[count - 1] = _destination;
        }
        for (var i = 0; i < count; i++)
        {
            var c = _corners[i];
            var h = nav.GroundHeight(c);
            _corners[i] = new Vector3(c.X, h is { } y ? y + baseOffset : i == count - 1 && exact ? _destination.Y : pos.Y, c.Z);
        }
        _cornerCount = count;
        _cornerIndex = 0;
        _hasPath = true;
        _status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        _pathVersion = nav.Version;
        return true;
    }

    internal void Step(float dt)
    {
        if (!updatePosition) return;
        var world = gameObject.World;
        if (world is null) return;
        var nav = world.Service<NavigationWorld>();
        if (_hasPath && !_isStopped && nav.Version != _pathVersion) Plan();
        var t = transform;
        var pos = t.position;
        if (!_hasPath || _isStopped || !(dt > 0f))
        {
            if (!_hasPath || _isStopped) _velocity = Vector3.Zero;
            KeepOnGround(nav, t, pos);
            return;
        }

        var remaining = remainingDistance;
        var left = remaining - MathF.Max(0f, stoppingDistance);
        if (left <= 1e-4f)
        {
            Arrive(remaining);
            KeepOnGround(nav, t, pos);
            return;
        }
        var desired = MathF.Max(0f, speed);
        if (autoBraking && acceleration > 0f) desired = MathF.Min(desired, MathF.Sqrt(2f * acceleration * left));
        _currentSpeed = acceleration > 0f ? Mathf.MoveTowards(_currentSpeed, desired, acceleration * dt) : desired;
        var travel = MathF.Min(_currentSpeed * dt, left);
        var dir = Vector3.Zero;
        while (travel > 0f && _cornerIndex < _cornerCount)
        {
            var c = _corners[_cornerIndex];
            var to = new Vector3(c.X - pos.X, 0f, c.Z - pos.Z);
            var d = to.Length();
            if (d > 1e-6f) dir = to / d;
            if (d <= travel)
            {
                pos = new Vector3(c.X, pos.Y, c.Z);
                travel -= d;
                _cornerIndex++;
            }
            else
            {
                pos += dir * travel;
                travel = 0f;
            }
        }
        var ground = nav.GroundHeight(pos);
        if (ground is { } gy) pos.Y = gy + baseOffset;
        else if (_cornerIndex < _cornerCount) pos.Y = _corners[_cornerIndex].Y;
        t.position = pos;
        _velocity = dir * _currentSpeed;
        if (updateRotation && dir != Vector3.Zero)
            t.rotation = Quat.RotateTowards(t.rotation, Quat.LookRotation(dir, Vector3.UnitY), MathF.Max(0f, angularSpeed) * dt);
        if (_cornerIndex >= _cornerCount) Arrive(0f);
    }

    /// <summary>An agent standing still stays on the ground too; the transform is only written when it is off.</summary>
    private void KeepOnGround(NavigationWorld nav, Transform t, Vector3 pos)
    {
        if (nav.GroundHeight(pos) is not { } gy) return;
        var y = gy + baseOffset;
        if (MathF.Abs(pos.Y - y) > 1e-4f) t.position = new Vector3(pos.X, y, pos.Z);
    }

    private void Arrive(float remaining)
    {
        _currentSpeed = 0f;
        _velocity = Vector3.Zero;
        // At the very end of the path it is done; held off by the stopping distance it keeps the path.
        if (remaining <= 1e-3f) _hasPath = false;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
