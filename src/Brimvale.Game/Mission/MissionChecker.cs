using System.Numerics;
using System.Text.Json;
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Enemies;
using Brimvale.Game.Vehicles;
using Brimvale.Game.Framework;
using Brimvale.Game.Progress;
using Brimvale.Game.Scenes;

namespace Brimvale.Game.Mission;

/// <summary>
/// Checks that a mission scene can be played through: it loads without errors and names only prefabs that
/// exist; it has a mission manager whose target is at most the number of enemies that can be killed (soldiers
/// and destructible vehicles present at the start, plus the waves its indication steps or its riding helicopter's
/// stops switch on once their kill counts can be reached);
/// every hiding point, soldier start and reach point lies on the walkable map and can be reached on foot from
/// the player's start (from where a ride ends on foot when the player starts riding; on the map only when the
/// player rides or flies throughout); and neither the player nor a
/// soldier starts inside a solid collider; and, given its row of the mission table, the row's target is the scene's.
/// Each check runs on a fresh headless world with an in-memory store;
/// the world is left loaded with the scene afterwards.
/// </summary>
public sealed class MissionChecker
{
    /// <summary>Layers that are solid to a body standing in the world: the world, breakable scenery and vehicles.</summary>
    const int SolidMask = (1 << 0) | (1 << 1) | (1 << 10);
    /// <summary>How far from a point, metres, the walkable map may lie and still count as under it.</summary>
    const float OnMapDistance = 0.8f;
    /// <summary>Largest height difference, metres, between a point and the walkable map under it.</summary>
    const float OnMapHeight = 0.9f;
    /// <summary>Capsule of a standing body for the start checks: a little thinner than the walkers, off the floor.</summary>
    const float BodyRadius = 0.3f, BodyHeight = 1.7f, BodyLift = 0.1f;

    readonly SceneFileSource _source;
    readonly List<Vector3> _corners = new();

    public MissionChecker(SceneFileSource source) => _source = source;

    /// <summary>Loads the scene on a fresh world, runs every check and returns what it found.</summary>
    public MissionReport Check(string scene, LevelDetail? row = null)
    {
        var report = new MissionReport(scene);
        var host = new HeadlessHost(_source);
        Prefs.Use(new MemoryPrefsStore());
        CheckPrefabs(scene, report);
        if (!host.LoadScene(scene))
        {
            report.Add("the scene does not load: " + FirstError());
            return report;
        }

        var gm = EngineObject.FindObjectOfType<GameManager>();
        var player = EngineObject.FindObjectOfType<PlayerController>();
        var soldiers = EngineObject.FindObjectsOfType<JAI>(true);
        var starts = new Vector3[soldiers.Length];
        for (int i = 0; i < soldiers.Length; i++) starts[i] = soldiers[i].transform.position;
        var playerStart = player?.transform.position ?? Vector3.Zero;

        host.Step(); // every object starts: the walkable map is baked, hiding points are claimed
        Physics.SyncTransforms();
        foreach (var e in Log.entries)
            if (e.level == LogLevel.Error) report.Add("error while starting: " + e.message);

        if (gm == null) report.Add("no GameManager: the scene is not a mission");
        if (player == null) report.Add("no player (PlayerController)");
        report.soldiers = soldiers.Length;
        if (gm != null) CheckTarget(gm, soldiers, report);
        if (gm != null && row != null && row.target != gm.noOfEnemyToKill)
            report.Add("mission table: the row of '" + row.title + "' shows target " + row.target + " but the scene's GameManager asks for " + gm.noOfEnemyToKill);

        var grid = NavMesh.grid;
        if (grid == null)
        {
            report.Add("no walkable map (NavMeshSurface)");
            return report;
        }
        bool onFoot = gm == null || !(gm.isInVehicle && gm.vehicleController != null) && !gm.isFlyingAvailable;
        bool playerOnMap = player != null && OnMap(grid, playerStart);
        if (player != null && onFoot && !playerOnMap)
            report.Add(PathOf(player.transform) + ": the player starts off the walkable map at " + Show(playerStart));
        bool reachFromPlayer = onFoot && playerOnMap;
        var walkStart = playerStart;
        // A ride that ends on foot: the rest of the mission is walked from where the player gets off.
        var rideEnd = onFoot ? null : EngineObject.FindObjectOfType<RideEnd>();
        if (rideEnd != null)
        {
            walkStart = rideEnd.getOffPosition;
            reachFromPlayer = OnMap(grid, walkStart);
            if (!reachFromPlayer)
                report.Add(PathOf(rideEnd.transform) + ": the player gets off the ride at " + Show(walkStart) + ", off the walkable map");
        }

        if (player != null) CheckStandingRoom(player.transform, playerStart, "the player", report);
        var points = EngineObject.FindObjectsOfType<HiddingPoint>(true);
        report.hidingPoints = points.Length;
        foreach (var point in points)
        {
            var spot = point.frontEnd != null ? point.frontEnd.transform.position : point.transform.position;
            CheckSpot(grid, PathOf(point.transform), "hiding point", spot, walkStart, reachFromPlayer, report);
        }
        for (int i = 0; i < soldiers.Length; i++)
        {
            var ai = soldiers[i];
            string name = PathOf(ai.transform);
            CheckSpot(grid, name, "soldier start", starts[i], walkStart, reachFromPlayer, report);
            CheckStandingRoom(ai.transform, starts[i], "soldier", report);
            if (ai.currentAIStyle == AIStyle.reachAndShoot && ai.reachPoint != null)
                CheckSpot(grid, name, "reach point '" + PathOf(ai.reachPoint.transform) + "'", ai.reachPoint.transform.position, walkStart, reachFromPlayer, report);
        }
        return report;
    }

