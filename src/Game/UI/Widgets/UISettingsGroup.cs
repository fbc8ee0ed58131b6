/*
 * A hidden spinner counts as free: AddOption takes the next one, wipes it and shows it, and Clear
 * hides the children so that they can be handed out again. AddSwitch builds a two-value spinner on
 * top of that. Call HandleOptionChanged after the options are added, because AddOption's reset
 * drops the handlers of the spinner it hands out.
 */
using Quarry.Engine;

/// <summary>A settings list whose registered children are a pool of option spinners handed out by <see cref="AddOption"/>.</summary>
public class UISettingsGroup : UIElement
{
    public UIElementOptionSpinner? AddOption(string id, string? caption)
    {
        if (GetNextHiddenChildren() is UIElementOptionSpinner spinner)
        {
            spinner.Clear();
            spinner.SetId(id, caption);
            spinner.Show(true);
            return spinner;
        }
        Debug.LogError("Can't find free element for option " + id);
        return null;
    }

    /// <summary>An Off/On spinner for a bool, captioned by the translation of "#" + id.</summary>
    public UIElementOptionSpinner? AddSwitch(string id, bool currentVal, Action<UIElementOptionSpinner>? applyHandler, string[]? captions = null)
    {
        var spinner = AddOption(id, ("#" + id).Lcz());
        if (spinner is null) return null;
        spinner.SetOptions(false, true);
        spinner.SetOptionsCaptions("#Off".Lcz(), "#On".Lcz());
        spinner.SetApplyHandler(applyHandler);
        // AddOption dropped the change handlers, so setting the start value reports nothing. False
        // is index 0 and true is index 1, the order that custom captions must follow.
        spinner.SetCurrentValue(currentVal);
        if (captions is { Length: > 0 }) spinner.SetOptionsCaptions(captions);
        return spinner;
    }

    public List<UIElementOptionSpinner> CurrentOptions()
    {
        var list = new List<UIElementOptionSpinner>();
        foreach (var c in Children)
            if (c is UIElementOptionSpinner s && s.IsVisible) list.Add(s);
        return list;
    }

    public void HandleOptionChanged(Action<UIElementOptionSpinner, object?> action)
    {
        foreach (var c in Children)
            if (c is UIElementOptionSpinner s) s.HandleOptionChanged(action);
    }

    public void Clear() => HideAllChildren(true);
}
