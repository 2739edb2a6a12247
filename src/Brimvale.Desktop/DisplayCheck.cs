using System.Runtime.InteropServices;

namespace Brimvale.Desktop;

/// <summary>
/// Whether a window can be opened here. The window library crashes the process (a segmentation fault) when it
/// cannot reach a display, so on Linux the program asks the X server itself first: DISPLAY must be set and
/// XOpenDisplay must succeed. Other systems always have a desktop to draw on.
/// </summary>
internal static partial class DisplayCheck
{
    public const string Message = "no display: run under a desktop session or xvfb-run, or use --headless";

    /// <summary>True when a window can be opened; otherwise false with the detail (which variable, which display).</summary>
    public static bool Available(out string detail)
    {
        detail = "";
        if (!OperatingSystem.IsLinux()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            detail = "DISPLAY is not set";
            return false;
        }
        try
        {
            IntPtr connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
            {
                detail = "cannot open display " + display;
                return false;
            }
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            detail = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
