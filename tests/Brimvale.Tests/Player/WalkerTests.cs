/*
 * Drives a player rig through a headless engine and checks walking, sprinting, crouching, jumping,
 * collisions and death. Each test sets input on the rig's devices or input object, lets the host
 * run by steps or seconds, then reads the walker's flags and the root's position. Speeds are
 * measured as the distance covered in one simulated second, after a run-up. The engine's input and
 * game manager are static, so the constructor and Dispose reset them around each test, and the
 * shared collection keeps these tests from running beside others in it.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;
using Brimvale.Game.Mission;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Players;

[Collection("Engine")]
public class WalkerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time PlayerRig
    /// is built.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly PlayerRig _rig;

    public WalkerTests()
    {
        GameManager.instance = null;
        _rig = new PlayerRig();
        _host.Step();
    }

    /// <summary>
    /// The backend is held statically and would outlive this test instance if it were not cleared
    /// here.
    /// </summary>
    public void Dispose() => EngineInput.SetBackend(null);

    Vector3 Pos => _rig.root.transform.position;

    static void Wall(Vector3 centre, Vector3 size)
    {
        var w = new GameObject("Wall");
        w.transform.position = centre;
        w.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void TheStickWalksThePlayerAlongTheFloorAtWalkingSpeed()
    {
        _rig.devices.SetLeftStick(new Vector2(0f, 1f));
        // Two seconds pass before z0 is taken, so the run-up from standstill stays out of the
        // measured second.
        _host.Advance(1f);
        _host.Advance(1f);
        Assert.True(_rig.walker.grounded);
        Assert.InRange(Pos.Y, -0.01f, 0.05f);
        float z0 = Pos.Z;
        _host.Advance(1f);
        Assert.InRange(Pos.Z - z0, 3.8f, 4.1f); // 4 m/s once up to speed
        Assert.InRange(MathF.Abs(Pos.X), 0f, 0.01f);
        Assert.True(_rig.walker.moving);
    }

    [Fact]
    public void TheKeyboardWalksInBothSchemesWithoutGoingFasterThanTheStick()
    {
        foreach (var scheme in new[] { InputScheme.Touch, InputScheme.KeyboardMouse })
        {
            EngineInput.scheme = scheme;
            _rig.devices.Press(KeyCode.W);
            _host.Advance(1.5f);
            // The player is not moved back between schemes, so the start is read afresh in each
            // pass. The release and the idle second at the end let the first walk die out before
            // the second begins.
            float z0 = Pos.Z;
            _host.Advance(1f);
            Assert.InRange(Pos.Z - z0, 3.8f, 4.1f);
            _rig.devices.Release(KeyCode.W);
            _host.Advance(1f);
        }
    }

    [Fact]
    public void SprintIsFasterForwardOnlyAndStopsWhileFiringThenComesBack()
    {
        _rig.input.ToggleSprint();
        _rig.devices.SetLeftStick(new Vector2(0f, 1f));
        _host.Advance(1.5f);
        Assert.True(_rig.walker.sprinting);
        float z0 = Pos.Z;
        _host.Advance(1f);
        Assert.InRange(Pos.Z - z0, 7.2f, 7.6f);

        _rig.devices.SetLeftStick(new Vector2(1f, 0f)); // sideways only: no sprint
        _host.Step();
        Assert.False(_rig.walker.sprinting);
        // Sprint returns within one step and without another ToggleSprint, so moving sideways only
        // suspends it and leaves the toggle on.
        _rig.devices.SetLeftStick(new Vector2(0f, 1f));
        _host.Step();
        Assert.True(_rig.walker.sprinting);

        // Firing differs from the sideways case: it takes sprintActive away too, and that flag
        // comes back only after a delay. The two 0.2 s waits below probe both sides of it, at 0.2
        // s and 0.4 s after release.
        _rig.input.OnFire();
        _host.Step();
        Assert.False(_rig.walker.sprinting);
        Assert.False(_rig.walker.sprintActive);
        _rig.input.OnFirePressRelease();
        _host.Advance(0.2f);
        Assert.False(_rig.walker.sprintActive); // given back 0.3 s after the cause ends
        _host.Advance(0.2f);
        Assert.True(_rig.walker.sprintActive);
        Assert.True(_rig.walker.sprinting);
    }

    [Fact]
    public void TurningTheToggleOffAfterASelfStoppedSprintLeavesTheNextSprintReady()
    {
        _rig.input.ToggleSprint();
        _rig.devices.SetLeftStick(new Vector2(0f, 1f));
        _host.Advance(0.5f);
        _rig.input.OnZoom(true);
        _host.Step(2);
        Assert.False(_rig.walker.sprintActive);
        // This toggle arrives while zooming has already suspended the sprint. It must not disturb
        // the return of sprintActive, which is true again a second after the zoom ends, so that
        // one more toggle is enough to sprint.
        _rig.input.ToggleSprint();
        _rig.input.OnZoom(false);
        _host.Advance(1f);
        Assert.True(_rig.walker.sprintActive);
        _rig.input.ToggleSprint();
        _host.Step();
        Assert.True(_rig.walker.sprinting);
    }

    [Fact]
    public void CrouchLowersEyeAndCapsuleAndALowCeilingKeepsThePlayerDown()
    {
        _rig.devices.PressPad(Brimvale.Engine.Input.GamepadButton.B); // "Crouch"
        _host.Advance(0.5f);
        Assert.True(_rig.walker.crouched);
        Assert.Equal(_rig.walker.crouchCamHeight, _rig.walker.camHeight, 3);
        Assert.Equal(_rig.walker.crouchHeight, _rig.motor.height, 3);

        // The slab is 0.2 thick around y = 1.6, so its underside is at 1.5. It reaches 1.5 m from
        // the origin along Z, which is the distance the player has to crawl before standing up is
        // possible.
        Wall(new Vector3(0f, 1.6f, 0f), new Vector3(3f, 0.2f, 3f)); // a ceiling at 1.5 m
        _rig.devices.ReleasePad(Brimvale.Engine.Input.GamepadButton.B);
        _host.Advance(0.5f);
        Assert.True(_rig.walker.crouched);
        _rig.devices.SetLeftStick(new Vector2(0f, 1f));
        _host.Advance(1.5f); // crawled out from under it
        _rig.devices.SetLeftStick(Vector2.Zero);
        _host.Advance(0.5f);
        Assert.False(_rig.walker.crouched);
        Assert.Equal(_rig.walker.standingCamHeight, _rig.walker.camHeight, 3);
    }

    [Fact]
    public void AJumpRisesAndLandsAndRecordsTheFall()
    {
        _rig.devices.PressPad(Brimvale.Engine.Input.GamepadButton.A); // "Jump"
        _host.Step();
        _rig.devices.ReleasePad(Brimvale.Engine.Input.GamepadButton.A);
        float top = 0f;
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            top = MathF.Max(top, Pos.Y);
        }
        // Height of a throw is v² / 2g: 5.5² / 36 is about 0.84 m. The sampled top may fall a
        // little short because position is only seen once per step.
        float apex = 5.5f * 5.5f / (2f * 18f);
        Assert.InRange(top, apex - 0.1f, apex + 0.05f);
        Assert.True(_rig.walker.grounded);
        Assert.False(_rig.walker.jumping);
        Assert.InRange(_rig.walker.fallingDistance, apex - 0.15f, apex + 0.05f);
    }

    [Fact]
    public void AWallStopsThePlayerAndTheFloorHoldsAFallingOne()
    {
        Wall(new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 0.5f));
        _rig.devices.SetLeftStick(new Vector2(0f, 1f));
        _host.Advance(3f);
        // The wall is 0.5 deep around z = 3, so its near face is at 2.75 and the player's centre
        // must come to rest 0.4 before it, at about 2.35.
        Assert.InRange(Pos.Z, 2.75f - 0.4f - 0.05f, 2.75f - 0.4f + 0.001f);

        // The drop starts 4 m above the floor and at z = -5, well away from the wall, so only the
        // floor can end it.
        _rig.walker.Teleport(new Vector3(5f, 4f, -5f));
        _rig.devices.SetLeftStick(Vector2.Zero);
        _host.Advance(1.5f);
        Assert.True(_rig.walker.grounded);
        Assert.InRange(Pos.Y, -0.01f, 0.05f);
        Assert.InRange(_rig.walker.fallingDistance, 3.9f, 4.05f);
    }

    [Fact]
    public void ADeadPlayerDoesNotMove()
    {
        _rig.player.ApplyDamage(500f);
        Assert.True(_rig.player.dead);
        _rig.devices.SetLeftStick(new Vector2(0f, 1f));
        _host.Advance(1f);
        Assert.InRange(MathF.Abs(Pos.Z), 0f, 0.01f);
    }
}
