/*
 * Checks how SqlitePrefsStore behaves when something else holds the lock on its file, or writes to
 * the same file. LockHolder takes the lock through its own connection and gives it up on dispose.
 * Meanwhile a store answers from memory and queues its changes, counted by PendingWriteCount,
 * until a later Flush or Set can store them. The tests then open the file with a fresh store,
 * because the writing store's own answers would not prove that anything was saved.
 */
using System.Diagnostics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Brimvale.Tests.Prefs;

/// <summary>
/// Two copies of the game on one store file, simulated in one process. A raw connection holding an exclusive
/// transaction stands for the other copy in the middle of a long write.
/// </summary>
[Collection("Engine")]
public class SqlitePrefsLockTests : IDisposable
{
    readonly PrefsTempFolder _folder = new();
    readonly string _file;

    public SqlitePrefsLockTests()
    {
        Log.Clear();
        _file = _folder.PathOf("prefs.db");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>Another program's connection holding the file's write lock until disposed.</summary>
    sealed class LockHolder : IDisposable
    {
        readonly SqliteConnection _connection;

        public LockHolder(string file)
        {
            // Without pooling, disposing the connection really closes it, so no handle is left on
            // the file when the folder is deleted.
            _connection = new SqliteConnection("Data Source=" + file + ";Pooling=False");
            _connection.Open();
            // The transaction is opened at once and writes nothing. It exists only to keep the
            // lock until the ROLLBACK in Dispose.
            Exec("BEGIN EXCLUSIVE");
        }

        void Exec(string sql)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        public void Dispose()
        {
            Exec("ROLLBACK");
            _connection.Dispose();
        }
    }

    /// <summary>
    /// Counts over all stores in the test, starting from the log cleared in the constructor.
    /// </summary>
    static int LockWarnings() =>
        Log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("is locked by another program", StringComparison.Ordinal));

    [Fact]
    public void WritesDuringAnotherCopysLockReturnAndAreStoredLater()
    {
        using var first = new SqlitePrefsStore(_file);
        first.RetryIntervalMs = 0; // its Flush retries at once
        first.SetInt("Before", 1);

        var holder = new LockHolder(_file);
        // The other copy starting up meanwhile reads the file normally and does not take the lock for damage.
        using var second = new SqlitePrefsStore(_file);
        second.RetryIntervalMs = 0; // its next Set after the lock retries at once
        Assert.True(second.IsFileBacked);
        Assert.Equal(1, second.GetInt("Before", 0));

        // The four writes together must take under a second, so a locked file may not stall the
        // caller for long on each write.
        var clock = Stopwatch.StartNew();
        first.SetInt("Coins", 700);
        first.SetString("Name", "Ana");
        first.DeleteKey("Before");
        second.SetInt("FromSecond", 2);
        clock.Stop();
        Assert.True(clock.ElapsedMilliseconds < 1000, "writes against a locked file took " + clock.ElapsedMilliseconds + " ms");

        Assert.Equal(700, first.GetInt("Coins", 0));
        Assert.False(first.HasKey("Before"));
        // Coins, Name and the deletion of Before make three. A deletion is queued like any other
        // change.
        Assert.Equal(3, first.PendingWriteCount);
        Assert.Equal(1, second.PendingWriteCount);
        Assert.Equal(2, LockWarnings()); // once per store, not once per write

        first.Flush(); // still locked: nothing lost, nothing new logged
        Assert.Equal(3, first.PendingWriteCount);
        Assert.Equal(2, LockWarnings());

        holder.Dispose();
        first.Flush();
        Assert.Equal(0, first.PendingWriteCount);
        // This Set stores the earlier held-back change along with its own, which is why no Flush
        // is needed before the count reaches 0.
        second.SetInt("AlsoFromSecond", 3);
        Assert.Equal(0, second.PendingWriteCount);
        Assert.True(Log.Contains("prefs: stored 3 held-back changes in " + _file, LogLevel.Info));

        // A third store has no memory of the earlier writes, so it shows what both stores actually
        // put into the file.
        using var third = new SqlitePrefsStore(_file);
        Assert.Equal(700, third.GetInt("Coins", 0));
        Assert.Equal("Ana", third.GetString("Name", ""));
        Assert.False(third.HasKey("Before"));
        Assert.Equal(2, third.GetInt("FromSecond", 0));
        Assert.Equal(3, third.GetInt("AlsoFromSecond", 0));
        Assert.False(Log.Contains(_file, LogLevel.Error));
        Assert.Empty(Directory.GetFiles(_folder.FolderPath, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void DeleteAllDuringALockIsAppliedBeforeLaterWrites()
    {
        using (var store = new SqlitePrefsStore(_file))
        {
            store.RetryIntervalMs = 0;
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            using (new LockHolder(_file))
            {
                store.SetInt("a", 10);
                // The order of the queue matters here. If DeleteAll were applied last, c would be
                // lost; if it were skipped, b would still be 2; if a = 10 came after it, a would
                // return.
                store.DeleteAll();
                store.SetInt("c", 3);
                // Memory reflects the deletion immediately, although the file is still locked and
                // unchanged.
                Assert.False(store.HasKey("a"));
            }
            store.Flush();
            Assert.Equal(0, store.PendingWriteCount);
        }
        using var reopened = new SqlitePrefsStore(_file);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(3, reopened.GetInt("c", 0));
    }

    [Fact]
    public void ClosingWhileStillLockedReportsWhatWasNotStored()
    {
        var store = new SqlitePrefsStore(_file);
        using (new LockHolder(_file))
        {
            store.SetInt("Coins", 5);
            store.SetInt("Level", 2);
            // Dispose runs while the lock is still held, so neither change can reach the file and
            // both are counted in the error.
            store.Dispose(); // gives up after its bounded wait
        }
        Assert.True(Log.Contains("prefs: 2 changes could not be stored in " + _file, LogLevel.Error));
        Assert.False(store.IsFileBacked);
        Assert.Equal(5, store.GetInt("Coins", 0)); // memory still answers
    }

    [Fact]
    public void TwoStoresWritingInTurnKeepEveryKeyAndTheLastWriteWins()
    {
        using (var a = new SqlitePrefsStore(_file))
        using (var b = new SqlitePrefsStore(_file))
        {
            // The stores alternate on the same file. Each must write only the key it was given:
            // saving its whole memory would put back its own stale value of Shared.
            for (int i = 0; i < 200; i++)
            {
                a.SetInt("A" + i, i);
                b.SetInt("B" + i, i);
                a.SetInt("Shared", i);
                b.SetInt("Shared", -i);
            }
            // In the last round i is 199, and b writes Shared after a, so the file ends with -199
            // while a still remembers 199.
            Assert.Equal(-199, b.GetInt("Shared", 0));
            Assert.Equal(199, a.GetInt("Shared", 0)); // each copy reads its own memory
        }
        // Both stores are closed by now, so these reads come from the file alone and must find all
        // 400 separate keys.
        using var reopened = new SqlitePrefsStore(_file);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(i, reopened.GetInt("A" + i, -1));
            Assert.Equal(i, reopened.GetInt("B" + i, -1));
        }
        Assert.Equal(-199, reopened.GetInt("Shared", 0));
        Assert.False(Log.Contains(_file, LogLevel.Error));
    }
}
