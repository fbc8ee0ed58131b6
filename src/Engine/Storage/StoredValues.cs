using System.Globalization;

namespace Quarry.Engine.Storage;

/// <summary>
/// Reads the player's stored values the sound way: a value of the wrong type or out of range (a mission index
/// stored as text, a negative amount) is read as the nearest value that makes sense, not silently as the
/// default, and logged once per key and run with the key and what was stored. Writing the value read back
/// therefore never makes the stored progress worse.
/// </summary>
public static class StoredValues
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    static StoredValues() => World.RegisterStaticReset(static () => Reported.Clear());

    private static IKeyValueStore Store => World.Current.Store;

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>]: text and floats are read as the number they hold.</summary>
    public static int ReadInt(string key, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    {
        var stored = Store.GetStored(key);
        double? number = stored switch
        {
            null => null,
            int i => i,
            float f when float.IsFinite(f) => Math.Round(f, MidpointRounding.AwayFromZero),
            string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                => Math.Round(d, MidpointRounding.AwayFromZero),
            _ => null,
        };
        if (stored is null) return defaultValue;
        if (number is not { } n)
        {
            Report(key, stored, defaultValue, "not a number");
            return defaultValue;
        }
        var value = (int)Math.Clamp(n, min, max);
        if (stored is not int || value != n) Report(key, stored, value, stored is int ? OutOfRange(min, max) : "not a whole number");
        return value;
    }

    /// <summary>A finite number in [<paramref name="min"/>, <paramref name="max"/>]: ints and text are read as the number they hold.</summary>
    public static float ReadFloat(string key, float defaultValue, float min = float.MinValue, float max = float.MaxValue)
    {
        var stored = Store.GetStored(key);
        double? number = stored switch
        {
            null => null,
            float f when !float.IsNaN(f) => f,
            int i => i,
            string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !double.IsNaN(d) => d,
            _ => null,
        };
        if (stored is null) return defaultValue;
        if (number is not { } n)
        {
            Report(key, stored, defaultValue, "not a number");
            return defaultValue;
        }
        var value = (float)Math.Clamp(n, min, max);
        if (stored is not float || value != n) Report(key, stored, value, stored is float ? OutOfRange(min, max) : "not a decimal number");
        return value;
    }

    /// <summary>A name: a number, or empty text, is no name, so it reads as <paramref name="defaultValue"/>.</summary>
    public static string ReadName(string key, string defaultValue)
    {
        var stored = Store.GetStored(key);
        switch (stored)
        {
            case null:
                return defaultValue;
            case string s when !string.IsNullOrWhiteSpace(s):
                return s;
            default:
                Report(key, stored, defaultValue, "not a name");
                return defaultValue;
        }
    }

    /// <summary>Logs, once per key and run, that the stored value was read as <paramref name="readAs"/>.</summary>
    public static void Report(string key, object stored, object readAs, string why)
    {
        lock (Reported)
        {
            if (!Reported.Add(key)) return;
        }
        Debug.LogWarning($"Stored value of \"{key}\" is {Describe(stored)} ({why}); read as {Describe(readAs)}.");
    }

    private static string OutOfRange(double min, double max) => (min, max) switch
    {
        (_, float.MaxValue or int.MaxValue) => "below " + Text(min),
        (float.MinValue or int.MinValue, _) => "above " + Text(max),
        _ => $"outside {Text(min)} to {Text(max)}",
    };

    private static string Describe(object value) => value switch
    {
        string s => "the text \"" + s + "\"",
        float f => Text(f) + " (a decimal number)",
        _ => Text(value),
    };

    private static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
