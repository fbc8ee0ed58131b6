/*
 * Keeps a list of values, a parallel list of captions and one index into both, and moves through
 * SetIdx, which clamps the index, shows or hides the buttons, redraws and then reports a change.
 * Fill it with SetOptions and then SetOptionsCaptions, or with repeated AddOption calls followed
 * by SetIdx or SetCurrentValue, since AddOption does not redraw. Clear makes a spinner reusable by
 * dropping the values, captions and handlers of the earlier option.
 */
using System.Collections;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Steps through a list of values with previous and next buttons and shows the current one (or its caption).</summary>
public class UIElementOptionSpinner : UIElement
{
    public Text? captionText;
    public UIElement? prevButton;
    public UIElement? nextButton;
    public GameObject? resultDisplay;

    private int _currentIdx;
    private List<object?> _options = new();
    private List<string> _visuals = new();
    private Action<UIElementOptionSpinner, object?>? _valueChanged;
    public string OptionId = string.Empty;
    private Action<UIElementOptionSpinner>? _applyHandler;
    private Action<UIElementOptionSpinner>? _activationHandler;

    public List<object?> Options => _options;

    public int CurrentIdx => _currentIdx;

    public override void Init()
    {
        if (IsInited) return;
        base.Init();
        prevButton?.SetOnActivated(_ => SetIdx(_currentIdx - 1));
        nextButton?.SetOnActivated(_ => SetIdx(_currentIdx + 1));
        SetOnActivated(_ => _activationHandler?.Invoke(this));
    }

    public UIElementOptionSpinner SetId(string id, string? caption)
    {
        if (captionText is not null) captionText.text = string.IsNullOrEmpty(caption) ? id : caption;
        OptionId = id;
        return this;
    }

    /// <summary>
    /// Drops the handlers along with the values, so refilling the spinner for another option
    /// reports nothing to the earlier one's listeners. The display, the caption text and OptionId
    /// keep their content until they are set again.
    /// </summary>
    public void Clear()
    {
        UserData = null;
        _valueChanged = null;
        _currentIdx = 0;
        _applyHandler = null;
        _activationHandler = null;
        _options = new List<object?>();
        _visuals = new List<string>();
    }

    public UIElementOptionSpinner SetOptions(params object?[] args)
    {
        _options = new List<object?>();
        // A single collection is unpacked into its items, while a string, though enumerable, stays
        // one option: a list of three values gives three options, "abc" gives one.
        if (args.Length == 1 && args[0] is IEnumerable items and not string)
            foreach (var item in items) _options.Add(item);
        else
            _options.AddRange(args);
        SetIdx(0);
        return this;
    }

    public UIElementOptionSpinner AddOption(object? entry, string? caption)
    {
        _options.Add(entry);
        _visuals.Add(string.IsNullOrEmpty(caption) ? entry?.ToString() ?? string.Empty : caption);
        return this;
    }

    public UIElementOptionSpinner SetOptionsCaptions(params string[] args)
    {
        _visuals = new List<string>(args);
        // The index stays the same, so this only redraws with the new captions and reports no
        // change.
        SetIdx(_currentIdx);
        return this;
    }

    public UIElementOptionSpinner HandleOptionChanged(Action<UIElementOptionSpinner, object?>? action)
    {
        _valueChanged += action;
        return this;
    }

    public UIElementOptionSpinner SetOptionChanged(Action<UIElementOptionSpinner, object?>? action)
    {
        _valueChanged = action;
        return this;
    }

    public UIElementOptionSpinner SetActivationHandler(Action<UIElementOptionSpinner>? action)
    {
        _activationHandler = action;
        return this;
    }

    public UIElementOptionSpinner SetApplyHandler(Action<UIElementOptionSpinner>? action)
    {
        _applyHandler = action;
        return this;
    }

    public void HandleApply() => _applyHandler?.Invoke(this);

    public object? GetCurrentValue() => _currentIdx >= 0 && _currentIdx < _options.Count ? _options[_currentIdx] : null;

    public T? GetCurrentValue<T>() => GetCurrentValue() is T t ? t : default;

    public void SetCurrentValue(object? val)
    {
        for (var i = 0; i < _options.Count; i++)
        {
            // Static Equals copes with null and compares boxed values by type too, so int 1 does
            // not match long 1. The first match wins; without one the index stays as it was.
            if (!Equals(_options[i], val)) continue;
            SetIdx(i);
            return;
        }
    }

    /// <summary>Moves to index i, clamped to the list; the button at an end hides; a change is reported.</summary>
    public void SetIdx(int i)
    {
        if (_options.Count == 0) return;
        var old = _currentIdx;
        prevButton?.Show(true);
        nextButton?.Show(true);
        _currentIdx = i;
        // With three options, 5 becomes 2 and hides next, and -1 becomes 0 and hides previous. A
        // single option meets both conditions and hides both buttons.
        if (_currentIdx >= _options.Count - 1)
        {
            _currentIdx = _options.Count - 1;
            nextButton?.Show(false);
        }
        if (_currentIdx <= 0)
        {
            _currentIdx = 0;
            prevButton?.Show(false);
        }
        ShowOption();
        // Compared after clamping, so a step past an end reports nothing. The display is already
        // up to date when the handlers run.
        if (_currentIdx != old) _valueChanged?.Invoke(this, GetCurrentValue());
    }

    private void ShowOption()
    {
        var shown = _currentIdx < _visuals.Count ? _visuals[_currentIdx] : GetCurrentValue()?.ToString() ?? string.Empty;
        if (resultDisplay is not null) SetDataToObject(resultDisplay, shown);
    }
}
