using Brimvale.Engine.Core;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The menu's coin panel: it carries the free-rental offer (<see cref="rentingOfferPage"/>), which the gun page
/// opens after a few visits while the free rental is unused, and can end a rental from a countdown of its own
/// ("GainSomethingByTime"). Registered in <see cref="instance"/> when created.
/// </summary>
public sealed class CurrencyPanel : Singleton<CurrencyPanel>
{
    public GameObject? rentingOfferPage;

    public override void Awake() => instance = this;

    public void ShowRentingOffer()
    {
        if (rentingOfferPage != null) rentingOfferPage.SetActive(true);
    }

    /// <summary>The offer's "try it" button: the gun page shows the rentable gun.</summary>
    public void CheckRentingGun()
    {
        if (Menu.instance != null) Menu.instance.CheckRentingGun();
        CloseRentingOfferPage();
    }

    public void CloseRentingOfferPage()
    {
        if (rentingOfferPage != null) rentingOfferPage.SetActive(false);
    }

    public bool offerOpen => rentingOfferPage != null && rentingOfferPage.activeInHierarchy;

    /// <summary>A countdown on the panel ran out: a running rental ends.</summary>
    public void GainSomethingByTime()
    {
        var hub = GameEventsManager.instance;
        if (hub == null) return;
        var timer = GetComponent<SubTimer>();
        if (timer != null) timer.enabled = false;
        Log.Info("Avaialble ################ " + (GameData.IsRented() ? "True" : "False"));
        if (GameData.IsRented()) hub.RentFinished();
    }
}
