using System.Reflection;
using System.Reflection.Emit;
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

    /// <summary>How many rounds of generic code called by generic code are followed (each round finds fewer).</summary>
    const int GenericRounds = 3;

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
            // Generic code is compiled for each set of type arguments it is used with, which only its callers name:
            // the instantiations called by what was just compiled come next, and those they call after them.
            var seen = new HashSet<RuntimeMethodHandle>();
            for (int round = 0; round <= GenericRounds && methods.Count > 0; round++)
                methods = CompileOnThreads(methods, seen);
        }
        catch (Exception ex)
        {
            // Only a missed speed-up: the runtime compiles on first call as always.
            Log.Warning("warm-up: compiling ahead stopped: " + ex.Message);
        }
    }

    /// <summary>Compiles the methods on several threads; returns the generic instantiations they call not compiled yet.</summary>
    static List<MethodBase> CompileOnThreads(List<MethodBase> methods, HashSet<RuntimeMethodHandle> seen)
    {
        // Every thread takes every n-th method, so each gets a share of every assembly.
        int n = Math.Clamp(Environment.ProcessorCount - 1, 1, MaxThreads);
        var called = new List<MethodBase>[n];
        var threads = new Task[n];
        for (int t = 0; t < n; t++)
        {
            int first = t;
            called[t] = new List<MethodBase>();
            threads[t] = Task.Factory.StartNew(() =>
            {
                for (int i = first; i < methods.Count; i += n)
                    if (Compile(methods[i])) CalledGenerics(methods[i], called[first]);
            }, TaskCreationOptions.LongRunning);
        }
        Task.WaitAll(threads);
        var next = new List<MethodBase>();
        foreach (var list in called)
            foreach (var m in list)
                if (seen.Add(m.MethodHandle)) next.Add(m);
        return next;
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>Compiles one method ahead; false when it cannot be compiled on its own.</summary>
    static bool Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            // A virtual method that nothing has asked the address of yet is passed over by PrepareMethod (and then
            // compiled on its first call, in a frame); asking for its address first makes it compile here.
            _ = method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException
            or InvalidProgramException or NotSupportedException or InvalidOperationException) { return false; }
    }

    // The instruction set by its first byte (and second, after the 0xFE prefix), for reading method bodies.
    static readonly OpCode[] OneByteOps = new OpCode[256], TwoByteOps = new OpCode[256];

    static JitWarmup()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            ushort value = (ushort)op.Value;
            if (value < 0x100) OneByteOps[value] = op;
            else if ((value & 0xFF00) == 0xFE00) TwoByteOps[value & 0xFF] = op;
        }
    }

    /// <summary>Adds the methods of closed generic types and the closed generic methods that the body calls.</summary>
    static void CalledGenerics(MethodBase method, List<MethodBase> into)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception ex) when (ex is InvalidOperationException or BadImageFormatException) { return; }
        if (il == null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            var op = il[at] == 0xFE && at + 1 < il.Length ? TwoByteOps[il[++at]] : OneByteOps[il[at]];
            at++;
            if (op.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, at);
                try
                {
                    var callee = method.Module.ResolveMethod(token, typeArgs, methodArgs);
                    if (callee != null && !callee.ContainsGenericParameters
                        && (callee.IsGenericMethod || callee.DeclaringType is { IsConstructedGenericType: true }))
                        into.Add(callee);
                }
                catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
            }
            at += OperandSize(op, il, at);
        }
    }

    static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
