/// <summary>A screen that sits beside the others: a screen switch never hides it, and its tree is modal while it shows.</summary>
public class PopupBase : UIScreenBase
{
    public override void Show()
    {
        base.Show();
        uiRoot?.SetModal(true);
    }

    public override void Hide()
    {
        base.Hide();
        uiRoot?.SetModal(false);
    }
}
