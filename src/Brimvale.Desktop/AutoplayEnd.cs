using Brimvale.Engine.Core;
using Brimvale.Game.Mission;

namespace Brimvale.Desktop;

/// <summary>
/// Decides when an autoplay run of one mission is over: three seconds of game time after the mission was won or
/// lost (a run through the front end never ends here).
/// Unscaled time counts too, so a result page that stops the game clock cannot hold the run open.
/// </summary>
public sealed class AutoplayEnd
{
    public const float Linger = 3f; // seconds the run goes on after the mission's end, so the result pages show

    float _seenAtUnscaled = -1f;

    public bool Reached()
    {
        // A run through the front end goes on from mission to mission until its limit.
        if (Brimvale.Game.GameSettings.frontEndRun) return false;
        float endedAt = RunReport.endedAt;
        if (endedAt < 0f)
        {
            _seenAtUnscaled = -1f;
            return false;
        }
        if (_seenAtUnscaled < 0f) _seenAtUnscaled = Time.unscaledTime;
        return Time.time - endedAt >= Linger || Time.unscaledTime - _seenAtUnscaled >= Linger;
    }
}
