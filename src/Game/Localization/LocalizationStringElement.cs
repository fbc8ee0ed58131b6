/// <summary>One translation of a language file: the text shown for a key (absent for a PO entry without msgstr).</summary>
public sealed class LocalizationStringElement
{
    public readonly string? translation;

    public LocalizationStringElement(string? translation) => this.translation = translation;

    public override string ToString() => translation ?? string.Empty;
}
