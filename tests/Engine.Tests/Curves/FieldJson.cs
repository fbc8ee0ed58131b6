using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quarry.Engine.Tests.Curves;

/// <summary>
/// Reads data assets the way content does: public fields by name, enums by name, comments and trailing
/// commas allowed. Lets the tests prove the asset shapes load from plain JSON.
/// </summary>
internal static class FieldJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    public static T Parse<T>(string json) => JsonSerializer.Deserialize<T>(json, Options)!;

    /// <summary>The repository's content/Resources folder, found upward from the test binaries.</summary>
    public static string ResourcesFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "Resources");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("content/Resources not found above " + AppContext.BaseDirectory);
        }
    }
}
