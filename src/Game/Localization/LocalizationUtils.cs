using Quarry.Engine;

/// <summary>The device language as the code the game's language list is keyed by.</summary>
public static class LocalizationUtils
{
    // Indexed by the platform's system-language number; the codes are the ones the language list uses.
    private static readonly string[] Codes =
    [
        "AF", "AR", "EU", "BY", "BG", "CA", "ZH", "CS", "DA", "NL",
        "EN", "ET", "FO", "FI", "FR", "DE", "EL", "IW", "EN", "IS",
        "IN", "IT", "JA", "KO", "LV", "LT", "NO", "PL", "PT", "RO",
        "RU", "SH", "SK", "SL", "ES", "SV", "TH", "TR", "UK", "VI",
        "ZH-Hans",
    ];

    /// <summary>The code of the device language (<see cref="Application.systemLanguage"/>); "EN" for languages without one.</summary>
    public static string GetSystemLanguageName() => CodeOf(Application.systemLanguage);

    /// <summary>The code of <paramref name="language"/>: the table's entry, "EN" past its end (traditional Chinese, unknown).</summary>
    public static string CodeOf(SystemLanguage language)
    {
        var index = (int)language;
        return index >= 0 && index < Codes.Length ? Codes[index] : "EN";
    }
}
