using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brimvale.Engine.Core;
using Brimvale.Game;

namespace Brimvale.Tests.Core;

/// <summary>
/// Every static of the engine and the game that can change is either put back by a world reset (through the module
/// list) or marked <see cref="KeptOnResetAttribute"/> with its reason. Each unmarked field gets a stand-in value,
/// the world is reset, and the field must no longer hold the stand-in; so a static added without a reset fails here.
/// </summary>
[Collection("Engine")]
public class StaticStateTests
{
    static readonly Assembly[] Checked = { typeof(World).Assembly, typeof(GameModules).Assembly };

    [Fact]
    public void EveryStaticIsResetByTheModuleListOrMarkedWithItsReason()
    {
        // A world that has run a real mission and the menu, so what is built on first use exists.
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder()), 1);
        foreach (var scene in new[] { "Menu", "LeveL1" })
        {
            Assert.True(host.LoadScene(scene), scene + " should load");
            host.Step(30);
        }

        var problems = new List<string>();
        int checkedFields = 0;
        try
        {
            foreach (var field in MutableStatics())
            {
                string name = field.DeclaringType!.FullName + "." + field.Name;
                var mark = MarkOf(field);
                if (mark != null)
                {
                    if (mark.reason.Trim().Length < 12) problems.Add(name + ": kept on reset without a real reason");
                    continue;
                }
                checkedFields++;
                World.Reset();
                object? clean = field.GetValue(null);
                if (!TryStandIn(field.FieldType, clean, out object? standIn))
                {
                    problems.Add(name + ": no stand-in value for " + field.FieldType.Name + "; reset it or mark it");
                    continue;
                }
                field.SetValue(null, standIn);
                try
                {
                    World.Reset();
                    if (Same(field.GetValue(null), standIn)) problems.Add(name + ": not reset by the module list and not marked");
                }
                catch (Exception ex)
                {
                    problems.Add(name + ": the reset failed with a stand-in value (" + ex.GetType().Name + ": " + ex.Message + ")");
                }
                finally
                {
                    if (Same(field.GetValue(null), standIn)) field.SetValue(null, clean);
                }
            }
        }
        finally
        {
            World.Reset();
        }
        Assert.True(checkedFields > 50, "only " + checkedFields + " statics were checked; the walk is missing types");
        Assert.True(problems.Count == 0, problems.Count + " static(s) survive a world reset:\n" + string.Join("\n", problems));
    }

    /// <summary>Non-readonly statics of every type (and of every generic base a type is built on, as singletons are).</summary>
    static IEnumerable<FieldInfo> MutableStatics()
    {
        var types = new List<Type>();
        foreach (var asm in Checked)
            foreach (var t in asm.GetTypes())
            {
                // Compiler-made classes hold lambda caches and iterator states: code, not state.
                if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.IsGenericTypeDefinition) continue;
                types.Add(t);
                for (var b = t.BaseType; b != null; b = b.BaseType)
                    if (b.IsConstructedGenericType && Checked.Contains(b.Assembly) && !types.Contains(b)) types.Add(b);
            }
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in types)
            foreach (var f in t.GetFields(Statics))
                if (!f.IsInitOnly && !f.IsLiteral) yield return f;
    }

    /// <summary>The mark on the field, on its class, or on the property or event it is the storage of.</summary>
    static KeptOnResetAttribute? MarkOf(FieldInfo field)
    {
        var t = field.DeclaringType!;
        var mark = field.GetCustomAttribute<KeptOnResetAttribute>() ?? t.GetCustomAttribute<KeptOnResetAttribute>();
        if (mark != null) return mark;
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        string name = field.Name;
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            return t.GetProperty(name[1..name.IndexOf('>')], Statics)?.GetCustomAttribute<KeptOnResetAttribute>();
        return t.GetEvent(name, Statics)?.GetCustomAttribute<KeptOnResetAttribute>();
    }

    static bool Same(object? a, object? b) => a is ValueType || a is string ? Equals(a, b) : ReferenceEquals(a, b);

    /// <summary>A value of the type that differs from <paramref name="now"/>.</summary>
    static bool TryStandIn(Type type, object? now, out object? standIn)
    {
        standIn = null;
        if (type == typeof(bool)) { standIn = !(bool)now!; return true; }
        if (type == typeof(string)) { standIn = now + "~stand-in"; return true; }
        if (type.IsEnum)
        {
            foreach (var v in Enum.GetValues(type))
                if (!v.Equals(now)) { standIn = v; return true; }
            standIn = Enum.ToObject(type, Convert.ToInt64(now) + 1);
            return true;
        }
        if (type.IsPrimitive)
        {
            double d = Convert.ToDouble(now);
            standIn = Convert.ChangeType(double.IsFinite(d) ? d + 7 : 7, type);
            return true;
        }
        if (type.IsValueType)
        {
            // A struct: change its first field that can be changed.
            object boxed = now ?? RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (TryStandIn(f.FieldType, f.GetValue(boxed), out object? inner))
                {
                    f.SetValue(boxed, inner);
                    standIn = boxed;
                    return true;
                }
            return false;
        }
        if (now != null) return true; // null differs from any object
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            standIn = Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
            return true;
        }
        if (type.IsArray)
        {
            standIn = Array.CreateInstance(type.GetElementType()!, 1);
            return true;
        }
        var concrete = type.IsAbstract || type.IsInterface ? FindConcrete(type) : type;
        if (concrete == null) return false;
        standIn = RuntimeHelpers.GetUninitializedObject(concrete);
        return true;
    }

    static Type? FindConcrete(Type type)
    {
        foreach (var asm in Checked.Append(typeof(StaticStateTests).Assembly))
            foreach (var t in asm.GetTypes())
                if (!t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t)) return t;
        return null;
    }
}
