namespace Brimvale.Game.Mission;

/// <summary>What the mission checker found in one scene: its figures and one line per problem.</summary>
public sealed class MissionReport
{
    public readonly string scene;
    /// <summary>Problems, each naming the object it is about; empty when the mission passed.</summary>
    public readonly List<string> problems = new();
    public int target, killable, soldiers, hidingPoints;

    public MissionReport(string scene) => this.scene = scene;

    public bool ok => problems.Count == 0;

    public void Add(string problem) => problems.Add(problem);

    /// <summary>The lines the checker prints for this scene: one per problem, or one line of figures when it passed.</summary>
    public IEnumerable<string> Lines()
    {
        if (ok)
        {
            yield return scene + ": ok (target " + target + " of " + killable + " that can be killed, " + soldiers + " soldiers, "
                + hidingPoints + " hiding points)";
            yield break;
        }
        foreach (var p in problems) yield return scene + ": " + p;
    }
}
