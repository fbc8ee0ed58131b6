using System.Numerics;

namespace Quarry.Engine.UI;

/// <summary>
/// Conversions between screen pixels (origin bottom-left, as <c>Input.mousePosition</c>) and rectangles.
/// Screen canvases map pixels to their space by the scale factor alone, so the camera argument (the
/// canvas's camera for camera-space canvases elsewhere) is accepted and not needed: pass null.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Whether a screen point lies inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ContainsCanvasPoint(rect, screenPoint / ScaleOf(rect));
    }

    /// <summary>The screen point in the rectangle's own space (pivot at the origin); false when the canvas has no size.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var scale = ScaleOf(rect);
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = rect.transform.InverseTransformPoint(new Vector3(screenPoint / scale, 0f));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The screen point on the rectangle's plane in world (canvas) space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var scale = ScaleOf(rect);
        if (!(scale > 0f))
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        var p = screenPoint / scale;
        worldPoint = new Vector3(p.X, p.Y, rect.transform.position.Z);
        return true;
    }

    /// <summary>A world (canvas-space) point of <paramref name="canvas"/> as a screen pixel.</summary>
    public static Vector2 WorldToScreenPoint(Canvas canvas, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.WorldToScreenPoint(worldPoint);
    }

    /// <summary>The rectangle's bounds on the screen, pixels, origin bottom-left.</summary>
    public static Rect GetScreenRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return UICanvasSystem.ScreenRect(rect, ScaleOf(rect));
    }

    internal static bool ContainsCanvasPoint(RectTransform rect, Vector2 canvasPoint)
    {
        var r = rect.rect;
        var local = rect.transform.InverseTransformPoint(new Vector3(canvasPoint, 0f));
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    private static float ScaleOf(RectTransform rect) => rect.canvas?.scaleFactor ?? 1f;
}
