using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Frontend;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Mission;

/// <summary>
/// The game-events hub: lives for the whole run (made from the resource "GameEvent" by the first menu or mission
/// scene, kept across scene loads) and runs the gun rental: its start (the gun counts as owned, 150 extra rounds,
/// the free rental used up, the countdown started), its end when the countdown on this object runs out (the
/// countdown's end time is in the store, so a rental goes on on the wall clock while the game is closed), and the
/// rental buttons of the menu's coin panel and of the mission's result panel, whose caption shows the time left.
/// </summary>
public sealed class GameEventsManager : Singleton<GameEventsManager>
{
    public static event Action? OnRented;
    public static event Action? OnRentedFinished;

    internal static void OnWorldReset()
    {
        OnRented = null;
        OnRentedFinished = null;
    }

    /// <summary>Rounds a rental adds to the rented gun.</summary>
    public const int RentalRounds = 150;

    /// <summary>The rental countdown (on this object).</summary>
    public SubTimer? rentTimer;

    float _nextCaption;

    /// <summary>Makes the hub from its resource when none exists yet (the menu and the mission manager, when created).</summary>
    public static void EnsureExists()
    {
        if (instance != null) return;
        var template = Resources.Load("GameEvent");
        if (template != null) Instantiate(template);
    }

    public override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        rentTimer ??= GetComponent<SubTimer>();
        SceneManager.SceneLoaded += OnSceneLoaded;
        CheckForRent();
    }

    public override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void OnSceneLoaded(Scene scene) => Invoke("CheckForRent", 0f);

    public override void Update()
    {
        if (!GameData.IsRented() || Time.unscaledTime < _nextCaption) return;
        _nextCaption = Time.unscaledTime + 1f;
        ShowTimeLeft();
    }

    /// <summary>When a rental runs: the rental buttons show and the countdown counts.</summary>
    public void CheckForRent()
    {
        if (!GameData.IsRented()) return;
        EnableRentBtnAtCurrency();
        if (rentTimer != null) rentTimer.enabled = true;
    }

    /// <summary>Starts renting weapon <paramref name="gunIndex"/> (a weapon number).</summary>
    public void RentStarted(int gunIndex)
    {
        OnRented?.Invoke();
        using (Brimvale.Engine.Prefs.Prefs.Group())
        {
            GameData.SetRentedWeapon(gunIndex, "true");
            GameData.SetAmmo(gunIndex, GameData.GetAmmo(gunIndex) + RentalRounds);
            GameData.SetIsRented("true");
            GameData.SetRentGun("false");
            if (rentTimer != null) rentTimer.StartNextTime();
        }
        if (rentTimer != null) rentTimer.enabled = true;
        Log.Info("Rent Started");
        EnableRentBtnAtCurrency();
    }

    /// <summary>Ends the rental: the gun is no longer owned (its extra rounds stay with it).</summary>
    public void RentFinished()
    {
        OnRentedFinished?.Invoke();
        using (Brimvale.Engine.Prefs.Prefs.Group())
        {
            GameData.SetIsRented("false");
            GameData.ResetRentedWeapon();
        }
        if (rentTimer != null) rentTimer.enabled = false;
        Log.Info("Rent Ended");
        var menu = Menu.instance;
        if (menu != null)
        {
            if (menu.rentBtnAtCurrency != null) menu.rentBtnAtCurrency.SetActive(false);
            menu.OnCloseRentalPage();
            menu.CheckCurrentTapDetail();
        }
        var gm = GameManager.instance;
        if (gm != null)
        {
            if (gm.rentBtnAtCurrency != null) gm.rentBtnAtCurrency.SetActive(false);
            gm.OnCloseRentalPage();
        }
    }

    /// <summary>Shows the rental button of the menu's coin panel and of the mission's result panel, whichever exists.</summary>
    public void EnableRentBtnAtCurrency()
    {
        var menu = Menu.instance;
        if (menu != null && menu.rentBtnAtCurrency != null) menu.rentBtnAtCurrency.SetActive(true);
        var gm = GameManager.instance;
        if (gm != null && gm.rentBtnAtCurrency != null && (gm.isLevelComplete || gm.isDeath)) gm.rentBtnAtCurrency.SetActive(true);
        ShowTimeLeft();
    }

    /// <summary>The countdown on this object ran out: the rental ends.</summary>
    public void GainSomethingByTime()
    {
        if (GameData.IsRented()) RentFinished();
        if (rentTimer != null) rentTimer.enabled = false;
    }

    /// <summary>The rental buttons' captions show the gun and the time left.</summary>
    void ShowTimeLeft()
    {
        if (rentTimer == null) return;
        string caption = "RENTED  " + StoredTime.Countdown(rentTimer.Left);
        SetCaption(Menu.instance != null ? Menu.instance.rentBtnAtCurrency : null, caption);
        SetCaption(GameManager.instance != null ? GameManager.instance.rentBtnAtCurrency : null, caption);
    }

    static void SetCaption(GameObject? button, string caption)
    {
        if (button == null || !button.activeInHierarchy) return;
        var label = button.GetComponentInChildren<Text>();
        if (label != null && label.text != caption) label.text = caption;
    }
}
