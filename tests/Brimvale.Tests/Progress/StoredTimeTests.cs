/*
 * Checks that a UTC time written as text under one current culture reads back equal under another,
 * that unreadable text is refused, and how a countdown is formatted.
 */
using System.Globalization;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Progress;

public class StoredTimeTests
{
    [Fact]
    public void ATimeWrittenInOneLanguageReadsTheSameInAnotherAndABrokenOneIsDue()
    {
        // Put back in the finally block, so a failed assertion cannot leak a changed culture into
        // later tests on this thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var t = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
            // Day comes first here and month first below, so culture-bound text for 4 March would
            // come back as 3 April.
            CultureInfo.CurrentCulture = Culture("dd.MM.yyyy", "HH:mm:ss");
            string text = StoredTime.Write(t);
            CultureInfo.CurrentCulture = Culture("MM/dd/yyyy", "h:mm:ss tt");
            Assert.True(StoredTime.TryRead(text, out var back));
            Assert.Equal(t, back);
            Assert.Equal(DateTimeKind.Utc, back.Kind);
            Assert.False(StoredTime.TryRead("not a time", out _));
            Assert.False(StoredTime.TryRead("", out _));
        }
        finally { CultureInfo.CurrentCulture = saved; }

        Assert.Equal("1:05:09", StoredTime.Countdown(new TimeSpan(1, 5, 9)));
        Assert.Equal("29:59", StoredTime.Countdown(new TimeSpan(0, 29, 59)));
        // Time already past shows as zero, not as a negative count.
        Assert.Equal("00:00", StoredTime.Countdown(TimeSpan.FromSeconds(-3)));
    }

    /// <summary>A system language of its own date and time patterns (the test host has no real cultures).</summary>
    static CultureInfo Culture(string date, string time)
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.DateTimeFormat.ShortDatePattern = date;
        c.DateTimeFormat.LongTimePattern = time;
        return c;
    }
}
