using System.Globalization;
using Quarry.Engine;

/// <summary>Number formatting and counting shared by the screens' labels (invariant culture, as the labels are written).</summary>
public static class ScreenText
{
    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Plus(float value) => "+" + value.ToString(CultureInfo.InvariantCulture);

    public static string Format(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>
    /// The current language's text for the format key <paramref name="key"/>, filled with
    /// <paramref name="values"/>; while no language is loaded (tools, a scene without the manager) the key
    /// itself, filled in, so a label never shows a bare "{0}".
    /// </summary>
    public static string Translated(string key, params object[] values) =>
        LocalizationManager.CurrentLanguage is null ? string.Format(CultureInfo.InvariantCulture, key, values) : key.LczFormat(values);

    /// <summary>Runs the counter of the label at <paramref name="path"/> from one value to the other and awaits it; without a counter the label jumps to the end.</summary>
    public static Task Count(UIElement root, string path, float from, float to)
    {
        var counter = root.FindTransform(path)?.GetComponent<UITextCounter>();
        if (counter is not null) return counter.StartCount(from, to);
        root.Set(path, Plus(to));
        return Task.CompletedTask;
    }
}
