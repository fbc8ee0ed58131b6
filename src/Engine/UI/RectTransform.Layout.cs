using System.Numerics;

namespace Quarry.Engine.UI;

public sealed partial class RectTransform
{
    private Canvas? _drivingCanvas;

    // The UI components on this object, which register here as they wake, so the canvas walk needs no look-ups.
    internal Graphic? _graphic;
    internal CanvasGroup? _group;
    internal RectMask2D? _rectMask;
    internal Mask? _mask;
    internal UIEffect? _effect;
    internal Canvas? _canvasComponent;

    internal void AttachUI(Component c)
    {
        switch (c)
        {
            case Graphic g when _graphic is null || _graphic.isDestroyed: _graphic = g; break;
            case CanvasGroup g: _group = g; break;
            case RectMask2D m: _rectMask = m; break;
            case Mask m: _mask = m; break;
            case UIEffect e: _effect = e; break;
        }
    }

    internal void DetachUI(Component c)
    {
        if (ReferenceEquals(_graphic, c))
        {
            _graphic = null;
            // Another graphic on the object (rare) takes over.
            var components = gameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && !g.isDestroyed && g != c) _graphic = g;
        }
        if (ReferenceEquals(_group, c)) _group = null;
        if (ReferenceEquals(_rectMask, c)) _rectMask = null;
        if (ReferenceEquals(_mask, c)) _mask = null;
        if (ReferenceEquals(_effect, c)) _effect = null;
    }

    /// <summary>The object's rectangle without creating one; a plain loop (faster than a generic look-up on the hot path).</summary>
    internal static RectTransform? Find(GameObject go) => go.transform._rect is { } rt && !rt.isDestroyed ? rt : null;

    protected override void Awake() => EnsureLayout();

    /// <summary>Marks this rectangle and every rectangle below it for recomputation.</summary>
    public void MarkLayoutDirty()
    {
        if (_dirty) return;
        _dirty = true;
        transform.MarkDirty();
        MarkChildrenDirty(transform);
    }

    /// <summary>Brings this rectangle up to date with its parents (they are updated first).</summary>
    public void ForceUpdateRectTransforms() => EnsureLayout();

    internal void SetDrivingCanvas(Canvas? canvas)
    {
        if (_drivingCanvas == canvas) return;
        _drivingCanvas = canvas;
        _dirty = false;
        MarkLayoutDirty();
    }

    internal void EnsureLayout()
    {
        ResolveParent();
        if (_parentRect is not null) _parentRect.EnsureLayout();
        else if (_drivingCanvas is not null) _drivingCanvas.CheckScreenSize();
        if (_dirty) Recalculate();
    }

    /// <summary>The per-frame pass: the parent is already up to date.</summary>
    internal void UpdateFromParent(Canvas? rootCanvas)
    {
        ResolveParent();
        _canvasSeen = rootCanvas;
        _canvasResolved = true;
        if (_dirty) Recalculate();
    }

    /// <summary>A write of <c>transform.localPosition</c>: the anchored position becomes what puts the pivot there.</summary>
    internal void TakeLocalPosition(Vector3 local)
    {
        EnsureLayout();
        if (_drivingCanvas is not null && _drivingCanvas.DrivesLayout)
        {
            // A screen canvas's placement is the screen's; the write is undone at the next layout.
            _dirty = true;
            return;
        }
        _anchoredPosition = new Vector2(local.X, local.Y) - _anchorReference;
    }

    /// <summary>
    /// The transform moved under another parent. Keeping the world position, the anchored position is the
    /// one that keeps it against the new parent's rectangle; keeping the local values, the anchored position
    /// stays and the layout places the rectangle in its new parent.
    /// </summary>
    internal void ParentChanged(bool worldPositionStays)
    {
        var local = transform._localPositionRaw;
        ResolveParent();
        _dirty = true;
        if (!worldPositionStays || _drivingCanvas is not null) return;
        var parent = ParentRectForLayout();
        var span = _anchorMax - _anchorMin;
        var reference = parent.min + parent.size * (_anchorMin + span * _pivot);
        _anchoredPosition = new Vector2(local.X, local.Y) - reference;
    }

    private void ResolveParent()
    {
        var p = transform.parent;
        if (ReferenceEquals(p, _parentSeen) && (_parentRect is null || !_parentRect.isDestroyed)) return;
        _parentSeen = p;
        _parentRect = p?._rect is { } pr && !pr.isDestroyed ? pr : null;
        _canvasResolved = false;
        if (!_dirty)
        {
            _dirty = true;
            transform.MarkDirty();
            MarkChildrenDirty(transform);
        }
    }

    private void Recalculate()
    {
        var t = transform;
        if (_drivingCanvas is not null && _drivingCanvas.DrivesLayout)
        {
            var size = _drivingCanvas.canvasSize;
            _anchorMin = Vector2.Zero;
            _anchorMax = Vector2.Zero;
            _pivot = new Vector2(0.5f, 0.5f);
            _sizeDelta = size;
            _anchorReference = Vector2.Zero;
            _rect = new Rect(-size * 0.5f, size);
            _dirty = false;
            // A screen canvas ignores the placement of whatever holds it: its space is the canvas's own.
            var world = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
            var parent = t.parent;
            var local = parent is null ? world : parent.InverseTransformPoint(world);
            var rotation = parent is null ? Quaternion.Identity : Quaternion.Inverse(parent.rotation);
            _anchoredPosition = new Vector2(local.X, local.Y);
            t.SetLocalPlacementFromLayout(local, rotation);
            return;
        }

        var parentRect = ParentRectForLayout();
        var span = _anchorMax - _anchorMin;
        var sz = parentRect.size * span + _sizeDelta;
        _anchorReference = parentRect.min + parentRect.size * (_anchorMin + span * _pivot);
        _rect = new Rect(-_pivot * sz, sz);
        _dirty = false;
        WriteLocalPosition();
    }

    private void WriteLocalPosition()
    {
        var target = _anchorReference + _anchoredPosition;
        var t = transform;
        var lp = t._localPositionRaw;
        if (lp.X != target.X || lp.Y != target.Y) t.SetLocalPlacementFromLayout(new Vector3(target.X, target.Y, lp.Z), null);
    }

    /// <summary>The parent's rectangle in the parent's space; a point at the parent's origin when it has none.</summary>
    private Rect ParentRectForLayout()
    {
        ResolveParent();
        if (_parentRect is null) return default;
        return _parentRect.rect;
    }

    private static void MarkChildrenDirty(Transform t)
    {
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child._rect is { } rt && !rt.isDestroyed) rt.MarkLayoutDirty();
            else MarkChildrenDirty(child);
        }
    }

    internal static Canvas? FindRootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) found = c;
        }
        return found;
    }
}
