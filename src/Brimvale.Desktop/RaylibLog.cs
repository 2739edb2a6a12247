using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brimvale.Engine.Core;
using Raylib_cs;

namespace Brimvale.Desktop;

/// <summary>Sends raylib's own messages into the engine log (so they reach the log file and never stand between the summary line and stdout).</summary>
internal static unsafe class RaylibLog
{
    static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch (Exception) { message = "raylib: (unreadable message)"; }
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal: Log.Error(message); break;
            case TraceLogLevel.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }
}
