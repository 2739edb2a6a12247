/*
 * Calls the walker's FixedUpdate by hand to show when it starts a reload of the current weapon.
 * Input flags reach the walker through rig.Step, so a press is set and stepped before FixedUpdate
 * is called.
 */
using Brimvale.Game.Weapons;
using Brimvale.Game.Input;

namespace Brimvale.Tests.Weapons;

/// <summary>The walker's physics step asks the current weapon to reload (the weapon's own rules decide).</summary>
[Collection("Engine")]
public class WalkerReloadTests
{
    static WeaponBehavior Magazine(MotionRig rig)
    {
        var w = rig.AddWeapon(4, w => { w.bulletsPerClip = 30; w.bulletsToReload = 30; w.reloadTime = 1.75f; });
        rig.Equip(w, 100);
        w.bulletsLeft = 10;
        return w;
    }

    [Fact]
    public void A_sprint_that_may_reload_tops_the_magazine_up_from_the_physics_step()
    {
        var rig = new MotionRig();
        var w = Magazine(rig);
        rig.walker.reloadWhileSprinting = true;
        rig.walker.FixedUpdate();
        Assert.False(rig.aim.reloading, "no reload while walking");

        rig.Sprint(true);
        rig.walker.FixedUpdate();
        Assert.True(rig.aim.reloading);
        // Just past the 1.75 s reload time: 20 rounds fill the magazine from 10 to 30 and leave 80
        // of 100.
        rig.Advance(1.85f);
        Assert.Equal(30, w.bulletsLeft);
        Assert.Equal(80, w.ammo);
    }

    [Fact]
    public void A_reload_pressed_during_a_sprint_that_may_not_reload_is_made_when_the_sprint_ends()
    {
        var rig = new MotionRig();
        var w = Magazine(rig);
        rig.Sprint(true);
        rig.frames.Set(InputFlag.reloadPress, true);
        rig.Step();
        rig.walker.FixedUpdate();
        rig.frames.Set(InputFlag.reloadPress, false);
        rig.Step();
        rig.walker.FixedUpdate();
        Assert.False(rig.aim.reloading, "the sprint turns the reload down");

        // The press flag was cleared earlier, so the reload that now starts comes from the request
        // remembered during the sprint.
        rig.Sprint(false);
        rig.walker.FixedUpdate();
        Assert.True(rig.aim.reloading);
        // A further physics step during the reload must not take rounds twice, which the reserve
        // of 80 confirms.
        rig.walker.FixedUpdate();
        rig.Advance(1.85f);
        Assert.Equal(30, w.bulletsLeft);
        Assert.Equal(80, w.ammo);
    }
}
