/*
 * Holds no state: each member looks up the current world when called and forwards to its scene
 * system.
 */
namespace Quarry.Engine;

/// <summary>Scene loading as game code calls it; works on the current world.</summary>
public static class SceneManager
{
    public static SceneLoadOperation LoadSceneAsync(string sceneName) => World.Current.Scenes.LoadSceneAsync(sceneName);

    public static Scene GetActiveScene() => World.Current.Scenes.ActiveScene;

    public static int sceneCount => World.Current.Scenes.Loaded.Count;

    public static Scene GetSceneAt(int index) => World.Current.Scenes.Loaded[index];

    public static event Action<Scene>? sceneLoaded
    {
        // The handler stays with the world current now; removal must run while that world is
        // current.
        add => World.Current.Scenes.SceneLoaded += value;
        remove => World.Current.Scenes.SceneLoaded -= value;
    }
}
