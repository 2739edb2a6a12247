using Brimvale.Game.Progress;
using Brimvale.Game.Scenes;

namespace Brimvale.Game.Mission;

/// <summary>
/// The missions the game ships, as the mission table lists them (by number, then the survival map), split into
/// those whose scene exists and those still without one. The checker and the all-missions run go through it.
/// </summary>
public sealed class MissionScenes
{
    /// <summary>Rows whose scene can be loaded, in the table's order of numbers, the survival map last.</summary>
    public readonly List<LevelDetail> playable = new();
    /// <summary>Rows whose scene does not exist yet (they cannot start).</summary>
    public readonly List<LevelDetail> withoutScene = new();

    public MissionScenes(LevelDetailManager table, SceneFileSource source)
    {
        var rows = new List<LevelDetail>();
        for (int n = 1; n <= table.lastMission; n++)
            if (table.levelDetails[n] is { } row) rows.Add(row);
        if (table.surviveDetail != null) rows.Add(table.surviveDetail);
        foreach (var row in rows) (source.HasScene(row.scene) ? playable : withoutScene).Add(row);
    }

    /// <summary>The shipped table against the installed content.</summary>
    public static MissionScenes Shipped(SceneFileSource source) => new(LevelDetailManager.shipped, source);

    /// <summary>Scene names of the playable missions.</summary>
    public List<string> scenes => playable.ConvertAll(r => r.scene);
}
