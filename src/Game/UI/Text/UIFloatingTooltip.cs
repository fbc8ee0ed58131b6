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
    }

    public void SetText(string text)
    {
        var label = GetComponentInChildren<Text>();
        if (label is not null) label.text = text;
    }

    /// <summary>Moves and fades in real time, and goes after <see cref="ttl"/> real seconds (a slowed or paused game does not keep it).</summary>
    protected override void Update()
    {
        var elapsed = Time.unscaledTime - _startTime;
        if (elapsed >= ttl)
        {
            Destroy(gameObject);
            return;
        }
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.anchoredPosition += new Vector2(0f, speed * Time.unscaledDeltaTime);
        else transform.position += new Vector3(0f, speed * Time.unscaledDeltaTime, 0f);
        if (_canvasGroup is not null) _canvasGroup.alpha = 1f - elapsed / ttl;
    }
}
