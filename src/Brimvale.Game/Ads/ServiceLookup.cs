using System.Reflection;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Ads;

/// <summary>
/// Reaches the game's singletons by class name: the class's static <c>instance</c>, when it is alive, and its
/// operations by name. The ad facade and the ad adapters use it for the components that live in other parts of the
/// game (the menu, the mission manager, game services, sharing, toasts, the house-ad pages), so that every such
/// call keeps the "does nothing when the target is absent" rule and picks the target up unchanged once its class
/// exists. Lookups are cached per class and operation; none of this runs per frame.
/// </summary>
internal static class ServiceLookup
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    static readonly Dictionary<string, Type?> _types = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> _standIns = new(StringComparer.Ordinal);
    static readonly Dictionary<(Type, string, int), MethodInfo?> _methods = new();

    static ServiceLookup() => World.resetHooks += () => _standIns.Clear();

    /// <summary>Makes a class answer for a singleton name until the next world reset (tests stand in for the menu and others).</summary>
    internal static void StandIn(string className, Type type) => _standIns[className] = type;

    /// <summary>The live singleton of the named class, or null.</summary>
    public static Component? Find(string className)
    {
        var type = Resolve(className);
        if (type == null) return null;
        object? value = type.GetField("instance", Static)?.GetValue(null) ?? type.GetProperty("instance", Static)?.GetValue(null);
        return value is Component c && c != null ? c : null;
    }

    /// <summary>Calls the named operation on the named singleton when both exist; false otherwise.</summary>
    public static bool Call(string className, string operation, params object?[] args)
    {
        var target = Find(className);
        return target != null && Invoke(target, operation, args, out _);
    }

    /// <summary>The result of a query operation on the named singleton, or the fallback when it or the operation is absent.</summary>
    public static T Query<T>(string className, string operation, T fallback)
    {
        var target = Find(className);
        if (target == null || !Invoke(target, operation, Array.Empty<object?>(), out var result)) return fallback;
        return result is T t ? t : fallback;
    }

    /// <summary>Reads a field (or property) of the named singleton; null when absent or of another type.</summary>
    public static T? Read<T>(string className, string member) where T : class
    {
        var target = Find(className);
        if (target == null) return null;
        var type = target.GetType();
        object? value = type.GetField(member, Instance)?.GetValue(target) ?? type.GetProperty(member, Instance)?.GetValue(target);
        return value as T;
    }

    /// <summary>Calls an operation by name with the given arguments (numbers convert between int and float).</summary>
    public static bool Invoke(object target, string operation, object?[] args, out object? result)
    {
        result = null;
        var type = target.GetType();
        var key = (type, operation, args.Length);
        if (!_methods.TryGetValue(key, out var method))
        {
            method = null;
            foreach (var m in type.GetMethods(Instance))
                if (m.Name == operation && m.GetParameters().Length == args.Length && !m.IsGenericMethodDefinition) { method = m; break; }
            _methods[key] = method;
        }
        if (method == null) return false;
        var parameters = method.GetParameters();
        var converted = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var pt = parameters[i].ParameterType;
            var a = args[i];
            if (a != null && !pt.IsInstanceOfType(a))
            {
                try { a = Convert.ChangeType(a, pt, System.Globalization.CultureInfo.InvariantCulture); }
                catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
                {
                    Log.Warning(type.Name + "." + operation + ": cannot pass " + args[i] + " as " + pt.Name);
                    return false;
                }
            }
            converted[i] = a;
        }
        try { result = method.Invoke(target, converted); }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Error("exception in " + type.Name + "." + operation + ": " + ex.InnerException);
        }
        return true;
    }

    static Type? Resolve(string className)
    {
        if (_standIns.TryGetValue(className, out var standIn)) return standIn;
        if (_types.TryGetValue(className, out var cached)) return cached;
        Type? found = null;
        foreach (var t in typeof(ServiceLookup).Assembly.GetTypes())
            if (t.Name == className && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) { found = t; break; }
        _types[className] = found;
        return found;
    }
}
