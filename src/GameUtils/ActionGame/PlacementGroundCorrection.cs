/*
 * Casts a ray down from above each check point, takes the highest hit and moves the object to that
 * height plus positionOffset, leaving X and Z as they are.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.ActionGame;

/// <summary>Sets an object on the highest ground found under its check points.</summary>
public class PlacementGroundCorrection : Behaviour
{
    public Transform[] checkPoints = [];
    public float startHeightOffset = 30f;
    public float traceDist = 100f;
    public float positionOffset;
    public LayerMask traceMask = Physics.DefaultRaycastLayers;

    public void CorrectHeight()
    {
        var pos = transform.position;
        var best = pos.Y - traceDist;
        foreach (var p in checkPoints)
        {
            if (p is null) continue;
            // With the default values a ray starts 30 above its check point and ends 70 below it,
            // so ground higher than the point is found too.
            var from = p.position + new Vector3(0f, startHeightOffset, 0f);
            if (Physics.Raycast(from, -Vector3.UnitY, out var hit, traceDist, traceMask) && hit.point.Y > best) best = hit.point.Y;
        }
        transform.position = new Vector3(pos.X, best + positionOffset, pos.Z);
    }

    public void CorrectHeightWithChildren()
    {
        foreach (var c in GetComponentsInChildren<PlacementGroundCorrection>()) c.CorrectHeight();
    }
}
