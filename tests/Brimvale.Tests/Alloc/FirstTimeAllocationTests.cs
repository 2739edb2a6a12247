using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Ads;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;

namespace Brimvale.Tests.Alloc;

/// <summary>
/// Things that happen for the first time some seconds into a fight find what they need made while the mission
/// loaded: the delayed calls and messages they make by name, the records of their routines, their clips' bindings,
/// room in their lists. Each first time, on the survival map, allocates nothing.
/// </summary>
[Collection("Engine")]
public class FirstTimeAllocationTests
{
    [Fact]
    public void TheFirstOfEachThingInAFightAllocatesNothing()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var host = new HeadlessHost(source);
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        Assert.True(host.LoadScene("Survive"));
        var rentTimer = GameEventsManager.instance!.rentTimer!;
        host.Step();
        var gm = GameManager.instance!;
        gm.HideControlHelp();
        // The rewarded network's adapter, as the ad layer makes it; it names itself the receiver as it starts.
        _ = new GameObject("Reward Receiver", typeof(JRewardVideoHandler));
        host.Step(2);

        var soldier = EngineObject.FindObjectsOfType<JAIAnim>().First();
        var view = EngineObject.FindObjectOfType<ViewMotion>()!;
        var agent = EngineObject.FindObjectsOfType<NavMeshAgent>().First(a => a.isActiveAndEnabled);
        var barrel = EngineObject.FindObjectsOfType<ExplosiveObject>().First();
        var ammoBox = EngineObject.FindObjectOfType<AmmoBox>()!;
        var mine = EngineObject.Instantiate(Resources.Load("Mine")!, new System.Numerics.Vector3(0f, -40f, 0f), System.Numerics.Quaternion.Identity).GetComponent<MineObject>()!;
        host.Step();
        var scoped = gm.playerWeapon!.GetComponentsInChildren<Brimvale.Game.Weapons.WeaponBehavior>(true).First(w => w.useDifferentScope);

        var cases = new (string what, Action act)[]
        {
            ("the rental timer's first refresh tells its object the period is over", rentTimer.UpdateLabel),
            ("a soldier's first shot puts its muzzle flash out by a delayed call", () => soldier.Invoke(nameof(JAIAnim.DisableGunFlash), 0.1f)),
            ("the player's first two hits at once (two damage arrows, the health bar's flash)", () =>
            {
                gm.player!.ApplyDamage(1f, soldier.transform);
                gm.player.ApplyDamage(1f, soldier.transform);
            }),
            ("a soldier's walking agent switched off as it falls", () => agent.enabled = false),
            ("a new player's first kill brings the auto-shoot tutorial by a delayed call", () => gm.Invoke("LoadAutoShootTutorial", 1f)),
            ("the first aim with a scoped weapon shows its overlay by a delayed call", scoped.EnableDifferentScope),
            ("the camera's first reload motion", () =>
            {
                view.player!.Play(CameraClips.ReloadPistol);
                view.player.Sample();
            }),
            ("an object found by name", () => GameObject.Find("Autoplay Bot Missing")),
            ("the rewarded network's first event text", () => AdNetworks.rewarded.Send("LOADEDREWARDED")),
            ("an ammunition crate taken restocks by a delayed call", () => ammoBox.Invoke("Restock", ammoBox.respawnSeconds)),
            // Last: the blast reaches whatever stands near the barrel.
            ("a fuel barrel's first blast: its wreck, its voice, the props it reaches", () => barrel.ApplyDamage(1000f)),
            ("a mine's first blast, out of everybody's way", () => mine.ApplyDamage(10f)),
        };
        Log.Clear(); // the kept log lines of earlier tests must not grow the list inside the measurements
        var allocating = new List<string>();
        foreach (var (what, act) in cases)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            act();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add(what + ": " + bytes + " bytes");
        }
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        Assert.True(gm.player!.hitPoints < 100f, "the hits reached the player");
        Assert.True(view.player!.IsPlaying(CameraClips.ReloadPistol), "the camera's reload motion plays");
        Assert.Equal("LOADEDREWARDED", AdNetworks.rewarded.sentEvents[^1]);
        Assert.True(barrel.exploded && mine.exploded);
    }
}
