using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// An on-screen marker for a world point: placed late in the frame over the point as the main camera sees
/// it, mirrored when the point is behind the camera, and, with <see cref="keepOnScreen"/>, held inside a frame.
/// </summary>
public class UIMarker : Behaviour
{
    public string id = "uiMarker";
    public Image? icon;
    private bool _enabled = true;
    private Canvas? _canvas;
    public Vector3 offset = new(0f, 2f, 0f);
    public bool keepOnScreen;
    public RectTransform? onScreenCheckRect;
    private Vector3 _currentPos;
    private RectTransform? _canvasTransform;
    private RectTransform? _checkOnScreenLimitRect;

    public virtual Vector3 currentPos
    {
        get => _currentPos;
        set => _currentPos = value;
    }

    public virtual bool IsEnabled => _enabled;

    public virtual bool IsVisible => IsEnabled && (UIUtils.IsPointInFront(currentPos) || keepOnScreen);

    protected override void Awake() => Init();

    public virtual void Init() => SetIconVisible(false);

    protected override void Start()
    {
        if (onScreenCheckRect) keepOnScreen = true;
        else onScreenCheckRect = icon ? icon!.rectTransform : null;
    }

    public virtual void Setup(Canvas? canvas, RectTransform? checkTransform)
    {
        _canvas = canvas;
        _canvasTransform = canvas ? canvas!.rectTransform : null;
        _checkOnScreenLimitRect = checkTransform;
    }

    public void Remove()
    {
        _enabled = false;
        Destroy(gameObject);
    }

    private void SetIconVisible(bool visible)
    {
        if (icon && icon!.gameObject.activeSelf != visible) icon.gameObject.SetActive(visible);
    }

    protected override void LateUpdate() => Place();

    /// <summary>The per-frame placement: icon visibility, projection, and clamping into the frame.</summary>
    protected virtual void Place()
    {
        SetIconVisible(IsVisible);
        if (!IsEnabled) return;
        var pos = currentPos;
        var inFront = UIUtils.IsPointInFront(pos);
        var placed = UIUtils.WorldToUISpace(_canvas, pos);
        if (!inFront && _canvasTransform is not null)
        {
            // Mirror through the canvas centre so the clamping pushes the marker to the side the point lies on.
            var centre = _canvasTransform.transform.position;
            placed = new Vector3(2f * centre.X - placed.X, 2f * centre.Y - placed.Y, placed.Z);
        }
        transform.position = placed;
        if (!keepOnScreen || onScreenCheckRect is null) return;
        var frame = _checkOnScreenLimitRect ? _checkOnScreenLimitRect : _canvasTransform;
        if (frame is null) return;
        var clamped = inFront ? UIUtils.ClampToEdge(frame, onScreenCheckRect) : UIUtils.ClampToEdgeBehind(frame, onScreenCheckRect);
        // The check rectangle may be a child of the marker: move the marker by as much as the rectangle has to move.
        transform.position += clamped - onScreenCheckRect.transform.position;
    }
}
