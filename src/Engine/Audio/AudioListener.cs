namespace Quarry.Engine;

/// <summary>The ears of the scene (usually on the main camera): positional sounds are mixed from here.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of the current world.</summary>
    public static float volume
    {
        get => World.Current.Service<AudioSystem>().masterVolume;
        set => World.Current.Service<AudioSystem>().masterVolume = Mathf.Clamp01(value);
    }

    /// <summary>The volume of one group (music, effects) in the current world.</summary>
    public static float GetGroupVolume(AudioGroup group) => World.Current.Service<AudioSystem>().GetGroupVolume(group);

    /// <summary>Sets the volume of one group in the current world; held to 0..1.</summary>
    public static void SetGroupVolume(AudioGroup group, float volume) => World.Current.Service<AudioSystem>().SetGroupVolume(group, volume);

    /// <summary>Pauses every sound of the current world.</summary>
    public static bool pause
    {
        get => World.Current.Service<AudioSystem>().paused;
        set => World.Current.Service<AudioSystem>().paused = value;
    }

    protected override void OnEnable() => gameObject.World?.Service<AudioSystem>().AddListener(this);

    protected override void OnDisable() => gameObject.World?.Service<AudioSystem>().RemoveListener(this);
}
