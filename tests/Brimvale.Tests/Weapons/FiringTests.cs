/*
 * Drives single weapons on a WeaponRig by input flags and checks when shots leave, how many leave
 * per press, and how spread and view climb change. Shots are seen from outside, as a drop in
 * bulletsLeft between frames. Most tests start from ReadyRig, which equips weapon 4 with reserve
 * ammo and waits until it may fire; HoldFire stays in force until it is called again, so a new
 * press needs a release and a step in between.
 */
using Brimvale.Engine.Core;
using Brimvale.Game.Framework;
using Brimvale.Game.Progress;
using Brimvale.Game.Weapons;
using Brimvale.Game.Input;

namespace Brimvale.Tests.Weapons;

[Collection("Engine")]
public class FiringTests
{
    /// <summary>Steps until the weapon has fired <paramref name="shots"/> more shots (or the frame limit), recording each shot.</summary>
    static List<(double scheduled, double clock)> RunShots(WeaponRig rig, WeaponBehavior w, int shots, int maxFrames = 600)
    {
        var log = new List<(double, double)>();
        // The count is read again after each frame, so only a drop is logged and a reload that
        // raises it is not. Two shots inside one frame would be logged as one.
        int left = w.bulletsLeft;
        for (int f = 0; f < maxFrames && log.Count < shots; f++)
        {
            rig.Step();
            // Pairs the time the shot is scheduled to sound with the audio clock in the frame that
            // fired it; the first may lie slightly ahead of the second.
            if (w.bulletsLeft < left) log.Add((w.lastFireTime, Time.dspTime));
            left = w.bulletsLeft;
        }
        return log;
    }

    /// <summary>
    /// The setup runs while the weapon is being added, before it is equipped, so tests can replace
    /// clip size, fire rate and mode.
    /// </summary>
    static WeaponRig ReadyRig(out WeaponBehavior w, Action<WeaponBehavior> setup)
    {
        var rig = new WeaponRig();
        w = rig.AddWeapon(4, setup);
        GameData.SetAmmo(4, 200);
        rig.Equip(w);
        rig.Advance(0.5f);   // past the first sprint-recovery delay
        return rig;
    }

    [Fact]
    public void AutomaticFireKeepsTheBeatOnTheAudioClock()
    {
        var rig = ReadyRig(out var w, w => { w.bulletsPerClip = 100; w.bulletsLeft = 100; w.fireRate = 0.097f; });
        rig.HoldFire(true);
        var shots = RunShots(rig, w, 12);

        Assert.Equal(12, shots.Count);
        for (int i = 1; i < shots.Count; i++)
        {
            Assert.Equal(0.097, shots[i].scheduled - shots[i - 1].scheduled, 5);
            // Frames do not line up with the beat, so the gap on the clock may shrink to 0.8 ×
            // 0.097 = 0.0776 s while the scheduled gap stays at 0.097 s.
            Assert.True(shots[i].clock - shots[i - 1].clock >= 0.8 * 0.097 - 1e-9, "shot " + i + " left too soon");
            // Each shot is scheduled no more than the look-ahead window before it sounds.
            Assert.InRange(shots[i].scheduled - shots[i].clock, -1e-9, w.schedulingTime);
        }
        // A pause restarts the schedule at the present.
        rig.HoldFire(false);
        rig.Advance(0.5f);
        rig.HoldFire(true);
        var after = RunShots(rig, w, 1);
        // The first shot after the pause is due now; it does not continue the beat of the earlier
        // string.
        Assert.Equal(Time.dspTime, after[0].scheduled, 6);
    }

    [Fact]
    public void SemiAutomaticFiresOncePerPress()
    {
        var rig = ReadyRig(out var w, w => { w.semiAuto = true; w.fireRate = 0.1f; });
        int start = w.bulletsLeft;
        rig.HoldFire(true);
        // Ten fire intervals pass with the trigger held, yet only one bullet may go.
        rig.Advance(1f);
        Assert.Equal(start - 1, w.bulletsLeft);
        rig.HoldFire(false);
        // The weapon has to see a frame with the trigger up before the next hold counts as a
        // press.
        rig.Step();
        rig.HoldFire(true);
        rig.Advance(0.3f);
        Assert.Equal(start - 2, w.bulletsLeft);
    }

