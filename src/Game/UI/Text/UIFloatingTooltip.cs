using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>A short message that drifts up at <see cref="speed"/> and fades out over <see cref="ttl"/> seconds of real time.</summary>
public class UIFloatingTooltip : Behaviour
{
    public float speed = 10f;
    public float ttl = 2f;

    private float _startTime;
    private CanvasGroup? _canvasGroup;

    protected override void Start()
    {
        _startTime = Time.unscaledTime;
        _canvasGroup = GetComponentInChildren<CanvasGroup>();
        Destroy(gameObject, ttl);
    }

    public void SetText(string text)
    {
        var label = GetComponentInChildren<Text>();
        if (label is not null) label.text = text;
    }

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.anchoredPosition += new Vector2(0f, speed * Time.unscaledDeltaTime);
        else transform.position += new Vector3(0f, speed * Time.unscaledDeltaTime, 0f);
        if (_canvasGroup is not null) _canvasGroup.alpha = 1f - (Time.unscaledTime - _startTime) / ttl;
    }
}
