/*
 * Runs AdSession.Play on a configuration file and checks the resulting list of ads, then the text
 * that Program.Report makes from the same options and list. One test reads the shipped
 * configuration, the other writes its own into a temporary folder. xUnit builds a new instance per
 * test, so each test gets its own folder, which Dispose removes.
 */
using Brimvale.Tests.Ads;
using Brimvale.Tools.AdPlan;

namespace Brimvale.Tests.Tools;

/// <summary>The ad plan of the shipped configuration and of one that switches everything off.</summary>
[Collection("Engine")]
public sealed class AdPlanTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "brimvale-adplan-" + Guid.NewGuid().ToString("N"));

    public AdPlanTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open raises IOException; leftovers in the temp folder must not fail a
        // test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// With two missions and every second one lost, the plan covers both outcomes: mission 1 is won
    /// and mission 2 is lost.
    /// </summary>
    static SessionOptions Options(string config) => new()
    {
        contentPath = AdsRig.ContentPath(),
        configPath = config,
        missions = 2,
        loseEvery = 2,
        missionSeconds = 60f,
    };

    [Fact]
    public void The_shipped_configuration_plans_network_and_house_ads_at_their_places()
    {
        var o = Options(Path.Combine(AdsRig.ContentPath(), "ads", "config.txt"));
        var ads = AdSession.Play(o);

        Assert.Equal(("menu", "korvane.ironridge"), (ads[0].where, ads[0].detail)); // the first main page shows the big house ad
        Assert.Equal("house big ad", ads[0].kind);
        Assert.Contains(ads, a => a.where == "mission 1 paused" && a.kind == "second exit page");
        Assert.Contains(ads, a => a.where == "mission 1 won" && a.kind == "interstitial");
        Assert.Contains(ads, a => a.where == "mission 2 lost" && a.kind == "house banner");
        Assert.Contains(ads, a => a.where.StartsWith("loading mission") && a.kind == "network banner");
        Assert.Equal(("quitting", "exit page", "korvane.harborraid"), (ads[^1].where, ads[^1].kind, ads[^1].detail));
        // Pairs each ad with its successor; equal times are allowed.
        Assert.True(ads.Zip(ads.Skip(1)).All(p => p.First.seconds <= p.Second.seconds), "the plan is in time order");

        string report = Program.Report(o, ads);
        Assert.Contains("Totals per kind:", report);
        Assert.Contains("  all                " + ads.Count, report);
        Assert.Contains("  " + ads[0].clock + "  menu", report);
    }

    [Fact]
    public void A_configuration_that_switches_everything_off_plans_no_ads()
    {
        string path = Path.Combine(_dir, "off.txt");
        // AdsTiming keeps its two values of 30, so the empty plan has to come from the entries set
        // to 0, off or No.
        File.WriteAllText(path, "sno:1#c#a#u#AdsPages:menu:0|settings:0|levelSel:0|upgrade:0|store:0|loading:off|modeSel:0|levelCom:0|levelFail:0|gameWin:0|paused:0|other:0" +
            "#AdsTiming:interstitial:30|video:30#ExitGame:c|a|u|x|No#FeatureGame:#BigAdGame:c|korvane.ironridge|u|x|No#MoreGames:c|m|u|x|No" +
            "#Rate:No#Banner:No#CBanner:No#RewardedVideo:No#Notification:No#Share:No");
        var ads = AdSession.Play(Options(path));
        Assert.Empty(ads);
        Assert.Contains("(no ad at all)", Program.Report(Options(path), ads));
    }
}
