using Quarry.Engine;

/// <summary>Starts a looping 2D sound on its own object when created (an ambient bed, under the music volume).</summary>
public class PlaySoundLoop2D : Behaviour
{
    public AudioClip? soundClip;
    public float volume = 1f;

    protected override void Awake() => SoundManager.PlayLoopSound2D(soundClip, volume, gameObject, AudioGroup.Music);
}
