/*
 * Runs the whole player rig frame by frame and checks what input does in the world: view angles,
 * camera position, zoom, automatic fire and hit points. Touches, mouse moves and intents go in
 * through _rig, _host carries them through the components, and the results are read from those
 * components and their transforms. PlaceTarget puts something to shoot at in front of the camera,
 * and CountPresses turns the fire flag into a number of shots. The screen size and input back end
 * are static, so Dispose puts them back.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Players;

[Collection("Engine")]
public class ViewAndAutoShootTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly PlayerRig _rig;

    public ViewAndAutoShootTests()
    {
        GameManager.instance = null;
        Screen.width = 1000;
        Screen.height = 600;
        _rig = new PlayerRig();
        _host.Step();
    }

    public void Dispose()
    {
        EngineInput.SetBackend(null);
        Screen.width = 1280;
        Screen.height = 720;
    }

    Transform Cam => _rig.cameraObject.transform;

    [Fact]
    public void AFingerDragTurnsTheBodyAndTiltsTheCameraAndPitchStopsAtItsLimit()
    {
        _rig.devices.PutTouch(0, new Vector2(500f, 300f));
        _host.Step();
        _rig.devices.PutTouch(0, new Vector2(560f, 260f)); // right and up
        _host.Step();
        float dt = Time.deltaTime;
        // The angle is pixels times frame time times sensitivity. At 1/60 s, 60 pixels turn the
        // body by 1 × sensitivity, and 40 pixels tilt the camera by two thirds of it.
        Assert.Equal(60f * dt * _rig.look.sensitivity, _rig.look.yaw, 3);
        Assert.Equal(40f * dt * _rig.look.sensitivity, _rig.look.pitch, 3);
        Assert.True(_rig.root.transform.forward.X > 0f);     // turned right
        Assert.True(Cam.forward.Y > 0f);                      // looking up
        Assert.Equal(0f, _rig.root.transform.forward.Y, 4);  // the body stays upright

        for (int i = 0; i < 40; i++)
        {
            _rig.devices.PutTouch(0, new Vector2(560f, 260f - 40f * (i + 1)));
            _host.Step();
        }
        // The forty moves of 40 pixels add about 26.7 times the sensitivity and run to y = -1340,
        // off the screen. The pitch must end on its limit, not beyond it.
        Assert.Equal(_rig.look.maximumY, _rig.look.pitch, 3);
    }

    [Fact]
    public void MouseAndStickLookUseTheMouseSensitivityAndCaptureTheCursorWhilePlaying()
    {
        EngineInput.scheme = InputScheme.KeyboardMouse;
        _host.Step(2); // the request of one frame reaches the devices at the next frame's poll
        Assert.Equal(CursorLockMode.Locked, _rig.devices.appliedLockState);
        _rig.devices.MoveMouse(new Vector2(-20f, 0f));
        _host.Step();
        // Twenty pixels to the left make a look of -2 at 0.1 per pixel. The yaw wraps round
        // instead of going negative, hence the subtraction from 360.
        Assert.Equal(360f - 2f * _rig.look.mouseSensitivity, _rig.look.yaw, 3);

        Time.timeScale = 0f; // a page pauses the game: the cursor is let go
        // Frames go on while the time scale is 0, and the release of the cursor needs two of them,
        // just as its capture did.
        _host.Step(2);
        Assert.Equal(CursorLockMode.None, _rig.devices.appliedLockState);
        Time.timeScale = 1f;
    }

    [Fact]
    public void RecoilLiftsTheViewAndEasesBack()
    {
        // Set by hand in place of a shot. It tilts the camera as an offset apart from the pitch,
        // so the view returns to where it was when the offset has faded.
        _rig.look.recoilY = 4f;
        _host.Step();
        Assert.True(Cam.forward.Y > 0.05f);
        _host.Advance(2f);
        Assert.InRange(_rig.look.recoilY, 0f, 0.01f);
        Assert.InRange(Cam.forward.Y, -0.001f, 0.001f);
        Assert.Equal(0f, _rig.look.pitch); // the aim itself never moved
    }

    [Fact]
    public void ThirdPersonPullsTheCameraBackAndAWallPushesItIn()
    {
        _rig.walker.visibleBody = new GameObject("Body");
        _rig.walker.visibleBody.transform.SetParent(_rig.root.transform, false);
        _rig.walker.visibleBody.SetActive(false);
        _rig.input.OnToggleCameraDown();
        _host.Advance(0.5f);
        Assert.True(_rig.cameraController.thirdPersonActive);
        Assert.True(_rig.walker.visibleBody.activeSelf);
        Assert.False(_rig.cameraController.rotating);
        var local = Cam.localPosition;
        Assert.InRange(local.Z, -2.61f, -2.59f);
        Assert.InRange(_rig.cameraController.currentDistance, 2.6f, 2.7f);

        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1.5f, -1.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 3f, 0.2f);
        _host.Step(2);
        // The wall's near face is at -1.5 + 0.1 = -1.4, between the player and the camera's place
        // at -2.6. The range from -1.65 to -1.1 accepts a camera drawn in to about that face.
        Assert.InRange(Cam.localPosition.Z, -1.4f - 0.25f, -1.1f);

        _rig.input.OnToggleCameraDown();
        _host.Advance(0.5f);
        Assert.False(_rig.cameraController.thirdPersonActive);
        Assert.False(_rig.walker.visibleBody.activeSelf);
        Assert.Equal(new Vector3(0f, 1.6f, 0f), Cam.localPosition);
    }

    [Fact]
    public void AimingNarrowsTheViewToTheWeaponsZoom()
    {
        _rig.gun.zoomFov = 40f;
        _rig.input.OnZoom(true);
        // The field of view gets a second to reach its goal: the gun's 40 while aiming, and 60
        // again afterwards.
        _host.Advance(1f);
        Assert.True(_rig.player.zoomed);
        Assert.Equal(40f, _rig.camera.fieldOfView, 1);
        _rig.input.OnZoom(false);
        _host.Advance(1f);
        Assert.False(_rig.player.zoomed);
        Assert.Equal(60f, _rig.camera.fieldOfView, 1);
    }

    // ---------------------------------------------------------------- auto-shoot

    sealed class Target : Component, IAutoShootTarget
    {
        /// <summary>
        /// Lets a test end the target's life while its collider stays in the line of fire, so that
        /// life alone decides.
        /// </summary>
        public bool alive = true;
        public bool isLiveTarget => alive;
    }

    /// <summary>
    /// The box stands 10 units straight ahead at 1.6, the height of the camera, so a view that has
    /// not been turned points at its middle. Layer 13 is one that auto-shoot accepts; layer 0 is
    /// not.
    /// </summary>
    Target PlaceTarget(int layer = 13)
    {
        var go = new GameObject("Soldier Part") { layer = layer };
        go.transform.position = new Vector3(0f, 1.6f, 10f);
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        return go.AddComponent<Target>();
    }

    /// <summary>
    /// Counts the changes of firePress from false to true, not the frames in which it is true. A
    /// press already on at the start is left out. The time is rounded to whole frames, so 2 s at
    /// 1/60 s are 120 steps.
    /// </summary>
    int CountPresses(float seconds)
    {
        int presses = 0;
        bool last = _rig.input.firePress;
        int frames = (int)MathF.Round(seconds / _host.dt);
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            if (_rig.input.firePress && !last) presses++;
            last = _rig.input.firePress;
        }
        return presses;
    }

    [Fact]
    public void AutoShootPressesFireOncePerFireIntervalOnALivingTarget()
    {
        Assert.True(GameData.canAutoShoot);
        _rig.gun.fireRate = 0.5f;
        PlaceTarget();
        // Two seconds at one shot per 0.5 s make four. The press has to drop between shots, or one
        // long press would count as a single rise.
        Assert.Equal(4, CountPresses(2f));
        Assert.True(_rig.player.autoFiring);
    }

    /// <summary>
    /// Each row breaks one condition and leaves the other two met, so no row can pass for another
    /// row's reason. The 1.5 s cover three fire intervals.
    /// </summary>
    [Theory]
    [InlineData(false, 13, true)]   // a dead soldier
    [InlineData(true, 0, true)]     // scenery
    [InlineData(true, 13, false)]   // auto-shoot switched off
    public void AutoShootNeverFiresAtTheDeadAtSceneryOrWhenSwitchedOff(bool alive, int layer, bool allowed)
    {
        GameData.canAutoShoot = allowed;
        _rig.gun.fireRate = 0.5f;
        PlaceTarget(layer).alive = alive;
        Assert.Equal(0, CountPresses(1.5f));
        Assert.False(_rig.input.fireHold);
    }

    [Fact]
    public void ASoldiersBodyPartIsATargetUntilTheSoldierDies()
    {
        _rig.gun.fireRate = 0.5f;
        var soldier = new GameObject("Soldier");
        var damage = soldier.AddComponent<JDamageController>();
        var head = new GameObject("Head") { layer = 13 };
        head.transform.SetParent(soldier.transform, false);
        head.transform.position = new Vector3(0f, 1.6f, 8f);
        head.AddComponent<SphereCollider>().radius = 0.3f;
        // The head has no life of its own: it counts as a target for as long as the soldier's
        // damage controller, linked here, is not dead.
        head.AddComponent<JBodyParts>().damageController = damage;
        Assert.Equal(2, CountPresses(1f));
        damage.isDeath = true;
        // A press begun before the death lasts to the end of its 0.5 s interval. Waiting 0.6 s
        // gets past it before the counting starts.
        _host.Advance(0.6f);
        Assert.Equal(0, CountPresses(1f));
    }

    [Fact]
    public void WhenTheTargetLeavesFireIsLetGoAtTheEndOfTheInterval()
    {
        _rig.gun.fireRate = 0.5f;
        var target = PlaceTarget();
        _host.Step(2);
        Assert.True(_rig.input.firePress);
        target.alive = false;
        // The target is lost about two frames into the 0.5 s interval. After 0.3 s the interval is
        // still running and fire is held; after 0.6 s it is over.
        _host.Advance(0.3f);
        Assert.True(_rig.input.firePress);
        _host.Advance(0.3f);
        Assert.False(_rig.input.firePress || _rig.input.fireHold);
    }

    [Fact]
    public void DamageLowersHitPointsAndZeroKills()
    {
        _rig.player.ApplyDamage(30f);
        Assert.Equal(70f, _rig.player.hitPoints);
        // NaN and negative damage are ignored. Subtracting NaN would leave the hit points NaN from
        // then on, and -5 would heal.
        _rig.player.ApplyDamage(float.NaN);
        _rig.player.ApplyDamage(-5f);
        Assert.Equal(70f, _rig.player.hitPoints);
        // 70 - 80 leaves -10: hit points are not stopped at zero, so death means zero or below.
        _rig.player.ApplyDamage(80f);
        Assert.True(_rig.player.dead);
        _rig.player.ApplyDamage(10f); // the dead take no more hits
        Assert.Equal(-10f, _rig.player.hitPoints);
    }
}
