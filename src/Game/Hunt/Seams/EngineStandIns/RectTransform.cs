using System.Numerics;

namespace Quarry.Engine;

/// <summary>Stand-in UI rectangle: its place on screen in pixels. Delete when the engine's UI canvas lands.</summary>
public sealed class RectTransform : Component
{
    public Rect screenRect;
}

/// <summary>Stand-in screen tests of UI rectangles.</summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.screenRect.Contains(screenPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam) => rect.screenRect.Contains(screenPoint);
}
