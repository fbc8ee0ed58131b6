using Quarry.Engine;

/// <summary>One language the game ships: its code, its name as players read it, and its translation file.</summary>
[Serializable]
public sealed class LocalizationOption
{
    /// <summary>The code the language is chosen by ("EN", "RU"); compared without regard to case.</summary>
    public string langName = string.Empty;

    /// <summary>The language's own name for a language picker ("Deutsch", "Русский").</summary>
    public string langUiName = string.Empty;

    /// <summary>The caret-separated translation file (<c>Localization/xx.txt</c>).</summary>
    public TextAsset? textAsset;
}
