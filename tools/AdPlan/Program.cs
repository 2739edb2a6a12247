/*
 * Turns the command line into SessionOptions, has AdSession play the session they describe, and
 * prints the ads it returns as a timed list with totals. Main reads all arguments before it
 * settles the content folder and configuration path, because the second may depend on the first.
 * Results go to standard output and complaints to standard error, so the report can be redirected
 * on its own.
 */
using System.Globalization;
using Brimvale.Game;

namespace Brimvale.Tools.AdPlan;

/// <summary>
/// Prints the ads a player would sit through with a given ad configuration: every ad of a scripted session
/// (menu, missions won and lost, a pause in each, quitting), where and when it showed, and the totals per kind.
/// Run it on a configuration before it ships.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults named here are only text; the values in force come from SessionOptions and the
    /// path fallbacks in Main, so change them together.
    /// </summary>
    const string Usage =
        "usage: AdPlan [CONFIG] [--missions N] [--lose-every N] [--mission-seconds S] [--pause-at S] [--pause-seconds S]\n" +
        "              [--menu-seconds S] [--networks FILE] [--content DIR] [--seed N]\n" +
        "  CONFIG             the configuration text to plan (default content/ads/config.txt)\n" +
        "  --missions N       missions played (default 3)\n" +
        "  --lose-every N     every n-th mission is lost, 0 for none (default 3)\n" +
        "  --mission-seconds  time in each mission before it is won or lost (default 90)\n" +
        "  --pause-at S       when the player pauses in a mission (default 30); --pause-seconds 0 for no pause\n" +
        "  --pause-seconds S  how long the pause lasts (default 8)\n" +
        "  --menu-seconds S   time on each menu page (default 4)\n" +
        "  --networks FILE    the simulated networks' settings (default content/ads/networks.json)\n" +
        "  --content DIR      the game's content folder (default: found from here)\n" +
        "  --seed N           seed of the networks' fill draws and every other random choice (default 7)\n";

    /// <summary>
    /// Returns 0 after a report or the help text, 1 when the session stops part-way, and 2 for a
    /// bad argument or a missing configuration file.
    /// </summary>
    public static int Main(string[] args)
    {
        var o = new SessionOptions();
        string? config = null, content = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following argument and moves the loop past it, so "--missions 5" uses up
            // two entries. At the end of the line it gives null, which every option that needs a
            // value rejects.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            // Each arm both stores its value and says whether it was acceptable; the comparisons
            // with null only turn an assignment into a true result. A second bare argument finds
            // config already set and falls through to false.
            bool ok = a switch
            {
                "--missions" => TryInt(Next(), 1, 1000, v => o.missions = v),
                "--lose-every" => TryInt(Next(), 0, 1000, v => o.loseEvery = v),
                "--seed" => TryInt(Next(), int.MinValue, int.MaxValue, v => o.seed = v),
                "--mission-seconds" => TrySeconds(Next(), v => o.missionSeconds = v),
                "--pause-at" => TrySeconds(Next(), v => o.pauseAt = v),
                "--pause-seconds" => TrySeconds(Next(), v => o.pauseSeconds = v),
                "--menu-seconds" => TrySeconds(Next(), v => o.menuPageSeconds = v),
                "--networks" => Next() is { } n && (o.networksPath = n) != null,
                "--content" => Next() is { } c && (content = c) != null,
                "--help" or "-h" => Help(),
                _ when !a.StartsWith("--", StringComparison.Ordinal) && config == null => (config = a) != null,
                _ => false,
            };
            if (a is "--help" or "-h") return 0;
            if (!ok)
            {
                Console.Error.WriteLine("AdPlan: bad or incomplete option '" + a + "'");
                Console.Error.Write(Usage);
                return 2;
            }
        }
        // A CONFIG given by the user is used as it stands, not looked up under the content folder;
        // only the default path is built from that folder.
        o.contentPath = content ?? GameBoot.FindContentFolder();
        o.configPath = config ?? Path.Combine(o.contentPath, "ads", "config.txt");
        if (!File.Exists(o.configPath))
        {
            Console.Error.WriteLine("AdPlan: there is no configuration file " + o.configPath);
            return 2;
        }

        IReadOnlyList<PlannedAd> ads;
        // AdSession throws this when a scene fails to load or a wait runs out. The ads noted up to
        // then are not printed.
        try { ads = AdSession.Play(o); }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("AdPlan: the session stopped: " + ex.Message);
            return 1;
        }
        Console.Write(Report(o, ads));
        return 0;
    }

    /// <summary>The plan as printed: a heading, one line per ad, the totals per kind.</summary>
    public static string Report(SessionOptions o, IReadOnlyList<PlannedAd> ads)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("Ad plan for " + o.configPath);
        // The wording is built to follow "every": 3 gives "every 3rd lost", 1 gives "every one
        // lost" and 0 gives "every one won".
        w.WriteLine("  session: " + o.missions + " mission(s) of " + o.missionSeconds + " s, every " +
            (o.loseEvery > 0 ? Ordinal(o.loseEvery) + " lost" : "one won") +
            (o.pauseSeconds > 0 ? ", a " + o.pauseSeconds + " s pause at " + o.pauseAt + " s" : ", no pause") + ", seed " + o.seed);
        w.WriteLine();
        w.WriteLine("  time   where                   ad                  detail");
        foreach (var ad in ads)
            w.WriteLine("  " + ad.clock + "  " + ad.where.PadRight(22) + "  " + ad.kind.PadRight(18) + "  " + ad.detail);
        if (ads.Count == 0) w.WriteLine("  (no ad at all)");
        w.WriteLine();
        w.WriteLine("Totals per kind:");
        // The commonest kind comes first, and equal counts are ordered by name, so the same ads
        // give the same listing.
        foreach (var group in ads.GroupBy(a => a.kind).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal))
            w.WriteLine("  " + group.Key.PadRight(18) + " " + group.Count());
        w.WriteLine("  " + "all".PadRight(18) + " " + ads.Count);
        return w.ToString();
    }

    static string Ordinal(int n) => n == 1 ? "one" : n == 2 ? "2nd" : n == 3 ? "3rd" : n + "th";

    /// <summary>
    /// Returns true so that it can stand as an arm of the option switch; Main then leaves with 0
    /// before reading further arguments.
    /// </summary>
    static bool Help()
    {
        Console.Write(Usage);
        return true;
    }

    /// <summary>
    /// Both bounds are allowed values. The setter runs only after the check, so a refused text,
    /// null included, leaves the option untouched.
    /// </summary>
    static bool TryInt(string? text, int min, int max, Action<int> set)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max) return false;
        set(v);
        return true;
    }

    static bool TrySeconds(string? text, Action<float> set)
    {
        // NaN needs its own test because it is neither below 0 nor above 86400, the seconds in a
        // day. Infinity is already caught by the upper bound.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v < 0f || v > 86400f || float.IsNaN(v)) return false;
        set(v);
        return true;
    }
}
