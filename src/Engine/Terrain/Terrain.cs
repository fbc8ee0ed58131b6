using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A heightfield ground made from a seed: smooth value noise in octaves over a square grid of
/// <see cref="resolution"/> × <see cref="resolution"/> vertices that spans [0, size.x] × [0, size.z] from the
/// transform's position (rotation and scale are not applied). Heights lie in [0, size.y] above the transform.
/// Each grid cell is two triangles split along the diagonal from vertex (x, z) to (x + 1, z + 1); sampling,
/// normals and ray casts use those triangles, so a mesh built from <see cref="GetHeightsGrid"/> the same way
/// matches what physics and navigation see. The same settings always give the same ground.
/// </summary>
public sealed class Terrain : Behaviour
{
    /// <summary>x = width, y = highest possible height, z = length, in world units.</summary>
    public Vector3 size = new(200f, 20f, 200f);

    /// <summary>Vertices per side (at least 2).</summary>
    public int resolution = 129;

    public int seed = 1;

    /// <summary>Noise layers; each adds finer detail at <see cref="persistence"/> times the previous strength.</summary>
    public int octaves = 4;

    /// <summary>Features per world unit of the first octave.</summary>
    public float frequency = 0.01f;

    public float persistence = 0.5f;

    public float lacunarity = 2f;

    /// <summary>Centre of a flattened area, in terrain-local x/z (from the transform's position).</summary>
    public Vector2 flatCenter = new(100f, 100f);

    /// <summary>Radius of the flattened area; 0 for none. Inside it the ground levels out to the height at the centre.</summary>
    public float flatRadius;

    /// <summary>Width of the blend from flattened to natural ground outside <see cref="flatRadius"/>.</summary>
    public float flatFalloff = 20f;

    /// <summary>How flat the flattened area is: 1 levels it completely, 0 leaves it natural.</summary>
    public float flatStrength = 1f;

    private float[] _heights = [];
    private Settings _built;
    private bool _hasBuilt;
    private float _minHeight;
    private float _maxHeight;

    /// <summary>How many times the grid was built; caches over the ground compare it to notice a rebuild.</summary>
    internal int _buildCount;

    /// <summary>The first enabled terrain of the current world, or null.</summary>
    public static Terrain? activeTerrain => World.CurrentOrNull?.Service<TerrainSet>().Active;

    /// <summary>The enabled terrains of the current world (a new array).</summary>
    public static Terrain[] activeTerrains => World.CurrentOrNull?.Service<TerrainSet>().ToArray() ?? [];

    /// <summary>Grid vertices per side actually used (resolution clamped to 2..4097).</summary>
    public int gridResolution => Math.Clamp(resolution, 2, 4097);

    /// <summary>Distance between neighbouring grid vertices along x and z.</summary>
    public Vector2 cellSize
    {
        get
        {
            var n = gridResolution - 1;
            return new Vector2(MathF.Max(size.X, 1e-3f) / n, MathF.Max(size.Z, 1e-3f) / n);
        }
    }

    /// <summary>World-space bounds of the ground (the lowest to the highest vertex).</summary>
    public Bounds worldBounds
    {
        get
        {
            EnsureBuilt();
            var p = transform.position;
            var lo = new Vector3(p.X, p.Y + _minHeight, p.Z);
            var hi = new Vector3(p.X + MathF.Max(size.X, 1e-3f), p.Y + _maxHeight, p.Z + MathF.Max(size.Z, 1e-3f));
            return new Bounds((lo + hi) * 0.5f, hi - lo);
        }
    }

    /// <summary>Whether the world x/z of <paramref name="worldPos"/> lies over the terrain.</summary>
    public bool Covers(Vector3 worldPos)
    {
        var p = transform.position;
        var x = worldPos.X - p.X;
        var z = worldPos.Z - p.Z;
        return x >= 0f && z >= 0f && x <= MathF.Max(size.X, 1e-3f) && z <= MathF.Max(size.Z, 1e-3f);
    }

