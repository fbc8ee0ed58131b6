/*
 * Checks how PlayerSave keeps progress in the key-value store: the defaults, the stored formats,
 * recovery from unreadable data and the date rule of the daily reward. Every test runs on a
 * counting store that fails as soon as a write comes while the previous one is unsaved, so the
 * flush rule is enforced throughout and not only where it is the subject. The date tests replace
 * PlayerSave.Now to set the day by hand.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;

namespace Quarry.Game.Tests.Progress;

public sealed class PlayerSaveTests : IDisposable
{
    private readonly CountingStore _store = new();
    private readonly HeadlessHost _host;

    public PlayerSaveTests() => _host = new HeadlessHost(new HeadlessOptions { Store = _store });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FreshStore_GivesTheDefaults()
    {
        Assert.Equal(0, PlayerSave.GetCurrentMissionIdx());
        Assert.Equal(4, PlayerSave.MaxUnlockedRegionIdx());
        Assert.Equal("home_1", PlayerSave.GetCurrentHomeScene());
        Assert.Equal(0, PlayerSave.GetCurrentHomeUpgradeKey());
        Assert.Empty(PlayerSave.UnlockedContent());
        Assert.Equal("shotgun", PlayerSave.CurrentGun());
        Assert.Equal(0f, PlayerSave.GunUnlockProgress());
    }

    [Fact]
    public void EveryWrite_IsFlushedAtOnce()
    {
        Assert.Equal(1, PlayerSave.UnlockNextMission());
        Assert.Equal(2, PlayerSave.UnlockNextMission());
        PlayerSave.UnlockRegionIdx(12);
        PlayerSave.UnlockHomeUpgrade(2);
        PlayerSave.UnlockContent("canoe");
        PlayerSave.UnlockGun("sniper_rifle");
        PlayerSave.SetGunProgress(0.3f);
        PlayerSave.DailyRewardReceived();

        // Eight calls must make exactly eight writes. Comparing the two counters also proves that
        // the last write was saved, which the check inside the store can't see because no further
        // write follows it.
        Assert.Equal(8, _store.Writes);
        Assert.Equal(_store.Writes, _store.SavesAfterWrite);
        Assert.Equal(2, PlayerSave.GetCurrentMissionIdx());
        Assert.Equal(12, PlayerSave.MaxUnlockedRegionIdx());
        Assert.Equal(2, PlayerSave.GetCurrentHomeUpgradeKey());
        Assert.Equal("sniper_rifle", PlayerSave.CurrentGun());
        Assert.Equal(0.3f, PlayerSave.GunUnlockProgress());
    }

    [Fact]
    public void UnlockContent_Twice_StoresTheKeyOnce_InCompactJson()
    {
        PlayerSave.UnlockContent("x");
        PlayerSave.UnlockContent("x");
        PlayerSave.UnlockContent("");
        PlayerSave.UnlockContent("b");
        // The exact text is compared: no spaces, the order of first unlocking, and neither the
        // repeated x nor the empty key. A change of serializer settings would alter what is stored
        // and fail here.
        Assert.Equal("{\"Unlocks\":[\"x\",\"b\"]}", PlayerPrefs.GetString("unlockKey"));
        Assert.Equal(["x", "b"], PlayerSave.UnlockedContent());
    }

    [Fact]
    public void CorruptUnlocks_ReadAsEmptyWithOneError_AndAreOverwrittenByTheNextUnlock()
    {
        PlayerPrefs.SetString("unlockKey", "not json");
        // Saved by hand because the counting store refuses a second write while one is pending,
        // and the unlock below writes to the same key.
        PlayerPrefs.Save();
        Assert.Empty(PlayerSave.UnlockedContent());
        var error = Assert.Single(_host.Capture.At(LogLevel.Error));
        Assert.StartsWith("UnlockedContent parse error for not json: ", error.Message);
        Assert.Contains(" \n ", error.Message);

        // The damaged text is read as an empty list, so the new unlock becomes the only entry and
        // replaces it.
        PlayerSave.UnlockContent("y");
        Assert.Equal("{\"Unlocks\":[\"y\"]}", PlayerPrefs.GetString("unlockKey"));
    }

    [Fact]
    public void UnlockGun_Empty_KeepsTheCurrentGun()
    {
        PlayerSave.UnlockGun("sniper_rifle");
        // An empty name leaves the stored gun as it was and does not bring back the default
        // shotgun.
        PlayerSave.UnlockGun("");
        Assert.Equal("sniper_rifle", PlayerSave.CurrentGun());
    }

    [Fact]
    public void DailyReward_FreshInstall_CountsTodayAsReceived_DueTheNextDay()
    {
        var today = new DateTime(2026, 12, 18, 9, 30, 0, DateTimeKind.Local);
        // The lambda captures the variable and not its value, so assigning today further down
        // moves the clock that PlayerSave reads.
        PlayerSave.Now = () => today;

        // Asking has a side effect on a fresh store: it saves today's date, so a new player is
        // first due on the following day.
        Assert.False(PlayerSave.ShouldShowDailyReward());
        Assert.Equal("12/18/2026", PlayerPrefs.GetString("dailyKey"));
        Assert.True(_host.Capture.Contains("DailyReward data saved 12/18/2026", LogLevel.Info));

        // 9:30 plus 14 hours is 23:30 on the same day, still not due. At 00:01, only 31 minutes
        // later, it is: the calendar date decides, not the hours passed.
        today = today.AddHours(14);
        Assert.False(PlayerSave.ShouldShowDailyReward());
        today = new DateTime(2026, 12, 19, 0, 1, 0, DateTimeKind.Local);
        Assert.True(PlayerSave.ShouldShowDailyReward());
    }

    /// <summary>
    /// The rows need a comparison of real dates. As text, 12/31/2025 sorts after 01/01/2026
    /// although it is earlier, and 01/05/2026 has a higher day number than February 1.
    /// </summary>
    [Theory]
    [InlineData("12/31/2025", 2026, 1, 1, true)]
    [InlineData("12/30/2026", 2026, 12, 31, true)]
    [InlineData("01/05/2026", 2026, 2, 1, true)]
    [InlineData("12/18/2026", 2026, 12, 18, false)]
    public void DailyReward_StoredDate_DueOnlyWhenEarlierThanToday(string stored, int y, int m, int d, bool due)
    {
        PlayerSave.Now = () => new DateTime(y, m, d, 12, 0, 0, DateTimeKind.Local);
        PlayerPrefs.SetString("dailyKey", stored);
        PlayerPrefs.Save();
        Assert.Equal(due, PlayerSave.ShouldShowDailyReward());
        // Being due does not change the stored date, so asking again on the same day gives the
        // same answer until the reward is received.
        Assert.Equal(stored, PlayerPrefs.GetString("dailyKey"));
    }

    /// <summary>
    /// A future date and unreadable text get the same treatment: a warning, then today's date in
    /// their place. If 12/20/2030 were kept, no reward would be due until after that day. The value
    /// 2026-12-17 is yesterday in another format, and it is still refused rather than counted as
    /// due.
    /// </summary>
    [Theory]
    [InlineData("12/20/2030")]
    [InlineData("2026-12-17")]
    [InlineData("garbage")]
    public void DailyReward_DayAfterTodayOrUnreadable_NotDueToday_ReadAsToday_DueTomorrow(string stored)
    {
        var today = new DateTime(2026, 12, 18, 12, 0, 0, DateTimeKind.Local);
        PlayerSave.Now = () => today;
        PlayerPrefs.SetString("dailyKey", stored);
        PlayerPrefs.Save();

        Assert.False(PlayerSave.ShouldShowDailyReward());
        Assert.Equal("12/18/2026", PlayerPrefs.GetString("dailyKey"));
        Assert.True(_host.Capture.Contains("DailyReward date '" + stored + "'", LogLevel.Warning));
        today = today.AddDays(1);
        Assert.True(PlayerSave.ShouldShowDailyReward());
    }

    [Fact]
    public void Reset_DeletesProgressKeysOnly()
    {
        PlayerSave.UnlockNextMission();
        PlayerSave.UnlockGun("sniper_rifle");
        PlayerSave.DailyRewardReceived();
        // This amount belongs to the wallet, which Reset must leave alone.
        PlayerPrefs.SetInt("SC_Amount", 10);
        PlayerSave.Reset();
        Assert.Equal(0, PlayerSave.GetCurrentMissionIdx());
        Assert.Equal("shotgun", PlayerSave.CurrentGun());
        Assert.False(PlayerPrefs.HasKey("dailyKey"));
        Assert.Equal(10, PlayerPrefs.GetInt("SC_Amount"));
    }

    /// <summary>Counts writes and the saves that follow them, to show each write is flushed before the next.</summary>
    private sealed class CountingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();
        /// <summary>
        /// True from a write until the next Save.
        /// </summary>
        private bool _dirty;

        public int Writes { get; private set; }

        public int SavesAfterWrite { get; private set; }

        public bool HasKey(string key) => _inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) { Write(); _inner.SetInt(key, value); }

        public void SetFloat(string key, float value) { Write(); _inner.SetFloat(key, value); }

        public void SetString(string key, string value) { Write(); _inner.SetString(key, value); }

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public void Save()
        {
            // Only a save with a write pending counts, so extra saves can't hide a missing one,
            // and the two counters match only if each write had its own.
            if (_dirty) SavesAfterWrite++;
            _dirty = false;
        }

        public void Dispose()
        {
        }

        private void Write()
        {
            // The check throws inside the Set call, before the value reaches the inner store, so
            // the stack trace leads to the write that came too early.
            Assert.False(_dirty, "a write came before the previous one was flushed");
            Writes++;
            _dirty = true;
        }
    }
}
