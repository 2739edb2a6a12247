using System.Collections;
using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Web;
using Brimvale.Game.Platform;

namespace Brimvale.Game.Ads;

/// <summary>
/// Decides what an ad placement shows. It fetches the remote configuration once, when it starts; each placement's
/// code then names a show routine with its own network order and minimum interval, measured in scaled game time
/// (so the intervals stand still while the game is paused). It also runs the banner, the direct and loading-page
/// interstitials, the rewarded-video entry and the one-off device check that switches the ad networks on.
/// </summary>
public sealed class JAdController : Singleton<JAdController>
{
    /// <summary>While true no interstitial operation shows anything. Nothing in the game sets it.</summary>
    public static bool IsAdsdisable;

    internal static void OnWorldReset() => IsAdsdisable = false;

    /// <summary>While "-1" no interstitial operation shows anything. Nothing in the game changes it.</summary>
    public string initializeType = "0";
    public AdsDataHelper? adsHelper;
    /// <summary>Ads are switched on only above this operating-system version.</summary>
    public float lowestAndroidVersion = 5f;
    /// <summary>Game seconds: clock of the "ad" routine (restarted by "c" too); set when the configuration arrives.</summary>
    public float previousTime;
    /// <summary>Game seconds: clock of the "c" routine.</summary>
    public float previousTimec;
    /// <summary>Game seconds: clock shared by the "u" and "ui" routines.</summary>
    public float previousTimeu;
    public string imagePathUrl = "";
    /// <summary>The default configuration text, parsed when the fetch fails.</summary>
    public string defaultServerData = "";

    /// <summary>Largest configuration answer taken; the real text is about 1 KiB. A bigger one counts as a failed fetch.</summary>
    public const int MaxConfigurationBytes = 64 * 1024;
    /// <summary>How much of the configuration answer the log keeps.</summary>
    const int LoggedCharacters = 200;

    /// <summary>True once the configuration fetch has finished (parsed and, if the device qualifies, networks on).</summary>
    public bool configurationReady { get; private set; }

    /// <summary>
    /// The codes a placement may name: the six show routines and the show operations without an interval. The
    /// configuration comes from outside, so a code naming anything else (a rewarded video, which would pay the
    /// last stored purpose again) is refused with a warning, never looked up by name.
    /// </summary>
    static readonly Dictionary<string, Action<JAdController>> ShowRoutines = new(StringComparer.Ordinal)
    {
        ["ad"] = c => c.Showad(),
        ["ui"] = c => c.Showui(),
        ["u"] = c => c.Showu(),
        ["c"] = c => c.Showc(),
        ["apl"] = c => c.Showapl(),
        ["0"] = c => c.Show0(),
        ["DirectAds"] = c => c.ShowDirectAds(),
        ["LoadingAds"] = c => c.ShowLoadingAds(),
        ["InterstialAppLovin"] = c => c.ShowInterstialAppLovin(),
        ["Banner"] = c => c.ShowBanner(),
    };

    /// <summary>Refused placement codes already warned about this run (one warning each).</summary>
    readonly HashSet<string> _refusedCodes = new(StringComparer.Ordinal);

    /// <summary>The placements whose codes the loading-page interstitial logs, in its order.</summary>
    static readonly string[] LoadingLogOrder = { "menu", "levelCom", "levelFail", "other", "store", "upgrade", "paused", "settings", "loading" };

    enum Answer { Shown, Declined, Absent }

