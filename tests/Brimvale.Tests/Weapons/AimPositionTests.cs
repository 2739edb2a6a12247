/*
 * Holds and releases the zoom button on a rig with one tuned weapon and compares the weapon
 * holder's local position and the camera's field of view with the tuning. The last part turns
 * canZoom off and expects the same button to change neither.
 */
using System.Numerics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Input;

namespace Brimvale.Tests.Weapons;

/// <summary>Aiming brings the gun to its aiming position and back to the hip, smoothly, with the field of view.</summary>
[Collection("Engine")]
public class AimPositionTests
{
    [Fact]
    public void Aiming_eases_the_gun_to_its_aim_position_and_back_to_the_hip_and_a_gun_that_cannot_zoom_stays_put()
    {
        var rig = new MotionRig();
        var w = rig.AddWeapon(4, tuningJson: """
            { "weaponZoomXPosition": -0.12, "weaponZoomYPosition": 0.06, "weaponZoomZPosition": -0.02,
              "weaponUnzoomXPosition": 0.01, "weaponUnzoomYPosition": 0, "zoomFOV": 40 }
            """);
        rig.Equip(w, 10);
        var holder = rig.weapons.transform;
        // Both targets repeat the tuning above: hip from the unzoom offsets, aim from the zoom
        // offsets.
        var hip = new Vector3(0.01f, 0f, 0f);
        var aim = new Vector3(-0.12f, 0.06f, -0.02f);
        Assert.True(Vector3.Distance(hip, holder.localPosition) < 1e-3f);

        rig.frames.Set(InputFlag.zoomHold, true);
        rig.Step(2);
        // Share of the path covered after two frames; hip and aim lie about 0.145 apart, so the
        // range allows roughly 0.007 to 0.087.
        float part = Vector3.Distance(hip, holder.localPosition) / Vector3.Distance(hip, aim);
        Assert.InRange(part, 0.05f, 0.6f); // on its way, not there in one jump
        rig.Advance(1f);
        Assert.True(Vector3.Distance(aim, holder.localPosition) < 1e-3f);
        // Zero decimals: the eased field of view only has to round to 40.
        Assert.Equal(40f, rig.camera.GetComponent<Camera>()!.fieldOfView, 0);

        rig.frames.Set(InputFlag.zoomHold, false);
        rig.Advance(1f);
        Assert.True(Vector3.Distance(hip, holder.localPosition) < 1e-3f);
        Assert.Equal(60f, rig.camera.GetComponent<Camera>()!.fieldOfView, 0);

        w.canZoom = false;
        rig.frames.Set(InputFlag.zoomHold, true);
        rig.Advance(1f);
        Assert.True(Vector3.Distance(hip, holder.localPosition) < 1e-3f);
        Assert.Equal(60f, rig.camera.GetComponent<Camera>()!.fieldOfView, 0);
    }
}
