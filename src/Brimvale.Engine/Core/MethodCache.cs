using System.Collections;
using System.Reflection;

namespace Brimvale.Engine.Core;

/// <summary>
/// Finds methods by name on component types. Every method of a type is listed once, when the first component of
/// that type is attached (see <see cref="Know"/>), so looking a name up later, in the middle of a fight, is a
/// table read that makes nothing. A method is called through an invoker of its own, made at its first call (or
/// ahead, see <see cref="Warm"/>); the runtime is set to call through invokers without compiling a stub for each
/// method (the ForceInterpretedInvoke switch in Directory.Build.props), so calls after the first make nothing,
/// one with an argument included.
/// </summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>A method found by name: its parameter type (null for none) and, once called, its invoker.</summary>
    sealed class Entry(MethodInfo method, Type? parameter)
    {
        public readonly MethodInfo method = method;
        public readonly Type? parameter = parameter;
        MethodInvoker? _invoker;
        public MethodInvoker invoker => _invoker ??= MethodInvoker.Create(method);
    }

    /// <summary>A type's methods by name, with no parameter and with one; for each name the one nearest the type wins.</summary>
    sealed class Methods
    {
        public readonly Dictionary<string, Entry> noArg = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Entry> oneArg = new(StringComparer.Ordinal);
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
                if (parameters.Length == 0) methods.noArg.TryAdd(candidate.Name, new Entry(candidate, null));
                else if (parameters.Length == 1) methods.oneArg.TryAdd(candidate.Name, new Entry(candidate, parameters[0].ParameterType));
            }
        _byType[type] = methods;
        return methods;
    }

    /// <summary>Parameterless method of that name, searched up the class chain.</summary>
    public static MethodInfo? FindNoArg(Type type, string name) => Of(type).noArg.TryGetValue(name, out var e) ? e.method : null;

    /// <summary>Method of that name taking one parameter.</summary>
    public static MethodInfo? FindOneArg(Type type, string name) => Of(type).oneArg.TryGetValue(name, out var e) ? e.method : null;

    /// <summary>
    /// Makes the invokers of the type's methods of that name now (while a scene loads), so that their first call
    /// in play (an animation event, a delayed call) makes nothing.
    /// </summary>
    public static void Warm(Type type, string name)
    {
        var methods = Of(type);
        if (methods.noArg.TryGetValue(name, out var none)) _ = none.invoker;
        if (methods.oneArg.TryGetValue(name, out var one)) _ = one.invoker;
    }

    /// <summary>Calls a method by name with no argument or one; false when the type has no such method.</summary>
    public static bool TryCall(object target, string name, object? value)
    {
        var methods = Of(target.GetType());
        bool hasOne = methods.oneArg.TryGetValue(name, out var one);
        if (value == null)
        {
            if (methods.noArg.TryGetValue(name, out var none)) { Call(none, target, null, false); return true; }
            if (hasOne && AcceptsNull(one!.parameter!)) { Call(one, target, null, true); return true; }
            return false;
        }
        if (hasOne && Accepts(one!.parameter!, value)) { Call(one, target, Convert(one.parameter!, value), true); return true; }
        if (methods.noArg.TryGetValue(name, out var m)) { Call(m, target, null, false); return true; }
        return false;
    }

    static bool AcceptsNull(Type t) => !t.IsValueType || Nullable.GetUnderlyingType(t) != null;

    static bool Accepts(Type t, object value) =>
        t.IsInstanceOfType(value) || (IsNumeric(t) && IsNumeric(value.GetType()));

    static bool IsNumeric(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    static object Convert(Type t, object value) => t.IsInstanceOfType(value) ? value : System.Convert.ChangeType(value, t, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Calls the method; an exception it throws is reported as a hook's, not thrown on.</summary>
    static object? Call(Entry e, object target, object? arg, bool withArg)
    {
        try { return withArg ? e.invoker.Invoke(target, arg) : e.invoker.Invoke(target); }
        catch (Exception ex)
        {
            HookExceptions.Report(target.GetType().Name + "." + e.method.Name, ex);
            return null;
        }
    }

    /// <summary>Makes the routine of an IEnumerator method by name, logging when there is none.</summary>
    public static IEnumerator? CreateRoutine(Behaviour owner, string name, object? value)
    {
        var type = owner.GetType();
        var methods = Of(type);
        Entry? m = null;
        object? arg = null;
        bool withArg = false;
        if (value != null && methods.oneArg.TryGetValue(name, out var one))
        {
            m = one;
            arg = Convert(one.parameter!, value);
            withArg = true;
        }
        else if (methods.noArg.TryGetValue(name, out var none)) m = none;
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.method.ReturnType))
        {
            Log.Error("Coroutine '" + name + "' couldn't be started: no such routine on " + type.Name);
            return null;
        }
        return (IEnumerator?)(withArg ? m.invoker.Invoke(owner, arg) : m.invoker.Invoke(owner));
    }
}
