using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// Makes a label translate itself: the template writes the key as the label's text; when the object is
/// created the key is read from it, the label shows the key's translation, and it follows every change of
/// language. Before a language is loaded the label keeps showing its key. The key is kept with the
/// component, so a copy of a live (already translated) label still knows its key.
/// </summary>
public class TextLocalizationOnAwake : Behaviour
{
    [SerializeField] private string _key = string.Empty;
    private Text? _textElement;
    private string? _currentLang = string.Empty;
    private bool _subscribed;

    /// <summary>The key this label shows.</summary>
    public string Key => _key;

    protected override void Awake()
    {
        _textElement = FindLabel(gameObject);
        if (string.IsNullOrEmpty(_key)) _key = _textElement?.text ?? string.Empty;
        LocalizationManager.LanguageChanged += UpdateLocalization;
        _subscribed = true;
        UpdateLocalization(LocalizationManager.CurrentLanguage);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) LocalizationManager.LanguageChanged -= UpdateLocalization;
        _subscribed = false;
    }

    public void UpdateLocalization(string? newLang)
    {
        if (string.Equals(newLang, _currentLang, StringComparison.Ordinal) || _textElement is null) return;
        _textElement.text = LocalizationManager.Localize(_key);
        _currentLang = newLang;
    }

    /// <summary>The key a label of a template will translate: the one set on the component, else its label's text.</summary>
    public static string KeyOf(TextLocalizationOnAwake component)
    {
        if (!string.IsNullOrEmpty(component._key)) return component._key;
        return FindLabel(component.gameObject)?.text ?? string.Empty;
    }

    /// <summary>
    /// The first label with text on <paramref name="go"/> or below it, skipping switched-off children; the first
    /// label of all when none has text yet. (A button built on another keeps the base's emptied label first.)
    /// </summary>
    public static Text? FindLabel(GameObject go) => FindLabel(go, withText: true) ?? FindLabel(go, withText: false);

    private static Text? FindLabel(GameObject go, bool withText)
    {
        if (go.GetComponent<Text>() is { } own && (!withText || own.text.Length > 0)) return own;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            if (FindLabel(child, withText) is { } found) return found;
        }
        return null;
    }
}
