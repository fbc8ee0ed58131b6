using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// Opens the cross-promotion window whenever one screen of the interface (the start screen, by default)
/// becomes the current one, and hides it when another screen takes over, so a promotion never covers a hunt.
/// The window draws above the interface, so it also steps aside while a popup is open or the fader covers
/// the view. Each opening shows the next promotion of the rotation.
/// </summary>
public sealed class CrossPromoScreenBinding : Behaviour
{
    public VideoWindowMediator? mediator;

    /// <summary>The type name of the screen the window goes with.</summary>
    public string screen = "UIMeta";

    private UIScreenBase? _shownWith;
    private bool _open;

    protected override void Update()
    {
        if (mediator is null) return;
        var current = UIManager.Existing is { } manager && manager.InitComplete ? UIManager.CurrentScreen : null;
        var wanted = current is not null && !current.IsHidden && current.GetType().Name == screen && !Covered();
        if (wanted && (!_open || current != _shownWith))
        {
            _open = true;
            _shownWith = current;
            mediator.ShowVideo();
        }
        else if (!wanted && _open)
        {
            _open = false;
            _shownWith = null;
            mediator.HideVideo();
        }
    }

    /// <summary>A popup is open or the fader is not fully clear.</summary>
    private static bool Covered()
    {
        var popups = UIManager.Instance.Popups;
        for (var i = 0; i < popups.Count; i++)
            if (popups[i] && !popups[i].IsHidden) return true;
        var fader = UIFades.Instance;
        if (fader is null || !fader.isActiveAndEnabled) return false;
        var alpha = (fader.image?.color.a ?? 1f) * (fader.GetComponent<CanvasGroup>()?.alpha ?? 1f);
        return alpha > 0.01f;
    }
}
