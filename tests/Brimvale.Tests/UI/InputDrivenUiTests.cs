/*
 * Plays scripted touches through a headless host and checks that a joystick and a fire button
 * answer in the same step. Touches enter through the input backend, and results are read from the
 * input axes, the button's counters and the event system. Screen size and backend are static
 * state, so both are set before the canvas is built.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using EngineInput = Brimvale.Engine.Input.Input;
using Brimvale.Engine.Input;

namespace Brimvale.Tests.UI;

/// <summary>The UI driven by real touches through the input module, as on a phone.</summary>
[Collection("Engine")]
public class InputDrivenUiTests
{
    [Fact]
    public void Touches_drive_the_joystick_axes_and_the_fire_button_in_the_frame_they_happen()
    {
        var host = new HeadlessHost();
        Brimvale.Engine.Device.Screen.width = 1280;
        Brimvale.Engine.Device.Screen.height = 720;
        var touch = new ScriptedInputBackend();
        EngineInput.SetBackend(touch);
        var canvas = UiFixture.MakeCanvas();
        var stickRt = UiFixture.MakeRect(canvas.transform, "leftJoystick", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(200, 200), new(200, 200));
        stickRt.gameObject.AddComponent<Image>();
        var stick = stickRt.gameObject.AddComponent<Joystick>();
        var fire = UiFixture.MakeButton(canvas.transform, "Fire", new(1, 0), new(0.5f, 0.5f), new(-150, 150), new(120, 120));
        // The stick's centre is 200 units in from the bottom-left corner; window y runs down, so
        // 720 - 200 gives 520.
        var centre = new Vector2(200, 520);
        host.Step();

        touch.PutTouch(0, centre);
        host.Step();
        // Half the stick's 200 width is full deflection: 60 / 100 gives 0.6, and 80 up the window,
        // a negative y, gives +0.8.
        touch.PutTouch(0, centre + new Vector2(60, -80));
        touch.PutTouch(1, UiFixture.Centre(fire.rect));
        host.Step();
        Assert.Equal(0.6f, EngineInput.GetAxis("Horizontal"), 3);
        Assert.Equal(0.8f, EngineInput.GetAxis("Vertical"), 3);
        Assert.Equal(1, fire.downs);
        Assert.Equal(Time.frameCount, fire.downFrame);
        int stickFinger = EngineInput.GetTouch(0).fingerId;
        Assert.True(EventSystem.IsPointerOverUI(stickFinger));

        touch.LiftTouch(0);
        touch.LiftTouch(1);
        host.Step();
        Assert.Equal(0f, EngineInput.GetAxis("Horizontal"));
        Assert.Equal(0f, EngineInput.GetAxis("Vertical"));
        Assert.Equal((1, 1), (fire.ups, fire.clicks));
        Assert.Equal(Vector2.Zero, stick.value);
    }
}
