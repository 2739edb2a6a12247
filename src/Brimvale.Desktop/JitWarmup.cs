using System.Reflection;
using System.Runtime.CompilerServices;
using Brimvale.Engine.Core;
using Brimvale.Game;

namespace Brimvale.Desktop;

/// <summary>
/// Compiles the engine's, the game's and the physics library's code, optimised, on background threads from start-up,
/// so no frame of a mission stops to compile the code it runs or runs slower code while a better form is made (it
/// cost the first mission load several hundred milliseconds and its first seconds their pace). Those assemblies are
/// shipped as plain code for this reason (see the Desktop project). Started once per process by the launcher, which
/// waits for it before the first frame of a run that opens straight into a scene; compiling has no effect on what
/// the code does. Methods that cannot be compiled on their own (open generics, abstract and native ones) are left to
/// the runtime.
/// </summary>
public static class JitWarmup
{
    static Task? _task;

    /// <summary>Starts the warm-up (once per process); the task ends when every method has been compiled.</summary>
    public static Task Start() => _task ??= Task.Factory.StartNew(CompileAll, TaskCreationOptions.LongRunning);

    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>At most this many threads compile at once (and one core is always left to the game itself).</summary>
    const int MaxThreads = 4;

    static void CompileAll()
    {
        try
        {
            var methods = new List<MethodBase>();
            foreach (var assembly in new[] { typeof(World).Assembly, typeof(GameBoot).Assembly, typeof(Jitter2.World).Assembly })
                foreach (var type in TypesOf(assembly))
                {
                    if (type.ContainsGenericParameters) continue;
                    methods.AddRange(type.GetMethods(All));
                    methods.AddRange(type.GetConstructors(All));
                }
            // Every thread takes every n-th method, so each gets a share of every assembly.
            int n = Math.Clamp(Environment.ProcessorCount - 1, 1, MaxThreads);
            var threads = new Task[n];
            for (int t = 0; t < n; t++)
            {
                int first = t;
                threads[t] = Task.Factory.StartNew(() =>
                {
                    for (int i = first; i < methods.Count; i += n) Compile(methods[i]);
                }, TaskCreationOptions.LongRunning);
            }
            Task.WaitAll(threads);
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
        try
        {
            // A virtual method that nothing has asked the address of yet is passed over by PrepareMethod (and then
            // compiled on its first call, in a frame); asking for its address first makes it compile here.
            _ = method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidProgramException or NotSupportedException) { }
    }
}
