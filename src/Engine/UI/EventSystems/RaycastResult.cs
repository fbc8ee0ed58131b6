using System.Numerics;
using Quarry.Engine.UI;

namespace Quarry.Engine.EventSystems;

/// <summary>What a pointer hit: the graphic's object, the screen point, and its place in drawing order.</summary>
public readonly struct RaycastResult
{
    public RaycastResult(GameObject gameObject, Graphic graphic, Vector2 screenPosition, int depth, int sortingOrder)
    {
        this.gameObject = gameObject;
        this.graphic = graphic;
        this.screenPosition = screenPosition;
        this.depth = depth;
        this.sortingOrder = sortingOrder;
    }

    /// <summary>The object hit, or null for no hit.</summary>
    public GameObject? gameObject { get; }

    public Graphic? graphic { get; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 screenPosition { get; }

    /// <summary>0 for the top-most graphic, counting down the drawing order.</summary>
    public int depth { get; }

    public int sortingOrder { get; }

    public bool isValid => gameObject is not null;

    public override string ToString() => gameObject is null ? "(no hit)" : gameObject.name + " at " + screenPosition;
}
