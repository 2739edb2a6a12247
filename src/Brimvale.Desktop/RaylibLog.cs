using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brimvale.Engine.Core;
using Raylib_cs;

namespace Brimvale.Desktop;

/// <summary>
/// Sends raylib's own messages into the engine log, so they reach the log file and never stand between the summary
/// line and stdout. Warnings and errors all pass; of raylib's many start-up notes only the ones that describe the
/// machine (OpenGL vendor, renderer and versions, display and render sizes) are kept.
/// </summary>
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
            case TraceLogLevel.Info:
                if (Describes(message)) Log.Info(message);
                break;
        }
    }

    static readonly string[] KeptNotes = { "> Vendor:", "> Renderer:", "> Version:", "> GLSL:", "> Display size:", "> Render size:" };

    static bool Describes(string message)
    {
        foreach (var k in KeptNotes)
            if (message.Contains(k, StringComparison.Ordinal)) return true;
        return false;
    }
}
