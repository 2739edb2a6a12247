using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Brimvale.Engine.Core;

namespace Brimvale.Desktop;

/// <summary>
/// What an unexpected error leaves behind: "crash-&lt;UTC time&gt;.txt" in the data folder with the version, the
/// platform, the exception and the last <see cref="LogLines"/> log lines, and the marker "last-run-crashed" naming
/// it, so that the next start can say that the last run crashed. Writing a report never throws; when the data
/// folder cannot take it, the temp folder does.
/// </summary>
public static class CrashReport
{
    public const int LogLines = 200;
    public const string MarkerName = "last-run-crashed";

    /// <summary>Writes the report; its path, or null when no folder would take it.</summary>
    public static string? Write(Exception error, string dataDir)
    {
        var text = new StringBuilder();
        text.Append("Brimvale ").Append(Application.version).Append(" stopped on an unexpected error at ")
            .Append(DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("platform: ").Append(RuntimeInformation.OSDescription).Append(", ").Append(RuntimeInformation.OSArchitecture)
            .Append(", ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        text.Append("scene: ").Append(SceneManager.GetActiveScene().name).Append("\n\n");
        text.Append(error).Append("\n\nlast log lines:\n");
        var entries = Log.entries;
        for (int i = Math.Max(0, entries.Count - LogLines); i < entries.Count; i++)
            text.Append(entries[i].level.ToString().ToLowerInvariant()).Append(": ").Append(entries[i].message).Append('\n');

        string name = "crash-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + ".txt";
        foreach (var dir in new[] { dataDir, Path.GetTempPath() })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            try
            {
                Directory.CreateDirectory(dir);
                string path = Path.Combine(dir, name);
                File.WriteAllText(path, text.ToString());
                WriteMarker(dataDir, path);
                return path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        }
        return null;
    }

    static void WriteMarker(string dataDir, string reportPath)
    {
        if (string.IsNullOrEmpty(dataDir)) return;
        try { File.WriteAllText(Path.Combine(dataDir, MarkerName), reportPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>At start-up: the report of the last run when it crashed (the marker is removed), else null.</summary>
    public static string? TakeLastCrash(string dataDir)
    {
        string marker = Path.Combine(dataDir, MarkerName);
        try
        {
            if (!File.Exists(marker) || new FileInfo(marker).Length > 4096) return null;
            string report = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            return report;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
