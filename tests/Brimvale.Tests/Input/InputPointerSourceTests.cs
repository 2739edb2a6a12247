/*
 * Checks that on-screen buttons get their presses from the input system when no other pointer
 * source is set. The mouse finger, a device touch and the plain mouse are pressed in turn over two
 * buttons, and the buttons' counters are read after each frame. The counters add up through the
 * whole test, so the steps depend on their order.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;
using Brimvale.Tests.UI;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Input;

[Collection("Engine")]
public class InputPointerSourceTests
{
    [Fact]
    public void TheMouseFingerAndDeviceFingersPressOnScreenButtonsThroughTheDefaultSource()
    {
        var host = new HeadlessHost();
        Screen.width = 1280; Screen.height = 720;
        var dev = new ScriptedInputBackend();
        EngineInput.SetBackend(dev);
        Assert.Null(EventSystem.pointerSource);
        Assert.Same(InputPointerSource.instance, EventSystem.defaultSource);
        var canvas = UiFixture.MakeCanvas();
        var fire = UiFixture.MakeButton(canvas.transform, "Fire", new(1, 0), new(0.5f, 0.5f), new(-150, 150), new(120, 120));
        var jump = UiFixture.MakeButton(canvas.transform, "Jump", new(0, 1), new(0.5f, 0.5f), new(150, -150), new(120, 120));
        host.Step();

        dev.SetMousePosition(UiFixture.Centre(fire.rect)); dev.PressMouse(0); host.Step();
        Assert.Equal(1, fire.downs);
        Assert.Equal(Time.frameCount, fire.downFrame);                // the press reaches the button in its own frame
        Assert.True(EventSystem.IsPointerOverUI(EngineInput.GetTouch(0).fingerId));
        // Device touch 0 becomes finger 1, because finger 0 is the mouse.
        dev.PutTouch(0, UiFixture.Centre(jump.rect)); host.Step();
        Assert.Equal(1, jump.downs);
        Assert.True(EventSystem.IsPointerOverUI(1));
        dev.ReleaseMouse(0); dev.LiftTouch(0); host.Step();
        // Both fingers leave in the same frame, and each button must count exactly one release and
        // one click.
        Assert.Equal((1, 1), (fire.ups, fire.clicks));
        Assert.Equal((1, 1), (jump.ups, jump.clicks));

        // Keyboard-and-mouse scheme: the mouse is a pointer of its own, and absent while captured for mouse look.
        EngineInput.scheme = InputScheme.KeyboardMouse;
        // The mouse still rests on Fire from the first press.
        dev.PressMouse(0); host.Step();
        Assert.Equal(2, fire.downs);
        Assert.True(EventSystem.IsPointerOverUI(InputPointerSource.MousePointerId));
        dev.ReleaseMouse(0); host.Step();
        Assert.Equal(2, fire.clicks);
        Cursor.lockState = CursorLockMode.Locked;
        dev.PressMouse(0); host.Step();
        // The count stays at 2 while the named button below still reads as pressed: a locked
        // cursor hides the mouse from the UI only.
        Assert.Equal(2, fire.downs);
        Assert.True(EngineInput.GetButton("Fire1"));
    }
}