    [Fact]
    public void BurstRunsToItsEndAfterAnEarlyReleaseAndIgnoresASecondPress()
    {
        var rig = ReadyRig(out var w, w => { w.burstFire = true; w.burstShots = 3; w.fireRate = 0.08f; });
        int start = w.bulletsLeft;
        rig.HoldFire(true);
        rig.Step();
        rig.HoldFire(false);
        rig.Step(2);
        rig.HoldFire(true);   // pressed again while the burst runs
        rig.Step();
        rig.HoldFire(false);
        rig.Advance(0.6f);
        // Three bullets in all: the early release does not cut the burst short and the second
        // press does not add another one.
        Assert.Equal(start - 3, w.bulletsLeft);
        Assert.Contains(Log.entries, e => e.message == "Can Fire");

        // Held through a whole burst, the next burst waits for a release.
        rig.HoldFire(true);
        rig.Advance(1f);
        // One second would hold several bursts of 3 × 0.08 s, but the held trigger gives just one,
        // so 6 bullets are gone in total.
        Assert.Equal(start - 6, w.bulletsLeft);
        rig.HoldFire(false);
        rig.Step();
        rig.HoldFire(true);
        rig.Advance(0.5f);
        Assert.Equal(start - 9, w.bulletsLeft);
    }

    [Fact]
    public void SpreadGrowsOverAStringOfFireAndResetsAfterAPause()
    {
        var rig = ReadyRig(out var w, w =>
        {
            w.bulletsPerClip = 50; w.bulletsLeft = 50; w.fireRate = 0.1f;
            w.useRecoilIncrease = true; w.shotsBeforeRecoil = 4; w.aimDirRecoilIncrease = 2f;
        });
        var factors = new List<float>();
        rig.HoldFire(true);
        int left = w.bulletsLeft;
        for (int f = 0; f < 300 && factors.Count < 7; f++)
        {
            // Read before the step, because the shot leaves with the growth in force at that
            // moment and then raises the count itself.
            float k = w.SpreadGrowth();
            rig.Step();
            if (w.bulletsLeft < left) factors.Add(k);
            left = w.bulletsLeft;
        }
        Assert.Equal(new[] { 1.2f, 1.2f, 1.2f, 1.2f, 1.2f }, factors.GetRange(0, 5));
        // The growth stays at 1.2 for five shots, then the sixth gets 2^0.6 ≈ 1.52 and the seventh
        // 3^0.6 ≈ 1.93.
        Assert.Equal(MathF.Pow(2f, 0.6f), factors[5], 4);
        Assert.Equal(MathF.Pow(3f, 0.6f), factors[6], 4);

        rig.HoldFire(false);
        rig.Advance(0.35f);   // more than fireRate + 0.2 s
        Assert.Equal(0, w.bulletsJustFired);
        Assert.Equal(1.2f, w.SpreadGrowth());
    }

    [Fact]
    public void AimingAndCrouchingNarrowTheSpreadOfASelectableSingleShot()
    {
        var rig = new WeaponRig();
        var walker = rig.player.AddComponent<Walker>();
        // Switched off so that crouched keeps the value the test writes to it.
        walker.enabled = false;
        var w = rig.AddWeapon(6, w => { w.fireModeSelectable = true; w.semiAuto = true; w.shotSpread = 0.03f; });
        rig.Equip(w);
        rig.frames.Set(InputFlag.zoomHold, true);
        rig.Step();
        Assert.True(rig.controller.zoomed);

        w.SprayDirection();
        // Aiming leaves a fifth of the spread, 0.03 × 0.2 = 0.006; crouching then takes a quarter
        // off that, 0.006 × 0.75 = 0.0045.
        Assert.Equal(0.006f, w.shotSpreadAmt, 6);
        walker.crouched = true;
        w.SprayDirection();
        Assert.Equal(0.0045f, w.shotSpreadAmt, 6);

        rig.frames.Set(InputFlag.zoomHold, false);
        walker.crouched = false;
        rig.Step();
        w.SprayDirection();
        Assert.Equal(0.015f, w.shotSpreadAmt, 6);   // hip fire of a selectable single shot: half the spread
    }

