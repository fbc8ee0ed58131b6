/*
 * Maps culture and locale names to SystemLanguage values. Detect tries the user interface culture
 * first and falls back to the locale environment variables; both kinds of name go through
 * FromCultureName, which splits them into lower-case parts and matches the first one. Names
 * starting with zh go on to Chinese, which looks at the remaining parts. A name that matches
 * nothing gives Unknown rather than an exception.
 */
using System.Globalization;

namespace Quarry.Engine;

/// <summary>Works out the device language from a culture or locale name ("ru-RU", "pt_BR.UTF-8", "zh-Hant-TW").</summary>
public static class SystemLanguages
{
    /// <summary>The language of the user interface culture, else of LC_ALL, LC_MESSAGES or LANG.</summary>
    public static SystemLanguage Detect()
    {
        // The invariant culture has an empty name, which comes back as Unknown and so leads on to
        // the variables.
        var fromCulture = FromCultureName(CultureInfo.CurrentUICulture.Name);
        if (fromCulture != SystemLanguage.Unknown) return fromCulture;
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // An empty variable counts as unset, but a set one ends the search even when it maps
            // to Unknown: LC_ALL=C hides LANG=de_DE.
            if (string.IsNullOrEmpty(value)) continue;
            // The first variable that is set decides, as it does for the C library.
            return FromCultureName(value);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>The language a culture name or POSIX locale names; <see cref="SystemLanguage.Unknown"/> for "C", "POSIX" and the rest.</summary>
    public static SystemLanguage FromCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        var span = name.AsSpan().Trim();
        // Drops the encoding and modifier from whichever comes first: pt_BR.UTF-8 becomes pt_BR.
        var cut = span.IndexOfAny('.', '@');
        if (cut >= 0) span = span[..cut];
        var parts = span.ToString().Replace('_', '-').ToLowerInvariant().Split('-', StringSplitOptions.RemoveEmptyEntries);
        // Reached by names such as ".UTF-8" or "_", which are not blank but leave no parts.
        if (parts.Length == 0) return SystemLanguage.Unknown;
        if (parts[0] == "zh") return Chinese(parts);
        return parts[0] switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>Script first ("zh-Hans", "zh-Hant"), then the region: Taiwan, Hong Kong and Macau write traditional characters.</summary>
    private static SystemLanguage Chinese(string[] parts)
    {
        // Starts after zh, and the first part that matches wins: zh-Hans-HK is simplified because
        // hans comes before hk, although zh-HK is traditional.
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i])
            {
                case "hans":
                case "cn":
                case "sg":
                    return SystemLanguage.ChineseSimplified;
                case "hant":
                case "tw":
                case "hk":
                case "mo":
                    return SystemLanguage.ChineseTraditional;
            }
        }
        // A bare zh, or one with none of the parts above, leaves the script open.
        return SystemLanguage.Chinese;
    }
}
