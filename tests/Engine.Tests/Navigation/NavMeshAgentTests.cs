/*
 * Walks navigation agents over generated terrain in a headless host and checks their paths, their
 * movement and the walkable grid underneath. A test first calls Ground for a terrain, then adds
 * obstacles and an agent through the helpers here, sets a destination and steps frames until the
 * path is gone or a time has passed. Paths are planned against the grid in NavigationWorld, which
 * marks steep cells and obstacles as blocked. A finished walk shows as hasPath turning false, and
 * the loops rely on that to end.
 */
using System.Numerics;
using Quarry.Engine.Hosting;
using static Quarry.Engine.Tests.Physics.PhysicsTestScene;

namespace Quarry.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The high acceleration and turn rate keep starting, braking and cornering short, so walking
    /// times stay close to distance over speed.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 position, float speed = 6f)
    {
        var go = new GameObject("Deer");
        go.transform.position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.acceleration = 20f;
        agent.angularSpeed = 720f;
        return agent;
    }

    /// <summary>
    /// The size is the full extent, centred on the position: 30 wide at x = 50 covers 35 to 65.
    /// </summary>
    private static NavMeshObstacle Obstacle(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Rock");
        go.transform.position = position;
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = size;
        return o;
    }

    [Fact]
    public void SetDestination_AcrossUnevenTerrain_WalksThereOnTheSurface()
    {
        var terrain = Ground(seed: 3, maxHeight: 8f);
        var agent = Agent(new Vector3(10, 0, 10));
        var target = new Vector3(80, 0, 70);

        Assert.True(agent.SetDestination(target));
        // The path is there as soon as the call returns, without a frame in between.
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        var planned = agent.remainingDistance;
        // No path can be shorter than the straight line, sqrt(70² + 60²) = 92.2. The upper bound
        // leaves room for detours round steep ground.
        Assert.InRange(planned, Vector2.Distance(new(10, 10), new(80, 70)) - 0.01f, 120f);

        var maxOff = 0f;
        var frames = 0;
        // The cap of 3600 frames turns a stuck agent into a failed assertion instead of an endless
        // loop.
        while (agent.hasPath && frames++ < 60 * 60)
        {
            _host.Step();
            var p = agent.transform.position;
            // Keeps the worst gap seen on the way, so a brief lift off the ground or dip below it
            // still fails the test.
            maxOff = MathF.Max(maxOff, MathF.Abs(p.Y - terrain.SampleHeight(p)));
        }

        var end = agent.transform.position;
        Assert.False(agent.hasPath);
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(target.X, target.Z)) < 0.05f, $"ended at {end}");
        Assert.True(maxOff < 1e-3f, $"left the surface by {maxOff}");
        Assert.Equal(0f, agent.velocity.Length());
        // 92 m at 6 m/s: about 15 s plus the start and the braking.
        Assert.InRange(frames / 60f, planned / 6f, planned / 6f + 3f);
    }

    [Fact]
    public void SameGroundPlacedAgain_KeepsTheWalkableGrid_AnotherGroundRebuildsIt()
    {
        var nav = World.Current.Service<NavigationWorld>();
        var first = Ground(seed: 3, maxHeight: 8f);
        var agent = Agent(new Vector3(10, 0, 10));
        Assert.True(agent.SetDestination(new Vector3(80, 0, 70)));
        // Read after the first path request, so that the build for the first terrain is already
        // counted.
        var builds = nav.Grid.BaseBuilds;

        // A region's scene loaded again: the old terrain goes, an identical one comes.
        EngineObject.Destroy(first.gameObject);
        // The step lets the destruction take effect before the identical terrain appears.
        _host.Step();
        var again = Ground(seed: 3, maxHeight: 8f);
        _host.Step();
        Assert.True(agent.SetDestination(new Vector3(80, 0, 70)));
        // Same seed and height give the same ground, so the grid built earlier must still be in
        // use.
        Assert.Equal(builds, nav.Grid.BaseBuilds);
        Assert.Equal(again.SampleHeight(agent.transform.position), agent.transform.position.Y, 3);

        // A new seed changes the heights, which must cost exactly one more build.
        again.seed = 4;
        _host.Step();
        Assert.True(agent.SetDestination(new Vector3(80, 0, 70)));
        Assert.Equal(builds + 1, nav.Grid.BaseBuilds);
    }

    [Fact]
    public void SetDestination_MarkedObstacleInTheWay_WalksAroundIt()
    {
        Ground(seed: 5, maxHeight: 2f);
        Obstacle(new Vector3(50, 0, 50), new Vector3(30, 2, 2));
        var agent = Agent(new Vector3(50, 0, 35));
        agent.destination = new Vector3(50, 0, 65);

        // The wall's half width of 15 plus 0.5 clearance gives two legs of sqrt(15.5² + 15²) =
        // 21.6, about 43 in all against 30 straight through.
        Assert.True(agent.remainingDistance > 2 * MathF.Sqrt(15.5f * 15.5f + 15f * 15f) - 0.5f, "the planned path goes round an end of the wall");
        var frames = 0;
        var inside = 0;
        while (agent.hasPath && frames++ < 60 * 60)
        {
            _host.Step();
            var p = agent.transform.position;
            // Counts frames spent within the wall's own footprint, x 35 to 65 and z 49 to 51. One
            // such frame fails the test.
            if (MathF.Abs(p.X - 50f) < 15f && MathF.Abs(p.Z - 50f) < 1f) inside++;
        }

        Assert.Equal(0, inside);
        var end = agent.transform.position;
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(50, 65)) < 0.05f, $"ended at {end}");
    }

    [Fact]
    public void IsStopped_Set_HaltsWhereItStandsAndClearingItWalksOn()
    {
        Ground();
        var agent = Agent(new Vector3(10, 0, 10));
        agent.SetDestination(new Vector3(40, 0, 10));
        _host.StepSeconds(1f);
        // Makes sure the agent is really walking, as the halt below would prove nothing otherwise.
        Assert.True(agent.velocity.Length() > 1f);

        agent.isStopped = true;
        var held = agent.transform.position;
        _host.StepSeconds(2f);

        // Compared exactly: stopping takes effect at once, with no braking distance. The path
        // survives, so clearing the flag is enough to walk on.
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        // Gives the remaining walk up to 1200 frames and returns whether the path ended within
        // them.
        Assert.True(_host.StepUntil(() => !agent.hasPath, 60 * 20));
        Assert.Equal(40f, agent.transform.position.X, 1);
    }

    [Fact]
    public void UpdateRotation_TurnsTheBodyAlongThePath_OnlyWhenOn()
    {
        Ground(maxHeight: 1f);
        var turning = Agent(new Vector3(20, 0, 20));
        var fixedAgent = Agent(new Vector3(20, 0, 40));
        fixedAgent.updateRotation = false;
        turning.SetDestination(new Vector3(60, 0, 20));
        fixedAgent.SetDestination(new Vector3(60, 0, 40));

        _host.StepSeconds(1.5f);

        var f = turning.transform.forward;
        // Both agents start facing +Z and walk towards +X. A forward X above 0.98 means within
        // about 11° of the path.
        Assert.True(f.X > 0.98f, $"faces +X, forward {f}");
        Assert.Equal(Vector3.UnitZ, fixedAgent.transform.forward);
    }

    [Fact]
    public void StoppingDistance_StopsShortAndKeepsThePath()
    {
        Ground(maxHeight: 1f);
        var agent = Agent(new Vector3(20, 0, 20));
        agent.stoppingDistance = 3f;
        agent.SetDestination(new Vector3(40, 0, 20));

        _host.StepSeconds(8f);

        // Stops 3 short of x = 40. The destination has not been reached, so the path stays with 3
        // remaining.
        Assert.Equal(37f, agent.transform.position.X, 1);
        Assert.Equal(3f, agent.remainingDistance, 1);
        Assert.True(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void SetDestination_InsideAClosedPen_GivesAPartialPathToTheNearestReachablePoint()
    {
        Ground(maxHeight: 1f);
        // Four overlapping walls close off the area round (70, 65), which leaves the destination
        // on walkable ground that cannot be reached.
        Obstacle(new Vector3(70, 0, 60), new Vector3(12, 2, 1));
        Obstacle(new Vector3(70, 0, 70), new Vector3(12, 2, 1));
        Obstacle(new Vector3(64, 0, 65), new Vector3(1, 2, 12));
        Obstacle(new Vector3(76, 0, 65), new Vector3(1, 2, 12));
        var agent = Agent(new Vector3(20, 0, 65));

        // A partial path still counts as success here. Only pathStatus tells that the goal itself
        // is out of reach.
        Assert.True(agent.SetDestination(new Vector3(70, 0, 65)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        Assert.True(_host.StepUntil(() => !agent.hasPath, 60 * 30));
        var end = agent.transform.position;
        var outside = end.X < 63.5f || end.X > 76.5f || end.Z < 59.5f || end.Z > 70.5f;
        Assert.True(outside, $"stayed outside the pen, at {end}");
        // From the centre the outer faces are 5.5 away in z and 6.5 in x, so this range means the
        // agent stopped close against the pen.
        Assert.InRange(Vector2.Distance(new(end.X, end.Z), new(70, 65)), 5f, 7.5f);
    }

    [Fact]
    public void Obstacle_MovedIntoThePath_AgentReplans()
    {
        Ground(maxHeight: 1f);
        // The rock begins far from the straight path along x = 50, so the first plan does not
        // avoid it.
        var rock = Obstacle(new Vector3(80, 0, 80), new Vector3(20, 2, 2));
        var agent = Agent(new Vector3(50, 0, 30), speed: 3f);
        agent.SetDestination(new Vector3(50, 0, 70));
        _host.StepSeconds(1f);

        // After one second at speed 3 the agent is at most 3 along, well before the rock's near
        // side at z = 49. Moving the transform is the only signal it gets to plan again.
        rock.transform.position = new Vector3(50, 0, 50);
        var inside = 0;
        var frames = 0;
        while (agent.hasPath && frames++ < 60 * 60)
        {
            _host.Step();
            var p = agent.transform.position;
            if (MathF.Abs(p.X - 50f) < 10f && MathF.Abs(p.Z - 50f) < 1f) inside++;
        }
        Assert.Equal(0, inside);
        Assert.Equal(70f, agent.transform.position.Z, 1);
    }

    [Fact]
    public void WarpAndResetPath_PlaceOnTheGroundAndForgetThePath()
    {
        var terrain = Ground();
        var agent = Agent(new Vector3(10, 0, 10));
        agent.SetDestination(new Vector3(30, 0, 30));

        // The height of 100 is not kept: the agent lands on the terrain below that point, and its
        // old path is dropped.
        agent.Warp(new Vector3(50, 100, 50));

        Assert.False(agent.hasPath);
        Assert.Equal(terrain.SampleHeight(new Vector3(50, 0, 50)), agent.transform.position.Y, 4);
        agent.SetDestination(new Vector3(60, 0, 50));
        agent.ResetPath();
        // The path was cleared before any frame ran, so ten frames must leave x exactly where the
        // warp put it.
        _host.Step(10);
        Assert.Equal(50f, agent.transform.position.X);
    }

    [Fact]
    public void Agent_WithoutAPath_IsKeptOnTheGround()
    {
        var terrain = Ground(maxHeight: 8f);
        var agent = Agent(new Vector3(30, -5, 30));

        // The agent starts at height -5, and a single frame without any path is enough to bring it
        // to the surface.
        _host.Step();

        Assert.Equal(terrain.SampleHeight(new Vector3(30, 0, 30)), agent.transform.position.Y, 4);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void SamplePosition_PointInsideAnObstacle_ReturnsNearbyWalkableGround()
    {
        var terrain = Ground(maxHeight: 1f);
        Obstacle(new Vector3(50, 0, 50), new Vector3(4, 2, 4));

        Assert.True(NavMesh.SamplePosition(new Vector3(50, 0, 50), out var hit, 5f));
        Assert.True(hit.hit);
        // The obstacle reaches 2 from its centre on both axes, so a point outside it is at least 2
        // away on one of them.
        Assert.True(MathF.Max(MathF.Abs(hit.position.X - 50f), MathF.Abs(hit.position.Z - 50f)) >= 2f);
        Assert.Equal(terrain.SampleHeight(hit.position), hit.position.Y, 4);
        // The blocked area reaches further than this radius, so the search finds nothing and
        // returns false.
        Assert.False(NavMesh.SamplePosition(new Vector3(50, 0, 50), out _, 0.5f));
    }

    [Fact]
    public void SteepGround_IsNotWalkable()
    {
        var terrain = Ground(seed: 11, maxHeight: 40f);
        var nav = _host.World.Service<NavigationWorld>();
        var grid = nav.Grid;
        var steep = 0;
        var blocked = 0;
        for (var z = 0; z < grid.length; z++)
        {
            for (var x = 0; x < grid.width; x++)
            {
                var c = grid.CellCenter(x, z);
                // The Y of a unit normal is the cosine of the slope. Cells at or under maxSlope
                // are skipped, so only steeper ones are counted.
                if (terrain.GetNormal(c).Y >= MathF.Cos(nav.maxSlope * MathF.PI / 180f)) continue;
                steep++;
                if (!grid.IsWalkable(x, z)) blocked++;
            }
        }
        // Without at least one steep cell, the comparison below would pass as 0 = 0.
        Assert.True(steep > 0);
        Assert.Equal(steep, blocked);
    }
}
