using Brimvale.Engine.Core;
using Brimvale.Game.Scenes;

namespace Brimvale.Game;

/// <summary>Start-up wiring shared by the desktop program, tests and tools: where content lives and where scenes come from.</summary>
public static class GameBoot
{
    /// <summary>
    /// Makes the scene files under <paramref name="contentPath"/> the engine's scene and prefab source and the
    /// application's content folder. Call after the world reset (a HeadlessHost, when there is one, resets it).
    /// </summary>
    public static SceneFileSource Install(string contentPath)
    {
        var source = new SceneFileSource(contentPath);
        SceneManager.source = source;
        Application.contentPath = contentPath;
        return source;
    }

    /// <summary>
    /// The game's content folder: "content" next to the executable (the desktop build copies it there), else the
    /// first "content" folder found walking up from the current directory (running from the repository). When
    /// neither exists, a warning is logged and "content" under the current directory is returned.
    /// </summary>
    public static string FindContentFolder()
    {
        var besideExe = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(besideExe)) return Path.GetFullPath(besideExe);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        var fallback = Path.GetFullPath("content");
        Log.Warning("No content folder found next to the program or above " + Directory.GetCurrentDirectory() + "; using " + fallback);
        return fallback;
    }
}
