/*
 * Compares the physics world's tree-backed queries with a plain loop over the colliders, while a
 * seeded random scene keeps changing. The first test edits the scene in each frame, steps the host
 * on even frames only, then runs ray and sphere queries both ways and validates the tree. The
 * second looks at the count of pending placements to show that a step, and not the next query,
 * puts moved colliders in their place. RandomPoint supplies the positions and offsets for the
 * scene and the queries.
 */
using System.Numerics;
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Physics;

using Physics = Quarry.Engine.Physics;

/// <summary>
/// The tree must never hide a collider from a query: after random moves, far jumps, resizes, disables and
/// destructions, every query agrees with testing each collider on its own.
/// </summary>
public sealed class BroadPhaseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Queries_AfterRandomChanges_AgreeWithEveryColliderTestedAlone()
    {
        // The fixed seed makes a failing frame repeat. Adding or reordering calls on rng changes
        // the whole sequence after that point.
        var rng = new Random(7);
        var colliders = new List<Collider>();
        var parents = new List<Transform>();
        for (var i = 0; i < 12; i++)
        {
            var parent = new GameObject("Herd" + i).transform;
            parent.position = RandomPoint(rng, 60f);
            parents.Add(parent);
            for (var j = 0; j < 6; j++)
            {
                var go = new GameObject("Part" + j);
                // Parts hang under a herd parent, so moving the parent has to move colliders whose
                // own local transforms never change.
                go.transform.SetParent(parent, false);
                go.transform.localPosition = RandomPoint(rng, 2f);
                Collider c = (j % 3) switch
                {
                    0 => go.AddComponent<BoxCollider>(),
                    1 => go.AddComponent<SphereCollider>(),
                    _ => go.AddComponent<CapsuleCollider>(),
                };
                colliders.Add(c);
            }
        }

        var world = World.Current.Service<PhysicsWorld>();
        // 256 slots exceed the 72 colliders, so no result is cut off and the counts can be
        // compared exactly.
        var hits = new RaycastHit[256];
        var overlaps = new Collider[256];
        for (var frame = 0; frame < 60; frame++)
        {
            // Walk every herd a little; now and then one jumps far, grows, hides or is destroyed.
            foreach (var p in parents) p.position += RandomPoint(rng, 0.3f);
            var pick = colliders[rng.Next(colliders.Count)];
            // A draw of 4 changes nothing beyond the small walk.
            switch (rng.Next(5))
            {
                // Moving the parent makes the whole herd jump, not just the picked part.
                case 0: pick.transform.parent!.position = RandomPoint(rng, 60f); break;
                case 1:
                    if (pick is BoxCollider box) box.size = new Vector3(1f + (float)rng.NextDouble() * 6f);
                    else if (pick is SphereCollider sphere) sphere.radius = 0.2f + (float)rng.NextDouble() * 4f;
                    else if (pick is CapsuleCollider capsule)
                    {
                        capsule.height = 1f + (float)rng.NextDouble() * 8f;
                        capsule.direction = rng.Next(3);
                    }
                    break;
                case 2: pick.enabled = !pick.enabled; break;
                case 3:
                    // Destroy takes effect at a step. Frames ending in 4 are even, so the step
                    // runs before the queries; on an odd frame the object would still be found
                    // though it has left the list.
                    if (frame % 10 == 4) // destroyed at the step just below
                    {
                        EngineObject.Destroy(pick.gameObject);
                        colliders.Remove(pick);
                    }
                    break;
            }
            // On odd frames the queries run with changes still pending and must take them into
            // account themselves.
            if (frame % 2 == 0) _host.Step();

            for (var q = 0; q < 8; q++)
            {
                var origin = RandomPoint(rng, 70f);
                // The small offset keeps the vector away from zero length, which Normalize would
                // turn into NaN.
                var dir = Vector3.Normalize(RandomPoint(rng, 1f) + new Vector3(0.01f));
                var ray = new Ray(origin, dir);
                // Each collider is tested alone, without the tree. Only sorted distances are
                // compared, so colliders at equal distance may come in either order.
                var expected = colliders.Where(c => c.enabled && c.Raycast(ray, out _, 150f))
                    .Select(c => c.Raycast(ray, out var h, 150f) ? h.distance : 0f).OrderBy(d => d).ToArray();
                var n = Physics.RaycastNonAlloc(ray, hits, 150f);
                Assert.Equal(expected.Length, n);
                for (var k = 0; k < n; k++) Assert.Equal(expected[k], hits[k].distance, 3);
                Assert.Equal(expected.Length > 0, Physics.Raycast(ray, out var nearest, 150f));
                if (expected.Length > 0) Assert.Equal(expected[0], nearest.distance, 3);

                var center = RandomPoint(rng, 60f);
                // A collider overlaps when its closest point lies within the radius. The sets are
                // compared without regard to order.
                var within = colliders.Where(c => c.enabled && Vector3.Distance(c.ClosestPoint(center), center) <= 8f).ToHashSet();
                var m = Physics.OverlapSphereNonAlloc(center, 8f, overlaps);
                Assert.True(within.SetEquals(overlaps.Take(m)), $"frame {frame}: overlap sphere disagrees");
            }
            world.Tree.Validate();
        }
    }

    [Fact]
    public void WhatMovedInAFrame_IsPlacedAtItsEnd_SoTheNextQueryFindsItWithoutRefreshing()
    {
        var animal = new GameObject("Animal").transform;
        var part = new GameObject("Body");
        part.transform.SetParent(animal, false);
        part.AddComponent<SphereCollider>().radius = 0.5f;
        var world = World.Current.Service<PhysicsWorld>();
        _host.Step();
        Assert.Equal(0, world.PendingPlacements);

        animal.position = new Vector3(30f, 0f, 0f);
        var grown = part.GetComponent<SphereCollider>()!;
        grown.radius = 2f;
        // The parent's move and the new radius concern the same collider, so they count as one
        // placement.
        Assert.Equal(1, world.PendingPlacements);
        _host.Step();
        Assert.Equal(0, world.PendingPlacements);
        // At height 1.8 and x = 30 the ray meets the sphere only with both changes applied: the
        // old radius of 0.5 or the old position would miss. The pending count was already zero
        // before this query.
        Assert.True(Physics.Raycast(new Vector3(30f, 1.8f, -10f), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(grown, hit.collider);
    }

    /// <summary>
    /// Y gets a fifth of the extent, which keeps the scene flat and crowded, so queries meet more
    /// colliders.
    /// </summary>
    private static Vector3 RandomPoint(Random rng, float extent) =>
        new(((float)rng.NextDouble() * 2f - 1f) * extent, ((float)rng.NextDouble() * 2f - 1f) * extent * 0.2f, ((float)rng.NextDouble() * 2f - 1f) * extent);
}
