using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The walkable area of a world as a square grid over the terrains (about one metre per cell, coarser for very
/// large ground): a cell is walkable when its slope is gentle enough and no <see cref="NavMeshObstacle"/>
/// (grown by the agent radius) covers it. Paths are 8-connected A* without cutting corners, then shortened
/// to the corners a straight walk cannot skip. All search buffers are allocated with the grid.
/// </summary>
public sealed class NavGrid
{
    private const int MaxCellsPerSide = 512;

    private bool[] _slopeOk = [];
    private bool[] _blocked = [];
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int[] _heapNode = [];
    private float[] _heapKey = [];
    private int[] _cellPath = [];
    private int _heapCount;
    private int _search;

    public float originX { get; private set; }

    public float originZ { get; private set; }

    public float cellSize { get; private set; } = 1f;

    public int width { get; private set; }

    public int length { get; private set; }

    internal bool IsBuilt => width > 0;

    internal bool HasTerrain { get; private set; }

    /// <summary>How many times the walkable cells were made from the ground.</summary>
    internal int BaseBuilds { get; private set; }

    internal void BuildBase(TerrainSet terrains, float maxSlope, float defaultHalfExtent)
    {
        BaseBuilds++;
        float x0, z0, x1, z1;
        HasTerrain = terrains.Count > 0;
        if (HasTerrain)
        {
            x0 = z0 = float.PositiveInfinity;
            x1 = z1 = float.NegativeInfinity;
            for (var i = 0; i < terrains.Count; i++)
            {
                var b = terrains[i].worldBounds;
                x0 = MathF.Min(x0, b.min.X);
                z0 = MathF.Min(z0, b.min.Z);
                x1 = MathF.Max(x1, b.max.X);
                z1 = MathF.Max(z1, b.max.Z);
            }
        }
        else
        {
            x0 = z0 = -defaultHalfExtent;
            x1 = z1 = defaultHalfExtent;
        }
        var extent = MathF.Max(x1 - x0, z1 - z0);
        cellSize = MathF.Max(1f, extent / MaxCellsPerSide);
        width = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cellSize));
        length = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / cellSize));
        originX = x0;
        originZ = z0;
        var n = width * length;
        if (_slopeOk.Length != n)
        {
            _slopeOk = new bool[n];
            _blocked = new bool[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _heapNode = new int[4 * n + 1];
            _heapKey = new float[4 * n + 1];
            _cellPath = new int[n];
            _search = 0;
        }
        var minUp = MathF.Cos(Math.Clamp(maxSlope, 0f, 90f) * MathF.PI / 180f);
        for (var z = 0; z < length; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = CellCenter(x, z);
                var ok = true;
                if (HasTerrain)
                {
                    var t = terrains.Under(p);
                    ok = t is not null && t.GetNormal(p).Y >= minUp;
                }
                _slopeOk[z * width + x] = ok;
            }
        }
    }

    internal void RasterizeObstacles(List<NavMeshObstacle> obstacles, float agentRadius)
    {
        Array.Clear(_blocked);
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            o.GetFootprint(agentRadius, out var min, out var max);
            var cx0 = Math.Max(0, (int)MathF.Floor((min.X - originX) / cellSize));
            var cz0 = Math.Max(0, (int)MathF.Floor((min.Y - originZ) / cellSize));
            var cx1 = Math.Min(width - 1, (int)MathF.Floor((max.X - originX) / cellSize));
            var cz1 = Math.Min(length - 1, (int)MathF.Floor((max.Y - originZ) / cellSize));
            for (var z = cz0; z <= cz1; z++)
                for (var x = cx0; x <= cx1; x++)
                    if (o.CoversPoint(CellCenter(x, z), agentRadius)) _blocked[z * width + x] = true;
        }
    }

    public Vector3 CellCenter(int x, int z) => new(originX + (x + 0.5f) * cellSize, 0f, originZ + (z + 0.5f) * cellSize);

    public bool TryCell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - originX) / cellSize);
        z = (int)MathF.Floor((p.Z - originZ) / cellSize);
        return x >= 0 && z >= 0 && x < width && z < length;
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < width && z < length && _slopeOk[z * width + x] && !_blocked[z * width + x];

    public bool IsWalkable(Vector3 p) => TryCell(p, out var x, out var z) && IsWalkable(x, z);

    /// <summary>The walkable cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, searched ring by ring.</summary>
    public bool FindNearestWalkable(Vector3 p, float maxDistance, out int bx, out int bz)
    {
        var x = (int)MathF.Floor((p.X - originX) / cellSize);
        var z = (int)MathF.Floor((p.Z - originZ) / cellSize);
        bx = bz = -1;
        if (IsWalkable(x, z))
        {
            bx = x;
            bz = z;
            return true;
        }
        var maxRing = (int)MathF.Ceiling(MathF.Min(maxDistance, 4096f) / cellSize) + 1;
        var best = float.PositiveInfinity;
        for (var ring = 1; ring <= maxRing; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    var cx = x + dx;
                    var cz = z + dz;
                    if (!IsWalkable(cx, cz)) continue;
                    var c = CellCenter(cx, cz);
                    var d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d < best)
                    {
                        best = d;
                        bx = cx;
                        bz = cz;
                    }
                }
            }
            // A cell of a later ring can still be nearer by less than a cell diagonal; one more ring settles it.
            if (bx >= 0 && MathF.Sqrt(best) <= (ring - 1) * cellSize) break;
        }
        return bx >= 0 && MathF.Sqrt(best) <= maxDistance + cellSize * 0.75f;
    }

    /// <summary>
    /// Plans from cell (sx, sz) to (gx, gz). Writes the corner cells of the shortened path (start excluded,
    /// goal included) into <paramref name="corners"/>; when the goal cannot be reached, plans to the reached cell
    /// nearest to it and reports a partial path. Returns the number of corners, or -1 when the start is blocked.
    /// </summary>
    internal int FindPath(int sx, int sz, int gx, int gz, Vector3[] corners, out bool partial, out bool cornersFull)
    {
        partial = false;
        cornersFull = false;
        if (!IsWalkable(sx, sz)) return -1;
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        var w = width;
        var start = sz * w + sx;
        var goal = IsWalkable(gx, gz) ? gz * w + gx : -1;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _search;
        Push(start, Heuristic(sx, sz, gx, gz));
        var bestNode = start;
        var bestH = Heuristic(sx, sz, gx, gz);
        var reached = -1;
        while (_heapCount > 0)
        {
            var cur = Pop();
            if (_closed[cur] == _search) continue;
            _closed[cur] = _search;
            if (cur == goal)
            {
                reached = cur;
                break;
            }
            var cx = cur % w;
            var cz = cur / w;
            var h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                bestNode = cur;
            }
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!IsWalkable(cx + dx, cz) || !IsWalkable(cx, cz + dz))) continue;
                    var ni = nz * w + nx;
                    if (_closed[ni] == _search) continue;
                    var ng = _g[cur] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (_seen[ni] == _search && ng >= _g[ni]) continue;
                    _seen[ni] = _search;
                    _g[ni] = ng;
                    _parent[ni] = cur;
                    Push(ni, ng + Heuristic(nx, nz, gx, gz));
                }
            }
        }
        if (reached < 0)
        {
            partial = true;
            reached = bestNode;
        }

        // Walk back to the start into the cell buffer (goal first), then keep only the corners needed.
        var len = 0;
        for (var c = reached; c >= 0; c = _parent[c]) _cellPath[len++] = c;
        var count = 0;
        var anchor = len - 1; // the start cell
        while (anchor > 0)
        {
            var next = anchor - 1;
            while (next > 0 && LineWalkable(_cellPath[anchor], _cellPath[next - 1])) next--;
            if (count == corners.Length)
            {
                cornersFull = true;
                return count;
            }
            var cell = _cellPath[next];
            corners[count++] = CellCenter(cell % w, cell / w);
            anchor = next;
        }
        return count;
    }

    /// <summary>Whether every cell a straight line between two cell centres crosses (with a margin) is walkable.</summary>
    public bool LineWalkable(int from, int to)
    {
        var w = width;
        var x0 = from % w + 0.5f;
        var z0 = from / w + 0.5f;
        var x1 = to % w + 0.5f;
        var z1 = to / w + 0.5f;
        var dx = x1 - x0;
        var dz = z1 - z0;
        var steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dz)) * 3f);
        for (var i = 0; i <= steps; i++)
        {
            var k = steps == 0 ? 0f : (float)i / steps;
            var px = x0 + dx * k;
            var pz = z0 + dz * k;
            // Test the points a little to each side so that the shortened path keeps clear of blocked corners.
            if (!IsWalkable((int)MathF.Floor(px - 0.3f), (int)MathF.Floor(pz - 0.3f))) return false;
            if (!IsWalkable((int)MathF.Floor(px + 0.3f), (int)MathF.Floor(pz - 0.3f))) return false;
            if (!IsWalkable((int)MathF.Floor(px - 0.3f), (int)MathF.Floor(pz + 0.3f))) return false;
            if (!IsWalkable((int)MathF.Floor(px + 0.3f), (int)MathF.Floor(pz + 0.3f))) return false;
        }
        return true;
    }

    public bool LineWalkable(Vector3 a, Vector3 b) =>
        TryCell(a, out var ax, out var az) && TryCell(b, out var bx, out var bz) && LineWalkable(az * width + ax, bz * width + bx);

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx + dz + (1.41421356f - 2f) * Math.Min(dx, dz);
    }

    private void Push(int node, float key)
    {
        var i = ++_heapCount;
        if (i >= _heapNode.Length)
        {
            _heapCount--;
            return;
        }
        while (i > 1 && _heapKey[i >> 1] > key)
        {
            _heapNode[i] = _heapNode[i >> 1];
            _heapKey[i] = _heapKey[i >> 1];
            i >>= 1;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heapNode[1];
        var lastNode = _heapNode[_heapCount];
        var lastKey = _heapKey[_heapCount];
        _heapCount--;
        var i = 1;
        while (true)
        {
            var child = i << 1;
            if (child > _heapCount) break;
            if (child < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heapNode[i] = _heapNode[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heapNode[i] = lastNode;
        _heapKey[i] = lastKey;
        return top;
    }
}
