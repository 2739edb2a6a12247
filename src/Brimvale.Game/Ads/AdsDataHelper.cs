using System.Globalization;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Ads;

/// <summary>
/// Holds the remote ad configuration once it has been parsed. The text is split at every "#" into sections whose
/// position gives their meaning; inside a section, and inside each "|" item, the value is everything after the
/// first ":" (the whole text when there is none). Nothing is trimmed. Missing sections read as the empty text;
/// missing items at the end of a list leave their fields as they were.
/// </summary>
public sealed class AdsDataHelper : Singleton<AdsDataHelper>
{
    public int sno;
    public string comId = "", appId = "", url = "";
    public bool showRate = true;
    public bool showBanner;
    public bool showCBanner;
    public bool showRewardedVideo;
    public bool showNotification;
    public bool showShare;
    public MoreGameDetail exitGame = new(), featureGame = new(), bigAdGame = new();
    public Adstiming adsTiming = new();
    public AdsPages adsPages = new();
    public List<MoreGameDetail> moreGameList = new();

    public string strFull = "";
    public string strAdspages = "", strAdstiming = "", strExitgame = "", strFeaturegame = "", strBigAdGame = "",
        strMoreGames = "", strRateGame = "", strBanner = "", strCBanner = "", strRewardedVideo = "",
        strNotification = "", strShare = "";

    public override void Awake() => instance = this;

    /// <summary>Parses a whole configuration text into the fields of this component.</summary>
    public void Initialize(string strFull)
    {
        this.strFull = strFull ?? "";
        AssignStr();
        OutMoreGameDetail(out exitGame, ValueOf(strExitgame));
        OutMoreGameDetail(out featureGame, ValueOf(strFeaturegame));
        OutMoreGameDetail(out bigAdGame, ValueOf(strBigAdGame));
        SetMoreGames(strMoreGames);
        SetBoolFromSt(strRateGame, out showRate);
        SetBoolFromSt(strBanner, out showBanner);
        SetBoolFromSt(strCBanner, out showCBanner);
        SetBoolFromSt(strRewardedVideo, out showRewardedVideo);
        SetBoolFromSt(strNotification, out showNotification);
        SetBoolFromSt(strShare, out showShare);
        SetAdsPages();
        SetAdsTiminig();
    }

    /// <summary>Splits the whole text into sections, sets sections 0 to 3 and keeps sections 4 to 15 as raw texts.</summary>
    public void AssignStr()
    {
        string[] sections = (strFull ?? "").Split('#');
        string Section(int i) => i < sections.Length ? sections[i] : "";

        sno = int.TryParse(ValueOf(Section(0)), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        comId = ValueOf(Section(1));
        appId = ValueOf(Section(2));
        url = ValueOf(Section(3));
        strAdspages = Section(4);
        strAdstiming = Section(5);
        strExitgame = Section(6);
        strFeaturegame = Section(7);
        strBigAdGame = Section(8);
        strMoreGames = Section(9);
        strRateGame = Section(10);
        strBanner = Section(11);
        strCBanner = Section(12);
        strRewardedVideo = Section(13);
        strNotification = Section(14);
        strShare = Section(15);
    }

    /// <summary>
    /// One game record (a section's value, or one piece of the more-games list): comId | appId | url |
    /// extraImageName | showAds, each item's value after its first ":", into a fresh record.
    /// </summary>
    public void OutMoreGameDetail(out MoreGameDetail moreGameDetail, string strData)
    {
        moreGameDetail = new MoreGameDetail();
        string[] items = (strData ?? "").Split('|');
        if (items.Length > 0) moreGameDetail.comId = ValueOf(items[0]);
        if (items.Length > 1) moreGameDetail.appId = ValueOf(items[1]);
        if (items.Length > 2) moreGameDetail.url = ValueOf(items[2]);
        if (items.Length > 3) moreGameDetail.extraImageName = ValueOf(items[3]);
        if (items.Length > 4) moreGameDetail.showAds = IsYes(ValueOf(items[4]));
    }

    /// <summary>
    /// Rebuilds the more-games list from section 9: its value is split at "!" and every piece, an empty one
    /// included, becomes one record.
    /// </summary>
    public void SetMoreGames(string moreGameStr)
    {
        moreGameList.Clear();
        foreach (var piece in ValueOf(moreGameStr ?? "").Split('!'))
        {
            OutMoreGameDetail(out var game, piece);
            moreGameList.Add(game);
        }
    }

    /// <summary>A switch is on exactly when its value is "Yes" or "yes".</summary>
    public void SetBoolFromSt(string str, out bool boolVal) => boolVal = IsYes(ValueOf(str ?? ""));

    /// <summary>Items 0 to 11 of section 4 set the placements in declaration order; later items are ignored.</summary>
    public void SetAdsPages()
    {
        string[] items = ValueOf(strAdspages).Split('|');
        for (int i = 0; i < items.Length && i < 12; i++)
        {
            string code = ValueOf(items[i]);
            switch (i)
            {
                case 0: adsPages.menu = code; break;
                case 1: adsPages.settings = code; break;
                case 2: adsPages.levelSel = code; break;
                case 3: adsPages.upgrade = code; break;
                case 4: adsPages.store = code; break;
                case 5: adsPages.loading = code; break;
                case 6: adsPages.modeSel = code; break;
                case 7: adsPages.levelCom = code; break;
                case 8: adsPages.levelFail = code; break;
                case 9: adsPages.gameWin = code; break;
                case 10: adsPages.paused = code; break;
                default: adsPages.other = code; break;
            }
        }
    }

    /// <summary>Longest interval a configuration may set, in seconds: an hour between ads is already "never" in play.</summary>
    public const int MaxIntervalSeconds = 3600;

    /// <summary>
    /// Item 0 of section 5 is the interstitial interval, item 1 the video interval, in whole seconds; a value that
    /// does not parse gives 30. Every item is parsed and each successful parse logs "Parse Possible". A parsed value
    /// below 0 or above <see cref="MaxIntervalSeconds"/> is clamped into that range, with a warning.
    /// </summary>
    public void SetAdsTiminig()
    {
        string[] items = ValueOf(strAdstiming).Split('|');
        for (int i = 0; i < items.Length; i++)
        {
            int seconds = 30;
            if (int.TryParse(ValueOf(items[i]), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
            {
                seconds = Math.Clamp(parsed, 0, MaxIntervalSeconds);
                Log.Debug("Parse Possible");
                if (seconds != parsed)
                    Log.Warning("ads: configuration interval " + parsed + " s is out of range; using " + seconds + " s");
            }
            if (i == 0) adsTiming.interstitial = seconds;
            else if (i == 1) adsTiming.video = seconds;
        }
    }

    /// <summary>Everything after the first ":", or the whole text when it has none.</summary>
    internal static string ValueOf(string item)
    {
        int colon = item.IndexOf(':');
        return colon < 0 ? item : item.Substring(colon + 1);
    }

    static bool IsYes(string value) => value == "Yes" || value == "yes";
}
