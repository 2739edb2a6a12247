/*
 * Turns JSON text into the lists of axis and button definitions that Input builds its live states
 * from, matching them by name. Control passes from Load to Parse, which runs the entries through
 * ReadAxis and ReadButton, drops repeated names and finally lets AddMissingDefaults fill the gaps
 * from CreateDefault. Trouble with the file as a whole (unreadable, malformed, missing lists)
 * gives up the file for the built-in map, while trouble inside an entry is logged and costs just
 * that entry or field. The small readers at the bottom follow the second rule by returning null,
 * an empty array or the value passed in as fallback. No static state is kept, so two calls give
 * independent maps.
 */
using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Input;

/// <summary>
/// The named axes and buttons the game reads, and the keys, mouse and gamepad controls behind each. Designers edit
/// content/input.json; the same set is built in (<see cref="CreateDefault"/>) so a missing or broken file still
/// leaves the game playable.
///
/// File format (comments and trailing commas allowed):
/// <code>
/// { "axes": [ { "name": "Horizontal", "negative": ["A", "LeftArrow"], "positive": ["D", "RightArrow"],
///               "negativePad": [], "positivePad": [], "gamepadAxis": "LeftX", "invert": false, "dead": 0.19,
///               "mouse": "X" | "Y" | "ScrollWheel", "mouseSensitivity": 0.1,
///               "sensitivity": 3, "gravity": 3, "snap": true } ],
///   "buttons": [ { "name": "Fire1", "keys": ["LeftControl"], "mouse": [0], "pad": ["A"],
///                  "padAxis": "RightTrigger", "threshold": 0.5 } ] }
/// </code>
/// Keys are <see cref="KeyCode"/> names, pad buttons <see cref="GamepadButton"/> names, pad axes
/// <see cref="GamepadAxis"/> names; every field but "name" is optional.
/// </summary>
public sealed class InputMap
{
    /// <summary>
    /// Input copies these lists into its own states when UseMap runs, so an axis added later stays
    /// unknown to it until UseMap is called again. The definition objects themselves are shared
    /// with those states: a changed dead zone or rate shows at the next poll.
    /// </summary>
    public readonly List<InputAxisDefinition> axes = new();
    public readonly List<InputButtonDefinition> buttons = new();

    /// <summary>
    /// Linear search by exact, case-sensitive name; null when absent. Parse relies on it to spot
    /// duplicates and AddMissingDefaults to spot gaps, so both treat "jump" and "Jump" as different
    /// names.
    /// </summary>
    public InputAxisDefinition? FindAxis(string name)
    {
        foreach (var a in axes) if (a.name == name) return a;
        return null;
    }

    public InputButtonDefinition? FindButton(string name)
    {
        foreach (var b in buttons) if (b.name == name) return b;
        return null;
    }

    // ---------------------------------------------------------------- loading

