using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Input;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Framework;

/// <summary>
/// The view: first person at the walker's eye height, or third person pulled back over the shoulder behind the
/// player's visible body. Lives on the main camera, a child of the player's root; <see cref="playerObj"/> and
/// <see cref="weaponObj"/> name the player and the weapon holder for the weapons and enemies that look them up
/// here. The camera-mode pulse of the input record flips the view once per press; the move between the two views
/// takes <see cref="transitionTime"/> seconds of real time (so it also settles under a paused game), during which
/// <see cref="rotating"/> is set. The pulled-back camera is kept out of walls by a ray from the eye.
/// The camera owns its local position; the mouse look owns its local rotation. A <see cref="ViewMotion"/> on the
/// camera adds its clips' offset to the eye.
/// </summary>
public class CameraController : Behaviour
{
    /// <summary>Layers that push the third-person camera in: the world, breakable scenery and vehicles.</summary>
    const int WallMask = (1 << 0) | (1 << 1) | (1 << 10);
    /// <summary>Space kept between the pulled-back camera and a wall behind it.</summary>
    const float WallGap = 0.2f;

    /// <summary>Third-person view. A scene starts in the view opposite to the one wanted, because the mission manager toggles once at start.</summary>
    public bool thirdPersonActive;
    public GameObject? playerObj;
    public GameObject? weaponObj;
    /// <summary>Third-person pull-back behind the eye, metres.</summary>
    public float zoomDistance = 2.6f;
    /// <summary>Third-person sideways (right +) and upward offset of the camera from the eye, metres.</summary>
    public float shoulderOffset = 0.55f, heightOffset = 0.3f;
    public float transitionTime = 0.25f;
    /// <summary>Eye height used when the player has no walker.</summary>
    public float defaultEyeHeight = 1.6f;
    /// <summary>The view is moving between first and third person.</summary>
    public bool rotating;

    InputControl? _input;
    Walker? _walker;
    AimController? _aim;
    ViewMotion? _motion;
    bool _lastToggleDown;
    float _blend;
    float _distance;

    /// <summary>The camera's current pull-back behind the eye (0 in first person, up to the zoom distance).</summary>
    public float currentDistance => _distance;

    public override void Start()
    {
        if (playerObj == null)
        {
            var root = transform.root;
            playerObj = root != transform ? root.gameObject : null;
        }
        if (playerObj != null)
        {
            _input = playerObj.GetComponent<InputControl>();
            _walker = playerObj.GetComponent<Walker>();
        }
        _aim = GetComponent<AimController>();
        _motion = GetComponent<ViewMotion>();
        _blend = thirdPersonActive ? 1f : 0f;
        ShowBody();
        Place();
    }

    public override void Update()
    {
        var input = _input;
        if (input == null) return;
        bool down = input.toggleCameraDown;
        if (down && !_lastToggleDown) Toggle();
        _lastToggleDown = down;
    }

    /// <summary>Flips between first- and third-person view.</summary>
    public void Toggle()
    {
        thirdPersonActive = !thirdPersonActive;
        ShowBody();
    }

    void ShowBody()
    {
        var body = _walker != null ? _walker.visibleBody : null;
        if (body != null && body.activeSelf != thirdPersonActive) body.SetActive(thirdPersonActive);
    }

    public override void LateUpdate() => Place();

    void Place()
    {
        float target = thirdPersonActive ? 1f : 0f;
        float step = transitionTime > 0f ? Time.unscaledDeltaTime / transitionTime : 1f;
        _blend = Mathf.MoveTowards(_blend, target, step);
        rotating = _blend != target;
        float k = _blend * _blend * (3f - 2f * _blend);

        var eye = new Vector3(0f, _walker != null ? _walker.camHeight : defaultEyeHeight, 0f);
        if (_aim != null) eye += new Vector3(_aim.bobHorizontal, _aim.bobVertical, 0f);
        // The camera clips' offset is in the view's own frame.
        if (_motion != null) eye += Vector3.Transform(_motion.offset, transform.localRotation);

        var local = eye;
        _distance = 0f;
        if (k > 0f)
        {
            var back = Vector3.Transform(new Vector3(shoulderOffset, heightOffset, -zoomDistance), transform.localRotation) * k;
            var parent = transform.parent;
            if (parent != null)
            {
                var from = parent.TransformPoint(eye);
                var to = parent.TransformPoint(eye + back);
                var dir = to - from;
                float len = dir.Length();
                if (len > 1e-4f && Physics.Raycast(from, dir / len, out var hit, len + WallGap, WallMask, QueryTriggerInteraction.Ignore))
                    back *= MathF.Max(0f, hit.distance - WallGap) / len;
            }
            local += back;
            _distance = back.Length();
        }
        transform.localPosition = local;
    }
}
