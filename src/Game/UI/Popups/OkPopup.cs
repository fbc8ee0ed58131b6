/// <summary>
/// The plumbing the message popups share: an "InfoText" label and an "OKButton" that closes the popup and
/// completes the awaited showing.
/// </summary>
public abstract class OkPopup : PopupBase
{
    private Action? _ok;

    public override void Init()
    {
        base.Init();
        uiRoot!.SelectNext(1);
        uiRoot.Get("OKButton")?.SetOnActivated(_ =>
        {
            _ok?.Invoke();
            Hide();
        });
    }

    protected void SetInfoText(string text) => uiRoot!.Set("InfoText", text);

    protected void SetOk(Action? action)
    {
        if (action is not null) _ok = action;
    }

    /// <summary>Shows the popup (with <paramref name="text"/> when given) until OK is pressed.</summary>
    protected Task ShowUntilOk(string? text)
    {
        if (!string.IsNullOrEmpty(text)) SetInfoText(text);
        var tcs = new TaskCompletionSource();
        _ok = () => tcs.TrySetResult();
        Show();
        return tcs.Task;
    }
}
