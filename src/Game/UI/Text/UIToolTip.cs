using Quarry.Engine;

/// <summary>Spawns floating tooltips under <see cref="floatTooltipOrigin"/>, at most one per <see cref="minFloatTooltipInterval"/> seconds of real time.</summary>
public class UIToolTip : Behaviour
{
    public GameObject? floatingTooltip;
    public Transform? floatTooltipOrigin;
    public float minFloatTooltipInterval = 2f;

    private float _lastFloatTextTime = float.NegativeInfinity;

    public void ShowFloatingTooltip(string text)
    {
        var now = Time.unscaledTime;
        if (now - _lastFloatTextTime < minFloatTooltipInterval) return;
        if (floatingTooltip is not null)
        {
            var go = EngineObject.Instantiate(floatingTooltip, floatTooltipOrigin ?? transform);
            go.SetActive(true);
            go.GetComponent<UIFloatingTooltip>()?.SetText(text);
        }
        _lastFloatTextTime = now;
    }
}
