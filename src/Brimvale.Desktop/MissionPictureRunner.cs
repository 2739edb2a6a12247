using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Mission;
using Brimvale.Game.Scenes;
using Camera = Brimvale.Engine.Rendering.Camera;

namespace Brimvale.Desktop;

/// <summary>
/// --mission-pictures DIR: renders the picture of every mission of the mission table whose scene exists (or of the
/// --scene mission alone) into DIR, named by the row's picture name ("Mission4.png"), so that the mission list
/// and its detail pop-up show what the player will see. Each scene names its pose in an object called
/// <see cref="PoseName"/> carrying a camera that stays off in play. The scene runs for a moment first (its objects
/// start, soldiers stand at their posts); the picture is the world alone, without the user interface or the gun.
/// The player's progress is never touched: the run keeps its store in memory. Exit code 1 when any mission had no
/// pose, did not load or could not be written.
/// </summary>
public static class MissionPictureRunner
{
    public const string PoseName = "Picture Camera";
    /// <summary>Frames the scene runs before its picture is taken (half a second at 60 frames a second).</summary>
    const int SettleFrames = 30;

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        using var window = new GameWindow();
        if (!window.Open(options.width, options.height, fullscreen: false, vsync: false))
        {
            stderr.WriteLine("brimvale: could not open a window to draw the mission pictures in");
            return GameLauncher.ExitFailed;
        }
        Prefs.Use(new MemoryPrefsStore());
        if (SceneManager.source is not SceneFileSource source)
        {
            stderr.WriteLine("brimvale: the mission pictures need the scene files");
            return GameLauncher.ExitFailed;
        }
        var rows = MissionScenes.Shipped(source).playable;
        if (options.scene != null) rows = rows.FindAll(r => r.scene == options.scene);
        if (rows.Count == 0)
        {
            stderr.WriteLine("brimvale: no mission of the mission table" + (options.scene != null ? " plays the scene '" + options.scene + "'" : " has a scene"));
            return GameLauncher.ExitFailed;
        }

        string folder = Path.GetFullPath(options.missionPictures!);
        int failed = 0;
        foreach (var row in rows)
        {
            string file = Path.Combine(folder, (row.picture.Length > 0 ? row.picture : row.scene) + ".png");
            string? problem = Render(window, row.scene, file);
            if (problem == null) stdout.WriteLine(row.scene + ": " + file);
            else
            {
                stderr.WriteLine("brimvale: " + row.scene + ": " + problem);
                failed++;
            }
        }
        return failed == 0 ? GameLauncher.ExitOk : GameLauncher.ExitFailed;
    }

    /// <summary>Loads the scene, lets it settle and writes its picture; null when done, else what went wrong.</summary>
    static string? Render(GameWindow window, string scene, string file)
    {
        if (SceneManager.GetActiveScene().name != scene && !SceneManager.LoadSceneNow(scene)) return "the scene did not load";
        for (int i = 0; i < SettleFrames; i++)
        {
            World.Update(1f / 60f);
            World.EndFrame();
        }
        var pose = GameObject.Find(PoseName)?.GetComponent<Camera>();
        if (pose == null) return "the scene has no object '" + PoseName + "' with a camera";
        return window.DrawPicture(pose, file) ? null : "the picture could not be written to " + file;
    }
}
