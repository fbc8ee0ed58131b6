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
        if (string.IsNullOrEmpty(dataFile)) return result;
        var lineNumber = 0;
        var start = 0;
        while (start <= dataFile.Length)
        {
            var end = dataFile.IndexOfAny(['\r', '\n'], start);
            if (end < 0) end = dataFile.Length;
            lineNumber++;
            ReadLine(result, dataFile.AsSpan(start, end - start), lineNumber);
            if (end >= dataFile.Length) break;
            // CR LF is one line end; a lone CR or LF is one too.
            start = dataFile[end] == '\r' && end + 1 < dataFile.Length && dataFile[end + 1] == '\n' ? end + 2 : end + 1;
        }
        return result;
    }

    private static void ReadLine(LocalizationData result, ReadOnlySpan<char> line, int lineNumber)
    {
        if (line.IsEmpty || line.IsWhiteSpace() || line[0] == CommentMark) return;
        var caret = line.IndexOf(Separator);
        if (caret < 0)
        {
            Debug.LogWarning(Where(result, lineNumber) + "no '^' between key and translation, line skipped: " + line.ToString());
            return;
        }
        var key = line[..caret].Trim().ToString();
        if (key.Length == 0)
        {
            Debug.LogWarning(Where(result, lineNumber) + "empty key, line skipped: " + line.ToString());
            return;
        }
        var translation = line[(caret + 1)..].Trim().ToString();
        if (result.data.ContainsKey(key))
            Debug.LogWarning(Where(result, lineNumber) + "duplicate key [" + key + "], this line replaces the earlier translation");
        result.AddEntry(key, translation);
    }

    private static string Where(LocalizationData result, int lineNumber) =>
        "Localization [" + result.language + "] line " + lineNumber + ": ";
}
