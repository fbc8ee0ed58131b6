using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Plays sounds for animation events: the source as set up, or one of its named clips.</summary>
public class AnimEventSound : Behaviour
{
    [Serializable]
    public sealed class Clip
    {
        public string name = string.Empty;
        public AudioClip? clip;
    }

    public AudioSource? audioSource;

    public Clip[] clips = [];

    public void PlaySound() => audioSource?.Play();

    public void PlaySoundClip(string clipName)
    {
        if (audioSource is null) return;
        foreach (var c in clips)
        {
            if (c is null || c.name != clipName) continue;
            audioSource.clip = c.clip;
            audioSource.Play();
            return;
        }
    }
}
