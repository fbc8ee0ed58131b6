using System.Numerics;
using Quarry.Engine;

/// <summary>
/// The hunt's calls served by the game itself: tooltips through the UI manager, 2D sounds through the sound
/// service (so the sound switch holds), the UI's game-time delay, the core game screen's flying key marker
/// and the resource manager's instances. Every new world starts with it; tests install their own recorder.
/// </summary>
public sealed class GameHuntServices : IHuntServices
{
    public void ShowToolTip(string text) => UIManager.ShowToolTip(text);

    public void PlaySound2D(string soundName, float volume) => SoundManager.PlayOneSound2D(soundName, volume);

    public void PlayClip2D(AudioClip? clip, float volume) => SoundManager.PlayOneSound2D(clip, volume);

    public Task Delay(float seconds) => UIManager.Delay(seconds);

    public void SpawnKeyMarker(Vector3 worldPos) => UIManager.Screen<UICoreGame>(null)?.SpawnKeyMarker(worldPos);

    public T? InstanceById<T>(string id) where T : class => GameResourceManager.InstanceById<T>(id);
}
