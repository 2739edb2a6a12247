using System.Collections;
using System.Reflection;

namespace Brimvale.Engine.Core;

/// <summary>Finds methods by name on component types, once per type and name.</summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    static readonly Dictionary<(Type, string), MethodInfo?> _noArg = new();
    static readonly Dictionary<(Type, string), MethodInfo?> _oneArg = new();

    /// <summary>Parameterless method of that name, searched up the class chain.</summary>
    public static MethodInfo? FindNoArg(Type type, string name)
    {
        if (_noArg.TryGetValue((type, name), out var m)) return m;
        m = null;
        for (var t = type; t != null && m == null; t = t.BaseType)
        {
            foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (candidate.Name == name && candidate.GetParameters().Length == 0 && !candidate.IsGenericMethodDefinition) { m = candidate; break; }
        }
        _noArg[(type, name)] = m;
        return m;
    }

    /// <summary>Method of that name taking one parameter.</summary>
    public static MethodInfo? FindOneArg(Type type, string name)
    {
        if (_oneArg.TryGetValue((type, name), out var m)) return m;
        m = null;
        for (var t = type; t != null && m == null; t = t.BaseType)
        {
            foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (candidate.Name == name && candidate.GetParameters().Length == 1 && !candidate.IsGenericMethodDefinition) { m = candidate; break; }
        }
        _oneArg[(type, name)] = m;
        return m;
    }

    /// <summary>Looks up both forms of the name on the type now (a warm-up: later calls find them cached).</summary>
    public static void Prepare(Type type, string name)
    {
        FindNoArg(type, name);
        FindOneArg(type, name);
    }

    /// <summary>Calls a method by name with no argument or one; false when the type has no such method.</summary>
    public static bool TryCall(object target, string name, object? value)
    {
        var type = target.GetType();
        MethodInfo? m;
        if (value == null)
        {
            m = FindNoArg(type, name);
            if (m != null) { Call(m, target, null); return true; }
            m = FindOneArg(type, name);
            if (m != null && AcceptsNull(m.GetParameters()[0].ParameterType)) { Call(m, target, [null]); return true; }
            return false;
        }
        m = FindOneArg(type, name);
        if (m != null && Accepts(m.GetParameters()[0].ParameterType, value)) { Call(m, target, [Convert(m.GetParameters()[0].ParameterType, value)]); return true; }
        m = FindNoArg(type, name);
        if (m != null) { Call(m, target, null); return true; }
        return false;
    }

    static bool AcceptsNull(Type t) => !t.IsValueType || Nullable.GetUnderlyingType(t) != null;

    static bool Accepts(Type t, object value) =>
        t.IsInstanceOfType(value) || (IsNumeric(t) && IsNumeric(value.GetType()));

    static bool IsNumeric(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    static object Convert(Type t, object value) => t.IsInstanceOfType(value) ? value : System.Convert.ChangeType(value, t, System.Globalization.CultureInfo.InvariantCulture);

    static void Call(MethodInfo m, object target, object?[]? args)
    {
        try { m.Invoke(target, args); }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            HookExceptions.Report(target.GetType().Name + "." + m.Name, ex.InnerException);
        }
    }

    /// <summary>Makes the routine of an IEnumerator method by name, logging when there is none.</summary>
    public static IEnumerator? CreateRoutine(Behaviour owner, string name, object? value)
    {
        var type = owner.GetType();
        MethodInfo? m = value == null ? FindNoArg(type, name) : FindOneArg(type, name);
        if (m == null && value != null) m = FindNoArg(type, name);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error("Coroutine '" + name + "' couldn't be started: no such routine on " + type.Name);
            return null;
        }
        object?[]? args = m.GetParameters().Length == 1 ? [value == null ? null : Convert(m.GetParameters()[0].ParameterType, value)] : null;
        return (IEnumerator?)m.Invoke(owner, args);
    }
}
