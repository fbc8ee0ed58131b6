namespace Quarry.Desktop.Rendering;

/// <summary>
/// When to rebuild the merged scenery (terrain and scatter, about 15 ms). A new scene's scenery arrives in the
/// heaviest frame of its load, behind the game's fade, and often changes again in the next (what the scene's first
/// frame places): the old scenery is drawn until the new one has stayed the same for a frame, so the rebuild lands
/// in a light frame. With nothing built yet it is due at once; scenery that keeps changing is rebuilt by the third
/// frame anyway.
/// </summary>
internal sealed class SceneryRebuild
{
    private const int MostStaleFrames = 2;

    private object? _builtFor;
    private int _builtVersion = -1;
    private object? _seenFor;
    private int _seenVersion = -1;
    private int _staleFrames;

    /// <summary>Called once a frame with the world's scenery list and its version; true when it should be rebuilt now.</summary>
    public bool Due(object registry, int version, bool anythingBuilt)
    {
        if (ReferenceEquals(_builtFor, registry) && _builtVersion == version) return false;
        var settled = ReferenceEquals(_seenFor, registry) && _seenVersion == version;
        _seenFor = registry;
        _seenVersion = version;
        return settled || !anythingBuilt || ++_staleFrames > MostStaleFrames;
    }

    /// <summary>The scenery was rebuilt for this list and version.</summary>
    public void Built(object registry, int version)
    {
        _builtFor = registry;
        _builtVersion = version;
        _staleFrames = 0;
    }
}
