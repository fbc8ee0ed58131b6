using Quarry.Engine;

/// <summary>
/// What the flow adds around its screens so the game feels finished: the menu music on the start screen and
/// the map (the hunt has its own ambience), the win and lose stings, and the loading progress while a scene
/// loads behind the fader.
/// </summary>
public static partial class GameFlow
{
    private static void MenuMusic() => UISoundManager.Instance?.PlayUIMusic(MusicType.Background, true);

    private static void HuntAmbience() => UISoundManager.Instance?.StopCurrentMusic(true);

    private static void Sting(SoundType sound) => UISoundManager.Instance?.PlayUISound(sound);

    /// <summary>
    /// Replaces the loaded scenes by the named one and completes when it has finished loading; the loading
    /// screen's bar follows the load while it runs (it sits under the fader, which shows its own progress).
    /// </summary>
    private static async Task LoadScene(string sceneName)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        var loading = UIFaderProgress.Instance;
        loading?.Begin();
        try
        {
            while (!op.isDone)
            {
                loading?.Report(op.progress);
                await Frame.NextFrame();
            }
            await op;
        }
        finally
        {
            loading?.End();
        }
    }
}