    /// <summary>Kills the mission can give: soldiers present at the start, then each wave whose step can open.</summary>
    static void CheckTarget(GameManager gm, JAI[] soldiers, MissionReport report)
    {
        var inWaves = new HashSet<JAI>();
        var waves = new List<JAI[]>();
        foreach (var trigger in gm.indicationsTrigger)
        {
            var members = trigger != null ? trigger.GetComponentsInChildren<JAI>(true) : Array.Empty<JAI>();
            waves.Add(members);
            foreach (var m in members) inWaves.Add(m);
        }
        int killable = 0;
        foreach (var ai in soldiers)
            if (ai.gameObject.activeInHierarchy && !inWaves.Contains(ai)) killable++;
        // Every destructible vehicle standing at the start is one more kill.
        foreach (var vehicle in EngineObject.FindObjectsOfType<VehicleDamageController>())
            if (!vehicle.isDestroyed) killable++;
        int needed = 0;
        for (int step = 0; step < gm.nextIndicationOn.Count && step < waves.Count; step++)
        {
            needed += gm.nextIndicationOn[step];
            if (needed > killable) break; // this wave never comes, nor any after it
            foreach (var m in waves[step]) if (!m.gameObject.activeInHierarchy) killable++;
        }
        // A riding helicopter brings its waves out one by one as its stops' quotas are met.
        if (gm.vehicleController is HelicopterV helicopter)
        {
            int quota = 0;
            for (int stop = 0; stop < helicopter.moveBaseOnKills.Count && stop + 1 < helicopter.waveObj.Count; stop++)
            {
                quota += helicopter.moveBaseOnKills[stop];
                if (quota > killable) break;
                var wave = helicopter.waveObj[stop + 1];
                if (wave == null || wave.activeInHierarchy) continue;
                foreach (var ai in wave.GetComponentsInChildren<JAI>(true)) if (!inWaves.Contains(ai)) killable++;
            }
        }
        report.target = gm.noOfEnemyToKill;
        report.killable = killable;
        if (gm.noOfEnemyToKill < 1) report.Add("GameManager: the target noOfEnemyToKill is " + gm.noOfEnemyToKill + "; it must be at least 1");
        if (gm.noOfEnemyToKill > killable)
            report.Add("GameManager: the target noOfEnemyToKill is " + gm.noOfEnemyToKill + " but only " + killable + " enemies can be killed");
    }

    void CheckSpot(NavGrid grid, string objectName, string what, Vector3 spot, Vector3 walkStart, bool reach, MissionReport report)
    {
        if (!OnMap(grid, spot))
        {
            report.Add(objectName + ": " + what + " " + Show(spot) + " is not on the walkable map");
            return;
        }
        if (reach && !grid.FindPath(walkStart, spot, _corners))
            report.Add(objectName + ": " + what + " " + Show(spot) + " cannot be reached on foot from " + Show(walkStart));
    }

    static bool OnMap(NavGrid grid, Vector3 p)
    {
        int ring = Math.Max(1, (int)MathF.Ceiling(OnMapDistance / grid.cellSize));
        if (!grid.Nearest(p, ring, out int x, out int z)) return false;
        var cell = grid.WorldOf(x, z);
        float dx = cell.X - p.X, dz = cell.Z - p.Z;
        return dx * dx + dz * dz <= (OnMapDistance + grid.cellSize) * (OnMapDistance + grid.cellSize)
            && MathF.Abs(cell.Y - p.Y) <= OnMapHeight;
    }

    static void CheckStandingRoom(Transform body, Vector3 feet, string what, MissionReport report)
    {
        var bottom = feet + new Vector3(0f, BodyLift + BodyRadius, 0f);
        var top = feet + new Vector3(0f, BodyHeight - BodyRadius, 0f);
        foreach (var c in Physics.OverlapCapsule(bottom, top, BodyRadius, SolidMask, QueryTriggerInteraction.Ignore))
        {
            if (c.transform == body || c.transform.IsChildOf(body)) continue;
            report.Add(PathOf(body) + ": " + what + " starts inside the collider of '" + PathOf(c.transform) + "'");
        }
    }

    /// <summary>Every prefab the scene names (and the prefabs those name) must exist.</summary>
    void CheckPrefabs(string scene, MissionReport report)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = _source.ReadDocument(true, scene);
            if (doc != null) FindPrefabs(doc.RootElement, "", seen, report);
        }
        catch (SceneFileException ex) { report.Add(ex.Message); }
    }

    void FindPrefabs(JsonElement e, string path, HashSet<string> seen, MissionReport report)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) FindPrefabs(item, path, seen, report);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        string here = path;
        if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
            here = path.Length == 0 ? n.GetString()! : path + "/" + n.GetString();
        if (e.TryGetProperty("prefab", out var p) && p.ValueKind == JsonValueKind.String)
        {
            string prefab = p.GetString()!;
            if (here == path) here = path.Length == 0 ? prefab : path + "/" + prefab;
            if (!_source.HasPrefab(prefab)) report.Add(here + ": prefab '" + prefab + "' does not exist");
            else if (seen.Add(prefab))
            {
                try
                {
                    using var doc = _source.ReadDocument(false, prefab);
                    if (doc != null) FindPrefabs(doc.RootElement, "prefab " + prefab, seen, report);
                }
                catch (SceneFileException ex) { report.Add(ex.Message); }
            }
        }
        foreach (var prop in e.EnumerateObject())
            if (prop.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                FindPrefabs(prop.Value, here, seen, report);
    }

    static string FirstError()
    {
        foreach (var e in Log.entries) if (e.level == LogLevel.Error) return e.message;
        return "no reason was logged";
    }

    static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x != null; x = x.parent) parts.Add(x.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    static string Show(Vector3 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");
}
