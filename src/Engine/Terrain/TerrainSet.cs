using System.Numerics;

namespace Quarry.Engine;

/// <summary>The enabled terrains of one world.</summary>
public sealed class TerrainSet
{
    private readonly List<Terrain> _terrains = new(2);

    public int Count => _terrains.Count;

    public Terrain? Active => _terrains.Count > 0 ? _terrains[0] : null;

    public Terrain this[int index] => _terrains[index];

    /// <summary>Bumped whenever a terrain is added or removed, for caches built over the terrains.</summary>
    public int Version { get; private set; }

    internal void Add(Terrain t)
    {
        if (_terrains.Contains(t)) return;
        _terrains.Add(t);
        Version++;
    }

    internal void Remove(Terrain t)
    {
        if (_terrains.Remove(t)) Version++;
    }

    public Terrain[] ToArray() => _terrains.ToArray();

    /// <summary>The terrain under the x/z of <paramref name="worldPos"/> (the first one when several overlap).</summary>
    public Terrain? Under(Vector3 worldPos)
    {
        for (var i = 0; i < _terrains.Count; i++)
            if (_terrains[i].Covers(worldPos)) return _terrains[i];
        return null;
    }
}
