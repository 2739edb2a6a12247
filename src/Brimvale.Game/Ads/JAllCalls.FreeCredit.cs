using Brimvale.Engine.Core;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;
using Brimvale.Game.Services;

namespace Brimvale.Game.Ads;

/// <summary>
/// The facade's social credits: the player leaves the game for a chat share or the maker's channel page, and the
/// credit is settled when the game has the focus again. Time away is measured on the real clock, which runs on
/// while a page pauses the game; a credit is pending only when the share sheet or the page really opened, so a
/// focus change caused by anything else (an ad) settles nothing.
/// </summary>
public partial class JAllCalls
{
    /// <summary>Seconds away that count as having done the action.</summary>
    public const float MinimumSecondsAway = 3f;

    const int GroupShareCoins = 1000, NormalShareCoins = 200, SubscriptionCoins = 1000;

    /// <summary>The clock of the time away: real seconds, standing still for nobody.</summary>
    static float Now => Time.realtimeSinceStartup;

    /// <summary>The social action the player left for, or "" when nothing is pending.</summary>
    public string pendingCredit => freeCreditType;

    /// <summary>Remembers the action the player left for, when the share sheet or the page opened.</summary>
    void LeaveFor(string type, bool opened)
    {
        if (!opened)
        {
            Log.Info("free credit: " + type + " did not open; nothing is pending");
            return;
        }
        freeCreditType = type;
        nativeOutTime = Now;
    }

    void SettlePendingCredit()
    {
        string type = freeCreditType;
        if (type.Length == 0) return;
        bool awayLongEnough = Now >= nativeOutTime + MinimumSecondsAway;
        switch (type)
        {
            case "WhatsAppGroup":
                SettleShare(awayLongEnough, ref whatsAppGCount, "IsWhatsAppGroupCreditGet", GroupShareCoins);
                break;
            case "WhatsAppNormal":
                SettleShare(awayLongEnough, ref whatsAppNCount, "IsWhatsAppNormalCreditGet", NormalShareCoins);
                break;
            case "YouTube":
            case "YouTubeBy":
                SettleSubscription(awayLongEnough);
                break;
        }
        freeCreditType = "";
    }

    /// <summary>A share pays when the player was away long enough, or on the second early return.</summary>
    void SettleShare(bool awayLongEnough, ref int earlyReturns, string flag, int coins)
    {
        if (awayLongEnough || earlyReturns > 0)
        {
            if (awayLongEnough) nativeOutTime = Now;
            Brimvale.Engine.Prefs.Prefs.SetString(flag, "true");
            Pay(coins);
            ToastMessage("Successfully Rewarded " + coins + " Coins");
        }
        else ToastMessage("Must Share With Group, Try Again");
        if (!awayLongEnough) earlyReturns++;
    }

    /// <summary>A subscription pays when the player was away long enough; a second early return only marks it done.</summary>
    void SettleSubscription(bool awayLongEnough)
    {
        if (awayLongEnough)
        {
            nativeOutTime = Now;
            if (JFreeCredit.instance != null) JFreeCredit.instance.SubscribeSuccessfully();
            ToastMessage("You just rewarded 1,000 coins for subscribing our channel");
            Pay(SubscriptionCoins);
            SetSubscriptionOnOverCount();
            return;
        }
        if (subscriptionCount > 0)
        {
            SetSubscriptionOnOverCount();
            subscriptionCount = 0;
        }
        subscriptionCount++;
        ToastMessage("Must subscribe to channel, Try Again");
    }

    /// <summary>Adds the coins and refreshes the coin display of the menu or the mission, whichever is up.</summary>
    internal static void Pay(int coins)
    {
        GameData.SetCoins(GameData.GetCoins() + coins);
        if (Menu.instance != null) Menu.instance.UpdateCurrency();
        if (GameManager.instance != null) GameManager.instance.UpdateCurrency();
    }
}
