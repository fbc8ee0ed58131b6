/*
 * Looks up colours and icons by style name in the list held by the current Instance, which Awake
 * sets. The static helpers go through Find and have fallbacks, so they can be called before an
 * instance exists: colours become white and icons null. BeautifyNumber needs no instance.
 */
using System.Globalization;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>The registry of named colours and icons, and the compact number formatter (1.23K, 12.3M).</summary>
public class UIStyles : Behaviour
{
    static UIStyles() => World.RegisterStaticReset(static () => Instance = null);

    [Serializable]
    public class StyleData
    {
        public string Name = string.Empty;
        public Color Color = Quarry.Engine.Color.white;
        public Sprite? Icon;
    }

    public static UIStyles? Instance { get; private set; }

    public Sprite? wipIcon;
    public List<StyleData> Styles = new();

    protected override void Awake() => Instance = this;

    private static StyleData? Find(string styleName)
    {
        if (Instance is null) return null;
        // The first entry wins when two share a name; the match is case-sensitive.
        foreach (var s in Instance.Styles)
            if (s.Name == styleName) return s;
        return null;
    }

    /// <summary>
    /// The full type name is needed because Color on its own means this method here.
    /// </summary>
    public static Color Color(string styleName) => Find(styleName)?.Color ?? Quarry.Engine.Color.white;

    public static string ColorHex(string styleName)
    {
        var c = Color(styleName);
        // Clamps before scaling, so each channel fits two hex digits: 0.5 gives 127.5, rounded to
        // 128, written 80. Opaque white is #FFFFFFFF.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", B(c.r), B(c.g), B(c.b), B(c.a));
    }

    public static string ColoredText(string styleName, string text) => "<color=" + ColorHex(styleName) + ">" + text + "</color>";

    public static Sprite? Icon(string iconName) => Find(iconName)?.Icon;

    public static Sprite? WIPIcon() => Instance?.wipIcon;

    public static string BeautifyNumber(long number)
    {
        var f = (float)number;
        // The first matching arm wins, so the limits must run from high to low. Decimals shrink as
        // the number grows, keeping three digits: 1,234 gives 1.23K, 12,345 gives 12.3K and
        // 123,456 gives 123K. Values below 1,000, negatives included, are written in full.
        var s = number switch
        {
            >= 1_000_000_000 => string.Format(CultureInfo.InvariantCulture, "{0:0.00}B", f / 1e9f),
            >= 100_000_000 => string.Format(CultureInfo.InvariantCulture, "{0:000}M", f / 1e6f),
            >= 10_000_000 => string.Format(CultureInfo.InvariantCulture, "{0:00.0}M", f / 1e6f),
            >= 1_000_000 => string.Format(CultureInfo.InvariantCulture, "{0:0.00}M", f / 1e6f),
            >= 100_000 => string.Format(CultureInfo.InvariantCulture, "{0:000}K", f / 1e3f),
            >= 10_000 => string.Format(CultureInfo.InvariantCulture, "{0:00.0}K", f / 1e3f),
            >= 1_000 => string.Format(CultureInfo.InvariantCulture, "{0:0.00}K", f / 1e3f),
            _ => number.ToString(CultureInfo.InvariantCulture),
        };
        return s.Replace(',', '.');
    }
}
