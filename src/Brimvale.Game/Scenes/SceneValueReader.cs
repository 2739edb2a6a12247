/*
 * Converts parsed JSON into .NET values by recursion on the target type. Read picks a branch by
 * type, and the array, list, dictionary and record readers call it again for each element with a
 * longer field path. SetMember handles one named member: it finds the member in SceneMember's
 * table, converts the value to the member's type and assigns it by reflection. References are
 * resolved through the builder, while named resources go through Resources.Load, which can start a
 * nested prefab build. The caller keeps objectPath and component up to date, because error lines
 * take the location from them. The first bad value ends the read with an exception.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Scenes;

/// <summary>
/// Turns one JSON value of a scene document into a value of a field's type: numbers, bools, texts, enums by name,
/// vectors as [x, y(, z(, w))], rotations as Euler degrees [x, y, z] (or a raw [x, y, z, w]), colours as "#rrggbb",
/// "#rrggbbaa" or [r, g, b(, a)], arrays and lists, string-keyed dictionaries, data records as objects of fields,
/// references {"ref": "path"(, "component": "Type")} and named resources {"resource": "Name"}. Every failure is
/// reported through the builder with the field path that led to it (for example "waves[2].count").
/// </summary>
internal sealed class SceneValueReader
{
    /// <summary>
    /// The 1 selects the overload with one type parameter and a single string argument. The lookup
    /// happens at run time, so the compiler won't notice if that signature changes.
    /// </summary>
    static readonly MethodInfo _loadGeneric = typeof(Resources).GetMethod(nameof(Resources.Load), 1, new[] { typeof(string) })!;
    /// <summary>
    /// Load closed over each requested type, filled on first use by ReadResource. It is static, so
    /// readers of later documents reuse the entries.
    /// </summary>
    static readonly Dictionary<Type, MethodInfo> _loadByType = new();

    readonly SceneDocumentBuilder _builder;

    /// <summary>Where the value being read sits (object path and component), for error lines.</summary>
    public string objectPath = "", component = "";

    public SceneValueReader(SceneDocumentBuilder builder) => _builder = builder;

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)" and
    /// the compiler sees that the path ends there.
    /// </summary>
    Exception Fail(string field, string problem) => _builder.Fail(objectPath, component, field, problem);

    Exception Expected(string field, string what, JsonElement got) => Fail(field, "expected " + what + ", got " + Describe(got));

    /// <summary>Reads <paramref name="v"/> as a value of type <paramref name="t"/>.</summary>
    public object? Read(JsonElement v, Type t, string field)
    {
        // For int? this is int; for types that are not nullable structs it is null.
        var underlying = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // JSON null is settled before any type branch: reference types and nullable structs
            // take it, while a plain int fails with "expected a whole number, got null".
            if (!t.IsValueType || underlying != null) return null;
            throw Expected(field, WhatFor(t), v);
        }
        // From here on a nullable type is read as its inner type; reflection accepts a boxed int
        // for an int? member.
        if (underlying != null) t = underlying;

        if (t == typeof(bool))
        {
            if (v.ValueKind == JsonValueKind.True) return true;
            if (v.ValueKind == JsonValueKind.False) return false;
            throw Expected(field, "true or false", v);
        }
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            throw Expected(field, "a text", v);
        }
        if (t.IsEnum) return ReadEnum(v, t, field);
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(v, t, field);
        // The vector, rotation and colour structs must be matched before the record branch,
        // because IsRecordType accepts structs and would demand an object of named fields.
        if (t == typeof(Vector2)) { var a = ReadFloats(v, 2, 2, field); return new Vector2(a[0], a[1]); }
        if (t == typeof(Vector3)) { var a = ReadFloats(v, 3, 3, field); return new Vector3(a[0], a[1], a[2]); }
        if (t == typeof(Vector4)) { var a = ReadFloats(v, 4, 4, field); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (t == typeof(Quaternion)) return ReadRotation(v, field);
        if (t == typeof(Color)) return ReadColor(v, field);
        // Must stay ahead of the record branch: an engine class with a parameterless constructor
        // would otherwise be created anew instead of being looked up.
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadEngineObject(v, t, field);
        if (t.IsArray) return ReadArray(v, t, field);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, t, field);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
            return ReadDictionary(v, t, field);
        // Tested before the record branch, so that {"resource": "Name"} can also fill a class that
        // could be built field by field.
        if (v.ValueKind == JsonValueKind.Object && IsResourceRef(v, t)) return ReadResource(v, t, field);
        if (IsRecordType(t)) return ReadRecord(v, t, field);
        // A concrete class gets here only without a public parameterless constructor, so the
        // message points to a resource; abstract types, interfaces, delegates and object get the
        // general message below.
        if (!t.IsValueType && !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object))
            throw Fail(field, "a value of type " + t.Name + " cannot be built from a scene file (it has no parameterless constructor); name a resource {\"resource\": \"Name\"} instead");
        throw Fail(field, "a value of type " + t.Name + " cannot be set from a scene file");
    }

    // ---------------------------------------------------------------- scalars

    object ReadNumber(JsonElement v, Type t, string field)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(field, t == typeof(float) || t == typeof(double) || t == typeof(decimal) ? "a number" : "a whole number", v);
        if (t == typeof(float))
        {
            // Read as a double first, because casting a number such as 1e39 straight to float
            // would give infinity; the check turns that into an error.
            double d = v.GetDouble();
            if (double.IsInfinity(d) || Math.Abs(d) > float.MaxValue) throw Fail(field, "number " + v.GetRawText() + " is out of range");
            return (float)d;
        }
        if (t == typeof(double)) return v.GetDouble();
        if (t == typeof(decimal))
        {
            if (v.TryGetDecimal(out var m)) return m;
            throw Fail(field, "number " + v.GetRawText() + " is out of range");
        }
        // These count as primitive types, so Read sends them here, but they have no number form in
        // scene files.
        if (t == typeof(char) || t == typeof(IntPtr) || t == typeof(UIntPtr)) throw Fail(field, "a value of type " + t.Name + " cannot be set from a scene file");
        // Handled apart because the common path below holds the number in a long, which cannot
        // reach the upper half of the ulong range.
        if (t == typeof(ulong))
        {
            if (v.TryGetUInt64(out var u)) return u;
            throw Expected(field, "a whole number from 0 to " + ulong.MaxValue, v);
        }
        if (!v.TryGetInt64(out long n))
        {
            // Integral values written with a fraction or exponent ("3.0", "1e3") are still whole numbers.
            double d = v.GetDouble();
            // For "3.0" the double is 3 and passes; 2.5 differs from its floor and fails. The 9e15
            // limit lies just below 2^53 (about 9.007e15), up to which a double holds whole
            // numbers exactly, so the cast to long loses nothing. It also stops infinity, which
            // equals its own floor.
            if (d != Math.Floor(d) || Math.Abs(d) > 9e15) throw Expected(field, "a whole number", v);
            n = (long)d;
        }
        // Checking the range first keeps ChangeType from overflowing: 300 for a byte reports
        // "expected a whole number from 0 to 255, got 300". ChangeType then boxes the number as
        // exactly the field's type.
        var (min, max) = RangeOf(t);
        if (n < min || n > max) throw Expected(field, "a whole number from " + min + " to " + max, v);
        return Convert.ChangeType(n, t, System.Globalization.CultureInfo.InvariantCulture);
    }

    static (long min, long max) RangeOf(Type t)
    {
        if (t == typeof(int)) return (int.MinValue, int.MaxValue);
        if (t == typeof(long)) return (long.MinValue, long.MaxValue);
        if (t == typeof(short)) return (short.MinValue, short.MaxValue);
        if (t == typeof(byte)) return (byte.MinValue, byte.MaxValue);
        if (t == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
        if (t == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        if (t == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        return (long.MinValue, long.MaxValue);
    }

    object ReadEnum(JsonElement v, Type t, string field)
    {
        var names = Enum.GetNames(t);
        string choice = "one of " + string.Join(", ", names);
        if (v.ValueKind != JsonValueKind.String) throw Expected(field, choice, v);
        var s = v.GetString()!;
        // Names only: a number written as text would slip through Enum.TryParse.
        bool numeric = s.Length > 0 && (char.IsDigit(s.TrimStart()[0]) || s.TrimStart()[0] == '-' || s.TrimStart()[0] == '+');
        // Letter case must match, since false here means "do not ignore case". Enum.TryParse also
        // accepts names joined by commas and combines their values, which suits flags.
        if (!numeric && s.Trim().Length > 0 && Enum.TryParse(t, s, false, out var result)) return result!;
        throw Expected(field, choice, v);
    }

    float[] ReadFloats(JsonElement v, int minCount, int maxCount, string field)
    {
        // Used for error text only; bounds of 3 and 4 give "[x, y, z] or [x, y, z, w]".
        string shape = minCount == maxCount ? Shape(minCount) : Shape(minCount) + " or " + Shape(maxCount);
        if (v.ValueKind != JsonValueKind.Array) throw Expected(field, shape, v);
        int n = v.GetArrayLength();
        if (n < minCount || n > maxCount) throw Expected(field, shape, v);
        var result = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw Expected(field, shape + " of numbers", v);
            double d = e.GetDouble();
            // Same limit as for single floats; it also catches a number too large for a double,
            // which arrives as infinity.
            if (Math.Abs(d) > float.MaxValue) throw Fail(field, "number " + e.GetRawText() + " is out of range");
            result[i++] = (float)d;
        }
        return result;
    }

    static string Shape(int n) => n switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };

    object ReadRotation(JsonElement v, string field)
    {
        // The length is checked here as well as in ReadFloats so that a wrong count is reported in
        // terms of Euler angles, the usual form.
        if (v.ValueKind != JsonValueKind.Array || (v.GetArrayLength() != 3 && v.GetArrayLength() != 4))
            throw Expected(field, "Euler angles [x, y, z] in degrees", v);
        var a = ReadFloats(v, 3, 4, field);
        if (a.Length == 3) return Quaternion.Euler(a[0], a[1], a[2]);
        var q = new Quaternion(a[0], a[1], a[2], a[3]);
        // Normalizing divides by the length, so [0, 0, 0, 0] would give NaN components. The limit
        // is on the squared length, which means a length below about 1e-6 is refused. Other
        // lengths are fine: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        if (q.LengthSquared() < 1e-12f) throw Fail(field, "the rotation [x, y, z, w] has zero length");
        return Quaternion.Normalize(q);
    }

    /// <summary>A colour from "#rrggbb", "#rrggbbaa" or [r, g, b(, a)] with components in 0..1.</summary>
    object ReadColor(JsonElement v, string field)
    {
        const string What = "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)]";
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Length 7 is '#' plus six digits and 9 is '#' plus eight. Checking length and digits
            // first means only these two forms reach TryParseHex.
            if (s.Length is 7 or 9 && s[0] == '#' && IsHex(s.AsSpan(1)) && Color.TryParseHex(s, out var c)) return c;
            throw Expected(field, What, v);
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var a = ReadFloats(v, 3, 4, field);
            // Three components mean an opaque colour, with alpha 1. The numbers go to Color as
            // written, with no range check here.
            return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        }
        throw Expected(field, What, v);
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var ch in s) if (!char.IsAsciiHexDigit(ch)) return false;
        return true;
    }

    // ---------------------------------------------------------------- collections and records

    object ReadArray(JsonElement v, Type t, string field)
    {
        // A JSON list has a single length, so int[,] is refused; int[][] has rank 1 and works, as
        // Read recurses into each inner list.
        if (t.GetArrayRank() != 1) throw Fail(field, "a value of type " + t.Name + " cannot be set from a scene file");
        if (v.ValueKind != JsonValueKind.Array) throw Expected(field, "a list", v);
        var elem = t.GetElementType()!;
        var arr = Array.CreateInstance(elem, v.GetArrayLength());
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            arr.SetValue(Read(e, elem, field + "[" + i + "]"), i);
            i++;
        }
        return arr;
    }

    object ReadList(JsonElement v, Type t, string field)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(field, "a list", v);
        var elem = t.GetGenericArguments()[0];
        // The length is passed as the list's capacity, not its count: the list starts empty and
        // Add fills it in document order.
        var list = (IList)Activator.CreateInstance(t, v.GetArrayLength())!;
        int i = 0;
        foreach (var e in v.EnumerateArray()) list.Add(Read(e, elem, field + "[" + i++ + "]"));
        return list;
    }

    object ReadDictionary(JsonElement v, Type t, string field)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(field, "an object of named values", v);
        var valueType = t.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(t)!;
        foreach (var p in v.EnumerateObject())
        {
            // JsonDocument keeps repeated property names, so without this check the later value
            // would silently replace the earlier one.
            if (dict.Contains(p.Name)) throw Fail(field, "key '" + p.Name + "' appears twice");
            dict[p.Name] = Read(p.Value, valueType, field + "." + p.Name);
        }
        return dict;
    }

    /// <summary>
    /// A struct qualifies even without a declared constructor, since Activator can create its
    /// default value; a class needs a public parameterless one. Types with their own branch in Read
    /// have been taken out before this test.
    /// </summary>
    static bool IsRecordType(Type t) =>
        !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    object ReadRecord(JsonElement v, Type t, string field)
    {
        // Fields the document leaves out keep the value that creating the record gave them.
        if (v.ValueKind != JsonValueKind.Object) throw Expected(field, "an object with the fields of " + t.Name, v);
        var record = Activator.CreateInstance(t)!; // a struct comes boxed, so setting its fields below sticks
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in v.EnumerateObject())
        {
            string sub = field + "." + p.Name;
            // Compared by exact name, so a repeated field is an error and not a case of the last
            // one winning.
            if (!seen.Add(p.Name)) throw Fail(sub, "set twice");
            SetMember(record, t, p.Name, p.Value, sub);
        }
        return record;
    }

    /// <summary>Sets one named member of a component or record; unknown and read-only members are errors.</summary>
    public void SetMember(object target, Type t, string memberName, JsonElement value, string field)
    {
        var member = SceneMember.Find(t, memberName);
        if (member == null)
        {
            // For "Speed" on a type with a field "speed" the hint names "speed"; without a near
            // match the message names the type instead.
            var similar = SceneMember.SimilarName(t, memberName);
            throw Fail(field, "unknown field" + (similar != null ? " (did you mean '" + similar + "'?)" : " of " + t.Name));
        }
        if (member.readOnlyReason != null) throw Fail(field, member.readOnlyReason);
        // Converted outside the try, so that an error deep inside a nested value keeps its own
        // field path instead of being wrapped again as "could not be set".
        var converted = Read(value, member.type, field);
        // The try covers the assignment itself, chiefly property setters that reject a value. Set
        // asks reflection not to wrap their exceptions, so the message reported is the setter's
        // own.
        try { member.Set(target, converted); }
        catch (Exception ex) { throw Fail(field, "could not be set: " + ex.Message); }
    }

    // ---------------------------------------------------------------- references

    static bool IsResourceRef(JsonElement v, Type t)
    {
        // TryGetProperty throws on anything but a JSON object, so the caller must check the kind
        // first, as Read does.
        if (!v.TryGetProperty("resource", out _)) return false;
        // A record that has a field called "resource" is read as a record.
        return SceneMember.Find(t, "resource") == null;
    }

    object? ReadEngineObject(JsonElement v, Type t, string field)
    {
        const string What = "a reference {\"ref\": \"Root/Child\"} or {\"resource\": \"Name\"}";
        if (v.ValueKind != JsonValueKind.Object) throw Expected(field, What, v);
        // A resource takes precedence; if "ref" is present too, ReadResource rejects it as an
        // unexpected key.
        if (v.TryGetProperty("resource", out _)) return ReadResource(v, t, field);
        if (!v.TryGetProperty("ref", out var pathValue)) throw Expected(field, What, v);
        string? componentName = null;
        // Only "ref" and "component" are allowed, so a misspelt key fails here instead of being
        // ignored.
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == "ref") continue;
            if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) { componentName = p.Value.GetString(); continue; }
            if (p.Name == "component") throw Fail(field, "\"component\" must be a type name, got " + Describe(p.Value));
            throw Fail(field, "unexpected key '" + p.Name + "' in a reference");
        }
        if (pathValue.ValueKind != JsonValueKind.String) throw Fail(field, "\"ref\" must be a path text, got " + Describe(pathValue));
        string path = pathValue.GetString()!;
        // A null result means the path was not resolved, and problem then holds the text to
        // report.
        var target = _builder.ResolvePath(path, out string problem);
        if (target == null) throw Fail(field, problem);

        if (componentName != null)
        {
            // With a named component, the type must be known to the registry, be present on the
            // target and also fit the field; each failure has its own message.
            var ct = ComponentRegistry.Find(componentName, out string typeError);
            if (ct == null) throw Fail(field, typeError);
            var c = target.GetComponent(ct);
            if (c == null) throw Fail(field, "object '" + path + "' has no component '" + componentName + "'");
            if (!t.IsInstanceOfType(c)) throw Fail(field, "component '" + componentName + "' does not fit a field of type " + t.Name);
            return c;
        }
        // Without a component name the field's type decides: if the target object itself fits, it
        // is used, and a component type is looked up on the target.
        if (t.IsInstanceOfType(target)) return target;
        if (typeof(Component).IsAssignableFrom(t))
        {
            var c = target.GetComponent(t);
            if (c == null) throw Fail(field, "object '" + path + "' has no component '" + t.Name + "'");
            return c;
        }
        // Left over are engine types that are neither the object nor a component; those fields can
        // still be filled with {"resource": "Name"}.
        throw Fail(field, "a reference cannot fill a field of type " + t.Name);
    }

    object ReadResource(JsonElement v, Type t, string field)
    {
        foreach (var p in v.EnumerateObject())
            if (p.Name != "resource") throw Fail(field, "unexpected key '" + p.Name + "' in a resource reference");
        // GetProperty throws when the key is missing; both callers have already made sure that it
        // is there.
        var nameValue = v.GetProperty("resource");
        if (nameValue.ValueKind != JsonValueKind.String) throw Fail(field, "\"resource\" must be a name, got " + Describe(nameValue));
        string name = nameValue.GetString()!;
        // A struct can get here because Read tests for a resource before it tests for a record.
        if (t.IsValueType) throw Fail(field, "a value of type " + t.Name + " cannot come from a resource");
        object? found;
        try
        {
            // The type argument is known only at run time, so the generic method is closed by
            // reflection once per type and then reused.
            if (!_loadByType.TryGetValue(t, out var load)) _loadByType[t] = load = _loadGeneric.MakeGenericMethod(t);
            // DoNotWrapExceptions matters: otherwise a PrefabLookupException would arrive inside a
            // TargetInvocationException and the catch clauses below would not match. A prefab that
            // contains itself keeps its own message, an unknown one becomes "no resource named",
            // and other exceptions pass through.
            found = load.Invoke(null, BindingFlags.DoNotWrapExceptions, null, new object[] { name }, null);
        }
        catch (PrefabLookupException ex) when (!ex.missing) { throw Fail(field, ex.Message); }
        catch (PrefabLookupException) { found = null; }
        // An engine object that is no longer alive counts as not found, so a field is never filled
        // with a destroyed one.
        if (found == null || (found is EngineObject eo && !EngineObject.IsAlive(eo)))
            throw Fail(field, "no resource named '" + name + "' of type " + t.Name);
        return found;
    }

    // ---------------------------------------------------------------- descriptions

    static string WhatFor(Type t)
    {
        // Read calls this only for a null given to a non-nullable value type, so classes need no
        // wording of their own.
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsPrimitive) return "a whole number";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        if (t == typeof(Vector2)) return Shape(2);
        if (t == typeof(Vector3)) return Shape(3);
        if (t == typeof(Vector4)) return Shape(4);
        if (t == typeof(Quaternion)) return "Euler angles [x, y, z] in degrees";
        if (t == typeof(Color)) return "a colour";
        return "a value of type " + t.Name;
    }

    /// <summary>A short rendering of a JSON value for error lines.</summary>
    public static string Describe(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                var s = v.GetString()!;
                // Cuts long texts to keep the error on a short line: 41 characters become the
                // first 40 plus "...".
                return "\"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"";
            case JsonValueKind.Array: return "a list of " + v.GetArrayLength();
            case JsonValueKind.Object: return "an object";
            // Numbers, true, false and null appear just as they are written in the document.
            default: return v.GetRawText();
        }
    }
}
