/*
 * Drives SubTimer through its periods by moving a fake clock by hand while a headless host runs
 * the refreshes. The constructor points StoredTime.clock at _now, Make builds a timer with its
 * label and a message receiver, and Tick moves the clock before it runs the host. The tests start
 * a period, call Tick and then read the label, the number of reports and the stored end time.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Frontend;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Frontend;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The countdown on a fake wall clock: its labels, its end of period and its stored end time.</summary>
[Collection("Engine")]
public class SubTimerTests
{
    readonly HeadlessHost _host;
    /// <summary>
    /// The UTC kind matters: it is what puts the "Z" at the end of the stored round-trip text.
    /// </summary>
    DateTime _now = new(2026, 12, 25, 10, 0, 0, DateTimeKind.Utc);

    public SubTimerTests()
    {
        _host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder())) { dt = 0.05f };
        Prefs.Use(new MemoryPrefsStore());
        // The lambda reads the field at every call, so a later change to _now reaches timers that
        // already exist.
        StoredTime.clock = () => _now;
    }

    /// <summary>Counts the "GainSomethingByTime" messages its object receives.</summary>
    public sealed class Receiver : Behaviour
    {
        public int gains;

        public void GainSomethingByTime() => gains++;
    }

    (SubTimer timer, Receiver receiver, Text label) Make(int hours, int minutes, float updateDelay = 1f)
    {
        var go = new GameObject("Countdown");
        // Kept inactive until the fields are set and the receiver is attached, so activation finds
        // a complete timer.
        go.SetActive(false);
        var label = new GameObject("Label").AddComponent<Text>();
        var timer = go.AddComponent<SubTimer>();
        timer.prefString = "TestTimer";
        timer.hoursToGo = hours;
        timer.minuteToGo = minutes;
        timer.useTextSystem = true;
        timer.updateDelay = updateDelay;
        timer.keys.Add("Left");
        timer.dicKeyType = "Left";
        timer.emptyText = "READY";
        timer.timeTextUI = label;
        var receiver = go.AddComponent<Receiver>();
        go.SetActive(true);
        return (timer, receiver, label);
    }

    void Tick(TimeSpan by)
    {
        // The clock moves first; the host then runs 1.05 s, just over the 1 s refresh delay, so a
        // refresh sees the new time.
        _now += by;
        _host.Advance(1.05f);
    }

    [Fact]
    public void AThirtyMinuteCountdownShowsMinutesAndSecondsAndReportsItsEndAtTheEndTime()
    {
        var (timer, receiver, label) = Make(0, 30);
        timer.StartNextTime();
        Tick(TimeSpan.FromSeconds(1));
        Assert.Equal("29:59", label.text);
        // 1 s and 29:58 make 29:59, which leaves one second of the thirty minutes.
        Tick(new TimeSpan(0, 29, 58));
        Assert.Equal("00:01", label.text);
        Assert.Equal(0, receiver.gains);
        Tick(TimeSpan.FromSeconds(1));
        Assert.Equal("READY", label.text);
        Assert.True(receiver.gains >= 1, "the end of the period is reported");
        // The end time is in the store as round-trip UTC text: a new timer on the same key reads the same end.
        Assert.Equal("2026-12-25T10:30:00.0000000Z", Prefs.GetString("TestTimer", ""));
    }

    [Fact]
    public void LongCountdownsShowDaysThenHoursAndAnUnreadableEndTimeIsDue()
    {
        var (timer, receiver, label) = Make(26, 0);
        timer.StartNextTime();
        // 26 h less 1 s is 25:59:59, still over a day, so only the whole day is shown.
        Tick(TimeSpan.FromSeconds(1));
        Assert.Equal("1 Days", label.text);
        Tick(new TimeSpan(2, 0, 0));
        Assert.Equal("23:59:59", label.text); // hours are shown as h:mm:ss, not dropped
        Assert.Equal(0, receiver.gains);

        // The timer is already running, so this only works because a refresh reads the end time
        // from the store again.
        Prefs.SetString("TestTimer", "31/31/31 garbage");
        Tick(TimeSpan.FromSeconds(1));
        Assert.Equal("READY", label.text);
        Assert.True(receiver.gains >= 1, "an end time that cannot be read counts as due, not as never");
        timer.StartNextTime();
        Tick(TimeSpan.FromSeconds(1));
        Assert.Equal("1 Days", label.text); // and the next period starts normally
    }

    [Fact]
    public void WithoutARefreshDelayTheLabelNeverChangesAndNothingIsReported()
    {
        var (timer, receiver, label) = Make(0, 30, updateDelay: 0f);
        label.text = "-";
        timer.StartNextTime();
        // An hour is well past the thirty-minute end, so only the zero delay keeps the timer
        // silent.
        Tick(TimeSpan.FromHours(1));
        Assert.Equal(("-", 0), (label.text, receiver.gains));
    }
}
