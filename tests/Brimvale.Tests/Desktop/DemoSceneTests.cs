/*
 * Plays the Demo scene through a scripted mouse and hand-stepped headless frames. The constructor
 * prepares the host, screen size, game content and input backend, then loads the scene; xUnit
 * builds a new instance for each test, so they all start from a freshly loaded scene. The tests
 * act through Press and Release, which step frames so that the game can react, and then read the
 * label, joystick or camera.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Framework;

namespace Brimvale.Tests.Desktop;

/// <summary>The demo scene as a person uses it: the mouse as a finger on the HUD's buttons and joystick, drags to look.</summary>
[Collection("Engine")]
public sealed class DemoSceneTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly ScriptedInputBackend _input = new();

    public DemoSceneTests()
    {
        _host = new HeadlessHost();
        // Set before the scene loads, because the tests use fixed pixel positions that assume a
        // 1280 by 720 screen.
        Screen.width = 1280;
        Screen.height = 720;
        GameBoot.Install(GameBoot.FindContentFolder());
        Engine.Input.Input.SetBackend(_input);
        Assert.True(_host.LoadScene("Demo"), string.Join("\n", Log.entries.Select(e => e.message)));
        _host.Step(2);
    }

    /// <summary>
    /// The backend is static state that outlives this instance, so it is taken out before another
    /// test runs.
    /// </summary>
    public void Dispose() => Engine.Input.Input.SetBackend(null);

    static Vector2 CentreOf(string path) => GameObject.Find(path)!.GetComponent<RectTransform>()!.screenPosition;

    /// <summary>
    /// Moves the pointer before the button goes down, so the press lands on the given point. The
    /// button stays down until Release, which lets a test drag in between.
    /// </summary>
    void Press(Vector2 at)
    {
        _input.SetMousePosition(at);
        _input.PressMouse(0);
        _host.Step(2);
    }

    void Release()
    {
        _input.ReleaseMouse(0);
        _host.Step(2);
    }

    [Fact]
    public void DemoSceneLoadsLitAndFoggedWithAMainCamera()
    {
        Assert.True(RenderSettings.fog);
        Assert.Equal(75f, RenderSettings.fogEndDistance);
        Assert.NotNull(Light.sun);
        Assert.Equal("Main Camera", Camera.main!.gameObject.name);
        Assert.True(RenderRegistry.meshes.Count > 200);
        Assert.NotNull(GameObject.Find("leftJoystick")!.GetComponent<Joystick>());
    }

    [Fact]
    public void HoldButtonsChangeTheLabelWhileHeld()
    {
        var hud = EngineObject.FindObjectOfType<DemoHud>()!;
        var label = hud.label!;
        Assert.Equal(DemoHud.IdleText, label.text);
        var idle = hud.buttonA!.color;

        Press(CentreOf("HUD/ButtonA"));
        Assert.Equal(DemoHud.AText, label.text);
        Assert.NotEqual(idle, hud.buttonA.color);
        Release();
        Assert.Equal(DemoHud.IdleText, label.text);
        Assert.Equal(idle, hud.buttonA.color);

        Press(CentreOf("HUD/ButtonB"));
        Assert.Equal(DemoHud.BText, label.text);
        Release();
        Assert.Equal(DemoHud.IdleText, label.text);
    }

    [Fact]
    public void JoystickWalksAndADragOffTheHudTurnsTheCamera()
    {
        var cam = Camera.main!.transform;
        Vector3 start = cam.position;
        float yaw = cam.eulerAngles.Y;

        var stick = CentreOf("HUD/leftJoystick");
        Press(stick);
        _input.SetMousePosition(stick + new Vector2(0, -100)); // up on the screen: forward
        _host.Step(30);
        // Read while the stick is still held, before Release ends the drag.
        Assert.True(GameObject.Find("leftJoystick")!.GetComponent<Joystick>()!.vertical > 0.5f);
        Release();
        Assert.True(cam.position.Z > start.Z + 1f, "the camera should have walked forward, at " + cam.position);
        Assert.Equal(yaw, cam.eulerAngles.Y, 2); // driving the stick does not turn the view

        Press(new Vector2(640, 300));
        _input.SetMousePosition(new Vector2(740, 300));
        _host.Step(2);
        Release();
        // The drag is 100 pixels to the right at 0.15 degrees per pixel, so the yaw grows by 15.
        // Repeat wraps it into 0 to 360: a start of 350 would give 5.
        Assert.Equal(Mathf.Repeat(yaw + 100 * 0.15f, 360f), cam.eulerAngles.Y, 1);
        // An idle label shows that the drag was not taken as a press on a HUD button.
        Assert.Equal(DemoHud.IdleText, EngineObject.FindObjectOfType<DemoHud>()!.label!.text);
    }
}
