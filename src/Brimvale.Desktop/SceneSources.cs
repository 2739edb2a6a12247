using Brimvale.Game;

namespace Brimvale.Desktop;

/// <summary>Installs where the program's scenes come from: the scene files of the content folder.</summary>
public static class SceneSources
{
    public static void Install() => GameBoot.Install(GameBoot.FindContentFolder());
}
