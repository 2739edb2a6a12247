using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Input;
using Brimvale.Game.Progress;
using Brimvale.Game.Vehicles;
using Brimvale.Game.Weapons;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Mission;

/// <summary>
/// The --autoplay player. It plays a mission only through what a person has: the movement stick and the look
/// stick of the input map (virtual axes "Horizontal", "Vertical", "Joystick Look X" and "Joystick Look Y"), and
/// the HUD's operations on the mission manager (fire, reload, health box, and the buttons that close the help,
/// tutorial and offer pages). It turns toward the nearest living soldier (or standing destructible vehicle) it can see, fires at it (tapping for
/// single-shot guns), reloads when the magazine runs dry or no one is in sight, uses a health box when low,
/// and walks along the navigation map toward the nearest soldier when it sees none. It never touches enemy
/// or player state directly.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Layers the player's shots stop at: the world, breakable scenery, vehicles and hit volumes.</summary>
    const int SightMask = (1 << 0) | (1 << 1) | (1 << 10) | (1 << 13);
    /// <summary>Look-stick gain: stick travel per degree of aiming error (full travel beyond it).</summary>
    const float LookGain = 0.05f;
    /// <summary>Aiming error, degrees, within which the bot pulls the trigger...</summary>
    const float FireCone = 1.2f;
    /// <summary>...once it has held that long (frames), so the view has settled after the last kick.</summary>
    const int SteadyFrames = 4;
    /// <summary>Least time between two presses of a single-shot gun, seconds.</summary>
    const float TapInterval = 0.3f;
    /// <summary>Hit points below which a health box is used.</summary>
    const float LowHealth = 45f;
    /// <summary>Seconds between searches of the scene for soldiers (the search allocates, so not every frame).</summary>
    const float RescanSeconds = 2f;
    /// <summary>Soldiers within this range get aimed at the head.</summary>
    const float HeadShotRange = 14f;
    /// <summary>Closer than this the bot stops walking toward the soldier it chases.</summary>
    const float ApproachDistance = 9f;
    /// <summary>A soldier in sight farther than this is out of the starting gun's reach: the bot closes in while it fires.</summary>
    const float EngageDistance = 22f;

    GameManager? _gm;
    PlayerController? _player;
    Walker? _walker;
    MouseLook? _look;
    Camera? _cam;
    /// <summary>A soldier with the hit volumes the bot aims at.</summary>
    sealed class Mark
    {
        public JAI soldier = null!;
        public Collider? head, torso;
    }

    readonly List<Mark> _soldiers = new();
    readonly Dictionary<JAI, Mark> _marks = new();
    /// <summary>Hit volumes of the destructible vehicles still standing (their wreck counts as a kill).</summary>
    readonly List<(VehicleDamageController vehicle, Collider hull)> _vehicles = new();
    readonly List<Vector3> _path = new(32); // room for a long way's corners, as a walking agent has
    float _nextScan, _nextHealth, _nextPath, _fireToggleAt, _stuckSince, _lastReload, _sidestepUntil;
    int _pathCorner;
    bool _fireDown, _released;
    Vector3 _lastPos, _pathGoal;
    JAI? _chase;
    int _strafe = 1;
    int _steadyFrames;
    readonly List<AmmoBox> _boxes = new();

    /// <summary>Puts a bot into a freshly loaded mission scene; false when the scene has no mission manager.</summary>
    public static bool Attach(string scene)
    {
        var gm = FindObjectOfType<GameManager>();
        if (gm == null) return false;
        new GameObject("Autoplay Bot", typeof(AutoplayBot));
        Log.Info("autoplay: bot playing " + scene);
        return true;
    }

    public override void Start()
    {
        _gm = FindObjectOfType<GameManager>();
        if (_gm == null) return;
        _player = _gm.player;
        if (_player != null)
        {
            _walker = _player.GetComponent<Walker>();
            _look = _player.GetComponentInChildren<MouseLook>(true);
            _cam = _player.GetComponentInChildren<Camera>(true);
        }
        if (_cam == null) _cam = Camera.main;
        if (_player != null) _lastPos = _player.transform.position;
        MarkEverySoldier();
        gameObject.PrepareCalls(nameof(ReleaseReload));
    }

    /// <summary>
    /// Every soldier of the mission, switched on yet or not, gets its mark now and the scan lists room for all of
    /// them, so a wave that comes in later is scanned without new storage (a soldier still switched off has its
    /// parts found as they are, switched off too).
    /// </summary>
    void MarkEverySoldier()
    {
        FindObjectsOfType(_scanned, true);
        foreach (var ai in _scanned)
            if (!_marks.ContainsKey(ai)) _marks[ai] = MarkOf(ai, !ai.gameObject.activeInHierarchy);
        _soldiers.EnsureCapacity(_scanned.Count);
        _scanned.Clear();
        FindObjectsOfType(_boxes, true);
        _boxes.Clear();
        FindObjectsOfType(_scannedVehicles, true);
        _vehicles.EnsureCapacity(_scannedVehicles.Count);
        _scannedVehicles.Clear();
    }

    static Mark MarkOf(JAI ai, bool includeInactive)
    {
        var m = new Mark { soldier = ai };
        foreach (var part in ai.GetComponentsInChildren<JBodyParts>(includeInactive))
        {
            var c = part.GetComponent<Collider>();
            if (part.scoreID == "Head") m.head = c;
            else if (part.scoreID == "Torso") m.torso = c;
        }
        return m;
    }

    public override void Update()
    {
        var gm = _gm;
        if (gm == null || _player == null || _cam == null) return;
        if (gm.isLevelComplete || gm.isDeath || _player.dead)
        {
            ReleaseAll();
            return;
        }
        if (DismissPages(gm)) return;
        if (!_player.gameObject.activeInHierarchy)
        {
            // Still in the air: open the parachute once its button is up, then wait for the landing.
            if (gm.flyingControls != null && gm.flyingControls.activeInHierarchy) HudCommands.Send(gm, HudCommand.Parachute);
            return;
        }

        if (Time.time >= _nextScan)
        {
            _nextScan = Time.time + RescanSeconds;
            Rescan();
        }

        if (_player.hitPoints < LowHealth && Time.time >= _nextHealth && GameData.GetHealthBox() > 0)
        {
            _nextHealth = Time.time + 2f;
            HudCommands.Send(gm, HudCommand.UseHealth);
        }

        var eye = _cam.transform.position;
        bool dry = OutOfRounds();
        Transform? seen = null;
        var aimAt = Vector3.Zero;
        if (!dry) seen = NearestVisible(eye, out aimAt);
        if (seen != null)
        {
            if (Vector3.Distance(eye, aimAt) > EngageDistance && !MoveLocked()) Advance(seen.position);
            else SetMove(0f, 0f);
            float err = AimAt(eye, aimAt);
            _steadyFrames = err < FireCone ? _steadyFrames + 1 : 0;
            PullTrigger(gm, _steadyFrames >= SteadyFrames);
            Reload(gm, empty: MagazineEmpty());
            _chase = null;
        }
        else
        {
            _steadyFrames = 0;
            PullTrigger(gm, false);
            Reload(gm, empty: MagazineEmpty() || (MagazineLow() && Time.time - _lastReload > 6f));
            var box = dry ? NearestAmmo(_player.transform.position) : null;
            if (box != null) WalkTo(eye, box.transform.position, box.transform.position + new Vector3(0, 1f, 0), 0f);
            else Walk(eye);
        }
    }

    // ---------------------------------------------------------------- pages

    /// <summary>Closes whatever page stops the game, with that page's own button; true while one was open.</summary>
    bool DismissPages(GameManager gm)
    {
        if (gm.controlHelpPage != null && gm.controlHelpPage.activeInHierarchy) { HudCommands.Send(gm, HudCommand.HideControlHelp); return true; }
        if (gm.helpPage != null && gm.helpPage.activeInHierarchy) { HudCommands.Send(gm, HudCommand.HelpExit); return true; }
        if (gm.healthPage != null && gm.healthPage.activeInHierarchy) { HudCommands.Send(gm, HudCommand.NoHealth); return true; }
        if (gm.grenadePage != null && gm.grenadePage.activeInHierarchy) { HudCommands.Send(gm, HudCommand.NoGrenade); return true; }
        if (gm.pausePage != null && gm.pausePage.activeInHierarchy) { HudCommands.Send(gm, HudCommand.ResumeGame); return true; }
        return Time.timeScale == 0f;
    }

    // ---------------------------------------------------------------- targets

    // Kept between scans, so a scan in the fight makes no new arrays.
    readonly List<JAI> _scanned = new();
    readonly List<VehicleDamageController> _scannedVehicles = new();
    readonly List<JBodyParts> _scannedParts = new();

    void Rescan()
    {
        // One walk over the live scenes fills the three lists, each in hierarchy order as a search for its type would.
        _boxes.Clear();
        _scanned.Clear();
        _scannedVehicles.Clear();
        World.ForEachActive(_scanObject ??= ScanObject);
        _soldiers.Clear();
        foreach (var ai in _scanned)
        {
            if (!_marks.TryGetValue(ai, out var m)) _marks[ai] = m = MarkOf(ai, false);
            _soldiers.Add(m);
        }
        _vehicles.Clear();
        foreach (var vehicle in _scannedVehicles)
        {
            if (vehicle.isDestroyed) continue;
            vehicle.GetComponentsInChildren(_scannedParts);
            foreach (var part in _scannedParts)
                if (part.vehicleDamageController == vehicle && part.GetComponent<Collider>() is { } hull) _vehicles.Add((vehicle, hull));
        }
    }

    Action<GameObject>? _scanObject;

    void ScanObject(GameObject go)
    {
        var components = go.allComponents;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            if (c is AmmoBox box) _boxes.Add(box);
            if (c is JAI soldier) _scanned.Add(soldier);
            if (c is VehicleDamageController vehicle) _scannedVehicles.Add(vehicle);
        }
    }

    static bool Alive(JAI? s) => s != null && s.damageController != null && !s.damageController.isDeath;

    /// <summary>
    /// The nearest living soldier or vehicle in clear sight, and the point to aim at (of equal distances, soldiers
    /// before vehicles, each in list order). The first living soldier in the list is tried first, as the bot
    /// always has: its sight line is the frame's first query, which brings hit volumes moved by animation up to
    /// date before the others' parts are read. The other soldiers are tried nearest first, so their sight lines
    /// stop at the first one in view.
    /// </summary>
    Transform? NearestVisible(Vector3 eye, out Vector3 aimAt)
    {
        aimAt = default;
        Transform? best = null;
        float bestD = float.MaxValue;
        bool triedFirst = false;
        int n = 0;
        if (_byDistance.Length < _soldiers.Count)
        {
            _byDistance = new int[_soldiers.Count * 2];
            _distances = new float[_soldiers.Count * 2];
        }
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var m = _soldiers[i];
            var s = m.soldier;
            if (!Alive(s)) continue;
            float d = Vector3.Distance(eye, s.transform.position);
            if (!(d < bestD)) continue;
            if (!triedFirst)
            {
                triedFirst = true;
                if (PickPoint(m, d, eye, out var firstPoint)) { best = s.transform; bestD = d; aimAt = firstPoint; }
                continue;
            }
            int k = n++;
            for (; k > 0 && _distances[k - 1] > d; k--)
            {
                _distances[k] = _distances[k - 1];
                _byDistance[k] = _byDistance[k - 1];
            }
            _distances[k] = d;
            _byDistance[k] = i;
        }
        for (int k = 0; k < n && _distances[k] < bestD; k++)
        {
            var m = _soldiers[_byDistance[k]];
            if (!PickPoint(m, _distances[k], eye, out var point)) continue;
            best = m.soldier.transform;
            bestD = _distances[k];
            aimAt = point;
            break;
        }
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var (vehicle, hull) = _vehicles[i];
            if (vehicle == null || vehicle.isDestroyed || hull == null) continue;
            var point = hull.bounds.center;
            float d = Vector3.Distance(eye, point);
            if (d >= bestD || !InSight(eye, point, vehicle.transform)) continue;
            best = vehicle.transform;
            bestD = d;
            aimAt = point;
        }
        return best;
    }

    /// <summary>Living soldiers' places in the list, nearest first, and their distances (reused every frame).</summary>
    int[] _byDistance = new int[64];
    float[] _distances = new float[64];

    /// <summary>
    /// The part to aim at: the head of a near soldier, the chest of a far one, or whichever of the two is not
    /// behind cover. False when neither is in sight.
    /// </summary>
    static bool PickPoint(Mark m, float distance, Vector3 eye, out Vector3 point)
    {
        bool headFirst = distance < HeadShotRange;
        var first = headFirst ? m.head : m.torso;
        var second = headFirst ? m.torso : m.head;
        if (first != null && InSight(eye, point = first.bounds.center, m.soldier.transform)) return true;
        if (second != null && InSight(eye, point = second.bounds.center, m.soldier.transform)) return true;
        point = default;
        return false;
    }

    static bool InSight(Vector3 eye, Vector3 point, Transform soldier)
    {
        var dir = point - eye;
        float len = dir.Length();
        if (len < 1e-3f) return true;
        if (!Physics.Raycast(eye, dir / len, out var hit, len + 0.5f, SightMask, QueryTriggerInteraction.Ignore)) return false;
        return hit.collider.transform.IsChildOf(soldier);
    }

    // ---------------------------------------------------------------- looking, firing, reloading

    /// <summary>Pushes the look stick toward the point; the remaining error in degrees.</summary>
    float AimAt(Vector3 eye, Vector3 point)
    {
        var fwd = _cam!.transform.forward;
        var to = point - eye;
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        float haveYaw = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float wantPitch = MathF.Atan2(to.Y, flat) * Mathf.Rad2Deg;
        float havePitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float dYaw = Mathf.DeltaAngle(haveYaw, wantYaw);
        float dPitch = wantPitch - havePitch;
        EngineInput.SetVirtualAxis("Joystick Look X", Stick(dYaw));
        EngineInput.SetVirtualAxis("Joystick Look Y", Stick(dPitch));
        return MathF.Sqrt(dYaw * dYaw + dPitch * dPitch);
    }

    /// <summary>
    /// Stick travel that turns the view by about <paramref name="degrees"/> this frame. The look path squares the
    /// stick (x·|x|) and scales it by the frame, so the root undoes that; small errors are closed over a few frames.
    /// </summary>
    float Stick(float degrees)
    {
        float sens = _look != null ? _look.mouseSensitivity : 2.5f;
        float perFrame = 0.25f * 4f * Time.smoothDeltaTime * 60f * sens; // degrees per frame at full travel, before squaring
        if (!(perFrame > 0f)) return 0f;
        float want = Math.Clamp(degrees * 0.5f / perFrame, -1f, 1f);
        float x = MathF.Sign(want) * MathF.Sqrt(MathF.Abs(want));
        // Beyond the dead zone of the stick (0.25), else the record reads nothing.
        if (MathF.Abs(x) < 0.27f && MathF.Abs(degrees) > 0.3f) x = MathF.Sign(x) * 0.27f;
        return MathF.Abs(degrees) < 0.3f ? 0f : x;
    }

    WeaponBehavior? Weapon()
    {
        var set = _gm!.playerWeapon;
        return set != null ? set.currentWeaponBehavior : null;
    }

    bool Automatic()
    {
        var w = Weapon();
        return w == null || !w.semiAuto;
    }

    /// <summary>Holds fire for automatic guns; taps it for single-shot ones (down, then up, a few frames each).</summary>
    void PullTrigger(GameManager gm, bool want)
    {
        if (!want)
        {
            if (_fireDown) { HudCommands.Send(gm, HudCommand.FireRelease); _fireDown = false; }
            return;
        }
        if (!_fireDown)
        {
            if (Time.time < _fireToggleAt) return;
            HudCommands.Send(gm, HudCommand.Fire);
            _fireDown = true;
            _fireToggleAt = Time.time + 0.06f;
            return;
        }
        if (!Automatic() && Time.time >= _fireToggleAt)
        {
            HudCommands.Send(gm, HudCommand.FireRelease);
            _fireDown = false;
            _fireToggleAt = Time.time + TapInterval;
        }
    }

    /// <summary>The gun in hand has nothing left to fire, in the magazine or in reserve.</summary>
    bool OutOfRounds()
    {
        var w = Weapon();
        return w != null && !w.nonReloadWeapon && w.bulletsLeft <= 0 && w.ammo <= 0;
    }

    AmmoBox? NearestAmmo(Vector3 pos)
    {
        AmmoBox? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _boxes.Count; i++)
        {
            var b = _boxes[i];
            if (b == null || !b.available || !b.isActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(pos, b.transform.position);
            if (d < bestD) { bestD = d; best = b; }
        }
        return best;
    }

    /// <summary>The carried gun's magazine is empty and there are rounds to reload from.</summary>
    bool MagazineEmpty()
    {
        var w = Weapon();
        return w != null && w.bulletsLeft <= 0 && w.ammo > 0 && !w.nonReloadWeapon;
    }

    /// <summary>The magazine is not full and there are spare rounds: worth a reload while no one is in sight.</summary>
    bool MagazineLow()
    {
        var w = Weapon();
        return w != null && w.bulletsLeft < w.bulletsPerClip && w.ammo > 0 && !w.nonReloadWeapon;
    }

    void Reload(GameManager gm, bool empty)
    {
        if (!empty || Time.time - _lastReload < 2.5f) return;
        _lastReload = Time.time;
        HudCommands.Send(gm, HudCommand.Reload);
        Invoke(nameof(ReleaseReload), 0.1f);
    }

    void ReleaseReload()
    {
        if (_gm != null) HudCommands.Send(_gm, HudCommand.ReloadRelease);
    }

    // ---------------------------------------------------------------- walking

    /// <summary>Walks along the map toward the nearest living soldier (known to the bot as the mission's targets).</summary>
    void Walk(Vector3 eye)
    {
        var pos = _player!.transform.position;
        if (!Alive(_chase) || Time.time >= _nextPath) _chase = NearestLiving(pos);
        if (_chase == null)
        {
            SetMove(0f, 0f);
            return;
        }
        var at = _chase.transform.position;
        WalkTo(eye, at, at + new Vector3(0, 1.4f, 0), ApproachDistance);
    }

    /// <summary>
    /// Follows a path over the walkable map to <paramref name="goal"/> (replanned every second). Within
    /// <paramref name="near"/> of it the bot side-steps instead, facing <paramref name="lookAt"/>: the goal is then
    /// a soldier behind cover, and stepping sideways opens a line of sight.
    /// </summary>
    void WalkTo(Vector3 eye, Vector3 goal, Vector3 lookAt, float near)
    {
        var pos = _player!.transform.position;
        Replan(pos, goal);
        if (MoveLocked())
        {
            SetMove(0f, 0f);
            AimAt(eye, lookAt);
            return;
        }
        if (near > 0f && Vector3.Distance(pos, goal) < near)
        {
            AimAt(eye, lookAt);
            SetMove(_strafe, 0.3f);
            Unstick(pos);
            return;
        }
        var next = NextCorner(pos, goal);
        AimAt(eye, next + new Vector3(0, eye.Y - pos.Y, 0));
        var fwd = Flat(_cam!.transform.forward);
        var to = Flat(next - pos);
        float facing = fwd.LengthSquared() > 0 && to.LengthSquared() > 0 ? Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(to)) : 1f;
        // Stuck on a long way (a pushed crate, a corner): side-step for a moment while walking on.
        bool sidestep = Time.time < _sidestepUntil && Vector3.Distance(pos, goal) > 2f * ApproachDistance;
        SetMove(sidestep ? _strafe : 0f, facing > 0.7f ? 1f : 0.2f);
        Unstick(pos);
    }

    /// <summary>Plans the path to <paramref name="goal"/> again every second, or at once when the goal moved.</summary>
    void Replan(Vector3 pos, Vector3 goal)
    {
        if (Time.time < _nextPath && Vector3.DistanceSquared(goal, _pathGoal) <= 1f) return;
        _nextPath = Time.time + 1f;
        _pathGoal = goal;
        _pathCorner = 0;
        NavMesh.CalculatePath(pos, goal, _path);
    }

    /// <summary>The path corner to head for: corners already reached (within 0.6 m) are passed.</summary>
    Vector3 NextCorner(Vector3 pos, Vector3 goal)
    {
        while (_pathCorner < _path.Count - 1 && Flat(_path[_pathCorner] - pos).Length() < 0.6f) _pathCorner++;
        return _pathCorner < _path.Count ? _path[_pathCorner] : goal;
    }

    /// <summary>Walks along the map toward <paramref name="goal"/> whatever way the view faces (the view stays on a target).</summary>
    void Advance(Vector3 goal)
    {
        var pos = _player!.transform.position;
        Replan(pos, goal);
        var to = Flat(NextCorner(pos, goal) - pos);
        var fwd = Flat(_cam!.transform.forward);
        var right = Flat(_cam.transform.right);
        if (to.LengthSquared() < 1e-4f || fwd.LengthSquared() < 1e-4f || right.LengthSquared() < 1e-4f)
        {
            SetMove(0f, 0f);
            return;
        }
        to = Vector3.Normalize(to);
        SetMove(Vector3.Dot(to, Vector3.Normalize(right)), Vector3.Dot(to, Vector3.Normalize(fwd)));
        Unstick(pos);
    }

    void Unstick(Vector3 pos)
    {
        if (Flat(pos - _lastPos).Length() > 0.5f)
        {
            _lastPos = pos;
            _stuckSince = Time.time;
        }
        else if (Time.time - _stuckSince > 2f)
        {
            _strafe = -_strafe;
            _stuckSince = Time.time;
            _nextPath = 0f;
            _sidestepUntil = Time.time + 1f;
        }
    }

    JAI? NearestLiving(Vector3 pos)
    {
        JAI? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var s = _soldiers[i].soldier;
            if (!Alive(s)) continue;
            float d = Vector3.DistanceSquared(pos, s.transform.position);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>The move lock moves the joystick far off the screen; a person could not walk then, so neither does the bot.</summary>
    bool MoveLocked()
    {
        var stick = _gm!.leftJoystick;
        return stick != null && (MathF.Abs(stick.anchoredPosition.X) > 5000f || MathF.Abs(stick.anchoredPosition.Y) > 5000f);
    }

    void SetMove(float x, float y)
    {
        EngineInput.SetVirtualAxis("Horizontal", x);
        EngineInput.SetVirtualAxis("Vertical", y);
    }

    void ReleaseAll()
    {
        if (_released) return;
        _released = true;
        SetMove(0f, 0f);
        EngineInput.SetVirtualAxis("Joystick Look X", 0f);
        EngineInput.SetVirtualAxis("Joystick Look Y", 0f);
        if (_fireDown && _gm != null) HudCommands.Send(_gm, HudCommand.FireRelease);
        _fireDown = false;
    }

    public override void OnDestroy() => ReleaseAll();

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
