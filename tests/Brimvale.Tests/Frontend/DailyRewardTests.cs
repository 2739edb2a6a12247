using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Frontend;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Frontend;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The shipped menu's daily reward over several days of a fake wall clock.</summary>
[Collection("Engine")]
public class DailyRewardTests
{
    readonly HeadlessHost _host;
    DateTime _now = new(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);

    public DailyRewardTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 0.05f };
        Prefs.Use(new MemoryPrefsStore());
        StoredTime.clock = () => _now;
        new GameObject("setup").AddComponent<PrefSetUpManager>(); // the first run: "DailyReward" is due at once
    }

    DailyReward Visit()
    {
        Assert.True(_host.LoadScene("Menu"));
        StoredTime.clock = () => _now; // the load is a fresh scene, the clock stays the test's
        _host.Advance(1.5f);
        return EngineObject.FindObjectOfType<DailyReward>()!;
    }

    [Fact]
    public void OnePaymentADayThroughTheFourDayCycleAndNeverTwiceForOneDay()
    {
        var paid = new List<int>();
        for (int day = 0; day < 5; day++)
        {
            var daily = Visit();
            Assert.True(daily.isGain, "day " + day + ": the reward is due");
            int cycleDay = DailyReward.GetDay();
            Assert.True(daily.claimButton[cycleDay].interactable);
            for (int i = 1; i < daily.claimButton.Count; i++) if (i != cycleDay) Assert.False(daily.claimButton[i].interactable);
            int before = GameData.GetCoins();
            daily.claimButton[cycleDay].Press();
            daily.claimButton[cycleDay].Press(); // a second press pays nothing
            paid.Add(GameData.GetCoins() - before);

            var again = Visit(); // the same day again: nothing due
            Assert.False(again.isGain);
            _now = _now.AddHours(25);
        }
        Assert.Equal(new[] { 250, 500, 750, 1500, 250 }, paid);
        Assert.Equal(2, DailyReward.GetDay());

        _now = _now.AddDays(-3); // a clock turned back makes nothing due again
        Assert.False(Visit().isGain);
    }

    [Fact]
    public void TheMainPageCountsDownToTheNextReward()
    {
        var daily = Visit();
        daily.claimButton[1].Press();
        _now = _now.AddMinutes(90);
        _host.Advance(1.2f);
        Assert.Equal("22:30:00", GameObject.Find("Canvas/MainPage/Buttons/DailyTimer/Time")!.GetComponent<Text>()!.text);
    }
}
