using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;
using Quarry.Engine.EventSystems;

/// <summary>
/// A drag panel driven by the UI's pointer events: once pressed it follows that finger (or the mouse)
/// every frame and raises steps as fractions of its own size; a step may grow by at most 30 % a frame.
/// </summary>
public class UIDragRotationPanel : UIElement
{
    public Vector2 rotationSpeed = new(1f, 0f);
    public Action<Vector2>? dragStep;
    public Action<float>? zoomStep;
    public Action<Vector2>? beginDrag;
    public Action<Vector2>? click;
    public bool smoothInput = true;
    public Action<Vector2>? positionChanged;

    private RectTransform? _rect;
    private bool _isDrag;
    private Vector2 _prevPoint;
    private Vector2 _startPoint;
    private int _touchId = -1;
    private Vector2 _prevMousePos;
    private float _prevStepLen;
    [SerializeField] private float _prevStepMinLen = 0.1f;
    [SerializeField] private float _smoothingScale = 1.3f;

    /// <summary>Whether a pointer is being followed.</summary>
    public bool IsDragging => _isDrag;

    /// <summary>Kept with the designer values; steps are not filtered by it.</summary>
    public float PrevStepMinLen => _prevStepMinLen;

    protected override void Start() => _rect = GetComponent<RectTransform>();

    public void HandleDragEvents(Action<Vector2>? dStep, Action<Vector2>? beginDrag, Action<Vector2>? click, Action<float>? zoom)
    {
        if (dStep is not null) dragStep += dStep;
        if (beginDrag is not null) this.beginDrag += beginDrag;
        if (click is not null) this.click += click;
        if (zoom is not null) zoomStep += zoom;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        _prevPoint = eventData.position;
        if (_touchId >= 0) return;
        Vector2 start;
        if (Input.touchCount > 0)
        {
            var last = Input.GetTouch(Input.touchCount - 1);
            _touchId = last.fingerId;
            start = last.position;
        }
        else
        {
            _touchId = 0;
            start = Input.mousePosition;
        }
        _startPoint = start;
        _prevMousePos = start;
        _isDrag = true;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        _touchId = -1;
        _prevStepLen = 0f;
        _isDrag = false;
    }

    protected override void Update()
    {
        if (_touchId < 0) return;
        var count = Input.touchCount;
        if (count == 0)
        {
            MoveTo(Input.mousePosition);
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId != _touchId) continue;
            MoveTo(t.position);
            return;
        }
    }

    /// <summary>Turns a raw step into a rotation step; with two fingers down it is a zoom step.</summary>
    public void NavigationRaw(Vector2 xy)
    {
        var size = PanelSize();
        var v = new Vector2(xy.X / size.X * rotationSpeed.X, xy.Y / size.Y * rotationSpeed.Y);
        if (Input.touchCount > 1) zoomStep?.Invoke(v.Length());
        else dragStep?.Invoke(v);
    }

    private void MoveTo(Vector2 pos)
    {
        var d = pos - _prevMousePos;
        var len = d.Length();
        if (smoothInput && _prevStepLen > float.Epsilon && len / _prevStepLen > _smoothingScale)
        {
            d *= _prevStepLen * _smoothingScale / len;
            len = d.Length();
        }
        var size = PanelSize();
        dragStep?.Invoke(new Vector2(d.X / size.X, d.Y / size.Y));
        _prevMousePos = pos;
        _prevStepLen = len;
    }

    /// <summary>The panel's size on screen in pixels (the whole screen without a rectangle).</summary>
    private Vector2 PanelSize()
    {
        if (_rect is null) return new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
        var r = RectTransformUtility.GetScreenRect(_rect);
        return new Vector2(Math.Max(1f, r.width), Math.Max(1f, r.height));
    }
}
