using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game.Mission;

/// <summary>
/// What a bounded run reports when it ends (the headless summary line): the mission's outcome and counts,
/// kept up to date by the mission manager, and the stored coin balance.
/// </summary>
public static class RunReport
{
    /// <summary>"completed", "failed" or "running".</summary>
    public static string result { get; set; } = "running";
    public static int kills { get; set; }
    public static int headShots { get; set; }
    /// <summary>Scaled game time at which the mission was won or lost (autoplay runs end 3 s later); below 0 while running.</summary>
    public static float endedAt { get; set; } = -1f;

    /// <summary>The stored coin balance (500 on a fresh installation).</summary>
    public static int coins => Prefs.GetInt("Coins", 500);

    static RunReport() => World.resetHooks += Reset;

    public static void Reset()
    {
        result = "running";
        kills = headShots = 0;
        endedAt = -1f;
    }

    public static void MissionEnded(bool won)
    {
        result = won ? "completed" : "failed";
        endedAt = Time.time;
    }
}
