/*
 * Checks layering by searching source text, not compiled types. SourceTree supplies the file lists
 * and contents; the first test runs the NamesMission pattern over the lines of the lower folders
 * and the input record, and collects the offenders so that one run reports them together. The
 * second test closes a route the line scan can't see, a global import. The third runs sample lines
 * through the same pattern, so a change that makes it too loose or too strict shows up there.
 */
using System.Text.RegularExpressions;

namespace Brimvale.Tests.Structure;

/// <summary>
/// The shooter framework, the weapons, the enemies and the input record sit below the mission: they reach it only
/// through the mission link, never by naming the mission code.
/// </summary>
public class OneWayTests
{
    static readonly string[] LowerFolders =
    {
        "src/Brimvale.Game/Framework", "src/Brimvale.Game/Weapons", "src/Brimvale.Game/Enemies",
    };
    const string InputRecord = "src/Brimvale.Game/Input/InputControl.cs";

    // The namespace written out, from the game's root namespace, or from an enclosing one ("Mission.GameManager").
    static readonly Regex NamesMission = new(@"\bBrimvale\.Game\.Mission\b|\bGame\.Mission\b|(?<![\w.])Mission\.[A-Z]");

    [Fact]
    public void NoFileBelowTheMissionNamesTheMissionNamespace()
    {
        var files = new List<string>();
        foreach (var folder in LowerFolders)
        {
            var found = SourceTree.Files(folder);
            // An empty list would let the scan pass without checking anything, for example after a
            // folder's sources moved elsewhere.
            Assert.True(found.Count > 0, "no sources found in " + folder);
            files.AddRange(found);
        }
        files.Add(InputRecord);

        var offenders = new List<string>();
        foreach (var file in files)
        {
            var lines = SourceTree.Read(file).Split('\n');
            // The match is on raw text, so comments and strings count too; i + 1 gives the 1-based
            // line number.
            for (int i = 0; i < lines.Length; i++)
                if (NamesMission.IsMatch(lines[i])) offenders.Add(file + ":" + (i + 1) + ": " + lines[i].Trim());
        }
        Assert.True(offenders.Count == 0,
            "these lines name the mission code; call the mission through MissionLink.current instead:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void TheGameProjectImportsTheMissionNamespaceNowhereGlobally()
    {
        var project = SourceTree.Read("src/Brimvale.Game/Brimvale.Game.csproj");
        Assert.DoesNotMatch(@"<Using\s+Include=""Brimvale\.Game\.Mission""", project);
        foreach (var file in SourceTree.Files("src/Brimvale.Game"))
            Assert.DoesNotMatch(@"global\s+using\s+(static\s+)?Brimvale\.Game\.Mission", SourceTree.Read(file));
    }

    /// <summary>
    /// The third case matches because a space precedes "Mission." and a capital follows;
    /// "MissionLink." has no dot right after Mission, and "mission.isDeath" fails on case.
    /// </summary>
    [Theory]
    [InlineData("using Brimvale.Game.Mission;", true)]
    [InlineData("var gm = Brimvale.Game.Mission.GameManager.instance;", true)]
    [InlineData("var gm = Mission.GameManager.instance;", true)]
    [InlineData("MissionLink.current.LoadBlood(point);", false)]
    [InlineData("/// the mission manager refreshes the health bar", false)]
    [InlineData("bool missionOver = mission.isDeath;", false)]
    public void TheRuleSeesEveryWayOfNamingTheNamespace(string line, bool names) =>
        Assert.Equal(names, NamesMission.IsMatch(line));
}
