/*
 * Loads the shipped scenes on a headless host and checks their contents, the waves of the survival
 * scene, whether the autoplay bot can win, and one scripted tutorial step. Load is the common
 * entry: it installs the content, starts from empty preferences, loads the scene and steps once,
 * so soldiers already have their targets and hiding points when a test looks. After that the tests
 * work through GameManager.instance and searches over the live objects.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Enemies;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Enemies;

/// <summary>The shipped missions with their soldiers, played by the autoplay bot on the headless host.</summary>
[Collection("Engine")]
public class MissionEnemyScenesTests
{
    /// <summary>
    /// The memory store is set before the scene loads, so no saved progress leaks in from the
    /// machine or another test. If loading fails, the assertion carries the logged errors as its
    /// message.
    /// </summary>
    static HeadlessHost Load(string scene)
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var host = new HeadlessHost(source);
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        Assert.True(host.LoadScene(scene), string.Join("\n", Log.entries.Where(e => e.level == LogLevel.Error).Select(e => e.message)));
        host.Step();
        return host;
    }

    /// <summary>
    /// Soldiers at start and kills needed are independent: LeveL8 opens with 4 but asks for 20, so
    /// more must arrive later, while LeveL2 has 10 and asks for only 8.
    /// </summary>
    [Theory]
    [InlineData("LeveL1", 3, 3, 5)]
    [InlineData("LeveL2", 10, 8, 9)]
    [InlineData("LeveL3", 11, 11, 0)]
    [InlineData("LeveL4", 18, 14, 16)]
    [InlineData("LeveL5", 15, 15, 0)]
    [InlineData("LeveL6", 18, 14, 16)]
    [InlineData("LeveL7", 18, 18, 0)]
    [InlineData("LeveL8", 4, 20, 0)]
    [InlineData("LeveL9", 10, 14, 0)]
    [InlineData("Survive", 6, 40, 10)]
    public void MissionsCarrySoldiersHidingPointsAMapAndTheGuidance(string scene, int soldiersAtStart, int target, int points)
    {
        Load(scene);
        var gm = GameManager.instance!;
        Assert.Equal(target, gm.noOfEnemyToKill);
        Assert.Equal(soldiersAtStart, EngineObject.FindObjectsOfType<JAI>().Length);
        var hiding = EngineObject.FindObjectsOfType<HiddingPoint>();
        Assert.Equal(points, hiding.Length);
        // Each soldier takes one point while points last: LeveL1 has 3 soldiers for 5 points, so 3
        // are held; LeveL4 has 18 for 16, so all 16 are; a scene without points gives 0.
        Assert.Equal(Math.Min(soldiersAtStart, points), hiding.Count(p => p.currentOccupiedPlayer != null));
        Assert.NotNull(NavMesh.grid);
        Assert.All(EngineObject.FindObjectsOfType<JAI>(), ai => Assert.Same(gm.player!.gameObject, ai.target));
        Assert.Equal(6, gm.textFlyers.Count);
        Assert.Equal(3, gm.arrowIndication.Count);
        Assert.NotNull(gm.radarArrow);
        Assert.NotNull(gm.bloodEffectPrefab);
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void SurviveSendsLargerWavesAsTheKillsMount()
    {
        Load("Survive");
        var gm = GameManager.instance!;
        Assert.Equal(6, EngineObject.FindObjectsOfType<JAI>().Length);
        // Running totals that include the dead, whose objects remain in the scene. From 6 at the
        // start the waves add 5, 6, 6, 7, 7 and 8, which makes 45.
        int[] soldiersAfterEachWave = { 11, 17, 23, 30, 37, 45 };
        foreach (int expected in soldiersAfterEachWave)
        {
            int before = EngineObject.FindObjectsOfType<JAI>().Length;
            // Kills one soldier at a time until the total rises. The host is not stepped in
            // between, so a wave has to arrive within the hit that triggers it.
            while (EngineObject.FindObjectsOfType<JAI>().Length == before)
            {
                var alive = EngineObject.FindObjectsOfType<JAI>().FirstOrDefault(ai => !ai.GetComponent<JDamageController>()!.isDeath);
                // Without this check the loop could not go on once everyone is dead and no wave
                // has come; the message then tells at which kill it stalled.
                Assert.True(alive != null, $"no one left to kill after {gm.totalEnemyKilled} kills, and no wave came");
                alive!.transform.Find("Body/Spine/Neck/Head")!.GetComponent<JBodyParts>()!.SendDamageInformation(500f, alive.transform.position);
            }
            Assert.Equal(expected, EngineObject.FindObjectsOfType<JAI>().Length);
        }
        // 45 soldiers less 36 kills leaves 9 alive: the 8 of the last wave and one from before, so
        // a wave does not wait for the field to be empty.
        Assert.Equal(36, gm.totalEnemyKilled);
        // Later waves are tougher: the last one's soldiers take more hits than the first guards.
        var last = EngineObject.FindObjectsOfType<JAI>().Where(ai => ai.transform.parent?.gameObject.name == "Wave 7").ToList();
        Assert.Equal(8, last.Count);
        Assert.All(last, ai => Assert.True(ai.GetComponent<JDamageController>()!.hitPoints >= 130));
    }

    [Theory]
    [InlineData("LeveL1", 120f)]
    [InlineData("LeveL2", 240f)]
    [InlineData("LeveL3", 150f)]
    [InlineData("LeveL5", 150f)]
    [InlineData("LeveL6", 180f)]
    [InlineData("LeveL7", 200f)]
    [InlineData("LeveL8", 200f)]
    [InlineData("LeveL9", 150f)]
    public void TheBotWinsTheMissionFromAFreshStart(string scene, float seconds)
    {
        var host = Load(scene);
        Assert.True(AutoplayBot.Attach(scene));
        var gm = GameManager.instance!;
        // The limit counts steps at 60 to the second, so 120 seconds allows 7200. The run also
        // ends on the player's death, which is why the next line checks for completion on its own.
        host.RunUntil(() => gm.isLevelComplete || gm.isDeath, (int)(seconds * 60));
        Assert.True(gm.isLevelComplete, $"kills {gm.totalEnemyKilled}, player hit points {gm.player!.hitPoints}");
        Assert.True(GameData.GetCoins() > 500);
    }

    [Fact]
    public void LeveL1LocksMovementAtTheSandbagsUntilTheNextKill()
    {
        var host = Load("LeveL1");
        var gm = GameManager.instance!;
        gm.HideControlHelp();
        var stick = gm.leftJoystick!;
        // Kept for comparison: locking moves the joystick away from this position, and unlocking
        // must bring it back exactly.
        var home = stick.anchoredPosition;
        gm.player!.GetComponent<Brimvale.Game.Framework.Walker>()!.Teleport(new System.Numerics.Vector3(7.5f, 0.05f, 0f));
        host.Step(3);
        Assert.Equal("MoveLock", gm.currentIndication);
        Assert.True(gm.helpPage!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.NotEqual(home, stick.anchoredPosition);
        // The help page has stopped time, so it is dismissed before the kill that should release
        // the lock.
        gm.HelpExit();

        var soldier = EngineObject.FindObjectsOfType<JAI>()[0];
        soldier.transform.Find("Body/Spine/Torso")!.GetComponent<JBodyParts>()!.SendDamageInformation(500f, soldier.transform.position);
        host.Step(3);
        Assert.Equal("MoveUnlock", gm.currentIndication);
        Assert.Equal(home, stick.anchoredPosition);
    }
}
