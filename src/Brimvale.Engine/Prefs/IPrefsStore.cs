namespace Brimvale.Engine.Prefs;

/// <summary>
/// A typed key-value preference store. Every value remembers its kind (integer, float or text): reading a key
/// with a getter of another kind yields the caller's default, as if the key were absent. Writing a key with a
/// setter of another kind replaces both value and kind. A null key is logged and ignored (getters return the
/// default); a null text value is logged and stored as the empty text.
/// </summary>
public interface IPrefsStore : IDisposable
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Hands every stored value to the callback of its kind, in key order (a recorded run keeps them so).</summary>
    void Export(Action<string, int> onInt, Action<string, float> onFloat, Action<string, string> onText);

    /// <summary>
    /// Changes whenever any value may have changed (a write, a delete, another copy's writes picked up), so a
    /// frame-by-frame reader can keep what it read until then.
    /// </summary>
    int changes { get; }

    /// <summary>
    /// Pushes out changes that an earlier write could not store (another copy of the game held the file) and picks
    /// up what another copy stored meanwhile. Called once a frame. Stores without a backing file do nothing.
    /// Never blocks for long and never throws.
    /// </summary>
    void Flush();

    /// <summary>
    /// Opens a write group: every write until the matching <see cref="EndGroup"/> is stored as one unit, and reads
    /// inside the group see the latest stored values, so "balance plus reward" cannot lose another copy's write.
    /// Groups nest; use them through <see cref="Prefs.Group"/>.
    /// </summary>
    void BeginGroup();

    /// <summary>Closes the group opened by <see cref="BeginGroup"/>.</summary>
    void EndGroup();

    /// <summary>
    /// Why progress is not being saved, in words for the player ("" while it is). Stores meant to live in memory
    /// (tests, the default before the file opens) report "".
    /// </summary>
    string SaveProblem { get; }
}
