/*
 * Plays one mission's truck ride from the seat to the gate without a window. The truck waits at
 * each halt until its guards are dead, so the test kills them group by group and waits for the
 * truck's next point, then for RideEnd to report the end. After that it checks that the player is
 * on foot, stays on foot and stands at the get-off position.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Vehicles;

namespace Brimvale.Tests.Missions;

[Collection("Engine")]
public class RideEndTests
{
    [Fact]
    public void StrongholdsRideSetsThePlayerDownAtTheGateOnFoot()
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder()));
        // The memory store and the tutorial flag go in before the scene loads, so the mission
        // starts with them.
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        Brimvale.Engine.Prefs.Prefs.SetString("AutoShootTutorial", "true"); // no tip pausing the ride
        Assert.True(host.LoadScene("LeveL12"));
        host.Step();
        var gm = GameManager.instance!;
        gm.HideControlHelp();
        var walker = gm.player!.GetComponent<Walker>()!;
        var truck = (VechilceAutoController)gm.vehicleController!;
        var end = EngineObject.FindObjectOfType<RideEnd>()!;
        host.WaitUntil(() => walker.riding, 60, "the player starts seated on the truck");

        // The guards of each halt fall in turn; the truck drives on to the gate.
        void KillAll(string prefix)
        {
            // Guards are picked by the start of their object name, and the damage goes through the
            // head's JBodyParts, not straight to the JAI.
            foreach (var ai in EngineObject.FindObjectsOfType<JAI>())
                if (ai.gameObject.name.StartsWith(prefix, StringComparison.Ordinal))
                    ai.transform.Find("Body/Spine/Neck/Head")!.GetComponent<JBodyParts>()!.SendDamageInformation(500f, ai.transform.position);
        }
        KillAll("Outpost");
        host.WaitUntil(() => truck.currentPoint == 1, 60 * 60, () => "the truck leaves the outpost, now at " + truck.transform.position);
        Assert.True(walker.riding, "the player rides on past the outpost");
        KillAll("Checkpoint");
        // The total covers both groups, so a missed guard shows here and not as a timeout on the
        // way to the gate.
        Assert.Equal(7, gm.totalEnemyKilled);
        host.WaitUntil(() => end.over, 60 * 90, () => "the truck reaches the gate, now at " + truck.transform.position);

        Assert.False(walker.riding);
        Assert.Null(truck.target);
        var off = end.getOffPosition;
        host.Step(60);
        Assert.False(walker.riding, "the parked truck does not seat the player again");
        var feet = gm.player.transform.position;
        // Only X and Z are compared, so a height difference between the marker and the ground does
        // not count.
        Assert.True(Vector2.Distance(new Vector2(feet.X, feet.Z), new Vector2(off.X, off.Z)) < 0.5f, "the player stands where the ride ends, at " + feet);
        Assert.True(Log.Contains("Ride over at Gate; on foot"));
    }
}
