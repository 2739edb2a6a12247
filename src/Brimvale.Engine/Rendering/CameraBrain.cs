using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Drives the <see cref="Camera"/> on its own object from the virtual cameras. Every LateUpdate (after Update and the
/// physics steps have moved the virtual cameras) it picks <see cref="VirtualCamera.Highest"/>; when that changes it
/// blends from the camera shown before to the new one over <see cref="blendTime"/> seconds of scaled time: position,
/// rotation and field of view, eased in and out, ending exactly on the new camera's pose. The blend follows both
/// cameras while they move (a camera switched off still moves with its parent); a camera destroyed mid-blend is
/// blended from where it was last seen, and a change during a blend starts the next blend from the pose on screen.
/// The first camera to go live (and the one after a destroyed camera) is cut to at once. While no virtual camera is
/// live the real camera is switched off, so whichever other camera is enabled shows (the first-person camera, for
/// one); the brain itself keeps running.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>Seconds a hand-over from one virtual camera to the next takes; 0 cuts.</summary>
    public float blendTime = 1f;

    Camera? _camera;
    VirtualCamera? _shown;
    // Where a running blend starts: the camera handed over from (followed while it lives) and its last pose.
    VirtualCamera? _from;
    Vector3 _fromPosition;
    Quaternion _fromRotation;
    float _fromFov;
    float _blendElapsed;
    bool _blending;

    /// <summary>The virtual camera shown now (the one blended to during a blend); null while none is live.</summary>
    public VirtualCamera? activeVirtualCamera => _shown;

    /// <summary>True while a hand-over is under way.</summary>
    public bool isBlending => _blending;

    public override void Awake() => _camera = GetComponent<Camera>();

    public override void LateUpdate()
    {
        // A destroyed camera leaves nothing to blend from: the next one is cut to.
        if (_shown is not null && _shown == null) _shown = null;
        var best = VirtualCamera.Highest();
        if (!ReferenceEquals(best, _shown)) HandOver(best);
        if (_camera != null && _camera.enabled != (_shown != null)) _camera.enabled = _shown != null;
        if (_shown == null) return;

        var to = _shown.transform;
        if (!_blending)
        {
            Show(to.position, to.rotation, _shown.fieldOfView);
            return;
        }
        if (_from != null)
        {
            var f = _from.transform;
            _fromPosition = f.position;
            _fromRotation = f.rotation;
            _fromFov = _from.fieldOfView;
        }
        _blendElapsed += Time.deltaTime;
        if (_blendElapsed >= blendTime)
        {
            _blending = false;
            _from = null;
            Show(to.position, to.rotation, _shown.fieldOfView);
            return;
        }
        float t = _blendElapsed / blendTime;
        t = t * t * (3f - 2f * t);
        Show(Vector3.Lerp(_fromPosition, to.position, t), Quaternion.Slerp(_fromRotation, to.rotation, t),
            _fromFov + (_shown.fieldOfView - _fromFov) * t);
    }

    void HandOver(VirtualCamera? next)
    {
        var previous = _shown;
        _shown = next;
        if (next == null || previous == null || blendTime <= 0f)
        {
            _blending = false;
            _from = null;
            return;
        }
        var t = transform;
        // A hand-over during a blend starts from what is on screen; otherwise from the camera shown before.
        _from = _blending ? null : previous;
        _fromPosition = t.position;
        _fromRotation = t.rotation;
        _fromFov = _camera != null ? _camera.fieldOfView : previous.fieldOfView;
        _blendElapsed = 0f;
        _blending = true;
    }

    void Show(Vector3 position, Quaternion rotation, float fov)
    {
        transform.SetPositionAndRotation(position, rotation);
        if (_camera != null) _camera.fieldOfView = fov;
    }
}
