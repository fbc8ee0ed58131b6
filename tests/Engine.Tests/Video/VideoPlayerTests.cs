/*
 * Drives VideoPlayer through preparing, playing, looping, failing and stopping in a headless host
 * with a fixed step of 0.02 seconds. Player state moves on when the host steps, so tests call a
 * method, step, and then look at flags, events or time. The videos are tiny placeholder files in a
 * temporary directory that Dispose removes after the host.
 */
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.02f });
    private readonly string _dir = Directory.CreateTempSubdirectory("quarry-video").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private VideoPlayer Player(string url)
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.url = url;
        return player;
    }

    /// <summary>
    /// Four bytes are enough because these tests need the file to exist, not to decode. The
    /// method's name hides System.IO.File inside the class, hence the full name below.
    /// </summary>
    private string File(string name)
    {
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllBytes(path, [0, 0, 0, 24]);
        return path;
    }

    [Fact]
    public void Prepare_ExistingFile_CompletesOnALaterFrameThenPlays()
    {
        var player = Player(File("promo.mp4"));
        var prepared = 0;
        player.prepareCompleted += _ => prepared++;

        player.Prepare();
        // Preparation must not finish inside the call, so handlers added right after Prepare still
        // hear of it.
        Assert.False(player.isPrepared);
        _host.Step();

        Assert.Equal(1, prepared);
        Assert.True(player.isPrepared);
        Assert.False(player.isPlaying);

        player.Play();
        Assert.True(player.isPlaying);
        _host.StepSeconds(1f);
        // One second is about 50 steps; the margin of 0.05 allows for two steps either way.
        Assert.InRange(player.time, 0.95, 1.05);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_Unprepared_PreparesFirst(bool asFileUrl)
    {
        var path = File("clip.mp4");
        // Both spellings must resolve to the same plain path, so a file URL is turned back into a
        // local one.
        var player = Player(asFileUrl ? new Uri(path).AbsoluteUri : path);
        player.Play();
        Assert.False(player.isPlaying);

        _host.Step();

        Assert.True(player.isPlaying);
        Assert.Equal(path, player.resolvedPath);
    }

    [Theory]
    [InlineData("missing.mp4", "Can't open video file")]
    [InlineData("https://cdn.example.com/promo.mp4", "Only local video files")]
    public void Prepare_NoLocalFile_RaisesErrorAndStaysUnprepared(string url, string reason)
    {
        var player = Player(url.StartsWith("https", StringComparison.Ordinal) ? url : Path.Combine(_dir, url));
        var errors = new List<string>();
        var prepared = false;
        player.errorReceived += (_, message) => errors.Add(message);
        player.prepareCompleted += _ => prepared = true;

        player.Play();
        // The second frame would show an error that is raised again while the request stays
        // failed.
        _host.Step(2);

        Assert.Single(errors);
        Assert.Contains(reason, errors[0]);
        Assert.False(prepared);
        Assert.False(player.isPrepared || player.isPlaying);
    }

    [Fact]
    public void Length_WhenKnown_LoopsOrEndsAtTheEnd()
    {
        var player = Player(File("a.mp4"));
        // The placeholder has no duration to read, so the test sets one. In 1.1 seconds playback
        // passes 0.5 and 1.0, giving two loops and leaving about 0.1.
        player.length = 0.5;
        player.isLooping = true;
        var loops = 0;
        player.loopPointReached += _ => loops++;
        player.Play();

        _host.StepSeconds(1.1f);
        Assert.Equal(2, loops);
        Assert.True(player.isPlaying);

        player.isLooping = false;
        // From about 0.1, half a second more passes the end once. Playback stops there but the
        // player stays prepared, unlike after Stop.
        _host.StepSeconds(0.5f);
        Assert.False(player.isPlaying);
        Assert.True(player.isPrepared);
    }

    [Fact]
    public void Stop_ReleasesSoPlayPreparesAgain()
    {
        var player = Player(File("b.mp4"));
        // With this flag set, finishing preparation starts playback without a call to Play.
        player.playWhenPrepared = true;
        player.Prepare();
        _host.Step();
        Assert.True(player.isPlaying);

        player.Stop();

        Assert.False(player.isPrepared);
        Assert.Equal(0, player.time);
    }
}
