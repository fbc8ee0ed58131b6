/*
 * Plays a hunt to a win while the store's database file is immutable, and checks that the kill and
 * the key still count. The test seeds the wallet through a writable store, closes it, locks the
 * file with chattr and only then opens it again for the host. Where the lock cannot be set, it
 * writes a note and returns without checking anything.
 */
using System.Diagnostics;
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Storage;
using Xunit.Abstractions;
using Result = MissionController.MissionResult.Result;

namespace Quarry.Game.Tests.Hunt;

/// <summary>A hunt on a store that refuses every write (a read-only prefs.db): the kill counts and the key is kept.</summary>
public sealed class UnsavableProgressTests(ITestOutputHelper output) : IDisposable
{
    private readonly HuntFixture _f = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("quarry-readonly-").FullName;

    public void Dispose()
    {
        _f.Dispose();
        // The flag has to come off before the folder is deleted, because an immutable file cannot
        // be removed. The result is ignored, as the flag may never have been set.
        Chattr("-i", Path.Combine(_folder, SqliteKeyValueStore.FileName));
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// True only when chattr ran and exited with 0; a command that cannot be started throws
    /// Win32Exception and counts as a failure too.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void TargetKilled_WithAKeyOnAReadOnlyStore_CountsTheKillAndKeepsTheKeyForTheRun()
    {
        // One key is held at the start, so the one on the deer must bring the amount to 2.
        using (var store = SqliteKeyValueStore.Open(_folder, new Log()))
        {
            store.SetInt("KEY_Amount", 1);
            store.SetInt("KEY_MaxAmount", 3);
        }
        // Root writes past permission bits; an immutable file stops root too.
        if (!File.Exists(Path.Combine(_folder, SqliteKeyValueStore.FileName)) || !Chattr("+i", Path.Combine(_folder, SqliteKeyValueStore.FileName)))
        {
            output.WriteLine("Not run: chattr +i is not available here.");
            return;
        }
        _f.Host.World.Store = SqliteKeyValueStore.Open(_folder, _f.Host.World.Log);
        Assert.False(_f.Host.World.Store.Status.CanSave);

        _f.Animal("Deer1", new Vector3(5f, 0f, 30f), escapeTo: _f.Point("Escape", new Vector3(0f, 0f, 300f)));
        _f.SetupTemplate.targetsCount = 1;
        _f.Catalogue.keyProbability = 100;
        var task = _f.Start(new ScriptedRandom(1, 0)); // the key on the deer
        _f.Live("Deer1").Hit(HitInfo.HitType.Body, 1000);
        _f.Host.Step();

        var result = _f.Host.Run(task, 300);
        Assert.Equal(Result.Win, result.result);
        Assert.Equal((1, 1, 1), (result.totalKills, result.targetKills, result.keys));
        Assert.Equal(2, Wallet.GetAmount(Wallet.Currency.KEY));
    }
}
