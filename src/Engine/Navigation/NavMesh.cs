using System.Numerics;

namespace Quarry.Engine;

/// <summary>Result of <see cref="NavMesh.SamplePosition"/>.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>Queries of the current world's walkable area.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>
    /// The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>
    /// (a cell centre, or the position itself when it stands on walkable ground), on the terrain surface.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var nav = World.Current.Service<NavigationWorld>();
        var grid = nav.Grid;
        if (!(maxDistance >= 0f) || !grid.FindNearestWalkable(sourcePosition, maxDistance, out var x, out var z)) return false;
        var p = grid.IsWalkable(sourcePosition) ? sourcePosition : grid.CellCenter(x, z);
        var h = nav.GroundHeight(p);
        p.Y = h ?? sourcePosition.Y;
        var d = Vector3.Distance(p, sourcePosition);
        if (d > maxDistance + grid.cellSize) return false;
        hit = new NavMeshHit { position = p, distance = d, hit = true };
        return true;
    }
}
