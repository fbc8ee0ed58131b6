using System.Numerics;

namespace Quarry.Engine.UI;

/// <summary>
/// How a canvas is shown: over the whole screen, or over the screen rectangle of a camera (its viewport).
/// Canvases in the 3D world are not drawn by this engine, so there is no such mode.
/// </summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
}

/// <summary>
/// A screen-space canvas: the root of a UI tree drawn over the 3D view. Its rectangle covers its
/// <see cref="pixelRect"/> (the screen, or the camera's viewport for <see cref="RenderMode.ScreenSpaceCamera"/>)
/// in canvas units (pixels divided by <see cref="scaleFactor"/>); its world space is those units with the
/// origin at the bottom-left corner of that rectangle. Every conversion between screen pixels and canvas
/// units goes through <see cref="ScreenToCanvasPoint"/>, <see cref="CanvasToScreenPoint"/> and
/// <see cref="CanvasToScreenRect"/>: hit tests, drawing and <see cref="RectTransformUtility"/> all use them. Canvases draw in <see cref="sortingOrder"/> order
/// (higher on top), each in hierarchy order. A canvas inside another canvas is part of its parent's tree,
/// unless it sets <see cref="overrideSorting"/>.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>
    /// The camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas: the canvas covers the camera's
    /// screen rectangle. Without one the canvas covers the whole screen, like an overlay.
    /// </summary>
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
    private Rect _appliedPixelRect;
    private float _appliedScale = -1f;
    private CanvasScaler? _scaler;
    internal int _registrationOrder;
    internal bool _isRoot;

    /// <summary>Pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (_scaler is not null && _scaler.isActiveAndEnabled) return _scaler.ComputeScaleFactor(pixelRect.size);
            return _scaleFactor;
        }
        set
        {
            _scaleFactor = value > 0f ? value : 1f;
            rectTransform.MarkLayoutDirty();
        }
    }

    public RectTransform rectTransform => _rectTransform ??= RectTransform.Required(this);

    /// <summary>Size of the canvas in canvas units (its pixel rectangle divided by the scale factor).</summary>
    public Vector2 canvasSize => pixelRect.size / scaleFactor;

    /// <summary>
    /// The screen area the canvas covers, in pixels from the bottom left: the whole screen, or for a
    /// camera-space canvas with a camera, that camera's rectangle.
    /// </summary>
    public Rect pixelRect
    {
        get
        {
            if (renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { } cam && !cam.isDestroyed) return cam.pixelRect;
            var s = ScreenSize();
            return new Rect(0f, 0f, s.X, s.Y);
        }
    }

    /// <summary>Whether the canvas covers less than the screen, so what lies outside its rectangle is clipped.</summary>
    internal bool clipsToPixelRect => renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { } cam && !cam.isDestroyed;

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
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => ToCanvas(screenPoint, pixelRect.position, scaleFactor);

    /// <summary>A point of the canvas space (units; z ignored) as a screen point in pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => ToScreen(canvasPoint, pixelRect.position, scaleFactor);

    /// <summary>A rectangle of the canvas space as a screen rectangle in pixels.</summary>
    public Rect CanvasToScreenRect(Rect canvasRect) => ToScreen(canvasRect, pixelRect.position, scaleFactor);

    // The conversions themselves, for the canvas walk that holds the origin and scale for a whole frame.
    internal static Vector2 ToCanvas(Vector2 screenPoint, Vector2 origin, float scale) => (screenPoint - origin) / scale;

    internal static Vector2 ToScreen(Vector2 canvasPoint, Vector2 origin, float scale) => canvasPoint * scale + origin;

    internal static Rect ToScreen(Rect r, Vector2 origin, float scale) =>
        new(r.x * scale + origin.X, r.y * scale + origin.Y, r.width * scale, r.height * scale);

    internal bool DrivesLayout => isActiveAndEnabled && _isRoot;

    internal void SetScaler(CanvasScaler? scaler)
    {
        _scaler = scaler;
        rectTransform.MarkLayoutDirty();
    }

    /// <summary>Marks the layout dirty when the screen or the scale changed since the last layout.</summary>
    internal void CheckScreenSize()
    {
        var r = pixelRect;
        var f = scaleFactor;
        if (r == _appliedPixelRect && f == _appliedScale) return;
        _appliedPixelRect = r;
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