    /// <summary>World Y of the surface under <paramref name="worldPos"/> (x/z clamped to the terrain).</summary>
    public float SampleHeight(Vector3 worldPos)
    {
        var origin = transform.position;
        Locate(worldPos - origin, out var ix, out var iz, out var fx, out var fz);
        var n = gridResolution;
        var h00 = _heights[iz * n + ix];
        var h10 = _heights[iz * n + ix + 1];
        var h01 = _heights[(iz + 1) * n + ix];
        var h11 = _heights[(iz + 1) * n + ix + 1];
        var h = fx >= fz
            ? h00 + fx * (h10 - h00) + fz * (h11 - h10)
            : h00 + fz * (h01 - h00) + fx * (h11 - h01);
        return origin.Y + h;
    }

    /// <summary>Unit normal of the surface triangle under <paramref name="worldPos"/>.</summary>
    public Vector3 GetNormal(Vector3 worldPos)
    {
        Locate(worldPos - transform.position, out var ix, out var iz, out var fx, out var fz);
        return TriangleNormal(ix, iz, fx >= fz);
    }

    /// <summary>
    /// The sample grid as world heights, indexed [z, x] (row z runs along +x); vertex (x, z) sits at
    /// position + (x × cellSize.x, height − position.y, z × cellSize.y). A new array each call.
    /// </summary>
    public float[,] GetHeightsGrid()
    {
        EnsureBuilt();
        var n = gridResolution;
        var y = transform.position.Y;
        var grid = new float[n, n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                grid[z, x] = y + _heights[z * n + x];
        return grid;
    }

    /// <summary>World height of grid vertex (x, z).</summary>
    public float GetGridHeight(int x, int z)
    {
        EnsureBuilt();
        var n = gridResolution;
        return transform.position.Y + _heights[Math.Clamp(z, 0, n - 1) * n + Math.Clamp(x, 0, n - 1)];
    }

    /// <summary>Discards the built grid so that changed settings take effect (they are also noticed on their own).</summary>
    public void Rebuild() => _hasBuilt = false;

    protected override void OnEnable() => gameObject.World?.Service<TerrainSet>().Add(this);

    protected override void OnDisable() => gameObject.World?.Service<TerrainSet>().Remove(this);

    // ---- queries for physics --------------------------------------------------------------------

    internal Vector3 TriangleNormal(int ix, int iz, bool lowerTriangle)
    {
        var n = gridResolution;
        var cs = cellSize;
        var h00 = _heights[iz * n + ix];
        var h10 = _heights[iz * n + ix + 1];
        var h01 = _heights[(iz + 1) * n + ix];
        var h11 = _heights[(iz + 1) * n + ix + 1];
        float dx, dz;
        if (lowerTriangle)
        {
            dx = (h10 - h00) / cs.X;
            dz = (h11 - h10) / cs.Y;
        }
        else
        {
            dz = (h01 - h00) / cs.Y;
            dx = (h11 - h01) / cs.X;
        }
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>
    /// Nearest front-facing hit of a ray with the surface, walking the grid cells the ray crosses.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var b = worldBounds;
        if (!Geometry.RayAabb(origin, dir, b.min, b.max, maxDistance, out var tEnter, out var tExit)) return false;
        var p0 = transform.position;
        var n = gridResolution;
        var cs = cellSize;
        var t = MathF.Max(tEnter, 0f);
        var tEnd = MathF.Min(tExit, maxDistance);
        var start = origin + dir * t - p0;
        var ix = Math.Clamp((int)MathF.Floor(start.X / cs.X), 0, n - 2);
        var iz = Math.Clamp((int)MathF.Floor(start.Z / cs.Y), 0, n - 2);
        var stepX = dir.X > 0f ? 1 : -1;
        var stepZ = dir.Z > 0f ? 1 : -1;
        var tDeltaX = MathF.Abs(dir.X) > 1e-9f ? cs.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(dir.Z) > 1e-9f ? cs.Y / MathF.Abs(dir.Z) : float.PositiveInfinity;
        var nextX = dir.X > 0f ? (ix + 1) * cs.X : ix * cs.X;
        var nextZ = dir.Z > 0f ? (iz + 1) * cs.Y : iz * cs.Y;
        var tMaxX = MathF.Abs(dir.X) > 1e-9f ? t + (nextX - start.X) / dir.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(dir.Z) > 1e-9f ? t + (nextZ - start.Z) / dir.Z : float.PositiveInfinity;
        var localOrigin = origin - p0;
        var guard = 4 * n + 8;
        while (guard-- > 0)
        {
            if (CellRaycast(ix, iz, n, cs, localOrigin, dir, out var hitT, out var lower) && hitT <= maxDistance)
            {
                distance = hitT;
                normal = TriangleNormal(ix, iz, lower);
                return true;
            }
            float tNext;
            if (tMaxX < tMaxZ)
            {
                tNext = tMaxX;
                tMaxX += tDeltaX;
                ix += stepX;
            }
            else
            {
                tNext = tMaxZ;
                tMaxZ += tDeltaZ;
                iz += stepZ;
            }
            if (tNext > tEnd + 1e-4f || ix < 0 || iz < 0 || ix > n - 2 || iz > n - 2) return false;
        }
        return false;
    }

    /// <summary>Height of <paramref name="worldPos"/> above the surface measured along the surface normal.</summary>
    internal float SignedDistance(Vector3 worldPos, out Vector3 normal)
    {
        normal = GetNormal(worldPos);
        return (worldPos.Y - SampleHeight(worldPos)) * normal.Y;
    }

    private bool CellRaycast(int ix, int iz, int n, Vector2 cs, Vector3 o, Vector3 d, out float t, out bool lower)
    {
        var x0 = ix * cs.X;
        var x1 = (ix + 1) * cs.X;
        var z0 = iz * cs.Y;
        var z1 = (iz + 1) * cs.Y;
        var a = new Vector3(x0, _heights[iz * n + ix], z0);
        var bx = new Vector3(x1, _heights[iz * n + ix + 1], z0);
        var bz = new Vector3(x0, _heights[(iz + 1) * n + ix], z1);
        var c = new Vector3(x1, _heights[(iz + 1) * n + ix + 1], z1);
        var found = false;
        t = float.PositiveInfinity;
        lower = false;
        // Winding chosen so that the geometric normal points up; only hits from above count.
        if (Geometry.RayTriangle(o, d, a, c, bx, out var t1) && t1 < t)
        {
            t = t1;
            lower = true;
            found = true;
        }
        if (Geometry.RayTriangle(o, d, a, bz, c, out var t2) && t2 < t)
        {
            t = t2;
            lower = false;
            found = true;
        }
        return found;
    }

    private void Locate(Vector3 local, out int ix, out int iz, out float fx, out float fz)
    {
        EnsureBuilt();
        var n = gridResolution;
        var cs = cellSize;
        var gx = Math.Clamp(local.X / cs.X, 0f, n - 1);
        var gz = Math.Clamp(local.Z / cs.Y, 0f, n - 1);
        ix = Math.Min((int)gx, n - 2);
        iz = Math.Min((int)gz, n - 2);
        fx = gx - ix;
        fz = gz - iz;
    }

    // ---- generation -----------------------------------------------------------------------------

    internal readonly record struct Settings(
        Vector3 Size, int Resolution, int Seed, int Octaves, float Frequency, float Persistence, float Lacunarity,
        Vector2 FlatCenter, float FlatRadius, float FlatFalloff, float FlatStrength);

    /// <summary>Everything the ground's shape is made from (the heights follow from these alone).</summary>
    internal Settings GroundSettings => Current();

    private Settings Current() => new(size, gridResolution, seed, octaves, frequency, persistence, lacunarity,
        flatCenter, flatRadius, flatFalloff, flatStrength);

    internal void EnsureBuilt()
    {
        var s = Current();
        if (_hasBuilt && s == _built) return;
        Build(s);
    }

    // The last few grounds built, by their settings: a region's scene loaded again (every mission) builds the same
    // ground, which is then copied instead of generated. Shared by every world, so it is locked.
    private const int RecentGrounds = 4;
    private static readonly List<(Settings Settings, float[] Heights, float Min, float Max)> Recent = new();

    private void Build(Settings s)
    {
        var n = s.Resolution;
        if (_heights.Length != n * n) _heights = new float[n * n];
        lock (Recent)
        {
            var i = Recent.FindIndex(r => r.Settings == s);
            if (i >= 0 && Recent[i].Heights.Length == _heights.Length)
            {
                Array.Copy(Recent[i].Heights, _heights, _heights.Length);
                (_minHeight, _maxHeight) = (Recent[i].Min, Recent[i].Max);
                _built = s;
                _hasBuilt = true;
                _buildCount++;
                return;
            }
        }
        Generate(s);
        lock (Recent)
        {
            if (Recent.Count == RecentGrounds) Recent.RemoveAt(0);
            Recent.Add((s, (float[])_heights.Clone(), _minHeight, _maxHeight));
        }
    }

    private void Generate(Settings s)
    {
        var n = s.Resolution;
        var cs = new Vector2(MathF.Max(s.Size.X, 1e-3f) / (n - 1), MathF.Max(s.Size.Z, 1e-3f) / (n - 1));
        var octaveCount = Math.Clamp(s.Octaves, 1, 12);
        var maxAmp = 0f;
        var amp = 1f;
        for (var o = 0; o < octaveCount; o++)
        {
            maxAmp += amp;
            amp *= s.Persistence;
        }
        if (maxAmp <= 0f) maxAmp = 1f;
        var flatHeight = Fbm(s, s.FlatCenter.X, s.FlatCenter.Y, octaveCount) / maxAmp;
        _minHeight = float.PositiveInfinity;
        _maxHeight = float.NegativeInfinity;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var wx = x * cs.X;
                var wz = z * cs.Y;
                var h = Fbm(s, wx, wz, octaveCount) / maxAmp;
                if (s.FlatRadius > 0f)
                {
                    var d = Vector2.Distance(new Vector2(wx, wz), s.FlatCenter);
                    var k = d <= s.FlatRadius ? 1f : s.FlatFalloff > 0f ? 1f - Mathf.Clamp01((d - s.FlatRadius) / s.FlatFalloff) : 0f;
                    k = k * k * (3f - 2f * k) * Mathf.Clamp01(s.FlatStrength);
                    h += (flatHeight - h) * k;
                }
                var height = Mathf.Clamp01(h) * MathF.Max(s.Size.Y, 0f);
                _heights[z * n + x] = height;
                if (height < _minHeight) _minHeight = height;
                if (height > _maxHeight) _maxHeight = height;
            }
        }
        _built = s;
        _hasBuilt = true;
        _buildCount++;
    }

    /// <summary>Fractal sum of value noise in [0, sum of amplitudes].</summary>
    private static float Fbm(in Settings s, float x, float z, int octaveCount)
    {
        var sum = 0f;
        var amp = 1f;
        var f = s.Frequency;
        for (var o = 0; o < octaveCount; o++)
        {
            sum += amp * ValueNoise(x * f, z * f, s.Seed + o * 1013);
            amp *= s.Persistence;
            f *= s.Lacunarity;
        }
        return sum;
    }

    private static float ValueNoise(float x, float z, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var z0 = (int)MathF.Floor(z);
        var fx = x - x0;
        var fz = z - z0;
        var ux = fx * fx * (3f - 2f * fx);
        var uz = fz * fz * (3f - 2f * fz);
        var a = Hash(x0, z0, seed);
        var b = Hash(x0 + 1, z0, seed);
        var c = Hash(x0, z0 + 1, seed);
        var d = Hash(x0 + 1, z0 + 1, seed);
        return a + (b - a) * ux + (c - a) * uz + (a - b - c + d) * ux * uz;
    }

    /// <summary>A fixed integer hash of a lattice point to [0, 1]; the same on every machine.</summary>
    private static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)z * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
