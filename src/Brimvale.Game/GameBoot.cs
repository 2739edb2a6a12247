using Brimvale.Engine.Core;
using Brimvale.Game.Scenes;

namespace Brimvale.Game;

/// <summary>Start-up wiring shared by the desktop program, tests and tools: where content lives and where scenes come from.</summary>
public static class GameBoot
{
    /// <summary>
    /// Installs the engine's and the game's modules (when not yet done) and makes the scene files under
    /// <paramref name="contentPath"/> the engine's scene and prefab source and the application's content folder.
    /// Call after the world reset (a HeadlessHost, when there is one, resets it).
    /// </summary>
    public static SceneFileSource Install(string contentPath)
    {
        GameModules.Install();
        var source = new SceneFileSource(contentPath);
        SceneManager.source = source;
        Application.contentPath = contentPath;
        return source;
    }

    /// <summary>
    /// The game's content folder: "content" next to the executable (a release, or the build output, which gets a
    /// copy), else the first "content" folder found walking up from the current directory (running from the
    /// repository). Only a folder that holds "scenes" counts. When there is none, a warning says where it looked and
    /// "content" under the current directory is returned.
    /// </summary>
    public static string FindContentFolder()
    {
        if (TryFindContentFolder(out string found, out string lookedIn)) return found;
        var fallback = Path.GetFullPath("content");
        Log.Warning("No content folder found (looked " + lookedIn + "); using " + fallback);
        return fallback;
    }

    /// <summary>The content folder as <see cref="FindContentFolder"/> finds it; false with where it looked.</summary>
    public static bool TryFindContentFolder(out string found, out string lookedIn)
    {
        var besideExe = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content"));
        lookedIn = "in " + besideExe + " and in \"content\" of " + Directory.GetCurrentDirectory() + " and every folder above it";
        found = besideExe;
        if (IsContent(besideExe)) return true;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            found = Path.Combine(dir.FullName, "content");
            if (IsContent(found)) return true;
        }
        found = "";
        return false;
    }

    static bool IsContent(string folder) => Directory.Exists(Path.Combine(folder, "scenes"));
}
