using System.Collections;
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Tween;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The daily reward panel of the menu, on an object that also carries the daily countdown (<see cref="SubTimer"/>):
/// when the countdown is over it tells this component ("GainSomethingByTime"), which grows the panel in once per
/// visit with the current day's claim button enabled. Claiming pays that button's coins, moves the four-day cycle
/// ("GameDay": 1, 2, 3, 4, 1, ...) on, starts the next countdown ("StartNextTime") and shrinks the panel away.
/// Only a reward that is due can be claimed, and only once: a second press pays nothing, and since the next
/// countdown starts from the claim, a clock turned back never makes the same day due again.
/// </summary>
public sealed class DailyReward : Behaviour
{
    public const string DayKey = "GameDay";

    public GameObject? panel;
    /// <summary>Claim buttons and today's markers by day number 1 to 4 (entry 0 is never the current day).</summary>
    public List<Button> claimButton = new();
    public List<GameObject> todaySymbol = new();
    public bool isClaimed, isGain, isLoadedPanel;

    public static int GetDay() => Prefs.GetInt(DayKey, 1);

    public static void SetDay(int day) => Prefs.SetInt(DayKey, day < 5 && day >= 1 ? day : 1);

    /// <summary>The countdown is over: the panel opens, once per visit.</summary>
    public void GainSomethingByTime()
    {
        if (isLoadedPanel) return;
        isGain = true;
        isLoadedPanel = true;
        SetDailyRewardPanel();
        LoadRewardPanel();
    }

    /// <summary>Enables only the current day's button and marker.</summary>
    public void SetDailyRewardPanel()
    {
        int day = GetDay();
        for (int i = 0; i < claimButton.Count; i++)
        {
            var b = claimButton[i];
            if (b != null)
            {
                b.interactable = i == day;
                var anim = b.GetComponent<Animator>();
                if (anim != null) anim.enabled = i == day;
            }
            if (i < todaySymbol.Count && todaySymbol[i] != null) todaySymbol[i].SetActive(i == day);
        }
    }

    public void LoadRewardPanel()
    {
        if (panel == null) return;
        panel.SetActive(true);
        Scale(Vector3.One);
    }

    public void UnLoadRewardPanel()
    {
        if (panel != null) Scale(Vector3.Zero);
    }

    void Scale(Vector3 to) => Tween.ScaleTo(panel, Tween.Options("x", to.X, "y", to.Y, "z", to.Z, "islocal", true, "time", 0.25f, "delay", 0.12f, "easetype", EaseType.easeInCirc));

    /// <summary>A day's claim button: pays <paramref name="coins"/> when the reward is due and not claimed yet.</summary>
    public void OnClaimReward(int coins)
    {
        if (!isGain || isClaimed) return;
        using (Prefs.Group())
        {
            ClaimedNow();
            GameData.SetCoins(GameData.GetCoins() + Math.Max(0, coins));
        }
        if (Menu.instance != null) Menu.instance.UpdateCurrency();
    }

    /// <summary>Claims the day without coins after a second.</summary>
    public void AnimateToUP() => StartCoroutine(ClaimLater());

    IEnumerator ClaimLater()
    {
        yield return new WaitForSeconds(1f);
        ClaimedNow();
    }

    /// <summary>The claim itself: next day, next countdown, panel away. Once per visit.</summary>
    public void ClaimedNow()
    {
        if (isClaimed) return;
        isClaimed = true;
        SetDay(GetDay() + 1);
        SendMessage("StartNextTime", SendMessageOptions.DontRequireReceiver);
        isGain = false;
        if (Menu.instance != null) Menu.instance.OnClaimDailyReward();
        UnLoadRewardPanel();
    }
}
