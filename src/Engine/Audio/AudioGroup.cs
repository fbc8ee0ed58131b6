namespace Quarry.Engine;

/// <summary>
/// The mix a source plays in. Each group has its own volume on the <see cref="AudioSystem"/>
/// (<see cref="AudioListener.SetGroupVolume"/>), multiplied in after the source's own volume and before the master volume.
/// </summary>
public enum AudioGroup
{
    /// <summary>One-shots, positional sounds, guns, animals: everything that is not music.</summary>
    Effects = 0,

    /// <summary>Music and ambient beds.</summary>
    Music = 1,
}
