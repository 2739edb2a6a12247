using Brimvale.Engine.Core;
using Brimvale.Game.Mission;

namespace Brimvale.Game.Frontend;

/// <summary>The store's free-coins offer: asks the menu or the running mission for a rewarded video that pays coins.</summary>
public sealed class FreeCoinsOffer : Behaviour
{
    public void Watch()
    {
        if (Menu.instance != null) Menu.instance.OnWatchToGetCoins();
        else if (GameManager.instance != null) GameManager.instance.OnWatchToGetCoins();
    }
}
