/*
 * Keyed calls reach one PrefCache only after CheckKey accepts the key, since a null key would make
 * its dictionary throw; no lock is taken, so callers on several threads must serialise their
 * calls.
 */
namespace Brimvale.Engine.Prefs;

/// <summary>
/// A preference store that lives only in memory: the default store of the facade and the store of tests.
/// Same typing rules as the file store; nothing survives the process.
/// </summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    readonly PrefCache _cache = new();

    public int changes => _cache.changes;

    public int GetInt(string key, int defaultValue) => _cache.CheckKey(key) ? _cache.GetInt(key, defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue) => _cache.CheckKey(key) ? _cache.GetFloat(key, defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue) => _cache.CheckKey(key) ? _cache.GetString(key, defaultValue) : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_cache.CheckKey(key)) _cache.Set(key, PrefValue.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        if (_cache.CheckKey(key)) _cache.Set(key, PrefValue.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        // CheckText turns a null value into the empty text, so a later GetString never returns a
        // stored null.
        if (_cache.CheckKey(key)) _cache.Set(key, PrefValue.OfString(_cache.CheckText(key, value)));
    }

    /// <summary>
    /// The kind is not compared: after SetInt("a", 5) this is true, yet GetString("a", "x") gives
    /// "x".
    /// </summary>
    public bool HasKey(string key) => _cache.CheckKey(key) && _cache.Has(key);

    public void DeleteKey(string key)
    {
        // Removing an absent key still raises the change counter.
        if (_cache.CheckKey(key)) _cache.Remove(key);
    }

    public void DeleteAll() => _cache.Clear();

    public void Export(Action<string, int> onInt, Action<string, float> onFloat, Action<string, string> onText) =>
        _cache.Export(onInt, onFloat, onText);

    public void Flush() { }

    /// <summary>
    /// Writes land in the cache at once, so a group has nothing to hold back or commit.
    /// </summary>
    public void BeginGroup() { }

    public void EndGroup() { }

    public string SaveProblem => "";

    public void Dispose() { }
}
