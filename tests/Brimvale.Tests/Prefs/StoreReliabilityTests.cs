/*
 * Checks that SqlitePrefsStore keeps confirmed data through read-only paths, damaged pages, a
 * foreign write-ahead log, a lock held at exit and sudden kills. Most tests build a store at
 * _file, close it, spoil its surroundings, then open it again and compare values, log lines and
 * side files. Where the store must be killed or denied write access, it runs in a child process
 * started through PrefsChildProgram, and the parent reads the child's output. Reopening is the
 * real proof, since a live store could answer from memory.
 */
using System.Diagnostics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Brimvale.Tests.Prefs;

/// <summary>
/// The store as a hostile world treats it: kills at random moments, files that cannot be written, damaged pages,
/// a write-ahead log from another store, a lock held past the game's exit. Nothing confirmed is lost, nothing is
/// silently replaced, and the player is told when progress is not being saved. (The long version of the kill loop
/// is tools/StoreSoak.)
/// </summary>
[Collection("Engine")]
public class StoreReliabilityTests : IDisposable
{
    readonly PrefsTempFolder _folder = new();
    readonly string _file;

    public StoreReliabilityTests()
    {
        Log.Clear();
        _file = _folder.PathOf("prefs.db");
    }

    public void Dispose()
    {
        // Gives the owner's write bit back before the folder is deleted, since entries of a
        // read-only folder cannot be removed by an ordinary user. The folder comes first, then the
        // file in it; Windows is skipped because it has no Unix modes.
        foreach (var path in new[] { _folder.FolderPath, _file })
            if (Path.Exists(path) && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserWrite);
        _folder.Dispose();
    }

