using System.Numerics;
using Quarry.Engine;

/// <summary>Haptic patterns the hunt asks for.</summary>
public enum HuntHaptic
{
    Success,
    HeavyImpact,
}

/// <summary>
/// What the hunt needs from the rest of the game (tooltips, 2D sounds, the game-time delay, haptics, the
/// key marker of the game screen, the wallet's keys, the player's gun, the catalogue's key chance and the
/// resource manager). The hunt calls only this, so the UI, sound, progress and boot code can take these
/// calls over by installing their own implementation in <see cref="HuntServices.Current"/>.
/// </summary>
public interface IHuntServices
{
    void ShowToolTip(string text);

    void PlaySound2D(string soundName, float volume);

    void PlayClip2D(AudioClip? clip, float volume);

    /// <summary>Scaled game time, measured in the update phase.</summary>
    Task Delay(float seconds);

    void Haptic(HuntHaptic pattern);

    void SpawnKeyMarker(Vector3 worldPos);

    bool KeysFilled();

    void AddKey(string reason);

    string CurrentGun();

    int KeyProbability();

    /// <summary>Creates an instance of the template at <paramref name="id"/> and returns its <typeparamref name="T"/>, or null (logged).</summary>
    T? InstanceById<T>(string id) where T : class;
}
