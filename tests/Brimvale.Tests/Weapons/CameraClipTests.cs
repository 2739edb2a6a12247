/*
 * Checks that reloads and melee swings start the right clip on the camera's ViewMotion and that
 * the clip really turns the camera. Rig attaches the motion and returns its player; the tests then
 * drive weapons by input flags and ask the player which clip is running. One test follows a reload
 * to its end, the other alternates knife swings and breaks a reload off by sprinting.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Framework;
using Brimvale.Game.Weapons;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;
using Brimvale.Game.Input;

namespace Brimvale.Tests.Weapons;

/// <summary>The weapons' camera clips play on the camera's view motion and turn the view on top of the mouse look.</summary>
[Collection("Engine")]
public class CameraClipTests
{
    static (MotionRig rig, AnimationPlayer clips) Rig()
    {
        var rig = new MotionRig();
        var motion = rig.camera.gameObject.AddComponent<ViewMotion>();
        // The mouse look and camera controller started with the rig; they pick the motion up on their next start.
        rig.look.Start();
        return (rig, motion.player!);
    }

    /// <summary>
    /// A perStep of 1 stands for loading round by round: the test then gives the weapon a clip of 8
    /// and loads one bullet at a time.
    /// </summary>
    [Theory]
    [InlineData(5, "rifle", 30, CameraClips.ReloadAK47)]
    [InlineData(7, "rifle", 30, CameraClips.ReloadAK47)]
    [InlineData(4, "smg", 30, CameraClips.ReloadMP5)]
    [InlineData(2, "pistol", 15, CameraClips.ReloadPistol)]
    [InlineData(8, "shotgun", 1, CameraClips.ReloadSingle)]
    public void A_reload_plays_its_camera_clip_which_turns_the_view_and_leaves_it_straight(int number, string kind, int perStep, string clip)
    {
        var (rig, clips) = Rig();
        var w = rig.AddWeapon(number, w => { w.bulletsPerClip = perStep == 1 ? 8 : perStep; w.bulletsToReload = perStep; w.reloadTime = 1.5f; }, kind: kind);
        rig.Equip(w, 50);
        w.bulletsLeft = 3;
        // Taken after equipping and before the reload, as the reference for both angle checks.
        var level = rig.camera.localRotation;

        rig.frames.Set(InputFlag.reloadPress, true);
        rig.Step();
        rig.frames.Set(InputFlag.reloadPress, false);
        Assert.True(clips.IsPlaying(clip), clip);
        rig.Advance(0.3f);
        Assert.True(Quaternion.Angle(level, rig.camera.localRotation) > 1f, "the view moves with the clip");
        // Long enough for the round-by-round case too, which goes from 3 bullets to 8 in five
        // steps.
        rig.Advance(8f);
        Assert.Equal(w.bulletsPerClip, w.bulletsLeft);
        Assert.True(Quaternion.Angle(level, rig.camera.localRotation) < 0.01f, "and comes back level");
    }

    [Fact]
    public void Melee_swings_alternate_their_camera_clips_and_an_interrupted_reload_jumps_its_clip_to_the_end()
    {
        var (rig, clips) = Rig();
        var knife = WeaponBuilder.Build(GunTable.Find(18)!, rig.weapons.transform);
        rig.weapons.weaponOrder.Add(knife.gameObject);
        rig.Equip(knife, 0);
        rig.HoldFire(true);
        rig.Step();
        rig.HoldFire(false);
        Assert.True(clips.IsPlaying(CameraClips.SwingLeft));
        // The second swing is accepted only after the knife's fire interval, so the wait outlasts
        // it by 0.1 s.
        rig.Advance(knife.fireRate + 0.1f);
        rig.HoldFire(true);
        rig.Step();
        rig.HoldFire(false);
        Assert.True(clips.IsPlaying(CameraClips.SwingRight));

        var gun = rig.AddWeapon(4, w => { w.bulletsPerClip = 30; w.bulletsToReload = 30; w.reloadTime = 1.75f; });
        rig.Equip(gun, 50);
        gun.bulletsLeft = 5;
        rig.frames.Set(InputFlag.reloadPress, true);
        rig.Step();
        rig.frames.Set(InputFlag.reloadPress, false);
        // Only 0.3 s into a 1.75 s reload, so the sprint below cuts it short and the clip cannot
        // have ended by itself.
        rig.Advance(0.3f);
        Assert.True(clips.IsPlaying(CameraClips.ReloadMP5));
        rig.Sprint(true);
        rig.Step(2);
        Assert.False(rig.aim.reloading);
        Assert.False(clips.IsPlaying(CameraClips.ReloadMP5));
        // A clip name the player lacks would show up here as a logged message above Info level.
        Assert.DoesNotContain(Log.entries, e => e.level != LogLevel.Info && e.message.Contains("unknown clip"));
    }
}
