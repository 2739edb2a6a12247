/*
 * Checks how a held weapon's look and readiness follow the player's state: the sprint pose, the
 * third-person view, the roll and the shading. Each test adds a weapon to a MotionRig, equips it,
 * then writes walker flags, input or scene objects and steps frames before reading the weapon. The
 * rig's walker is switched off, so flags written here stay until the test changes them.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Weapons;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;
using Color = Brimvale.Engine.Core.Color;
using Brimvale.Game.Input;

namespace Brimvale.Tests.Weapons;

[Collection("Engine")]
public class PoseTests
{
    [Theory]
    [InlineData(false, 0.4f, "RifleSprinting", 2f)]
    [InlineData(true, 0.2f, "PistolSprinting", 4f)]
    public void The_sprint_pose_blocks_fire_and_the_first_shot_after_it_waits_the_recovery_delay(bool pistol, float recovery, string clip, float pace)
    {
        var rig = new MotionRig();
        // PistolSprintAnim picks the clip, its pace and the recovery delay together, so both rows
        // run the same steps with different numbers.
        var w = rig.AddWeapon(pistol ? 2 : 4, w => w.PistolSprintAnim = pistol, kind: pistol ? "pistol" : "rifle");
        rig.Equip(w, 50);
        var own = w.GetComponent<AnimationPlayer>()!;

        rig.Sprint(true);
        rig.Step(3);
        Assert.False(w.canShoot);
        Assert.True(own.IsPlaying(clip));
        Assert.Equal(pace, own[clip]!.speed);
        rig.Advance(0.5f);

        int before = w.bulletsLeft;
        rig.Sprint(false);
        // Fire is already held in the frame the sprint ends, so the wait measured below is the
        // recovery delay alone and not a late press.
        rig.HoldFire(true);
        rig.Step();
        float ended = Time.time;
        Assert.True(w.canShoot, "out of the pose at once");
        // The pose is left by playing the same clip backwards, hence the negated speed.
        Assert.Equal(-pace, own[clip]!.speed);
        Assert.Equal(ended, w.recoveryTime, 3);
        rig.host.WaitUntil(() => w.bulletsLeft < before, 120);
        // The shot may come up to two 60 Hz frames late: for the rifle, between 0.4 s and about
        // 0.433 s after the sprint ended.
        Assert.InRange(Time.time - ended, recovery, recovery + 2f / 60f);
    }

    [Theory]
    [InlineData("standing, fire held", false, true, false, 0f, true)]
    [InlineData("prone, fire held", true, true, false, 0f, false)]
    // Aiming stops a sprint, so aiming is tried lying down.
    [InlineData("prone, aiming a gun", true, false, true, 0f, true)]
    [InlineData("prone, aiming a melee weapon", true, false, true, 0.3f, false)]
    public void What_breaks_the_sprint_pose(string label, bool prone, bool fire, bool aiming, float meleeSwingDelay, bool canShoot)
    {
        var rig = new MotionRig();
        var w = rig.AddWeapon(4, w => w.meleeSwingDelay = meleeSwingDelay);
        rig.Equip(w, 50);
        rig.Sprint(!prone);
        rig.walker.prone = prone;
        // Sprint(false) has just cleared these two, so they are set again to make the prone rows
        // crawl forward; lying still would not test the pose.
        rig.walker.inputY = 1f;
        rig.walker.moving = true;
        rig.HoldFire(fire);
        rig.frames.Set(InputFlag.zoomHold, aiming);
        rig.Step(3);
        // Confirms that the zoom really took effect, or the aiming rows would prove nothing.
        Assert.Equal(aiming, rig.controller.zoomed);
        Assert.True(w.canShoot == canShoot, label);
    }

    [Fact]
    public void Third_person_view_shrinks_the_first_person_model_and_first_person_restores_it_exactly()
    {
        var rig = new MotionRig();
        var w = rig.AddWeapon(4);
        rig.Equip(w, 10);
        var mesh = w.weaponMesh!.transform;
        var scale = mesh.localScale;
        var view = rig.camera.GetComponent<Brimvale.Game.Framework.CameraController>()!;
        view.thirdPersonActive = true;
        rig.Step();
        // The model is scaled down to almost nothing, so its own scale has to be remembered for
        // the way back.
        Assert.Equal(new Vector3(0.001f), mesh.localScale);
        view.thirdPersonActive = false;
        rig.Step();
        Assert.Equal(scale, mesh.localScale);
    }

    [Fact]
    public void The_weapon_roll_leans_back_to_its_neutral_angle()
    {
        var rig = new MotionRig();
        var w = rig.AddWeapon(4);
        rig.Equip(w, 10);
        var mesh = w.weaponMesh!.transform;
        // Rolls the mesh about the muzzle's forward axis. DeltaAngle then reads the angle as
        // signed, so a stored 348 degrees counts as 12 and not as a large roll.
        mesh.RotateAround(w.muzzleFlash!.transform.position, w.muzzleFlash.transform.forward, 12f);
        float start = MathF.Abs(Mathf.DeltaAngle(0f, mesh.localEulerAngles.Z));
        Assert.InRange(start, 11f, 13f);
        rig.Advance(1f);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, mesh.localEulerAngles.Z)) < 1.5f, "roll " + mesh.localEulerAngles.Z);
    }

    [Fact]
    public void A_weapon_in_shadow_darkens_toward_the_shade_colour_and_brightens_again_in_the_sun()
    {
        var rig = new MotionRig();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.lightType = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(90f, 0f, 0f);   // straight down
        rig.weapons.sunLight = sun;
        rig.weapons.shadeColor = new Color(0.4f, 0.4f, 0.45f);
        var w = rig.AddWeapon(4, w => { w.shadeWeapon = true; w.bulletMask = 1; });
        rig.Equip(w, 10);
        // The material's own colour is read before the roof exists, because shading will overwrite
        // it.
        var part = w.materialList[0];
        var own = part.color;

        var roof = new GameObject("Roof") { layer = 0 };
        roof.transform.position = new Vector3(0, 5, 0);
        roof.AddComponent<BoxCollider>().size = new Vector3(20, 0.5f, 20);
        rig.Advance(1.5f);
        Assert.True(w.shaded);
        Assert.Equal(0.4f, w.smoothedColor.r, 2);
        // The part shows its own colour multiplied by the smoothed shade, so a red of 0.5 would
        // become 0.2.
        Assert.Equal(own.r * 0.4f, part.color.r, 2);

        EngineObject.Destroy(roof);
        rig.Advance(1.5f);
        Assert.False(w.shaded);
        // Compared exactly: the smoothing must end on white, not merely come near it, or the part
        // would never regain its own colour.
        Assert.Equal(Color.white, w.smoothedColor);
        Assert.Equal(own, part.color);
    }
}
