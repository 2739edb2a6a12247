using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Framework;

/// <summary>
/// Demo-scene camera: looks around and walks on the ground plane. Touch scheme (the default): drag anywhere off
/// the HUD to look, the "leftJoystick" (the "Horizontal"/"Vertical" axes) to walk. Keyboard-and-mouse scheme (F1):
/// click to capture the cursor, move the mouse to look, Escape to let it go, WASD to walk. A gamepad looks with
/// its right stick and walks with its left in both. Not part of the game: a sample and the desktop smoke test.
/// </summary>
public sealed class DemoLook : Behaviour
{
    /// <summary>Degrees turned per pixel of a drag (touch scheme).</summary>
    public float swipeDegreesPerPixel = 0.15f;
    /// <summary>Degrees turned per unit of the "Mouse X"/"Mouse Y" axes (keyboard-and-mouse scheme).</summary>
    public float mouseDegrees = 2f;
    /// <summary>Degrees per second at full right-stick deflection.</summary>
    public float stickDegreesPerSecond = 120f;
    /// <summary>Walking speed, units per second.</summary>
    public float moveSpeed = 4f;
    public float minPitch = -80f;
    public float maxPitch = 80f;

    float _yaw, _pitch;

    public override void Start()
    {
        var e = transform.eulerAngles;
        _yaw = e.Y;
        _pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (EngineInput.scheme == InputScheme.Touch)
        {
            for (int i = 0; i < EngineInput.touchCount; i++)
            {
                var t = EngineInput.GetTouch(i);
                if (t.phase != TouchPhase.Moved || EventSystem.IsPointerOverUI(t.fingerId)) continue;
                _yaw += t.deltaPosition.X * swipeDegreesPerPixel;
                _pitch += t.deltaPosition.Y * swipeDegreesPerPixel; // screen y grows downwards: dragging down looks down
            }
        }
        else
        {
            if (Cursor.lockState != CursorLockMode.Locked && EngineInput.GetMouseButtonDown(0) && !EventSystem.IsPointerOverUI())
            {
                Cursor.lockState = CursorLockMode.Locked;
                Cursor.visible = false;
            }
            else if (Cursor.lockState == CursorLockMode.Locked && EngineInput.GetKeyDown(KeyCode.Escape))
            {
                Cursor.lockState = CursorLockMode.None;
                Cursor.visible = true;
            }
            if (Cursor.lockState == CursorLockMode.Locked)
            {
                _yaw += EngineInput.GetAxis("Mouse X") * mouseDegrees;
                _pitch -= EngineInput.GetAxis("Mouse Y") * mouseDegrees;
            }
        }
        _yaw += EngineInput.GetAxis("Joystick Look X") * stickDegreesPerSecond * dt;
        _pitch -= EngineInput.GetAxis("Joystick Look Y") * stickDegreesPerSecond * dt;
        _pitch = Mathf.Clamp(_pitch, minPitch, maxPitch);
        _yaw = Mathf.Repeat(_yaw, 360f);
        transform.rotation = Quaternion.Euler(_pitch, _yaw, 0f);

        var move = new Vector2(EngineInput.GetAxis("Horizontal"), EngineInput.GetAxis("Vertical"));
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        if (move != Vector2.Zero)
        {
            var heading = Quaternion.Euler(0f, _yaw, 0f);
            var step = Vector3.Transform(new Vector3(move.X, 0f, move.Y), heading) * (moveSpeed * dt);
            transform.position += step;
        }
    }
}
