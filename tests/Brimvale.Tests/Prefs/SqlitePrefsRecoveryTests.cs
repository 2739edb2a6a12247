/*
 * Puts preference files into bad states, opens SqlitePrefsStore on them and checks what the store
 * makes of them. Each test has its own temporary folder and judges by three things: the values the
 * store returns, the files left in that folder, and the lines in the static Log. Because setup can
 * log too, the log is cleared before the open whose messages are checked. Stores are then reopened
 * on the same path to tell what reached the disk from what was only in memory.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Brimvale.Tests.Prefs;

/// <summary>A store file that cannot be used is moved aside, reported, and replaced by a fresh one (damaged stores whose entries can partly be read: StoreReliabilityTests).</summary>
[Collection("Engine")]
public class SqlitePrefsRecoveryTests : IDisposable
{
    readonly PrefsTempFolder _folder = new();

    public SqlitePrefsRecoveryTests() => Log.Clear();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Pooling=False makes disposing the connection close the file. A pooled handle would stay open
    /// and could interfere when the store under test opens or moves the same file.
    /// </summary>
    static void RunSql(string file, string sql)
    {
        using var connection = new SqliteConnection("Data Source=" + file + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Writes the named kind of bad file.</summary>
    static void MakeBadFile(string file, string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[3000];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new System.Random(7).NextBytes(bytes);
                File.WriteAllBytes(file, bytes);
                break;
            case "text":
                File.WriteAllText(file, "Coins=500\nLevel=3\n");
                break;
            case "another database":
                // A valid SQLite file without a prefs table: SQLite opens it without complaint, so
                // only a look at its tables can reject it.
                RunSql(file, "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES('ana', 10);");
                break;
            case "other columns":
                // The table name is right but it has two columns, not the three the store's own
                // rows have. Its Coins row of 900 must not be carried over, which the HasKey check
                // in the test confirms.
                RunSql(file, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value); INSERT INTO prefs VALUES('Coins', 900);");
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("text")]
    [InlineData("another database")]
    [InlineData("other columns")]
    public void UnusableFileIsMovedAsideAndTheStoreStartsFresh(string kind)
    {
        string file = _folder.PathOf("prefs.db");
        MakeBadFile(file, kind);
        // Taken before any store touches the file, so the later comparison proves the moved file
        // is unchanged byte for byte.
        byte[] original = File.ReadAllBytes(file);
        Log.Clear();

        using (var store = new SqlitePrefsStore(file))
        {
            Assert.True(store.IsFileBacked);
            Assert.False(store.HasKey("Coins"));
            Assert.False(store.HasKey("Key1"));
            store.SetInt("Coins", 42);
        }

        Assert.True(Log.Contains("prefs: " + file + " is unreadable", LogLevel.Error));
        var aside = Directory.GetFiles(_folder.FolderPath, "prefs.db.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(original, File.ReadAllBytes(aside[0]));
        Assert.True(Log.Contains(aside[0], LogLevel.Error)); // the line names where the old file went

        // The replacement is a sound store: reopening finds the new value and reports nothing.
        Log.Clear();
        using (var again = new SqlitePrefsStore(file))
            Assert.Equal(42, again.GetInt("Coins", 0));
        Assert.False(Log.Contains(file, LogLevel.Error));
        Assert.Single(Directory.GetFiles(_folder.FolderPath, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void EntriesThatDoNotMatchTheirKindAreSkippedWithAWarning()
    {
        string file = _folder.PathOf("prefs.db");
        using (var store = new SqlitePrefsStore(file)) store.SetInt("Good", 1);
        // 9000000000 does not fit an int, whose largest value is 2147483647. The store itself made
        // the table on the line before, so only the rows are bad, not the layout.
        RunSql(file, "INSERT INTO prefs VALUES('Huge', 1, 9000000000); INSERT INTO prefs VALUES('Odd', 7, 1);" +
                     "INSERT INTO prefs VALUES('Blob', 3, x'0102');");
        Log.Clear();

        using var reopened = new SqlitePrefsStore(file);
        Assert.Equal(1, reopened.GetInt("Good", 0));
        Assert.False(reopened.HasKey("Huge"));
        Assert.False(reopened.HasKey("Odd"));
        Assert.False(reopened.HasKey("Blob"));
        Assert.True(Log.Contains("\"Huge\"", LogLevel.Warning));
        // Bad rows alone do not condemn the file: it stays in place and Good survives.
        Assert.Empty(Directory.GetFiles(_folder.FolderPath, "prefs.db.corrupt-*"));

        reopened.SetInt("Huge", 5); // a later write replaces the bad row
        // Opened while the second store is still open, so the 5 must come from the file and not
        // from that store's memory.
        using var third = new SqlitePrefsStore(file);
        Assert.Equal(5, third.GetInt("Huge", 0));
    }

    [Fact]
    public void FolderThatCannotBeCreatedLeavesAMemoryOnlyStore()
    {
        // A plain file stands where the store needs a folder, so the folder cannot be created,
        // whatever rights the test runs with.
        string blocker = _folder.PathOf("not-a-folder");
        File.WriteAllText(blocker, "x");
        string file = Path.Combine(blocker, "prefs.db");

        using var store = new SqlitePrefsStore(file);
        Assert.False(store.IsFileBacked);
        Assert.True(Log.Contains("cannot open " + file, LogLevel.Error));
        store.SetInt("Coins", 3);
        Assert.Equal(3, store.GetInt("Coins", 0));
        Assert.Equal("x", File.ReadAllText(blocker));
    }
}
