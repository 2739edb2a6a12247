using System.Text;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The player's key bindings over the input map (content/input.json). Every keyboard-and-mouse action has one
/// primary control, a key or a mouse button: the first key of its map entries, or their first mouse button when
/// they have no key. Binding replaces that primary in every map entry of the action; the map's other keys (the
/// arrow keys beside W A S D, the keypad Enter) stay. A control that is another action's primary is swapped
/// (that action takes the old control); one that another action keeps as a second key is refused. Bindings
/// differing from the map are stored as "KeyBinding." + the action's label ("Key:W" or "Mouse:0") and applied at
/// start-up. Movement directions take keys only.
/// </summary>
public static class KeyBindings
{
    /// <summary>One rebindable action: its label and the map entries it drives.</summary>
    public sealed class Action
    {
        public readonly string label;
        public readonly string[] buttons, positiveAxes, negativeAxes;

        public Action(string label, string[] buttons, string[]? positiveAxes = null, string[]? negativeAxes = null)
        {
            this.label = label;
            this.buttons = buttons;
            this.positiveAxes = positiveAxes ?? [];
            this.negativeAxes = negativeAxes ?? [];
        }

        public bool isMovement => positiveAxes.Length > 0 || negativeAxes.Length > 0;
    }

    /// <summary>A key, or a mouse button (0 left, 1 right, 2 middle) when <see cref="key"/> is None.</summary>
    public readonly record struct Control(KeyCode key, int mouse)
    {
        public static Control Key(KeyCode k) => new(k, -1);
        public static Control Mouse(int button) => new(KeyCode.None, button);
        public bool isKey => key != KeyCode.None;
        public bool isNone => key == KeyCode.None && mouse < 0;
    }

    public const string KeyPrefix = "KeyBinding.";

    public static readonly Action[] actions =
    {
        new("MOVE FORWARD", ["Forward"], positiveAxes: ["Vertical"]),
        new("MOVE BACK", ["Back"], negativeAxes: ["Vertical"]),
        new("MOVE LEFT", ["Left"], negativeAxes: ["Horizontal"]),
        new("MOVE RIGHT", ["Right"], positiveAxes: ["Horizontal"]),
        new("FIRE", ["Fire1", "Fire"]),
        new("AIM", ["Fire2", "Zoom"]),
        new("RELOAD", ["Reload"]),
        new("SPRINT", ["Sprint"]),
        new("JUMP", ["Jump"]),
        new("CROUCH", ["Crouch"]),
        new("PRONE", ["Prone"]),
        new("CHANGE VIEW", ["Camera"]),
        new("NEXT GUN", ["NextGun", "Select Next Weapon"]),
        new("GRENADE", ["Grenade", "Throw Grenade"]),
        new("HEALTH KIT", ["HealthBox"]),
        new("MELEE", ["Melee Attack"]),
        new("FIRE MODE", ["Fire Mode"]),
        new("USE", ["Use"]),
        new("FLASHLIGHT", ["Toggle Flashlight"]),
        new("PAUSE", ["Pause"]),
        new("WEAPON 1", ["Select Weapon 1"]), new("WEAPON 2", ["Select Weapon 2"]), new("WEAPON 3", ["Select Weapon 3"]),
        new("WEAPON 4", ["Select Weapon 4"]), new("WEAPON 5", ["Select Weapon 5"]), new("WEAPON 6", ["Select Weapon 6"]),
        new("WEAPON 7", ["Select Weapon 7"]), new("WEAPON 8", ["Select Weapon 8"]), new("WEAPON 9", ["Select Weapon 9"]),
        new("WEAPON 0", ["Select Weapon 0"]),
    };

    // The map as loaded, before any binding: per entry its keys and mouse buttons. Taken from the map in use the
    // first time bindings are applied to it, so a reset to defaults always goes back to the file.
    [KeptOnReset("the input map the defaults were taken from; the map survives resets")]
    static InputMap? _originalOf;
    static readonly Dictionary<string, (KeyCode[] keys, int[] mouse)> _original = new();
    [KeptOnReset("the input map's own controls, taken once per map; the map survives resets")]
    static Control[] _defaults = [];
    static Control[] _current = [];
    [KeptOnReset("a change counter: readers only compare it with the value they last saw")]
    static int _changes;

    /// <summary>Goes up by one whenever the bindings in use change (a binding, a reset, the stored ones applied).</summary>
    public static int changes => _changes;

