using System.Numerics;

namespace Quarry.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour and a rectangle, and whether pointers can hit it. The canvas system
/// walks the tree in hierarchy order, so later siblings and children draw on top and are hit first.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Whether pointers stop at this graphic (and its handlers up the tree receive them).</summary>
    public bool raycastTarget = true;

    private RectTransform? _rectTransform;

    public RectTransform rectTransform => _rectTransform ??= RectTransform.Required(this);

    /// <summary>The canvas that draws this graphic.</summary>
    public Canvas? canvas => rectTransform.canvas;

    protected override void Awake() => rectTransform.AttachUI(this);

    protected override void OnDestroy()
    {
        if (_rectTransform is not null && !_rectTransform.isDestroyed) _rectTransform.DetachUI(this);
    }

    /// <summary>Whether a point of the canvas space, already inside the rectangle, hits this graphic.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => true;

    /// <summary>Adds this graphic's draw commands; <paramref name="context"/> carries the tree's alpha and the canvas scale.</summary>
    internal abstract void AppendDraw(UIDrawList list, in UIDrawContext context);

    /// <summary>Nothing to rebuild: graphics are read afresh every frame. Kept for callers that ask.</summary>
    public void SetAllDirty()
    {
    }

    public void SetVerticesDirty()
    {
    }
}

/// <summary>
/// What the canvas walk knows at a graphic: group alpha, the canvas's scale and screen origin (see
/// <see cref="Canvas.CanvasToScreenRect"/>), and the effect factor of a <see cref="UIEffect"/> on the object.
/// </summary>
internal readonly struct UIDrawContext
{
    public UIDrawContext(float alpha, float scale, Vector2 origin, float effectFactor, float referencePixelsPerUnit)
    {
        Alpha = alpha;
        Scale = scale;
        Origin = origin;
        EffectFactor = effectFactor;
        ReferencePixelsPerUnit = referencePixelsPerUnit;
    }

    public float Alpha { get; }

    public float Scale { get; }

    public Vector2 Origin { get; }

    /// <summary>0: the plain graphic; 1: fully greyed out (from the object's <see cref="UIEffect"/>).</summary>
    public float EffectFactor { get; }

    public float ReferencePixelsPerUnit { get; }
}
