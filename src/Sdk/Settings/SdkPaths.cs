using Quarry.Engine;

namespace Quarry.Sdk.Settings;

/// <summary>Where the stand-ins write their files (the analytics log) and read command-line overrides.</summary>
public static class SdkPaths
{
    /// <summary>The player's data folder: the application's persistent data path (a private temporary folder in a world no host set one for).</summary>
    public static string DataFolder() => Application.persistentDataPath;

    /// <summary>The value of "--name VALUE" or "--name=VALUE" on the current world's command line, or null.</summary>
    public static string? Option(string name)
    {
        var args = World.CurrentOrNull?.Arguments;
        if (args is null) return null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == name) return i + 1 < args.Count ? args[i + 1] : null;
            if (a.StartsWith(name + "=", StringComparison.Ordinal)) return a[(name.Length + 1)..];
        }
        return null;
    }
}