    /// <summary>The index in <see cref="actions"/> of the action with this label, or -1.</summary>
    public static int IndexOf(string label)
    {
        for (int i = 0; i < actions.Length; i++) if (actions[i].label == label) return i;
        return -1;
    }

    // A world reset (a test, a fresh simulation) starts from the map's own controls; the store is not touched.
    internal static void OnWorldReset()
    {
        _current = (Control[])_defaults.Clone();
        if (_originalOf != null) ApplyAll();
    }

    /// <summary>The control of action <paramref name="i"/> now.</summary>
    public static Control Current(int i)
    {
        Snapshot();
        return _current[i];
    }

    /// <summary>The control the input map gives action <paramref name="i"/>.</summary>
    public static Control Default(int i)
    {
        Snapshot();
        return _defaults[i];
    }

    /// <summary>Reads the stored bindings and applies them to the input map in use.</summary>
    public static void ApplyStored()
    {
        Snapshot();
        for (int i = 0; i < actions.Length; i++)
        {
            var stored = Parse(Prefs.GetString(KeyPrefix + actions[i].label, ""));
            _current[i] = stored is { } c && !(c.mouse >= 0 && actions[i].isMovement) ? c : _defaults[i];
        }
        ApplyAll();
    }

    /// <summary>
    /// Binds action <paramref name="i"/> to <paramref name="control"/>. Returns the message for the player: what
    /// was swapped, why it was refused, or the empty text when it simply took the control.
    /// </summary>
    public static string Bind(int i, Control control)
    {
        Snapshot();
        var action = actions[i];
        if (control.isNone) return "";
        if (control.mouse >= 0 && action.isMovement) return action.label + " takes a key, not a mouse button.";
        if (control == _current[i]) return "";
        var old = _current[i];
        for (int j = 0; j < actions.Length; j++)
        {
            if (j == i) continue;
            if (_current[j] == control)
            {
                if (old.mouse >= 0 && actions[j].isMovement)
                    return Describe(control) + " moves you (" + actions[j].label + ") and cannot take " + Describe(old) + ".";
                _current[j] = old;
                _current[i] = control;
                Store(i);
                Store(j);
                ApplyAll();
                return Describe(control) + " was " + actions[j].label + "; " + actions[j].label + " is now " + Describe(old) + ".";
            }
            if (control.isKey && KeepsAsSecond(j, control.key))
                return Describe(control) + " already works for " + actions[j].label + ".";
        }
        _current[i] = control;
        Store(i);
        ApplyAll();
        return "";
    }

    /// <summary>Every action back to the input map's control.</summary>
    public static void ResetAll()
    {
        Snapshot();
        for (int i = 0; i < actions.Length; i++)
        {
            _current[i] = _defaults[i];
            Prefs.DeleteKey(KeyPrefix + actions[i].label);
        }
        ApplyAll();
    }

    /// <summary>A control as the settings page shows it ("W", "LEFT SHIFT", "RIGHT MOUSE").</summary>
    public static string Describe(Control c)
    {
        if (c.mouse == 0) return "LEFT MOUSE";
        if (c.mouse == 1) return "RIGHT MOUSE";
        if (c.mouse == 2) return "MIDDLE MOUSE";
        if (!c.isKey) return "-";
        string name = c.key.ToString();
        if (name.StartsWith("Alpha", StringComparison.Ordinal)) return name.Substring(5);
        var sb = new StringBuilder(name.Length + 4);
        for (int k = 0; k < name.Length; k++)
        {
            if (k > 0 && char.IsUpper(name[k]) && !char.IsUpper(name[k - 1])) sb.Append(' ');
            sb.Append(char.ToUpperInvariant(name[k]));
        }
        return sb.ToString();
    }

    /// <summary>The key or mouse button pressed down this frame, if any (Escape excepted: it cancels).</summary>
    public static Control PressedThisFrame()
    {
        for (int k = 1; k < InputSnapshot.KeySlots; k++)
        {
            var key = (KeyCode)k;
            if (key == KeyCode.Escape || key == EngineInput.SchemeToggleKey || !Enum.IsDefined(key)) continue;
            if (EngineInput.GetKeyDown(key)) return Control.Key(key);
        }
        for (int m = 0; m < 3; m++) if (EngineInput.GetMouseButtonDown(m)) return Control.Mouse(m);
        return default(Control) with { mouse = -1 };
    }

