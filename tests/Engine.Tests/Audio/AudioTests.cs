/*
 * Checks playback timing, volume and pan mixing, and the calls made to the sound device, without a
 * real device. Time moves when a test steps the host, and the clips last half a second, so the
 * step lengths decide whether a clip has ended. Tests that look at voices install a FakeBackend
 * before playing and read Mix by voice number, counted from 0 in start order. Changes to a playing
 * source reach its voice at the next step.
 */
using System.Numerics;
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// At 0.02 s per frame, 0.4 s is 20 frames, five short of the end of a half-second clip.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.02f });

    public void Dispose() => _host.Dispose();

    /// <summary>Records what the engine asks of the sound device.</summary>
    private sealed class FakeBackend : IAudioBackend
    {
        /// <summary>
        /// Mix updates are left out of this list, so a test can compare the exact sequence of
        /// calls.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Holds the latest values per voice. StartVoice fills the first entry, so the mix can be
        /// read before any step.
        /// </summary>
        public readonly Dictionary<int, (float Volume, float Pan)> Mix = new();
        private int _next;

        public int StartVoice(AudioClip clip, float volume, float pan, float pitch, bool loop, float startTime)
        {
            Calls.Add($"start {clip.name} loop={loop}");
            Mix[_next] = (volume, pan);
            // Hands out the number just used as the key in Mix, then moves on.
            return _next++;
        }

        public void UpdateVoice(int voice, float volume, float pan, float pitch) => Mix[voice] = (volume, pan);

        public void PauseVoice(int voice) => Calls.Add("pause " + voice);

        public void ResumeVoice(int voice) => Calls.Add("resume " + voice);

        public void StopVoice(int voice) => Calls.Add("stop " + voice);
    }

    /// <summary>
    /// 22050 frames at 44100 Hz in one channel: 0.5 s.
    /// </summary>
    private static AudioClip HalfSecond(string name = "shot") => AudioClip.Create(name, 22050, 1, 44100);

    private static AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        // The component wakes inside AddComponent, before it has a clip, so nothing sounds until
        // the test calls Play.
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    [Fact]
    public void PlayOneShot_EndsWhenTheClipHasPlayed()
    {
        var source = Source();
        source.PlayOneShot(HalfSecond(), 0.5f);
        Assert.True(source.isPlaying);

        _host.StepSeconds(0.4f);
        Assert.True(source.isPlaying);
        // Brings the total to 0.6 s, past the clip's 0.5 s.
        _host.StepSeconds(0.2f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Loop_KeepsPlayingAndTimeWraps()
    {
        var source = Source(HalfSecond(), loop: true);
        source.Play();

        _host.StepSeconds(1.3f);

        Assert.True(source.isPlaying);
        // 1.3 s is two full rounds of 0.5 s plus 0.3 s; the range leaves about two frames either
        // way.
        Assert.InRange(source.time, 0.25f, 0.35f);
    }

    [Fact]
    public void Pause_HoldsTimeAndUnPauseResumes()
    {
        var source = Source(HalfSecond());
        source.Play();
        _host.StepSeconds(0.2f);

        source.Pause();
        var held = source.time;
        // Twice the clip's length, so time that ran on during the pause would show.
        _host.StepSeconds(1f);
        Assert.False(source.isPlaying);
        Assert.Equal(held, source.time);

        source.UnPause();
        Assert.True(source.isPlaying);
        // 0.2 s before the pause and 0.4 s after it make 0.6 s, enough to finish.
        _host.StepSeconds(0.4f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_OnAwakeRestartsAndStopEndsEverything()
    {
        // The template gets its clip before the copy is made, so the copy wakes with a clip to
        // play, unlike the sources built by Source.
        var go = GameObject.CreateTemplate("Music");
        var template = go.AddComponent<AudioSource>();
        template.clip = HalfSecond("music");
        var source = EngineObject.Instantiate(go).GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying); // played when it came alive
        _host.StepSeconds(0.3f);

        source.Play();
        Assert.Equal(0f, source.time);
        // Gives the source a second sound besides its main clip, so Stop has to end both.
        source.PlayOneShot(HalfSecond());
        source.Stop();

        Assert.False(source.isPlaying);
        _host.Step();
        Assert.Equal(0, _host.World.Service<AudioSystem>().activeVoiceCount);
    }

    [Fact]
    public void TimeScale_DoesNotSlowSound()
    {
        var source = Source(HalfSecond());
        source.Play();
        Time.timeScale = 0.1f;

        // 0.6 s at a scale of 0.1 is only 0.06 s of game time; a clip that followed game time
        // would still be playing.
        _host.StepSeconds(0.6f);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Backend_IsToldToStartPauseAndStopVoices()
    {
        var backend = new FakeBackend();
        _host.World.Service<AudioSystem>().backend = backend;
        // Looping keeps the clip from ending by itself, so the one stop in the list comes from
        // Stop.
        var source = Source(HalfSecond(), loop: true);

        source.Play();
        source.Pause();
        source.UnPause();
        source.Stop();

        Assert.Equal(["start shot loop=True", "pause 0", "resume 0", "stop 0"], backend.Calls);
    }

    [Theory]
    [InlineData(5f, 0f, 0.2f, 0f)]      // straight ahead, 5 m: 1/5 with a minimum distance of 1
    [InlineData(0f, 4f, 0.25f, 1f)]     // 4 m to the right: panned right
    [InlineData(0f, -0.5f, 1f, -1f)]    // inside the minimum distance, on the left
    public void PlayClipAtPoint_MixesFromTheListener(float forward, float right, float volume, float pan)
    {
        var backend = new FakeBackend();
        _host.World.Service<AudioSystem>().backend = backend;
        // The listener and the clip are both at height 2, so height adds nothing to the distance.
        new GameObject("Camera").AddComponent<AudioListener>().transform.position = new Vector3(0f, 2f, 0f);

        AudioSource.PlayClipAtPoint(HalfSecond(), new Vector3(right, 2f, forward));

        Assert.Equal(volume, backend.Mix[0].Volume, 3);
        Assert.Equal(pan, backend.Mix[0].Pan, 3);
        // Has to be looked up now, because the object is gone after the step below.
        var speaker = EngineObject.FindObjectOfType<AudioSource>()!;
        _host.StepSeconds(0.6f);
        Assert.False(EngineObject.Exists(speaker.gameObject)); // removed once the clip has played
    }

    [Fact]
    public void Mute_AndLinearRolloff_ReachSilence()
    {
        var backend = new FakeBackend();
        _host.World.Service<AudioSystem>().backend = backend;
        var source = Source(HalfSecond());
        // Fully spatial, so distance sets the volume. There is no AudioListener in this test, and
        // the expected values match distances from the origin.
        source.spatialBlend = 1f;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.maxDistance = 10f;
        // 20 m lies beyond maxDistance, so the voice starts silent.
        source.transform.position = new Vector3(0f, 0f, 20f);
        source.Play();
        Assert.Equal(0f, backend.Mix[0].Volume);

        // Halfway between the minimum distance 1 and the maximum 10: (10 - 5.5) / (10 - 1) = 0.5.
        source.transform.position = new Vector3(0f, 0f, 5.5f);
        _host.Step();
        Assert.Equal(0.5f, backend.Mix[0].Volume, 3);

        source.mute = true;
        _host.Step();
        Assert.Equal(0f, backend.Mix[0].Volume);
    }

    [Fact]
    public void GroupVolume_ScalesOnlyItsGroup_AndReachesPlayingVoicesNextFrame()
    {
        var backend = new FakeBackend();
        var audio = _host.World.Service<AudioSystem>();
        audio.backend = backend;
        var music = Source(HalfSecond("music"), loop: true);
        music.group = AudioGroup.Music;
        music.volume = 0.5f;
        var effect = Source(HalfSecond(), loop: true);
        music.Play();
        effect.Play();
        Assert.Equal((0.5f, 1f), (backend.Mix[0].Volume, backend.Mix[1].Volume));

        AudioListener.SetGroupVolume(AudioGroup.Music, 0.5f);
        AudioListener.volume = 0.5f;
        // Needed for the new volumes to reach voices that are already playing.
        _host.Step();
        // Source, group and listener volumes multiply: 0.5 * 0.5 * 0.5 = 0.125. The effect is
        // halved by the listener alone.
        Assert.Equal(0.125f, backend.Mix[0].Volume, 4);
        Assert.Equal(0.5f, backend.Mix[1].Volume, 4);

        audio.SetGroupVolume(AudioGroup.Effects, 2f); // held to full
        Assert.Equal(1f, AudioListener.GetGroupVolume(AudioGroup.Effects));
        // Too large a number is clamped, but NaN and an undefined group are refused with an
        // exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.SetGroupVolume(AudioGroup.Music, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.SetGroupVolume((AudioGroup)7, 1f));
    }
}
