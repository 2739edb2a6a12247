/*
 * Drives weapon reloads through a MotionRig and checks how rounds move from the reserve (ammo) to
 * the magazine (bulletsLeft). A reload starts from a pressed flag, from an empty gun or from a
 * direct CheckForReload call, and the tests then step game time and read the weapon and
 * rig.aim.reloading. Two kinds are covered: a magazine reload, where bulletsToReload equals
 * bulletsPerClip, and a shell chain, where it is 1. Each test equips the weapon before setting
 * bulletsLeft, so the equip step cannot alter the count under test.
 */
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game.Weapons;
using Brimvale.Game.Input;

namespace Brimvale.Tests.Weapons;

[Collection("Engine")]
public class ReloadTests
{
    /// <summary>
    /// Builds weapon 4 with a 30-round magazine that is refilled in one go after 1.75 s. The count
    /// is written last, once the weapon has been equipped with its reserve.
    /// </summary>
    static WeaponBehavior Magazine(MotionRig rig, int left, int reserve)
    {
        var w = rig.AddWeapon(4, w => { w.bulletsPerClip = 30; w.bulletsToReload = 30; w.reloadTime = 1.75f; });
        rig.Equip(w, reserve);
        w.bulletsLeft = left;
        return w;
    }

    /// <summary>Presses reload for one frame, as the HUD's button does, and returns the game time it started.</summary>
    static float PressReload(MotionRig rig)
    {
        // The flag is up for just one step, so a later step sees no second press. The time is read
        // after that step and is therefore the time of the frame that handled the press.
        rig.frames.Set(InputFlag.reloadPress, true);
        rig.Step();
        rig.frames.Set(InputFlag.reloadPress, false);
        return Time.time;
    }

    /// <summary>
    /// With 7 of 30 rounds left the shortfall is 23. A reserve of 100 covers it and drops to 77; a
    /// reserve of 10 gives all it has, so the magazine ends at 17.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 77)]
    [InlineData(10, 17, 0)]
    public void A_magazine_reload_moves_the_shortfall_after_its_reload_time(int reserve, int magazineAfter, int reserveAfter)
    {
        var rig = new MotionRig();
        var w = Magazine(rig, left: 7, reserve);
        PressReload(rig);
        Assert.True(rig.aim.reloading);
        Assert.True(w.weaponMesh!.GetComponent<Brimvale.Engine.Animation.Animation>()!.IsPlaying("Reload"));

        // 1.7 s is just short of the 1.75 s reload time, so no round may have moved yet; the
        // further 0.1 s crosses it.
        rig.Advance(1.7f);
        Assert.Equal(7, w.bulletsLeft);
        Assert.Equal(reserve, w.ammo);
        rig.Advance(0.1f);
        Assert.False(rig.aim.reloading);
        Assert.Equal(magazineAfter, w.bulletsLeft);
        Assert.Equal(reserveAfter, w.ammo);
        // The reserve is also kept in the preferences, under a key that ends in the weapon number.
        Assert.Equal(reserveAfter, Brimvale.Engine.Prefs.Prefs.GetInt("Ammo4"));
    }

    [Fact]
    public void A_shell_by_shell_reload_loads_its_first_shell_at_once_then_one_per_reload_time_and_ends_on_the_last_shell_sound()
    {
        var rig = new MotionRig();
        var w = rig.AddWeapon(8, w => { w.bulletsPerClip = 8; w.bulletsToReload = 1; w.reloadTime = 0.5f; });
        var last = Synth.Click("LastShell");
        w.reloadLastSnd = last;
        rig.Equip(w, 10);
        w.bulletsLeft = 2;

        // The press alone takes the count from 2 to 3 and the reserve from 10 to 9, with no wait.
        // The five shells still missing then bring the reserve down to 4.
        PressReload(rig);
        Assert.Equal(3, w.bulletsLeft);
        Assert.Equal(9, w.ammo);
        Assert.True(rig.aim.reloading);

        // Each later shell goes in one reload time after the one before (give or take the frame it resumes in).
        float previous = Time.time;
        for (int expected = 4; expected <= 8; expected++)
        {
            rig.host.WaitUntil(() => w.bulletsLeft == expected, 60, "shell " + expected + " never went in");
            // The lower bound allows for float rounding and the upper one for two frames at 60 per
            // second. Each gap is measured from the shell before, so lateness does not add up
            // along the chain.
            Assert.InRange(Time.time - previous, 0.5f - 1e-4f, 0.5f + 2f / 60f);
            previous = Time.time;
        }
        Assert.Equal(4, w.ammo);
        Assert.Same(last, rig.effects.clip);
        Assert.False(rig.aim.reloading, "with the last shell in, the weapon may fire again");
        // Waits longer than one more reload time, to show that the chain loads nothing beyond the
        // eighth shell and that its shell counter is back at 0.
        rig.Advance(0.6f);
        Assert.Equal(8, w.bulletsLeft);
        Assert.Equal(0, w.bulletsReloaded);
    }

