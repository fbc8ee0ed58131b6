using Quarry.Engine.Content;

namespace Quarry.Engine;

/// <summary>
/// Resources by path under <c>content/Resources</c> ("Animals/deer", without extension), through the
/// current world's <see cref="ContentLibrary"/>: object templates (copy them with <c>Instantiate</c>),
/// data assets, text and imported files. Missing resources are null; the caller decides what to log.
/// A bad file throws <see cref="ContentException"/>.
/// </summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => (T?)Library.Load(path, typeof(T));

    public static object? Load(string path, Type type) => Library.Load(path, type);

    /// <summary>Drops the current world's cached resources.</summary>
    public static void UnloadUnusedAssets() => Library.ClearCache();

    private static ContentLibrary Library => World.Current.Service<ContentLibrary>();
}
