namespace Brimvale.Tests.Desktop;

/// <summary>
/// A test that needs a display for a real window: the X display in DISPLAY, or an Xvfb server the test starts
/// through xvfb-run. Skipped, saying why, only where there is neither.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Wrapper() == null && !HasDisplay)
            Skip = "no display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb)";
    }

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The command line to run a program under, or null to run it directly on DISPLAY.</summary>
    public static string[]? Wrapper()
    {
        if (HasDisplay) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run")))
                return new[] { Path.Combine(dir, "xvfb-run"), "-a", "-s", "-screen 0 1280x720x24" };
        return null;
    }
}
