namespace Quarry.Engine.Content;

/// <summary>
/// A content file that cannot be read: names the file (relative to the content root), the JSON path of
/// the offending value and the reason, so a designer can go straight to the line.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string reason, Exception? inner = null)
        : base(file + " at " + jsonPath + ": " + reason, inner)
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
    }

    /// <summary>The file, relative to the content root ("Resources/Animals/deer.json").</summary>
    public string File { get; }

    /// <summary>Where in the file ("$.children[1].components[0].health").</summary>
    public string JsonPath { get; }

    public string Reason { get; }
}
