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
            case Graphic g when _graphic is null || _graphic.IsDestroyed: _graphic = g; break;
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
                if (components[i] is Graphic g && !g.IsDestroyed && g != c) _graphic = g;
        }
        if (ReferenceEquals(_group, c)) _group = null;
        if (ReferenceEquals(_rectMask, c)) _rectMask = null;
        if (ReferenceEquals(_mask, c)) _mask = null;
        if (ReferenceEquals(_effect, c)) _effect = null;
    }

    /// <summary>The object's rectangle without creating one; a plain loop (faster than a generic look-up on the hot path).</summary>
    internal static RectTransform? Find(GameObject go)
    {
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectTransform rt && !rt.IsDestroyed) return rt;
        return null;
    }

    protected override void Awake()
    {
        // Lay out at once so that the transform's placement is the rectangle's from the first frame on,
        // and later writes to the transform can be told apart from our own.
        EnsureLayout();
    }

    /// <summary>Marks this rectangle and every rectangle below it for recomputation.</summary>
    public void MarkLayoutDirty()
    {
        if (_dirty) return;
        _dirty = true;
        MarkChildrenDirty(transform);
    }

    /// <summary>Brings this rectangle up to date with its parents (they are updated first).</summary>
    public void ForceUpdateRectTransforms() => EnsureLayout();

    internal void SetDrivingCanvas(Canvas? canvas)
    {
        if (_drivingCanvas == canvas) return;
        SyncFromTransform();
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
        else SyncFromTransform();
    }

    /// <summary>The per-frame pass: the parent is already up to date.</summary>
    internal void UpdateFromParent(Canvas? rootCanvas)
    {
        ResolveParent();
        _canvasSeen = rootCanvas;
        _canvasResolved = true;
        if (_dirty) Recalculate();
    }

    /// <summary>Picks up a write to <c>transform.localPosition</c> made outside the rectangle.</summary>
    private void SyncFromTransform()
    {
        if (!_synced) return;
        var lp = transform.localPosition;
        if (lp.X == _lastWrittenLocal.X && lp.Y == _lastWrittenLocal.Y) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - _anchorReference;
        _lastWrittenLocal = new Vector2(lp.X, lp.Y);
    }

    private bool _parentChanged;

    private void ResolveParent()
    {
        var p = transform.parent;
        if (ReferenceEquals(p, _parentSeen) && (_parentRect is null || !_parentRect.IsDestroyed)) return;
        _parentSeen = p;
        _parentRect = p?.gameObject.GetComponent<RectTransform>();
        _canvasResolved = false;
        _parentChanged = _synced;
        if (!_dirty)
        {
            _dirty = true;
            MarkChildrenDirty(transform);
        }
    }

    private void Recalculate()
    {
        var lp = transform.localPosition;
        var external = _synced && (lp.X != _lastWrittenLocal.X || lp.Y != _lastWrittenLocal.Y);
        if (external && !_parentChanged) _anchoredPosition = new Vector2(lp.X, lp.Y) - _anchorReference;

        if (_drivingCanvas is not null && _drivingCanvas.DrivesLayout)
        {
            var size = _drivingCanvas.canvasSize;
            _anchorMin = Vector2.Zero;
            _anchorMax = Vector2.Zero;
            _pivot = new Vector2(0.5f, 0.5f);
            _sizeDelta = size;
            _anchoredPosition = size * 0.5f;
            _anchorReference = Vector2.Zero;
            _rect = new Rect(-size * 0.5f, size);
            _dirty = false;
            _synced = true;
            _parentChanged = false;
            // A screen canvas ignores the placement of whatever holds it: its space is the canvas's own.
            var t = transform;
            t.rotation = Quaternion.Identity;
            t.position = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
            var w = t.localPosition;
            _lastWrittenLocal = new Vector2(w.X, w.Y);
            return;
        }

        var parent = ParentRectForLayout();
        var span = _anchorMax - _anchorMin;
        var sz = parent.size * span + _sizeDelta;
        _anchorReference = parent.min + parent.size * (_anchorMin + span * _pivot);
        if (external && _parentChanged) _anchoredPosition = new Vector2(lp.X, lp.Y) - _anchorReference;
        _rect = new Rect(-_pivot * sz, sz);
        _dirty = false;
        _parentChanged = false;
        WriteLocalPosition();
        _synced = true;
    }

    private void WriteLocalPosition()
    {
        var target = _anchorReference + _anchoredPosition;
        var t = transform;
        var lp = t.localPosition;
        if (lp.X != target.X || lp.Y != target.Y) t.localPosition = new Vector3(target.X, target.Y, lp.Z);
        _lastWrittenLocal = target;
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
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (rt is not null) rt.MarkLayoutDirty();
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
