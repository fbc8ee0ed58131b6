namespace Quarry.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}

/// <summary>What a line longer than the rectangle does.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

/// <summary>What lines below the rectangle do.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>
/// A stretch of a label's parsed text with one look: characters [<see cref="start"/>, start + <see cref="length"/>)
/// of the text without tags, its colour (the label's own colour unless a colour tag set one), style and size.
/// </summary>
public struct TextRun
{
    public int start;
    public int length;

    /// <summary>The colour of the run (in a draw list: resolved, with the group alpha applied).</summary>
    public Color color;

    /// <summary>Whether a colour tag set <see cref="color"/>; otherwise the label's colour applies.</summary>
    public bool hasColor;

    public FontStyle style;

    /// <summary>Font size of the run in canvas units (in a draw list: screen pixels); 0: the label's size.</summary>
    public float size;
}

/// <summary>
/// Measures text for layout: advances and line height for a font size, in the same units as the size.
/// The headless default is a fixed approximation, so tests and tools give the same results everywhere;
/// the desktop host installs one backed by its real font.
/// </summary>
public interface ITextMeasurer
{
    float GetAdvance(char c, float fontSize, FontStyle style);

    float GetLineHeight(float fontSize);
}

/// <summary>Deterministic advances by character class, about the proportions of a sans-serif font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float GetAdvance(char c, float fontSize, FontStyle style)
    {
        float em;
        if (c == ' ') em = 0.28f;
        else if (c is 'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';') em = 0.26f;
        else if (c is 'm' or 'w' or 'M' or 'W') em = 0.8f;
        else if (char.IsUpper(c) || char.IsDigit(c)) em = 0.62f;
        else em = 0.52f;
        if ((style & FontStyle.Bold) != 0) em *= 1.06f;
        return em * fontSize;
    }

    public float GetLineHeight(float fontSize) => fontSize * 1.2f;
}
