/// <summary>An option group: pressing a child of "Options" reports the group's name and the pressed child's name.</summary>
public class UIOptionSelection : UIElement
{
    private Action<string, string>? _optionSelected;

    protected override void Start()
    {
        var options = Get("Options");
        if (options is null) return;
        foreach (var child in options.Children)
            child.SetOnActivated(c => _optionSelected?.Invoke(Id, c.Id));
    }

    public UIOptionSelection HandleOptionSelected(Action<string, string> onSelected)
    {
        _optionSelected += onSelected;
        return this;
    }
}
