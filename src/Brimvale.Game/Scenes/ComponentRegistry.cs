using System.Reflection;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Scenes;

/// <summary>
/// Component classes by the names scene files use. Built once, on first use, from the engine and game assemblies
/// (each class is made known to the world then: its hooks and methods by name);
/// other assemblies (tests, the desktop program) add theirs with <see cref="RegisterAssembly"/>. A class is found
/// by its simple name; when two namespaces share a simple name, files must write the full name (Namespace.Name).
/// This is a cache of what the loaded code contains, not game state, so a world reset leaves it alone.
/// </summary>
public static class ComponentRegistry
{
    static readonly HashSet<Assembly> _assemblies = new();
    static readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    [KeptOnReset("the component types are found by reflection once per process")]
    static bool _built;

    /// <summary>Adds the component classes of an assembly (idempotent).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        EnsureBuilt();
        Scan(assembly);
    }

    /// <summary>The component class written as <paramref name="name"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static Type? Find(string name, out string error)
    {
        EnsureBuilt();
        error = "";
        if (_byFullName.TryGetValue(name, out var full)) return full;
        if (_bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            var names = new List<string>(list.Count);
            foreach (var t in list) names.Add(FullNameOf(t));
            names.Sort(StringComparer.Ordinal);
            error = "type name '" + name + "' is ambiguous: write one of " + string.Join(", ", names);
            return null;
        }
        error = "unknown component type '" + name + "'";
        return null;
    }

    /// <summary>The name a file would use for the class: the full name with nested classes joined by '.'.</summary>
    public static string FullNameOf(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    static void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        Scan(typeof(Component).Assembly);
        Scan(typeof(ComponentRegistry).Assembly);
    }

    static void Scan(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            var full = FullNameOf(t);
            if (!_byFullName.TryAdd(full, t)) continue;
            // Its hooks and methods by name are found now, also for a class that code adds only in play
            // (a result page's tally, a wreck's parts), not at that first AddComponent.
            World.Know(t);
            if (!_bySimpleName.TryGetValue(t.Name, out var list)) _bySimpleName[t.Name] = list = new List<Type>(1);
            list.Add(t);
        }
    }
}
