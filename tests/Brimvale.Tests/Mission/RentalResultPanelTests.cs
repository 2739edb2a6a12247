/*
 * Follows one rental through a won mission under a hand-set clock: the button is hidden during
 * play, shows the time left on the result panel and goes when the time is up. Host time drives the
 * pages, while the replaced clock drives the rental.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Mission;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>A running rental on the shipped first mission: its countdown on the result panel and its end there.</summary>
[Collection("Engine")]
public class RentalResultPanelTests
{
    [Fact]
    public void TheResultPanelShowsTheRentalCountdownAndTheRentalEndsOnTimeDuringTheMission()
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder())) { dt = 0.02f };
        Prefs.Use(new MemoryPrefsStore());
        var now = new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, so each later assignment to now moves the game's
        // clock.
        StoredTime.clock = () => now;
        Prefs.SetString("IsControlHelpShowned", "true");
        Prefs.SetString("AutoShootTutorial", "true");
        Assert.True(host.LoadScene("LeveL1"));
        host.Step();
        var hub = GameEventsManager.instance!;
        hub.RentStarted(6);
        var m = GameManager.instance!;
        var button = m.rentBtnAtCurrency!;
        Assert.False(button.activeSelf, "the rental button waits for the result panel");

        now = now.AddMinutes(10);
        while (!m.isLevelComplete)
        {
            m.GetScore("Torso");
            m.OnEnemyKilled("Torso");
        }
        host.Advance(4f);
        Assert.True(button.activeInHierarchy, "the result panel shows the rental button");
        // The rental runs for 30 minutes: 10 have passed, so 20:00 remain.
        Assert.Equal("RENTED  20:00", button.GetComponentInChildren<Text>()!.text);

        now = now.AddMinutes(20);
        // The clock now stands exactly at the end; the short advance lets the running game notice
        // it and lock the weapon again.
        host.Advance(1.2f);
        Assert.False(GameData.IsRented(), "the rental ends on time while the result panel is up");
        Assert.False(button.activeSelf);
        Assert.False(GameData.IsWeaponUnlock(6));
    }
}
