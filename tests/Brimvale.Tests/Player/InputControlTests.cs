/*
 * Drives InputControl, the record of the player's input that is rebuilt each frame, and checks the
 * values it shows. A test changes a scripted device through Dev, or hands in an intent such as
 * OnFire, and then steps the host; the record takes the change up during that step, so values are
 * read after it. The constructor builds the rig for each test, and Dispose puts back the static
 * screen size and input back end. The later tests guard the record's access rules and the binary
 * form of a frame.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Input;
using Brimvale.Game.Mission;
using Brimvale.Game.Weapons;
using Brimvale.Tests.Input;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Players;

using Prefs = Brimvale.Engine.Prefs.Prefs;

[Collection("Engine")]
public class InputControlTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is reset before the rig
    /// puts its objects into it.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly PlayerRig _rig;
    InputControl In => _rig.input;
    ScriptedInputBackend Dev => _rig.devices;

    public InputControlTests()
    {
        // A width of 1000 makes touch positions easy to read as shares of the screen: the left
        // quarter ends at x = 250.
        Screen.width = 1000;
        Screen.height = 600;
        GameManager.instance = null; // a world reset leaves the last test's manager in place
        _rig = new PlayerRig();
        // One frame lets the new components start before a test changes the devices.
        _host.Step();
    }

    public void Dispose()
    {
        EngineInput.SetBackend(null);
        Screen.width = 1280;
        Screen.height = 720;
    }

    /// <summary>
    /// The expected length is (length - 0.25) / 0.75. For 0.625 that is 0.375 / 0.75 = 0.5, and for
    /// 1.75 it is 1.5 / 0.75 = 2, so long input is not clamped to 1. A stick exactly on the edge
    /// gives zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0f)]
    [InlineData(0f, -0.25f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.6f, 0.8f, 1f)]
    [InlineData(0.625f, 0f, 0.5f)]
    [InlineData(1.75f, 0f, 2f)]
    public void DeadZoneCutsShortSticksAndRescalesTheRestFromItsEdge(float x, float y, float expectedLength)
    {
        var v = new Vector2(x, y);
        var r = In.DeadZone(v);
        Assert.Equal(expectedLength, r.Length(), 4);
        // Normalising a zero vector gives NaN, so the direction is compared just where something
        // is left of the stick.
        if (expectedLength > 0f) Assert.Equal(Vector2.Normalize(v), Vector2.Normalize(r));
    }

    [Fact]
    public void StickThroughTheNamedAxesBecomesMovementAfterTheDeadZone()
    {
        Dev.SetLeftStick(new Vector2(0f, 1f));
        _host.Step();
        Assert.Equal((0f, 1f), (In.moveX, In.moveY));
        Dev.SetLeftStick(new Vector2(0.25f, 0f)); // the map's own 0.19 and then the record's 0.25: nothing left
        _host.Step();
        Assert.Equal((0f, 0f), (In.moveX, In.moveY));
    }

    [Theory]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 0f, 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.UpArrow }, 0f, 1f)]
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.DownArrow }, 0f, 0f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    public void DirectionButtonsGiveMinusOneZeroOrOneInTheKeyboardScheme(KeyCode[] keys, float x, float y)
    {
        EngineInput.scheme = InputScheme.KeyboardMouse;
        foreach (var k in keys) Dev.Press(k);
        _host.Step();
        Assert.Equal((x, y), (In.moveXButton, In.moveYButton));
    }

    [Fact]
    public void DirectionButtonsAreNotReadInTheTouchScheme()
    {
        // No scheme is set here: the test relies on touch being in force once the host is new,
        // while the keyboard tests switch it themselves.
        Dev.Press(KeyCode.LeftArrow);
        _host.Step();
        Assert.False(In.leftHold);
        Assert.Equal(0f, In.moveXButton);
    }

    /// <summary>
    /// A press belongs to whatever lay under the pointer when it went down, and keeps that owner
    /// until the release, even if the button disappears or the cursor is captured meanwhile.
    /// </summary>
    [Fact]
    public void A_mouse_press_on_a_HUD_button_is_the_buttons_alone_and_never_fires_or_aims_until_let_go()
    {
        EngineInput.scheme = InputScheme.KeyboardMouse;
        _rig.look.enabled = false; // the cursor is free, as it is while a page is up
        Cursor.lockState = CursorLockMode.None;
        var canvas = new GameObject("HUD").AddComponent<Brimvale.Engine.UI.Canvas>();
        var button = new GameObject("Reload");
        button.transform.SetParent(canvas.transform, false);
        var rt = button.AddComponent<Brimvale.Engine.UI.RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(100f, 100f);
        button.AddComponent<Brimvale.Engine.UI.Image>();
        int downs = 0;
        button.AddComponent<Brimvale.Engine.UI.Button>().onPointerDown.AddListener(() => downs++);
        var onButton = rt.GetScreenRect().center;
        _host.Step();

        // Mouse button 0 fires and 1 aims. Each pass presses on the HUD button, hides it under the
        // held press, then presses again with the cursor captured. The end of the pass shows the
        // button and frees the cursor again, which the next pass needs.
        foreach (int mouse in new[] { 0, 1 })
        {
            Dev.SetMousePosition(onButton);
            _host.Step();
            Dev.PressMouse(mouse);
            _host.Step();
            // The page closes under the held button and the cursor is captured again: still the button's press.
            button.SetActive(false);
            Cursor.lockState = CursorLockMode.Locked;
            // Several frames are run so that a press handed to the gun with a delay would be
            // noticed too.
            _host.Step(3);
            Assert.False(In.fireHold || In.zoomHold, "mouse " + mouse + " on the button");
            Dev.ReleaseMouse(mouse);
            _host.Step();

            // A press away from the user interface is the gun's.
            Dev.PressMouse(mouse);
            _host.Step();
            Assert.True(mouse == 0 ? In.fireHold : In.zoomHold, "mouse " + mouse + " in the view");
            Dev.ReleaseMouse(mouse);
            _host.Step();
            button.SetActive(true);
            Cursor.lockState = CursorLockMode.None;
        }
        // Two presses landed on the button, one with each mouse button, yet one pointer-down was
        // raised. The press that does not count as a click is still kept from the gun.
        Assert.Equal(1, downs);
    }

    [Fact]
    public void KeyboardSchemeLooksWithTheMouse()
    {
        EngineInput.scheme = InputScheme.KeyboardMouse;
        _host.Step();
        Dev.MoveMouse(new Vector2(30f, -10f));
        _host.Step();
        Assert.Equal(3f, In.lookX, 3);  // 0.1 per pixel; "Mouse Y" is up-positive
        Assert.Equal(1f, In.lookY, 3);
        Assert.False(In.touchLook);
    }

    [Fact]
    public void AccelerateInputSquaresTheInputForASixtiethOfASecond()
    {
        // Thirty equal frames let the smoothed frame time settle at 1/60 s, the frame time for
        // which the squares below hold. The sign is kept: 0.5 gives 0.25 and -0.5 gives -0.25.
        _host.Step(30);
        Assert.Equal(1f / 60f, Time.smoothDeltaTime, 4);
        Assert.Equal(0.25f, In.AccelerateInput(0.5f), 3);
        Assert.Equal(-0.25f, In.AccelerateInput(-0.5f), 3);
        Assert.Equal(1f, In.AccelerateInput(1f), 3);
    }

    // ---------------------------------------------------------------- touch look

    [Fact]
    public void AFingerThatBeginsLeftOfTheBandNeverTurnsTheView()
    {
        Dev.PutTouch(0, new Vector2(200f, 300f)); // 20 % of 1000
        _host.Step();
        Dev.PutTouch(0, new Vector2(120f, 250f));
        _host.Step();
        Assert.Equal((0f, 0f), (In.lookX, In.lookY));
        Assert.False(In.mouseBegin);
    }

    [Fact]
    public void A_finger_that_goes_down_on_a_HUD_button_in_the_band_never_turns_the_view()
    {
        var canvas = new GameObject("HUD").AddComponent<Brimvale.Engine.UI.Canvas>();
        var button = new GameObject("Reload");
        button.transform.SetParent(canvas.transform, false);
        var rt = button.AddComponent<Brimvale.Engine.UI.RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(100f, 100f);
        button.AddComponent<Brimvale.Engine.UI.Image>();
        button.AddComponent<Brimvale.Engine.UI.Button>();
        // The button sits in the middle of the screen, inside the band, where a touch on free
        // space would be captured. That leaves the button as the reason for the refusal below.
        var onButton = rt.GetScreenRect().center;
        _host.Step();

        Dev.PutTouch(0, onButton);
        _host.Step();
        Dev.PutTouch(0, onButton + new Vector2(6f, -4f)); // the finger wobbles on the button
        _host.Step();
        Assert.False(In.mouseBegin);
        Assert.Equal((0f, 0f), (In.lookX, In.lookY));

        // Another finger in the band, off the button, looks as usual.
        Dev.PutTouch(1, onButton + new Vector2(200f, 0f));
        _host.Step();
        Dev.PutTouch(1, onButton + new Vector2(220f, 0f));
        _host.Step();
        // The first finger is still down at this point, so a touch on a button must not occupy the
        // single place for a look finger.
        Assert.True(In.mouseBegin);
        Assert.True(In.lookX > 0f);
    }

    [Fact]
    public void AFingerCapturedInTheBandKeepsTurningTheViewInTheLeftQuarter()
    {
        Dev.PutTouch(0, new Vector2(500f, 300f));
        _host.Step();
        Assert.True(In.mouseBegin);
        Assert.Equal(new Vector2(500f, 300f), In.beginValues);
        // The frame in which the finger lands notes its start point but turns nothing, since there
        // is no movement yet.
        Assert.Equal((0f, 0f), (In.lookX, In.lookY));
        Dev.PutTouch(0, new Vector2(100f, 240f)); // dragged into the left quarter, and up
        _host.Step();
        // Look is movement in pixels times the frame time. From x = 500 to 100 gives -400; from y
        // = 300 to 240 gives +60, because touch y grows downwards while lookY grows upwards.
        float dt = Time.deltaTime;
        Assert.Equal(-400f * dt, In.lookX, 4);
        Assert.Equal(60f * dt, In.lookY, 4);
        Assert.True(In.touchLook);

        Dev.LiftTouch(0);
        _host.Step();
        Assert.Equal((0f, 0f), (In.lookX, In.lookY));
        Assert.False(In.mouseBegin);
    }

    /// <summary>
    /// The record holds one look finger and visits the touches in list order. Whether a waiting
    /// finger can take over in the lifting frame depends on whether the place is already free when
    /// its turn comes, so both orders are played through.
    /// </summary>
    [Fact]
    public void ALaterFingerTakesOverInTheFrameTheFirstLiftsAnEarlierOneInTheNext()
    {
        // The second finger sits later in the touch list: captured in the lifting frame.
        Dev.PutTouch(0, new Vector2(500f, 300f));
        _host.Step();
        Dev.PutTouch(1, new Vector2(600f, 300f));
        _host.Step();
        int first = EngineInput.GetTouch(0).fingerId, second = EngineInput.GetTouch(1).fingerId;
        Dev.PutTouch(1, new Vector2(650f, 300f));
        Dev.PutTouch(0, new Vector2(510f, 300f));
        _host.Step();
        Assert.Equal(10f * Time.deltaTime, In.lookX, 4); // only the first finger looks
        Dev.LiftTouch(0);
        _host.Step();
        // The second finger is taken up here while resting at x = 650, which gives no look. Its
        // move to 700 in the next frame then gives 50.
        Assert.Equal((0f, 0f), (In.lookX, In.lookY));
        Dev.PutTouch(1, new Vector2(700f, 300f));
        _host.Step();
        Assert.Equal(50f * Time.deltaTime, In.lookX, 4);
        Assert.NotEqual(first, second);

        // The waiting finger sits earlier in the list: it is visited before the lifting one, so it waits a frame.
        Dev.ReleaseAll();
        // The old touches have to be gone from the list first, because the second half depends on
        // the order of the new ones.
        _host.Step(2);
        Dev.PutTouch(2, new Vector2(100f, 300f)); // on the joystick's side: not captured
        _host.Step();
        Dev.PutTouch(3, new Vector2(500f, 300f));
        _host.Step();
        Dev.PutTouch(2, new Vector2(400f, 300f)); // now in the band, but another finger looks
        _host.Step();
        Dev.LiftTouch(3);
        _host.Step();
        Dev.PutTouch(2, new Vector2(420f, 300f));
        // PutTouch changes the device alone. The record still shows the lifting frame until the
        // next step, so these zeros belong to that frame.
        Assert.Equal((0f, 0f), (In.lookX, In.lookY));
        _host.Step();
        // The 20 is the movement from 400 to 420. The distance from x = 100, where the finger
        // first went down, does not count.
        Assert.Equal(20f * Time.deltaTime, In.lookX, 4);
    }

    /// <summary>
    /// The store and the help setting are in place before the component is added, so the manager
    /// finds them when it starts. It is returned before it has started: the caller can fill in its
    /// fields first, and must step the host before relying on GameManager.instance.
    /// </summary>
    static GameManager MakeManager()
    {
        Prefs.Use(new MemoryPrefsStore());
        Prefs.SetString("IsControlHelpShowned", "true"); // no control help pausing the game
        return new GameObject("GameManager").AddComponent<GameManager>();
    }

    [Fact]
    public void TheLookFingerIsKeptByTheRecordAndShownByTheMissionManager()
    {
        var gm = MakeManager();
        gm.inputConrol = In;
        _host.Step();
        Assert.Same(gm, GameManager.instance);
        // An id of -1 means that no finger looks. The manager shows the record's value through
        // inputConrol, so the two must agree in each state.
        Assert.Equal((-1, -1), (In.touchId, gm.touchId));
        Dev.PutTouch(0, new Vector2(500f, 300f));
        _host.Step();
        int finger = EngineInput.GetTouch(0).fingerId;
        Assert.Equal((finger, finger), (In.touchId, gm.touchId));
        Dev.LiftTouch(0);
        _host.Step();
        Assert.Equal((-1, -1), (In.touchId, gm.touchId));
    }

    [Fact]
    public void AFrameWithoutTouchesClearsTheLookButKeepsTheFingerAStaleFingerIsDroppedAtTheNextTouch()
    {
        // A look finger whose end the record never saw: it was lifted while the record was not updating.
        Dev.PutTouch(1, new Vector2(500f, 300f));
        _host.Step();
        int stale = EngineInput.GetTouch(0).fingerId;
        Assert.Equal(stale, In.touchId);
        // A disabled component gets no updates, so the record misses the frame in which the finger
        // ends and goes on holding its id.
        In.enabled = false;
        Dev.LiftTouch(1);
        _host.Step();
        In.enabled = true;
        // The scripted frame puts a look and a begun flag into the record, so the following build
        // without touches has something to clear.
        var looking = new ScriptedFrames();
        looking.Set(InputFlag.mouseBegin, true);
        looking.frame.lookX = 2f;
        In.frameSource = looking;
        _host.Step();
        In.frameSource = null;
        _host.Step();
        Assert.Equal((0f, 0f, false), (In.lookX, In.lookY, In.mouseBegin));
        // A frame without touches does not compare ids, so the old id outlives the cleared look.
        Assert.Equal(stale, In.touchId);

        Dev.PutTouch(0, new Vector2(500f, 300f));
        _host.Step();
        Assert.NotEqual(stale, EngineInput.GetTouch(0).fingerId);
        // The old id matches no finger in the list any more. It is dropped and the new finger
        // captured within the same frame, so the player does not lose a touch to the stale one.
        Assert.Equal(EngineInput.GetTouch(0).fingerId, In.touchId);
        Assert.True(In.mouseBegin);
    }

    // ---------------------------------------------------------------- fire, zoom, triggers

    [Fact]
    public void HoldReleaseAloneDoesNotStopFiringButPressReleaseDoes()
    {
        In.OnFire();
        Assert.False(In.fireHold, "an intent shows from the next build, not at once");
        _host.Step();
        Assert.True(In.isFireBtn && In.fireHold && In.firePress);
        // This lets go of the hold but leaves the HUD press behind it, from which the next build
        // works out fireHold again. OnFirePressRelease ends the press itself, and then isFireBtn,
        // fireHold and firePress all go.
        In.OnFireHoldRelease();
        _host.Step();
        Assert.True(In.fireHold, "worked out again from the HUD press");
        Assert.True(In.firePress);

        In.OnFirePressRelease();
        _host.Step();
        Assert.False(In.isFireBtn || In.fireHold || In.firePress);
    }

    /// <summary>
    /// The limit itself does not count as pulled: 0.1 leaves both flags false, 0.11 sets both.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void TriggersFireAndAimOnlyAboveOneTenth(float travel, bool pulled)
    {
        Dev.SetAxis(GamepadAxis.RightTrigger, travel);
        Dev.SetAxis(GamepadAxis.LeftTrigger, travel);
        _host.Step();
        Assert.Equal(pulled, In.fireHold);
        Assert.Equal(pulled, In.zoomHold);
    }

    [Fact]
    public void TheHudZoomButtonHoldsAim()
    {
        In.OnZoom(true);
        _host.Step();
        Assert.True(In.zoomHold);
        In.OnZoom(false);
        _host.Step();
        Assert.False(In.zoomHold);
    }

    [Fact]
    public void ARestartingPlayerStopsOnlyTheHeldFire()
    {
        In.OnFire();
        In.ToggleSprint();
        Dev.SetLeftStick(new Vector2(0f, 1f));
        _host.Step();
        _rig.player.restarting = true;
        // The stick is let go in the same frame as the restart begins, so a freshly built moveY
        // would be 0. The 1 below shows that the old value was left standing.
        Dev.SetLeftStick(Vector2.Zero);
        _host.Step();
        Assert.False(In.fireHold);
        Assert.True(In.firePress);
        Assert.Equal(1f, In.moveY); // not worked out again while restarting
        _rig.player.restarting = false;
        _host.Step();
        Assert.True(In.fireHold); // the HUD button still held fires again
    }

    // ---------------------------------------------------------------- d-pad

    [Fact]
    public void DpadPressesAreTrueOnlyInTheFirstFrame()
    {
        Dev.PressPad(GamepadButton.DpadUp);
        var presses = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            _host.Step();
            presses.Add(In.xboxDpadUpPress);
            Assert.True(In.xboxDpadUpHold);
        }
        Assert.Equal(new[] { true, false, false, false, false }, presses);
        Dev.ReleasePad(GamepadButton.DpadUp);
        _host.Step();
        Assert.False(In.xboxDpadUpHold || In.xboxDpadUpPress);
    }

    [Fact]
    public void RockingStraightFromLeftToRightPressesRightOnce()
    {
        Dev.PressPad(GamepadButton.DpadLeft);
        _host.Step();
        Assert.True(In.xboxDpadLeftPress);
        _host.Step();
        // Both changes fall between two steps, so the record never sees the d-pad at rest. Right
        // must still count as a new press, though some direction was held in each frame.
        Dev.ReleasePad(GamepadButton.DpadLeft);
        Dev.PressPad(GamepadButton.DpadRight);
        var right = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            _host.Step();
            right.Add(In.xboxDpadRightPress);
            Assert.False(In.xboxDpadLeftPress || In.xboxDpadLeftHold);
            Assert.True(In.xboxDpadRightHold);
        }
        Assert.Equal(new[] { true, false, false }, right);
    }

    // ---------------------------------------------------------------- camera pulse

    [Fact]
    public void CameraPulseIsDownFor002AndHeldFor012AfterEachPress()
    {
        // This test needs its own host with 5 ms frames. At the usual 1/60 s, the 0.01 s between
        // the presses would vanish inside one frame.
        var host = new HeadlessHost { dt = 0.005f };
        var rig = new PlayerRig();
        host.Step();
        var ic = rig.input;
        float t0 = Time.time;
        ic.OnToggleCameraDown();
        host.Step(2); // +0.01
        ic.OnToggleCameraDown();
        var downOff = float.NaN;
        var holdOffs = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // The hold is read before the step, so its fall can be pinned to the frame in which it
            // happens.
            bool held = ic.toggleCameraHold;
            host.Step();
            float t = Time.time - t0;
            if (!ic.toggleCameraDown && float.IsNaN(downOff)) downOff = t;
            if (held && !ic.toggleCameraHold)
            {
                holdOffs.Add(t);
                // The loop ends at 0.01 + 40 × 0.005 = 0.21 s. This extra press comes at about
                // 0.125 s and would end its hold at about 0.245 s, so it adds no third entry.
                ic.OnToggleCameraDown(); // hold it again to see the second press's own hold-off (this one's comes later)
            }
        }
        // Delayed calls run in the first frame at or after their time (within one 0.005 s frame), after the
        // record's build: the record shows them from the next frame's build.
        Assert.InRange(downOff, 0.025f - 1e-4f, 0.03f + 1e-4f);
        Assert.Equal(2, holdOffs.Count);
        // The presses come at 0 and 0.01 s, so their holds end at 0.12 and 0.13 s. Waiting for the
        // next build adds 0.005 s, and a call that runs late in its frame up to 0.005 s more. The
        // second press neither cancels nor moves the first one's end.
        Assert.InRange(holdOffs[0], 0.125f - 1e-4f, 0.13f + 1e-4f);
        Assert.InRange(holdOffs[1], 0.135f - 1e-4f, 0.14f + 1e-4f);
    }

    [Fact]
    public void TheEndOfAHeldCameraToggleRefreshesTheHudCameraIcon()
    {
        var gm = MakeManager();
        gm.player = _rig.player;
        gm.tpsPlayer = new GameObject("Body");
        gm.tpsPlayer.SetActive(false);
        _host.Step();
        In.OnToggleCameraDown();
        // After 0.05 s the camera has switched but the 0.12 s hold is still on, so tpsPlayer is
        // untouched. After 0.15 s the hold has ended and the manager has been refreshed, which
        // shows in tpsPlayer becoming active.
        _host.Advance(0.05f);
        Assert.True(_rig.cameraController.thirdPersonActive);
        Assert.False(gm.tpsPlayer.activeSelf);
        _host.Advance(0.1f);
        Assert.True(gm.tpsPlayer.activeSelf);
    }

    [Fact]
    public void StartMoveClearsTheLookAndMarksALookBegun()
    {
        EngineInput.scheme = InputScheme.KeyboardMouse; // the one path that leaves a begun look as it is
        var looking = new ScriptedFrames();
        looking.frame.lookX = 3f;
        looking.frame.lookY = -2f;
        In.frameSource = looking;
        _host.Step();
        // The source is removed before the next step, so that frame is built from the devices and
        // the StartMove intent, not from the script.
        In.frameSource = null;
        In.StartMove();
        _host.Step();
        Assert.Equal((0f, 0f, true), (In.lookX, In.lookY, In.mouseBegin));
    }
    /// <summary>
    /// Lists the public instance fields that InputControl declares and its properties with a public
    /// setter, apart from deadzone and frameSource, and expects none. A readonly public field would
    /// be listed too, so new values have to be exposed as properties without a public setter.
    /// </summary>
    [Fact]
    public void OutsideCodeCanOnlyHandInIntentsTheRecordsValuesHaveNoSetters()
    {
        var t = typeof(InputControl);
        var settable = t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => f.DeclaringType == t).Select(f => f.Name)
            .Concat(t.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Where(p => p.DeclaringType == t && p.SetMethod is { IsPublic: true }).Select(p => p.Name))
            .Where(n => n is not ("deadzone" or "frameSource"))
            .ToList();
        Assert.True(settable.Count == 0, "writable from outside: " + string.Join(", ", settable));
        // Flags are matched to properties by exact name, so a new InputFlag needs a getter of the
        // same name. CanWrite is true even for a private setter, so the property may have no
        // setter at all.
        foreach (InputFlag flag in Enum.GetValues<InputFlag>())
            Assert.True(t.GetProperty(flag.ToString()) is { CanWrite: false }, flag + " should be a getter of the record");
    }

    [Fact]
    public void AFrameIsStoredAndReadBackExactly()
    {
        // The second frame sets the lowest 56 flag bits and mixes signs and sizes; the third fills
        // the fields that the second leaves at zero.
        var frames = new[]
        {
            new InputFrame(),
            new InputFrame { flags = ulong.MaxValue >> 8, moveX = -1f, moveY = 1.5f, lookX = 1e-7f, lookY = -0f, mouseWheel = 3f },
            new InputFrame { moveXButton = 1f, moveYButton = -1f, beginValues = new Vector2(640.5f, -2f) },
        };
        var buffer = new MemoryStream();
        var w = new BinaryWriter(buffer);
        foreach (var f in frames) f.Write(w);
        buffer.Position = 0;
        var r = new BinaryReader(buffer);
        foreach (var f in frames) Assert.Equal(f, InputFrame.Read(r));
        // The frames follow each other without separators, so a Read that takes too few or too
        // many bytes shifts the next frame. This check also catches bytes left over after the last
        // one.
        Assert.Equal(buffer.Length, buffer.Position);
    }
}
