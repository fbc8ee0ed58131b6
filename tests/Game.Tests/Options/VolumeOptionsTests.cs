/*
 * Judges the volume settings by what reaches the sound device, with a recording backend put in the
 * device's place. The long test plays two sounds of each group, presses the volume buttons in turn
 * and compares every voice with its level at full volume; the presses add up, so their order
 * matters. It then starts the game again to see the settings applied from the store. The two
 * theories cover bad stored values and the step from one volume to the next.
 */
using Quarry.Engine;
using Quarry.Engine.Storage;
using Quarry.Game.Tests.Flow;

namespace Quarry.Game.Tests.Options;

/// <summary>The master, music and effects volumes: stored, read back, and heard at once in what the sound device is sent.</summary>
public sealed class VolumeOptionsTests
{
    /// <summary>The volume each started voice was last sent, by clip name.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// A voice's handle is its index in this list. Stopped voices therefore stay in it with a
        /// flag, as removing one would shift the handles given out after it.
        /// </summary>
        private readonly List<(string Clip, float Volume, bool Stopped)> _voices = new();

        public float VolumeOf(string clip)
        {
            // The search runs from the end, so when a clip was started more than once the newest
            // voice that is not stopped answers. If there is none, the failure text lists the
            // recorded clips, stopped ones included.
            var i = _voices.FindLastIndex(v => v.Clip == clip && !v.Stopped);
            Assert.True(i >= 0, "no voice of " + clip + " among: " + string.Join(", ", _voices.Select(v => v.Clip)));
            return _voices[i].Volume;
        }

        public IEnumerable<string> Playing => _voices.Where(v => !v.Stopped).Select(v => v.Clip);

        public int StartVoice(AudioClip clip, float volume, float pan, float pitch, bool loop, float startTime)
        {
            _voices.Add((clip.name, volume, false));
            return _voices.Count - 1;
        }

        public void UpdateVoice(int voice, float volume, float pan, float pitch) => _voices[voice] = _voices[voice] with { Volume = volume };

        public void PauseVoice(int voice) { }

        public void ResumeVoice(int voice) { }

