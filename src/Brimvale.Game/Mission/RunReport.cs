using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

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

    public static void MissionEnded(bool won)
    {
        result = won ? "completed" : "failed";
        endedAt = Time.time;
        if (won) missionsWon++;
    }
}
