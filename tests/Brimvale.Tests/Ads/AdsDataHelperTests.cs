/*
 * Feeds configuration texts to AdsDataHelper.Initialize and reads back the fields it fills. The
 * text is nested: "#" separates sections, the first ":" ends a label, "|" separates items and "!"
 * separates game records. Sections and items are recognised by position, not by label, which is
 * why the labels vary freely between tests. Several tests set fields before parsing, or parse
 * twice, to show which values an absent item leaves alone and which it resets.
 */
using Brimvale.Engine.Core;
using Brimvale.Game.Ads;

namespace Brimvale.Tests.Ads;

[Collection("Engine")]
public sealed class AdsDataHelperTests
{
    /// <summary>
    /// The host is created first so that the game object belongs to a new world. No networks or ads
    /// root are needed, because parsing is called directly.
    /// </summary>
    static AdsDataHelper NewHelper()
    {
        new HeadlessHost();
        return new GameObject("ads").AddComponent<AdsDataHelper>();
    }

    /// <summary>
    /// Builds twelve sections in fixed order, with pages fifth, timing sixth, exit seventh, more
    /// games tenth and banner twelfth. An omitted argument leaves an empty section rather than
    /// removing it, so the later ones keep their places.
    /// </summary>
    static string Text(string pages = "", string timing = "", string exit = "", string more = "", string banner = "") =>
        "sno:7#com:korvane#app:brimvale#url:x#" + pages + "#" + timing + "#" + exit + "#feature:#big:#" + more + "#rate:Yes#" + banner;

    [Fact]
    public void Placement_list_with_three_items_sets_the_first_three_and_keeps_the_rest()
    {
        var h = NewHelper();
        h.adsPages.upgrade = "scene-up";
        h.adsPages.other = "scene-other";
        // Only the first three fields receive values. The fourth, upgrade, and the last, other,
        // keep what was set beforehand, as a scene's own values would be kept.
        h.Initialize(Text(pages: "pages:menu:ui|settings:c|levelSel:u"));
        Assert.Equal(("ui", "c", "u"), (h.adsPages.menu, h.adsPages.settings, h.adsPages.levelSel));
        Assert.Equal("scene-up", h.adsPages.upgrade);
        Assert.Equal("scene-other", h.adsPages.other);
        Assert.Equal("", h.adsPages.loading);
    }