    [Fact]
    public void Sprinting_into_a_shell_chain_stops_it_at_the_shells_in_and_a_new_reload_carries_on_from_there()
    {
        var rig = new MotionRig();
        var w = rig.AddWeapon(8, w => { w.bulletsPerClip = 8; w.bulletsToReload = 1; w.reloadTime = 0.5f; });
        rig.Equip(w, 10);
        w.bulletsLeft = 2;
        PressReload(rig);
        // One shell at once and one after a reload time: 2 becomes 4, and the reserve falls from
        // 10 to 8.
        rig.host.WaitUntil(() => w.bulletsLeft == 4, 60, "the second shell never went in");

        rig.Sprint(true);
        rig.Step();
        Assert.False(rig.aim.reloading);
        // Looks at the routine itself as well as the flag, since a chain still running would go on
        // loading shells.
        Assert.Equal(0, Scheduler.RunningRoutines(w, "Reload"));
        Assert.Equal(0, w.bulletsReloaded);
        // Three reload times pass, enough for a surviving chain to change both counts.
        rig.Advance(1.5f);
        Assert.Equal(4, w.bulletsLeft);
        Assert.Equal(8, w.ammo);

        rig.Sprint(false);
        rig.Step();
        PressReload(rig);
        Assert.Equal(5, w.bulletsLeft); // the first shell again without a wait
        rig.host.WaitUntil(() => w.bulletsLeft == 8, 120, "the chain never filled the magazine");
        rig.Advance(0.6f);
        Assert.Equal(8, w.bulletsLeft);
        Assert.Equal(4, w.ammo);
        Assert.False(rig.aim.reloading);
        Assert.Equal(0, Scheduler.RunningRoutines(w, "Reload"));
    }

    /// <summary>
    /// Half of the 1.75 s reload is 0.875 s. A sprint at 1.0 s therefore completes it and moves 23
    /// rounds, while one at 0.5 s leaves 7 and 100 as they were.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 30, 77, true)]
    [InlineData(0.5f, 7, 100, false)]
    public void Sprinting_into_a_magazine_reload_completes_it_past_half_way_and_cancels_it_before(float sprintAfter, int magazine, int reserve, bool completed)
    {
        var rig = new MotionRig();
        var w = Magazine(rig, left: 7, reserve: 100);
        PressReload(rig);
        rig.Advance(sprintAfter);
        rig.Sprint(true);
        rig.Step();
        Assert.False(rig.aim.reloading);
        Assert.Equal(magazine, w.bulletsLeft);
        Assert.Equal(reserve, w.ammo);
        var reload = w.weaponMesh!.GetComponent<Brimvale.Engine.Animation.Animation>()!["Reload"]!;
        if (!completed) Assert.True(reload.speed < 0f, "the reload clip runs backwards out of the pose");
        // Runs past the full reload time, so a transfer that came late or happened twice would
        // show in the counts.
        rig.Advance(2f);
        Assert.Equal(magazine, w.bulletsLeft);
        Assert.Equal(reserve, w.ammo);
    }

    [Fact]
    public void An_empty_magazine_reloads_by_itself_once_the_fire_interval_has_passed()
    {
        var rig = new MotionRig();
        var w = rig.AddWeapon(4, w => { w.bulletsPerClip = 3; w.bulletsToReload = 3; w.fireRate = 0.2f; w.reloadTime = 1f; });
        rig.Equip(w, 30);
        // The trigger stays held until the reload has begun, so the reload must not depend on
        // letting go.
        rig.HoldFire(true);
        rig.host.WaitUntil(() => w.bulletsLeft == 0, 200, "the held trigger empties the magazine");
        float lastShot = w.shootStartTime;
        Assert.False(rig.aim.reloading, "not within the fire interval of the last shot");
        rig.host.WaitUntil(() => rig.aim.reloading, 60, "the empty gun reloads by itself");
        Assert.InRange(Time.time - lastShot, 0.2f, 0.2f + 2f / 60f);
        // Fire is released before the reload ends; otherwise the fresh magazine would be shot at
        // and the count of 3 would not hold.
        rig.HoldFire(false);
        rig.Advance(1.05f);
        Assert.Equal(3, w.bulletsLeft);
        Assert.Equal(27, w.ammo);
    }

    [Fact]
    public void Reloading_while_aiming_ends_the_aim_and_hides_the_scope()
    {
        var rig = new MotionRig();
        var on = new GameObject("ScopeOn");
        var off = new GameObject("ScopeOff");
        var w = rig.AddWeapon(10, w =>
        {
            w.bulletsPerClip = 10; w.bulletsToReload = 10;
            w.useDifferentScope = true; w.zoomScopeOn = on; w.zoomScopeOff = off;
        });
        rig.Equip(w, 20);
        w.bulletsLeft = 4;
        rig.frames.Set(InputFlag.zoomHold, true);
        rig.Advance(0.3f);
        Assert.True(rig.controller.zoomed);
        Assert.True(on.activeSelf);

        // The zoom flag is still held here, so it is the reload that ends the aim, not the player
        // letting go.
        PressReload(rig);
        Assert.False(rig.controller.zoomed);
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);
    }

    [Fact]
    public void CheckForReload_starts_a_due_reload_once_and_refuses_otherwise()
    {
        var rig = new MotionRig();
        var w = Magazine(rig, left: 30, reserve: 50);
        Assert.False(w.CheckForReload(), "a full magazine");
        w.bulletsLeft = 20;
        rig.HoldFire(true);
        rig.Step(); // the record shows the held fire from its next build
        Assert.False(w.CheckForReload(), "fire held");
        rig.HoldFire(false);
        rig.Advance(w.fireRate + 0.05f); // past the shot the held fire made
        // The held fire spent a round, so the count is set again to a known shortfall.
        w.bulletsLeft = 20;
        Assert.True(w.CheckForReload());
        Assert.True(rig.aim.reloading);
        Assert.True(w.sprintReloadState);
        Assert.False(w.CheckForReload(), "already reloading");
        rig.Advance(1.8f);
        Assert.Equal(30, w.bulletsLeft);
        // Rounds are missing again and fire is released, which leaves the empty reserve as the
        // reason for the refusal.
        w.bulletsLeft = 5;
        w.ammo = 0;
        Assert.False(w.CheckForReload(), "no reserve");
    }
}
