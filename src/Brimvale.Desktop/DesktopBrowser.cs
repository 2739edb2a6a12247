using System.Diagnostics;
using Brimvale.Engine.Core;

namespace Brimvale.Desktop;

/// <summary>
/// Opens an address in the desktop's own browser: xdg-open on Linux, open on macOS, explorer on Windows, started
/// directly with the address as its single argument (never through a shell, so nothing in the address is run).
/// The caller has already checked the address. A missing opener is logged; the game carries on.
/// </summary>
internal static class DesktopBrowser
{
    /// <summary>True when the opener started.</summary>
    public static bool Open(string address)
    {
        try
        {
            using var process = Process.Start(StartInfo(address));
            if (process != null) return true;
            Log.Warning("links: the desktop opener did not start for " + address);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("links: could not start the desktop opener (" + ex.Message + ")");
        }
        return false;
    }

    internal static ProcessStartInfo StartInfo(string address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }
}
