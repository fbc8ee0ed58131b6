/*
 * Makes a uniquely named directory under the temp path with empty Resources and Scenes folders,
 * lets tests add files to it, and deletes it on Dispose.
 */
namespace Quarry.Engine.Tests.Content;

/// <summary>A throw-away content folder that a test fills with files.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "quarry-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
    }

    public string Root { get; }

    /// <summary>Writes <paramref name="text"/> to <paramref name="relativePath"/> ("Resources/Animals/deer.json").</summary>
    public ContentFolder Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        // Makes missing parent folders. An existing file is overwritten, which tests use to break
        // one.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            // An IOException here is dropped, so failed cleanup can't fail a test.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
