namespace Brimvale.Tools.AdPlan;

/// <summary>What the scripted session plays. Times are seconds of play; defaults are a short evening's session.</summary>
public sealed class SessionOptions
{
    /// <summary>The configuration text to plan, as the maker's server would send it.</summary>
    public string configPath { get; set; } = "";
    /// <summary>The simulated networks' settings (fill rates, load times); default content/ads/networks.json.</summary>
    public string? networksPath { get; set; }
    /// <summary>The game's content folder (scenes, tables, product ids).</summary>
    public string contentPath { get; set; } = "";
    public int missions { get; set; } = 3;
    /// <summary>Every n-th mission is lost (0: all are won).</summary>
    public int loseEvery { get; set; } = 3;
    /// <summary>Time in a mission before it is won or lost.</summary>
    public float missionSeconds { get; set; } = 90f;
    /// <summary>When, inside a mission, the player pauses, and for how long (0: no pause).</summary>
    public float pauseAt { get; set; } = 30f;
    public float pauseSeconds { get; set; } = 8f;
    /// <summary>Time the player spends on each menu page before moving on.</summary>
    public float menuPageSeconds { get; set; } = 4f;
    public int seed { get; set; } = 7;
}
