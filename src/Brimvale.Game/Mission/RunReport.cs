using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Enemies;

namespace Brimvale.Game.Mission;

/// <summary>
/// What a bounded run reports when it ends (the headless summary line): the mission's outcome and counts,
/// kept up to date by the mission manager, and the stored coin balance. A run through the front end plays several
/// missions: the outcome and counts are those of the last one started (<see cref="lastMission"/>), and
/// <see cref="missionsWon"/> counts the wins of the whole run.
/// </summary>
public static class RunReport
{
    /// <summary>"completed", "failed" or "running".</summary>
    public static string result { get; set; } = "running";
    public static int kills { get; set; }
    public static int headShots { get; set; }
    /// <summary>Scaled game time at which the mission was won or lost (autoplay runs end 3 s later); below 0 while running.</summary>
    public static float endedAt { get; set; } = -1f;

    /// <summary>Scene of the mission started last, or null before any.</summary>
    public static string? lastMission { get; set; }
    /// <summary>Missions won in this run.</summary>
    public static int missionsWon { get; set; }

    /// <summary>The stored coin balance (500 on a fresh installation).</summary>
    public static int coins => Prefs.GetInt("Coins", 500);

    public static void Reset()
    {
        result = "running";
        kills = headShots = 0;
        endedAt = -1f;
        lastMission = null;
        missionsWon = 0;
    }

    /// <summary>A mission scene starts: its outcome and counts begin afresh.</summary>
    public static void MissionStarted(string scene)
    {
        result = "running";
        kills = headShots = 0;
        endedAt = -1f;
        lastMission = scene;
    }

    /// <summary>
    /// Where the play stands, finer than the summary line: the player's place (millimetres), view (tenths of a
    /// degree) and hit points, the rounds of the gun in hand and the soldiers still alive. A replay that ends in
    /// another state played differently. Built once, at the end of a run.
    /// </summary>
    public static string EndState()
    {
        var gm = GameManager.instance;
        var player = gm != null ? gm.player : null;
        if (player == null) return "no player";
        var p = player.transform.position;
        var look = player.mouseLook;
        var gun = gm!.playerWeapon != null ? gm.playerWeapon.currentWeaponBehavior : null;
        int alive = 0;
        foreach (var ai in EngineObject.FindObjectsOfType<JAI>())
            if (ai.damageController != null && !ai.damageController.isDeath) alive++;
        return string.Format(CultureInfo.InvariantCulture,
            "player {0:F3} {1:F3} {2:F3} yaw {3:F1} pitch {4:F1} hp {5:F2}; gun {6} {7}+{8}; soldiers alive {9}",
            p.X, p.Y, p.Z, look != null ? look.yaw : 0f, look != null ? look.pitch : 0f, player.hitPoints,
            gun != null ? gun.weaponNumber : 0, gun != null ? gun.bulletsLeft : 0, gun != null ? gun.ammo : 0, alive);
    }

    public static void MissionEnded(bool won)
    {
        result = won ? "completed" : "failed";
        endedAt = Time.time;
        if (won) missionsWon++;
    }
}
