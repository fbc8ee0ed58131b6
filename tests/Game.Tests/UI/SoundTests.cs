/*
 * Covers the sound switch, one-shot and looping 2D sounds, and the music board with its fade
 * between tracks. The host runs on an in-memory store, so tests can read or prepare the saved
 * setting, and it advances 0.1 seconds per step. One-shot sounds are observed through the scene
 * object named [Sound_2D], which exists only while such a sound plays.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;

namespace Quarry.Game.Tests.UI;

public sealed class SoundTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly HeadlessHost _host;

    public SoundTests() => _host = new HeadlessHost(new HeadlessOptions { Store = _store, TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A mono clip of the given length: 0.25 seconds at 44100 samples per second is 11025 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 2f) => AudioClip.Create(name, (int)(44100 * seconds), 1, 44100);

    [Fact]
    public void SoundEnabled_DefaultsOn_OffIsStoredAndPausesSources()
    {
        Assert.True(SoundManager.SoundEnabled);
        var loop = SoundManager.PlayLoopSound2D(Clip("wind"), 0.5f)!;
        Assert.True(loop.isPlaying);
        SoundManager.SoundEnabled = false;
        // The default of -1 tells a stored 0 apart from a setting that was never saved.
        Assert.Equal(0, _store.GetInt("SoundEnabled", -1));
        Assert.False(loop.isPlaying);
        SoundManager.PlayOneSound2D(Clip("click"));
        // With sound off, not even the object for the clip is created.
        Assert.Null(GameObject.Find("[Sound_2D]"));
        SoundManager.SoundEnabled = true;
        Assert.Equal(1, _store.GetInt("SoundEnabled", -1));
        // The loop was paused rather than stopped, so switching sound on again resumes the same
        // source.
        Assert.True(loop.isPlaying);
    }

    [Fact]
    public void SoundEnabled_ReadsTheStoreOnce()
    {
        _store.SetInt("SoundEnabled", 0);
        Assert.False(SoundManager.SoundEnabled);
        // The first read is kept, so a change made directly in the store goes unnoticed.
        _store.SetInt("SoundEnabled", 1);
        Assert.False(SoundManager.SoundEnabled);
    }

    [Fact]
    public void PlayOneSound2D_MissingName_WarnsAndPlaysNothing()
    {
        SoundManager.PlayOneSound2D("no_such_sound", 1f);
        // The text must match the logged message exactly, including its spelling.
        Assert.Equal("Cant't load audio clip Sound/no_such_sound from Resources", _host.Capture.At(LogLevel.Warning).Single().Message);
        Assert.Null(GameObject.Find("[Sound_2D]"));
    }

    [Fact]
    public void PlayOneSound2D_Clip_LivesForItsLength()
    {
        SoundManager.PlayOneSound2D(Clip("click", 0.25f), 0.7f);
        var go = GameObject.Find("[Sound_2D]")!;
        Assert.Equal(0.7f, go.GetComponent<AudioSource>()!.volume);
        // Four steps pass the clip's 0.25 seconds, after which its object must be gone.
        _host.StepSeconds(0.4f);
        Assert.Null(GameObject.Find("[Sound_2D]"));
    }

    /// <summary>
    /// Builds the board as a template and returns an instance of it, so that the player, fade speed
    /// and tracks are set before the instance exists.
    /// </summary>
    private UISoundManager Board()
    {
        var go = GameObject.CreateTemplate("Board");
        var player = go.AddComponent<AudioSource>();
        player.volume = 0.8f;
        player.playOnAwake = false;
        var board = go.AddComponent<UISoundManager>();
        board.UIMusicPlayer = player;
        board.fadeOutSpeed = 1f;
        board.tracks.Add(new UISoundManager.UIMusic { clip = Clip("menu", 10f), type = MusicType.Background });
        board.tracks.Add(new UISoundManager.UIMusic { clip = Clip("fight", 10f), type = MusicType.FightOpening });
        return EngineObject.Instantiate(go).GetComponent<UISoundManager>()!;
    }

    [Fact]
    public void PlayUIMusic_WithFade_LowersToZeroThenStartsTheNewTrackAtFullVolume()
    {
        var board = Board();
        var player = board.UIMusicPlayer!;
        board.PlayUIMusic(MusicType.Background, true);
        Assert.Equal("menu", player.clip!.name);
        board.PlayUIMusic(MusicType.Background, true); // the current track: nothing
        Assert.False(board.IsFadingOut);

        board.PlayUIMusic(MusicType.FightOpening, true);
        Assert.True(board.IsFadingOut);
        _host.StepSeconds(0.5f);
        // Falling by 1 per second from 0.8, the volume should be near 0.3 after half a second; the
        // upper bound leaves room for a late first step.
        Assert.InRange(player.volume, 0.3f, 0.5f);
        Assert.Equal("menu", player.clip!.name);
        // 1.2 seconds in total exceeds the 0.8 needed to reach silence, so the track has changed
        // by now.
        _host.StepSeconds(0.7f);
        Assert.Equal("fight", player.clip!.name);
        // The volume returns to the player's own 0.8, not to 1.
        Assert.Equal(0.8f, player.volume, 3);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void PlayUIMusic_UnknownType_LogsInformation_PlayUISoundWithoutEntryIsSilent()
    {
        var board = Board();
        // The board has no FightEnding track, so the request is only logged.
        board.PlayUIMusic(MusicType.FightEnding, false);
        Assert.Contains(_host.Capture.Entries, e => e.Message == "Can't find clip with type \"FightEnding\" in UISoundManager");
        board.PlayUISound(SoundType.MVP);
        Assert.Null(GameObject.Find("[Sound_2D]"));
    }
}
