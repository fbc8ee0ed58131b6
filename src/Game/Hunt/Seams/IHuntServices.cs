using System.Numerics;
using Quarry.Engine;

/// <summary>
/// What the hunt needs from parts of the game that are not built yet (tooltips, 2D sounds, the UI's
/// game-time delay, the key marker of the game screen and the resource manager). The hunt calls only
/// this for them, so the UI, sound and boot code can take these calls over by installing their own
/// implementation in <see cref="HuntServices.Current"/>.
/// </summary>
public interface IHuntServices
{
    void ShowToolTip(string text);

    /// <summary>A tooltip anchored where something happened in the world (the hit text where the shot struck).</summary>
    void ShowToolTip(string text, Vector3 worldPos) => ShowToolTip(text);

    void PlaySound2D(string soundName, float volume);

    void PlayClip2D(AudioClip? clip, float volume);

    /// <summary>Scaled game time, measured in the update phase.</summary>
    Task Delay(float seconds);

    void SpawnKeyMarker(Vector3 worldPos);

    /// <summary>Creates an instance of the template at <paramref name="id"/> and returns its <typeparamref name="T"/>, or null (logged).</summary>
    T? InstanceById<T>(string id) where T : class;
}
