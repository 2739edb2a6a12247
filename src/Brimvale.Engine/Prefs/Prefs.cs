using Brimvale.Engine.Core;

namespace Brimvale.Engine.Prefs;

/// <summary>
/// The preference store the game talks to. It forwards to one current store: an in-memory store until the
/// program opens the installation's file with <see cref="OpenFile"/> (or a test installs its own with
/// <see cref="Use"/>). The facade owns the current store and disposes it when another one replaces it.
/// </summary>
public static class Prefs
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string FileName = "prefs.db";

    [KeptOnReset("the installation's store, opened by the program at start-up (a test installs its own)")]
    public static IPrefsStore store { get; private set; } = new MemoryPrefsStore();


    /// <summary>Makes the given store current and disposes the previous one. Null falls back to a fresh in-memory store.</summary>
    public static void Use(IPrefsStore newStore)
    {
        if (newStore == null)
        {
            Log.Warning("prefs: no store given; using an empty in-memory store");
            newStore = new MemoryPrefsStore();
        }
        var previous = store;
        store = newStore;
        if (!ReferenceEquals(previous, newStore)) previous.Dispose();
    }

    /// <summary>Opens "&lt;dataDir&gt;/prefs.db" and makes it current. Problems with the file are logged by the store, never thrown.</summary>
    public static SqlitePrefsStore OpenFile(string dataDir)
    {
        var fileStore = new SqlitePrefsStore(Path.Combine(dataDir ?? "", FileName));
        Use(fileStore);
        return fileStore;
    }

    /// <summary>Why progress is not being saved ("" while it is); the game shows it to the player.</summary>
    public static string saveProblem => store.SaveProblem;

    public static int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);

    /// <summary>Changes whenever a value of the current store may have changed (see <see cref="IPrefsStore.changes"/>).</summary>
    public static int changes => store.changes;

    /// <summary>An absent integer reads as 0.</summary>
    public static int GetInt(string key) => store.GetInt(key, 0);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static string GetString(string key, string defaultValue) => store.GetString(key, defaultValue);

    /// <summary>An absent text reads as the empty text.</summary>
    public static string GetString(string key) => store.GetString(key, "");

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static float GetFloat(string key, float defaultValue) => store.GetFloat(key, defaultValue);

    /// <summary>An absent float reads as 0.</summary>
    public static float GetFloat(string key) => store.GetFloat(key, 0f);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    /// <summary>
    /// Writes changes that a locked file held back and picks up another copy's writes; cheap when there are none.
    /// The prefs module calls it at the start of every frame.
    /// </summary>
    public static void Flush() => store.Flush();

    /// <summary>
    /// A write group on the current store, ended by disposing it: <c>using (Prefs.Group()) { ... }</c>. The writes
    /// inside reach the file as one unit, and reads inside see the latest stored values.
    /// </summary>
    public static WriteGroup Group()
    {
        var current = store;
        current.BeginGroup();
        return new WriteGroup(current);
    }
}
