using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Projects world points onto a canvas through the main camera and keeps screen rectangles inside a frame.</summary>
public static class UIUtils
{
    static UIUtils() => World.RegisterStaticReset(static () => _currentCamera = null);

    private static Camera? _currentCamera;

    private static readonly Vector3[] OwnerCorners = new Vector3[4];
    private static readonly Vector3[] ItemCorners = new Vector3[4];

    /// <summary>The main camera, looked up again whenever the cached one is gone.</summary>
    public static Camera? CurrentCamera
    {
        get
        {
            if (!_currentCamera) _currentCamera = Camera.main;
            return _currentCamera ? _currentCamera : null;
        }
    }

    public static bool IsPointInFront(Vector3 worldPos)
    {
        var cam = CurrentCamera;
        if (cam is null) return true;
        return Vector3.Dot(worldPos - cam.transform.position, cam.transform.forward) > 0f;
    }

    public static Vector3 ClampedViewportPos(Vector3 worldPos)
    {
        var cam = CurrentCamera;
        if (cam is null) return Vector3.Zero;
        var v = cam.WorldToViewportPoint(worldPos);
        return new Vector3(Math.Clamp(v.X, 0f, 1f), Math.Clamp(v.Y, 0f, 1f), v.Z);
    }

    /// <summary>The world position on the canvas's plane under which the camera sees <paramref name="worldPos"/>.</summary>
    public static Vector3 WorldToUISpace(Canvas? parentCanvas, Vector3 worldPos)
    {
        var cam = CurrentCamera;
        var rect = parentCanvas is null ? null : parentCanvas.rectTransform;
        if (cam is null || rect is null) return Vector3.Zero;
        var screen = cam.WorldToScreenPoint(worldPos);
        var uiCamera = parentCanvas!.renderMode == RenderMode.ScreenSpaceOverlay ? null : parentCanvas.worldCamera;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), uiCamera, out var local);
        return rect.transform.TransformPoint(new Vector3(local, 0f));
    }

    /// <summary>The item's position moved so that its world rectangle lies inside the owner's; the upper edge wins when it does not fit.</summary>
    public static Vector3 ClampToEdge(RectTransform owner, RectTransform item)
    {
        owner.GetWorldCorners(OwnerCorners);
        item.GetWorldCorners(ItemCorners);
        var p = item.transform.position;
        p.X += Clamp(OwnerCorners[0].X, OwnerCorners[2].X, ItemCorners[0].X, ItemCorners[2].X);
        p.Y += Clamp(OwnerCorners[0].Y, OwnerCorners[2].Y, ItemCorners[0].Y, ItemCorners[2].Y);
        return p;
    }

    /// <summary>
    /// For a point behind the camera: on x the item goes to the owner's left edge (or, when wider than the
    /// owner, its right edge on the owner's right edge); on y it is clamped as <see cref="ClampToEdge"/> does.
    /// </summary>
    public static Vector3 ClampToEdgeBehind(RectTransform owner, RectTransform item)
    {
        owner.GetWorldCorners(OwnerCorners);
        item.GetWorldCorners(ItemCorners);
        var p = item.transform.position;
        var ownerHalf = (OwnerCorners[2].X - OwnerCorners[0].X) * 0.5f;
        var itemHalf = (ItemCorners[2].X - ItemCorners[0].X) * 0.5f;
        if (itemHalf < ownerHalf) p.X += OwnerCorners[0].X - ItemCorners[0].X;
        else if (itemHalf > ownerHalf) p.X += OwnerCorners[2].X - ItemCorners[2].X;
        p.Y += Clamp(OwnerCorners[0].Y, OwnerCorners[2].Y, ItemCorners[0].Y, ItemCorners[2].Y);
        return p;
    }

    private static float Clamp(float ownerMin, float ownerMax, float itemMin, float itemMax)
    {
        var shift = 0f;
        if (ownerMin > itemMin) shift = ownerMin - itemMin;
        if (itemMax + shift > ownerMax) shift -= itemMax + shift - ownerMax;
        return shift;
    }
}
