/*
 * Checks how damage travels from blasts, rays and hit activators to the objects that take it, and
 * what breaking props do when they die. Targets are either a DamageProbe, which records each
 * DamageInfo it is given, or real props whose health, body and death messages are read. Box and
 * Probe place colliders, and Configured adds a component with its fields set before it wakes.
 * Tests that trace or explode step the host after placing colliders and before the query. Health
 * arithmetic and throw angles are checked as plain calculations.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.Weapon;
using Quillon.GameUtils.Weapon.Components;
using Quillon.GameUtils.Weapon.Damageable;

namespace Quarry.GameUtils.Tests.ActionGame;

/// <summary>A damageable that writes down what it took.</summary>
public sealed class DamageProbe : Behaviour, IDamageable
{
    /// <summary>
    /// Kept in order of arrival. The probe has no health and never stops taking damage, so the
    /// count is the number of deliveries.
    /// </summary>
    public readonly List<DamageInfo> taken = new();
    public Vector3 damagePoint => transform.position;
    public void Damage(DamageInfo damageInfo) => taken.Add(damageInfo);
}

/// <summary>Counts the destructible death messages it hears.</summary>
public sealed class DeathEar : Behaviour
{
    public readonly List<string> heard = new();
    /// <summary>
    /// Reached by name through the broadcast death message. Nothing here calls it directly, so a
    /// rename would leave the list empty without a compile error.
    /// </summary>
    public void DestructibleDeath(string name) => heard.Add(name);
}

/// <summary>Damage delivery, traces, explosions with line of sight and falloff, throw angles and breaking props.</summary>
public sealed class DamageTests : IDisposable
{
    /// <summary>
    /// A layer index, not a mask: the obstacle mask needs 1 &lt;&lt; 8. Walls stay off layer 0 so
    /// that obstacles and targets can be selected separately.
    /// </summary>
    private const int WallLayer = 8;
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    private static GameObject Box(string name, Vector3 pos, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// The box is 0.5 wide, so its faces lie 0.25 from the centre, which matters for where a trace
    /// meets it.
    /// </summary>
    private static DamageProbe Probe(string name, Vector3 pos) => Box(name, pos, Vector3.One * 0.5f).AddComponent<DamageProbe>();

    /// <summary>
    /// The object is switched off while the component is added, so setup has filled the fields
    /// before the component wakes. The earlier active state is put back, so an object that was
    /// inactive stays inactive.
    /// </summary>
    private static T Configured<T>(GameObject go, Action<T> setup) where T : Component, new()
    {
        var was = go.activeSelf;
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup(c);
        go.SetActive(was);
        return c;
    }

    [Fact]
    public void HealthArithmetic_OnlyTheKillingHitAnswersTrue_TheOutFormReportsDeadWhenAlreadyDead()
    {
        float hf = 10f;
        Assert.True(DamageUtils.Damage(ref hf, 15f));
        Assert.Equal(0f, hf);
        // Health is already 0, so this hit kills nothing and the answer is false. The out form
        // below reports true for the same case, because it tells whether the target is dead, not
        // whether this hit did it.
        Assert.False(DamageUtils.Damage(ref hf, 15f));
        int hi = 10;
        Assert.False(DamageUtils.Damage(ref hi, 4));
        Assert.Equal(6, hi);
        Assert.Equal((0f, true), (DamageUtils.Damage(0f, 5f, out var d1), d1));
        Assert.Equal((3, false), (DamageUtils.Damage(5, 2, out var d2), d2));
        Assert.Equal((0, true), (DamageUtils.Damage(5, 9, out var d3), d3));
    }

    [Fact]
    public void Explosion_SkipsTargetsBehindAWall_DamagesEachDamageableOnce_AndFallsOffWithDistance()
    {
        var near = Probe("Near", new Vector3(5, 0, 0));
        var twoColliders = Probe("Two", new Vector3(0, 0, 2));
        var extra = new GameObject("Part");
        extra.transform.SetParent(twoColliders.transform, false);
        extra.transform.localPosition = new Vector3(0, 0, 0.5f);
        // A second collider under the same probe. The blast finds both, and the single record
        // expected below shows that hits are merged per damageable, not per collider.
        extra.AddComponent<SphereCollider>();
        var hidden = Probe("Hidden", new Vector3(-5, 0, 0));
        // Covers x from -2.75 to -2.25 and is 4 high and wide, so it cuts the line from the blast
        // at the origin to Hidden.
        Box("Wall", new Vector3(-2.5f, 0, 0), new Vector3(0.5f, 4, 4), WallLayer);
        _host.Step();

        var go = new GameObject("Grenade");
        var action = Configured<ExplosionAction>(go, a =>
        {
            a.explosionRadius = 10f;
            a.explosionDamage = 100f;
            a.explosionKick = 40f;
            a.explosionDestruction = 8f;
            a.explosionObstacleMask = 1 << WallLayer;
            a.explosionTargetsMask = 1; // the default layer: targets, not walls
        });
        action.Activate();

        Assert.Empty(hidden.taken);
        Assert.Single(twoColliders.taken);
        var r = Assert.Single(near.taken);
        // Near is 5 away in a radius of 10, so half remains: 100 gives 50, 40 gives 20 and 8 gives
        // 4.
        Assert.Equal((50f, 20f, 4f), (r.damage, r.kick, r.destruction));
        Assert.Equal(DamageType.Explosion, r.damageType);
        // The hit point is the probe's damagePoint, its centre at 5, not the box face at 4.75, and
        // the normal points away from the blast.
        Assert.Equal((Vector3.Zero, new Vector3(5, 0, 0), Vector3.UnitX), (r.origin, r.hitPoint, r.hitNormal));
        Assert.Equal(5f, r.distance);
    }

    [Fact]
    public void ThrowAngle_PicksTheLowerSolution_AndFallsBackOutOfReach()
    {
        Assert.True(GrenadeUtils.CalcThrowAngleRad(Vector3.Zero, new Vector3(3, 0, 4), 10f, -9.81f, out var a));
        // The horizontal distance is 5, and sin(2a) = 9.81 * 5 / 100 = 0.4905 gives 2a = 29.4
        // degrees, so a = 14.7. The other solution, about 75.3 degrees, is the high throw.
        Assert.Equal(14.7f, a * 180f / MathF.PI, 1);
        // The same distance along another axis, so the angle is the same and Y is its sine. The 45
        // degrees passed here are only the fallback and play no part.
        Assert.True(GrenadeUtils.CalcThrowVector(Vector3.Zero, new Vector3(0, 0, 5), 10f, -9.81f, out var v, 45f));
        Assert.Equal(MathF.Sin(a), v.Y, 4);
        Assert.Equal(1f, v.Length(), 4);

        // At speed 10 the reach is 100 / 9.81, about 10.2, so 50 has no solution. The angle comes
        // back as 0, while CalcThrowVector answers false but still gives a usable direction at the
        // fallback angle, with X and Y both about 0.707.
        Assert.False(GrenadeUtils.CalcThrowAngleRad(Vector3.Zero, new Vector3(0, 0, 50), 10f, -9.81f, out var none));
        Assert.Equal(0f, none);
        Assert.False(GrenadeUtils.CalcThrowVector(Vector3.Zero, new Vector3(50, 0, 0), 10f, -9.81f, out var fail, 45f));
        Assert.Equal(MathF.Sqrt(0.5f), fail.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), fail.Y, 4);
    }

    [Fact]
    public void DamageRay_DamagesTheDamageableAboveTheStruckCollider_OrMarksAnObstacle()
    {
        var target = new GameObject("Target").AddComponent<DamageProbe>();
        var limb = Box("Limb", new Vector3(0, 0, 5), Vector3.One);
        // The limb keeps its world position. It has the collider and the parent has the probe, so
        // the ray must look upwards from what it struck.
        limb.transform.SetParent(target.transform, true);
        var fx = new GameObject("Spark");
        fx.SetActive(false);
        var start = new GameObject("Start").transform;
        var end = new GameObject("End").transform;
        end.position = new Vector3(0, 0, 10);
        _host.Step();
        var ray = Configured<DamageRayAction>(new GameObject("Ray"), a =>
        {
            a.hitStart = start;
            a.hitEnd = end;
            a.damage = 25f;
            a.kick = 3f;
            a.obstacleHitFxPrefab = fx;
        });
        ray.Activate();
        var r = Assert.Single(target.taken);
        Assert.Equal((25f, 3f, DamageType.Projectile), (r.damage, r.kick, r.damageType));
        // The near face of the limb: 5 - 0.5.
        Assert.Equal(new Vector3(0, 0, 4.5f), r.hitPoint);
        Assert.Same(limb.GetComponent<BoxCollider>(), r.hitCollider);

        // Switches the limb off as well, so the ray goes on to the wall, which has no damageable
        // and gets the obstacle effect.
        target.gameObject.SetActive(false);
        Box("Wall", new Vector3(0, 0, 7), Vector3.One);
        _host.Step();
        ray.Activate();
        Assert.Single(target.taken);
        // The prefab also starts with "Spark" but sits at the origin; the position on the wall's
        // near face, 7 - 0.5 = 6.5, picks out the placed effect. Inactive objects are searched
        // too, because the prefab is inactive.
        Assert.Contains(EngineObject.FindObjectsOfType<Transform>(true), t => t.name.StartsWith("Spark") && t.position == new Vector3(0, 0, 6.5f));
    }

    [Fact]
    public void BulletHole_FollowsTheProp_AndTheKickPushesItsBody()
    {
        var hole = new GameObject("Hole");
        hole.SetActive(false);
        var crate = Box("Crate", Vector3.Zero, Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        // Without gravity the kick is the only thing that sets the crate moving.
        body.useGravity = false;
        var prop = Configured<PhysKickDamageable>(crate, p => p.bulletHoleFxPrefab = hole);
        var record = new DamageInfo { damageType = DamageType.Projectile, kick = 5f, origin = new Vector3(0, 0, -5), hitPoint = new Vector3(0, 0, -0.5f), hitNormal = -Vector3.UnitZ };
        prop.Damage(record);
        _host.Step();
        Assert.True(body.velocity.Z > 0f);
        // The crate has no other children, so the first one is the bullet hole. Being a child, it
        // keeps its offset of -0.5 when the crate is moved.
        var placed = crate.transform.GetChild(0);
        crate.transform.position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, -0.5f), placed.position);
    }

    [Theory]
    [InlineData(OnDeathAction.Disable, 2)]
    [InlineData(OnDeathAction.Destroy, 1)]
    [InlineData(OnDeathAction.DeactivateObject, 1)]
    public void DelayedDeath_HitAgainWhileWaiting_RunsTwiceOnlyWhenTheObjectStays(OnDeathAction action, int deaths)
    {
        var root = new GameObject("Root");
        var ear = root.AddComponent<DeathEar>();
        var crate = Box("Crate", Vector3.Zero, Vector3.One);
        crate.transform.SetParent(root.transform, false);
        var prop = Configured<PhysDestructibleDamageable>(crate, p =>
        {
            p.health = 10f;
            p.deathDelay = 1f;
            p.deathAction = action;
            // The ear sits on the root and the prop on its child; broadcasting from the root is
            // what lets the ear hear it. The parameter is the string that ends up in the list.
            p.deathEvent = new EventSetup { sendEvent = true, broadcastType = EventSetup.BroadcastType.FromRoot, eventParameter = "crate" };
        });
        var hit = new DamageInfo { destruction = 6f, damage = 1000f };
        prop.Damage(hit);
        Assert.Equal(4f, prop.health); // destruction wears it, not damage
        prop.Damage(hit);
        _host.Step(5);
        prop.Damage(hit); // dead already: starts the sequence again
        // The second hit took health to 0 and started the 1 s delay; the third came 0.5 s later,
        // so its delay ends at 1.5 s. These steps run to 1.7 s, past both. With Disable the object
        // stays and both deaths are heard; in the other two cases the first death ends the one
        // still waiting.
        _host.Step(12);
        Assert.Equal(Enumerable.Repeat("crate", deaths), ear.heard);
    }

    [Theory]
    [InlineData(OnDeathAction.Destroy)]
    [InlineData(OnDeathAction.Disable)] // a barrel that stays: the two blasts reach each other and must still end
    public void ExplosiveBarrel_SetsOffTheNextOne_WhoseBlastReachesFurther(OnDeathAction action)
    {
        PhysExplosiveDestructible Barrel(string name, Vector3 pos) => Configured<PhysExplosiveDestructible>(Box(name, pos, Vector3.One), b =>
        {
            b.health = 5f;
            b.explosionDamage = 100f;
            b.explosionDestruction = 50f;
            // Reaches the next barrel, 3 away, but not Far at 6, which is 3 from the second
            // barrel.
            b.explosionRadius = 4f;
            b.deathAction = action;
        });
        var first = Barrel("First", Vector3.Zero);
        var second = Barrel("Second", new Vector3(3, 0, 0));
        var far = Probe("Far", new Vector3(6, 0, 0));
        _host.Step();
        first.Damage(new DamageInfo { destruction = 10f });
        // No frame has run since the hit: the second barrel breaks and explodes inside the first
        // one's Damage call.
        Assert.Equal(0f, second.health);
        Assert.Single(far.taken); // only the second blast reaches it
        // Gives the destroyed objects a frame to go before isDestroyed is read.
        _host.Step();
        Assert.Equal(action == OnDeathAction.Destroy, first.gameObject.isDestroyed && second.gameObject.isDestroyed);
    }

    [Fact]
    public void DeathListener_SwapsParts_AndIgnoresOtherEvents()
    {
        var root = new GameObject("Root");
        var whole = new GameObject("Whole");
        whole.transform.SetParent(root.transform, false);
        var broken = new GameObject("Broken");
        broken.transform.SetParent(root.transform, false);
        broken.SetActive(false);
        var tagged = new GameObject("Decal") { tag = "Decal" };
        tagged.transform.SetParent(root.transform, false);
        var listener = Configured<DestructibleDeathListener>(root, l =>
        {
            l.requireEventParameter = "barrel";
            l.disableOnDeath = [whole.transform];
            l.enableOnDeath = [broken.transform];
            // The decal is in neither list; it is found among the root's children by its tag.
            l.disableChildrenWithTags = ["Decal"];
        });
        // The parameter differs from the required "barrel", so the listener changes nothing.
        root.BroadcastMessage(PhysDestructibleDamageable.DeathMessage, "crate");
        Assert.True(whole.activeSelf);
        listener.DestructibleDeath("barrel");
        Assert.Equal((false, true, false), (whole.activeSelf, broken.activeSelf, tagged.activeSelf));
    }

    [Fact]
    public void RagdollDamage_GoesToThePartNamedLikeTheStruckCollider_ElseToThePartAlongTheShot()
    {
        var ragdoll = new GameObject("Ragdoll").AddComponent<DamageProbe>();
        var head = Box("Head", new Vector3(0, 1.7f, 0), Vector3.One * 0.3f);
        head.transform.SetParent(ragdoll.transform, true);
        var chest = Box("Chest", new Vector3(0, 1.2f, 0), new Vector3(0.5f, 0.5f, 0.3f));
        chest.transform.SetParent(ragdoll.transform, true);
        var animatedHead = Box("Head", new Vector3(10, 1.7f, 0), Vector3.One * 0.3f); // the character's own collider of that name
        _host.Step();

        // The struck collider lies outside the ragdoll, ten units away, and shares only its name
        // with the ragdoll's head. The record that arrives must carry the ragdoll's own collider
        // instead.
        var named = new DamageInfo { damage = 9f, origin = new Vector3(10, 1.7f, -5), hitPoint = new Vector3(10, 1.7f, -0.15f), hitCollider = animatedHead.GetComponent<Collider>() };
        DamageUtils.DamageRagdoll(ragdoll.transform, ref named);
        var r = Assert.Single(ragdoll.taken);
        Assert.Same(head.GetComponent<Collider>(), r.hitCollider);

        // Without a struck collider the shot's line is used. It stops at z = -1, short of the
        // body, so it has to be followed further: at height 1.2 it passes below the head and meets
        // the chest's face at -0.3 / 2 = -0.15.
        var traced = new DamageInfo { damage = 4f, origin = new Vector3(0, 1.2f, -5), hitPoint = new Vector3(0, 1.2f, -1) };
        DamageUtils.DamageRagdoll(ragdoll.transform, ref traced);
        Assert.Same(chest.GetComponent<Collider>(), ragdoll.taken[1].hitCollider);
        Assert.Equal(-0.15f, ragdoll.taken[1].hitPoint.Z, 3);
    }

    [Fact]
    public void HitDamageActivator_DamagesWhatItsTraceStrikes_WithTheRecordOfItsFields()
    {
        var target = Probe("Target", new Vector3(0, 0, 3));
        _host.Step();
        var go = new GameObject("Arrow");
        var tip = new GameObject("Tip").transform;
        tip.SetParent(go.transform, false);
        tip.localPosition = new Vector3(0, 0, 1f);
        // The trace runs from the arrow's origin to its tip, one unit ahead, and is made by the
        // component itself as frames pass; the test never activates it.
        var hit = Configured<HitDamageActivator>(go, h =>
        {
            h.hitStart = go.transform;
            h.hitEnd = tip;
            h.damage = 12f;
            h.kick = 2f;
        });
        _host.Step(); // still out of reach
        Assert.Empty(target.taken);
        // The trace now covers z from 2 to 3 and crosses the target's near face at 2.75; before,
        // it ended at 1.
        go.transform.position = new Vector3(0, 0, 2f);
        _host.Step();
        var r = Assert.Single(target.taken);
        Assert.Equal((12f, 2f, DamageType.Projectile, new Vector3(0, 0, 2f)), (r.damage, r.kick, r.damageType, r.origin));
        _host.Step(3);
        Assert.Single(target.taken); // a hit activator fires once
        Assert.False(hit.isDestroyed);
    }
}
