/*
 * Tests the polled input state: named buttons and axes, raw keys, touches, virtual controls and
 * the control scheme. Each test gets a new host and a scripted back end from Setup, changes the
 * devices, and steps the host, which polls them once per frame. Device changes are therefore seen
 * only after the next step, whereas a virtual axis answers at once. The input state is static, so
 * Setup must run first in each test.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Input;

[Collection("Engine")]
public class InputTests
{
    /// <summary>
    /// The length of one host step, on which the easing numbers rest: at 3 per second an axis moves
    /// 3/60 = 0.05 per frame.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// The order matters: building the host resets the input state, including the scheme, so the
    /// scheme is chosen after it. UseMap(null) returns to the built-in map in case another test
    /// left its own.
    /// </summary>
    static (HeadlessHost host, ScriptedInputBackend pad) Setup(InputScheme scheme = InputScheme.Touch)
    {
        var host = new HeadlessHost();
        EngineInput.UseMap(null);
        var backend = new ScriptedInputBackend();
        EngineInput.SetBackend(backend);
        EngineInput.scheme = scheme;
        return (host, backend);
    }

    /// <summary>Records what a component sees in its own Update, to prove the poll ran earlier in the same frame.</summary>
    sealed class ButtonWatcher : Behaviour
    {
        /// <summary>
        /// Holds one entry per Update, with a mark each for down, held and up. "DH-" is the first
        /// frame of a press and "--U" the frame of release.
        /// </summary>
        public readonly List<string> seen = new();
        public override void Update()
        {
            seen.Add((EngineInput.GetButtonDown("Jump") ? "D" : "-") + (EngineInput.GetButton("Jump") ? "H" : "-") + (EngineInput.GetButtonUp("Jump") ? "U" : "-"));
        }
    }

    [Fact]
    public void NamedButtonIsDownInItsFirstFrameAndUpInTheFrameOfRelease()
    {
        var (host, dev) = Setup();
        var watcher = new GameObject("watcher").AddComponent<ButtonWatcher>();
        host.Step();                       // starts the watcher
        dev.Press(KeyCode.Space); host.Step(); host.Step(); host.Step();
        dev.Release(KeyCode.Space); host.Step(); host.Step();
        dev.PressPad(GamepadButton.A); host.Step();
        dev.Press(KeyCode.Space); host.Step();   // a second control on a held button is no new press
        // The button stays held while one of its controls is down, so letting go of the pad gives
        // no release as long as Space is pressed.
        dev.ReleasePad(GamepadButton.A); host.Step();
        dev.Release(KeyCode.Space); host.Step();
        Assert.Equal(new[] { "---", "DH-", "-H-", "-H-", "--U", "---", "DH-", "-H-", "-H-", "--U" }, watcher.seen);
    }

    [Fact]
    public void KeyAndMouseEdgesFollowTheSnapshots()
    {
        var (host, dev) = Setup(InputScheme.KeyboardMouse);
        dev.Press(KeyCode.R); dev.PressMouse(1); host.Step();
        Assert.True(EngineInput.GetKeyDown(KeyCode.R) && EngineInput.GetKey(KeyCode.R) && EngineInput.GetMouseButtonDown(1));
        // One mouse button may feed several names: button 1 drives both Fire2 and Zoom.
        Assert.True(EngineInput.GetButtonDown("Reload") && EngineInput.GetButtonDown("Fire2") && EngineInput.GetButton("Zoom"));
        host.Step();
        Assert.False(EngineInput.GetKeyDown(KeyCode.R) || EngineInput.GetMouseButtonDown(1));
        Assert.True(EngineInput.GetKey(KeyCode.R) && EngineInput.GetMouseButton(1));
        dev.Release(KeyCode.R); dev.ReleaseMouse(1); host.Step();
        Assert.True(EngineInput.GetKeyUp(KeyCode.R) && EngineInput.GetMouseButtonUp(1) && EngineInput.GetButtonUp("Fire2"));
        // Values outside the known range read as not pressed instead of throwing.
        Assert.False(EngineInput.GetKey((KeyCode)9999) || EngineInput.GetMouseButton(-1) || EngineInput.GetMouseButton(42));
    }

    [Fact]
    public void AxesFromKeysAreEasedAndRawFromKeysAndSticksIsImmediate()
    {
        var (host, dev) = Setup();
        dev.Press(KeyCode.D); host.Step();
        Assert.Equal(1f, EngineInput.GetAxisRaw("Horizontal"));
        Assert.Equal(3f * Dt, EngineInput.GetAxis("Horizontal"), 4);           // sensitivity 3 per second
        // Twenty steps of 0.05 already reach 1, so the remaining ones show that the value stops
        // exactly there.
        host.Step(30);
        Assert.Equal(1f, EngineInput.GetAxis("Horizontal"));
        dev.Release(KeyCode.D); host.Step();
        Assert.Equal(0f, EngineInput.GetAxisRaw("Horizontal"));
        Assert.Equal(1f - 3f * Dt, EngineInput.GetAxis("Horizontal"), 4);      // gravity 3 per second
        host.Step(30);
        Assert.Equal(0f, EngineInput.GetAxis("Horizontal"));

        // Reversing snaps through 0 instead of sliding across.
        dev.Press(KeyCode.RightArrow); host.Step(30);
        // Without the snap the value would slide from 1 to 0.95. With it the value restarts at 0
        // and is -0.05 after one frame.
        dev.Release(KeyCode.RightArrow); dev.Press(KeyCode.LeftArrow); host.Step();
        Assert.Equal(-3f * Dt, EngineInput.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, EngineInput.GetAxisRaw("Horizontal"));
        dev.Release(KeyCode.LeftArrow);

        // W is forward (+), and a stick is read as it is, past its dead zone, in both readings.
        dev.Press(KeyCode.W); host.Step();
        Assert.Equal(1f, EngineInput.GetAxisRaw("Vertical"));
        // The long wait lets what the keys left in the eased values run out before the stick is
        // read.
        dev.Release(KeyCode.W); host.Step(40);
        // The range past the dead zone is stretched back to 0..1: a stick at 0.6 gives 0.41 /
        // 0.81, about 0.506. The output thus starts at 0 on the edge of the zone and still reaches
        // 1 at full tilt.
        float expected = (0.6f - 0.19f) / (1f - 0.19f);
        dev.SetLeftStick(new Vector2(-0.6f, 0.6f)); host.Step();
        Assert.Equal(-expected, EngineInput.GetAxis("Horizontal"), 4);
        Assert.Equal(expected, EngineInput.GetAxisRaw("Vertical"), 4);
        // A value exactly on the edge, 0.19, still counts as dead.
        dev.SetLeftStick(new Vector2(0.1f, -0.19f)); host.Step();
        Assert.Equal(0f, EngineInput.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, EngineInput.GetAxis("Vertical"));

        // Key and stick together: the stronger one counts.
        dev.SetLeftStick(new Vector2(-0.6f, 0f)); dev.Press(KeyCode.D); host.Step();
        // The eased key is at 0.05 against the stick's -0.506, so the stick wins here. In the raw
        // reading the key is a full 1 and wins.
        Assert.Equal(-expected, EngineInput.GetAxis("Horizontal"), 4);        // eased key still small
        Assert.Equal(1f, EngineInput.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void VirtualAxisFromTheJoystickAddsToDevicesAndIsClamped()
    {
        var (host, dev) = Setup();
        EngineInput.SetVirtualAxis("Horizontal", 0.7f);
        Assert.Equal(0.7f, EngineInput.GetAxis("Horizontal"), 5);             // takes effect at once
        dev.Press(KeyCode.D); host.Step();
        Assert.Equal(1f, EngineInput.GetAxisRaw("Horizontal"));               // 1.7 clamped
        // The eased reading adds the virtual 0.7 to the key's first step of 0.05, giving 0.75.
        Assert.Equal(0.7f + 3f * Dt, EngineInput.GetAxis("Horizontal"), 4);
        dev.Release(KeyCode.D); dev.Press(KeyCode.A); host.Step();
        // The sum is clamped, not its parts: 0.7 from the joystick and -1 from the key leave -0.3.
        Assert.Equal(-0.3f, EngineInput.GetAxisRaw("Horizontal"), 5);
        EngineInput.SetVirtualAxis("Horizontal", -0.9f);
        Assert.Equal(-1f, EngineInput.GetAxisRaw("Horizontal"));
        // A value that is not a number must read as 0, or it would spread into whatever is
        // computed from the axis.
        EngineInput.SetVirtualAxis("Vertical", float.NaN);
        Assert.Equal(0f, EngineInput.GetAxis("Vertical"));

        // A name the map lacks becomes a virtual-only axis; no error is logged for it.
        EngineInput.SetVirtualAxis("Steer", 2f);
        Assert.Equal(1f, EngineInput.GetAxis("Steer"));
        Assert.False(Log.Contains("Steer", LogLevel.Error));
        // A virtual value stays until it is set again, so a joystick that is let go has to write 0
        // itself.
        EngineInput.SetVirtualAxis("Horizontal", 0f); dev.Release(KeyCode.A); host.Step();
        Assert.Equal(0f, EngineInput.GetAxisRaw("Horizontal"));

        // A world reset forgets virtual values.
        EngineInput.SetVirtualAxis("Vertical", 0.5f);
        // Only the construction matters here, since it resets the input state.
        new HeadlessHost();
        Assert.Equal(0f, EngineInput.GetAxis("Vertical"));
    }

    [Fact]
    public void MouseAxesTriggersAndWheel()
    {
        var (host, dev) = Setup(InputScheme.KeyboardMouse);
        dev.MoveMouse(new Vector2(10f, -5f)); host.Step();
        // The axes scale motion by 0.1 per pixel, so 10 pixels read as 1, while mouseDelta keeps
        // the plain pixels.
        Assert.Equal(1f, EngineInput.GetAxisRaw("Mouse X"), 5);
        Assert.Equal(0.5f, EngineInput.GetAxisRaw("Mouse Y"), 5);              // moving up is positive
        Assert.Equal(new Vector2(10f, -5f), EngineInput.mouseDelta);
        host.Step();
        Assert.Equal(0f, EngineInput.GetAxis("Mouse X"));                      // motion is per frame
        dev.MoveMouse(new Vector2(50f, 0f)); host.Step();
        Assert.Equal(5f, EngineInput.GetAxis("Mouse X"), 5);                   // mouse motion is not clamped
        // The 50 pixels of the frame before are gone, so the reading of 1 is the stick alone.
        dev.SetRightStick(new Vector2(1f, 0f)); host.Step();
        Assert.Equal(1f, EngineInput.GetAxis("Mouse X"), 5);                   // the right stick looks too
        Assert.Equal(1f, EngineInput.GetAxis("Joystick Look X"), 5);

        dev.SetAxis(GamepadAxis.RightTrigger, 0.7f); dev.SetAxis(GamepadAxis.LeftTrigger, 0.4f); host.Step();
        Assert.Equal(0.7f, EngineInput.GetAxisRaw("Xbox R Trigger"), 5);
        // Two names may read the same trigger.
        Assert.Equal(0.7f, EngineInput.GetAxis("RightTrigger"), 5);
        Assert.Equal(0.4f, EngineInput.GetAxis("LeftTrigger"), 5);
        Assert.True(EngineInput.GetButtonDown("Fire1"));                       // past the 0.5 threshold
        // The left trigger's 0.4 stays under the threshold that the right one's 0.7 has passed.
        Assert.False(EngineInput.GetButton("Fire2"));

        dev.Scroll(2f); host.Step();
        Assert.Equal(0.2f, EngineInput.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(0.2f, EngineInput.GetAxis("Mouse Scroll Wheel"), 5);

        // In the touch scheme mouse motion and buttons feed no named axis or button; the wheel still does.
        EngineInput.scheme = InputScheme.Touch;
        // The right stick is centred as well, because it also feeds "Mouse X" and would hide
        // whether the mouse still does.
        dev.MoveMouse(new Vector2(30f, 0f)); dev.SetRightStick(Vector2.Zero); dev.Scroll(-1f); dev.PressMouse(1); host.Step();
        Assert.Equal(0f, EngineInput.GetAxis("Mouse X"));
        Assert.Equal(-0.1f, EngineInput.GetAxis("Mouse ScrollWheel"), 5);
        Assert.False(EngineInput.GetButton("Fire2"));
        Assert.True(EngineInput.GetMouseButton(1));                            // the device query itself still answers
    }

    [Fact]
    public void TouchSchemeMakesTheMouseFingerZeroWithPhasesAcrossFrames()
    {
        var (host, dev) = Setup();
        Assert.Equal(InputScheme.Touch, EngineInput.scheme);
        var phases = new List<string>();
        // Writes the frame's touches as one line: the count, then the finger id, phase and
        // movement of each. It must be called right after a step, because the next poll changes
        // the list.
        void Record()
        {
            var s = EngineInput.touchCount + ":";
            foreach (var t in EngineInput.touches) s += " " + t.fingerId + t.phase + "(" + t.deltaPosition.X + "," + t.deltaPosition.Y + ")";
            phases.Add(s);
        }

        dev.SetMousePosition(new Vector2(100f, 100f)); host.Step(); Record();
        dev.PressMouse(0); host.Step(); Record();
        host.Step(); Record();
        dev.SetMousePosition(new Vector2(110f, 96f)); host.Step(); Record();
        dev.PutTouch(0, new Vector2(300f, 200f)); host.Step(); Record();
        // A lifted finger stays in the list for one more frame as Ended, so the count is still 2
        // here.
        dev.PutTouch(0, new Vector2(305f, 200f)); dev.ReleaseMouse(0); host.Step(); Record();
        dev.LiftTouch(0); host.Step(); Record();
        host.Step(); Record();

        Assert.Equal(new[]
        {
            "0:",
            "1: 0Began(0,0)",
            "1: 0Stationary(0,0)",
            "1: 0Moved(10,-4)",
            "2: 0Stationary(0,0) 1Began(0,0)",
            "2: 0Ended(0,0) 1Moved(5,0)",
            "1: 1Ended(0,0)",
            "0:",
        }, phases);
        Assert.False(EngineInput.GetButton("Fire1"));
        // An index past the end gives an empty touch instead of an exception.
        Assert.Equal(default, EngineInput.GetTouch(5));

        // Touches use the mouse position convention (pixels from the top-left); a quick second tap counts 2.
        dev.SetMousePosition(new Vector2(12f, 34f)); dev.PressMouse(0); host.Step();
        Assert.Equal(new Vector2(12f, 34f), EngineInput.GetTouch(0).position);
        Assert.Equal(new Vector2(12f, 34f), EngineInput.mousePosition);
        Assert.Equal(1, EngineInput.GetTouch(0).tapCount);
        dev.ReleaseMouse(0); host.Step(); host.Step();
        // The second tap lands 3 and 4 pixels away, a distance of 5, and still counts as a repeat.
        dev.SetMousePosition(new Vector2(15f, 30f)); dev.PressMouse(0); host.Step();
        Assert.Equal(2, EngineInput.GetTouch(0).tapCount);
        dev.ReleaseMouse(0); host.Step(); host.Advance(1f);
        // The position is the same as before, so only the second that has passed can start the
        // count again.
        dev.PressMouse(0); host.Step();
        Assert.Equal(1, EngineInput.GetTouch(0).tapCount);                     // too late for a repeat
    }

    [Fact]
    public void KeyboardMouseSchemeHasNoMouseFingerButKeepsDeviceTouches()
    {
        var (host, dev) = Setup(InputScheme.KeyboardMouse);
        dev.PressMouse(0); dev.PutTouch(3, new Vector2(5f, 6f)); host.Step();
        Assert.Equal(1, EngineInput.touchCount);
        // GetTouch takes a place in the list, not a finger id. Device touch 3 has id 4 in this
        // scheme too, although no mouse finger takes up 0.
        Assert.Equal(4, EngineInput.GetTouch(0).fingerId);
        Assert.True(EngineInput.GetButtonDown("Fire1") && EngineInput.GetButton("Fire"));
    }

    [Fact]
    public void F1TogglesTheSchemeAndTheCursorFollows()
    {
        var (host, dev) = Setup();
        host.Step();
        Assert.Equal(1, dev.cursorApplyCount);                                 // applied once after the back end was set
        // The request is kept while the touch scheme overrides it, and it is applied once F1
        // changes the scheme below.
        Cursor.lockState = CursorLockMode.Locked; Cursor.visible = false;
        host.Step();
        Assert.Equal(CursorLockMode.None, dev.appliedLockState);               // the touch scheme keeps the cursor free
        Assert.True(dev.appliedVisible);

        // The button goes down before F1, so that the switch meets a finger that is still
        // touching.
        dev.PressMouse(0); host.Step();
        Assert.Equal(TouchPhase.Began, EngineInput.GetTouch(0).phase);
        dev.Press(KeyCode.F1); host.Step();
        Assert.Equal(InputScheme.KeyboardMouse, EngineInput.scheme);
        Assert.True(Log.Contains("input scheme: KeyboardMouse"));
        Assert.Equal(TouchPhase.Canceled, EngineInput.GetTouch(0).phase);      // the mouse finger is cancelled
        Assert.Equal(CursorLockMode.Locked, dev.appliedLockState);             // the game's request applies now
        Assert.False(dev.appliedVisible);
        host.Step(5);
        Assert.Equal(InputScheme.KeyboardMouse, EngineInput.scheme);           // holding F1 toggles once
        Assert.Equal(0, EngineInput.touchCount);

        // F1 needs a frame in which it is up before it can toggle again. The mouse button stays
        // held throughout.
        dev.Release(KeyCode.F1); host.Step();
        dev.Press(KeyCode.F1); host.Step();
        Assert.Equal(InputScheme.Touch, EngineInput.scheme);
        Assert.Equal(CursorLockMode.None, dev.appliedLockState);
        Assert.Equal(0, EngineInput.touchCount);                               // a button held across the switch is no new touch

        // The program chooses the starting scheme; a reset returns to it.
        EngineInput.defaultScheme = InputScheme.KeyboardMouse;
        // The default is static, so it is put back even when an assertion fails. Otherwise later
        // hosts would start in the wrong scheme.
        try
        {
            new HeadlessHost();
            Assert.Equal(InputScheme.KeyboardMouse, EngineInput.scheme);
            // The reset also drops the lock the game asked for earlier in this test.
            Assert.Equal(CursorLockMode.None, Cursor.lockState);
        }
        finally { EngineInput.defaultScheme = InputScheme.Touch; }
    }

    [Fact]
    public void VirtualButtonsHaveEdgesAndAQuickTapLastsOneFrame()
    {
        var (host, _) = Setup();
        EngineInput.SetVirtualButton("Fire", true); host.Step();
        Assert.True(EngineInput.GetButtonDown("Fire"));
        host.Step();
        Assert.True(EngineInput.GetButton("Fire") && !EngineInput.GetButtonDown("Fire"));
        EngineInput.SetVirtualButton("Fire", false); host.Step();
        Assert.True(EngineInput.GetButtonUp("Fire"));

        // Pressed and let go before a single poll. The press must still show for one frame and the
        // release in the next, or a tap shorter than a frame would be lost.
        EngineInput.SetVirtualButton("Jump", true); EngineInput.SetVirtualButton("Jump", false); host.Step();
        Assert.True(EngineInput.GetButtonDown("Jump"));
        host.Step();
        Assert.True(EngineInput.GetButtonUp("Jump"));
    }

    [Fact]
    public void UnknownNamesAreLoggedOnceAndReadAsNothing()
    {
        var (host, _) = Setup();
        // Three rounds with several queries per name must still leave one error line for each
        // name, so a bad name read in every frame cannot flood the log.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0f, EngineInput.GetAxis("Strafe"));
            Assert.Equal(0f, EngineInput.GetAxisRaw("Strafe"));
            Assert.False(EngineInput.GetButtonDown("Shoot") || EngineInput.GetButton("Shoot") || EngineInput.GetButtonUp("Shoot"));
            host.Step();
        }
        Assert.Equal(1, Log.Count("Input axis \"Strafe\" is not set up in the input map", LogLevel.Error));
        Assert.Equal(1, Log.Count("Input button \"Shoot\" is not set up in the input map", LogLevel.Error));
        // Names the map declares without a control are not errors.
        Assert.False(EngineInput.GetButton("Lean Left"));
        Assert.False(Log.Contains("Lean Left"));
    }

    [Fact]
    public void PollingAndReadingAllocateNothing()
    {
        var (host, dev) = Setup();
        // A mouse finger, a device touch and a key are all active, so the measured polls have
        // touches and an eased axis to work on.
        dev.PressMouse(0); dev.PutTouch(0, new Vector2(1f, 1f)); dev.Press(KeyCode.W);
        void Frame(int i)
        {
            dev.SetMousePosition(new Vector2(i % 50, 10f));
            EngineInput.SetVirtualAxis("Horizontal", 0.5f);
            // Polls directly instead of stepping the host, so the rest of the frame does not count
            // towards the measurement.
            EngineInput.Poll();
            float sum = EngineInput.GetAxis("Vertical") + EngineInput.GetAxisRaw("Horizontal");
            foreach (var t in EngineInput.touches) sum += t.position.X;
            // Uses the results, so that the reads are not idle. Jump is not pressed and the sum
            // stays far above the limit, so the throw is not reached.
            if (EngineInput.GetButtonDown("Jump") || sum < -1e9f) throw new InvalidOperationException();
        }
        // The first frames run outside the measurement, so that one-time allocations are already
        // done.
        for (int i = 0; i < 10; i++) Frame(i);
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 500; i++) Frame(i); }));
    }
}
