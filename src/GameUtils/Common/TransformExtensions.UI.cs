using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

namespace Quillon.GameUtils.Misc;

public static partial class TransformExtensions
{
    // Corner buffers for the per-frame placement helpers (one thread: the main one).
    private static readonly Vector3[] OwnCorners = new Vector3[4];
    private static readonly Vector3[] ContainerCorners = new Vector3[4];

    /// <summary>
    /// Moves the rectangle into <paramref name="container"/> (world corners, per axis): pushed in past the
    /// container's lower-left edge, then pulled back by how far its upper-right corner stood out.
    /// Returns the new position; z is kept.
    /// </summary>
    public static Vector3 SnapToEdge(this RectTransform thiz, RectTransform container)
    {
        thiz.GetWorldCorners(OwnCorners);
        container.GetWorldCorners(ContainerCorners);
        Vector3 ownMin = OwnCorners[0], ownMax = OwnCorners[2];
        Vector3 boxMin = ContainerCorners[0], boxMax = ContainerCorners[2];
        var shift = Vector2.Zero;
        if (boxMin.X > ownMin.X) shift.X += boxMin.X - ownMin.X;
        if (ownMax.X > boxMax.X) shift.X -= ownMax.X - boxMax.X;
        if (boxMin.Y > ownMin.Y) shift.Y += boxMin.Y - ownMin.Y;
        if (ownMax.Y > boxMax.Y) shift.Y -= ownMax.Y - boxMax.Y;
        var p = thiz.transform.position;
        var moved = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        thiz.transform.position = moved;
        return moved;
    }

    /// <summary>
    /// Places the rectangle over a world point as the main camera sees it (key markers, world-following
    /// widgets). With <paramref name="hideIfBehind"/> the object shows only while the point is in front of
    /// the camera. Zero, and nothing changed, without a parent canvas or a main camera.
    /// </summary>
    public static Vector3 SnapToWorldPos(this RectTransform thiz, Vector3 worldPos, bool hideIfBehind)
    {
        var parent = thiz.transform.parent;
        var canvas = parent is null ? null : parent.GetComponentInParent<Canvas>(true);
        var cam = Quarry.Engine.Camera.main;
        if (canvas is null || cam is null) return Vector3.Zero;
        var canvasRect = canvas.rectTransform;
        var screen = cam.WorldToScreenPoint(worldPos);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, new Vector2(screen.X, screen.Y), null, out var local))
            return Vector3.Zero;
        var world = canvasRect.transform.TransformPoint(new Vector3(local, 0f));
        var placed = new Vector3(world.X, world.Y, 0f);
        thiz.transform.position = placed;
        if (hideIfBehind)
        {
            var inFront = Vector3.Dot(cam.transform.forward, worldPos - cam.transform.position) > 0f;
            if (thiz.gameObject.activeSelf != inFront) thiz.gameObject.SetActive(inFront);
        }
        return placed;
    }
}
