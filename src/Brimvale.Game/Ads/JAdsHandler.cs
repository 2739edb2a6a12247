using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Ads;

/// <summary>
/// Owner of the house-ad canvas, which lies above the game's canvases and below the networks' own ads, and of the
/// objects under the ads root that the configuration switches on (the network adapters' parent, game services,
/// notifications; inactive until the configuration fetch finds that the device qualifies). Its operations switch
/// the house-ad pages: the big ad, the small banner, the exit pages, the more-games page and the free-credit page.
/// Every show operation but the free-credit one first clears the canvas, so one house-ad page is up at a time;
/// the canvas and its camera object are on only while a page is up. Lives on the ads root for the whole run; the
/// big ad, the small banner and the catalogue are components of the same object.
/// </summary>
public sealed class JAdsHandler : Singleton<JAdsHandler>
{
    /// <summary>Where the small banner's picture sits beside a mission's result page.</summary>
    static readonly Vector2 ResultPageBannerPosition = new(115f, -47f);

    /// <summary>The house-ad canvas; enabled only while a page is up.</summary>
    public Canvas? canvas_Ads;
    /// <summary>The canvas's camera object, switched with the canvas.</summary>
    public GameObject? camera_Ads;
    /// <summary>Parent object of the ad network adapters; inactive until the configuration switches the networks on.</summary>
    public GameObject? adsParent;
    /// <summary>The game-services object; switched on with the networks.</summary>
    public GameObject? gameServices;
    /// <summary>The notification (toast) object; switched on with the networks.</summary>
    public GameObject? notifcation;
    public GameObject? exitPage, exitpage2, bigAd, smallAd, freeCreditPage;
    /// <summary>The objects that make up the more-games page.</summary>
    public GameObject?[] moreGameContent = Array.Empty<GameObject?>();
    /// <summary>The exit page's information panel.</summary>
    public GameObject?[] exitPageInfoContent = Array.Empty<GameObject?>();
    public BigAd2017? _bigAd2017;
    public SmallAd2017? _smallAd2017;
    public JMoreGameList? _moreGame2017;
    /// <summary>Store link of the game in the big ad, opened by the first close press when the ad allows it.</summary>
    public string closeUrl = "";
    /// <summary>How often this run the big ad's close button opened the store instead of closing.</summary>
    public int noOfTimeClose;

    public override void Awake()
    {
        instance = this;
        _bigAd2017 = GetComponent<BigAd2017>();
        _smallAd2017 = GetComponent<SmallAd2017>();
        _moreGame2017 = GetComponent<JMoreGameList>();
    }

    static AdsDataHelper? Configuration => AdsDataHelper.instance;

    // ---------------------------------------------------------------- pages

    /// <summary>The exit page with one promoted game, once its picture is ready and the configuration allows it.</summary>
    public void ShowExitPage()
    {
        if (_moreGame2017 == null || !_moreGame2017.isExitPicReady || Configuration?.exitGame.showAds != true) return;
        HideAllToShow();
        SetActive(exitPage, true);
        ShowCanvas();
    }

    /// <summary>The second exit page with four games, once a catalogue picture is ready and the configuration allows it.</summary>
    public void ShowExitPage2()
    {
        if (_moreGame2017 == null || !_moreGame2017.isMoreGameReady || Configuration?.exitGame.showAds != true) return;
        HideAllToShow();
        SetActive(exitpage2, true);
        ShowCanvas();
    }

    /// <summary>The big house ad, once the configuration is parsed, allows it and its picture is ready.</summary>
    public void ShowCBigAds()
    {
        var config = Configuration;
        if (config == null || config.moreGameList.Count == 0 || !config.bigAdGame.showAds || _bigAd2017 == null || !_bigAd2017.canShow) return;
        HideAllToShow();
        _bigAd2017.ShowBigAd();
        SetActive(bigAd, true);
        ShowCanvas();
    }

    /// <summary>The small house banner, once it has a picture and the configuration switches it on.</summary>
    public void ShowCBannerAds()
    {
        if (_smallAd2017 == null || !_smallAd2017.canShow || Configuration?.showCBanner != true) return;
        HideAllToShow();
        SetActive(smallAd, true);
        ShowCanvas();
    }

