using System.Reflection;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// A seam for parts of the game that are not built yet. Code that has to reach such a part (the
/// game-events hub, the menu, game services, toasts) calls it here by class and method name, so
/// the call does nothing while the part is missing and reaches it unchanged once it lands.
///
/// Everything that exists in the build is called directly and typed, never through here: a name given here is
/// checked by nobody, so a typo or a renamed method only shows as a call that silently does nothing. When a part
/// lands, its calls move out of this seam to direct calls.
///
/// The singleton of a class name is a stand-in registered for that name (tests and tools; dropped when it is
/// destroyed or the world resets), else the live object in the static <c>instance</c> of a component class of
/// that name. Only for calls at events (a kill, a button, a page change): each call reflects and allocates, so
/// nothing per frame goes through here.
/// </summary>
public static class LateBound
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    // Caches of the loaded code (not game state), kept across world resets.
    static readonly Dictionary<string, Type[]> _typesByName = new(StringComparer.Ordinal);
    static readonly Dictionary<(Type, string, int), MethodInfo?> _methods = new();
    static readonly Dictionary<string, Component> _standIns = new(StringComparer.Ordinal);

    internal static void OnWorldReset() => _standIns.Clear();

    /// <summary>
    /// Makes a component answer for the singleton of that class name until it is destroyed or the world is reset
    /// (a recorder in tests, a stand-in service in a tool). Null removes the stand-in.
    /// </summary>
    public static void StandIn(string typeName, Component? component)
    {
        if (component == null) _standIns.Remove(typeName);
        else _standIns[typeName] = component;
    }

    /// <summary>The live singleton of that class name, or null.</summary>
    public static Component? Singleton(string typeName)
    {
        if (_standIns.TryGetValue(typeName, out var standIn) && standIn != null) return standIn;
        var types = TypesNamed(typeName);
        for (int i = 0; i < types.Length; i++)
            if (StaticInstance(types[i]) is Component c && c != null) return c;
        return null;
    }

    /// <summary>True when a live singleton of that class name exists.</summary>
    public static bool Exists(string typeName) => Singleton(typeName) != null;

    /// <summary>Calls the method on the singleton of that class name when both exist; true when it was called.</summary>
    public static bool Call(string typeName, string methodName, params object?[] args)
    {
        var target = Singleton(typeName);
        return target != null && Invoke(target, methodName, args, out _);
    }

    /// <summary>The result of a query method on the singleton of that class name, or the fallback when either is absent.</summary>
    public static T Query<T>(string typeName, string methodName, T fallback)
    {
        var target = Singleton(typeName);
        if (target == null || !Invoke(target, methodName, Array.Empty<object?>(), out var result)) return fallback;
        return result is T t ? t : fallback;
    }

    /// <summary>A field or property of the singleton of that class name; null when absent or of another type.</summary>
    public static T? Read<T>(string typeName, string memberName) where T : class => Get(Singleton(typeName), memberName) as T;

    /// <summary>Calls a method of that name on the given object when its class has one; true when it was called.</summary>
    public static bool CallOn(object? target, string methodName, params object?[] args) =>
        Alive(target) && Invoke(target!, methodName, args, out _);

    /// <summary>Reads a field or property by name (null when absent).</summary>
    public static object? Get(object? target, string memberName)
    {
        if (!Alive(target)) return null;
        var t = target!.GetType();
        var f = t.GetField(memberName, Instance);
        if (f != null) return f.GetValue(target);
        var p = t.GetProperty(memberName, Instance);
        return p != null && p.GetIndexParameters().Length == 0 ? p.GetValue(target) : null;
    }

    static bool Alive(object? target) => target != null && (target is not EngineObject eo || eo != null);

    static object? StaticInstance(Type t)
    {
        var f = t.GetField("instance", Static);
        if (f != null) return f.GetValue(null);
        var p = t.GetProperty("instance", Static);
        return p != null && p.GetIndexParameters().Length == 0 ? p.GetValue(null) : null;
    }

    /// <summary>Component classes of that name in the game library (several when namespaces share a name).</summary>
    static Type[] TypesNamed(string name)
    {
        if (_typesByName.TryGetValue(name, out var found)) return found;
        var list = new List<Type>();
        Type?[] types;
        try { types = typeof(LateBound).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
            if (t != null && t.Name == name && !t.IsAbstract && typeof(Component).IsAssignableFrom(t)) list.Add(t);
        found = list.ToArray();
        _typesByName[name] = found;
        return found;
    }

    static bool Invoke(object target, string methodName, object?[] args, out object? result)
    {
        result = null;
        var type = target.GetType();
        var m = FindMethod(type, methodName, args);
        if (m == null) return false;
        var ps = m.GetParameters();
        var call = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++) call[i] = Convert(args[i], ps[i].ParameterType);
        try
        {
            result = m.Invoke(target, call);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            HookExceptions.Report(type.Name + "." + methodName, ex.InnerException);
        }
        return true;
    }

    /// <summary>A method of that name whose parameters take the arguments (numbers convert between each other).</summary>
    static MethodInfo? FindMethod(Type type, string name, object?[] args)
    {
        var key = (type, name, args.Length);
        if (_methods.TryGetValue(key, out var cached) && (cached == null || Fits(cached, args))) return cached;
        MethodInfo? hit = null;
        for (var t = type; t != null && hit == null; t = t.BaseType)
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == args.Length && Fits(m, args)) { hit = m; break; }
        _methods[key] = hit;
        return hit;
    }

    static bool Fits(MethodInfo m, object?[] args)
    {
        var ps = m.GetParameters();
        for (int i = 0; i < ps.Length; i++)
        {
            var pt = ps[i].ParameterType;
            var a = args[i];
            if (a == null) { if (pt.IsValueType && Nullable.GetUnderlyingType(pt) == null) return false; continue; }
            if (pt.IsInstanceOfType(a)) continue;
            if (IsNumber(pt) && IsNumber(a.GetType())) continue;
            return false;
        }
        return true;
    }

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    static object? Convert(object? value, Type to) =>
        value == null || to.IsInstanceOfType(value) ? value : System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
}