    [Fact]
    public void Placement_items_fill_in_declaration_order_and_items_past_twelve_are_ignored()
    {
        var h = NewHelper();
        // The item names a to m match no field, so the values can only land by order. The
        // thirteenth item, m:12, has no field left and is dropped.
        h.Initialize(Text(pages: "p:a:0|b:1|c:2|d:3|e:4|f:5|g:6|h:7|i:8|j:9|k:10|l:11|m:12"));
        var p = h.adsPages;
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11" },
            new[] { p.menu, p.settings, p.levelSel, p.upgrade, p.store, p.loading, p.modeSel, p.levelCom, p.levelFail, p.gameWin, p.paused, p.other });
    }

    /// <summary>
    /// The comparison is exact: no trimming, no general case folding, and other words for true
    /// count as off.
    /// </summary>
    [Theory]
    [InlineData("Yes", true)]
    [InlineData("yes", true)]
    [InlineData("YES", false)]
    [InlineData("true", false)]
    [InlineData(" Yes", false)]
    [InlineData("Yes\n", false)]
    [InlineData("", false)]
    public void Only_Yes_and_yes_switch_on(string value, bool expected)
    {
        var h = NewHelper();
        h.Initialize(Text(banner: "banner:" + value));
        Assert.Equal(expected, h.showBanner);
        h.SetBoolFromSt(value, out bool direct); // a section without a label is its own value
        Assert.Equal(expected, direct);
    }

    [Fact]
    public void Unparsable_first_interval_gives_30_and_the_second_45_with_one_parse_log()
    {
        var h = NewHelper();
        // "soon" cannot be parsed, so the first interval falls back to 30, while 45 is taken as it
        // stands. The single log line belongs to the item that did parse.
        h.Initialize(Text(timing: "timing:interstitial:soon|video:45"));
        Assert.Equal(30, h.adsTiming.interstitial);
        Assert.Equal(45, h.adsTiming.video);
        Assert.Equal(1, Log.Count("Parse Possible"));
    }

    [Theory]
    [InlineData("-5", 0)]
    [InlineData("3600", 3600)]
    [InlineData("86400", 3600)]
    [InlineData("2147483647", 3600)]
    public void Negative_and_absurd_intervals_are_clamped_to_an_hour_at_most(string value, int expected)
    {
        var h = NewHelper();
        h.Initialize(Text(timing: "t:interstitial:" + value + "|video:" + value));
        Assert.Equal((expected, expected), (h.adsTiming.interstitial, h.adsTiming.video));
        // A value that comes back unchanged, such as 3600, gives no warning. A clamped one gives
        // two, because the same text is used for both intervals: -5 becomes 0 twice.
        Assert.Equal(expected.ToString() == value ? 0 : 2, Log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("out of range")));
    }

    [Fact]
    public void Further_intervals_are_parsed_and_ignored_and_a_missing_second_keeps_its_value()
    {
        var h = NewHelper();
        h.adsTiming.video = 77;
        h.Initialize(Text(timing: "t:interstitial:90"));
        Assert.Equal((90, 77), (h.adsTiming.interstitial, h.adsTiming.video));
        Log.Clear();
        // The first two items set the intervals. The third is still parsed, and the fourth fails
        // on "x", so three of the four items log a successful parse.
        h.Initialize(Text(timing: "t:a:10|b:20|c:5|d:x"));
        Assert.Equal((10, 20), (h.adsTiming.interstitial, h.adsTiming.video));
        Assert.Equal(3, Log.Count("Parse Possible"));
    }

    [Fact]
    public void A_value_with_colons_keeps_everything_after_the_first_one()
    {
        var h = NewHelper();
        h.Initialize(Text(exit: "exit:comId:korvane|appId:korvane.raid|url:market://details?id=korvane.raid|extraImageName:_i:2|showAds:yes"));
        Assert.Equal("korvane", h.exitGame.comId);
        Assert.Equal("korvane.raid", h.exitGame.appId);
        Assert.Equal("market://details?id=korvane.raid", h.exitGame.url);
        Assert.Equal("_i:2", h.exitGame.extraImageName);
        Assert.True(h.exitGame.showAds);
        // The top-level url comes from the fourth section and must not be overwritten by the url
        // item inside the exit record.
        Assert.Equal("x", h.url);
        Assert.Equal(7, h.sno);
    }

    [Fact]
    public void More_games_ending_with_a_bang_add_an_empty_record()
    {
        var h = NewHelper();
        // Two "!" marks give three records. The second names only comId and appId, so its url
        // stays empty, and the third comes from the empty text after the last mark.
        h.Initialize(Text(more: "more:comId:a|appId:g.one|url:u1|extraImageName:_x|showAds:Yes!comId:b|appId:g.two!"));
        Assert.Equal(3, h.moreGameList.Count);
        Assert.Equal(("g.one", "_x", true), (h.moreGameList[0].appId, h.moreGameList[0].extraImageName, h.moreGameList[0].showAds));
        Assert.Equal(("b", "g.two", "", false), (h.moreGameList[1].comId, h.moreGameList[1].appId, h.moreGameList[1].url, h.moreGameList[1].showAds));
        var last = h.moreGameList[2];
        Assert.Equal(("", "", "", "", false), (last.comId, last.appId, last.url, last.extraImageName, last.showAds));
    }

    [Fact]
    public void Game_records_are_fresh_each_time_so_absent_items_are_empty()
    {
        var h = NewHelper();
        h.Initialize(Text(exit: "exit:comId:k|appId:a|url:u|extraImageName:x|showAds:Yes"));
        // The second parse replaces the whole record, so appId and showAds from the first do not
        // survive. Placements and the second interval behave differently and keep their old
        // values.
        h.Initialize(Text(exit: "exit:comId:k2"));
        Assert.Equal(("k2", "", false), (h.exitGame.comId, h.exitGame.appId, h.exitGame.showAds));
    }

    [Fact]
    public void Empty_text_gives_the_documented_results()
    {
        var h = NewHelper();
        h.adsPages.settings = "keep";
        h.adsPages.menu = "scene";
        h.adsTiming.video = 12;
        // Even an empty section yields one empty first item, so menu is overwritten with "" and
        // the first interval falls back to 30. Second items do not exist, so settings and video
        // keep their earlier values.
        h.Initialize("");
        Assert.Equal(0, h.sno);
        Assert.Equal("", h.exitGame.appId);
        Assert.Equal("", h.featureGame.appId);
        Assert.Equal("", h.bigAdGame.appId);
        Assert.Single(h.moreGameList);
        Assert.Equal("", h.moreGameList[0].appId);
        Assert.False(h.showRate || h.showBanner || h.showCBanner || h.showRewardedVideo || h.showNotification || h.showShare);
        Assert.Equal("", h.adsPages.menu);
        Assert.Equal("keep", h.adsPages.settings);
        Assert.Equal(30, h.adsTiming.interstitial);
        Assert.Equal(12, h.adsTiming.video);
        Assert.Equal(0, Log.Count("Parse Possible"));
    }

    [Fact]
    public void Sections_keep_their_raw_texts_and_sixteen_and_later_are_ignored()
    {
        var h = NewHelper();
        // Counting from zero, "sh:yes" is section 15, the last one used. "extra:Yes" is section 16
        // and has no effect.
        h.Initialize("s:x#c#a#u#p:menu:ad#t:interstitial:5#e#f#b#m#r#bn:yes#cb:yes#rv:yes#n:yes#sh:yes#extra:Yes#more");
        Assert.Equal(0, h.sno); // "x" is not a number
        Assert.Equal(("c", "a", "u"), (h.comId, h.appId, h.url)); // a section without ":" is its own value
        Assert.Equal("p:menu:ad", h.strAdspages);
        Assert.Equal("t:interstitial:5", h.strAdstiming);
        Assert.True(h.showBanner && h.showCBanner && h.showRewardedVideo && h.showNotification && h.showShare);
        Assert.False(h.showRate); // "r" is neither "Yes" nor "yes"
        Assert.Equal("ad", h.adsPages.menu);
    }

    [Fact]
    public void The_default_configuration_in_content_parses_into_a_full_setup()
    {
        var h = NewHelper();
        h.Initialize(Brimvale.Game.Platform.MakerServerHost.ReadConfigurationText(Path.Combine(AdsRig.ContentPath(), "ads", "config.txt")));
        Assert.Equal(1, h.sno);
        Assert.True(h.showBanner && h.showRewardedVideo && h.showShare);
        Assert.Equal("ad", h.adsPages.paused);
        Assert.Equal("ad", h.adsPages.levelCom);
        Assert.Equal("ad", h.adsPages.levelFail);
        Assert.Equal(5, h.moreGameList.Count);
        Assert.True(h.exitGame.showAds);
        Assert.StartsWith("market://details?id=", h.exitGame.url);
    }
}