    public override void Awake()
    {
        instance = this;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    public override void Start() => StartCoroutine(FetchConfiguration());

    // ---------------------------------------------------------------- configuration fetch

    IEnumerator FetchConfiguration()
    {
        DontDestroyOnLoad(transform.root.gameObject);
        imagePathUrl = JAds.imagePathUrl;
        string working = defaultServerData ?? "";
        var form = new Dictionary<string, string> { ["appid"] = JAds.appId ?? "" };
        string endpoint = JAds.xmlUrlAndroid ?? "";
        Log.Debug(endpoint);
        Log.Debug(imagePathUrl ?? "");
        Log.Debug(JAds.appId ?? "");

        if (endpoint.Length == 0)
        {
            Log.Warning("no configuration server (maker server switched off); using the default ad configuration");
        }
        else
        {
            var request = WebRequest.Post(endpoint, form);
            request.maxBytes = MaxConfigurationBytes;
            yield return request.SendWebRequest();
            if (request.result != WebResult.Success)
            {
                Log.Warning(request.error ?? "configuration request failed");
                Log.Debug("using the default ad configuration");
            }
            else
            {
                working = request.text;
                Log.Debug(Preview(working));
            }
        }

        previousTime = Time.time;
        adsHelper = AdsDataHelper.instance;
        if (adsHelper == null)
        {
            Log.Error("ad configuration arrived but there is no AdsDataHelper; ads stay off");
            yield break;
        }
        adsHelper.Initialize(working);
        StartHouseAds();

        if (ShouldEnableAds())
        {
            var handler = JAdsHandler.instance;
            if (handler != null)
            {
                if (handler.adsParent != null) handler.adsParent.SetActive(true);
                if (handler.gameServices != null) handler.gameServices.SetActive(true);
                if (handler.notifcation != null) handler.notifcation.SetActive(true);
            }
            StartCoroutine(CreateBannerAfterDelay());
            InitializeAds();
        }
        configurationReady = true;
    }

    /// <summary>The start of the configuration text and its length, for the log.</summary>
    internal static string Preview(string text) =>
        (text.Length <= LoggedCharacters ? text : text.Substring(0, LoggedCharacters) + "...") + " (" + text.Length + " characters)";

    /// <summary>The big house ad and the more-games catalogue build themselves from the parsed configuration.</summary>
    static void StartHouseAds()
    {
        var handler = JAdsHandler.instance;
        if (handler != null && handler._bigAd2017 != null) handler._bigAd2017.Initialize();
        if (JMoreGameList.instance != null) JMoreGameList.instance.Initialize();
    }

    IEnumerator CreateBannerAfterDelay()
    {
        yield return new WaitForSeconds(0.4f);
        CreateBanner();
    }

    // ---------------------------------------------------------------- placements

    /// <summary>The placement decision: the placement's code names the show routine to run.</summary>
    public void ShowAd(string at)
    {
        if (IsAdsdisable || initializeType == "-1" || adsHelper == null) return;
        if (at == "loading")
        {
            ShowLoadingAds();
            return;
        }
        if (at == "Null")
        {
            RunShowRoutine("ad");
            return;
        }
        string? code = CodeOf(adsHelper.adsPages, at);
        if (code != null) RunShowRoutine(code);
    }

    static string? CodeOf(AdsPages pages, string at) => at switch
    {
        "menu" => pages.menu,
        "settings" => pages.settings,
        "levelSel" => pages.levelSel,
        "upgrade" => pages.upgrade,
        "store" => pages.store,
        "modeSel" => pages.modeSel,
        "levelCom" => pages.levelCom,
        "levelFail" => pages.levelFail,
        "gameWin" => pages.gameWin,
        "paused" => pages.paused,
        "other" => pages.other,
        _ => null,
    };

    /// <summary>Runs the show routine the code names; the empty code does nothing, any other unknown one is refused.</summary>
    void RunShowRoutine(string code)
    {
        if (string.IsNullOrEmpty(code)) return;
        if (ShowRoutines.TryGetValue(code, out var routine))
        {
            routine(this);
            return;
        }
        if (_refusedCodes.Add(code))
            Log.Warning("ads: placement code '" + (code.Length > 40 ? code.Substring(0, 40) + "..." : code) + "' names no show routine; ignored");
    }

    bool InterstitialsBlocked => IsAdsdisable || initializeType == "-1";

    /// <summary>"ad": banner network, then the rewarded network's interstitial, then the video network's "display".</summary>
    public void Showad()
    {
        if (adsHelper == null || InterstitialsBlocked) return;
        float now = Time.time;
        if (adsHelper.adsTiming.interstitial - (now - previousTime) > 0f) return;
        if (AskBannerNetwork() == Answer.Declined && AskRewardedNetwork() == Answer.Declined) AskVideoNetwork();
        previousTime = now;
    }

    /// <summary>"ui": the video network's "display", then the rewarded network, then the banner network.</summary>
    public void Showui()
    {
        if (adsHelper == null || InterstitialsBlocked) return;
        float now = Time.time;
        if (adsHelper.adsTiming.interstitial - (now - previousTimeu) > 0f) return;
        if (AskVideoNetwork() == Answer.Declined && AskRewardedNetwork() == Answer.Declined) AskBannerNetwork();
        previousTimeu = now;
    }

    /// <summary>"u": the video network's non-rewarded video (which falls back to the direct interstitial).</summary>
    public void Showu()
    {
        if (adsHelper == null || InterstitialsBlocked) return;
        float now = Time.time;
        if (adsHelper.adsTiming.video - (now - previousTimeu) > 0f) return;
        if (JUnityAds.instance != null) JUnityAds.instance.ShowAds();
        previousTimeu = now;
    }

    /// <summary>"c": the stand-by network's interstitial, which shows nothing; it still holds back "ad" placements.</summary>
    public void Showc()
    {
        if (adsHelper == null || InterstitialsBlocked) return;
        float now = Time.time;
        if (adsHelper.adsTiming.interstitial - (now - previousTimec) > 0f) return;
        if (JChartboost.instance != null) JChartboost.instance.ShowInterestitialChartboost();
        previousTimec = now;
        previousTime = now;
    }

    /// <summary>"apl": never shows anything.</summary>
    public void Showapl() { }

    /// <summary>"0": never shows anything.</summary>
    public void Show0() { }

    /// <summary>The loading-page interstitial: no interval; rejected when the "loading" code is "off" in any letter case.</summary>
    public void ShowLoadingAds()
    {
        if (adsHelper == null) return;
        var pages = adsHelper.adsPages;
        if (InterstitialsBlocked || (pages.loading ?? "").ToUpperInvariant() == "OFF")
        {
            Log.Debug("Loading Ads Rejected");
            return;
        }
        foreach (var placement in LoadingLogOrder)
            Log.Debug("Loading Ads " + (placement == "loading" ? pages.loading : CodeOf(pages, placement)) + "Debug");
        if (AskBannerNetwork() == Answer.Declined && AskRewardedNetwork() == Answer.Declined) AskVideoNetwork();
    }

    /// <summary>An interstitial now, without interval: video network "display", rewarded network, banner network.</summary>
    public void ShowDirectAds()
    {
        if (InterstitialsBlocked) return;
        if (AskVideoNetwork() == Answer.Declined && AskRewardedNetwork() == Answer.Declined) AskBannerNetwork();
    }

    /// <summary>The rewarded-video network's interstitial, if that adapter is present.</summary>
    public void ShowInterstialAppLovin()
    {
        if (JRewardVideoHandler.instance != null) JRewardVideoHandler.instance.ShowInterstitailAdAppLovin();
    }

    static Answer AskBannerNetwork()
    {
        var a = JGoogleAds.instance;
        if (a == null) return Answer.Absent;
        return a.ShowInterstitialAd() ? Answer.Shown : Answer.Declined;
    }

    static Answer AskRewardedNetwork()
    {
        var a = JRewardVideoHandler.instance;
        if (a == null) return Answer.Absent;
        return a.ShowInterstitailAdAppLovin() ? Answer.Shown : Answer.Declined;
    }

    static Answer AskVideoNetwork()
    {
        var a = JUnityAds.instance;
        if (a == null) return Answer.Absent;
        return a.ShowInterstialAd() ? Answer.Shown : Answer.Declined;
    }

    // ---------------------------------------------------------------- banners

    bool BannersOn => adsHelper != null && adsHelper.showBanner && JGoogleAds.instance != null;

    public void ShowBanner()
    {
        if (BannersOn) JGoogleAds.instance!.ShowBanner();
    }

    public void HideBanner()
    {
        if (BannersOn) JGoogleAds.instance!.HideBanner();
    }

    public void CreateBanner()
    {
        if (BannersOn) JGoogleAds.instance!.CreateBanner();
    }

    // ---------------------------------------------------------------- rewarded videos

    bool RewardedOn => adsHelper != null && adsHelper.showRewardedVideo;

    /// <summary>Starts a rewarded video: the video network first, then down the chain.</summary>
    public void GiveRewards()
    {
        if (RewardedOn && JUnityAds.instance != null) JUnityAds.instance.GiveRewardsByUnity();
    }

    public void ShowRewardedAdChartboost()
    {
        if (adsHelper != null && JChartboost.instance != null) JChartboost.instance.ShowRewardedChartboost();
    }

    public void ShowRewardedAdApplovin()
    {
        if (RewardedOn && JRewardVideoHandler.instance != null) JRewardVideoHandler.instance.ShowRewardedAdApplovin();
    }

    public void ShowRewardedAdGoolge()
    {
        if (RewardedOn && JGoogleAds.instance != null) JGoogleAds.instance.ShowRewardedVideoAd();
    }

    // ---------------------------------------------------------------- networks

    /// <summary>Initialises the video network's adapter, then the banner network's, each if present.</summary>
    public void InitializeAds()
    {
        if (JUnityAds.instance != null) JUnityAds.instance.Initialize();
        if (JGoogleAds.instance != null) JGoogleAds.instance.InitializeAll();
    }

    /// <summary>
    /// The device check: the version from the operating-system description ("Android OS 8.1.0 / API-27 ...")
    /// must be above <see cref="lowestAndroidVersion"/>, read the same way whatever the device's language. A description
    /// without a readable version enables ads.
    /// </summary>
    public bool ShouldEnableAds()
    {
        try
        {
            string[] pieces = (SystemInfo.operatingSystem ?? "").Split('/');
            string version = pieces.Length > 0 ? pieces[0] : "";
            Log.Debug(version);
            if (version.Contains("Android OS", StringComparison.Ordinal))
            {
                version = version.Replace("Android OS", "", StringComparison.Ordinal);
                if (version.Contains(' ')) version = version.Replace(" ", "", StringComparison.Ordinal);
                Log.Debug(version);
                if (version.Length > 4)
                {
                    version = version.Substring(0, 3);
                    Log.Debug(version);
                }
            }
            if (float.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out float number))
            {
                Log.Debug("Version Code found ");
                return number > lowestAndroidVersion;
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning("could not read the operating-system version (" + ex.Message + "); ads enabled");
            return true;
        }
    }
}
