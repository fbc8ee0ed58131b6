/// <summary>String shortcuts for the current language: <c>"Loading".Lcz()</c>, <c>"Claimed {0} coins".LczFormat(n)</c>.</summary>
public static class StringExtentions
{
    /// <summary>The translation of the key <paramref name="str"/> (<see cref="LocalizationManager.Localize"/>).</summary>
    public static string Lcz(this string str) => LocalizationManager.Localize(str);

    /// <summary>The translation of <paramref name="str"/> filled with <paramref name="args"/> (<see cref="LocalizationManager.LocalizeFormat"/>).</summary>
    public static string LczFormat(this string str, params object?[]? args) => LocalizationManager.LocalizeFormat(str, args);
}
