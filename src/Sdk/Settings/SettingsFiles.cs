using System.Text.Json;
using Quarry.Engine;

namespace Quarry.Sdk.Settings;

/// <summary>
/// The build's settings files under <c>content/Settings</c> (ad unit ids, attribution key, remote-config
/// defaults). The folder is found by walking up from the executable, so a development run, the tests and a
/// published build with <c>content/</c> beside it all find the same files; <see cref="FolderOverride"/> wins.
/// </summary>
public static class SettingsFiles
{
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
    };

    private static string? _found;

    /// <summary>A folder used instead of <c>content/Settings</c> (tools and tests).</summary>
    public static string? FolderOverride { get; set; }

    /// <summary>The settings folder, or null when there is none.</summary>
    public static string? Folder
    {
        get
        {
            if (FolderOverride is not null) return FolderOverride;
            return _found ??= Locate(AppContext.BaseDirectory);
        }
    }

    /// <summary>The full path of a settings file, or null when the folder or the file is missing.</summary>
    public static string? Find(string fileName)
    {
        var folder = Folder;
        if (folder is null) return null;
        var path = Path.Combine(folder, fileName);
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Reads a settings record; a missing file gives a fresh record with its code defaults and a warning,
    /// a malformed one the defaults and an error naming the file and the reason.
    /// </summary>
    public static T Read<T>(string fileName) where T : new()
    {
        var path = Find(fileName);
        if (path is null)
        {
            Debug.LogWarning("Settings file " + fileName + " not found; using defaults");
            return new T();
        }
        return ReadFile<T>(path);
    }

    public static T ReadFile<T>(string path) where T : new()
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), JsonOptions) ?? new T();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError("Settings file " + path + " is malformed: " + e.Message);
            return new T();
        }
    }

    private static string? Locate(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Settings");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
