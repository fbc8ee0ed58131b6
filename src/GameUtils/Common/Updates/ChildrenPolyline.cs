using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>A path through its children's positions, for level design; tools draw it, the game never does.</summary>
public class ChildrenPolyline : Behaviour
{
    public Color color = Color.green;
    public bool drawCornersPoints = true;
    public float cornerPointRadius = 0.01f;
    public bool loop;

    /// <summary>The line segments a tool draws: consecutive children, and the closing one with <see cref="loop"/>; none below two children.</summary>
    public IEnumerable<(Vector3 From, Vector3 To)> Segments()
    {
        var n = transform.childCount;
        if (n < 2) yield break;
        for (var i = 1; i < n; i++) yield return (transform.GetChild(i - 1).position, transform.GetChild(i).position);
        if (loop) yield return (transform.GetChild(n - 1).position, transform.GetChild(0).position);
    }
}
