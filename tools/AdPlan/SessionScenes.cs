using Brimvale.Engine.Core;
using Brimvale.Game.Mission;

namespace Brimvale.Tools.AdPlan;

/// <summary>
/// The session's scenes: the game's own scene files, except that a mission ("LeveL" + n, "Survive") is only its
/// mission manager. The session stands in for the fighting and calls the manager the way the mission's events do
/// (pause, the last kill, the player's death, the result page's button), so every ad request is the game's own.
/// </summary>
internal sealed class SessionScenes(ISceneSource content) : ISceneSource
{
    public bool HasScene(string name) => IsMission(name) || content.HasScene(name);

    public bool BuildScene(string name)
    {
        if (!IsMission(name)) return content.BuildScene(name);
        new GameObject("GameManager").AddComponent<GameManager>();
        return true;
    }

    public GameObject? BuildPrefab(string name) => content.BuildPrefab(name);

    static bool IsMission(string name) => name.StartsWith("LeveL", StringComparison.Ordinal) || name == "Survive";
}
