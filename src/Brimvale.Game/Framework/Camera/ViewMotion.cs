using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Game.Framework;

/// <summary>
/// The camera's own clips: the short view motions of reloads, melee swings and weapon switches that the weapons
/// play on the camera's clip player ("CameraReloadMP5", "CameraReloadAK47", "CameraReloadPistol",
/// "CameraReloadSingle", "CameraMeleeSwingLeft", "CameraMeleeSwingRight", "CameraSwitch").
///
/// The mouse look owns the camera's rotation and the camera controller its position, so the clips do not move
/// the camera itself: they move an empty child, "Camera Motion", and the mouse look and camera controller add its
/// pose to the view on top of their own. The whole view moves, the gun in the hands with it. Lives on the main
/// camera; makes the child, the clip player and the clips it does not find when it wakes.
/// </summary>
public class ViewMotion : Behaviour
{
    /// <summary>Name of the animated child.</summary>
    public const string MotionName = "Camera Motion";

    Transform? _motion;

    /// <summary>The clip player the weapons play the camera clips on (on this object).</summary>
    public AnimationPlayer? player { get; private set; }

    /// <summary>The view's extra turn from the clips (identity when none plays).</summary>
    public Quaternion rotation => _motion != null ? _motion.localRotation : Quaternion.Identity;

    /// <summary>The view's extra offset from the clips, in the camera's own frame, metres.</summary>
    public Vector3 offset => _motion != null ? _motion.localPosition : Vector3.Zero;

    public override void Awake()
    {
        _motion = transform.Find(MotionName);
        if (_motion == null)
        {
            var go = new GameObject(MotionName);
            go.transform.SetParent(transform, false);
            _motion = go.transform;
        }
        var p = GetComponent<AnimationPlayer>();
        bool made = p == null;
        if (p == null)
        {
            p = gameObject.AddComponent<AnimationPlayer>();
            p.playAutomatically = false;
        }
        player = p;
        CameraClips.AddMissing(p, MotionName);
        // A player made here missed the scene's prepare pass: its clips are bound now, not at the first reload.
        if (made) p.Prepare();
    }
}
