/*
 * Runs the mission checker over the shipped missions and over a small yard written as scene text.
 * The yard is registered with a freshly installed source under a scene name of its own, and the
 * tests change single values by text replacement to add or remove faults. They then compare the
 * problem lines and the count of enemies that can be killed.
 */
using Brimvale.Game;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Missions;

/// <summary>The mission checker on the shipped missions and on a small mission with one fault of each kind.</summary>
[Collection("Engine")]
public class MissionCheckerTests
{
    [Fact]
    public void EveryShippedMissionPasses()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var missions = MissionScenes.Shipped(source);
        // Rows with and without a scene file must add up to the whole table, so a row can't drop
        // out of the check unnoticed.
        Assert.Equal(13, missions.playable.Count + missions.withoutScene.Count);
        Assert.Equal("LeveL1", missions.playable[0].scene);
        Assert.Equal("Survive", missions.playable[^1].scene);
        var checker = new MissionChecker(source);
        // The table row is passed along with the scene, so its target is compared with the
        // manager's too. Each problem gets the scene name in front to make a failure readable.
        var problems = missions.playable.SelectMany(r => checker.Check(r.scene, r).problems.Select(p => r.scene + ": " + p)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A walled yard with a closed-off pen in its north-east corner. The player starts in the south.
    const string BrokenMission = """
    {"objects": [
      {"prefab": "Player", "position": [0, 0, -6]},
      {"name": "Colliders", "components": [{"type": "SceneryColliders", "roots": [{"ref": "Yard"}]}]},
      {"name": "Yard", "children": [
        {"name": "Floor", "position": [0, -0.1, 0], "scale": [30, 0.2, 30], "components": [{"type": "MeshRenderer", "shape": "Box", "color": "#808080"}]},
        {"name": "Pen West", "position": [6, 1, 10], "scale": [0.4, 2, 8], "components": [{"type": "MeshRenderer", "shape": "Box", "color": "#606060"}]},
        {"name": "Pen South", "position": [10, 1, 6], "scale": [8, 2, 0.4], "components": [{"type": "MeshRenderer", "shape": "Box", "color": "#606060"}]},
        {"name": "Crate", "position": [-5, 0.6, 5], "scale": [1.2, 1.2, 1.2], "components": [{"type": "MeshRenderer", "shape": "Box", "color": "#a07040"}]}
      ]},
      {"name": "Navigation", "components": [{"type": "NavMeshSurface", "min": [-14, -14], "max": [14, 14], "ceiling": 3, "cellSize": 0.5}]},
      {"name": "Hiding Points", "children": [
        {"name": "Open", "position": [0, 0, 8], "components": [{"type": "HiddingPoint"}]},
        {"name": "Outside", "position": [40, 0, 0], "components": [{"type": "HiddingPoint"}]}
      ]},
      {"prefab": "Soldier", "name": "In The Crate", "position": [-5, 0, 5]},
      {"prefab": "Soldier", "name": "In The Pen", "position": [10, 0, 10]},
      {"name": "Wave", "active": false, "components": [{"type": "IndicationTrigger"}], "children": [
        {"prefab": "Soldier", "name": "Late", "position": [2, 0, 2]}
      ]},
      {"name": "GameManager", "components": [{"type": "GameManager", "noOfEnemyToKill": 4,
        "nextIndicationOn": [3], "indicationsTrigger": [{"ref": "Wave", "component": "IndicationTrigger"}]}]}
    ]}
    """;

    /// <summary>
    /// The crate covers x from -5.6 to -4.4 and z from 4.4 to 5.6, so the soldier at (-5, 0, 5)
    /// stands inside it. The pen walls and the map's edge at 14 shut in the one at (10, 0, 10).
    /// Late waits for 3 kills, but only two soldiers are there before it, which leaves 2 against a
    /// target of 4.
    /// </summary>
    [Fact]
    public void ABrokenMissionGetsOneLineForEachProblemNamingTheObject()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        source.RegisterSceneText("LeveL90", BrokenMission);
        var problems = new MissionChecker(source).Check("LeveL90").problems;

        string[] expected =
        {
            "GameManager: the target noOfEnemyToKill is 4 but only 2 enemies can be killed",
            "Hiding Points/Outside: hiding point (40, 0, 0) is not on the walkable map",
            "In The Crate: soldier starts inside the collider of 'Yard/Crate'",
            "In The Pen: soldier start (10, 0, 10) cannot be reached on foot from (0, 0, -6)",
        };
        // Only the start of a line is compared, so a message may go on with further detail.
        foreach (var line in expected) Assert.Contains(problems, p => p.StartsWith(line, StringComparison.Ordinal));
        // The reachable hiding point and the soldier on free ground must not be reported, even
        // though Late's wave can't open.
        Assert.DoesNotContain(problems, p => p.Contains("Hiding Points/Open") || p.Contains("Late"));
    }

    [Fact]
    public void ATableRowWhoseTargetDiffersFromItsSceneIsReported()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var row = new Brimvale.Game.Progress.LevelDetail { number = 1, title = "Boot Camp", target = 5 };
        var problems = new MissionChecker(source).Check("LeveL1", row).problems;
        // The whole list is compared: the scene is sound in itself, so the differing target, 5
        // against 3, must be the one problem.
        Assert.Equal(new[] { "mission table: the row of 'Boot Camp' shows target 5 but the scene's GameManager asks for 3" }, problems);
    }

    [Theory]
    [InlineData(3, true)]  // the wave comes after three kills: 2 + 1 can be killed
    [InlineData(4, false)]
    public void AWaveCountsOnlyWhenItsStepCanOpen(int target, bool ok)
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        // Moves both soldiers and the outer hiding point onto open ground and opens the wave at 2
        // kills, which the two soldiers can supply. Each search text must match the mission text
        // exactly, as a replacement that finds nothing passes silently and leaves the fault in.
        var fixedMission = BrokenMission
            .Replace("\"position\": [-5, 0, 5]}", "\"position\": [-3, 0, 2]}")
            .Replace("\"position\": [10, 0, 10]}", "\"position\": [0, 0, 4]}")
            .Replace("\"position\": [40, 0, 0]", "\"position\": [4, 0, 0]")
            .Replace("\"nextIndicationOn\": [3]", "\"nextIndicationOn\": [2]")
            .Replace("\"noOfEnemyToKill\": 4", "\"noOfEnemyToKill\": " + target);
        source.RegisterSceneText("LeveL91", fixedMission);
        var report = new MissionChecker(source).Check("LeveL91");
        // Two soldiers plus the one in the wave make 3 for both rows; a target of 3 can be met, a
        // target of 4 can't.
        Assert.Equal(3, report.killable);
        Assert.True(report.ok == ok, string.Join("\n", report.problems));
    }

    [Fact]
    public void AMissingPrefabIsNamedWithItsObjectAndTheSceneDoesNotLoad()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        // The soldier's name is part of the search text, so only this one gets the unknown prefab
        // and the others still resolve.
        source.RegisterSceneText("LeveL92", BrokenMission.Replace("\"prefab\": \"Soldier\", \"name\": \"In The Pen\"", "\"prefab\": \"Soldier Mk2\", \"name\": \"In The Pen\""));
        var problems = new MissionChecker(source).Check("LeveL92").problems;
        Assert.Contains("In The Pen: prefab 'Soldier Mk2' does not exist", problems);
        // The missing prefab shows up twice: once with the object that uses it and once as the
        // reason the load fails.
        Assert.Contains(problems, p => p.StartsWith("the scene does not load: ", StringComparison.Ordinal) && p.Contains("Soldier Mk2"));
    }
}
