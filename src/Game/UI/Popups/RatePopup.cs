/// <summary>Asks the player to rate the game; yields true for Yes.</summary>
public class RatePopup : PopupBase
{
    private TaskCompletionSource<bool>? _tcs;

    public override void Init()
    {
        base.Init();
        uiRoot!.Get("YesButton")?.SetOnActivated(_ =>
        {
            // Hides first, so code awaiting the answer resumes after Hide has run.
            Hide();
            _tcs?.TrySetResult(true);
        });
        uiRoot.Get("NoButton")?.SetOnActivated(_ =>
        {
            Hide();
            _tcs?.TrySetResult(false);
        });
    }

    public Task<bool> ShowAsync()
    {
        Show();
        uiRoot!.ResetAndPlayAnimationAll(false);
        // A completed source cannot be reused, so each showing gets its own; the buttons read the
        // field when pressed.
        _tcs = new TaskCompletionSource<bool>();
        return _tcs.Task;
    }
}
