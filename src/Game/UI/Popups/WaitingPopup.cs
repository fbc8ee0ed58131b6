/// <summary>A "please wait" message that blocks the screens below it.</summary>
public class WaitingPopup : PopupBase
{
    public WaitingPopup Text(string text)
    {
        uiRoot!.Set("InfoText", text);
        return this;
    }
}
