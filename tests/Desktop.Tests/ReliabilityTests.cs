/*
 * Runs the real game as a separate process against damaged or unusable files, and judges it by its
 * exit code, its printed output and what is left on disk. Most tests prepare their files under a
 * temp folder and call Play, which runs headless missions, checks the common signs of a good run
 * and returns the output for the test's own assertions. The start screen test goes through
 * StartScreen instead, which opens a window and hands back the pixels. Dispose deletes the folder
 * afterwards, so no test case sees another's files.
 */
using System.Text.RegularExpressions;
using Quarry.Engine;
using Quarry.Engine.Storage;
using Xunit.Abstractions;

namespace Quarry.Desktop.Tests;

/// <summary>
/// The real executable meeting files it can't use: a damaged store, a data folder that takes no writes, missing or
/// broken game files, a broken remote configuration or language file. Each time it says what is wrong, keeps what is
/// stored as it was, and plays on: the bot plays a mission and nothing escapes as an exception.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class ReliabilityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so each
    /// case gets a folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quarry-reliability-").FullName;
    private readonly ITestOutputHelper _output;

    public ReliabilityTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // The read-only case leaves a folder without write permission, and entries in such a
        // folder can't be deleted. Each subfolder gets owner access back (0700) before the
        // recursive delete.
        foreach (var d in Directory.GetDirectories(_dir, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(d, (UnixFileMode)0b111_000_000);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Only a path: tests that need something in the folder, or special permissions on it, create
    /// it themselves. The others hand the game a folder that does not exist yet.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    public static TheoryData<string> StoreDamages => new() { "garbage", "cut in its header", "cut in a page" };

    [Theory]
    [MemberData(nameof(StoreDamages))]
    public void Start_DamagedStore_SetsItAsideUntouchedAndPlaysOnWithANewOne(string damage)
    {
        // The cuts are made from a real store, so that what remains of the file is valid up to the
        // point where it ends.
        var healthy = HealthyStoreBytes();
        // SQLite's file header is 100 bytes long, so 50 bytes end inside it. Its page sizes are
        // powers of two from 512 up, so a file that is 2000 bytes short can't end on a page
        // boundary, and its last page is incomplete.
        var bytes = damage switch
        {
            "garbage" => RandomBytes(healthy.Length),
            "cut in its header" => healthy[..50],
            _ => healthy[..(healthy.Length - 2000)],
        };
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, "prefs.db");
        File.WriteAllBytes(path, bytes);

        var output = Play(Data, missions: 1);

        Assert.Contains("Key-value store " + path + " is damaged", output);
        // SQLite's -wal and -shm side files can match the same pattern when they are moved along
        // with the store, so they are filtered out. Single then demands exactly one file set
        // aside.
        var aside = Assert.Single(Directory.GetFiles(Data, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains("moved it to " + aside, output);
        // Equal bytes show that the damaged file was moved as it was, neither repaired nor partly
        // overwritten on the way.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The new store is sound and holds this run's progress.
        using var store = SqliteKeyValueStore.Open(Data, new Log());
        Assert.True(store.Status.CanSave);
        Assert.Equal(1, store.GetInt("missionIdx"));
        Assert.Equal(1000, store.GetInt("SC_Amount"));
    }

    public static TheoryData<string> UnwritableFolders => new() { "under a file", "read-only" };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void Start_DataFolderTakesNoWrites_PlaysOnWithProgressInMemoryAndWritesNothing(string kind)
    {
        string data, expected;
        // Null runs the game as the current user. Only the read-only case under root sets another
        // one.
        int? user = null;
        if (kind == "under a file")
        {
            var file = Path.Combine(_dir, "file");
            File.WriteAllText(file, "");
            // No folder can be created below a regular file, whoever asks, so this case works the
            // same for root and needs no permission change.
            data = Path.Combine(file, "quarry");
            expected = "Cannot create the data folder " + data;
        }
        else
        {
            data = Data;
            Directory.CreateDirectory(data);
            // Mode 0555: everyone may list and enter the folder, but nobody may create a file in
            // it, root excepted.
            File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101);
            expected = "Key-value store " + Path.Combine(data, "prefs.db") + " cannot be used now";
            // Root writes wherever it likes, so the game runs as nobody then.
            if (Environment.UserName == "root")
            {
                // The temp folder is created for its owner alone (0700). Without 0755 here, user
                // nobody could not pass through it to reach the data folder, and the run would
                // fail for the wrong reason.
                File.SetUnixFileMode(_dir, (UnixFileMode)0b111_101_101);
                if (!CanRunAsNobody(data))
                {
                    _output.WriteLine("Not run: needs setpriv, and user nobody able to reach the game and the data folder.");
                    return;
                }
                user = Nobody;
            }
        }

        var output = Play(data, missions: 2, user: user);

        Assert.Contains(expected, output);
        // The first mission's reward is in the wallet, held in memory, when the second ends.
        var coins = int.Parse(SecondMissionCoins().Match(output).Groups[1].Value);
        Assert.True(coins > 1000, "the wallet should hold the first mission's reward, held " + coins);
        // In both cases the game must leave no trace: the blocking file is still empty, or the
        // read-only folder still has no entries.
        if (kind == "under a file") Assert.Equal(0, new FileInfo(Path.Combine(_dir, "file")).Length);
        else Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [DisplayFact]
    public void StartScreen_SaysSoOnlyWhileProgressCantBeSaved()
    {
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");
        var unwritable = StartScreen(Path.Combine(file, "quarry"), "unwritable.png");
        var healthy = StartScreen(Data, "healthy.png");

        // The warning's amber text on its dark band above Play (the band's place in UIMeta.json).
        var text = new Rect(300, 400, 1320, 90);
        // The upper limits on green and blue keep white text and other bright pixels out of the
        // count: pure white fails both.
        static bool Amber(Color c) => c.r > 0.85f && c.g is > 0.7f and < 0.95f && c.b is > 0.35f and < 0.75f;
        // The wide gap between the two limits, more than 800 pixels against fewer than 50, leaves
        // room for differences in text smoothing and for a few stray matches from the scene
        // behind.
        Assert.True(unwritable.CountRef(text, Amber) > 800, "the start screen should say progress can't be saved");
        Assert.True(healthy.CountRef(text, Amber) < 50, "the start screen should not warn while progress is saved");
    }

    public static TheoryData<string> GameFileDamages => new() { "missing", "broken" };

    [Theory]
    [MemberData(nameof(GameFileDamages))]
    public void Start_SoundOrIconMissingOrBroken_LogsTheFileAndPlaysOnWithoutIt(string damage)
    {
        // The damage is done to a copy, because the content folder itself is shared with the other
        // tests.
        var content = CopyContent();
        foreach (var file in new[] { "Resources/Sound/menu_music.wav", "Resources/Icons/UI_coin.png" })
        {
            var path = Path.Combine(content, file);
            // A missing file fails when the resource is looked up, while random bytes are found
            // but fail on import. The two cases therefore take different paths through the game.
            if (damage == "missing") File.Delete(path);
            else File.WriteAllBytes(path, RandomBytes(600));
        }

        var output = Play(Data, missions: 1, content: content);

        // The expected text follows from that difference: a missing resource is reported by its
        // resource name, a broken one by its file path.
        var sound = damage == "missing" ? "no AudioClip resource '@Sound/menu_music'" : "Resources/Sound/menu_music.wav at $: couldn't be imported";
        var icon = damage == "missing" ? "no Sprite resource '@Icons/UI_coin'" : "Resources/Icons/UI_coin.png at $: couldn't be imported";
        Assert.Matches(Regex.Escape(sound) + ".*a silent stand-in plays instead", output);
        Assert.Matches(Regex.Escape(icon) + ".*a blank stand-in is drawn instead", output);
    }

    /// <summary>
    /// Three depths of failure: text that breaks off and is not JSON at all, valid JSON whose root
    /// is not an object, and a proper object holding a value of a type that isn't accepted. The
    /// second string is the reason the warning must give.
    /// </summary>
    public static TheoryData<string, string> RemoteConfigs => new()
    {
        { "{\"values\": {\"ForceHouse\": ", "Expected" },
        { "[1, 2]", "expected an object with \"values\", got an array" },
        { "{\"values\": {\"ForceHouse\": null}}", "the value of \"ForceHouse\" must be text, a number or true/false, got null" },
    };

    [Theory]
    [MemberData(nameof(RemoteConfigs))]
    public void Start_MalformedRemoteConfig_WarnsAndPlaysOnWithTheDefaults(string json, string reason)
    {
        var config = Path.Combine(_dir, "remote-config.json");
        File.WriteAllText(config, json);

        var output = Play(Data, missions: 1, extra: ["--remote-config", config]);

        Assert.Matches(@"WARN \[LocalAnalytics\] Remote config " + Regex.Escape(config) +
                       " can't be used, so every remote value takes its default: .*" + Regex.Escape(reason), output);
    }

    [Fact]
    public void Start_LanguageFileWithBrokenLines_WarnsWithTheLinesAndKeepsTheRest()
    {
        var content = CopyContent();
        var path = Path.Combine(content, "Resources", "Localization", "de.txt");
        var lines = File.ReadAllLines(path).ToList();
        var play = lines.FindIndex(l => l.StartsWith("Play^", StringComparison.Ordinal));
        // A space in place of the '^' leaves the line without its separator, so its key gets no
        // translation.
        lines[play] = "Play Spielen";
        lines.Insert(2, "^Spielen");
        lines.Insert(3, "\u0001\uFFFD\u0000");
        File.WriteAllLines(path, lines);

        // The language is chosen through the process's locale, so the run does not depend on the
        // machine's own settings.
        var output = Play(Data, missions: 1, content: content, configure: s => s.Environment["LC_ALL"] = "de_DE.UTF-8");

        Assert.Contains("Localization [DE] line 3: empty key, line skipped", output);
        Assert.Contains("Localization [DE] line 4: no '^' between key and translation, line skipped", output);
        Assert.Contains($"Localization [DE] line {play + 3}: no '^' between key and translation, line skipped: Play Spielen", output);
        Assert.Contains("Localization set to [DE]", output);
        // Only the broken line's key is missing: the start screen's Play shows its key, every other label its German.
        var unknown = output[output.IndexOf("Unknown keys for DE:", StringComparison.Ordinal)..].Split('\n').Skip(1).TakeWhile(l => l.EndsWith('^'));
        // The keys are read from the line after the heading up to the first line that does not end
        // in '^'. If the heading was never printed, IndexOf gives -1 and the slice throws, which
        // fails the test as well.
        Assert.Equal(new[] { "Play^" }, unknown);
    }

    /// <summary>
    /// Plays <paramref name="missions"/> missions headless with a fixed seed and returns what the game printed, after
    /// checking that it ended well, played them all and logged no exception.
    /// </summary>
    private string Play(string data, int missions, string? content = null, string[]? extra = null, int? user = null,
        Action<System.Diagnostics.ProcessStartInfo>? configure = null)
    {
        // The fixed seed keeps the missions the same from run to run. Extra arguments go last, and
        // a null adds none.
        string[] args = ["--headless", "--autoplay", "--missions", missions.ToString(), "--seed", "1", "--data-dir", data, .. extra ?? []];
        var r = QuarryProcess.Run(args, window: false, s =>
        {
            if (content is not null) s.Environment[Engine.Content.ContentPaths.EnvironmentVariable] = content;
            // RunAs reads the file name already set in the start info and wraps it. The configure
            // callback runs last, so it can override anything set before it.
            if (user is { } id) RunAs(s, id);
            configure?.Invoke(s);
        });
        var output = r.Output + r.Error;
        // Written before the checks, so that a failing run still leaves its full output in the
        // test log.
        _output.WriteLine(output);
        Assert.True(r.ExitCode == 0, "quarry failed (" + r.ExitCode + ")");
        Assert.Matches(@"autoplay: mission\s+" + missions + " won ", output);
        // Stack trace lines in .NET begin this way. This catches an exception that was caught and
        // logged, which the exit code would not show.
        Assert.DoesNotContain("\n   at ", output);
        return output;
    }

    /// <summary>
    /// Load checks the picture against its default size of 1280 by 720, so the window has to open
    /// at that size for this to work.
    /// </summary>
    private ScreenshotTests.Pixels StartScreen(string data, string name)
    {
        var png = Path.Combine(_dir, name);
        var r = QuarryProcess.Run(["--frames", "360", "--screenshot", png, "--data-dir", data], window: true);
        Assert.True(r.ExitCode == 0, "quarry failed (" + r.ExitCode + "): " + r.Error + r.Output);
        Assert.Contains("Start screen ready", r.Output);
        return ScreenshotTests.Pixels.Load(png);
    }

    /// <summary>A store the game could have written: a few dozen values, closed.</summary>
    private byte[] HealthyStoreBytes()
    {
        var folder = Path.Combine(_dir, "healthy");
        Directory.CreateDirectory(folder);
        // The store has to be closed before its file is read below, because values may otherwise
        // still be on their way to the disk.
        using (var store = SqliteKeyValueStore.Open(folder, new Log()))
        {
            for (var i = 0; i < 60; i++) store.SetString("key" + i, new string('x', 40) + i);
        }
        return File.ReadAllBytes(Path.Combine(folder, "prefs.db"));
    }

    /// <summary>
    /// Copies the whole content tree, keeping relative paths. File.Copy refuses to overwrite, so a
    /// test can call this only once.
    /// </summary>
    private string CopyContent()
    {
        var target = Path.Combine(_dir, "content");
        var source = Engine.Content.ContentPaths.Root;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }

    /// <summary>
    /// The fixed seed gives the same garbage on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The number Linux systems conventionally give to user nobody. It serves as the group number
    /// here too.
    /// </summary>
    private const int Nobody = 65534;

    /// <summary>
    /// Turns the command "game a b" into "setpriv --reuid=65534 --regid=65534 --clear-groups game a
    /// b". The prefix captures the old file name before it is replaced, and inserting at rising
    /// positions keeps its order ahead of the existing arguments.
    /// </summary>
    private static void RunAs(System.Diagnostics.ProcessStartInfo start, int user)
    {
        string[] prefix = ["--reuid=" + user, "--regid=" + user, "--clear-groups", start.FileName];
        for (var i = 0; i < prefix.Length; i++) start.ArgumentList.Insert(i, prefix[i]);
        start.FileName = "setpriv";
        // The inherited home folder belongs to root and is closed to user nobody, so both home
        // variables point to the temp folder, where anyone may write.
        start.Environment["HOME"] = Path.GetTempPath();
        start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
    }

    /// <summary>Whether nobody may read the game and enter <paramref name="data"/> (a checkout or temp folder only root may enter stops it).</summary>
    private static bool CanRunAsNobody(string data)
    {
        if (QuarryProcess.FindOnPath("setpriv") is null) return false;
        // Runs the shell's "test" command as nobody, under the same switches as the game later. It
        // exits with 0 only if the game's DLL is readable and the data folder can be entered.
        using var p = System.Diagnostics.Process.Start("setpriv",
            ["--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", "test", "-r", QuarryProcess.DllPath, "-a", "-x", data]);
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// Group 1 is the coin count on the line that ends mission 2. Without such a line the group is
    /// empty and int.Parse throws, so the test fails then too.
    /// </summary>
    [GeneratedRegex(@"autoplay: mission\s+2 .*\| coins (\d+)")]
    private static partial Regex SecondMissionCoins();
}
