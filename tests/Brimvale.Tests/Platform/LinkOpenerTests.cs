/*
 * Sends links through Application.OpenURL and checks which of them reach the launcher, and in what
 * form. The constructor loads the allow-list, sets a launcher that merely records addresses, and
 * installs LinkOpener.Open as the engine's opener, so a link runs from OpenURL through LinkOpener
 * into _opened. Both hooks are static, so Dispose clears them after each test. The last test looks
 * at the desktop's process start info without starting anything.
 */
using Brimvale.Engine.Core;
using Brimvale.Game.Platform;
using Brimvale.Tests.Ads;

namespace Brimvale.Tests.Platform;

/// <summary>Which outside links open, through the shipped allow-list, and how the desktop's opener is started.</summary>
[Collection("Engine")]
public sealed class LinkOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so this list starts empty and holds
    /// the openings of one case.
    /// </summary>
    readonly List<string> _opened = new();

    public LinkOpenerTests()
    {
        _ = new HeadlessHost();
        LinkOpener.Load(Path.Combine(AdsRig.ContentPath(), "ads", "links.json"));
        LinkOpener.launcher = address => { _opened.Add(address); return true; };
        Application.urlOpener = LinkOpener.Open; // as the desktop program installs it
    }

    public void Dispose()
    {
        LinkOpener.launcher = null;
        Application.urlOpener = null;
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=korvane.skyconvoy", "https://play.google.com/store/apps/details?id=korvane.skyconvoy")]
    [InlineData("market://details?id=korvane.harborraid", "https://play.google.com/store/apps/details?id=korvane.harborraid")]
    [InlineData("https://www.youtube.com/channel/UCk7rV2mQp4xZt9LwB3nHs0e", "https://www.youtube.com/channel/UCk7rV2mQp4xZt9LwB3nHs0e")]
    [InlineData("https://PLAY.google.com/store", "https://play.google.com/store")]
    [InlineData("https://play.google.com:443/store", "https://play.google.com/store")]
    [InlineData("http://play.google.com/store", null)]
    [InlineData("https://play.google.com.evil.example/store", null)]
    [InlineData("https://evil.example/?https://play.google.com/", null)]
    [InlineData("https://user@play.google.com/store", null)]
    [InlineData("https://play.google.com:8443/store", null)]
    [InlineData("market://details?id=korvane.x;rm -rf ~", null)]
    [InlineData("market://details?id=korvane.x&referrer=a", null)]
    [InlineData("market://details?id=", null)]
    [InlineData("market://details?id=nodots", null)]
    [InlineData("market://search?q=korvane", null)]
    [InlineData("MARKET://details?id=korvane.x", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", null)]
    [InlineData("ftp://play.google.com/x", null)]
    [InlineData("/store/apps", null)]
    [InlineData("play.google.com/store", null)]
    [InlineData("$(reboot)", null)]
    [InlineData("", null)]
    public void Only_allowed_store_pages_open(string link, string? opens)
    {
        Application.OpenURL(link);
        // The whole list is compared, so a link that opened twice, or also in its raw form, would
        // fail as well.
        Assert.Equal(opens == null ? Array.Empty<string>() : new[] { opens }, _opened);
        if (opens != null) Assert.True(Log.Contains("links: opening " + opens), "each opening is logged");
        else Assert.Contains(Log.entries, e => e.level == LogLevel.Warning && e.message.StartsWith("links: refused"));
    }

    [Fact]
    public void A_long_link_is_refused_and_a_missing_list_refuses_everything()
    {
        // The host is one that opens in the cases above. With its 24 leading characters the link
        // is 3,024 characters long.
        Application.OpenURL("https://play.google.com/" + new string('a', 3000));
        Assert.Empty(_opened);

        // Loading a missing file replaces the list from the constructor with an empty answer
        // instead of keeping the old one, so the two store links below, of forms accepted before,
        // are refused.
        LinkOpener.Load(Path.Combine(AdsRig.ContentPath(), "ads", "no-such-file.json"));
        Assert.True(Log.Contains("no outside link will open", LogLevel.Error));
        Application.OpenURL("https://play.google.com/store");
        Application.OpenURL("market://details?id=korvane.brimvale");
        Assert.Empty(_opened);
    }

    [Fact]
    public void Without_a_launcher_an_allowed_link_is_only_logged()
    {
        // The check and the rewriting from market to https still run without a launcher; just the
        // last step becomes a log line.
        LinkOpener.launcher = null;
        Application.OpenURL("market://details?id=korvane.brimvale");
        Assert.True(Log.Contains("links: would open https://play.google.com/store/apps/details?id=korvane.brimvale (no desktop opener in this run)"));
    }

    [Fact]
    public void The_desktop_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        string address = "https://play.google.com/store/apps/details?id=a.b&x=1;echo hi";
        // The address holds & and ; which a shell would treat as separators. As the one
        // ArgumentList entry it reaches the program whole. Arguments has to stay empty, because
        // Process.Start throws when both are filled.
        var info = Brimvale.Desktop.DesktopBrowser.StartInfo(address);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { address }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer.exe" });
    }
}
