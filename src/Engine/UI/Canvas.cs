using System.Numerics;

namespace Quarry.Engine.UI;

/// <summary>How a canvas is shown. Only the screen overlay is drawn; the others are read from content and drawn as overlays too.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

/// <summary>
/// A screen-space canvas: the root of a UI tree drawn over the 3D view. Its rectangle covers the screen
/// in canvas units (screen pixels divided by <see cref="scaleFactor"/>); its world space is those units with
/// the origin at the bottom-left corner of the screen. Canvases draw in <see cref="sortingOrder"/> order
/// (higher on top), each in hierarchy order. A canvas inside another canvas is part of its parent's tree,
/// unless it sets <see cref="overrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-space canvas; screen overlays need none (conversions use the scale factor).</summary>
    public Camera? worldCamera;

    /// <summary>Higher orders draw on top and receive pointers first.</summary>
    public int sortingOrder;

    /// <summary>Pixels per canvas unit when no <see cref="CanvasScaler"/> sets it.</summary>
    [SerializeField] private float _scaleFactor = 1f;

    /// <summary>
    /// For a canvas inside another: draw by its own <see cref="sortingOrder"/> among all canvases (popups,
    /// tooltips) instead of in its parent's hierarchy order. Groups and clips above it still apply.
    /// </summary>
    public bool overrideSorting;

    /// <summary>Sprite pixels per canvas unit at scale 1 (sliced borders are scaled by it).</summary>
    public float referencePixelsPerUnit = 100f;

    private RectTransform? _rectTransform;
    private int _screenW;
    private int _screenH;
    private float _appliedScale = -1f;
    private CanvasScaler? _scaler;
    internal int _registrationOrder;
    internal bool _isRoot;

    /// <summary>Pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (_scaler is not null && _scaler.isActiveAndEnabled) return _scaler.ComputeScaleFactor(ScreenSize());
            return _scaleFactor;
        }
        set
        {
            _scaleFactor = value > 0f ? value : 1f;
            rectTransform.MarkLayoutDirty();
        }
    }

    public RectTransform rectTransform => _rectTransform ??= RectTransform.Of(gameObject);

    /// <summary>Size of the canvas in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 canvasSize
    {
        get
        {
            var s = ScreenSize();
            var f = scaleFactor;
            return new Vector2(s.X / f, s.Y / f);
        }
    }

    /// <summary>The screen area in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = ScreenSize();
            return new Rect(0f, 0f, s.X, s.Y);
        }
    }

    /// <summary>Whether no enabled canvas lies above this one.</summary>
    public bool isRootCanvas => RectTransform.FindRootCanvas(transform) == this;

    /// <summary>The outermost canvas this one belongs to.</summary>
    public Canvas rootCanvas => RectTransform.FindRootCanvas(transform) ?? this;

    /// <summary>Brings the layout of every canvas of the current world up to date.</summary>
    public static void ForceUpdateCanvases()
    {
        if (World.CurrentOrNull is { } world && world.TryGetService<UICanvasSystem>(out var ui)) ui.UpdateLayout();
    }

    /// <summary>A screen point in pixels (origin bottom-left) as a point of the canvas space (units).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => screenPoint / scaleFactor;

    /// <summary>A point of the canvas space (units) as a screen point in pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * scaleFactor;

    /// <summary>A world (canvas-space) point as a screen pixel; the inverse of <see cref="ScreenToCanvasPoint"/>.</summary>
    public Vector2 WorldToScreenPoint(Vector3 worldPoint) => new Vector2(worldPoint.X, worldPoint.Y) * scaleFactor;

    internal bool DrivesLayout => isActiveAndEnabled && _isRoot;

    internal void SetScaler(CanvasScaler? scaler)
    {
        _scaler = scaler;
        rectTransform.MarkLayoutDirty();
    }

    /// <summary>Marks the layout dirty when the screen or the scale changed since the last layout.</summary>
    internal void CheckScreenSize()
    {
        var s = World.CurrentOrNull?.Screen;
        var w = s?.width ?? 0;
        var h = s?.height ?? 0;
        var f = scaleFactor;
        if (w == _screenW && h == _screenH && f == _appliedScale) return;
        _screenW = w;
        _screenH = h;
        _appliedScale = f;
        rectTransform.MarkLayoutDirty();
    }

    internal void RefreshRoot()
    {
        var root = RectTransform.FindRootCanvas(transform) == this;
        if (root == _isRoot) return;
        _isRoot = root;
        rectTransform.SetDrivingCanvas(root ? this : null);
    }

    protected override void Awake()
    {
        rectTransform._canvasComponent = this;
        _scaler ??= GetComponent<CanvasScaler>();
        _isRoot = RectTransform.FindRootCanvas(transform) == this;
        rectTransform.SetDrivingCanvas(_isRoot ? this : null);
    }

    protected override void OnEnable()
    {
        World.Current.Service<UICanvasSystem>().Register(this);
        RefreshRoot();
        rectTransform.MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        if (World.CurrentOrNull is { } world && world.TryGetService<UICanvasSystem>(out var ui)) ui.Unregister(this);
        if (_isRoot)
        {
            _isRoot = false;
            rectTransform.SetDrivingCanvas(null);
        }
    }

    private static Vector2 ScreenSize()
    {
        var s = World.CurrentOrNull?.Screen;
        return s is null ? new Vector2(1920f, 1080f) : new Vector2(s.width, s.height);
    }
}
