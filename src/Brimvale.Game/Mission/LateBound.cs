using System.Reflection;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Mission;

/// <summary>
/// Calls into parts of the game that a scene or a build may lack: the ad facade, game services, the game-events
/// hub, the menu, ridden vehicles, animation players, and the operations that other parts of the mission manager
/// add to it. Everything here goes by class and method name at run time, so a caller works unchanged whether the
/// target exists or not, and picks it up once it does. A missing target does nothing.
///
/// A singleton of a class name is, in this order: a stand-in registered for that name (tests and tools; cleared
/// with the world), the live object in the class's static <c>instance</c>, or, while none has registered there
/// (or the class is not part of this build), a live component of that class name in the running scenes.
/// Only for calls at events (a kill, a button, a page change): each call reflects and may walk the scene, so
/// nothing per frame goes through here.
/// </summary>
public static class LateBound
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    static readonly Dictionary<string, Type[]> _typesByName = new();
    static readonly Dictionary<(Type, string, int), MethodInfo?> _methods = new();
    static readonly HashSet<(Type, string)> _reportedMissing = new();
    static readonly Dictionary<string, Component> _standIns = new();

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
        {
            if (StaticInstance(types[i]) is Component c && c != null) return c;
        }
        var all = EngineObject.FindObjectsOfType<Component>();
        for (int i = 0; i < all.Length; i++)
            if (all[i].GetType().Name == typeName && all[i] != null) return all[i];
        return null;
    }

    /// <summary>True when a live singleton of that class name exists.</summary>
    public static bool Exists(string typeName) => Singleton(typeName) != null;

    /// <summary>Calls the method on the singleton of that class name when both exist; true when it was called.</summary>
    public static bool Call(string typeName, string methodName, params object?[] args)
    {
        var target = Singleton(typeName);
        return target != null && Invoke(target, methodName, args, reportMissing: false, out _);
    }

    /// <summary>Calls a method of that name on the given object when its class has one; true when it was called.</summary>
    public static bool CallOn(object? target, string methodName, params object?[] args) =>
        target != null && (target is not EngineObject eo || eo != null) && Invoke(target, methodName, args, reportMissing: false, out _);

    /// <summary>
    /// Calls a step that another part of the same component adds to its class (a HUD refresh, a guidance step).
    /// Until that part is built the step is skipped, noted once in the log.
    /// </summary>
    public static bool CallPart(Component owner, string methodName, params object?[] args) =>
        owner != null && Invoke(owner, methodName, args, reportMissing: true, out _);

    /// <summary>Reads a field or property by name (null when absent).</summary>
    public static object? Get(object? target, string memberName)
    {
        if (target == null || (target is EngineObject eo && eo == null)) return null;
        var t = target.GetType();
        var f = t.GetField(memberName, Instance);
        if (f != null) return f.GetValue(target);
        var p = t.GetProperty(memberName, Instance);
        return p != null && p.GetIndexParameters().Length == 0 ? p.GetValue(target) : null;
    }

    /// <summary>
    /// Sets a boolean parameter of the object's animation state machine (its component with a
    /// SetBool(text, bool) operation), when it has one; true when one was set.
    /// </summary>
    public static bool SetAnimatorBool(GameObject? go, string parameter, bool value)
    {
        if (go == null) return false;
        var comps = go.allComponents;
        object?[] args = [parameter, value];
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c != null && FindMethod(c.GetType(), "SetBool", args) != null) return Invoke(c, "SetBool", args, reportMissing: false, out _);
        }
        return false;
    }

    static object? StaticInstance(Type t)
    {
        var f = t.GetField("instance", Static);
        if (f != null) return f.GetValue(null);
        var p = t.GetProperty("instance", Static);
        return p != null && p.GetIndexParameters().Length == 0 ? p.GetValue(null) : null;
    }

    static LateBound() => World.resetHooks += () => _standIns.Clear();

    /// <summary>Component classes of that name in the game library (several when namespaces share a name).</summary>
    static Type[] TypesNamed(string name)
    {
        if (_typesByName.TryGetValue(name, out var found)) return found;
        var list = new List<Type>();
        Type?[] types;
        try { types = typeof(LateBound).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
            if (t != null && t.Name == name && typeof(Component).IsAssignableFrom(t)) list.Add(t);
        found = list.ToArray();
        _typesByName[name] = found;
        return found;
    }

    static bool Invoke(object target, string methodName, object?[] args, bool reportMissing, out object? result)
    {
        result = null;
        var type = target.GetType();
        var m = FindMethod(type, methodName, args);
        if (m == null)
        {
            if (reportMissing && _reportedMissing.Add((type, methodName)))
                Log.Info(type.Name + "." + methodName + " is not part of this build yet; step skipped");
            return false;
        }
        var ps = m.GetParameters();
        var call = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++) call[i] = Convert(args[i], ps[i].ParameterType);
        try
        {
            result = m.Invoke(target, call);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Error("exception in " + type.Name + "." + methodName + ": " + ex.InnerException);
        }
        return true;
    }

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