        public void StopVoice(int voice) => _voices[voice] = _voices[voice] with { Stopped = true };
    }

    [Fact]
    public void EachVolumeButton_ChangesOnlyItsGroupOnTheDevice_AndARestartKeepsIt()
    {
        using var game = new GameFixture();
        game.WaitFor<UIMeta>();
        var backend = new RecordingBackend();
        // VolumeOf knows only voices started through this backend, so it has to be in place before
        // the sounds below are played.
        game.Host.World.Service<AudioSystem>().backend = backend;
        Assert.Equal(1f, GameOptions.MusicVolume);
        Assert.Equal(1f, GameOptions.EffectsVolume);

        // Music: the menu track and the hunt's ambient bed. Effects: a one-shot and a sound at a point.
        var board = UISoundManager.Instance!;
        board.PlayUIMusic(MusicType.Background, false);
        var music = board.UIMusicPlayer!;
        var ambience = EngineObject.FindObjectOfType<HuntAmbience>()!.GetComponent<AudioSource>()!;
        var bed = ambience.clip!.name;
        // 441000 samples at 44100 Hz last ten seconds, which keeps the one-shots alive while the
        // buttons are pressed and their volumes read again.
        SoundManager.PlayOneSound2D(AudioClip.Create("click", 441000, 1, 44100), 1f);
        AudioSource.PlayClipAtPoint(AudioClip.Create("thud", 441000, 1, 44100), Camera.main!.transform.position, 0.5f);
        game.Host.Step();
        // The music and the bed have volumes of their own, so their levels at full group volume
        // are kept as the base, and the later expectations are fractions of them.
        var musicFull = backend.VolumeOf(music.clip!.name);
        var bedFull = backend.VolumeOf(bed);
        Assert.Equal(music.volume, musicFull, 3);
        Assert.Equal(1f, backend.VolumeOf("click"), 3);

        GameFlow.GameOptions().Forget();
        var screen = game.WaitFor<UIOptions>();
        game.Press(screen, "MusicVolumeButton");
        game.Host.Step();
        Assert.Equal(0.75f * musicFull, backend.VolumeOf(music.clip.name), 3);
        Assert.Equal(0.75f * bedFull, backend.VolumeOf(bed), 3);
        Assert.Equal(1f, backend.VolumeOf("click"), 3);
        Assert.Equal("Music: 75 %", screen.uiRoot!.Get<Quarry.Engine.UI.Text>("MusicVolumeButton/Text")!.text);
        Assert.Equal(0.75f, screen.uiRoot.Get<Quarry.Engine.UI.Image>("MusicVolumeButton/Level/Progress")!.fillAmount);

        // Two presses take the effects from 1 to 0.75 to 0.5, while the music must stay at its
        // 0.75.
        game.Press(screen, "EffectsVolumeButton");
        game.Press(screen, "EffectsVolumeButton");
        game.Host.Step();
        Assert.Equal(0.5f, backend.VolumeOf("click"), 3);
        Assert.Equal(0.5f * 0.5f, backend.VolumeOf("thud"), 2); // its own volume, then the group's (heard from where the camera is)
        Assert.Equal(0.75f * musicFull, backend.VolumeOf(music.clip.name), 3);

        game.Press(screen, "VolumeButton"); // the master volume over both
        game.Host.Step();
        // Master and group volumes multiply: the click is at 0.75 × 0.5 = 0.375, the music at 0.75
        // × 0.75 = 0.5625 of its full level.
        Assert.Equal(0.75f * 0.5f, backend.VolumeOf("click"), 3);
        Assert.Equal(0.75f * 0.75f * musicFull, backend.VolumeOf(music.clip.name), 3);

        // The default of -1 can't be a volume, so a missing key fails here.
        Assert.Equal(0.75f, game.Store.GetFloat(GameOptions.MusicVolumeKey, -1f));
        Assert.Equal(0.5f, game.Store.GetFloat(GameOptions.EffectsVolumeKey, -1f));
        game.Start();
        game.WaitFor<UIMeta>();
        // The listener is read here and not the store, which shows that start-up applies the
        // stored volumes.
        Assert.Equal(0.75f, AudioListener.GetGroupVolume(AudioGroup.Music));
        Assert.Equal(0.5f, AudioListener.GetGroupVolume(AudioGroup.Effects));
        Assert.Equal(0.75f, AudioListener.volume);
    }

    [Theory]
    [InlineData(GameOptions.MasterVolumeKey)]
    [InlineData(GameOptions.MusicVolumeKey)]
    [InlineData(GameOptions.EffectsVolumeKey)]
    public void AVolumeOutOfRangeInTheStore_ReadsAsFull(string key)
    {
        using var host = new Quarry.Engine.Hosting.HeadlessHost();
        // A bad value is not clamped to the nearest limit: -0.5 reads as 1, not as 0. NaN is
        // listed on its own because every ordered comparison with it is false, so a plain check
        // for below 0 or above 1 would let it through.
        foreach (var bad in new[] { 7f, -0.5f, float.NaN, float.PositiveInfinity })
        {
            PlayerPrefs.SetFloat(key, bad);
            GameOptions.ApplyAudio();
            Assert.Equal((1f, 1f, 1f), (GameOptions.MasterVolume, GameOptions.MusicVolume, GameOptions.EffectsVolume));
            Assert.Equal((1f, 1f, 1f), (AudioListener.volume, AudioListener.GetGroupVolume(AudioGroup.Music), AudioListener.GetGroupVolume(AudioGroup.Effects)));
        }
    }

    /// <summary>
    /// The steps are quarters, which a float holds exactly, so the results can be compared without
    /// a tolerance. The value 0.4 gives 1 and not 0.15.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.75f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0f, 1f)]    // silence comes round to full
    [InlineData(0.4f, 1f)]  // a value that is no step starts again from full
    public void NextVolume_StepsDownAndComesRound(float from, float expected) => Assert.Equal(expected, UIOptions.NextVolume(from));
}
