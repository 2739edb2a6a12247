using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;
using Brimvale.Game.Weapons;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// The weapon set on the player's weapon holder: every carried weapon (weapon numbers 2 to 18 and the grenade
/// stock 19), one active at a time. Switching puts the old weapon away (closing its scope), brings the new one out
/// and calls its <see cref="WeaponBehavior.InitializeWeapon"/>, which raises it with its ready clip and sound.
/// The set also owns what its weapons share: the three audio sources of the holder, the ammunition readouts, the
/// scope overlay, the shell pools of the <see cref="PooledSpawner"/>, the <see cref="WeaponEffects"/>, the sun
/// and shade colour for weapon shading, and the muzzle-flash colour under water.
///
/// With <see cref="buildFromTable"/> the weapons are made from the gun table when the set wakes (unless the scene
/// already put weapons under the holder), and the readout, overlay, pools and effects are made when the scene has
/// none, so a player prefab needs only this component on its weapon holder.
///
/// A <see cref="PlaceholderGun"/> (a stand-in used by sketches and tests of the player) also counts as a carried
/// weapon: it is found by its number and reports its range, fire interval and zoom.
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

    /// <summary>Make the carried weapons from the gun table when the set wakes with none under it.</summary>
    public bool buildFromTable = true;
    /// <summary>The main ammunition readout (its second child is the companion readout); made when empty.</summary>
    public AmmoReadout? ammoReadout;
    /// <summary>Shown while aiming a weapon with its own scope; made when empty.</summary>
    public GameObject? scopeOverlay;
    /// <summary>Shell and projectile pools; made (with the standard shell pools) when empty.</summary>
    public PooledSpawner? spawner;
    /// <summary>The sun whose shadow darkens the weapons; the scene's sun when empty.</summary>
    public Light? sunLight;
    /// <summary>Colour a weapon takes in full shadow.</summary>
    public Color shadeColor = new(0.45f, 0.45f, 0.5f);
    /// <summary>Tint of the muzzle flash under water.</summary>
    public Color waterMuzzleFlashColor = new(0.55f, 0.75f, 1f);

    /// <summary>An offhand grenade throw is in progress (the gun is lowered while the grenade goes).</summary>
    public bool offhandThrowActive;
    /// <summary>The grenade input is pulling a grenade of the grenade weapon; the grenade has left the hand.</summary>
    public bool grenadePull, grenadeThrown;
    /// <summary>The grenade weapon is being shown for an offhand throw.</summary>
    public bool displayingGrenade;
    /// <summary>Weapon number of the grenade weapon.</summary>
    public int grenadeWeapon = GrenadeWeaponNumber;
    /// <summary>Game time the active weapon last went into or out of its sprint pose.</summary>
    public float sprintSwitchTime;

    /// <summary>Pool numbers of the standard shells in the spawner this set makes.</summary>
    public const int PistolShellPool = WeaponBuilder.PistolShellPool, RifleShellPool = WeaponBuilder.RifleShellPool, ShotgunShellPool = WeaponBuilder.ShotgunShellPool;

    WeaponBehavior? _current;
    PlaceholderGun? _placeholder;
    GameObject? _builtHud;
    GameObject? _currentObject;
    Transform? _camera;

    /// <summary>The active weapon, or null.</summary>
    public WeaponBehavior? currentWeaponBehavior => _current;

    /// <summary>Shot length of the current weapon, metres.</summary>
    public float currentRange => _current != null ? _current.range : _placeholder != null ? _placeholder.range : DefaultRange;
    /// <summary>Seconds between shots of the current weapon.</summary>
    public float currentFireRate => _current != null ? _current.fireRate : _placeholder != null ? _placeholder.fireRate : DefaultFireRate;
    /// <summary>Field of view while aiming the current weapon, degrees.</summary>
    public float currentZoomFov => _current != null ? _current.zoomFOV : _placeholder != null ? _placeholder.zoomFov : DefaultZoomFov;
    /// <summary>Where the current weapon points.</summary>
    public Vector3 currentLookDirection =>
        _current != null && _current.weaponLookDirection.LengthSquared() > 0.5f ? _current.weaponLookDirection
        : _camera != null ? _camera.forward : transform.forward;

    public override void Awake()
    {
        EnsureAudioSources();
        if (WeaponEffects.instance == null) gameObject.AddComponent<WeaponEffects>();
        if (spawner == null) spawner = GetComponent<PooledSpawner>() ?? MakeSpawner();
        if (ammoReadout == null) BuildHud();
        if (buildFromTable && GetComponentsInChildren<WeaponBehavior>(true).Length == 0 && !HasPlaceholders()) BuildWeapons();
        CollectWeapons();
    }

    /// <summary>The HUD this set made goes with it.</summary>
    public override void OnDestroy()
    {
        if (_builtHud != null) Destroy(_builtHud);
    }

    public override void Start()
    {
        var cam = GetComponentInParent<CameraController>(true);
        _camera = cam != null ? cam.transform : transform;
        var playerCollider = cam != null && cam.playerObj != null ? cam.playerObj.GetComponent<Collider>() : null;
        if (spawner != null && playerCollider != null) spawner.PrepareToIgnore(playerCollider);
        if (sunLight == null) sunLight = Light.sun;
        if (_currentObject == null)
        {
            // Until the first switch only the weapon the scene left active is out.
            for (int i = 0; i < weaponOrder.Count; i++)
            {
                var go = weaponOrder[i];
                if (go == null || !go.activeSelf) continue;
                Adopt(go);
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
            if (NumberOf(go) == weaponNumber) return go;
        }
        return null;
    }

    /// <summary>The weapon number of a carried weapon object (a weapon or a placeholder gun), or -1.</summary>
    static int NumberOf(GameObject go)
    {
        var w = go.GetComponent<WeaponBehavior>();
        if (w != null) return w.weaponNumber;
        var p = go.GetComponent<PlaceholderGun>();
        return p != null ? p.weaponNumber : -1;
    }

    void Adopt(GameObject go)
    {
        _currentObject = go;
        _current = go.GetComponent<WeaponBehavior>();
        _placeholder = _current == null ? go.GetComponent<PlaceholderGun>() : null;
        int n = NumberOf(go);
        if (n >= 0) currentWeapon = n;
    }

    bool HasPlaceholders()
    {
        for (int i = 0; i < weaponOrder.Count; i++)
            if (weaponOrder[i] != null && weaponOrder[i].GetComponent<PlaceholderGun>() != null) return true;
        return GetComponentsInChildren<PlaceholderGun>(true).Length > 0;
    }

    /// <summary>The weapon of that number, or null.</summary>
    public WeaponBehavior? FindWeaponBehavior(int weaponNumber)
    {
        var go = FindWeapon(weaponNumber);
        return go != null ? go.GetComponent<WeaponBehavior>() : null;
    }

    /// <summary>
    /// Makes weapon <paramref name="weaponNumber"/> the active one: the old weapon's scope closes and it is put
    /// away, the new one comes out and is initialised (raised with its ready clip after the first seconds of a
    /// level), and the HUD's grenade counter is refreshed. A number the set does not carry is logged and changes
    /// nothing.
    /// </summary>
    public void SelectWeapon(int weaponNumber)
    {
        var target = FindWeapon(weaponNumber);
        if (target == null)
        {
            Log.Warning("Weapon set: no weapon number " + weaponNumber + " is carried; keeping weapon " + currentWeapon);
            return;
        }
        bool changed = currentWeapon != weaponNumber || _currentObject != target;
        if (changed && _current != null) _current.DisableDiffenentScope();
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var go = weaponOrder[i];
            if (go != null && go != target && go.activeSelf) go.SetActive(false);
        }
        if (changed)
        {
            switching = true;
            CancelInvoke(nameof(EndSwitch));
            Invoke(nameof(EndSwitch), switchTime);
        }
        if (!target.activeSelf) target.SetActive(true);
        Adopt(target);
        if (_current != null) _current.InitializeWeapon();
        MissionLink.current.UpdateGrenate();
    }

    void EndSwitch() => switching = false;

    /// <summary>Aiming started: the active weapon may open its own scope.</summary>
    public void EnableDifferentScope()
    {
        if (_current != null) _current.EnableDifferentScope();
    }

    /// <summary>Aiming ended or the player was hit: the active weapon closes its scope.</summary>
    public void DisableDiffenentScope()
    {
        if (_current != null) _current.DisableDiffenentScope();
    }

    /// <summary>Owns every gun (999 rounds each) and the grenade stock: the developer's give-all action.</summary>
    public void GiveAllWeapons()
    {
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var w = weaponOrder[i] != null ? weaponOrder[i].GetComponent<WeaponBehavior>() : null;
            if (w == null) continue;
            w.SetHaveWeapon("true");
            w.ammo = w.maxAmmo;
        }
    }

    /// <summary>
    /// Throws a grenade from the stock of weapon 19 (the grenade slot is brought out, pulls while the grenade input
    /// is held, throws, and the weapon that was out comes back; see <see cref="OffhandGrenadeThrow"/>). With an empty
    /// stock, without a grenade slot or while a throw is under way nothing happens.
    /// </summary>
    public void ThrowGrenade()
    {
        var thrower = GetComponent<OffhandGrenadeThrow>() ?? gameObject.AddComponent<OffhandGrenadeThrow>();
        if (!thrower.Throw()) Log.Debug("Weapon set: no grenade thrown (none left, no grenade slot, or a throw under way)");
    }

    // ---------------------------------------------------------------- building

    void EnsureAudioSources()
    {
        var sources = GetComponents<AudioSource>();
        for (int i = sources.Length; i < 3; i++) gameObject.AddComponent<AudioSource>().playOnAwake = false;
    }

    void CollectWeapons()
    {
        var found = GetComponentsInChildren<WeaponBehavior>(true);
        for (int i = 0; i < found.Length; i++)
            if (!weaponOrder.Contains(found[i].gameObject)) weaponOrder.Add(found[i].gameObject);
    }

    /// <summary>Makes one weapon per gun-table entry under this holder, all put away.</summary>
    void BuildWeapons()
    {
        EffectSounds.Prepare();
        var entries = GunTable.entries;
        if (entries.Count == 0) Log.Warning("Weapon set: the gun table has no guns; the player carries nothing");
        for (int i = 0; i < entries.Count; i++)
        {
            var weapon = WeaponBuilder.Build(entries[i], transform);
            // Built put away: bound and made ready now, so a first switch to it in a fight makes nothing.
            weapon.gameObject.PrepareTree();
            if (weapon.useDifferentScope)
            {
                weapon.zoomScopeOn = scopeOverlay;
                // While the scope is up the gun itself is out of the way.
                weapon.zoomScopeOff = weapon.weaponMesh;
            }
        }
    }

    PooledSpawner MakeSpawner()
    {
        // Pools are filled as the spawner wakes, so their definitions go in before it does.
        var holder = new GameObject("Shell Spawner");
        holder.SetActive(false);
        holder.transform.SetParent(transform, false);
        var s = holder.AddComponent<PooledSpawner>();
        s.pools.Add(new PoolDefinition { name = "Shell Pistol", prefab = Resources.Load("ShellPistol"), size = 24 });
        s.pools.Add(new PoolDefinition { name = "Shell Rifle", prefab = Resources.Load("ShellRifle"), size = 32 });
        s.pools.Add(new PoolDefinition { name = "Shell Shotgun", prefab = Resources.Load("ShellShotgun"), size = 12 });
        s.pools.Add(new PoolDefinition { name = "Arrow", prefab = ProjectileBuilder.ArrowTemplate(), size = 8 });
        s.pools.Add(new PoolDefinition { name = "Grenade", prefab = ProjectileBuilder.GrenadeTemplate(), size = 6 });
        holder.SetActive(true);
        return s;
    }

    /// <summary>Shows or hides the ammunition readouts (the mission hides them under its pages).</summary>
    public void SetReadoutsShown(bool shown)
    {
        if (ammoReadout != null && ammoReadout.gameObject.activeSelf != shown) ammoReadout.gameObject.SetActive(shown);
    }

    /// <summary>The weapon HUD: the ammunition readouts top left and under the gun panel, and the scope overlay.</summary>
    void BuildHud()
    {
        var hud = new GameObject("Weapon HUD");
        _builtHud = hud;
        var canvas = hud.AddComponent<Canvas>();
        // Below the mission HUD, so its touch buttons stay on top of the scope overlay.
        canvas.sortingOrder = -1;
        var root = canvas.rectTransform;
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        root.sizeDelta = Vector2.Zero;

        if (scopeOverlay == null)
        {
            scopeOverlay = ScopeOverlayBuilder.Build(root);
            scopeOverlay.SetActive(false);
        }

        // Top left, under the mission HUD's health bar, where no touch button sits.
        var main = Readout(root, "AmmoReadout", new Vector2(0f, 1f), new Vector2(0f, 1f), 44, 22, new Color(1f, 1f, 1f, 0.95f));
        main.horizontalOffsetAmt = 0.02f;
        main.verticalOffsetAmt = -0.12f;
        var icon = new GameObject("Bullet");
        icon.transform.SetParent(main.transform, false);
        var img = icon.AddComponent<Image>();
        img.color = new Color(0.95f, 0.78f, 0.35f, 0.9f);
        img.cornerRadius = 3f;
        var irt = img.rectTransform;
        irt.anchorMin = irt.anchorMax = new Vector2(0f, 0.5f);
        irt.sizeDelta = new Vector2(10f, 30f);
        irt.anchoredPosition = new Vector2(14f, 0f);
        // The companion readout, the main one's second child, sits under the mission HUD's gun panel (top right),
        // next to the gun's name, rather than over the scenery near the crosshair. Offsets are canvas fractions
        // from the main readout's top-left corner.
        var near = Readout(main.transform as RectTransform ?? root, "GunPanelReadout", new Vector2(0f, 1f), new Vector2(0f, 1f), 20, 14, new Color(1f, 1f, 1f, 0.8f));
        near.horizontalOffsetAmt = 0.69f;
        near.verticalOffsetAmt = -0.065f;
        main.secondReadout = near;
        ammoReadout = main;
    }

    AmmoReadout Readout(RectTransform parent, string name, Vector2 anchor, Vector2 pivot, int bigSize, int smallSize, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var readout = go.AddComponent<AmmoReadout>();
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = new Vector2(bigSize * 4.2f, bigSize * 1.3f);
        readout.magazineText = Label(rt, "Magazine", bigSize, color, TextAnchor.LowerRight, new Vector2(0f, 0f), new Vector2(0.62f, 1f));
        readout.reserveText = Label(rt, "Reserve", smallSize, new Color(color.r, color.g, color.b, color.a * 0.8f), TextAnchor.LowerLeft, new Vector2(0.64f, 0.05f), new Vector2(1f, 1f));
        return readout;
    }

    static Text Label(RectTransform parent, string name, int size, Color color, TextAnchor align, Vector2 min, Vector2 max)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var t = go.AddComponent<Text>();
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.color = color;
        t.alignment = align;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        var rt = t.rectTransform;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.sizeDelta = Vector2.Zero;
        return t;
    }
}
