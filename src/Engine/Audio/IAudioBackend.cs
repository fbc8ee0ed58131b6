namespace Quarry.Engine;

/// <summary>
/// The device a host plays sound through. The engine keeps the voices' state (time, pause, end) itself
/// and tells the backend what to start, change and stop; without a backend the game is silent and
/// behaves the same. Called on the main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice; returns a handle for the other calls (negative when it could not start).</summary>
    /// <param name="volume">0..1 after source, listener and distance attenuation.</param>
    /// <param name="pan">-1 left … 1 right.</param>
    /// <param name="startTime">Seconds into the clip.</param>
    int StartVoice(AudioClip clip, float volume, float pan, float pitch, bool loop, float startTime);

    void UpdateVoice(int voice, float volume, float pan, float pitch);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    void StopVoice(int voice);
}
