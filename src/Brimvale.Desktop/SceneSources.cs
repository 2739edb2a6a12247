using Brimvale.Game;

namespace Brimvale.Desktop;

/// <summary>Installs where the program's scenes come from: the scene files of the content folder.</summary>
public static class SceneSources
{
    /// <summary>False, with where it looked, when the game's content folder cannot be found.</summary>
    public static bool Install(out string lookedIn)
    {
        if (!GameBoot.TryFindContentFolder(out string folder, out lookedIn)) return false;
        GameBoot.Install(folder);
        return true;
    }
}
