using Quarry.Engine.UI;

/// <summary>Shows a prize picture with a text; <see cref="ShowAsync"/> completes when OK is pressed.</summary>
public class RewardPopup : PopupBase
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

    public RewardPopup Text(string text)
    {
        uiRoot!.Set("InfoText", text);
        return this;
    }

    public RewardPopup SetImage(Sprite? item)
    {
        uiRoot!.Set("RewardImage", item);
        return this;
    }

    public RewardPopup OnOk(Action? action)
    {
        if (action is not null) _ok = action;
        return this;
    }

    public Task ShowAsync(string? text = null)
    {
        if (!string.IsNullOrEmpty(text)) Text(text);
        uiRoot!.ResetAndPlayAnimationAll(false);
        var tcs = new TaskCompletionSource();
        _ok = () => tcs.TrySetResult();
        Show();
        return tcs.Task;
    }
}
