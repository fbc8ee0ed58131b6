/*
 * Pins down which data folder wins when the command line, the environment and the home folder each
 * offer one. Choose receives the environment as a lookup function and the home as a string, so no
 * test depends on the variables of the machine it runs on. The Resolve test also touches the disk,
 * inside a temporary folder.
 */
using Quarry.Engine.Storage;

namespace Quarry.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// The last --data-dir wins, and blank variables count as unset. Only the XDG and home results
    /// get a quarry folder appended. A relative XDG_DATA_HOME is skipped, so "relative/xdg" ends in
    /// the home default.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> Cases => new()
    {
        // args, QUARRY_DATA_DIR, XDG_DATA_HOME, expected
        { ["--data-dir", "/tmp/a"], "/env", "/xdg", "/tmp/a" },
        { ["--data-dir=/tmp/b"], "/env", "/xdg", "/tmp/b" },
        { ["--fps=30", "--data-dir", "/tmp/first", "--data-dir=/tmp/last"], null, null, "/tmp/last" },
        { ["--data-dir", "~/saves"], null, null, "/home/player/saves" },
        { ["--data-dir=~"], null, null, "/home/player" },
        { [], "/env", "/xdg", "/env" },
        { ["--other", "x"], "/env/", null, "/env/" },
        { [], "", "/xdg", "/xdg/quarry" },
        { [], "  ", "/xdg", "/xdg/quarry" },
        { [], null, "/xdg", "/xdg/quarry" },
        { [], null, "relative/xdg", "/home/player/.local/share/quarry" },
        { [], null, "", "/home/player/.local/share/quarry" },
        { [], null, null, "/home/player/.local/share/quarry" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Choose_FollowsArgumentsThenEnvironmentThenXdgThenHome(string[] args, string? env, string? xdg, string expected)
    {
        var variables = new Dictionary<string, string?> { ["QUARRY_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg };

        var chosen = DataFolder.Choose(args, name => variables.GetValueOrDefault(name), Home);

        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void Choose_RelativeFolder_BecomesFullPath()
    {
        var chosen = DataFolder.Choose(["--data-dir", "rel/data"], _ => null, Home);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "rel", "data"), chosen);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--data-dir", " ")]
    public void Choose_OptionWithoutFolder_Throws(params string[] args)
    {
        // The lookup offers /env for every name, so a fallback is at hand: the test shows that a
        // broken option stops the choice instead of being passed over. "--headless" must not be
        // taken as the folder either.
        var e = Assert.Throws<ArgumentException>(() => DataFolder.Choose(args, _ => "/env", Home));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Choose_NothingSetAndNoHome_Throws()
    {
        // An empty home counts as no home, which leaves nothing to fall back on.
        Assert.Throws<InvalidOperationException>(() => DataFolder.Choose([], _ => null, ""));
    }

    [Fact]
    public void Resolve_MissingFolder_IsCreated()
    {
        using var temp = new TempFolder();
        // Two missing levels, so the parent has to be created as well.
        var wanted = Path.Combine(temp.Path, "a", "b");

        var resolved = DataFolder.Resolve(["--data-dir", wanted], _ => null, Home);

        Assert.Equal(wanted, resolved);
        Assert.True(Directory.Exists(wanted));
    }
}
