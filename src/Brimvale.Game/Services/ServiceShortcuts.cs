using Brimvale.Engine.Core;
using Brimvale.Game.Ads;

namespace Brimvale.Game.Services;

/// <summary>
/// Buttons of a scene that open a service's page through the facade: the achievements and leaderboard screens and
/// the free-credit page. Put it on the button's object and point the button's call at it; without the facade (or
/// before the configuration switched game services on) the press does nothing.
/// </summary>
public sealed class ServiceShortcuts : Behaviour
{
    public void ShowAchievements()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowAchivements();
    }

    public void ShowLeaderboard()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowLeaderboard();
    }

    public void ShowFreeCredit()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowFreeCredit();
    }
}
