using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Brimvale.Tests.Prefs;

/// <summary>
/// Write groups: several keys stored as one unit, and a read-modify-write that sees another copy's writes, so two
/// copies of the game on one data folder never lose each other's coins.
/// </summary>
[Collection("Engine")]
public class WriteGroupTests : IDisposable
{
    readonly PrefsTempFolder _folder = new();
    readonly string _file;

    public WriteGroupTests()
    {
        Log.Clear();
        _file = _folder.PathOf("prefs.db");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>What another program reading the file sees right now.</summary>
    long? ReadFromOutside(string key)
    {
        using var connection = new SqliteConnection("Data Source=" + _file + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        return command.ExecuteScalar() as long?;
    }

    [Fact]
    public void KeysFirstWrittenInPlayInAGroupOfAFreshStoreAllocateNothing()
    {
        using var store = new SqlitePrefsStore(_file);
        // A fresh store holds the few keys of a first start; a group of them runs once, as play's first would.
        store.SetInt("Coins", 500);
        store.SetString("AutoShootTutorial", "true");
        store.BeginGroup();
        store.SetInt("Coins", 520);
        store.EndGroup();
        string[] keys = ["HealthBox", "Grenade", "Ammo3", "Ammo4", "IsLevelUnlock3", "IsRented", "RentGun", "Ammo5"];

        long before = GC.GetAllocatedBytesForCurrentThread();
        store.BeginGroup();
        for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);
        store.EndGroup();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(7, ReadFromOutside("Ammo5"));
    }

    [Fact]
    public void AGroupReachesTheFileWholeWhenItEnds()
    {
        using var store = new SqlitePrefsStore(_file);
        store.SetInt("Coins", 500);
        store.BeginGroup();
        store.SetInt("Coins", 650);
        store.BeginGroup(); // nested: only the outermost group writes
        store.SetInt("Unlock2", 1);
        store.EndGroup();
        Assert.Equal(650, store.GetInt("Coins", 0)); // this copy reads its own writes at once
        Assert.Equal(500, ReadFromOutside("Coins"));
        Assert.Null(ReadFromOutside("Unlock2"));
        store.EndGroup();
        Assert.Equal(650, ReadFromOutside("Coins"));
        Assert.Equal(1, ReadFromOutside("Unlock2"));
        Assert.Equal(0, store.PendingWriteCount);
    }

    [Fact]
    public void TwoCopiesAddingInGroupsKeepEveryCoin()
    {
        using var a = new SqlitePrefsStore(_file);
        using var b = new SqlitePrefsStore(_file);
        a.SetInt("Coins", 500);
        for (int i = 0; i < 50; i++)
        {
            using (Brimvale.Engine.Prefs.Prefs.Group()) { } // the facade's group on another store must not disturb these two
            a.BeginGroup();
            a.SetInt("Coins", a.GetInt("Coins", 0) + 10);
            a.EndGroup();
            b.BeginGroup();
            b.SetInt("Coins", b.GetInt("Coins", 0) + 3);
            b.EndGroup();
        }
        a.Flush(); // once a frame: picks up b's last group
        Assert.Equal(500 + 50 * 13, a.GetInt("Coins", 0));
        Assert.Equal(500 + 50 * 13, b.GetInt("Coins", 0));
        Assert.Equal(500 + 50 * 13, ReadFromOutside("Coins"));
    }

    [Fact]
    public void FlushPicksUpAnotherCopysWritesAndKeepsOwnHeldBackOnes()
    {
        using var a = new SqlitePrefsStore(_file);
        using var b = new SqlitePrefsStore(_file);
        a.SetInt("Coins", 500);
        a.SetInt("Level", 1);
        b.Flush();
        Assert.Equal(500, b.GetInt("Coins", 0));

        b.SetInt("Coins", 900);
        b.DeleteKey("Level");
        b.SetString("Name", "Ana");
        a.Flush();
        Assert.Equal(900, a.GetInt("Coins", 0));
        Assert.False(a.HasKey("Level"));
        Assert.Equal("Ana", a.GetString("Name", ""));
    }

    [Fact]
    public async Task TwoProcessesOnOneFolderCountEveryCoin()
    {
        const int Each = 400;
        using (var store = new SqlitePrefsStore(_file)) store.SetInt("Coins", 500);
        using var first = PrefsChildProgram.Start("coins", _file, Each.ToString());
        using var second = PrefsChildProgram.Start("coins", _file, Each.ToString());
        foreach (var p in new[] { first, second })
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await p.WaitForExitAsync(timeout.Token);
            string said = (await stdout).Trim();
            Assert.True(p.ExitCode == 0 && said == "done", "child ended " + p.ExitCode + ": " + said + await stderr);
        }
        using var reopened = new SqlitePrefsStore(_file);
        Assert.Equal(500 + 2 * Each, reopened.GetInt("Coins", 0));
    }
}
