using Brimvale.Engine.Core;

namespace Brimvale.Engine.Prefs;

/// <summary>Where an installation keeps its preference store and log.</summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder inside the user's data folder.</summary>
    public const string AppFolderName = "brimvale";

    /// <summary>
    /// The data folder: the --data-dir argument when given; otherwise on Linux "$XDG_DATA_HOME/brimvale"
    /// (only an absolute XDG_DATA_HOME counts) or "~/.local/share/brimvale", elsewhere the local application
    /// data folder's "brimvale" (the temp folder's "brimvale", with a warning, when no user folder is known).
    /// The folder is created; if that fails the error is logged and the path is
    /// still returned (the store then reports that it cannot open its file and runs from memory).
    /// </summary>
    public static string Resolve(string? dataDirArg)
    {
        string dir = !string.IsNullOrWhiteSpace(dataDirArg) ? dataDirArg : DefaultFolder();
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("data folder: cannot create " + dir + " (" + ex.Message + ")");
        }
        return dir;
    }

    static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (home.Length > 0) return Path.Combine(home, ".local", "share", AppFolderName);
        }
        else
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (local.Length > 0) return Path.Combine(local, AppFolderName);
        }
        // No home folder at all (a bare service account): a relative path would follow the working folder, so use temp.
        string fallback = Path.Combine(Path.GetTempPath(), AppFolderName);
        Log.Warning("data folder: no user data folder is known; using " + fallback);
        return fallback;
    }
}
