using System.Collections;
using System.Reflection;

namespace Brimvale.Engine.Core;

/// <summary>
/// Finds methods by name on component types. Every method of a type is listed once, when the first component of
/// that type is attached (see <see cref="Know"/>), so looking a name up later, in the middle of a fight, is a
/// table read that makes nothing.
/// </summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>A type's methods by name, with no parameter and with one; for each name the one nearest the type wins.</summary>
    sealed class Methods
    {
        public readonly Dictionary<string, MethodInfo> noArg = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (MethodInfo method, Type parameter)> oneArg = new(StringComparer.Ordinal);
    }

    static readonly Dictionary<Type, Methods> _byType = new();

    /// <summary>Lists the type's methods now, if they are not listed yet.</summary>
    public static void Know(Type type) => Of(type);

    static Methods Of(Type type)
    {
        if (_byType.TryGetValue(type, out var methods)) return methods;
        methods = new Methods();
        // Up the class chain, each class's own methods in declaration order: the first of a name is the one kept.
        for (var t = type; t != null; t = t.BaseType)
            foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (candidate.IsGenericMethodDefinition) continue;
                var parameters = candidate.GetParameters();
                if (parameters.Length == 0) methods.noArg.TryAdd(candidate.Name, candidate);
                else if (parameters.Length == 1) methods.oneArg.TryAdd(candidate.Name, (candidate, parameters[0].ParameterType));
            }
        _byType[type] = methods;
        return methods;
    }

    /// <summary>Parameterless method of that name, searched up the class chain.</summary>
    public static MethodInfo? FindNoArg(Type type, string name) => Of(type).noArg.GetValueOrDefault(name);

    /// <summary>Method of that name taking one parameter.</summary>
    public static MethodInfo? FindOneArg(Type type, string name) => Of(type).oneArg.TryGetValue(name, out var m) ? m.method : null;

    /// <summary>Calls a method by name with no argument or one; false when the type has no such method.</summary>
    public static bool TryCall(object target, string name, object? value)
    {
        var methods = Of(target.GetType());
        bool hasOne = methods.oneArg.TryGetValue(name, out var one);
        if (value == null)
        {
            if (methods.noArg.TryGetValue(name, out var none)) { Call(none, target, null); return true; }
            if (hasOne && AcceptsNull(one.parameter)) { Call(one.method, target, [null]); return true; }
            return false;
        }
        if (hasOne && Accepts(one.parameter, value)) { Call(one.method, target, [Convert(one.parameter, value)]); return true; }
        if (methods.noArg.TryGetValue(name, out var m)) { Call(m, target, null); return true; }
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
        var methods = Of(type);
        MethodInfo? m = null;
        object?[]? args = null;
        if (value != null && methods.oneArg.TryGetValue(name, out var one))
        {
            m = one.method;
            args = [Convert(one.parameter, value)];
        }
        else if (methods.noArg.TryGetValue(name, out var none)) m = none;
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error("Coroutine '" + name + "' couldn't be started: no such routine on " + type.Name);
            return null;
        }
        return (IEnumerator?)m.Invoke(owner, args);
    }
}
