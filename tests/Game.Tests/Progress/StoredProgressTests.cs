/*
 * Puts damaged values into a real SQLite store and follows each one through two reads, the warning
 * it causes and the next ordinary write. Each row of Cases names a key with its expected results,
 * and the theory picks the matching reader and writer by that key. A last test makes sure that
 * valid values cause no warning.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;

namespace Quarry.Game.Tests.Progress;

/// <summary>
/// Progress stored with the wrong type or out of range (an edited or damaged store): read as the nearest
/// sound value, logged once with the key and the value, and never made worse by the next write.
/// </summary>
public sealed class StoredProgressTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quarry-progress-").FullName;
    private readonly IKeyValueStore _store;
    private readonly HeadlessHost _host;

    public StoredProgressTests()
    {
        _store = SqliteKeyValueStore.Open(_folder, new Log());
        // Stops the set-up if Open returns another kind of store, so the cases can't pass without
        // SQLite behind them.
        Assert.IsType<SqliteKeyValueStore>(_store);
        _host = new HeadlessHost(new HeadlessOptions { Store = _store });
    }

    public void Dispose()
    {
        // The host goes first because it uses the store, and the store before its folder, since an
        // open database file can block the deletion.
        _host.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Writes under the value's own runtime type and bypasses PlayerSave and Wallet, which is how
    /// text or a float gets under a key meant for an int. Anything but an int, a float or a string
    /// fails at the cast.
    /// </summary>
    private static void Store(string key, object value)
    {
        switch (value)
        {
            case int i: PlayerPrefs.SetInt(key, i); break;
            case float f: PlayerPrefs.SetFloat(key, f); break;
            default: PlayerPrefs.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// The expected results are text so that one signature fits numbers, names and lists. A float
    /// index is rounded: 3.6 reads as 4, and the next mission stores 5. A negative or NaN number
    /// reads as 0. In a damaged unlock list the null, the number, the repeated and the empty
    /// entries are dropped and the rest kept, while JSON of another shape reads as an empty list.
    /// </summary>
    public static TheoryData<string, object, string, string> Cases => new()
    {
        // key, stored value, what reads back, the stored value after the next write
        { "missionIdx", "5", "5", "6" },
        { "missionIdx", " 12 ", "12", "13" },
        { "missionIdx", "abc", "0", "1" },
        { "missionIdx", 3.6f, "4", "5" },
        { "missionIdx", -2, "0", "1" },
        { "SC_Amount", -50, "0", "10" },
        { "SC_Amount", "120", "120", "130" },
        { "SC_Amount", float.NaN, "0", "10" },
        { "gunsUnlockKey", "0.5", "0.5", "0.75" },
        { "gunsUnlockKey", float.NaN, "0", "0.25" },
        { "gunsUnlockKey", -1f, "0", "0.25" },
        { "gunsKey", 7, "shotgun", "shotgun" },
        { "gunsKey", "", "shotgun", "shotgun" },
        { "unlockKey", """{"Unlocks":["a",null,"b",3,"a",""]}""", "a,b", """{"Unlocks":["a","b","c"]}""" },
        { "unlockKey", """{"Unlocks":null}""", "", """{"Unlocks":["c"]}""" },
        { "unlockKey", """["a","b"]""", "", """{"Unlocks":["c"]}""" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WrongTypeOrRange_ReadsTheNearestSoundValue_LogsOnce_AndTheNextWriteBuildsOnIt(string key, object stored, string read, string afterWrite)
    {
        Store(key, stored);
        Func<string> reader = key switch
        {
            "missionIdx" => () => PlayerSave.GetCurrentMissionIdx().ToString(),
            "SC_Amount" => () => Wallet.GetAmount(Wallet.Currency.SC).ToString(),
            "gunsUnlockKey" => () => PlayerSave.GunUnlockProgress().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "gunsKey" => PlayerSave.CurrentGun,
            _ => () => string.Join(",", PlayerSave.UnlockedContent()),
        };
        // Each write takes the ordinary game route and starts from the repaired value: "120" plus
        // 10 is stored as 130. For gunsKey the current gun is written back, so the stored 7 is
        // replaced by shotgun.
        Action write = key switch
        {
            "missionIdx" => () => PlayerSave.UnlockNextMission(),
            "SC_Amount" => () => Wallet.Append(10, Wallet.Currency.SC, "test"),
            "gunsUnlockKey" => () => PlayerSave.SetGunProgress(PlayerSave.GunUnlockProgress() + 0.25f),
            "gunsKey" => () => PlayerSave.UnlockGun(PlayerSave.CurrentGun()),
            _ => () => PlayerSave.UnlockContent("c"),
        };

        // Read twice on purpose: the value must stay the same, and the single warning below covers
        // both reads, so the second one must not log again.
        Assert.Equal(read, reader());
        Assert.Equal(read, reader());
        var warning = Assert.Single(_host.Capture.At(LogLevel.Warning));
        Assert.StartsWith($"Stored value of \"{key}\" is ", warning.Message);
        Assert.Empty(_host.Capture.At(LogLevel.Error));

        write();
        // Looks at the stored value itself, because another read through PlayerSave or Wallet
        // could repair a bad value and hide it.
        var now = _store.GetStored(key);
        Assert.Equal(afterWrite, Convert.ToString(now, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void SoundValues_AreReadSilently()
    {
        PlayerPrefs.SetInt("missionIdx", 7);
        PlayerPrefs.SetInt("SC_Amount", 0);
        // A maximum of -1 is valid and must not be logged, whereas a negative amount, such as the
        // -50 in Cases, is.
        PlayerPrefs.SetInt("KEY_MaxAmount", -1);
        PlayerSave.UnlockContent("a");
        Assert.Equal(7, PlayerSave.GetCurrentMissionIdx());
        Assert.Equal(0, Wallet.GetAmount(Wallet.Currency.SC));
        Assert.Equal(-1, Wallet.GetMaxAmount(Wallet.Currency.KEY));
        Assert.Equal(["a"], PlayerSave.UnlockedContent());
        Assert.Empty(_host.Capture.At(LogLevel.Warning));
    }
}