    [Fact]
    public void EachShotClimbsTheViewMoreFromTheHipThanWhenAiming()
    {
        var rig = new WeaponRig();
        var look = rig.camera.gameObject.AddComponent<MouseLook>();
        look.enabled = false;   // keeps the recoil it is given
        var w = rig.AddWeapon(4, w => { w.semiAuto = true; w.useViewClimb = true; w.kickUp = 4f; w.viewClimbUp = 1f; w.viewClimbSide = 0f; w.viewClimbRight = 0f; });
        GameData.SetAmmo(4, 10);
        rig.Equip(w);
        rig.Advance(0.5f);
        rig.HoldFire(true);
        rig.Step();
        // The aimed range of 0.75 to 1 times 1.75 gives 1.3125 to 1.75. Ranges are used because
        // the kick varies within them.
        Assert.InRange(look.recoilY, 1.3125f, 1.75f);   // from the hip the kick is 1.75 times larger
        rig.HoldFire(false);
        rig.frames.Set(InputFlag.zoomHold, true);
        rig.Advance(0.3f);
        // The disabled look does not work off its recoil, so the hip shot's kick must be cleared
        // before the aimed one is measured.
        look.recoilY = 0f;
        rig.HoldFire(true);
        rig.Step();
        Assert.InRange(look.recoilY, 0.75f, 1f);
        Assert.Equal(0f, look.recoilX);
    }

    [Fact]
    public void FireModeCyclesSemiBurstAutoWithAClickEachTime()
    {
        var rig = ReadyRig(out var w, w => { w.fireModeSelectable = true; w.burstAndAuto = true; w.semiAuto = true; });
        var modes = new List<string>();
        // Four presses for three modes, so the last one shows the cycle wrapping round to burst.
        for (int i = 0; i < 4; i++)
        {
            rig.frames.Set(InputFlag.fireModePress, true);
            rig.Step();
            rig.Step();   // held: one change per press
            rig.frames.Set(InputFlag.fireModePress, false);
            rig.Step();
            modes.Add(w.semiAuto ? "semi" : w.burstFire ? "burst" : "auto");
        }
        Assert.Equal(new[] { "burst", "auto", "semi", "burst" }, modes);
    }

    [Fact]
    public void AnEmptyWeaponClicksOncePerPressAndFiresNothing()
    {
        var rig = ReadyRig(out var w, w => { w.bulletsLeft = 0; });
        GameData.SetAmmo(4, 0);
        // The weapons object has several audio sources; the second one plays the empty click.
        var effects = rig.weapons.GetComponents<Brimvale.Engine.Audio.AudioSource>()[1];
        rig.HoldFire(true);
        rig.Step();
        Assert.Equal(1, effects.oneShotCount);
        rig.Advance(0.5f);
        Assert.Equal(0, effects.oneShotCount);   // the click has ended and none followed while held
        Assert.False(w.shooting);
        Assert.Equal(-1f, w.shootStartTime);
        rig.HoldFire(false);
        rig.Step();
        rig.HoldFire(true);
        rig.Step();
        Assert.Equal(1, effects.oneShotCount);
    }

    [Fact]
    public void TheWeaponWaitsForItsReadyTimeAfterASwitch()
    {
        var rig = new WeaponRig();
        var a = rig.AddWeapon(2);
        var b = rig.AddWeapon(4, w => { w.readyTime = 0.6f; });
        rig.Equip(a);
        // Lets the first weapon finish its own equipping, so that only the ready time of the
        // second is measured.
        rig.Advance(2.5f);
        b.SetHaveWeapon("true");
        rig.weapons.SelectWeapon(4);
        int start = b.bulletsLeft;
        rig.HoldFire(true);
        // 0.55 s is just short of the 0.6 s ready time; the further 0.2 s takes it to 0.75 s, past
        // it.
        rig.Advance(0.55f);
        Assert.Equal(start, b.bulletsLeft);
        rig.Advance(0.2f);
        Assert.True(b.bulletsLeft < start);
    }
}
