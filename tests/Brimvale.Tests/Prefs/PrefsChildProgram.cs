using System.Diagnostics;
using System.Reflection;

namespace Brimvale.Tests.Prefs;

/// <summary>
/// tests/PrefsChild, a second program on a preference store: built once per test run, in the configuration this
/// test assembly was built in, and started with a mode and a store file (see its Program.cs for the modes).
/// </summary>
internal static class PrefsChildProgram
{
    static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(4);
    static readonly object _gate = new();
    static string? _dll;

    /// <summary>A started child with its output redirected (not yet read).</summary>
    public static Process Start(params string[] args) => Process.Start(StartInfo(args))!;

    /// <summary>How to start a child with the given arguments, output redirected.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Dll());
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Runs a child to its end (at most a minute) and returns its exit code, stdout and stderr.</summary>
    public static (int exitCode, string stdout, string stderr) Run(params string[] args)
    {
        using var child = Start(args);
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(60_000))
        {
            child.Kill();
            Assert.Fail("PrefsChild " + string.Join(' ', args) + " did not finish within a minute");
        }
        child.WaitForExit();
        return (child.ExitCode, stdout.Result.Trim(), stderr.Result.Trim());
    }

    public static string Dll()
    {
        lock (_gate) return _dll ??= BuildChild();
    }

    public static string DotnetPath()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>
    /// Builds tests/PrefsChild in the configuration this test assembly was built in, against the engine that
    /// is already built (no dependencies are rebuilt), and returns the path of its program. An up-to-date
    /// build is quick, so it simply runs every time.
    /// </summary>
    static string BuildChild()
    {
        string root = RepoRoot();
        string project = Path.Combine(root, "tests", "PrefsChild", "PrefsChild.csproj");
        string config = typeof(PrefsChildProgram).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

        var start = new ProcessStartInfo(DotnetPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        foreach (var arg in new[] { "build", project, "-c", config, "--no-dependencies", "-nologo", "-v", "q",
                                    "-nodeReuse:false", "-p:UseSharedCompilation=false" })
            start.ArgumentList.Add(arg);
        // Variables the test host inherits from its own build would point this build at the wrong MSBuild.
        foreach (var name in start.Environment.Keys.ToList())
            if (name.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)) start.Environment.Remove(name);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";

        using var build = Process.Start(start)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errorOutput = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(BuildTimeout))
        {
            build.Kill(true);
            Assert.Fail("building PrefsChild took longer than " + BuildTimeout);
        }
        build.WaitForExit();
        Assert.True(build.ExitCode == 0, "building PrefsChild failed:\n" + output.Result + errorOutput.Result);

        string dll = Path.Combine(root, "tests", "PrefsChild", "bin", config, "net10.0", "PrefsChild.dll");
        Assert.True(File.Exists(dll), "PrefsChild was built but " + dll + " is missing");
        return dll;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tests", "PrefsChild", "PrefsChild.csproj"))) return dir.FullName;
        throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }
}
