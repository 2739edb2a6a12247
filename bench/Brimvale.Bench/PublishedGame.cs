using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Brimvale.Bench;

/// <summary>
/// The game as players get it: published self-contained and compiled ahead of time (ReadyToRun), with the same
/// options as tools/release.sh, into a folder beside the bench's own output, emptied first. The compiled parts are
/// kept between runs, so a second run with unchanged sources takes a few seconds. <see cref="RunHeadless"/> starts it as a fresh process
/// and reads its summary line.
/// </summary>
public static class PublishedGame
{
    /// <summary>What one headless run of the published game reported.</summary>
    public readonly record struct Summary(int frames, double msPerFrame, double p99MsPerFrame, double allocBytesPerFrame);

    const int PublishTimeoutMs = 10 * 60 * 1000, RunTimeoutMs = 10 * 60 * 1000;

    /// <summary>Publishes the game for this machine; returns the program's path, or null with the reason.</summary>
    public static string? Publish(out string error)
    {
        error = "";
        string? root = FindRepository();
        if (root == null) { error = "the repository (Brimvale.sln) was not found above " + AppContext.BaseDirectory; return null; }
        string? rid = CurrentRid();
        if (rid == null) { error = "no release is built for " + RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture; return null; }
        string dir = Path.Combine(AppContext.BaseDirectory, "readytorun-" + rid);
        // Into an empty folder: publishing copies a file only when it is newer, so a file of an earlier publish made
        // another way (precompiled where it now is not) would stay.
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { error = "the old published build could not be removed: " + ex.Message; return null; }
        var (code, output) = Run(DotnetHost(), new[]
        {
            "publish", Path.Combine(root, "src", "Brimvale.Desktop"), "-c", "Release", "-r", rid, "--self-contained", "true",
            "-p:PublishReadyToRun=true", "-p:DebugType=none", "-p:GenerateDocumentationFile=false", "-nologo", "-v", "q", "-o", dir,
            // No compiler server or build nodes stay behind: idle ones still take their time and memory from the
            // benchmarks that run after this one.
            "--disable-build-servers",
        }, PublishTimeoutMs);
        if (code != 0) { error = "publishing the ReadyToRun build failed (exit " + code + "): " + LastLines(output); return null; }
        string program = Path.Combine(dir, OperatingSystem.IsWindows() ? "Brimvale.Desktop.exe" : "Brimvale.Desktop");
        if (!File.Exists(program)) { error = "the published program is missing: " + program; return null; }
        return program;
    }

    /// <summary>Runs the published program with the given arguments; returns its summary line, or null with the reason.</summary>
    public static Summary? RunHeadless(string program, string[] args, out string error)
    {
        error = "";
        var (code, output) = Run(program, args, RunTimeoutMs);
        string? line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
        if (code != 0 || line == null) { error = "the ReadyToRun build's run failed (exit " + code + "): " + LastLines(output); return null; }
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            return new Summary(r.GetProperty("frames").GetInt32(), r.GetProperty("msPerFrame").GetDouble(),
                r.GetProperty("p99MsPerFrame").GetDouble(), r.GetProperty("allocBytesPerFrame").GetDouble());
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error = "the ReadyToRun build's summary line could not be read (" + ex.Message + "): " + line;
            return null;
        }
    }

    static (int code, string output) Run(string file, string[] args, int timeoutMs)
    {
        var psi = new ProcessStartInfo(file)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var stderr = child.StandardError.ReadToEndAsync();
        string stdout = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(timeoutMs))
        {
            child.Kill(true);
            return (-1, "timed out after " + timeoutMs / 1000 + " s");
        }
        return (child.ExitCode, stdout + stderr.Result);
    }

    static string LastLines(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join(" | ", lines.Skip(Math.Max(0, lines.Length - 5)));
    }

    static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    static string? FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brimvale.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>The release runtime id for this machine (the ones tools/release.sh builds, and their siblings).</summary>
    static string? CurrentRid()
    {
        string? os = OperatingSystem.IsLinux() ? "linux" : OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : null;
        string? arch = RuntimeInformation.OSArchitecture switch { Architecture.X64 => "x64", Architecture.Arm64 => "arm64", _ => null };
        return os == null || arch == null ? null : os + "-" + arch;
    }
}
