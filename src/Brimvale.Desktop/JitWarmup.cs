using System.Reflection;
using System.Runtime.CompilerServices;
using Brimvale.Engine.Core;
using Brimvale.Game;

namespace Brimvale.Desktop;

/// <summary>
/// Compiles the engine's, the game's and the physics library's code on one background thread while the first
/// scene shows, so the first mission a player opens does not stop to compile the code it runs (it cost the first
/// mission load several hundred milliseconds and its first frames their hitches). Started once per process by
/// the launcher; compiling has no effect on what the code does. Methods that cannot be compiled on their own
/// (open generics, abstract and native ones) are left to the runtime.
/// </summary>
public static class JitWarmup
{
    static Task? _task;

    /// <summary>Starts the warm-up (once per process); the task ends when every method has been compiled.</summary>
    public static Task Start() => _task ??= Task.Factory.StartNew(CompileAll, TaskCreationOptions.LongRunning);

    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static void CompileAll()
    {
        try
        {
            foreach (var assembly in new[] { typeof(World).Assembly, typeof(GameBoot).Assembly, typeof(Jitter2.World).Assembly })
                foreach (var type in TypesOf(assembly))
                {
                    if (type.ContainsGenericParameters) continue;
                    foreach (var method in type.GetMethods(All)) Compile(method);
                    foreach (var ctor in type.GetConstructors(All)) Compile(ctor);
                }
        }
        catch (Exception ex)
        {
            // Only a missed speed-up: the runtime compiles on first call as always.
            Log.Warning("warm-up: compiling ahead stopped: " + ex.Message);
        }
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t != null).ToArray()!; }
    }

    static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidProgramException or NotSupportedException) { }
    }
}
