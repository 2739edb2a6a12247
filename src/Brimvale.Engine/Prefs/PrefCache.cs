using Brimvale.Engine.Core;

namespace Brimvale.Engine.Prefs;

/// <summary>
/// The in-memory table both stores read from: typed values by key, plus the shared handling of bad input
/// (a null key is logged once per kind of call and ignored, a null text is logged and stored as "").
/// Not thread-safe; the owning store serialises access.
/// </summary>
internal sealed class PrefCache
{
    /// <summary>
    /// Room for a whole game's keys (guns, missions, settings) made up front: a key first written in play (the
    /// first health box used, on a fresh store) does not grow the table in the middle of a fight.
    /// </summary>
    const int RoomForKeys = 256;

    readonly Dictionary<string, PrefValue> _values = new(RoomForKeys, StringComparer.Ordinal);
    bool _warnedNullKey;
    bool _warnedNullText;

    public int Count => _values.Count;

    /// <summary>False (after a warning) when the key cannot be used.</summary>
    public bool CheckKey(string? key)
    {
        if (key != null) return true;
        if (!_warnedNullKey)
        {
            _warnedNullKey = true;
            Log.Warning("prefs: a preference was read or written with no key; the call is ignored and reads give their default");
        }
        return false;
    }

    public string CheckText(string key, string? value)
    {
        if (value != null) return value;
        if (!_warnedNullText)
        {
            _warnedNullText = true;
            Log.Warning("prefs: no text given for key \"" + key + "\"; storing the empty text instead");
        }
        return "";
    }

    public bool TryGet(string key, out PrefValue value) => _values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>Bumped by every change of a value (set, removed, cleared), so readers can keep a value until it changes.</summary>
    public int changes { get; private set; }

    public void Set(string key, PrefValue value)
    {
        _values[key] = value;
        changes++;
    }

    public bool Remove(string key)
    {
        changes++;
        return _values.Remove(key);
    }

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Every value to the callback of its kind, in ordinal key order.</summary>
    public void Export(Action<string, int> onInt, Action<string, float> onFloat, Action<string, string> onText)
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var v = _values[key];
            switch (v.Kind)
            {
                case PrefKind.Int: onInt(key, v.IntValue); break;
                case PrefKind.Float: onFloat(key, v.FloatValue); break;
                default: onText(key, v.Text ?? ""); break;
            }
        }
    }

    public void Clear()
    {
        _values.Clear();
        changes++;
    }
}
