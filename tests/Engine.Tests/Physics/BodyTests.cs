/*
 * Exercises rigid bodies and character controllers by simulating them in a headless world and
 * comparing where they end up with hand-worked positions and speeds. Ground and Box from the
 * shared scene supply the static surroundings. Rigid bodies change position only as the host
 * steps, while CharacterController.Move acts at once and reports what it touched. The default step
 * is 1/60 s, which the force and sleep tests rely on for their numbers.
 */
using System.Numerics;
using Quarry.Engine.Hosting;
using static Quarry.Engine.Tests.Physics.PhysicsTestScene;

namespace Quarry.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Shapes => new() { "sphere", "box", "capsule" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rigidbody_DroppedOverTerrain_FallsAndComesToRestOnTheSurface(string shape)
    {
        var terrain = Ground();
        var start = new Vector3(40, 20, 60);
        var go = new GameObject("Item");
        go.transform.position = start;
        // The tilt makes the box and capsule land on an edge or cap, so they have to topple before
        // they can rest.
        go.transform.eulerAngles = new Vector3(20, 10, 35);
        // Smallest height of the object's centre above the surface, reached when the shape lies on
        // its flattest side: 0.15 for a box 0.3 thick, 0.2 for a capsule on its side.
        float bottom;
        switch (shape)
        {
            case "sphere":
                go.AddComponent<SphereCollider>().radius = 0.3f;
                bottom = 0.3f;
                break;
            case "box":
                go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.3f, 0.6f);
                bottom = 0.15f;
                break;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.2f;
                c.height = 1f;
                bottom = 0.2f;
                break;
        }
        var body = go.AddComponent<Rigidbody>();

        _host.StepSeconds(0.5f);
        Assert.True(go.transform.position.Y < start.Y - 0.5f, "falls under gravity");
        _host.StepSeconds(6f);

