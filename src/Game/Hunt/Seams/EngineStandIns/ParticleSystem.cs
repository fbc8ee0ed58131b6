namespace Quarry.Engine;

/// <summary>Stand-in particle system: a playing flag. Delete when the engine's particles land.</summary>
public sealed class ParticleSystem : Behaviour
{
    public bool isPlaying { get; private set; }

    public int restartCount { get; private set; }

    public void Play(bool withChildren = true) => isPlaying = true;

    public void Stop(bool withChildren = true) => isPlaying = false;

    public void Clear(bool withChildren = true)
    {
    }

    public void Restart(bool withChildren = true)
    {
        restartCount++;
        isPlaying = true;
    }
}
