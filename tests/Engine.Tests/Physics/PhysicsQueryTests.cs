/*
 * Pins down the results of the static physics queries: rays, sphere casts, line casts, overlaps
 * and closest points, with their masks, trigger rules and buffers. Each test places a few shapes
 * through Box, Animal or Ground from the shared scene and compares the hit with distances worked
 * out by hand. Apart from the host's construction nothing is stepped, so each query must see
 * transform, size, layer and enabled changes made just before it. The static Physics calls act on
 * the current world, which the host field creates for each test and Dispose ends.
 */
using System.Numerics;
using Quarry.Engine.Hosting;
using static Quarry.Engine.Tests.Physics.PhysicsTestScene;

namespace Quarry.Engine.Tests.Physics;

using Physics = Quarry.Engine.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Raycast_ThroughTwoOverlappingAnimals_ReturnsTheNearerOnesCollider()
    {
        // The farther animal is created first, so returning the first collider found would fail.
        // The near body's front is 0.7 ahead of its centre, at z = 19.3.
        var far = Animal("Far", new Vector3(0, 0, 20.5f));
        var near = Animal("Near", new Vector3(0.1f, 0, 20f));

        var hit = Physics.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ, out var info, 100f, 1 << AnimalLayer);

        Assert.True(hit);
        Assert.True(info.transform!.IsChildOf(near.transform));
        Assert.Equal("Body", info.collider!.name);
        Assert.Equal(20f - 0.7f, info.distance, 3);
        Assert.Equal(new Vector3(0, 1f, 19.3f), info.point);
        Assert.Equal(-Vector3.UnitZ, info.normal);
        Assert.True(far.transform.childCount == 4);
    }

    [Fact]
    public void Raycast_AnimalMovedAndTurned_StrikesItWhereItIsNow()
    {
        var animal = Animal("Deer", new Vector3(0, 0, 20f));
        var ray = new Ray(new Vector3(0, 1f, 0), Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, 100f));

        animal.transform.position = new Vector3(5, 0, 20f);
        // The animal now stands at x = 5, out of the way of a ray along x = 0; a stale position
        // would still report a hit.
        Assert.False(Physics.Raycast(ray, 100f));

        // After a quarter turn the body's long side lies along X, so a ray along +X meets it 0.7
        // before x = 5.
        animal.transform.eulerAngles = new Vector3(0, 90, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1f, 20f), Vector3.UnitX), out var hit, 100f));
        Assert.Equal(5f - 0.7f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 4);
    }

    [Fact]
    public void Raycast_AfterLayerSizeOrParentChanges_SeesTheNewState()
    {
        var box = Box("Crate", new Vector3(0, 0, 10), Vector3.One);
        var ray = new Ray(new Vector3(0, 0.8f, 0), Vector3.UnitZ);
        Assert.False(Physics.Raycast(ray, 100f));          // cached: too small to reach y = 0.8

        // Half the height is now 1, which reaches past y = 0.8, and the near face moves to 10 - 1
        // = 9.
        box.size = new Vector3(2, 2, 2);
        Assert.True(Physics.Raycast(ray, out var grown, 100f));
        Assert.Equal(9f, grown.distance, 4);

        box.gameObject.layer = 9;
        // Mask 1 holds only layer 0, so the crate on layer 9 drops out.
        Assert.False(Physics.Raycast(ray, 100f, 1));

        var carrier = new GameObject("Cart");
        carrier.transform.position = new Vector3(0, 0, 5);
        box.transform.SetParent(carrier.transform, false);   // local (0, 0, 10) now sits at z = 15
        // The second move of the cart puts the crate at 20 + 10 = 30, and its near face at 29.
        // Reading 14 here would mean that the parent's last move was missed.
        carrier.transform.position = new Vector3(0, 0, 20);
        Assert.True(Physics.Raycast(ray, out var carried, 100f, 1 << 9));
        Assert.Equal(29f, carried.distance, 4);
    }

    [Theory]
    [InlineData(AnimalLayer, true)]
    [InlineData(9, false)]
    public void Raycast_LayerMask_SkipsCollidersOutsideTheMask(int maskLayer, bool expectHit)
    {
        Animal("Deer", new Vector3(0, 0, 10f));

        Assert.Equal(expectHit, Physics.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ, 100f, 1 << maskLayer));
    }

    [Fact]
    public void Raycast_DefaultMask_SkipsIgnoreRaycastLayer_AndNearerUnmaskedColliderIsSeenThrough()
    {
        // The three objects stand one behind the other. The default mask passes over layer 2 and
        // stops at the wall, while the animal mask passes over the wall as well.
        Box("Ignored", new Vector3(0, 1, 5), Vector3.One, layer: 2);
        Box("Wall", new Vector3(0, 1, 8), Vector3.One, layer: 9);
        Animal("Deer", new Vector3(0, 0, 12f));

        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var any));
        Assert.Equal("Wall", any.collider!.name);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var animal, 100f, 1 << AnimalLayer));
        Assert.Equal("Body", animal.collider!.name);
    }

    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "Trigger")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "Solid")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "Solid")]
    [InlineData(false, QueryTriggerInteraction.Collide, "Trigger")]
    public void Raycast_TriggerCollider_CountsAsTheGlobalSettingOrTheCallSays(bool global, QueryTriggerInteraction q, string expected)
    {
        // The trigger stands in front of the solid box, so the name of the hit tells whether
        // triggers counted. UseGlobal follows the flag, while Ignore and Collide override it
        // either way.
        Box("Trigger", new Vector3(0, 0, 5), Vector3.One).isTrigger = true;
        Box("Solid", new Vector3(0, 0, 10), Vector3.One);
        Physics.queriesHitTriggers = global;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.AllLayers, q));
        Assert.Equal(expected, hit.collider!.name);
    }

    [Fact]
    public void QueriesHitTriggers_IsPerWorld()
    {
        Physics.queriesHitTriggers = false;
        // The new host's world becomes the current one, so the static property now reads that
        // world's own value, true by default. The using declaration ends it before Dispose ends
        // the outer host.
        using var other = new HeadlessHost();
        Assert.True(Physics.queriesHitTriggers);
    }

    [Fact]
    public void SphereCast_PassingBesideASmallTarget_FindsWhatTheRayMisses()
    {
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0.5f, 0, 10);
        // The ball's edge is 0.2 from the ray's line and the post's is 0.5, so a bare ray passes
        // between them. A sphere of radius 0.25 reaches the ball but not the post.
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        Box("Post", new Vector3(-0.6f, 0, 20), new Vector3(0.2f, 2f, 0.2f));

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Ball", hit.collider!.name);
        // Contact where the moving sphere first touches: centres 0.55 apart.
        Assert.Equal(10f - MathF.Sqrt(0.55f * 0.55f - 0.25f), hit.distance, 3);
        Assert.Equal(0.3f, Vector3.Distance(hit.point, ball.transform.position), 3);

        // Starting at z = 15 leaves the ball behind. The sphere touches the post's front edge, 0.5
        // to the side at z = 19.9, so the centre stops sqrt(0.11) ≈ 0.332 before it, about 4.568
        // from the start.
        Assert.True(Physics.SphereCast(new Ray(new Vector3(0, 0, 15), Vector3.UnitZ), 0.6f, out var post, 100f));
        Assert.Equal("Post", post.collider!.name);
        Assert.Equal(20f - 0.1f - MathF.Sqrt(0.36f - 0.25f) - 15f, post.distance, 3);
    }

    /// <summary>
    /// An expected distance of -1 marks a ray that must not hit, as when it starts inside the box.
    /// The sphere's radius is 0.5 × scale 2 = 1, so it is met 4 from the start. The capsule is 3
    /// high, so its cap tops out at y = 1.5, and y = 0.7 is still on its straight side.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // shape, ray origin, direction, expected distance, expected normal
        { "sphere", new Vector3(0, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "capsule-side", new Vector3(-5, 0.7f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule-cap", new Vector3(0, 5, 0), -Vector3.UnitY, 3.5f, Vector3.UnitY },
        { "box-scaled-rotated", new Vector3(-5, 0, 0), Vector3.UnitX, 1f, -Vector3.UnitX }, // local z (4 × scale 2) turned onto x
        { "inside-box", Vector3.Zero, Vector3.UnitX, -1f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Raycast_EachShape_ReportsEntryDistanceAndNormal(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var go = new GameObject(shape);
        switch (shape)
        {
            case "sphere":
                go.AddComponent<SphereCollider>().radius = 0.5f;
                go.transform.localScale = new Vector3(2f);
                break;
            case "capsule-side":
            case "capsule-cap":
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.5f;
                c.height = 3f;
                break;
            // Both box rows use this branch. Scaled, the box is 8 long in local Z, and the turn
            // lays that along X, so its face is at x = -4, one unit from the outside ray's start.
            default:
                go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 4f);
                go.transform.localScale = new Vector3(1f, 1f, 2f);
                go.transform.eulerAngles = new Vector3(0, 90, 0);
                break;
        }

        var hit = Physics.Raycast(origin, dir, out var info, 100f);

        Assert.Equal(distance >= 0, hit);
        // A miss leaves no distance or normal to compare.
        if (!hit) return;
        Assert.Equal(distance, info.distance, 3);
        Assert.True(Vector3.Distance(normal, info.normal) < 1e-3f, $"normal {info.normal}");
    }

    [Fact]
    public void Raycast_Terrain_HitsTheSampledSurface()
    {
        var terrain = Ground();
        var x = 37.3f;
        var z = 51.9f;
        var surface = terrain.SampleHeight(new Vector3(x, 0, z));

        // The ray falls from well above the ground, and its hit must agree with the height and
        // normal that the terrain itself reports at that point.
        Assert.True(Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, out var down));
        Assert.Equal(surface, down.point.Y, 3);
        Assert.Equal(terrain.GetNormal(down.point), down.normal);

        // A slanting ray over many cells lands on the surface too.
        Assert.True(Physics.Raycast(new Vector3(5, 30, 5), Vector3.Normalize(new Vector3(1, -0.5f, 0.7f)), out var slant));
        Assert.Equal(terrain.SampleHeight(slant.point), slant.point.Y, 2);
        Assert.IsType<TerrainCollider>(slant.collider);
        // From below the ground nothing is struck.
        Assert.False(Physics.Raycast(new Vector3(x, surface - 1f, z), -Vector3.UnitY, 100f));
    }

    [Fact]
    public void Linecast_StopsAtTheEndPoint()
    {
        Box("Wall", new Vector3(0, 0, 10), Vector3.One);

        // The wall's near face is at z = 9.5, so a line ending at 9 falls short and one ending at
        // 9.6 gets through. The distance is in world units, not a fraction of the line.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 9f)));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 9.6f), out var hit));
        Assert.Equal(9.5f, hit.distance, 4);
    }

    [Fact]
    public void RaycastNonAlloc_BufferShorterThanHits_KeepsTheNearestInOrder()
    {
        // Boxes are created from far to near, so the ascending order must come from sorting and
        // not from creation. With five hits and three slots, the nearest three have to survive.
        for (var i = 5; i >= 1; i--) Box("B" + i, new Vector3(0, 0, i * 3f), new Vector3(1f, 1f, 0.5f));
        var results = new RaycastHit[3];

        // The return value is the number of slots filled, not the number of colliders along the
        // ray.
        var n = Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), results, 100f);
        var all = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f);

        Assert.Equal(3, n);
        Assert.Equal(["B1", "B2", "B3"], results.Select(r => r.collider!.name));
        Assert.Equal(5, all.Length);
        Assert.Equal(["B1", "B2", "B3", "B4", "B5"], all.Select(r => r.collider!.name));
    }

    [Fact]
    public void OverlapSphere_FindsTouchingCollidersOnTheMask()
    {
        // The faces of the two side boxes are at 1.2 - 0.5 = 0.7 from the origin, inside the
        // radius of 1, though their centres are outside it. The far box begins at 4.5.
        Box("Near", new Vector3(1.2f, 0, 0), Vector3.One);
        Box("OtherLayer", new Vector3(-1.2f, 0, 0), Vector3.One, layer: 9);
        Box("Far", new Vector3(5f, 0, 0), Vector3.One);
        var buffer = new Collider[8];

        var n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, 1);

        Assert.Equal(1, n);
        Assert.Equal("Near", buffer[0].name);
        // Without the mask the box on layer 9 counts too.
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f).Length);
        Assert.True(Physics.CheckSphere(new Vector3(5, 0, 0), 0.1f));
    }

    [Fact]
    public void ClosestPointAndBounds_FollowTheTransform()
    {
        var box = Box("Box", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        box.transform.eulerAngles = new Vector3(0, 45, 0);
        var sphere = new GameObject("S").AddComponent<SphereCollider>();
        sphere.transform.position = new Vector3(0, 5, 0);

        Assert.Equal(new Vector3(0, 4.5f, 0), sphere.ClosestPoint(Vector3.Zero));
        // A point inside the box is its own closest point.
        Assert.Equal(new Vector3(10, 0, 0), box.ClosestPoint(new Vector3(10, 0, 0)));
        // Turned by 45 degrees, a box of side 2 points a corner at the origin, half a diagonal or
        // sqrt(2) from its centre. The closest X is therefore about 8.586, and the bounds widen to
        // 2 × sqrt(2) ≈ 2.828.
        var corner = MathF.Sqrt(2f);
        Assert.Equal(10f - corner, box.ClosestPoint(new Vector3(0, 0, 0)).X, 4);
        Assert.Equal(2f * corner, box.bounds.size.X, 4);
    }

    [Fact]
    public void Colliders_DisabledOrInactive_AreNotStruck()
    {
        var box = Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        box.enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));

        box.enabled = true;
        // The collider itself stays enabled here, so the inactive object alone must keep it out of
        // queries.
        box.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));

        box.gameObject.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    /// <summary>
    /// The cases are a zero direction, a negative range and a NaN range. The wall is straight ahead
    /// for the last two, so only the range can prevent a hit, and the out value must come back with
    /// no collider.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void Raycast_DegenerateInput_ReturnsNoHit(float dx, float dy, float dz, float maxDistance)
    {
        Box("Wall", new Vector3(0, 0, 5), Vector3.One);

        Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out var hit, maxDistance));
        Assert.Null(hit.collider);
    }

    [Fact]
    public void ColliderRaycast_TestsOnlyThatCollider()
    {
        var a = Box("A", new Vector3(0, 0, 5), Vector3.One);
        // B stands in front of A, with its face at 2.5. A world query would return B, but the call
        // on A must see past it to 4.5.
        Box("B", new Vector3(0, 0, 3), Vector3.One);

        Assert.True(a.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));
        Assert.Same(a, hit.collider);
        // A's face at 4.5 is beyond the limit of 4, and B, though within reach, must not count.
        Assert.False(a.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 4f));
    }
}
