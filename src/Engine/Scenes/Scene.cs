namespace Quarry.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();
    private static int _nextHandle;

    internal Scene(string name)
    {
        this.name = name;
        handle = Interlocked.Increment(ref _nextHandle);
    }

    public string name { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => name;
}

/// <summary>Builds a scene's objects. Prepared first (which may fail without touching the world), built after the old scenes are gone.</summary>
public interface ISceneBuilder
{
    void Build(Scene scene);
}

/// <summary>
/// A builder that reads its scene in steps, so a load spreads over frames and reports its progress: the
/// scene system calls <see cref="Step"/> at the end of frames, as many times as the frame's budget allows,
/// until it returns true; only then is <see cref="ISceneBuilder.Build"/> called.
/// </summary>
public interface ISteppedSceneBuilder : ISceneBuilder
{
    /// <summary>Does the next piece of reading; true when everything is read. Throws when the scene can't be read.</summary>
    bool Step();

    /// <summary>How much is read, 0 to 1.</summary>
    float progress { get; }
}

/// <summary>Where scenes come from: content files, or code in tests and demos.</summary>
public interface ISceneSource
{
    /// <summary>
    /// A builder for <paramref name="sceneName"/>, or null when this source has no such scene.
    /// Throws when the scene exists but cannot be read; nothing of the world is changed then.
    /// </summary>
    ISceneBuilder? Prepare(string sceneName);
}