    /// <summary>The more-games page; when it cannot show, the maker's store page opens instead.</summary>
    public void ShowMoreGame()
    {
        var config = Configuration;
        if (_moreGame2017 == null || !_moreGame2017.isMoreGameReady || config == null || config.moreGameList.Count == 0 || !config.moreGameList[0].showAds)
        {
            OpenAppStore();
            return;
        }
        HideAllToShow();
        foreach (var o in moreGameContent) SetActive(o, true);
        ShowCanvas();
    }

    /// <summary>The free-credit page, over whatever house-ad page is up.</summary>
    public void ShowFreeCredit()
    {
        SetActive(freeCreditPage, true);
        ShowCanvas();
    }

    /// <summary>
    /// Takes every house-ad page down and the canvas off; the small banner picks its next picture. The second exit
    /// page goes down too, so it cannot come back under a later free-credit page.
    /// </summary>
    public void HideAll()
    {
        foreach (var o in moreGameContent) SetActive(o, false);
        SetActive(smallAd, false);
        if (_smallAd2017 != null) _smallAd2017.GetANewPic();
        SetActive(bigAd, false);
        SetActive(exitPage, false);
        SetActive(exitpage2, false);
        SetActive(freeCreditPage, false);
        HideCanvas();
    }

    public void HideMoreGame()
    {
        foreach (var o in moreGameContent) SetActive(o, false);
    }

    /// <summary>Takes the network banner away, if the ad controller is present.</summary>
    public void HideBanner()
    {
        if (JAdController.instance != null) JAdController.instance.HideBanner();
    }

    /// <summary>
    /// The big ad's close button: the first press of the run opens the advertised game's store page (when the ad
    /// allows it) and leaves the ad up; every other press closes it.
    /// </summary>
    public void OnCloseBigAd()
    {
        if (noOfTimeClose > 0 || _bigAd2017 == null || !_bigAd2017.canclickable)
        {
            HideAll();
            return;
        }
        noOfTimeClose++;
        OpenUrl(closeUrl);
    }

    public void OpenAppStore() => Application.OpenURL(JAds.moreGameUrlAndroid);

    public void OpenUrl(string _url) => Application.OpenURL(_url);

    /// <summary>Toggles the exit page's information panel.</summary>
    public void OnShowInfoExitPage()
    {
        bool shown = exitPageInfoContent.Length > 0 && exitPageInfoContent[0] != null && exitPageInfoContent[0]!.activeSelf;
        SetInfoContentVisibilityTo(!shown);
    }

    public void SetInfoContentVisibilityTo(bool val)
    {
        foreach (var o in exitPageInfoContent) SetActive(o, val);
    }

    /// <summary>Beside a mission's result page ("Fail" or "Com") the small banner moves out of the result's way.</summary>
    public void ChangePositionOfCBanner(string type)
    {
        if (type != "Fail" && type != "Com") return;
        var pic = _smallAd2017 != null ? _smallAd2017.adPic : null;
        if (pic != null) pic.rectTransform.anchoredPosition = ResultPageBannerPosition;
    }

    /// <summary>Clears the canvas before a page shows: the network banner and every house-ad page go down.</summary>
    void HideAllToShow()
    {
        HideBanner();
        foreach (var o in moreGameContent) SetActive(o, false);
        SetActive(smallAd, false);
        SetActive(bigAd, false);
        SetActive(exitPage, false);
        SetActive(exitpage2, false);
        HideCanvas();
    }

    void ShowCanvas()
    {
        SetActive(camera_Ads, true);
        if (canvas_Ads != null) canvas_Ads.enabled = true;
    }

    void HideCanvas()
    {
        SetActive(camera_Ads, false);
        if (canvas_Ads != null) canvas_Ads.enabled = false;
    }

    static void SetActive(GameObject? o, bool on)
    {
        if (o != null) o.SetActive(on);
    }

    /// <summary>True when a house-ad page is on the window.</summary>
    public bool anyPageUp => canvas_Ads != null && canvas_Ads.enabled;
}
