using System.Text.Json;
using Quarry.Engine;
using Quarry.Engine.Content;

namespace Quarry.Sdk.Settings;

/// <summary>
/// The build's settings files under <c>content/Settings</c> (ad unit ids, attribution key, remote-config
/// defaults), in the engine's content folder; <see cref="FolderOverride"/> wins.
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

    /// <summary>A folder used instead of <c>content/Settings</c> (tools and tests).</summary>
    public static string? FolderOverride { get; set; }

    /// <summary>The settings folder, or null when there is none.</summary>
    public static string? Folder
    {
        get
        {
            if (FolderOverride is not null) return FolderOverride;
            var folder = Path.Combine(ContentPaths.Root, "Settings");
            return Directory.Exists(folder) ? folder : null;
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
}
