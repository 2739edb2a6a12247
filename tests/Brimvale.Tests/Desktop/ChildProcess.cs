using System.Diagnostics;

namespace Brimvale.Tests.Desktop;

/// <summary>Runs the built desktop program (Brimvale.Desktop.dll) as a child process.</summary>
internal static class ChildProcess
{
    public readonly record struct Result(int exitCode, string stdout, string stderr);

    /// <summary>The program's assembly: beside the tests when the build copied it with its runtime files, else in its own output folder.</summary>
    public static string DesktopDll()
    {
        string here = AppContext.BaseDirectory;
        string local = Path.Combine(here, "Brimvale.Desktop.dll");
        if (File.Exists(local) && File.Exists(Path.Combine(here, "Brimvale.Desktop.runtimeconfig.json"))) return local;
        // tests/Brimvale.Tests/bin/<Configuration>/<tfm>/ → src/Brimvale.Desktop/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        var config = tfm.Parent!;
        string repo = Path.GetFullPath(Path.Combine(config.FullName, "..", "..", "..", ".."));
        return Path.Combine(repo, "src", "Brimvale.Desktop", "bin", config.Name, tfm.Name, "Brimvale.Desktop.dll");
    }

    /// <summary>Runs "dotnet Brimvale.Desktop.dll args", optionally under a wrapper such as xvfb-run, and waits at most <paramref name="timeoutSeconds"/>.</summary>
    public static Result RunDesktop(IEnumerable<string> args, string[]? wrapper, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (wrapper != null)
        {
            psi.FileName = wrapper[0];
            for (int i = 1; i < wrapper.Length; i++) psi.ArgumentList.Add(wrapper[i]);
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException("the desktop program did not finish within " + timeoutSeconds + " seconds: " + string.Join(" ", args));
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
