using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Navigation of one world: the walkable grid (built on first use and rebuilt when terrains or obstacles
/// change) and the agents, which move after <c>Update</c> (the PostUpdate phase).
/// </summary>
public sealed class NavigationWorld : IWorldService
{
    private readonly List<NavMeshAgent> _agents = new(32);
    private readonly List<NavMeshObstacle> _obstacles = new(16);
    private readonly NavGrid _grid = new();
    private World? _world;
    private bool _obstaclesChanged = true;
    private long _terrainSignature = long.MinValue;
    private readonly List<(Terrain.Settings Ground, Matrix4x4 Placement)> _builtGround = new(2);
    private float _builtSlope = float.NaN;
    private float _builtRadius = float.NaN;

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float maxSlope { get; set; } = 40f;

    /// <summary>How far agents keep from obstacles (obstacles are grown by it on the grid).</summary>
    public float agentRadius { get; set; } = 0.5f;

    /// <summary>Half the side of the square grid centred on the origin used when the world has no terrain.</summary>
    public float defaultHalfExtent { get; set; } = 128f;

    /// <summary>Goes up each time the walkable area changes; agents replan when it moved past their path.</summary>
    internal int Version { get; private set; }

    internal int AgentCount => _agents.Count;

    /// <summary>The walkable grid, brought up to date.</summary>
    internal NavGrid Grid
    {
        get
        {
            EnsureGrid();
            return _grid;
        }
    }

    void IWorldService.Attach(World world)
    {
        _world = world;
        world.AddSystem(SystemPhase.PostUpdate, StepAgents);
    }

    internal TerrainSet? Terrains => _world?.Service<TerrainSet>();

    /// <summary>Ground height under <paramref name="p"/>, or null without a terrain there.</summary>
    internal float? GroundHeight(Vector3 p)
    {
        var t = Terrains?.Under(p);
        return t is null ? null : t.SampleHeight(p);
    }

    internal void AddAgent(NavMeshAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void RemoveAgent(NavMeshAgent a) => _agents.Remove(a);

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (_obstacles.Contains(o)) return;
        _obstacles.Add(o);
        o._seenVersion = -1;
        _obstaclesChanged = true;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (_obstacles.Remove(o)) _obstaclesChanged = true;
    }

    /// <summary>Rebuilds what changed: the whole grid after a terrain change, the blocked cells after an obstacle change.</summary>
    public void EnsureGrid()
    {
        var terrains = Terrains;
        if (terrains is null) return;
        var sig = (long)terrains.Version * 1_000_003L;
        for (var i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            t.EnsureBuilt();
            sig = sig * 31 + t._buildCount * 7919L + t.transform._changeVersion;
        }
        var rebuild = !_grid.IsBuilt || sig != _terrainSignature || maxSlope != _builtSlope;
        if (rebuild)
        {
            _terrainSignature = sig;
            // A region's scene loaded again brings new terrain objects with the same ground in the same place:
            // the walkable grid made from it stands as it is.
            if (_grid.IsBuilt && terrains.Count > 0 && maxSlope == _builtSlope && SameGroundAsBuilt(terrains))
            {
                rebuild = false;
            }
            else
            {
                _grid.BuildBase(terrains, maxSlope, defaultHalfExtent);
                _builtSlope = maxSlope;
                _builtGround.Clear();
                for (var i = 0; i < terrains.Count; i++)
                    _builtGround.Add((terrains[i].GroundSettings, terrains[i].transform.localToWorldMatrix));
            }
        }
        var raster = rebuild || _obstaclesChanged || agentRadius != _builtRadius;
        for (var i = 0; i < _obstacles.Count; i++)
            if (_obstacles[i].ConsumeChange()) raster = true;
        if (!raster) return;
        _grid.RasterizeObstacles(_obstacles, agentRadius);
        _obstaclesChanged = false;
        _builtRadius = agentRadius;
        Version++;
    }

    private bool SameGroundAsBuilt(TerrainSet terrains)
    {
        if (terrains.Count != _builtGround.Count) return false;
        for (var i = 0; i < terrains.Count; i++)
        {
            var (ground, placement) = _builtGround[i];
            if (terrains[i].GroundSettings != ground || terrains[i].transform.localToWorldMatrix != placement) return false;
        }
        return true;
    }

    private void StepAgents()
    {
        if (_agents.Count == 0 || _world is null) return;
        EnsureGrid();
        var dt = _world.Clock.deltaTime;
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.isDestroyed) continue;
            try
            {
                a.Step(dt);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, "Navigation agent step failed on " + a.DescribeForLog());
            }
        }
    }
}
