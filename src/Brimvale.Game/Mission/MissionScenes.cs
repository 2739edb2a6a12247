using System.Globalization;
using Brimvale.Game.Scenes;

namespace Brimvale.Game.Mission;

/// <summary>
/// The mission scenes the game ships: "LeveL" followed by a mission number, in number order, then "Survive",
/// as far as their scene files exist. The checker and the all-missions run go through this list.
/// </summary>
public static class MissionScenes
{
    public const string SurvivalScene = "Survive";
    const string Prefix = "LeveL";

    /// <summary>The mission scenes the source can load, missions by number first, the survival map last.</summary>
    public static List<string> All(SceneFileSource source)
    {
        var numbered = new SortedDictionary<int, string>();
        bool survival = false;
        foreach (var name in source.SceneNames())
        {
            if (name == SurvivalScene) survival = true;
            else if (MissionNumber(name) is int n) numbered[n] = name;
        }
        var list = new List<string>(numbered.Values);
        if (survival) list.Add(SurvivalScene);
        return list;
    }

    /// <summary>The number of a "LeveL" + number scene name, or null for any other name.</summary>
    public static int? MissionNumber(string scene)
    {
        if (!scene.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var digits = scene.AsSpan(Prefix.Length);
        if (digits.Length == 0 || digits.Length > 3) return null;
        foreach (var c in digits) if (c < '0' || c > '9') return null;
        return int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
