using Brimvale.Engine.Core;

namespace Brimvale.Desktop;

/// <summary>Installs where the program's scenes come from.</summary>
public static class SceneSources
{
    public static void Install()
    {
        // Stand-in until the game's scene-file loader is on main: the demo scene built in code.
        SceneManager.source = new StandInSceneSource();
        Application.contentPath = Path.Combine(AppContext.BaseDirectory, "content");
    }
}