    /// <summary>
    /// Leaves a closed store with extraKeys + 1 entries, the extra one being Coins. The
    /// 300-character values make the file grow over many pages, and their letter follows the index:
    /// Key000 is all 'a', Key025 all 'z', Key026 'a' again.
    /// </summary>
    void MakeStore(int extraKeys, int coins)
    {
        using var store = new SqlitePrefsStore(_file);
        store.SetInt("Coins", coins);
        for (int i = 0; i < extraKeys; i++) store.SetString("Key" + i.ToString("000"), new string((char)('a' + i % 26), 300));
    }

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("read-only file")]
    public void AStoreThatCannotBeWrittenIsStillLoadedAndSaysSo(string kind)
    {
        MakeStore(10, 1234);
        var (exitCode, stdout, stderr) = RunReadOnly(kind == "read-only folder" ? _folder.FolderPath : _file, "report", _file);
        Assert.True(exitCode == 0, "the child failed: " + stderr);
        // The count is 11 because MakeStore adds Coins to the 10 numbered keys. The values must be
        // loaded and the problem reported in the same run.
        Assert.StartsWith("keys=11 coins=1234 problem=cannot write " + _file, stdout);
    }

    [Fact]
    public void AStorePathThatIsAFolderGivesAMemoryStoreThatSaysSo()
    {
        Directory.CreateDirectory(_file);
        using var store = new SqlitePrefsStore(_file);
        Assert.False(store.IsFileBacked);
        Assert.Contains("is a folder", store.SaveProblem);
        store.SetInt("Coins", 5);
        Assert.Equal(5, store.GetInt("Coins", 0));
        Assert.True(Log.Contains("prefs: " + _file + " is a folder, not a file; preferences are kept in memory only", LogLevel.Error));
    }

    [Fact]
    public void ADamagedPageLosesOnlyTheEntriesOnIt()
    {
        // With Coins there are 405 entries, so the accepted range is 385 to 404: at least one must
        // be lost, which proves the damage hit live data, and at most 20.
        const int Keys = 404;
        MakeStore(Keys, 777);
        using (var stream = new FileStream(_file, FileMode.Open, FileAccess.Write))
        {
            Assert.True(stream.Length > 20 * 4096, "the fixture should span many pages");
            // Byte 49152, well inside a file the check above requires to be longer than 81920
            // bytes. Overwriting the start of the file instead would destroy the header and make
            // the whole store unreadable.
            stream.Position = 12 * 4096; // one leaf page in the middle of the table
            var noise = new byte[4096];
            new System.Random(3).NextBytes(noise);
            stream.Write(noise);
        }

        using (var store = new SqlitePrefsStore(_file))
        {
            Assert.True(store.IsFileBacked);
            Assert.Equal(777, store.GetInt("Coins", 0));
            // One page holds about a dozen of these entries; everything else is kept.
            Assert.InRange(store.KeyCount, Keys + 1 - 20, Keys);
            Assert.True(Log.Contains("and kept the " + store.KeyCount + " entries that could still be read", LogLevel.Error));
        }
        Assert.Single(Directory.GetFiles(_folder.FolderPath, "prefs.db.corrupt-*"));
        // The first store may answer from memory; a second one can only know what was written to
        // the replacement file.
        using var reopened = new SqlitePrefsStore(_file); // the kept entries are in the new file
        Assert.Equal(777, reopened.GetInt("Coins", 0));
        Assert.InRange(reopened.KeyCount, Keys + 1 - 20, Keys);
    }

    [Fact]
    public void AWriteAheadLogOfAnotherStoreIsSetAsideUnread()
    {
        MakeStore(3, 100);
        using var other = new PrefsTempFolder();
        string otherFile = other.PathOf("prefs.db");
        using (var otherStore = new SqlitePrefsStore(otherFile))
        {
            otherStore.SetInt("Coins", 999999);
            for (int i = 0; i < 3; i++) otherStore.SetString("Key" + i.ToString("000"), "theirs");
            // Copied while the other store is open, so its log is full of its own pages.
            File.Copy(otherFile + "-wal", _file + "-wal");
            // The -shm file is the index SQLite keeps for the log, so the pair is copied together,
            // as it would lie beside a live database.
            File.Copy(otherFile + "-shm", _file + "-shm");
        }

        using (var store = new SqlitePrefsStore(_file))
        {
            // The foreign log holds 999999 and "theirs" for these same keys, so 100 and the 300
            // letters show that none of it was applied.
            Assert.Equal(100, store.GetInt("Coins", 0));
            Assert.Equal(new string('a', 300), store.GetString("Key000", ""));
        }
        Assert.True(Log.Contains("prefs: " + _file + "-wal does not belong to " + _file, LogLevel.Warning));
        // The pattern can also match a -shm file set aside with the log, so the filter leaves
        // those out and exactly one log must remain.
        Assert.Single(Directory.GetFiles(_folder.FolderPath, "prefs.db-wal.foreign-*"), f => !f.EndsWith("-shm", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangesHeldBackAtExitAreAppliedAtTheNextStart()
    {
        MakeStore(0, 500);
        // Opened before the lock is taken, so the store loads normally and only its later writes
        // are blocked.
        var store = new SqlitePrefsStore(_file);
        using (var holder = new SqliteConnection("Data Source=" + _file + ";Pooling=False"))
        {
            holder.Open();
            // An exclusive transaction keeps other connections from writing until it ends, here
            // when the holder is disposed at the end of the block.
            using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN EXCLUSIVE"; begin.ExecuteNonQuery(); }
            store.BeginGroup();
            store.SetInt("Coins", 650);
            store.SetString("IsLevelUnlock2", "true");
            store.EndGroup();
            store.DeleteKey("Gone");
            // Must happen inside the holder's block: once the lock is released the store could
            // write straight to the database and no side file would be needed.
            store.Dispose(); // the other program still holds the lock
        }
        Assert.True(Log.Contains("kept them in " + _file + ".pending for the next start", LogLevel.Error));

        using (var next = new SqlitePrefsStore(_file))
        {
            Assert.Equal(650, next.GetInt("Coins", 0));
            Assert.Equal("true", next.GetString("IsLevelUnlock2", ""));
            Assert.Equal(0, next.PendingWriteCount);
        }
        Assert.False(File.Exists(_file + ".pending"), "the side file goes once its changes are stored");
        // The side file is gone by now, so 650 can only come from the database itself.
        using var third = new SqlitePrefsStore(_file);
        Assert.Equal(650, third.GetInt("Coins", 0));
    }

    [Fact]
    public void KillsAtRandomMomentsNeverSplitAWriteGroupOrLoseAnAcknowledgedOne()
    {
        // The seed repeats the group counts, 20 to 199 per round, but the exact moment of each
        // kill still varies. All rounds share one file, so each child starts from what the last
        // kill left.
        var random = new System.Random(20);
        for (int round = 0; round < 4; round++)
        {
            int wanted = random.Next(20, 200);
            int acknowledged = RunUntilKilled(_file, wanted);
            using var store = new SqlitePrefsStore(_file);
            int counter = store.GetInt("counter", 0);
            string label = store.GetString("label", "");
            // A group can be stored just before the kill without its acknowledgement getting out.
            // After 57 acknowledged, both 57 and 58 are right; 56 would be a lost group.
            Assert.InRange(counter, acknowledged, acknowledged + 1);
            // The label carries the same number as the counter, so a group stored only in part
            // shows up as a mismatch.
            Assert.Equal("n" + counter, label);
        }
        Assert.False(Log.Contains(_file, LogLevel.Error));
        Assert.Empty(Directory.GetFiles(_folder.FolderPath, "prefs.db.corrupt-*"));
    }

    /// <summary>Runs the group writer until it has acknowledged <paramref name="wanted"/> groups, kills it, and returns the last one acknowledged.</summary>
    internal static int RunUntilKilled(string file, int wanted)
    {
        // Written by the thread that delivers the child's output and read by the test's thread,
        // hence the Volatile and Interlocked calls.
        int last = 0, lines = 0;
        using var enough = new ManualResetEventSlim();
        using var child = new Process { StartInfo = PrefsChildProgram.StartInfo("group", file) };
        child.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output; lines that are not a number are not
            // acknowledgements and do not count.
            if (e.Data == null || !int.TryParse(e.Data, out int n)) return;
            Volatile.Write(ref last, n);
            if (Interlocked.Increment(ref lines) >= wanted) enough.Set();
        };
        child.Start();
        child.BeginOutputReadLine();
        try
        {
            Assert.True(enough.Wait(TimeSpan.FromSeconds(60)), "the writer acknowledged only " + Volatile.Read(ref lines) + " groups");
        }
        finally
        {
            // In the finally block so that a timeout does not leave the child running with the
            // store open.
            if (!child.HasExited) child.Kill(); // SIGKILL
            // Without a timeout, WaitForExit also waits until the redirected output has been
            // delivered. Acknowledgements still in the pipe at the kill therefore reach last
            // before it is returned.
            child.WaitForExit();
        }
        return Volatile.Read(ref last);
    }

    /// <summary>
    /// Runs PrefsChild with <paramref name="path"/> read-only for it: as root, who ignores permission bits, inside a
    /// private mount namespace where the path is bind-mounted read-only; otherwise with its write bits taken away.
    /// </summary>
    static (int exitCode, string stdout, string stderr) RunReadOnly(string path, params string[] args)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("read-only stores are tested on Linux");
        if (Environment.UserName != "root")
        {
            var mode = File.GetUnixFileMode(path);
            // Clears all three write bits and leaves the others: rw-r--r-- becomes r--r--r--. The
            // finally puts the saved mode back even if the run throws.
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            try { return PrefsChildProgram.Run(args); }
            finally { File.SetUnixFileMode(path, mode); }
        }
        var start = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // After sh -c, the first argument following the script becomes $0, here the path, and the
        // rest become $@, the dotnet command with its arguments. The mount must succeed before
        // exec runs, and exec replaces the shell, so the exit code is the program's own. The mount
        // disappears with the namespace and needs no undoing.
        foreach (var a in new[] { "-m", "sh", "-c", "mount -o bind,ro \"$0\" \"$0\" && exec \"$@\"", path, PrefsChildProgram.DotnetPath(), PrefsChildProgram.Dll() })
            start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        string stdout = child.StandardOutput.ReadToEnd();
        string stderr = child.StandardError.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, stdout.Trim(), stderr.Trim());
    }
}
