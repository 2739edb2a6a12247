/*
 * Runs the same expectations against the memory store and the SQLite store, then checks what the
 * SQLite store keeps in its file. The theories take a kind name and get their store from Make,
 * while the reopening tests close one store and read its file through another. Put and Check write
 * and verify the mixed Samples by the runtime type of each value. Every test instance has its own
 * folder, so each case starts with an empty store, and the log is cleared first because some tests
 * assert on its content.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Tests.Prefs;

/// <summary>The behaviour both stores share, and what the file store keeps across reopening.</summary>
[Collection("Engine")]
public class PrefsStoreTests : IDisposable
{
    readonly PrefsTempFolder _folder = new();

    public PrefsStoreTests() => Log.Clear();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Any name other than "memory" gives the file store. The caller disposes the result, which
    /// happens at the end of the test method and so before the folder is removed.
    /// </summary>
    IPrefsStore Make(string kind) => kind == "memory" ? new MemoryPrefsStore() : new SqlitePrefsStore(_folder.PathOf("prefs.db"));

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void AbsentKeysGiveTheCallersDefault(string kind)
    {
        using var store = Make(kind);
        Assert.Equal(7, store.GetInt("Coins", 7));
        Assert.Equal("none", store.GetString("Name", "none"));
        Assert.Equal(1.5f, store.GetFloat("Volume", 1.5f));
        Assert.False(store.HasKey("Coins"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void ValuesKeepTheirKind(string kind)
    {
        using var store = Make(kind);
        store.SetInt("n", 3);
        store.SetString("s", "3");
        store.SetFloat("f", 2.5f);

        // A read of the wrong kind gives the caller's default and never converts: the number 3 is
        // not returned as text or as a float, and the text "3" is not parsed as a number.
        Assert.Equal(3, store.GetInt("n", -1));
        Assert.Equal("d", store.GetString("n", "d"));
        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal("3", store.GetString("s", "d"));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(2.5f, store.GetFloat("f", 0f));
        Assert.Equal(-1, store.GetInt("f", -1));

        // Writing with another kind replaces the kind too.
        store.SetString("n", "text");
        Assert.Equal(-1, store.GetInt("n", -1));
        Assert.Equal("text", store.GetString("n", "d"));
        store.SetInt("n", 9);
        Assert.Equal(9, store.GetInt("n", -1));
        Assert.Equal("d", store.GetString("n", "d"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void HasKeyDeleteKeyAndDeleteAll(string kind)
    {
        using var store = Make(kind);
        store.SetInt("a", 1);
        // An empty string and a zero are stored values, so HasKey must report them as present.
        store.SetString("b", "");
        store.SetFloat("c", 0f);
        Assert.True(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        Assert.True(store.HasKey("c"));

        store.DeleteKey("a");
        // Deleting a key that does not exist is allowed and does nothing.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        // The store stays usable after DeleteAll, and a deleted key can be set again.
        store.SetInt("a", 2);
        Assert.Equal(2, store.GetInt("a", 0));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void NullKeyOrTextIsLoggedAndHandled(string kind)
    {
        using var store = Make(kind);
        string nullText = null!;
        // Calls with a null key are dropped with a warning instead of throwing, and reads with one
        // give the default.
        store.SetInt(nullText, 1);
        store.DeleteKey(nullText);
        Assert.Equal(4, store.GetInt(nullText, 4));
        Assert.False(store.HasKey(nullText));
        Assert.True(Log.Contains("with no key", LogLevel.Warning));

        // Null text is stored as an empty string, so the key exists afterwards and the default "d"
        // is not returned.
        store.SetString("Name", nullText);
        Assert.Equal("", store.GetString("Name", "d"));
        Assert.True(Log.Contains("\"Name\"", LogLevel.Warning));
    }

    /// <summary>
    /// Extremes of each kind, plus text that could be cut or misread on its way through SQL: an
    /// embedded NUL, quotes and characters outside the basic plane. The empty key is valid, unlike
    /// a null one. Keys must stay unique, because all samples are written before any is checked and
    /// a repeat would overwrite the earlier value.
    /// </summary>
    static readonly (string key, object value)[] Samples =
    {
        ("Coins", 500), ("IntMin", int.MinValue), ("IntMax", int.MaxValue), ("Minus", -1), ("Zero", 0),
        ("Tenth", 0.1f), ("FloatMax", float.MaxValue), ("FloatMin", float.MinValue), ("Tiny", float.Epsilon),
        ("Inf", float.PositiveInfinity), ("NegInf", float.NegativeInfinity), ("NaN", float.NaN), ("FloatZero", 0f),
        ("Empty", ""), ("IsLevelUnlock3", "true"), ("Unicode", "héllo ✓ 𝄞"), ("Nul", "a\0b"),
        ("Sql", "'); DROP TABLE prefs; --"), ("Long", new string('x', 100_000)),
        ("", "an empty key"), ("Ключ 🗝", 42), ("Ammo7", 150),
    };

    static void Put(IPrefsStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            // Anything that is neither int nor float is cast to string, so a sample of another
            // type fails here with an InvalidCastException.
            default: store.SetString(key, (string)value); break;
        }
    }

    static void Check(IPrefsStore store, string key, object value)
    {
        switch (value)
        {
            case int i:
                // The default is chosen to differ from the expected value, so a missing key cannot
                // pass. A stored 1 is read with default 2, and a stored 0 with default 1.
                Assert.Equal(i, store.GetInt(key, i == 1 ? 2 : 1));
                Assert.Equal("other kind", store.GetString(key, "other kind"));
                break;
            case float f:
                float got = store.GetFloat(key, f == 1f ? 2f : 1f);
                // NaN is tested with IsNaN because it does not compare equal to itself.
                if (float.IsNaN(f)) Assert.True(float.IsNaN(got), key);
                else Assert.Equal(f, got);
                Assert.Equal(-7, store.GetInt(key, -7));
                break;
            default:
                Assert.Equal((string)value, store.GetString(key, "absent"));
                Assert.Equal(-7, store.GetInt(key, -7));
                break;
        }
    }

    [Fact]
    public void ReopeningTheFileKeepsEveryValueAndKind()
    {
        string file = _folder.PathOf("prefs.db");
        // The block closes the first store before the second one opens, so the values below come
        // from the file and not from memory.
        using (var store = new SqlitePrefsStore(file))
            foreach (var (key, value) in Samples) Put(store, key, value);

        using (var reopened = new SqlitePrefsStore(file))
        {
            foreach (var (key, value) in Samples) Check(reopened, key, value);
            Assert.False(reopened.HasKey("Missing"));
        }
        // Reopening an intact file must not log any warning or error that names it.
        Assert.False(Log.Contains(file, LogLevel.Warning));
        Assert.False(Log.Contains(file, LogLevel.Error));
    }

    [Fact]
    public void ReopeningTheFileKeepsDeletionsAndKindChanges()
    {
        string file = _folder.PathOf("prefs.db");
        using (var store = new SqlitePrefsStore(file))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.DeleteKey("b");
            // This changes c from a number to text. After reopening, only the text may be left, so
            // GetInt falls back to its default.
            store.SetString("c", "three");
        }
        using (var store = new SqlitePrefsStore(file))
        {
            Assert.Equal(1, store.GetInt("a", 0));
            Assert.False(store.HasKey("b"));
            Assert.Equal("three", store.GetString("c", ""));
            Assert.Equal(0, store.GetInt("c", 0));
            store.DeleteAll();
            // Written after DeleteAll, so the last reopening also shows that the two reached the
            // file in that order.
            store.SetInt("d", 4);
        }
        using (var store = new SqlitePrefsStore(file))
        {
            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("c"));
            Assert.Equal(4, store.GetInt("d", 0));
        }
    }

    [Fact]
    public void EveryWriteIsInTheFileWhenItReturns()
    {
        string file = _folder.PathOf("prefs.db");
        using var writer = new SqlitePrefsStore(file);
        writer.SetInt("Coins", 1234);
        writer.SetString("Name", "Ana");
        writer.DeleteKey("Name");

        // A second store opened beside the first (still open, nothing flushed) reads what the file holds.
        using var reader = new SqlitePrefsStore(file);
        Assert.Equal(1234, reader.GetInt("Coins", 0));
        Assert.False(reader.HasKey("Name"));
    }
}