    // ---------------------------------------------------------------- applying to the map

    static void Snapshot()
    {
        var map = EngineInput.map;
        if (ReferenceEquals(map, _originalOf)) return;
        _originalOf = map;
        _original.Clear();
        foreach (var b in map.buttons) _original["b:" + b.name] = (b.keys, b.mouseButtons);
        foreach (var a in map.axes)
        {
            _original["+:" + a.name] = (a.positiveKeys, []);
            _original["-:" + a.name] = (a.negativeKeys, []);
        }
        _defaults = new Control[actions.Length];
        for (int i = 0; i < actions.Length; i++) _defaults[i] = PrimaryOf(actions[i]);
        _current = (Control[])_defaults.Clone();
    }

    static IEnumerable<string> EntryKeys(Action a)
    {
        foreach (var n in a.buttons) yield return "b:" + n;
        foreach (var n in a.positiveAxes) yield return "+:" + n;
        foreach (var n in a.negativeAxes) yield return "-:" + n;
    }

    static Control PrimaryOf(Action a)
    {
        foreach (var e in EntryKeys(a))
            if (_original.TryGetValue(e, out var o) && o.keys.Length > 0) return Control.Key(o.keys[0]);
        foreach (var e in EntryKeys(a))
            if (_original.TryGetValue(e, out var o) && o.mouse.Length > 0) return Control.Mouse(o.mouse[0]);
        return default(Control) with { mouse = -1 };
    }

    /// <summary>True when action <paramref name="j"/> keeps <paramref name="key"/> as a second key from the map.</summary>
    static bool KeepsAsSecond(int j, KeyCode key)
    {
        var primary = _defaults[j];
        foreach (var e in EntryKeys(actions[j]))
            if (_original.TryGetValue(e, out var o))
                foreach (var k in o.keys)
                    if (k == key && !(primary.isKey && primary.key == k)) return true;
        return false;
    }

    static void ApplyAll()
    {
        _changes++;
        var map = EngineInput.map;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            var primary = _defaults[i];
            var bound = _current[i];
            foreach (var name in a.buttons)
            {
                var def = map.FindButton(name);
                if (def == null || !_original.TryGetValue("b:" + name, out var o)) continue;
                (def.keys, def.mouseButtons) = Rebind(o.keys, o.mouse, primary, bound);
            }
            foreach (var name in a.positiveAxes)
            {
                var def = map.FindAxis(name);
                if (def != null && _original.TryGetValue("+:" + name, out var o)) def.positiveKeys = Rebind(o.keys, o.mouse, primary, bound).keys;
            }
            foreach (var name in a.negativeAxes)
            {
                var def = map.FindAxis(name);
                if (def != null && _original.TryGetValue("-:" + name, out var o)) def.negativeKeys = Rebind(o.keys, o.mouse, primary, bound).keys;
            }
        }
    }

    static (KeyCode[] keys, int[] mouse) Rebind(KeyCode[] keys, int[] mouse, Control primary, Control bound)
    {
        var k = new List<KeyCode>(keys.Length + 1);
        var m = new List<int>(mouse.Length + 1);
        if (bound.isKey) k.Add(bound.key);
        else if (bound.mouse >= 0) m.Add(bound.mouse);
        foreach (var key in keys) if (!(primary.isKey && key == primary.key) && !k.Contains(key)) k.Add(key);
        foreach (var b in mouse) if (!(!primary.isKey && b == primary.mouse) && !m.Contains(b)) m.Add(b);
        return (k.ToArray(), m.ToArray());
    }

    static void Store(int i)
    {
        string key = KeyPrefix + actions[i].label;
        var c = _current[i];
        if (c == _defaults[i]) Prefs.DeleteKey(key);
        else Prefs.SetString(key, c.isKey ? "Key:" + c.key : "Mouse:" + c.mouse.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    static Control? Parse(string text)
    {
        if (text.StartsWith("Key:", StringComparison.Ordinal) && Enum.TryParse<KeyCode>(text.Substring(4), out var k) && k != KeyCode.None && Enum.IsDefined(k))
            return Control.Key(k);
        if (text.StartsWith("Mouse:", StringComparison.Ordinal) && int.TryParse(text.AsSpan(6), out int m) && m is >= 0 and <= 2)
            return Control.Mouse(m);
        if (text.Length > 0) Log.Warning("settings: unreadable key binding '" + text + "'; the default is used");
        return null;
    }
}
