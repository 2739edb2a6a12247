using System.Diagnostics;
using System.Reflection;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Tests.Prefs;

/// <summary>
/// A write the store has acknowledged survives the process being killed. The writer is a separate program
/// (tests/PrefsChild) that this test builds into its own bin folder and ends with SIGKILL.
/// </summary>
[Collection("Engine")]
public class SqlitePrefsKillTests : IDisposable
{
    const int WritesBeforeKill = 300;
    static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(4);
    static readonly TimeSpan WriteTimeout = TimeSpan.FromSeconds(60);

    readonly PrefsTempFolder _folder = new();

    public SqlitePrefsKillTests() => Log.Clear();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AcknowledgedWritesSurviveSigkill()
    {
        string childDll = BuildChild();
        string file = _folder.PathOf("prefs.db");

        var start = new ProcessStartInfo(DotnetPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add(file);

        int lastAcknowledged = 0;
        int lines = 0;
        using var enough = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || !int.TryParse(e.Data, out int n)) return;
            Volatile.Write(ref lastAcknowledged, n);
            if (Interlocked.Increment(ref lines) >= WritesBeforeKill) enough.Set();
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            bool wrote = enough.Wait(WriteTimeout);
            Assert.True(wrote, "the child acknowledged " + Volatile.Read(ref lines) + " writes in time; stderr: " + errors);
            Assert.False(child.HasExited, "the child stopped on its own; stderr: " + errors);
        }
        finally
        {
            if (!child.HasExited) child.Kill(); // SIGKILL on Linux: no handlers, no flushing
            child.WaitForExit(); // also drains lines printed before the kill
        }
        int acknowledged = Volatile.Read(ref lastAcknowledged);
        Assert.True(acknowledged >= WritesBeforeKill);

        using var reopened = new SqlitePrefsStore(file);
        int counter = reopened.GetInt("counter", 0);
        string label = reopened.GetString("label", "");
        Assert.StartsWith("n", label);
        int labelled = int.Parse(label.AsSpan(1));
        // The child may have committed one write more than it managed to print, never fewer.
        Assert.InRange(counter, acknowledged, acknowledged + 1);
        Assert.InRange(labelled, acknowledged, acknowledged + 1);
        Assert.True(labelled <= counter);
        Assert.False(Log.Contains(file, LogLevel.Error));
        Assert.Empty(Directory.GetFiles(_folder.FolderPath, "prefs.db.corrupt-*"));
    }

    static string DotnetPath()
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
        string config = typeof(SqlitePrefsKillTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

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
