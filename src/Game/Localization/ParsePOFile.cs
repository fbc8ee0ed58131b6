using System.Globalization;
using System.Text;
using Quarry.Engine;

/// <summary>
/// A tolerant reader of gettext PO text: each msgid becomes a key and its msgstr the translation. Quoted
/// continuation lines are joined, C escapes (\" \\ \n \r \t) are decoded, comments and obsolete entries
/// ("#", "#~") are skipped, and the header (the empty msgid) is dropped. Malformed input is reported as
/// warnings that quote the line number, and the reading goes on. Plural forms and contexts are not read.
/// Not re-entrant: one parse at a time, on one thread.
/// </summary>
public static class ParsePOFile
{
    /// <summary>The table being filled by the running <see cref="Parse"/>; each parse starts a new one.</summary>
    public static Dictionary<string, LocalizationStringElement> parsedData = new(StringComparer.Ordinal);

    private static int _lineNum;

    // The line where the pending key began, and for every stored key the line where its entry began.
    private static int _keyLine;
    private static Dictionary<string, int> _keyLines = new(StringComparer.Ordinal);

    /// <summary>For each key of the last parse, the number of the line where its (last) entry began.</summary>
    public static IReadOnlyDictionary<string, int> KeyLines => _keyLines;

    public static Dictionary<string, LocalizationStringElement> Parse(string txtFromFile)
    {
        parsedData = new Dictionary<string, LocalizationStringElement>(StringComparer.Ordinal);
        _keyLines = new Dictionary<string, int>(StringComparer.Ordinal);
        _lineNum = 0;
        string? msgid = null;
        string? msgstr = null;
        foreach (var piece in (txtFromFile ?? string.Empty).Split('\n'))
        {
            _lineNum++;
            var text = piece.Trim();
            if (text.Length == 0 || piece.StartsWith('#')) continue;
            if (text.StartsWith("msgid ", StringComparison.Ordinal))
            {
                if (msgid is not null && msgstr is null) Warn("Found 2 consecutive msgid. Line: " + _lineNum);
                if (msgid is not null && msgstr is not null) AddLocalization(msgid, msgstr);
                msgid = GetValue(text);
                msgstr = null;
                _keyLine = _lineNum;
            }
            else if (text.StartsWith("msgstr ", StringComparison.Ordinal))
            {
                if (msgid is null) Warn("msgstr with no msgid. Line: " + _lineNum);
                msgstr = GetValue(text);
            }
            else if (text.StartsWith('"'))
            {
                if (msgid is null && msgstr is null)
                {
                    Warn("Invalid format. Line: " + _lineNum);
                    _keyLine = _lineNum;
                }
                if (msgstr is not null) msgstr += GetValue(text);
                else msgid = (msgid ?? string.Empty) + KeyContinuation(GetValue(text));
            }
        }
        if (msgid is not null)
        {
            if (msgstr is null) Warn("Expecting msgstr. Line: " + _lineNum);
            AddLocalization(msgid, msgstr);
        }
        return parsedData;
    }

    /// <summary>Stores one entry; an empty key is skipped and a repeated key replaces the earlier one, each with a warning.</summary>
    public static void AddLocalization(string? msgid, string? msgstr)
    {
        if (string.IsNullOrEmpty(msgid))
        {
            Warn("Error: Found empty msgid - will skip it. Line: " + _lineNum);
            return;
        }
        if (parsedData.ContainsKey(msgid))
            Warn(string.Format(CultureInfo.InvariantCulture, "Error: Found duplicate msgid {0} at line {1} - will overwrite the value from earlier instances.", msgid, _lineNum));
        parsedData[msgid] = new LocalizationStringElement(msgstr);
        _keyLines[msgid] = _keyLine;
    }

    /// <summary>The unescaped text between the first and the last double quote of <paramref name="line"/>; empty when there are not two.</summary>
    public static string GetValue(string line)
    {
        var first = line.IndexOf('"');
        var last = line.LastIndexOf('"');
        if (first < 0)
        {
            Warn(string.Format(CultureInfo.InvariantCulture, "No begin quote at line {0}: {1}", _lineNum, line));
            Warn(string.Format(CultureInfo.InvariantCulture, "No closing quote at line {0}: {1}", _lineNum, line));
            return string.Empty;
        }
        if (first == last) return string.Empty;
        return Unescape(line.Substring(first + 1, last - first - 1));
    }

    /// <summary>Decodes \" \\ \n \r \t; other escapes stay as written and a backslash at the very end is dropped.</summary>
    public static string Unescape(string unescapedCString)
    {
        var result = new StringBuilder(unescapedCString.Length);
        char? previous = null;
        foreach (var c in unescapedCString)
        {
            if (previous == '\\')
            {
                var decoded = c switch
                {
                    '"' => '"',
                    '\\' => '\\',
                    'n' => '\n',
                    'r' => '\r',
                    't' => '\t',
                    _ => (char?)null,
                };
                if (decoded is { } d)
                {
                    result.Append(d);
                    previous = null;
                    continue;
                }
                result.Append('\\').Append(c);
            }
            else if (c != '\\')
            {
                result.Append(c);
            }
            previous = c;
        }
        return result.ToString();
    }

    // Key continuation lines are decoded once more: a written-out "\n" or "\r" left by the first pass becomes the control character.
    private static string KeyContinuation(string value) => value.Replace("\\r", "\r", StringComparison.Ordinal).Replace("\\n", "\n", StringComparison.Ordinal);

    private static void Warn(string message) => Debug.LogWarning(message);
}
