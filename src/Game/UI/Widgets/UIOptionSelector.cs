/*
 * Both arrows call Rotate, which wraps the index round the option list, shows the option and then
 * runs OptionChanged followed by changeAction. ShowOption selects an index from code and writes
 * the name without running either callback. With an empty list neither method moves the index.
 */
using Quarry.Engine;

/// <summary>Turns through a ring of options with "ArrowLeft" and "ArrowRight"; "CurrentOption" shows the option, "NameText" its name.</summary>
public class UIOptionSelector : UIElement
{
    public string optionName = string.Empty;
    public List<string> options = new();
    public Action? changeAction;

    private int _currentOptionIndex;

    public Action<int, string>? OptionChanged;

    public int CurrentOptionIndex => _currentOptionIndex;

    public override void Init()
    {
        if (IsInited) return;
        base.Init();
        Get("ArrowLeft")?.ResetOnActivated(_ => Rotate(-1));
        Get("ArrowRight")?.ResetOnActivated(_ => Rotate(1));
    }

    public void Rotate(int step)
    {
        var n = options.Count;
        if (n == 0) return;
        // The second + n handles steps below -n: with n = 3 at index 0, step -1 gives 2, and step
        // -5 gives (-2 + 3) % 3 = 1.
        _currentOptionIndex = ((step + n + _currentOptionIndex) % n + n) % n;
        var option = options[_currentOptionIndex];
        SetDataToObjectChildren("CurrentOption", option);
        OptionChanged?.Invoke(_currentOptionIndex, option);
        changeAction?.Invoke();
        Debug.Log(string.Format("Rot option [{0}] [{1}] [{2}]", step, _currentOptionIndex, option));
    }

    public void ShowOption(int index)
    {
        Set("NameText", optionName);
        if (options.Count == 0) return;
        _currentOptionIndex = ((index % options.Count) + options.Count) % options.Count;
        SetDataToObjectChildren("CurrentOption", options[_currentOptionIndex]);
    }
}
