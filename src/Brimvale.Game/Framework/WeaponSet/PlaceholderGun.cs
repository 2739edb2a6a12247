using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Input;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Framework;

/// <summary>
/// A stand-in for a carried weapon until the real weapon behaviour is in the weapon set: it has a number, the
/// values the player controller and the aim controller read (range, fire interval, zoom field of view, the look
/// direction), a model of primitives, and a shot that is only felt: the muzzle flash blinks, the model kicks back
/// and the view climbs. It deals no damage.
/// </summary>
public class PlaceholderGun : Behaviour
{
    /// <summary>Slot of this weapon in the weapon set (2 to 18 guns, 19 grenades).</summary>
    public int weaponNumber = 2;
    public float range = 100f;
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.15f;
    /// <summary>Keeps firing while fire is held; otherwise one shot per press.</summary>
    public bool automatic;
    /// <summary>Field of view while aiming, degrees.</summary>
    public float zoomFov = 45f;
    /// <summary>Upward view kick per shot, degrees.</summary>
    public float recoil = 1f;
    /// <summary>The visible model (hidden in third-person view) and its muzzle flash (shown for a moment per shot).</summary>
    public GameObject? model;
    public GameObject? muzzleFlash;

    const float FlashSeconds = 0.05f;
    /// <summary>How far the model kicks back per shot and dips while weapons are switched, metres.</summary>
    const float KickDistance = 0.05f, SwitchDip = 0.25f;

    InputControl? _input;
    PlayerController? _player;
    CameraController? _camera;
    MouseLook? _look;
    PlayerWeapons? _set;
    Vector3 _modelRest;
    float _nextShot, _flashOff, _kick;
    bool _lastFire;

    public override void Awake()
    {
        if (model != null) _modelRest = model.transform.localPosition;
        if (muzzleFlash != null) muzzleFlash.SetActive(false);
    }

    public override void Start()
    {
        var root = transform.root;
        _input = root.GetComponent<InputControl>();
        _player = root.GetComponent<PlayerController>();
        _camera = root.GetComponentInChildren<CameraController>(true);
        _look = root.GetComponentInChildren<MouseLook>(true);
        _set = GetComponentInParent<PlayerWeapons>(true);
    }

    public override void OnDisable()
    {
        if (muzzleFlash != null) muzzleFlash.SetActive(false);
        _lastFire = false;
    }

    public override void Update()
    {
        float now = Time.time;
        bool fire = _input != null && _input.fireHold;
        bool canFire = Time.timeScale > 0f && (_player == null || (!_player.dead && _player.hitPoints >= 1f))
            && (_set == null || !_set.switching) && (_camera == null || !_camera.rotating);
        if (fire && canFire && now >= _nextShot && (automatic || !_lastFire)) Shoot(now);
        _lastFire = fire;

        if (muzzleFlash != null && muzzleFlash.activeSelf && now >= _flashOff) muzzleFlash.SetActive(false);
        _kick = Mathf.MoveTowards(_kick, 0f, Time.deltaTime * 0.6f);
        if (model != null)
        {
            bool show = _camera == null || !_camera.thirdPersonActive;
            if (model.activeSelf != show) model.SetActive(show);
            float dip = _set != null && _set.switching ? SwitchDip : 0f;
            model.transform.localPosition = _modelRest + new Vector3(0f, -dip, -_kick);
        }
    }

    void Shoot(float now)
    {
        _nextShot = now + MathF.Max(0.01f, fireRate);
        _flashOff = now + FlashSeconds;
        if (muzzleFlash != null && (_camera == null || !_camera.thirdPersonActive)) muzzleFlash.SetActive(true);
        _kick = KickDistance;
        if (_look != null) _look.recoilY += recoil;
    }
}
