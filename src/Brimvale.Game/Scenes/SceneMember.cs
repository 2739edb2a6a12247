using System.Reflection;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Scenes;

/// <summary>
/// One member a scene file can name on a component or a data record: a public field, a public settable property,
/// or a non-public field marked <see cref="SceneFieldAttribute"/>. Members are looked up by their exact C# name;
/// the table of a type is built once and cached.
/// </summary>
internal sealed class SceneMember
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, Dictionary<string, SceneMember>> _tables = new();

    public readonly string name;
    public readonly Type type;
    /// <summary>Why the member cannot be set (read-only field or property), or null when it can.</summary>
    public readonly string? readOnlyReason;
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    SceneMember(FieldInfo f)
    {
        name = f.Name;
        type = f.FieldType;
        _field = f;
        if (f.IsInitOnly) readOnlyReason = "field '" + f.Name + "' is read-only";
    }

    SceneMember(PropertyInfo p)
    {
        name = p.Name;
        type = p.PropertyType;
        _property = p;
        if (p.GetSetMethod() == null) readOnlyReason = "property '" + p.Name + "' cannot be set";
    }

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    /// <summary>The member of that exact name, or null.</summary>
    public static SceneMember? Find(Type owner, string memberName) =>
        TableOf(owner).TryGetValue(memberName, out var m) ? m : null;

    /// <summary>A member whose name differs only in letter case (for a "did you mean" hint), or null.</summary>
    public static string? SimilarName(Type owner, string memberName)
    {
        foreach (var key in TableOf(owner).Keys)
            if (string.Equals(key, memberName, StringComparison.OrdinalIgnoreCase)) return key;
        return null;
    }

    static Dictionary<string, SceneMember> TableOf(Type owner)
    {
        if (_tables.TryGetValue(owner, out var table)) return table;
        table = new Dictionary<string, SceneMember>(StringComparer.Ordinal);
        bool isComponent = typeof(Component).IsAssignableFrom(owner);
        // Engine bookkeeping of the object base classes is not scene data; "enabled" is the one exception.
        for (var t = owner; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (f.IsLiteral || table.ContainsKey(f.Name) || f.Name.Contains('<')) continue;
                if (f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() != null) table[f.Name] = new SceneMember(f);
            }
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length > 0 || table.ContainsKey(p.Name) || p.GetGetMethod() == null) continue;
                // A transform's place in the tree comes from the document's nesting, not from a field.
                if (t == typeof(Transform) && p.Name == nameof(Transform.parent)) continue;
                table[p.Name] = new SceneMember(p);
            }
        }
        if (isComponent)
            table[nameof(Component.enabled)] = new SceneMember(typeof(Component).GetProperty(nameof(Component.enabled))!);
        _tables[owner] = table;
        return table;
    }
}
