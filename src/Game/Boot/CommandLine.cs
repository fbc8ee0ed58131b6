using Mono.Options;
using Quarry.Engine;

/// <summary>
/// A process-wide option set that any code may add options to and parse against. Boot keeps an option set
/// of its own; this one is for tools and scene hooks that want a switch of their own.
/// </summary>
public static class CommandLine
{
    private static OptionSet _optionSet = new();

    static CommandLine() => World.RegisterStaticReset(Reset);

    public static void Reset() => _optionSet = new OptionSet();

    /// <summary>Adds an option by its prototype (e.g. "level=") with the handler of its value.</summary>
    public static void AddCommand(string command, Action<string> handler) => _optionSet.Add(command, handler);

    /// <summary>Parses the arguments, calling the handlers of the options that match; the others are left alone.</summary>
    public static void Parse(IEnumerable<string> arguments) => _optionSet.Parse(arguments);
}
