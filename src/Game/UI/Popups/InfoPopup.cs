/// <summary>A message with an OK button; <see cref="ShowAsync"/> completes when OK is pressed.</summary>
public class InfoPopup : PopupBase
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

    public InfoPopup Text(string text)
    {
        uiRoot!.Set("InfoText", text);
        return this;
    }

    public InfoPopup OnOk(Action? action)
    {
        if (action is not null) _ok = action;
        return this;
    }

    public Task ShowAsync(string? text = null)
    {
        if (!string.IsNullOrEmpty(text)) Text(text);
        var tcs = new TaskCompletionSource();
        _ok = () => tcs.TrySetResult();
        Show();
        return tcs.Task;
    }
}
