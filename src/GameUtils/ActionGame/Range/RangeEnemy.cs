/*
 * Steers an enemy by writing the same input that a human's movement code reads. On each call
 * UpdateInput clears the last wishes, ticks the behaviour tree, and turns what the tree's
 * coroutines left in _goal and _shooting into yaw, movement and trigger. Since both fields are
 * cleared each time, a running coroutine has to set them again before every yield. AliveUpdate
 * then moves the body and advances the firearm.
 */
using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Common.BehaviourTree;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.ActionGame.Range;

/// <summary>
/// A range enemy run by a behaviour tree: it patrols its points; once it sees the player it runs to the nearest
/// cover point and shoots back in bursts from there, and patrols again when it loses sight.
/// </summary>
public class RangeEnemy : RangeHuman
{
    /// <summary>Patrol points and cover points, relative to where the enemy is placed (fixed in the world from then on).</summary>
    public Vector3[] patrolOffsets = [];
    public Vector3[] coverOffsets = [];
    public RangeFirearm? firearm;
    public float sightRange = 32f;
    public float burstTime = 0.5f;
    public float burstPause = 1.1f;
    public float aimError = 0.6f;
    public LayerMask sightMask = Physics.DefaultRaycastLayers;

    public RangeHuman? player;
    public string activity = "patrol";

    private BTNode? _tree;
    private int _patrolIndex;
    private Vector3? _goal;
    private Vector3[] _patrol = [];
    private Vector3[] _cover = [];
    private bool _shooting;

    protected override void Awake()
    {
        base.Awake();
        // Naming itself as owner lets the enemy's bullets pass through its own colliders.
        if (firearm is not null) firearm.owner = transform;
        var origin = transform.position;
        // Offsets are added without rotation, so the way the enemy faces when placed does not turn
        // its route.
        _patrol = Array.ConvertAll(patrolOffsets, o => origin + o);
        _cover = Array.ConvertAll(coverOffsets, o => origin + o);
        _tree = BuildTree();
    }

    protected override void Start() => player ??= FindObjectOfType<RangePlayer>();

    private BTNode BuildTree()
    {
        var fight = new Sequence
        {
            new Perform(TakeCover),
            new Perform(ShootBack),
        };
        var root = new Root
        {
            new Selector
            {
                new Condition(SeesPlayer) { fight },
                new Perform(Patrol),
            },
        };
        return root;
    }

    public override void UpdateInput()
    {
        input.localMovementVec = Vector2.Zero;
        input.movementMode = HumanActionAnimation.MovementMode.Run;
        _goal = null;
        _shooting = false;
        if (!state.isDead) _tree?.Update();
        if (_goal is { } g)
        {
            var to = (g - transform.position).XZ();
            // Movement stops within 0.2 units of the goal. The arrival distances in Patrol (0.5)
            // and TakeCover (0.4) must stay larger, or those loops would run until their time
            // limit.
            if (to.LengthSquared() > 0.04f)
            {
                input.yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
                // The yaw already faces the goal, so plain forward input is enough.
                input.localMovementVec = new Vector2(0f, 1f);
            }
        }
        // Called with false as well, so the trigger is released between bursts and after death.
        if (firearm is not null) firearm.InputAttack(_shooting && !state.isDead);
    }

    public override void AliveUpdate(float dt)
    {
        base.AliveUpdate(dt);
        // The death node does not call AliveUpdate, so a dead enemy's reload and cone stand still.
        firearm?.WeaponUpdate(dt);
    }

    public bool SeesPlayer()
    {
        if (player is null || player.isDead) return false;
        var eye = damagePoint + new Vector3(0f, 0.4f, 0f);
        var target = player.damagePoint;
        // Sight depends on distance and a clear line, not on where the enemy faces.
        if (Vector3.Distance(eye, target) > sightRange) return false;
        foreach (var h in Physics.RaycastAll(eye, Vector3.Normalize(target - eye), Vector3.Distance(eye, target), sightMask, QueryTriggerInteraction.Ignore))
        {
            if (h.transform is null || h.transform.IsChildOf(transform) || h.transform.IsChildOf(player.transform)) continue;
            if (h.transform.GetComponentInParent<RangeHuman>() is not null) continue; // others do not block the view
            return false;
        }
        return true;
    }

    private IEnumerator Patrol()
    {
        activity = "patrol";
        if (_patrol.Length == 0) yield break;
        // The remainder wraps the route round: with three points, index 3 gives point 0 again.
        var p = _patrol[_patrolIndex % _patrol.Length];
        var walked = 0f;
        // Height is ignored, and after 10 seconds the walk is given up so that a blocked point
        // cannot hold the patrol.
        while ((p - transform.position).XZ().Length() > 0.5f && walked < 10f)
        {
            walked += deltaTime;
            _goal = p;
            yield return null;
        }
        // Advances after a timeout too; a patrol broken off earlier leaves the index at the same
        // point.
        _patrolIndex++;
        var wait = 0f;
        while (wait < 0.8f)
        {
            wait += deltaTime;
            yield return null;
        }
    }

    private IEnumerator TakeCover()
    {
        activity = "cover";
        // Chosen once on entry, so the enemy does not switch cover while running.
        var cover = NearestCover();
        if (cover is null) yield break;
        var t = 0f;
        while ((cover.Value - transform.position).XZ().Length() > 0.4f && t < 4f)
        {
            t += deltaTime;
            _goal = cover.Value;
            yield return null;
        }
    }

    private IEnumerator ShootBack()
    {
        activity = "shoot";
        while (true)
        {
            var t = 0f;
            while (t < burstTime)
            {
                t += deltaTime;
                Aim();
                // Left unset during the pause below, which with the default times gives 0.5
                // seconds of fire and 1.1 of rest.
                _shooting = true;
                yield return null;
            }
            t = 0f;
            while (t < burstPause)
            {
                t += deltaTime;
                Aim();
                yield return null;
            }
        }
    }

    private void Aim()
    {
        if (player is null) return;
        var to = player.transform.position - transform.position;
        // No goal is set while shooting, so UpdateInput does not overwrite this yaw.
        input.yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        if (firearm is null) return;
        // Each axis is off by up to aimError either way: a random 0.75 gives 0.25 * 2 * 0.6 = 0.3.
        var jitter = new Vector3(RndUtils.Rng.NextSingle() - 0.5f, RndUtils.Rng.NextSingle() - 0.5f, RndUtils.Rng.NextSingle() - 0.5f) * 2f * aimError;
        firearm.aimPoint = player.damagePoint + jitter;
    }

    private Vector3? NearestCover()
    {
        Vector3? best = null;
        var bestD = float.PositiveInfinity;
        foreach (var c in _cover)
        {
            var d = Vector3.Distance(c, transform.position);
            // The first of two equally near points wins; with no cover points the result stays
            // null.
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }
}
