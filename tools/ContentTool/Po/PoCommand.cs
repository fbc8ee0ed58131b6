using Quarry.Engine;

namespace Quarry.ContentTool.Po;

/// <summary>
/// Turns a language file into a gettext PO file for a translator's PO editor, and the edited PO file back
/// into the language file the game reads:
/// <code>
///   quarry-content po to-po   content/Resources/Localization/ru.txt [ru.po] [--lang ru]
///   quarry-content po from-po ru.po [content/Resources/Localization/ru.txt]
///   quarry-content po check   [language files…]   (every shipped one when none is named)
/// </code>
/// A file that cannot be converted cleanly is reported line by line and nothing is written; the output is
/// replaced only once the whole conversion has succeeded. "check" converts each language file to PO and
/// back and fails when anything would be lost.
/// </summary>
public sealed class PoCommand : IContentCommand
{
    public string Name => "po";

    public string Summary => "language file <-> gettext PO (to-po, from-po, check)";

    private const string Usage = "usage: quarry-content po to-po FILE.txt [OUT.po] [--lang CODE] | from-po FILE.po [OUT.txt] | check [FILE.txt…]";

    public int Run(string[] args, ToolContext context)
    {
        // The readers log their warnings; this command reports them itself, each once, with the file's name.
        if (Log.Shared.FindSink<ConsoleLogSink>() is { } console) Log.Shared.RemoveSink(console);

        if (args.Length == 0) return Fail(Usage);
        var rest = args[1..].ToList();
        string? lang = null;
        var at = rest.IndexOf("--lang");
        if (at >= 0)
        {
            if (at + 1 >= rest.Count) return Fail(Usage);
            lang = rest[at + 1];
            rest.RemoveRange(at, 2);
        }
        if (rest.Any(a => a.StartsWith('-'))) return Fail(Usage);

        switch (args[0])
        {
            case "to-po" when rest.Count is 1 or 2:
                return Convert(context, rest[0], rest.ElementAtOrDefault(1) ?? Path.ChangeExtension(rest[0], ".po"),
                    text => PoConversion.ToPo(text, lang ?? Path.GetFileNameWithoutExtension(rest[0])));
            case "from-po" when rest.Count is 1 or 2 && lang is null:
                return Convert(context, rest[0], rest.ElementAtOrDefault(1) ?? Path.ChangeExtension(rest[0], ".txt"), PoConversion.FromPo);
            case "check" when lang is null:
                return Check(context, rest.Count > 0 ? rest : ShippedFiles(context));
            default:
                return Fail(Usage);
        }
    }

    /// <summary>The language files that ship with the game.</summary>
    public static List<string> ShippedFiles(ToolContext context)
    {
        var folder = Path.Combine(context.ResourcesRoot, "Localization");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.txt").Order(StringComparer.Ordinal).ToList() : [];
    }

    private static int Convert(ToolContext context, string input, string output, Func<string, PoConversion.Outcome> convert)
    {
        if (!File.Exists(input)) return Missing(input);
        var outcome = convert(File.ReadAllText(input));
        Report(context, input, outcome);
        if (!outcome.Ok)
        {
            Console.Error.WriteLine($"po: {input}: {outcome.Errors.Count} error(s); {output} left as it was");
            return 1;
        }
        var full = Path.GetFullPath(output);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllText(temp, outcome.Text, new System.Text.UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
        context.Wrote(full);
        return 0;
    }

    private static int Check(ToolContext context, List<string> files)
    {
        if (files.Count == 0) return Fail("po: no language files to check");
        var failed = 0;
        foreach (var file in files)
        {
            if (!File.Exists(file)) return Missing(file);
            var text = File.ReadAllText(file);
            var po = PoConversion.ToPo(text, Path.GetFileNameWithoutExtension(file));
            Report(context, file, po);
            var back = po.Ok ? PoConversion.FromPo(po.Text!) : null;
            if (back is not null) Report(context, file + " (as PO)", back);
            var same = back is { Ok: true } && back.Text == text;
            if (!same) failed++;
            context.Output.WriteLine($"  {(same ? "ok  " : "LOST")} {Path.GetRelativePath(context.RepoRoot, Path.GetFullPath(file))}");
        }
        if (failed > 0) Console.Error.WriteLine($"po: {failed} file(s) do not come back unchanged from PO");
        return failed > 0 ? 1 : 0;
    }

    private static void Report(ToolContext context, string file, PoConversion.Outcome outcome)
    {
        foreach (var error in outcome.Errors) Console.Error.WriteLine($"{file}: error: {error}");
        foreach (var warning in outcome.Warnings) context.Output.WriteLine($"{file}: warning: {warning}");
    }

    private static int Missing(string file)
    {
        Console.Error.WriteLine("po: no such file: " + file);
        return 1;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
