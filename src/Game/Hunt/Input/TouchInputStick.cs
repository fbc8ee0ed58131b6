using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// A floating virtual stick on the touch zone: the press places the ring, dragging moves the knob inside
/// it, and <see cref="positionChanged"/> reports the knob's offset as a vector of length up to 1.
/// Distances are screen pixels (the canvas's units times its scale).
/// </summary>
public class TouchInputStick : TouchInputZone
{
    public Canvas? parentCanvas;
    public RectTransform? limitCircle;
    public RectTransform? knob;
    public Action<Vector2>? positionChanged;

    private float _maxDistance = 1f;
    private Vector2 _currentLimitCirclePos;
    private bool _isActive;
    private readonly Vector3[] _corners = new Vector3[4];

    public bool IsActive => _isActive;

    protected override void Awake()
    {
        _maxDistance = MeasureRadius();
        onDown += StickDown;
        onUp += StickUp;
        onDrag += StickDrag;
    }

    public override void Reset()
    {
        base.Reset();
        positionChanged?.Invoke(Vector2.Zero);
    }

    /// <summary>Half the ring's top edge on screen.</summary>
    private float MeasureRadius()
    {
        if (limitCircle is null) return _maxDistance;
        limitCircle.GetWorldCorners(_corners);
        var d = Vector3.Distance(_corners[1], _corners[2]) * 0.5f * Scale;
        return d > 0f ? d : _maxDistance;
    }

    private float Scale => parentCanvas is not null ? parentCanvas.scaleFactor : 1f;

    private void StickDown(Vector2 pos)
    {
        _isActive = true;
        _currentLimitCirclePos = pos;
        if (limitCircle is null) return;
        limitCircle.gameObject.SetActive(true);
        Place(limitCircle, pos);
    }

    private void StickDrag(Vector2 prev, Vector2 pos)
    {
        if (!_isActive) return;
        _maxDistance = MeasureRadius();
        if (knob is not null) knob.gameObject.SetActive(true);
        var offset = pos - _currentLimitCirclePos;
        if (offset.Length() > _maxDistance) pos = _currentLimitCirclePos + Vector2.Normalize(offset) * _maxDistance;
        positionChanged?.Invoke((pos - _currentLimitCirclePos) / _maxDistance);
        if (knob is not null) Place(knob, pos);
    }

    private void StickUp(Vector2 pos)
    {
        if (limitCircle is not null) limitCircle.gameObject.SetActive(false);
        if (knob is not null) knob.gameObject.SetActive(false);
        positionChanged?.Invoke(Vector2.Zero);
        _isActive = false;
    }

    /// <summary>Puts a rectangle at a screen point, through the parent canvas's space.</summary>
    private void Place(RectTransform rect, Vector2 screenPoint)
    {
        if (parentCanvas is null)
        {
            rect.transform.position = new Vector3(screenPoint, 0f);
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parentCanvas.rectTransform, screenPoint, null, out var local)) return;
        rect.transform.position = parentCanvas.transform.TransformPoint(new Vector3(local, 0f));
    }
}
