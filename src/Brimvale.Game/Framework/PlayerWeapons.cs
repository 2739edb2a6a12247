using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Framework;

/// <summary>
/// The weapon set on the player's weapon holder: the carried weapon objects, one active at a time, switching
/// between them by weapon number, and the grenade throw. Until the real weapon behaviour arrives the weapons are
/// <see cref="PlaceholderGun"/>s; the values the player controller and aim controller read about the current
/// weapon (range, fire interval, zoom field of view, look direction) come from them through this set.
/// Scope calls go to the active weapon's object by message, so a weapon that has no scope simply ignores them.
/// </summary>
public class PlayerWeapons : Behaviour
{
    public const float DefaultRange = 100f, DefaultFireRate = 0.15f, DefaultZoomFov = 45f;
    /// <summary>Weapon number of the grenade stock.</summary>
    public const int GrenadeWeaponNumber = GameData.GRENATEINDEX;

    /// <summary>The carried weapon objects (children of this holder), in any order; each names its slot.</summary>
    public List<GameObject> weaponOrder = new();
    /// <summary>Weapon number of the active weapon (0 before the first switch).</summary>
    public int currentWeapon;
    /// <summary>A switch is under way (the new weapon is being raised).</summary>
    public bool switching;
    /// <summary>Seconds a switch takes.</summary>
    public float switchTime = 0.35f;
    /// <summary>Speed of a thrown grenade, metres per second, and its fuse, seconds.</summary>
    public float grenadeThrowSpeed = 14f, grenadeFuse = 2.5f;

    PlaceholderGun? _current;
    GameObject? _currentObject;
    Transform? _camera;

    /// <summary>Shot length of the current weapon, metres.</summary>
    public float currentRange => _current != null ? _current.range : DefaultRange;
    /// <summary>Seconds between shots of the current weapon.</summary>
    public float currentFireRate => _current != null ? _current.fireRate : DefaultFireRate;
    /// <summary>Field of view while aiming the current weapon, degrees.</summary>
    public float currentZoomFov => _current != null ? _current.zoomFov : DefaultZoomFov;
    /// <summary>Where the current weapon points: along the view.</summary>
    public Vector3 currentLookDirection => _camera != null ? _camera.forward : transform.forward;

    public override void Start()
    {
        var cam = GetComponentInParent<CameraController>(true);
        _camera = cam != null ? cam.transform : transform;
        if (_currentObject == null)
        {
            // Until the first switch only the weapon the scene left active is out.
            for (int i = 0; i < weaponOrder.Count; i++)
            {
                var go = weaponOrder[i];
                if (go == null || !go.activeSelf) continue;
                _currentObject = go;
                _current = go.GetComponent<PlaceholderGun>();
                if (_current != null) currentWeapon = _current.weaponNumber;
                break;
            }
        }
    }

    /// <summary>The weapon object of that number, or null.</summary>
    public GameObject? FindWeapon(int weaponNumber)
    {
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var go = weaponOrder[i];
            if (go == null) continue;
            var gun = go.GetComponent<PlaceholderGun>();
            if (gun != null && gun.weaponNumber == weaponNumber) return go;
        }
        return null;
    }

    /// <summary>
    /// Makes weapon <paramref name="weaponNumber"/> the active one (the others are put away) and refreshes the HUD's
    /// grenade counter. A number the set does not carry is logged and changes nothing.
    /// </summary>
    public void SelectWeapon(int weaponNumber)
    {
        var target = FindWeapon(weaponNumber);
        if (target == null)
        {
            Log.Warning("Weapon set: no weapon number " + weaponNumber + " is carried; keeping weapon " + currentWeapon);
            return;
        }
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var go = weaponOrder[i];
            if (go != null && go != target && go.activeSelf) go.SetActive(false);
        }
        if (!target.activeSelf) target.SetActive(true);
        bool changed = currentWeapon != weaponNumber;
        _currentObject = target;
        _current = target.GetComponent<PlaceholderGun>();
        currentWeapon = weaponNumber;
        if (changed)
        {
            switching = true;
            CancelInvoke(nameof(EndSwitch));
            Invoke(nameof(EndSwitch), switchTime);
        }
        var gm = GameManager.instance;
        if (gm != null) gm.UpdateGrenate();
    }

    void EndSwitch() => switching = false;

    /// <summary>Aiming started: the active weapon may open its own scope.</summary>
    public void EnableDifferentScope() => SendToCurrent("EnableDifferentScope");

    /// <summary>Aiming ended or the player was hit: the active weapon closes its scope.</summary>
    public void DisableDiffenentScope() => SendToCurrent("DisableDiffenentScope");

    void SendToCurrent(string message)
    {
        if (_currentObject != null) _currentObject.SendMessage(message, null, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>
    /// Throws one grenade from the stock of weapon 19 along the view: the stock goes down by one and a grenade
    /// flies and is gone when its fuse runs out. With an empty stock nothing is thrown.
    /// </summary>
    public void ThrowGrenade()
    {
        int stock = GameData.GetGranade();
        if (stock <= 0)
        {
            Log.Info("Weapon set: no grenade left to throw");
            return;
        }
        GameData.SetGranade(stock - 1);
        var from = _camera != null ? _camera : transform;
        var grenade = new GameObject("Thrown Grenade");
        grenade.transform.position = from.position + from.forward * 0.8f;
        grenade.transform.localScale = new Vector3(0.14f, 0.14f, 0.14f);
        var mesh = grenade.AddComponent<MeshRenderer>();
        mesh.shape = PrimitiveShape.Sphere;
        mesh.color = new Color(0.25f, 0.32f, 0.2f);
        grenade.AddComponent<SphereCollider>();
        var body = grenade.AddComponent<Rigidbody>();
        body.mass = 0.4f;
        body.velocity = (from.forward + Vector3.UnitY * 0.25f) * grenadeThrowSpeed;
        Destroy(grenade, grenadeFuse);
        Log.Info("Grenade thrown, " + (stock - 1) + " left");
    }
}
