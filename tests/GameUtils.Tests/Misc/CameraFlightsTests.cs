/*
 * Runs camera, projectile and update-dispatch components in a headless engine and checks
 * positions, angles and log entries after a counted number of frames. Tests build their own
 * objects, advance the shared _host in 0.1 s steps where motion matters, then read the transforms
 * back. xUnit creates a new class instance for each test case, so a host serves one case and is
 * disposed after it. Camera rigs are assembled while inactive and switched on last, so the
 * component wakes with its fields already set.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.Camera;
using Quillon.GameUtils.Misc;

namespace Quarry.GameUtils.Tests.Misc;

/// <summary>The orbit rig and its arms, each flight's path and arrival, and guarded update dispatch.</summary>
public sealed class CameraFlightsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    private static RadialCamera Rig(out Transform camera)
    {
        var rigGo = new GameObject("Rig");
        rigGo.SetActive(false);
        var pivot = new GameObject("Pivot").transform;
        pivot.SetParent(rigGo.transform, false);
        camera = new GameObject("Camera").transform;
        camera.SetParent(pivot, false);
        // The arm's rest length is six units behind the pivot, the distance it must return to once
        // nothing blocks it.
        camera.localPosition = new Vector3(0, 0, -6);
        var rig = rigGo.AddComponent<RadialCamera>();
        rig.pitchTransform = pivot;
        rig.minPitch = -20;
        rig.maxPitch = 50;
        rig.traces = [new RadialCamera.Trace { origin = pivot, target = camera }];
        rigGo.SetActive(true);
        return rig;
    }

    [Fact]
    public void Arm_BlockedByAWall_StopsAtItsSurface_AndComesBackWhenItIsGone()
    {
        var rig = Rig(out var camera);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, -3);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 10, 1);

        _host.Step();
        // The wall is centred at z = -3 and is 1 thick, so it spans -3.5 to -2.5; an arm reaching
        // from 0 toward -6 meets the face at -2.5 first.
        Assert.Equal(-2.5f, camera.position.Z, 3);

        wall.SetActive(false);
        _host.Step();
        Assert.Equal(-6f, camera.position.Z, 3);

        rig.yaw = 90;
        _host.Step();
        // A yaw of 90 turns the rig's backward direction from -z to -x, so the full arm of 6 now
        // ends at x = -6.
        Assert.Equal(-6f, camera.position.X, 3);
    }

    /// <summary>
    /// The clamp shows in the property right after assignment, without a frame: 80 stops at the
    /// rig's maximum of 50, -45 at its minimum of -20, and 10 lies between them and is kept.
    /// </summary>
    [Theory]
    [InlineData(80f, 50f)]
    [InlineData(-45f, -20f)]
    [InlineData(10f, 10f)]
    public void Pitch_IsClampedToItsLimits(float set, float stored)
    {
        var rig = Rig(out _);
        rig.pitch = set;
        Assert.Equal(stored, rig.pitch);
    }

    [Fact]
    public void Start_ReadsAnUpwardTiltAsNegativePitch()
    {
        var rigGo = new GameObject("Rig");
        rigGo.SetActive(false);
        rigGo.transform.eulerAngles = new Vector3(-10, 30, 0);
        var rig = rigGo.AddComponent<RadialCamera>();
        rigGo.SetActive(true);
        _host.Step();

        // A tilt of -10 is the same rotation as 350; the rig must report the signed form, or its
        // pitch limits could not be applied to it.
        Assert.Equal(-10f, rig.pitch, 2);
        Assert.Equal(30f, rig.yaw, 2);
    }

    [Fact]
    public void LinearAndGravityFlights_FollowTheirPaths()
    {
        var straight = new GameObject("Straight").AddComponent<LinearFlight>();
        straight.speed = 10;
        var thrown = new GameObject("Thrown");
        thrown.transform.eulerAngles = new Vector3(0, 90, 0); // facing +x
        var g = thrown.AddComponent<GravityFlight>();
        g.speed = 10;
        g.gravity = 10;

        _host.Step(10);

        Assert.Equal(10f, straight.transform.position.Z, 2);
        // x = 10 t; y = −g·dt²·(0 + 1 + … + 9) for the explicit steps.
        Assert.Equal(10f, thrown.transform.position.X, 2);
        // With 10 · 0.01 · 45 the drop is 4.5, not the 5 of the continuous formula, because each
        // step moves by the speed held before gravity is added. Adding gravity first would give
        // 5.5.
        Assert.Equal(-4.5f, thrown.transform.position.Y, 2);
        // By now the downward speed is close to the forward speed of 10, so a nose that follows
        // the velocity points about 45 degrees down, roughly -0.7.
        Assert.True(thrown.transform.forward.Y < -0.5f);
    }

    [Fact]
    public void TargetFlight_ChasesAMovingTarget_AndOnArrivalDropsCreatesAndRemovesItself()
    {
        var goal = new GameObject("Goal").transform;
        goal.position = new Vector3(0, 0, 10);
        var bullet = new GameObject("Bullet");
        var trail = new GameObject("Trail").transform;
        trail.SetParent(bullet.transform, false);
        var spark = new GameObject("Spark");
        var flight = bullet.AddComponent<TargetFlight>();
        flight.speed = 20;
        flight.targetTransform = goal;
        flight.detachList = [trail];
        flight.instantiateList = [spark];

        _host.Step(4); // 8 units
        goal.position = new Vector3(0, 0, 20);
        _host.Step(4);
        Assert.True(EngineObject.Exists(bullet));
        // At 20 units per second a frame covers 2 units, so eight frames give about 16; the goal,
        // now at 20, is reached within the next three.
        Assert.True(bullet.transform.position.Z > 15f);

        _host.Step(3);
        Assert.False(EngineObject.Exists(bullet));
        // A child still attached would be destroyed with the bullet, so the trail has to be
        // released first.
        Assert.Null(trail.parent);
        // The template counts too, so two means exactly one copy was made; the prefix match
        // accepts a copy whose name carries a suffix.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Transform>().Count(t => t.name.StartsWith("Spark")));
    }

    private sealed class Worker(string name, List<string> log, bool fails = false, bool on = true) : IUpdateable, IEnableSwitch
    {
        public bool enabled => on;

        public void Update()
        {
            if (fails) throw new InvalidOperationException(name + " broke");
            log.Add(name);
        }
    }

    [Fact]
    public void UpdateAll_IsolatesAFailingObject_AndSkipsSwitchedOffOnes()
    {
        var log = new List<string>();
        var list = new[] { new Worker("a", log), new Worker("b", log, fails: true), null, new Worker("off", log, on: false), new Worker("c", log) };

        Updateable.UpdateAll(list, w => log.Add("pre"), w => log.Add("after"));

        // The null entry and the switched-off worker get neither callback. The failing one gets
        // "pre" but no "after", which is why two "pre" entries stand side by side.
        Assert.Equal(["pre", "a", "after", "pre", "pre", "c", "after"], log);
        Assert.True(_host.Capture.Contains("b broke", LogLevel.Error));
    }
}

public sealed class RadialCameraRollTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(20f, 12f)]
    [InlineData(135f, 40f)]
    [InlineData(-60f, -5f)]
    public void Rig_TurnedAndTilted_KeepsTheHorizonLevel(float yaw, float pitch)
    {
        var rigGo = new GameObject("Rig");
        rigGo.SetActive(false);
        var pivot = new GameObject("Pivot").transform;
        pivot.SetParent(rigGo.transform, false);
        var rig = rigGo.AddComponent<RadialCamera>();
        rig.pitchTransform = pivot;
        rigGo.SetActive(true);
        _host.Step();

        // Set after a first frame, since start-up reads yaw and pitch from the transform and could
        // replace earlier values. The pitch limits keep their defaults here, so the pitches in the
        // cases must lie inside them.
        rig.yaw = yaw;
        rig.pitch = pitch;
        _host.Step(2);

        // A level right axis means no roll, which would creep in if yaw and pitch were combined in
        // the wrong order.
        Assert.Equal(0f, pivot.right.Y, 3);
        // Positive pitch looks down, so forward.Y is -sin(pitch): 40 degrees gives about -0.643,
        // and the negated arcsine turns that back into 40.
        Assert.Equal(pitch, -MathF.Asin(pivot.forward.Y) * 180f / MathF.PI, 1);
    }
}
