namespace Quarry.Engine;

/// <summary>Stand-in sound asset. Delete when the engine's audio lands.</summary>
public sealed class AudioClip
{
    public string name = "";
}
