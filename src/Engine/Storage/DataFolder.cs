namespace Quarry.Engine.Storage;

/// <summary>
/// Finds the folder that holds the player's data (the store, the log, analytics): <c>--data-dir DIR</c> or
/// <c>--data-dir=DIR</c> on the command line, else the <c>QUARRY_DATA_DIR</c> environment variable, else
/// <c>$XDG_DATA_HOME/quarry</c>, else <c>~/.local/share/quarry</c>.
/// </summary>
public static class DataFolder
{
    public const string Option = "--data-dir";
    public const string EnvironmentVariable = "QUARRY_DATA_DIR";
    public const string FolderName = "quarry";

    /// <summary>The data folder for these arguments and the process environment, created if missing.</summary>
    public static string Resolve(IReadOnlyList<string> args) =>
        Resolve(args, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The data folder for <paramref name="args"/>, reading variables through <paramref name="getEnvironment"/>
    /// and using <paramref name="home"/> as the home folder; created if missing.
    /// </summary>
    /// <exception cref="ArgumentException">The option is given without a folder.</exception>
    /// <exception cref="InvalidOperationException">Nothing names a folder and there is no home folder.</exception>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> getEnvironment, string? home)
    {
        var path = Choose(args, getEnvironment, home);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The folder the arguments and environment name, as a full path, without touching the disk.</summary>
    public static string Choose(IReadOnlyList<string> args, Func<string, string?> getEnvironment, string? home)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(getEnvironment);

        var fromArgs = FromArguments(args);
        if (fromArgs is not null) return Path.GetFullPath(ExpandHome(fromArgs, home));

        var fromEnv = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(ExpandHome(fromEnv, home));

        // The XDG base directory rules: an empty or relative value is ignored.
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, FolderName));

        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException($"Cannot find a folder for the player's data: there is no home folder. Pass {Option} DIR or set {EnvironmentVariable}.");
        return Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
    }

    /// <summary>"~" and "~/x" name the home folder (the shell leaves "--data-dir=~/x" alone).</summary>
    private static string ExpandHome(string path, string? home)
    {
        if (string.IsNullOrEmpty(home)) return path;
        if (path == "~") return home;
        return path.StartsWith("~/", StringComparison.Ordinal) ? Path.Combine(home, path[2..]) : path;
    }

    /// <summary>The value of the last <c>--data-dir</c> on the command line, or null when there is none.</summary>
    private static string? FromArguments(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == Option)
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{Option} needs a folder, e.g. {Option} /tmp/quarry-data.", nameof(args));
                found = args[++i];
            }
            else if (arg.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                var value = arg[(Option.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                    throw new ArgumentException($"{Option} needs a folder, e.g. {Option}=/tmp/quarry-data.", nameof(args));
                found = value;
            }
        }
        return found;
    }
}
