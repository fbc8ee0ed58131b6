using Quarry.Engine.UI;

/// <summary>Shows a prize picture with a text; <see cref="ShowAsync"/> completes when OK is pressed.</summary>
public class RewardPopup : OkPopup
{
    public RewardPopup Text(string text)
    {
        SetInfoText(text);
        return this;
    }

    public RewardPopup SetImage(Sprite? item)
    {
        uiRoot!.Set("RewardImage", item);
        return this;
    }

    public RewardPopup OnOk(Action? action)
    {
        SetOk(action);
        return this;
    }

    public Task ShowAsync(string? text = null)
    {
        if (!string.IsNullOrEmpty(text)) SetInfoText(text);
        uiRoot!.ResetAndPlayAnimationAll(false);
        return ShowUntilOk(null);
    }
}
