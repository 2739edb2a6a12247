namespace Brimvale.Game.Services;

/// <summary>The game-services ids by name; the same values as the achievement and leaderboard ids of the product ids.</summary>
public static class GPGSIds
{
    public const string achievement_first_blood = "CgkIxNbV8q4eEAIQAg";
    public const string achievement_survival_king = "CgkIxNbV8q4eEAIQAw";
    public const string achievement_granade_master = "CgkIxNbV8q4eEAIQBA";
    public const string achievement_strike_master = "CgkIxNbV8q4eEAIQBQ";
    public const string achievement_fps_master = "CgkIxNbV8q4eEAIQBg";
    public const string leaderboard_best_fps_player = "CgkIxNbV8q4eEAIQAQ";
}
