/// <summary>A message with an OK button; <see cref="ShowAsync"/> completes when OK is pressed.</summary>
public class InfoPopup : OkPopup
{
    public InfoPopup Text(string text)
    {
        SetInfoText(text);
        return this;
    }

    public InfoPopup OnOk(Action? action)
    {
        SetOk(action);
        return this;
    }

    public Task ShowAsync(string? text = null) => ShowUntilOk(text);
}