    /// <summary>
    /// Reads a map file. A file that cannot be read or parsed, or lacks the "axes"/"buttons" lists, gives one error
    /// line and the built-in map. A bad entry or control name inside a good file is logged and skipped; names of
    /// the built-in map that the file leaves out are added from it with a warning, because game code reads them.
    /// </summary>
    public static InputMap Load(string path)
    {
        // Declared outside the try so that parsing happens after it, and the catch-all below
        // covers reading alone.
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex)
        {
            Log.Error("input map " + path + ": cannot read the file (" + ex.Message + "); using the built-in input map");
            return CreateDefault();
        }
        return Parse(text, path);
    }

    /// <summary>Reads map text; <paramref name="source"/> names it in error lines. Same fallbacks as <see cref="Load"/>.</summary>
    public static InputMap Parse(string json, string source)
    {
        // Filled as entries are read and returned only on success; when a later step fails, the
        // half-filled map is dropped for a complete built-in one.
        var map = new InputMap();
        try
        {
            // The elements are views into this document and die with it, so the readers below copy
            // names and values out into strings and arrays before the using block ends.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            // The kind test must come first: TryGetProperty throws InvalidOperationException on
            // anything but an object, and the catch below takes JsonException alone. Empty lists
            // pass this test; AddMissingDefaults then supplies the whole built-in set.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("axes", out var axes) || axes.ValueKind != JsonValueKind.Array
                || !root.TryGetProperty("buttons", out var buttons) || buttons.ValueKind != JsonValueKind.Array)
            {
                Log.Error("input map " + source + ": expected an object with \"axes\" and \"buttons\" lists; using the built-in input map");
                return CreateDefault();
            }
            // Counts skipped entries too, from 0, so "axis #2" in an error line is the third
            // element of the list.
            int index = 0;
            foreach (var e in axes.EnumerateArray())
            {
                var a = ReadAxis(e, source, index++);
                if (a == null) continue;
                // Without this check Input would list both definitions but look the name up to the
                // later one.
                if (map.FindAxis(a.name) != null) { Log.Error("input map " + source + ": axis \"" + a.name + "\" is defined twice; the first one is kept"); continue; }
                map.axes.Add(a);
            }
            // Buttons are numbered from 0 again. They are also checked against buttons alone, so
            // an axis and a button may share a name.
            index = 0;
            foreach (var e in buttons.EnumerateArray())
            {
                var b = ReadButton(e, source, index++);
                if (b == null) continue;
                if (map.FindButton(b.name) != null) { Log.Error("input map " + source + ": button \"" + b.name + "\" is defined twice; the first one is kept"); continue; }
                map.buttons.Add(b);
            }
        }
        catch (JsonException ex)
        {
            Log.Error("input map " + source + ": not valid JSON (" + ex.Message + "); using the built-in input map");
            return CreateDefault();
        }
        AddMissingDefaults(map, source);
        return map;
    }

    /// <summary>
    /// Presence is judged by name alone. An entry such as { "name": "Jump" } counts as present, so
    /// it leaves Jump with no controls and no warning, which is how a file unbinds something;
    /// leaving the entry out brings the built-in keys back.
    /// </summary>
    static void AddMissingDefaults(InputMap map, string source)
    {
        // A fresh map, so its definition objects can be moved into the result without being shared
        // with another map.
        var defaults = CreateDefault();
        // Stays null while nothing is missing, which suppresses the warning; otherwise axes and
        // buttons are gathered into a single line.
        List<string>? missing = null;
        foreach (var a in defaults.axes)
            if (map.FindAxis(a.name) == null) { map.axes.Add(a); (missing ??= new()).Add(a.name); }
        foreach (var b in defaults.buttons)
            if (map.FindButton(b.name) == null) { map.buttons.Add(b); (missing ??= new()).Add(b.name); }
        if (missing != null)
            Log.Warning("input map " + source + ": added the built-in bindings of " + string.Join(", ", missing));
    }

    /// <summary>
    /// Starts from the field defaults of InputAxisDefinition and overwrites what the entry
    /// mentions, in file order, so a field given twice ends with its later value. Returns null when
    /// the entry has no usable name.
    /// </summary>
    static InputAxisDefinition? ReadAxis(JsonElement e, string source, int index)
    {
        // Errors name the entry by position until its name is known, and by name after that.
        string where = "axis #" + index;
        if (!ReadName(e, source, where, out var name)) return null;
        where = "axis \"" + name + "\"";
        var a = new InputAxisDefinition { name = name };
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "positive": a.positiveKeys = ReadEnums<KeyCode>(p.Value, source, where, p.Name); break;
                case "negative": a.negativeKeys = ReadEnums<KeyCode>(p.Value, source, where, p.Name); break;
                case "positivePad": a.positivePad = ReadEnums<GamepadButton>(p.Value, source, where, p.Name); break;
                case "negativePad": a.negativePad = ReadEnums<GamepadButton>(p.Value, source, where, p.Name); break;
                case "gamepadAxis": a.gamepadAxis = ReadEnum<GamepadAxis>(p.Value, source, where, p.Name); break;
                case "invert": a.invert = ReadBool(p.Value, source, where, p.Name, a.invert); break;
                // The cap below 1 keeps the divisor (1 - dead) in Input.DeadZone above zero, so a
                // full push still reads 1. With 0.19, a stick at 0.595 reads (0.595 - 0.19) / 0.81
                // = 0.5.
                case "dead": a.dead = Math.Clamp(ReadFloat(p.Value, source, where, p.Name, a.dead), 0f, 0.99f); break;
                // JSON null and unknown names both come back as null and mean no mouse source.
                case "mouse": a.mouse = ReadEnum<MouseAxis>(p.Value, source, where, p.Name) ?? MouseAxis.None; break;
                // May be negative, which reverses the mouse; "invert" turns the gamepad axis
                // alone.
                case "mouseSensitivity": a.mouseSensitivity = ReadFloat(p.Value, source, where, p.Name, a.mouseSensitivity); break;
                // Input multiplies the rate by the frame time to get the easing step, so a
                // negative rate would give a negative step; -3 becomes 0 here. Gravity is held to
                // the same floor.
                case "sensitivity": a.sensitivity = MathF.Max(0f, ReadFloat(p.Value, source, where, p.Name, a.sensitivity)); break;
                case "gravity": a.gravity = MathF.Max(0f, ReadFloat(p.Value, source, where, p.Name, a.gravity)); break;
                case "snap": a.snap = ReadBool(p.Value, source, where, p.Name, a.snap); break;
                // Field names are case-sensitive, so "Dead" ends up here and the default dead zone
                // stays.
                default: Log.Error("input map " + source + ": " + where + ": unknown field \"" + p.Name + "\" (ignored)"); break;
            }
        }
        return a;
    }

    /// <summary>
    /// Works like ReadAxis: defaults first, then the fields present, null when the name is
    /// unusable.
    /// </summary>
    static InputButtonDefinition? ReadButton(JsonElement e, string source, int index)
    {
        string where = "button #" + index;
        if (!ReadName(e, source, where, out var name)) return null;
        where = "button \"" + name + "\"";
        var b = new InputButtonDefinition { name = name };
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "keys": b.keys = ReadEnums<KeyCode>(p.Value, source, where, p.Name); break;
                // Takes a list only, unlike the name fields: "mouse": 0 is logged and binds
                // nothing, "mouse": [0] binds the left button.
                case "mouse": b.mouseButtons = ReadMouseButtons(p.Value, source, where); break;
                case "pad": b.pad = ReadEnums<GamepadButton>(p.Value, source, where, p.Name); break;
                case "padAxis": b.padAxis = ReadEnum<GamepadAxis>(p.Value, source, where, p.Name); break;
                // Input compares with a strict greater-than, so at 0.5 a trigger reading exactly
                // 0.5 is not yet held.
                case "threshold": b.threshold = ReadFloat(p.Value, source, where, p.Name, b.threshold); break;
                default: Log.Error("input map " + source + ": " + where + ": unknown field \"" + p.Name + "\" (ignored)"); break;
            }
        }
        return b;
    }

    /// <summary>
    /// False tells the caller to skip the entry, with the reason already logged. The name is not
    /// trimmed, so " Jump" would be a different button from "Jump".
    /// </summary>
    static bool ReadName(JsonElement e, string source, string where, out string name)
    {
        name = "";
        // Checked before the lookup below, which throws on an element that is not an object.
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error("input map " + source + ": " + where + " is not an object (skipped)");
            return false;
        }
        // The order matters: GetString throws on numbers, lists and objects, so the kind is tested
        // before the text is.
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
        {
            Log.Error("input map " + source + ": " + where + " has no \"name\" (skipped)");
            return false;
        }
        name = n.GetString()!;
        return true;
    }

    /// <summary>
    /// Keeps the good names in file order and drops the bad ones, which ReadEnum logs: ["Space",
    /// "Nope"] gives just Space. A JSON null in place of the list is logged and gives an empty
    /// array, whereas a null inside the list is dropped silently.
    /// </summary>
    static T[] ReadEnums<T>(JsonElement v, string source, string where, string field) where T : struct, Enum
    {
        if (v.ValueKind == JsonValueKind.String) // a single name is taken as a one-element list
        {
            var single = ReadEnum<T>(v, source, where, field);
            return single == null ? [] : [single.Value];
        }
        var list = new List<T>();
        if (v.ValueKind != JsonValueKind.Array)
        {
            Log.Error("input map " + source + ": " + where + ": \"" + field + "\" must be a list of names (ignored)");
            return [];
        }
        foreach (var item in v.EnumerateArray())
        {
            var parsed = ReadEnum<T>(item, source, where, field);
            if (parsed != null) list.Add(parsed.Value);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Null means no control, whether the file says so or the name is bad; only the second is
    /// logged.
    /// </summary>
    static T? ReadEnum<T>(JsonElement v, string source, string where, string field) where T : struct, Enum
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        // Letter case is ignored. TryParse also accepts numbers written as text, so two further
        // tests follow: IsDefined turns away "99", and the int test turns away "3", which would
        // otherwise pass as GamepadButton.Y.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), true, out var value)
            && Enum.IsDefined(value) && !int.TryParse(v.GetString(), out _))
            return value;
        Log.Error("input map " + source + ": " + where + ": \"" + field + "\" has the unknown " + typeof(T).Name + " " + v.GetRawText() + " (ignored)");
        return null;
    }

    /// <summary>
    /// The range check protects Input.UpdateButtons, which uses these numbers as array indexes
    /// without testing them again.
    /// </summary>
    static int[] ReadMouseButtons(JsonElement v, string source, string where)
    {
        var list = new List<int>();
        if (v.ValueKind == JsonValueKind.Array)
            foreach (var item in v.EnumerateArray())
            {
                // TryGetInt32 throws on anything but a number, hence the kind test first; it
                // returns false for 1.5, which is then logged like an out-of-range button.
                if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int b) && b >= 0 && b < InputSnapshot.MouseButtons) list.Add(b);
                else Log.Error("input map " + source + ": " + where + ": mouse button " + item.GetRawText() + " is not 0.." + (InputSnapshot.MouseButtons - 1) + " (ignored)");
            }
        else Log.Error("input map " + source + ": " + where + ": \"mouse\" must be a list of button numbers (ignored)");
        return list.ToArray();
    }

    /// <summary>
    /// Callers pass the field's present value as the fallback, so a bad entry leaves the default in
    /// place. The finite test catches numbers too large for a float, such as 1e999, which can parse
    /// as infinity.
    /// </summary>
    static float ReadFloat(JsonElement v, string source, string where, string field, float fallback)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        // The invariant culture keeps the message at "0.19" on machines that write a decimal
        // comma.
        Log.Error("input map " + source + ": " + where + ": \"" + field + "\" must be a number (kept " + fallback.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        return fallback;
    }

    /// <summary>
    /// Accepts the JSON literals alone; the text "true" or the number 1 is logged and the fallback
    /// kept.
    /// </summary>
    static bool ReadBool(JsonElement v, string source, string where, string field, bool fallback)
    {
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        Log.Error("input map " + source + ": " + where + ": \"" + field + "\" must be true or false (kept " + (fallback ? "true" : "false") + ")");
        return fallback;
    }

    // ---------------------------------------------------------------- the built-in map

    /// <summary>
    /// The bindings the game ships with (content/input.json holds the same set). Besides the short names
    /// ("Fire1", "Jump", "NextGun", ...) it defines every name the weapon input record reads ("Fire", "Zoom",
    /// "Xbox R Trigger", "Joystick Look X", "Xbox Dpad X", "Select Weapon 1", ...), some of them with no control.
    /// </summary>
    public static InputMap CreateDefault()
    {
        // Built anew on each call, so the caller may change the result freely. Names must stay
        // unique within each list, since nothing here checks for repeats.
        var m = new InputMap();
        // Movement: keys ease in and out; the left stick is read as it is.
        m.axes.Add(Keys("Horizontal", [KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow], GamepadAxis.LeftX));
        m.axes.Add(Keys("Vertical", [KeyCode.S, KeyCode.DownArrow], [KeyCode.W, KeyCode.UpArrow], GamepadAxis.LeftY));
        // Look: mouse motion (0.1 per pixel) or the right stick.
        m.axes.Add(new InputAxisDefinition { name = "Mouse X", mouse = MouseAxis.X, gamepadAxis = GamepadAxis.RightX });
        // Input negates the vertical pixel motion, so moving the mouse 10 pixels up gives +1. The
        // stick already reads up as positive and needs no invert.
        m.axes.Add(new InputAxisDefinition { name = "Mouse Y", mouse = MouseAxis.Y, gamepadAxis = GamepadAxis.RightY });
        m.axes.Add(new InputAxisDefinition { name = "Mouse ScrollWheel", mouse = MouseAxis.ScrollWheel });
        // The same wheel under a second spelling; one notch reads 0.1 in either scheme.
        m.axes.Add(new InputAxisDefinition { name = "Mouse Scroll Wheel", mouse = MouseAxis.ScrollWheel });
        // The weapon input record applies its own radial dead zone to the look stick, so none here.
        m.axes.Add(Pad("Joystick Look X", GamepadAxis.RightX));
        m.axes.Add(Pad("Joystick Look Y", GamepadAxis.RightY));
        m.axes.Add(Pad("LeftTrigger", GamepadAxis.LeftTrigger));
        m.axes.Add(Pad("RightTrigger", GamepadAxis.RightTrigger));
        m.axes.Add(Pad("Xbox L Trigger", GamepadAxis.LeftTrigger));
        m.axes.Add(Pad("Xbox R Trigger", GamepadAxis.RightTrigger));
        // The d-pad as axes; a high rate makes the eased reading follow the buttons at once.
        m.axes.Add(new InputAxisDefinition { name = "Xbox Dpad X", negativePad = [GamepadButton.DpadLeft], positivePad = [GamepadButton.DpadRight], sensitivity = 1000f, gravity = 1000f });
        // At 60 frames a second the step is 1000 / 60, about 16.7, well over the full range of 2,
        // so one poll is enough.
        m.axes.Add(new InputAxisDefinition { name = "Xbox Dpad Y", negativePad = [GamepadButton.DpadDown], positivePad = [GamepadButton.DpadUp], sensitivity = 1000f, gravity = 1000f });

        // The mouse button counts in the keyboard-and-mouse scheme alone; in the touch scheme it
        // is finger 0. "Fire" below has the same controls but a separate state, so a virtual press
        // of "Fire1" does not press "Fire".
        m.buttons.Add(new InputButtonDefinition { name = "Fire1", mouseButtons = [0], padAxis = GamepadAxis.RightTrigger });
        m.buttons.Add(new InputButtonDefinition { name = "Fire2", mouseButtons = [1], padAxis = GamepadAxis.LeftTrigger });
        m.buttons.Add(new InputButtonDefinition { name = "Fire", mouseButtons = [0], padAxis = GamepadAxis.RightTrigger });
        m.buttons.Add(new InputButtonDefinition { name = "Zoom", mouseButtons = [1], padAxis = GamepadAxis.LeftTrigger });
        m.buttons.Add(Button("Jump", [KeyCode.Space], [GamepadButton.A]));
        m.buttons.Add(Button("Reload", [KeyCode.R], [GamepadButton.X]));
        m.buttons.Add(Button("Sprint", [KeyCode.LeftShift], [GamepadButton.LeftStick]));
        m.buttons.Add(Button("Crouch", [KeyCode.LeftControl], [GamepadButton.B]));
        m.buttons.Add(Button("Camera", [KeyCode.C], [GamepadButton.Y]));
        m.buttons.Add(Button("NextGun", [KeyCode.Q], [GamepadButton.RightBumper]));
        m.buttons.Add(Button("Grenade", [KeyCode.G], [GamepadButton.LeftBumper]));
        m.buttons.Add(Button("HealthBox", [KeyCode.H], [GamepadButton.DpadDown]));
        m.buttons.Add(Button("Pause", [KeyCode.Escape], [GamepadButton.Start]));
        m.buttons.Add(Button("Submit", [KeyCode.Return, KeyCode.KeypadEnter], [GamepadButton.A]));
        // Sharing is allowed: Escape also drives Pause and the pad's B also drives Crouch. Input
        // does not consume a press, so both names go down together and the reader must choose.
        m.buttons.Add(Button("Cancel", [KeyCode.Escape], [GamepadButton.B]));
        // The rest of the names the weapon input record reads.
        m.buttons.Add(Button("Fire Mode", [KeyCode.B], []));
        m.buttons.Add(Button("Prone", [KeyCode.Z], []));
        // A button without controls still needs its entry: reading it gives false quietly, where
        // an unknown name would log an error. SetVirtualButton can still hold it.
        m.buttons.Add(Button("Lean Left", [], []));
        m.buttons.Add(Button("Lean Right", [], []));
        m.buttons.Add(Button("Use", [KeyCode.E], []));
        m.buttons.Add(Button("Throw Grenade", [KeyCode.G], [GamepadButton.LeftBumper]));
        m.buttons.Add(Button("Melee Attack", [KeyCode.V], []));
        m.buttons.Add(Button("Toggle Flashlight", [KeyCode.F], []));
        m.buttons.Add(Button("Holster Weapon", [], []));
        m.buttons.Add(Button("Drop Weapon", [], []));
        m.buttons.Add(Button("Bullet Time", [], []));
        m.buttons.Add(Button("Toggle Deadzone Aiming", [], []));
        m.buttons.Add(Button("Help", [], []));
        m.buttons.Add(Button("Main Menu", [], []));
        m.buttons.Add(Button("Select Next Weapon", [KeyCode.Q], [GamepadButton.RightBumper]));
        m.buttons.Add(Button("Select Previous Weapon", [], []));
        m.buttons.Add(Button("Select Next Grenade", [], []));
        // Relies on the digit keys having consecutive values: i = 3 gives Alpha3. Zero is added
        // separately to come after 9.
        for (int i = 1; i <= 9; i++) m.buttons.Add(Button("Select Weapon " + i, [KeyCode.Alpha0 + i], []));
        m.buttons.Add(Button("Select Weapon 0", [KeyCode.Alpha0], []));
        // The movement keys again as on/off buttons, which gives them down and up edges; the stick
        // does not feed these.
        m.buttons.Add(Button("Left", [KeyCode.A, KeyCode.LeftArrow], []));
        m.buttons.Add(Button("Right", [KeyCode.D, KeyCode.RightArrow], []));
        m.buttons.Add(Button("Forward", [KeyCode.W, KeyCode.UpArrow], []));
        m.buttons.Add(Button("Back", [KeyCode.S, KeyCode.DownArrow], []));
        return m;
    }

    /// <summary>
    /// Negative keys come before positive ones; swapping the two arguments reverses the axis. The
    /// dead zone stays at the default 0.19.
    /// </summary>
    static InputAxisDefinition Keys(string name, KeyCode[] negative, KeyCode[] positive, GamepadAxis pad) =>
        new() { name = name, negativeKeys = negative, positiveKeys = positive, gamepadAxis = pad };

    /// <summary>
    /// With a dead zone of 0, Input.DeadZone returns finite readings unchanged.
    /// </summary>
    static InputAxisDefinition Pad(string name, GamepadAxis pad) => new() { name = name, gamepadAxis = pad, dead = 0f };

    static InputButtonDefinition Button(string name, KeyCode[] keys, GamepadButton[] pad) => new() { name = name, keys = keys, pad = pad };
}
