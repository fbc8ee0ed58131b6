using System.Numerics;

namespace Quarry.Engine.Rendering;

/// <summary>
/// A terrain surface the renderer can mesh and scatter props on. The grid spans <see cref="size"/>.X by
/// <see cref="size"/>.Z from the owning transform's position; heights are metres above that position,
/// indexed [z, x] (rows along +Z).
/// </summary>
public interface IHeightfield
{
    Vector3 size { get; }

    /// <summary>The height samples; the same array on every call until the terrain changes.</summary>
    float[,] GetHeightsGrid();

    /// <summary>World height of the surface under a world position (bilinear).</summary>
    float SampleHeight(Vector3 worldPosition);
}
