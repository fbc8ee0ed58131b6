using System.Text;
using Quarry.Engine;

/// <summary>
/// Turns a language file into gettext PO text and back, so a translator can work in a PO editor. Each
/// "key^translation" line becomes an entry (msgid = key, msgstr = translation) and each "~" comment line a
/// translator comment ("#") in front of the entry that follows it; the way back puts them where they were,
/// with a blank line before each comment group. A file in that layout comes back byte for byte.
/// <para>PO text is read with <see cref="ParsePOFile"/>, the game's own reader; its warnings, and whatever
/// a language file cannot hold (a line break in a text, a caret or a leading "~" in a key), are errors
/// with the line they are on, and no text is produced. Entries without a translation are left out (the
/// game then shows the key), each with a warning.</para>
/// </summary>
public static class PoConversion
{
    /// <summary>What a conversion produced: the text (null when there were errors) and its messages, each naming its line.</summary>
    public sealed class Outcome
    {
        public string? Text { get; internal set; }

        public List<string> Errors { get; } = new();

        public List<string> Warnings { get; } = new();

        public bool Ok => Errors.Count == 0;
    }

    private const char PoCommentMark = '#';

    // ---- language file -> PO ------------------------------------------------------------------

    /// <summary>The PO text of a language file, with a header naming <paramref name="language"/>.</summary>
    public static Outcome ToPo(string languageFile, string language)
    {
        var outcome = new Outcome();
        var po = new StringBuilder();
        po.Append("msgid \"\"\nmsgstr \"\"\n");
        foreach (var field in (ReadOnlySpan<string>)["Project-Id-Version: Quarry", "Language: " + language, "MIME-Version: 1.0", "Content-Type: text/plain; charset=UTF-8", "Content-Transfer-Encoding: 8bit"])
            po.Append('"').Append(Escape(field)).Append("\\n\"\n");

        var comments = new List<string>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (number, line) in NaiveLocalizationFormat.Lines(languageFile))
        {
            if (NaiveLocalizationFormat.IsComment(line))
            {
                comments.Add(line[1..]);
                continue;
            }
            if (NaiveLocalizationFormat.IsSkipped(line)) continue;
            var problem = NaiveLocalizationFormat.Split(line, out var key, out var translation);
            if (problem is null && seen.TryGetValue(key, out var first)) problem = "key [" + key + "] already on line " + first + "; a PO file holds each key once";
            if (problem is not null)
            {
                outcome.Errors.Add("line " + number + ": " + problem);
                continue;
            }
            seen[key] = number;
            if (translation.Length == 0) outcome.Warnings.Add("line " + number + ": [" + key + "] has an empty translation; in PO it reads as untranslated");
            po.Append('\n');
            foreach (var comment in comments) po.Append(PoCommentMark).Append(comment).Append('\n');
            comments.Clear();
            po.Append("msgid \"").Append(Escape(key)).Append("\"\n");
            po.Append("msgstr \"").Append(Escape(translation)).Append("\"\n");
        }
        if (comments.Count > 0)
        {
            // Comments after the last entry stay at the end.
            po.Append('\n');
            foreach (var comment in comments) po.Append(PoCommentMark).Append(comment).Append('\n');
        }
        if (outcome.Ok) outcome.Text = po.ToString();
        return outcome;
    }

    /// <summary>A text as a PO string literal's content: backslash, quote, tab, CR and LF escaped.</summary>
    public static string Escape(string text)
    {
        var escaped = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            escaped.Append(c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '\t' => "\\t",
                '\r' => "\\r",
                '\n' => "\\n",
                _ => c.ToString(),
            });
        }
        return escaped.ToString();
    }

    // ---- PO -> language file ------------------------------------------------------------------

    /// <summary>The language file of a PO text.</summary>
    public static Outcome FromPo(string poText)
    {
        var outcome = new Outcome();
        var table = ReadPo(poText, outcome);
        var keyLines = ParsePOFile.KeyLines;

        // Translator comments belong to the entry whose "msgid" line follows them.
        var anchors = new List<(int Line, List<string> Comments)>();
        var pending = new List<string>();
        var lines = poText.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var piece = lines[i].TrimEnd('\r');
            if (piece.StartsWith(PoCommentMark)) pending.Add(piece[1..]);
            else if (pending.Count > 0 && piece.Trim().StartsWith("msgid ", StringComparison.Ordinal))
            {
                anchors.Add((i + 1, pending));
                pending = new List<string>();
            }
        }

        var file = new StringBuilder();
        var comments = new List<string>();
        var next = 0;
        foreach (var (key, element) in table)
        {
            var line = keyLines[key];
            // Comments in front of an entry that is not kept (the header, a dropped key) go with the next kept one.
            for (; next < anchors.Count && anchors[next].Line <= line; next++) comments.AddRange(anchors[next].Comments);
            WriteComments(file, comments);
            var problem = Unwritable(key, element.translation);
            if (problem is not null)
            {
                outcome.Errors.Add("line " + line + ": " + problem);
                continue;
            }
            var translation = element.translation ?? string.Empty;
            if (translation.Length == 0)
            {
                outcome.Warnings.Add("line " + line + ": [" + key + "] has no translation and is left out; the game shows the key");
                continue;
            }
            if (translation.Trim().Length != translation.Length || key.Trim().Length != key.Length)
                outcome.Warnings.Add("line " + line + ": the spaces around [" + key + "] or its translation are dropped; the game trims them");
            file.Append(key.Trim()).Append(NaiveLocalizationFormat.Separator).Append(translation.Trim()).Append('\n');
        }
        for (; next < anchors.Count; next++) comments.AddRange(anchors[next].Comments);
        comments.AddRange(pending);
        WriteComments(file, comments);
        if (outcome.Ok) outcome.Text = file.ToString();
        return outcome;
    }

    private static void WriteComments(StringBuilder file, List<string> comments)
    {
        if (comments.Count == 0) return;
        if (file.Length > 0) file.Append('\n');
        foreach (var comment in comments) file.Append(NaiveLocalizationFormat.CommentMark).Append(comment).Append('\n');
        comments.Clear();
    }

    /// <summary>Why an entry cannot stand in a language file; null when it can.</summary>
    private static string? Unwritable(string key, string? translation)
    {
        if (key.AsSpan().IndexOfAny('\r', '\n') >= 0) return "the key [" + key.ReplaceLineEndings("\\n") + "] holds a line break, which a language file cannot hold";
        if (key.Contains(NaiveLocalizationFormat.Separator)) return "the key [" + key + "] holds a '^', which a language file reads as the end of the key";
        if (key.Trim().StartsWith(NaiveLocalizationFormat.CommentMark)) return "the key [" + key + "] starts with '~', which a language file reads as a comment";
        if (translation is null) return null;
        if (translation.AsSpan().IndexOfAny('\r', '\n') >= 0) return "the translation of [" + key + "] holds a line break, which a language file cannot hold";
        return null;
    }

    /// <summary>Runs the game's PO reader, turning its warnings into errors; the header's empty msgid is expected and not one.</summary>
    private static Dictionary<string, LocalizationStringElement> ReadPo(string poText, Outcome outcome)
    {
        var log = World.CurrentOrNull?.Log ?? Log.Shared;
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        Dictionary<string, LocalizationStringElement> table;
        try
        {
            table = ParsePOFile.Parse(poText);
        }
        finally
        {
            log.RemoveSink(sink);
        }
        var headerSeen = false;
        foreach (var entry in sink.At(LogLevel.Warning))
        {
            if (!headerSeen && entry.Message.StartsWith("Error: Found empty msgid", StringComparison.Ordinal))
            {
                headerSeen = true;
                continue;
            }
            outcome.Errors.Add(entry.Message);
        }
        return table;
    }
}
