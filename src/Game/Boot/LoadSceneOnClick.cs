using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// Loads a scene when the button on the same object is clicked: the title screen's way into a hunt until
/// the game's own flow takes over the start screen.
/// </summary>
[RequireComponent(typeof(Button))]
public sealed class LoadSceneOnClick : Behaviour
{
    /// <summary>The scene to load, by name (a file in content/Scenes).</summary>
    public string sceneName = "";

    private Button? _button;
    private bool _loading;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Load);
    }

    protected override void OnDisable() => _button?.onClick.RemoveListener(Load);

    private void Load()
    {
        if (_loading) return;
        if (string.IsNullOrEmpty(sceneName))
        {
            Debug.LogWarning("LoadSceneOnClick on " + transform.GetPath() + " has no scene to load.");
            return;
        }
        _loading = true;
        SceneManager.LoadSceneAsync(sceneName);
    }
}
