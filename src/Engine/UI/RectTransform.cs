using System.Numerics;

namespace Quarry.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle by anchors, pivot and size.
/// It is the one owner of the object's placement in the plane: <see cref="anchoredPosition"/> is the stored
/// value, and <c>transform.localPosition</c> (x, y) is derived from it (the anchors' reference point plus the
/// anchored position). Writing the transform's position goes through the rectangle and sets the anchored
/// position; reading it brings the layout up to date first. The transform keeps z, rotation and scale.
/// The transform's world space is the canvas's space: canvas units with the origin at the canvas's
/// bottom-left corner. A UI object gets its rectangle explicitly: content lists it, code adds it with
/// <c>AddComponent&lt;RectTransform&gt;()</c>, and every UI component requires one (it is added with the
/// component when missing); nothing creates one on a read.
/// Layout is lazy: a change marks the rectangle and its descendants dirty, and the rectangle is recomputed
/// when it (or its transform) is read, or when the canvas brings its layout up to date (once per frame).
/// </summary>
[DisallowMultipleComponent]
public sealed partial class RectTransform : Component
{
    // Designer values (content files set these).
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _anchoredPosition;

    // Layout cache: derived from the values above and the parent's rectangle.
    internal bool _dirty = true;
    private Rect _rect;
    private Vector2 _anchorReference;
    private Transform? _parentSeen;
    private RectTransform? _parentRect;
    private Canvas? _canvasSeen;
    private bool _canvasResolved;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } }
    }

    /// <summary>The rectangle's own origin, as a fraction of its size (0,0 bottom-left; 0.5,0.5 centre).</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } }
    }

    /// <summary>Size added to the distance between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point, canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            if (_dirty) transform.MarkDirty();
            else WriteLocalPosition();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, transform.localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = transform.localPosition;
            if (lp.Z != value.Z) transform.localPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            MarkLayoutDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            MarkLayoutDirty();
        }
    }

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>The parent's rectangle this one is laid out in, or null at a canvas root or under a plain object.</summary>
    public RectTransform? parentRect
    {
        get
        {
            ResolveParent();
            return _parentRect;
        }
    }

    /// <summary>The canvas that draws this rectangle: the outermost enabled canvas above it (itself included).</summary>
    public Canvas? canvas
    {
        get
        {
            ResolveParent();
            if (!_canvasResolved)
            {
                _canvasSeen = FindRootCanvas(transform);
                _canvasResolved = true;
            }
            return _canvasSeen;
        }
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on an axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRectForLayout().size;
        var i = (int)axis;
        var sd = _sizeDelta;
        var span = (Get(_anchorMax, i) - Get(_anchorMin, i)) * Get(parentSize, i);
        Set(ref sd, i, size - span);
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> in from it, <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        Set(ref _anchorMin, axis, anchor);
        Set(ref _anchorMax, axis, anchor);
        Set(ref _sizeDelta, axis, size);
        Set(ref _anchoredPosition, axis, end ? -inset - size * (1f - Get(_pivot, axis)) : inset + size * Get(_pivot, axis));
        MarkLayoutDirty();
    }

    /// <summary>Fills <paramref name="corners"/> with the world corners: bottom-left, top-left, top-right, bottom-right (canvas units).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of at least 4.", nameof(corners));
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>Fills <paramref name="corners"/> with the corners in the rectangle's own space.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("GetLocalCorners needs an array of at least 4.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world (canvas) space; no allocation.</summary>
    public Rect GetWorldRect() => WorldRectOf(rect);

    /// <summary>The rectangle as of the last layout, for the canvas walk that has just brought it up to date.</summary>
    internal Rect cachedRect => _rect;

    internal Rect GetWorldRectCached() => WorldRectOf(_rect);

    private Rect WorldRectOf(Rect r)
    {
        var m = transform.localToWorldMatrix;
        if (m.M12 == 0f && m.M21 == 0f)
        {
            // No rotation about z (the usual case): two corners give the bounds.
            var p = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
            var q = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
            return Rect.MinMaxRect(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
        }
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>The rectangle a UI component sits on; one is required, so a missing one is a programming error.</summary>
    internal static RectTransform Required(Component owner) =>
        owner.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{owner.GetType().Name} on {owner.name} needs a RectTransform on its object.");

    protected override void CopyFrom(Component source, ICloneMap map) => _dirty = true;

    private static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else v.Y = value;
    }
}
