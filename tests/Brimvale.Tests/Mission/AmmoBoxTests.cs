/*
 * Loads a real mission map, puts the player into one ammo crate and follows it through being
 * taken, staying away and coming back.
 */
using Brimvale.Engine.Core;
using Brimvale.Game;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Mission;

[Collection("Engine")]
public class AmmoBoxTests
{
    [Fact]
    public void ACrateThatComesBackUnderThePlayerIsTakenAtOnce()
    {
        var (host, gm) = Brimvale.Tests.Alloc.SurviveMap.Load(settleFrames: 0);
        var box = EngineObject.FindObjectsOfType<AmmoBox>().First(b => b.gameObject.name == "Ammo 7");
        var gun = gm.playerWeapon!.currentWeaponBehavior!;

        gm.player!.GetComponent<Walker>()!.Teleport(box.transform.position + new System.Numerics.Vector3(0, 0.05f, 0));
        host.WaitUntil(() => !box.available, 30, "the crate is taken when the player walks in");
        int first = gun.ammo;
        Assert.True(first > 0);

        // An empty gun makes the second pick-up visible, since the wait below looks for ammo above
        // zero.
        gun.ammo = 0; // spent while standing in the crate
        host.Advance(box.respawnSeconds - 1f);
        Assert.False(box.available);
        host.WaitUntil(() => gun.ammo > 0, 180, "the crate comes back and is taken without stepping out");
        // The crate is gone again, so the returned one was really used up.
        Assert.False(box.available);
    }
}
