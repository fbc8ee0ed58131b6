using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>An on/off switch: activation flips it; the knob slides to the side of the state and the track takes its colour.</summary>
public class UIToggle : UIElement
{
    public bool isOn;
    public RectTransform? knob;
    public Image? track;
    public Color onColor = new(0.18f, 0.35f, 0.25f, 1f);
    public Color offColor = new(0.48f, 0.35f, 0.24f, 1f);

    public Action<UIToggle, bool>? Changed;

    public override void Init()
    {
        if (IsInited) return;
        base.Init();
        SetOnActivated(_ => SetOn(!isOn));
        Apply();
    }

    public void SetOn(bool on)
    {
        var changed = on != isOn;
        isOn = on;
        Apply();
        if (changed) Changed?.Invoke(this, on);
    }

    private void Apply()
    {
        if (track is not null) track.color = isOn ? onColor : offColor;
        if (knob is null) return;
        var x = isOn ? 1f : 0f;
        knob.anchorMin = new Vector2(x, 0.5f);
        knob.anchorMax = new Vector2(x, 0.5f);
        knob.pivot = new Vector2(x, 0.5f);
    }
}
