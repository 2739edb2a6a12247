/*
 * Plays the LeveL1 scene frame by frame and checks that scripted mouse, keyboard and gamepad input
 * moves the player and drives the HUD. The constructor loads the scene afresh for each test case,
 * since xUnit builds a new instance of the class per case. A test sets device state on the
 * scripted back end, steps the host so that the game can react, then reads the outcome through the
 * game manager. The input back end, the prefs store and the manager are static, so the class
 * shares the "Engine" collection, whose tests run one after another.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Hud;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The shipped LeveL1 with the Player and MissionHud prefabs, played on the headless host.</summary>
[Collection("Engine")]
public class LeveL1PlayerTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly ScriptedInputBackend _devices = new();

    /// <summary>
    /// The content source comes first because the host is built on it. Prefs and the input back end
    /// are replaced before the scene loads, so whatever the scene reads while starting comes from
    /// memory and from the script. If the load fails, the assertion prints the whole log as its
    /// message.
    /// </summary>
    public LeveL1PlayerTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source);
        Prefs.Use(new MemoryPrefsStore());
        Prefs.SetString("IsControlHelpShowned", "true");
        EngineInput.SetBackend(_devices);
        Assert.True(_host.LoadScene("LeveL1"), string.Join("\n", Log.entries.Select(e => e.message)));
        _host.Step();
    }

    /// <summary>
    /// The back end is static and would outlive this instance, so it is unhooked after each test
    /// case.
    /// </summary>
    public void Dispose() => EngineInput.SetBackend(null);

    /// <summary>
    /// Looked up on each use instead of being kept, and valid only once the constructor has loaded
    /// the scene.
    /// </summary>
    static GameManager M => GameManager.instance!;

    [Fact]
    public void TheMissionStartsInFirstPersonWithTheHudWired()
    {
        _host.Advance(0.5f);
        var m = M;
        Assert.NotNull(m.player);
        Assert.NotNull(m.walker);
        Assert.NotNull(m.inputConrol);
        Assert.NotNull(m.playerWeapon);
        Assert.NotNull(m.leftJoystick);
        Assert.True(m.touchInput != null && m.touchInput.enabled);
        Assert.Equal(19, m.guns.Count);
        Assert.Equal(2, m.currentWeaponIndex);
        Assert.Equal(2, m.playerWeapon!.currentWeapon);
        // Gun 2 is the selected one, and its neighbour 3 stands for the guns that must stay
        // hidden.
        Assert.True(m.guns[2]!.gameObject.activeSelf);
        Assert.False(m.guns[3]!.gameObject.activeSelf);

        var cam = m.player!.cameraController!;
        Assert.False(cam.thirdPersonActive);
        Assert.False(m.tpsPlayer!.activeSelf);
        // Compares references, so the image must show the very sprite object the manager holds,
        // not an equal one.
        Assert.Same(m.cameraOff, m.cameraImage!.sprite);
        Assert.Equal(1f, m.healthBar!.fillAmount);
        Assert.Equal("2", m.grenateTxt!.text);
        Assert.Equal("2", m.healthBoxTxt!.text);
        Assert.True(m.player.walker!.grounded);
        Assert.InRange(m.player.transform.position.Y, -0.05f, 0.05f);
    }

    Vector3 PlayerPos => M.player!.transform.position;

    /// <summary>
    /// Presses at the start point for one frame, then slides a fifth of the way per frame. The
    /// pointer arrives at frame 5 and rests there for the remaining frames: with 60 frames it moves
    /// for 5 and holds for 55. Fewer than 5 frames would stop short of the end point. The button is
    /// left down, so the caller can check the held state and must release it.
    /// </summary>
    void Drag(Vector2 from, Vector2 to, int frames)
    {
        _devices.SetMousePosition(from);
        _devices.PressMouse(0);
        _host.Step();
        for (int i = 1; i <= frames; i++)
        {
            _devices.SetMousePosition(Vector2.Lerp(from, to, MathF.Min(1f, i / 5f)));
            _host.Step();
        }
    }

    [Fact]
    public void TheMouseAsAFingerWalksWithTheJoystickLooksWithADragAndPressesTheButtons()
    {
        _host.Advance(0.3f);
        var start = PlayerPos;
        var stick = new Vector2(175f, 720f - 175f); // the joystick's centre in window pixels (1280 x 720)
        // Window pixels count downwards, so minus 90 pushes the stick up, which walks the player
        // forward along +Z.
        Drag(stick, stick + new Vector2(0f, -90f), 60);
        Assert.True(M.leftJoystick!.isDragging);
        Assert.InRange(PlayerPos.Z - start.Z, 2.5f, 4.2f);
        Assert.InRange(MathF.Abs(PlayerPos.X - start.X), 0f, 0.05f);
        _devices.ReleaseMouse(0);
        _host.Step();
        Assert.Equal(Vector2.Zero, M.leftJoystick.value);

        float yaw = M.player!.mouseLook!.yaw;
        // This drag starts away from the joystick, so it turns the view instead: 100 pixels to the
        // right must raise the yaw by more than 5 degrees.
        Drag(new Vector2(640f, 300f), new Vector2(740f, 300f), 8);
        _devices.ReleaseMouse(0);
        _host.Step();
        Assert.True(M.player.mouseLook.yaw > yaw + 5f);

        // Measured from the right and bottom window edges, which gives the point (1140, 570).
        var fire = new Vector2(1280f - 140f, 720f - 150f);
        _devices.SetMousePosition(fire);
        _devices.PressMouse(0);
        _host.Step(2);
        Assert.True(M.inputConrol!.firePress && M.inputConrol.fireHold);
        Assert.Equal(M.clickOut, M.fireImage!.color);
        _devices.ReleaseMouse(0);
        _host.Step(2);
        Assert.False(M.inputConrol.firePress || M.inputConrol.fireHold);

        var sprint = new Vector2(330f, 720f - 95f);
        _devices.SetMousePosition(sprint);
        _devices.PressMouse(0);
        _host.Step();
        // The finger is lifted before the check, and sprint must still be on: a tap on this button
        // switches it, while the keyboard's sprint lasts only as long as the key is held.
        _devices.ReleaseMouse(0);
        _host.Step(2);
        Assert.True(M.inputConrol.sprintHold);
    }

    [Fact]
    public void TheKeyboardAndMouseSchemeWalksSprintsAndLooks()
    {
        // Not set back at the end, because building the next host returns the scheme to its
        // default.
        EngineInput.scheme = InputScheme.KeyboardMouse;
        _host.Advance(0.3f);
        var start = PlayerPos;
        _devices.Press(KeyCode.W);
        _devices.Press(KeyCode.LeftShift);
        _host.Advance(1.5f);
        Assert.True(M.inputConrol!.sprintHold);
        Assert.True(M.walker!.sprinting);
        // Over 1.5 seconds this is an average of about 4.7 to 7.3 units per second.
        Assert.InRange(PlayerPos.Z - start.Z, 7f, 11f);
        _devices.Release(KeyCode.LeftShift);
        _devices.Release(KeyCode.W);
        _host.Step(2); // the HUD's keys are read after the record's build: the switch shows from the next one
        Assert.False(M.inputConrol.sprintHold);

        float yaw = M.player!.mouseLook!.yaw;
        _devices.MoveMouse(new Vector2(40f, 0f));
        _host.Step();
        Assert.True(M.player.mouseLook.yaw > yaw + 5f);

        // Crouching follows the key: it must be on while the key is held and off again half a
        // second after the release.
        _devices.Press(KeyCode.LeftControl);
        _host.Advance(0.5f);
        Assert.True(M.walker.crouched);
        _devices.Release(KeyCode.LeftControl);
        _host.Advance(0.5f);
        Assert.False(M.walker.crouched);
        _devices.Press(KeyCode.Space);
        _host.Step(10);
        Assert.True(PlayerPos.Y > 0.3f);
    }

    [Fact]
    public void AGamepadWalksLooksJumpsAndUsesTheHudButtons()
    {
        _host.Advance(0.3f);
        var start = PlayerPos;
        _devices.SetLeftStick(new Vector2(0f, 1f));
        _devices.SetRightStick(new Vector2(1f, 0f));
        float yaw = M.player!.mouseLook!.yaw;
        _host.Advance(1f);
        // The player turns while walking, so the path bends and only the straight distance from
        // the start is checked, not the Z axis.
        Assert.True(Vector3.Distance(PlayerPos, start) > 2.5f);
        // The signed shortest difference keeps the check right when the yaw wraps round during the
        // turn.
        Assert.True(Mathf.DeltaAngle(yaw, M.player.mouseLook.yaw) > 30f);
        _devices.SetRightStick(Vector2.Zero);
        _devices.SetLeftStick(Vector2.Zero);

        _devices.PressPad(GamepadButton.A);
        _host.Step(8);
        Assert.True(PlayerPos.Y > 0.3f);
        _devices.ReleasePad(GamepadButton.A);

        _devices.PressPad(GamepadButton.Y); // "Camera"
        _host.Step();
        _devices.ReleasePad(GamepadButton.Y);
        _host.Advance(0.5f);
        Assert.True(M.player.cameraController!.thirdPersonActive);
        Assert.True(M.tpsPlayer!.activeSelf);
        Assert.Same(M.cameraOn, M.cameraImage!.sprite);
    }

    [Fact]
    public void InThirdPersonTheBodyHoldsItsRifleAndShotsLeaveFromIt()
    {
        _host.Advance(0.5f);
        // The HUD handlers are called directly, with a frame between press and release so that the
        // game runs once while the button is down.
        M.OnCameraToogle();
        _host.Step();
        M.OnCameraToogleRelease();
        _host.Advance(0.5f);
        Assert.True(M.player!.cameraController!.thirdPersonActive);
        var rifle = M.walker!.visibleWeapon;
        Assert.NotNull(rifle);
        Assert.True(rifle!.activeInHierarchy, "the body shows its rifle");
        Assert.True(rifle.transform.position.Y > M.walker.transform.position.Y + 1f, "held at the chest, not at the feet");

        var effects = WeaponEffects.instance!;
        // Read before the shot, because only the increase counts.
        int fired = effects.tracersFired;
        M.OnFire();
        _host.Step(2);
        M.OnFireRelease();
        Assert.True(effects.tracersFired > fired, "the shot drew a tracer");
        Vector3 gun = rifle.transform.position;
        var shells = EngineObject.FindObjectsOfType<ShellEjection>();
        Assert.Contains(shells, sh => Vector3.Distance(sh.transform.position, gun) < 0.6f);
        var tracers = EngineObject.FindObjectsOfType<TracerStreak>().Where(t => t.transform.position.Y > -100f).ToList();   // the pool parks idle streaks far below
        // The list must not be empty, or the loop over it would pass without checking a single
        // streak.
        Assert.NotEmpty(tracers);
        foreach (var t in tracers)
        {
            t.GetComponent<Brimvale.Engine.Rendering.LineRenderer>()!.GetWorldPoints(out var from, out _);
            Assert.True(from.Y > M.walker.transform.position.Y + 1f, $"the tracer leaves at the gun's height, not the feet: {from}");
        }
    }

    /// <summary>
    /// Aiming puts each gun's sights on the crosshair, seen from the eye: the axis of a gun's scope (its part named
    /// "Scope") or else the top of its front sight (the highest thin part on the gun's centre line, in front of the
    /// grip) lies on the view's centre line.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void AimingPutsTheSightsOnTheCrosshair(int weaponNumber)
    {
        _host.Advance(0.5f);
        M.playerWeapon!.SelectWeapon(weaponNumber);
        // The waits let the weapon change finish before aiming, and the aiming finish before the
        // angles are measured.
        _host.Advance(1.5f);
        M.OnZoom();
        _host.Advance(1.5f);
        Assert.True(M.player!.zoomed);
        var cam = M.player.cameraController!.transform;
        var weapon = M.playerWeapon.currentWeaponBehavior!;
        Transform? sight = null;
        float best = float.MinValue;
        foreach (var r in weapon.GetComponentsInChildren<Brimvale.Engine.Rendering.MeshRenderer>(includeInactive: true))
        {
            var t = r.transform;
            // Keeps only direct children of "Model" that lie within 0.0015 of the centre line and
            // are at most 0.012 wide.
            if (t.parent == null || t.parent.name != "Model" || MathF.Abs(t.localPosition.X) > 0.0015f || t.localScale.X > 0.012f) continue;
            if (t.localPosition.Z < 0.03f) continue;   // a front sight, ahead of the grip
            // Half the height is added to the centre to get the top edge: a part at 0.05 with
            // height 0.02 ends at 0.06.
            float top = t.localPosition.Y + t.localScale.Y * 0.5f;
            if (top > best) { best = top; sight = t; }
        }
        var scope = weapon.GetComponentsInChildren<Brimvale.Engine.Rendering.MeshRenderer>(includeInactive: true).FirstOrDefault(r => r.gameObject.name == "Scope");
        Assert.True(scope != null || sight != null, $"weapon {weaponNumber} has neither a scope nor a front sight");
        // A scope wins over a front sight and is measured at its centre. For a front sight the top
        // edge is worked out again in world space, where the scale of the parents counts too.
        var target = scope != null ? scope.transform.position : sight!.position + sight.up * (sight.lossyScale.Y * 0.5f);
        // Undoing the camera's rotation gives the offset as seen from the eye: X to the right, Y
        // up, Z ahead.
        var local = Vector3.Transform(target - cam.position, Quaternion.Inverse(cam.rotation));
        // Turns the offsets into angles, so near and far sights are judged alike. A sight 0.005 to
        // the side at distance 0.5 is about 0.57 degrees off and passes, while 0.006 gives about
        // 0.69 and fails.
        float right = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI, up = MathF.Atan2(local.Y, local.Z) * 180f / MathF.PI;
        Assert.True(MathF.Abs(right) < 0.6f && MathF.Abs(up) < 0.6f, $"weapon {weaponNumber}: the {(scope != null ? "scope" : "front sight")} is {right:0.00} degrees right and {up:0.00} up of the crosshair");
        M.OnZoomRelease();
    }
}
