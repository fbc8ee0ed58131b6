using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// The loading line on the fader: while the flow loads a scene behind the covered view it shows "Loading"
/// and a bar that follows the load, so a slow load reads as progress and not as a frozen black screen.
/// </summary>
public sealed class UIFaderProgress : Behaviour
{
    static UIFaderProgress() => World.RegisterStaticReset(static () => Instance = null);

    public static UIFaderProgress? Instance { get; private set; }

    /// <summary>The object shown during a load (the label and the bar).</summary>
    public GameObject? group;

    /// <summary>The bar's fill image.</summary>
    public Image? bar;

    protected override void Awake()
    {
        Instance = this;
        group?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Begin()
    {
        Report(0f);
        group?.SetActive(true);
    }

    public void Report(float progress)
    {
        if (bar is not null) bar.fillAmount = Math.Clamp(progress, 0f, 1f);
    }

    public void End() => group?.SetActive(false);
}