        var p = go.transform.position;
        var ground = terrain.SampleHeight(p);
        Assert.True(body.isGrounded);
        Assert.True(body.velocity.Length() < 0.3f, $"comes to rest, speed {body.velocity.Length()}");
        // Half of bottom allows for slopes and slight sinking; 0.7 leaves room for a capsule
        // standing upright, whose centre is 0.5 up.
        Assert.InRange(p.Y - ground, bottom * 0.5f, 0.7f);
        // It may roll downhill before it settles, but no further than 8 units.
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z)), 0f, 8f);
    }

    [Fact]
    public void Rigidbody_OnStaticBox_StopsOnItsTopAndKinematicBodiesStayPut()
    {
        // Centred at y = 1 and 2 high, the table has its top at y = 2, so a sphere of radius 0.25
        // rests with its centre at 2.25.
        Box("Table", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var item = new GameObject("Item");
        item.transform.position = new Vector3(0.5f, 6, 0);
        item.AddComponent<SphereCollider>().radius = 0.25f;
        var body = item.AddComponent<Rigidbody>();
        var pinned = new GameObject("Pinned");
        pinned.transform.position = new Vector3(0, 10, 10);
        pinned.AddComponent<SphereCollider>();
        pinned.AddComponent<Rigidbody>().isKinematic = true;

        _host.StepSeconds(3f);

        Assert.Equal(2.25f, item.transform.position.Y, 1);
        Assert.True(body.velocity.Length() < 0.2f);
        Assert.Equal(new Vector3(0, 10, 10), pinned.transform.position);
    }

    [Fact]
    public void Rigidbody_AtRest_SleepsUntilAForceOrAMoveWakesIt()
    {
        // Low relief keeps the slopes gentle, so the body can fall asleep and, after being lifted,
        // settle at nearly the same height.
        Ground(maxHeight: 0.5f);
        var go = new GameObject("Item");
        go.transform.position = new Vector3(50, 3, 50);
        go.AddComponent<SphereCollider>().radius = 0.3f;
        var body = go.AddComponent<Rigidbody>();
        _host.StepSeconds(4f);
        Assert.True(body.IsSleeping());
        var rest = go.transform.position;

        body.AddForce(new Vector3(0, 4, 0), ForceMode.VelocityChange);
        Assert.False(body.IsSleeping());
        // Ten steps are 1/6 s: 4 m/s upward gives 0.67, less about 0.15 lost to gravity, which
        // leaves just over the 0.5 asked for.
        _host.Step(10);
        Assert.True(go.transform.position.Y > rest.Y + 0.5f);

        _host.StepSeconds(4f);
        Assert.True(body.IsSleeping());
        go.transform.position += new Vector3(0, 2, 0);   // lifted by code: falls again
        _host.StepSeconds(3f);
        Assert.Equal(rest.Y, go.transform.position.Y, 1);
    }

    [Fact]
    public void Rigidbody_ForceModes_ScaleByMassAsDocumented()
    {
        var go = new GameObject("B");
        var body = go.AddComponent<Rigidbody>();
        body.mass = 4f;
        body.useGravity = false;

        // Impulse is divided by mass, 8 / 4 = 2, while VelocityChange is applied as given. Both
        // show in velocity at once, without a step.
        body.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(new Vector3(2, 0, 0), body.velocity);
        body.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(2, 0, 3), body.velocity);

        body.velocity = Vector3.Zero;
        // Dividing by the mass gives 40 / 4 = 10, and this force reaches velocity only in the next
        // step, as 10 / 60.
        body.AddForce(new Vector3(40, 0, 0));   // continuous: 10 m/s² over one step
        _host.Step();
        Assert.Equal(10f / 60f, body.velocity.X, 3);
    }

    [Fact]
    public void Rigidbody_ForceAtOffCentrePoint_SpinsTheBody()
    {
        var go = new GameObject("B");
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;

        // The turning moment is offset × force, (0.5, 0, 0) × (0, 0, 5) = (0, -2.5, 0), hence a
        // spin about -Y. The linear part is the same as for a central push.
        body.AddForceAtPosition(new Vector3(0, 0, 5), new Vector3(0.5f, 0, 0), ForceMode.Impulse);

        Assert.Equal(5f, body.velocity.Z, 4);
        Assert.True(body.angularVelocity.Y < -0.1f, $"pushing +Z at +X turns about -Y, got {body.angularVelocity}");
        var before = go.transform.rotation;
        _host.Step(10);
        Assert.True(Quat.Angle(before, go.transform.rotation) > 1f);
    }

    [Fact]
    public void CharacterController_MovedIntoAWall_StopsAtItsSurface()
    {
        Box("Wall", new Vector3(0, 1, 5), new Vector3(10, 4, 0.2f));
        var go = new GameObject("Player");
        go.transform.position = new Vector3(0, 1, 0);
        var cc = go.AddComponent<CharacterController>();

        // The move is far longer than the wall is thick, so checking only the end position would
        // let the player pass through. The near face is at 4.9, and the controller's radius of 0.5
        // stops its centre at 4.4.
        var flags = cc.Move(new Vector3(0, 0, 20));     // one big move
        Assert.True(go.transform.position.Z <= 5f - 0.1f - 0.5f + 1e-3f, $"z = {go.transform.position.Z}");
        Assert.True(flags.HasFlag(CollisionFlags.Sides));

        // The sideways parts add up to 100 × 0.05 = 5, so passing x = 4 shows that contact with
        // the wall removes little but the motion into it.
        for (var i = 0; i < 100; i++) cc.Move(new Vector3(0.05f, 0, 0.3f));   // pushing along it slides
        Assert.True(go.transform.position.Z < 5f - 0.5f);
        Assert.True(go.transform.position.X > 4f);
    }

    [Fact]
    public void CharacterController_SimpleMoveOnTerrain_FollowsTheGroundAndIsGrounded()
    {
        var terrain = Ground();
        var go = new GameObject("Player");
        go.transform.position = new Vector3(30, 15, 30);
        var cc = go.AddComponent<CharacterController>();

        _host.StepSeconds(2f);                  // fall first
        // SimpleMove takes a speed, not a distance, and is called once before each step. 120 steps
        // are 2 s, so 3 m/s along X covers about 6 units, and the range below allows for slopes.
        for (var i = 0; i < 120; i++)
        {
            cc.SimpleMove(new Vector3(3, 0, 2));
            _host.Step();
        }

        var p = go.transform.position;
        Assert.True(cc.isGrounded);
        Assert.InRange(p.X, 30f + 4f, 30f + 7f);
        var feet = p.Y - 1f;                     // capsule of height 2 around the object
        Assert.InRange(feet - terrain.SampleHeight(p), -0.05f, 0.4f);
        // Zero decimals means the speed only has to round to 3.
        Assert.Equal(3f, cc.velocity.X, 0);
    }
}
