namespace Brimvale.Tools.AdPlan;

/// <summary>One ad the session met: when (seconds since the game started, pauses included), on which screen, what.</summary>
public sealed record PlannedAd(double seconds, string where, string kind, string detail)
{
    public string clock => TimeSpan.FromSeconds(seconds).ToString(seconds >= 3600 ? @"h\:mm\:ss" : @"mm\:ss");
}
