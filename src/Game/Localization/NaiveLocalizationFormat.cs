using Quarry.Engine;

/// <summary>
/// Reads the game's language files: one "key^translation" per line, both trimmed, split at the first
/// caret (later carets belong to the translation). Lines may end in LF, CR or CR LF; empty and blank
/// lines and lines that start with "~" are skipped. There are no escapes. A later line with the same key
/// replaces the earlier translation. Lines that cannot be read (no caret, an empty key) and repeated keys
/// are skipped or replaced as described and each is reported as a warning with its line number, so a
/// translator's slip shows in the log instead of as a silently missing text.
/// </summary>
public static class NaiveLocalizationFormat
{
    public const char Separator = '^';
    public const char CommentMark = '~';

    public static LocalizationData Parse(string lang, string dataFile)
    {
        var result = new LocalizationData { language = lang };
        foreach (var (number, line) in Lines(dataFile))
        {
            if (IsSkipped(line)) continue;
            var problem = Split(line, out var key, out var translation);
            if (problem is null && result.data.ContainsKey(key)) problem = DuplicateKey(key);
            if (problem is not null) Debug.LogWarning(Where(lang, number) + problem);
            if (key.Length > 0) result.AddEntry(key, translation);
        }
        return result;
    }

    /// <summary>The lines of a file with their numbers from 1; LF, CR and CR LF each end one line.</summary>
    public static IEnumerable<(int Number, string Line)> Lines(string? dataFile)
    {
        if (string.IsNullOrEmpty(dataFile)) yield break;
        var number = 0;
        var start = 0;
        while (start <= dataFile.Length)
        {
            var end = dataFile.IndexOfAny(['\r', '\n'], start);
            if (end < 0) end = dataFile.Length;
            number++;
            yield return (number, dataFile[start..end]);
            if (end >= dataFile.Length) yield break;
            start = dataFile[end] == '\r' && end + 1 < dataFile.Length && dataFile[end + 1] == '\n' ? end + 2 : end + 1;
        }
    }

    /// <summary>Whether a line holds no entry: empty, blank, or a comment ("~" as its very first character).</summary>
    public static bool IsSkipped(string line) => line.Length == 0 || string.IsNullOrWhiteSpace(line) || IsComment(line);

    public static bool IsComment(string line) => line.Length > 0 && line[0] == CommentMark;

    /// <summary>
    /// Splits an entry line into its trimmed key and translation; returns why the line is no entry (no
    /// caret, an empty key), with an empty key, or null when it is one.
    /// </summary>
    public static string? Split(string line, out string key, out string translation)
    {
        key = translation = string.Empty;
        var caret = line.IndexOf(Separator);
        if (caret < 0) return "no '^' between key and translation, line skipped: " + line;
        key = line[..caret].Trim();
        if (key.Length == 0) return "empty key, line skipped: " + line;
        translation = line[(caret + 1)..].Trim();
        return null;
    }

    public static string DuplicateKey(string key) => "duplicate key [" + key + "], this line replaces the earlier translation";

    private static string Where(string lang, int lineNumber) => "Localization [" + lang + "] line " + lineNumber + ": ";
}
