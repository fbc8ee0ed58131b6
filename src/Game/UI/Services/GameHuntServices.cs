using System.Numerics;
using Quarry.Engine;

/// <summary>
/// The hunt's calls served by the game itself: tooltips through the UI manager, 2D sounds through the sound
/// service (so the sound switch holds), the UI's game-time delay, the core game screen's flying key marker
/// and the resource manager's instances. Every new world starts with it; tests install their own recorder.
/// It keeps the recorder's world-anchored tooltip event, which the hunt's development HUD draws as hit markers.
/// </summary>
public sealed class GameHuntServices : StandInHuntServices
{
    protected override bool Records => false;

    public override void ShowToolTip(string text) => UIManager.ShowToolTip(text);

    public override void PlaySound2D(string soundName, float volume) => SoundManager.PlayOneSound2D(soundName, volume);

    public override void PlayClip2D(AudioClip? clip, float volume) => SoundManager.PlayOneSound2D(clip, volume);

    public override Task Delay(float seconds) => UIManager.Delay(seconds);

    public override void SpawnKeyMarker(Vector3 worldPos) => UIManager.Screen<UICoreGame>(null)?.SpawnKeyMarker(worldPos);

    public override T? InstanceById<T>(string id) where T : class =>
        templates.Count > 0 ? base.InstanceById<T>(id) : GameResourceManager.InstanceById<T>(id);
}
