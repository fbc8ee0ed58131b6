/// <summary>A question with OK and Cancel; <see cref="ShowAsync"/> yields true for OK and false for Cancel.</summary>
public class YesNoPopup : PopupBase
{
    private Action? _ok;
    private Action? _cancel;

    public override void Init()
    {
        base.Init();
        uiRoot!.SelectNext(1);
        var ok = uiRoot.Get("OKButton")!;
        var cancel = uiRoot.Get("CancelButton")!;
        // The handlers read _ok and _cancel at the moment of the press, so actions set after Init
        // still take effect.
        ok.SetOnActivated(_ =>
        {
            _ok?.Invoke();
            Hide();
        });
        cancel.SetOnActivated(_ =>
        {
            _cancel?.Invoke();
            Hide();
        });
    }

    public YesNoPopup Text(string text)
    {
        uiRoot!.Set("InfoText", text);
        return this;
    }

    public YesNoPopup OnOk(Action? action)
    {
        // Null keeps the action already set; it does not clear it.
        if (action is not null) _ok = action;
        return this;
    }

    public YesNoPopup OnCancel(Action? action)
    {
        if (action is not null) _cancel = action;
        return this;
    }

    public Task<bool> ShowAsync()
    {
        var tcs = new TaskCompletionSource<bool>();
        // Takes over both action slots, so actions given earlier through OnOk or OnCancel do not
        // run for this showing.
        _ok = () => tcs.TrySetResult(true);
        _cancel = () => tcs.TrySetResult(false);
        Show();
        return tcs.Task;
    }
}
