namespace Quarry.Engine.Content;

/// <summary>Scenes from <c>Scenes/&lt;name&gt;.json</c> of the world's content library.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly World _world;

    public ContentSceneSource(World world) => _world = world;

    public ISceneBuilder? Prepare(string sceneName) =>
        _world.TryGetService<ContentLibrary>(out var library) ? library.PrepareScene(sceneName) : null;
}

/// <summary>Brings a prepared scene's objects to life as the scene's roots, in file order.</summary>
internal sealed class ContentSceneBuilder : ISceneBuilder
{
    private readonly World _world;
    private GameObject? _holder;

    public ContentSceneBuilder(World world, GameObject holder)
    {
        _world = world;
        _holder = holder;
    }

    public void Build(Scene scene)
    {
        var holder = _holder ?? throw new InvalidOperationException("A prepared scene is built once.");
        _holder = null;
        var roots = new Transform[holder.transform.childCount];
        for (var i = 0; i < roots.Length; i++) roots[i] = holder.transform.GetChild(i);
        foreach (var root in roots)
        {
            root.DetachFromParentRaw();
            _world.Scenes.AddRoot(root.gameObject, scene);
        }
        // Every root belongs to the scene before the first Awake, so look-ups there see the whole scene.
        foreach (var root in roots) _world.Lifecycle.BringAlive(root.gameObject);
    }
}
