using System.Numerics;

namespace Quarry.Engine.UI;

/// <summary>
/// Conversions between screen pixels (origin bottom-left, as <c>Input.mousePosition</c>) and rectangles,
/// through the rectangle's canvas (<see cref="Canvas.ScreenToCanvasPoint"/> and its inverse), so a
/// camera-space canvas maps the point through its camera's screen rectangle. The camera argument is the
/// one the canvas uses: pass the canvas's <see cref="Canvas.worldCamera"/> or null; a camera other than the
/// canvas's is refused, since the canvas would be drawn elsewhere than the conversion assumed.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Whether a screen point lies inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!TryCanvasPoint(rect, screenPoint, camera, out var p)) return false;
        return ContainsCanvasPoint(rect, p);
    }

    /// <summary>The screen point in the rectangle's own space (pivot at the origin); false when the canvas has no size.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!TryCanvasPoint(rect, screenPoint, camera, out var p))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = rect.transform.InverseTransformPoint(new Vector3(p, 0f));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The screen point on the rectangle's plane in world (canvas) space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!TryCanvasPoint(rect, screenPoint, camera, out var p))
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        worldPoint = new Vector3(p.X, p.Y, rect.transform.position.Z);
        return true;
    }

    /// <summary>The rectangle's bounds on the screen, pixels, origin bottom-left.</summary>
    public static Rect GetScreenRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var world = rect.GetWorldRect();
        return rect.canvas is { } canvas ? canvas.CanvasToScreenRect(world) : world;
    }

    internal static bool ContainsCanvasPoint(RectTransform rect, Vector2 canvasPoint)
    {
        var r = rect.rect;
        var local = rect.transform.InverseTransformPoint(new Vector3(canvasPoint, 0f));
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    private static bool TryCanvasPoint(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 canvasPoint)
    {
        var canvas = rect.canvas;
        if (canvas is null)
        {
            // A rectangle outside any canvas: its space is the screen's.
            canvasPoint = screenPoint;
            return true;
        }
        if (camera is not null && canvas.renderMode == RenderMode.ScreenSpaceCamera && canvas.worldCamera is { } own && own != camera)
            throw new ArgumentException($"{rect.name}'s canvas is drawn through {own.name}, not {camera.name}.", nameof(camera));
        var scale = canvas.scaleFactor;
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            canvasPoint = Vector2.Zero;
            return false;
        }
        canvasPoint = canvas.ScreenToCanvasPoint(screenPoint);
        return true;
    }
}
