/*
 * Checks the designer tables for missions, prices and weapon details, first as shipped and then
 * with broken input. The constructor starts a headless host and installs the game from its content
 * folder, after which the tests read each table through its static shipped instance. Mission
 * targets are compared with the numbers in the scene files, so a change to one without the other
 * fails here. The last test parses faulty text directly and expects a usable table plus logged
 * errors.
 */
using System.Text.RegularExpressions;
using Brimvale.Engine.Core;
using Brimvale.Game;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Progress;

[Collection("Engine")]
public class DesignerTableTests
{
    public DesignerTableTests()
    {
        _ = new HeadlessHost();
        GameBoot.Install(GameBoot.FindContentFolder());
    }

    [Fact]
    public void TheShippedMissionTableHasTwelveMissionsAndTheSurvivalMapWithTheScenesOwnTargets()
    {
        var table = LevelDetailManager.shipped;
        Assert.Equal(12, table.lastMission);
        for (int n = 1; n <= 12; n++)
        {
            var row = table.Get(n)!;
            Assert.True(row.title.Length > 0 && row.header.Length > 0 && row.description.Length > 0, "mission " + n + " has every text");
            string scene = Path.Combine(Application.contentPath, "scenes", row.scene + ".json");
            // A mission whose scene file is absent skips only this comparison. The Survive scene
            // below has no such check, so its file must exist.
            if (File.Exists(scene)) Assert.Equal(SceneTarget(scene), row.target);
        }
        Assert.NotNull(table.surviveDetail);
        Assert.Equal("Survive", table.surviveDetail!.scene);
        Assert.Equal(SceneTarget(Path.Combine(Application.contentPath, "scenes", "Survive.json")), table.surviveDetail.target);
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }

    /// <summary>
    /// Searches the scene's text instead of parsing the JSON and takes the first match, so a scene
    /// with several such fields is judged by the first. The pattern accepts digits only; a negative
    /// target would fail the assertion.
    /// </summary>
    static int SceneTarget(string file)
    {
        var m = Regex.Match(File.ReadAllText(file), "\"noOfEnemyToKill\":\\s*(\\d+)");
        Assert.True(m.Success, file + " sets its target");
        return int.Parse(m.Groups[1].Value);
    }

    [Fact]
    public void EveryGunHasAPriceAndDetailsAndTheLookupsFollowTheirTabs()
    {
        var prices = PricesManager.shipped;
        var details = WeaponsDetailManager.shipped;
        for (int i = 1; i <= 17; i++)
        {
            Assert.True(details.GetWeaponName(1, i).Length > 0, "gun index " + i + " has a name");
            Assert.True(details.GetScopeDeatil(i).Length > 0 && details.GetSilencerDetail(i).Length > 0 && details.GetThumbGripDetail(i).Length > 0);
            // Index 1 needs its texts but no ammo price check. From index 2 on, each gun is
            // compared with the one before, so prices must rise strictly.
            if (i <= 1) continue;
            int gun = prices.GetWeaponPrice(ItemTab.Gun, i), pack = prices.GetWeaponPrice(ItemTab.Ammo, i);
            Assert.True(gun > prices.GetWeaponPrice(ItemTab.Gun, i - 1), "gun index " + i + " costs more than the one before it");
            // For a gun at 5000 the pack may cost 500 give or take: ten packs must lie between
            // 4000 and 6250, so one pack between 400 and 625.
            Assert.InRange(pack * 10, gun * 0.8, gun * 1.25); // a pack costs about a tenth of its gun
        }
        // One tab numbering for names and prices alike: the melee tab shows the knife with the knife's price.
        Assert.Equal("KESTREL COMBAT KNIFE", details.GetWeaponName(ItemTab.Melle, 1));
        Assert.Equal("FRAG GRENADES", details.GetWeaponName(ItemTab.Ammo, 1));
        Assert.Equal(900, prices.GetWeaponPrice(ItemTab.Melle, 1));
        Assert.Equal("AK-47", details.GetWeaponName(1, 4));
        // Tabs without prices give 0, and an unknown tab gives an empty name. The final log check
        // shows that these lookups are not reported as errors.
        Assert.Equal(0, prices.GetWeaponPrice(0, 3));
        Assert.Equal(0, prices.GetWeaponPrice(4, 3));
        Assert.Equal("", details.GetWeaponName(7, 3));
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void ABrokenTableOrAnIndexPastItsEndIsAnErrorNamingTheFileAndTheEntryNeverACrash()
    {
        // The array and the object are never closed, so parsing fails, yet Parse still returns a
        // table that can be asked. The price lookup then gives 0 and logs its own error, separate
        // from the parse error.
        var broken = DesignerTable.Parse<PricesManager>("{ \"gunsPrices\": [1, 2", "tables/prices.json");
        Assert.Contains(Log.entries, e => e.level == LogLevel.Error && e.message.Contains("tables/prices.json is not a valid table"));
        Assert.Equal(0, broken.GetWeaponPrice(1, 1));
        Assert.Contains(Log.entries, e => e.level == LogLevel.Error && e.message.Contains("tables/prices.json has no entry 1 in 'gunsPrices'"));

        var missions = DesignerTable.Parse<LevelDetailManager>("{\"missions\": [{\"number\": 2, \"title\": \"A\"}, {\"number\": 2, \"title\": \"B\"}, {\"number\": 0}]}", "m.json");
        // Of two rows with number 2 the first wins and the second is only reported.
        Assert.Equal("A", missions.Get(2)!.title);
        // Rows are found by their number and not by their position: there is a first row, but none
        // numbered 1.
        Assert.Null(missions.Get(1));
        Assert.Null(missions.Get(30));
        Assert.Contains(Log.entries, e => e.message.Contains("m.json mission 2 appears twice"));
        Assert.Contains(Log.entries, e => e.message.Contains("m.json has no entry 30 in 'levelDetails'"));
    }
}
