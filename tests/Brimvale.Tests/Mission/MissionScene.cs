using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Mission;

/// <summary>
/// A mission scene built in code: the manager with every page and text it drives, each page a page tween with
/// one growing piece, plus the pop-up. Also a scene source, so that loading "LeveL…" or "Survive" builds it
/// again and "Menu" builds an empty scene.
/// </summary>
public sealed class MissionScene : ISceneSource
{
    public int target = 2;
    public bool withAds = true;
    public int builds;

    public GameManager manager = null!;
    public FakeAds? ads;
    public PopUp popUp = null!;

    public bool HasScene(string name) => name == "Menu" || name.StartsWith("LeveL", StringComparison.Ordinal) || name == "Survive";

    public bool BuildScene(string name)
    {
        builds++;
        if (name == "Menu") { new GameObject("MenuRoot"); return true; }
        Build();
        return true;
    }

    public GameObject? BuildPrefab(string name) => null;

    /// <summary>Builds the scene into the scene being loaded (or the running one when called directly).</summary>
    public MissionScene Build()
    {
        if (withAds)
        {
            ads = new GameObject("Ads").AddComponent<FakeAds>();
        }
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var m = go.AddComponent<GameManager>();
        m.noOfEnemyToKill = target;
        m.missionCompleted = Page("MissionCompleted");
        m.levelCompletedPage = Page("LevelCompleted");
        m.levelFailePage = Page("LevelFailed");
        m.currencyPage = Page("CurrencyPanel");
        m.settingsPage = Page("Settings");
        m.storePage = Page("Store");
        m.fadepage = Page("Fade");
        m.loadingTween = Page("LoadingTween");
        m.pausePage = Off("Pause");
        m.controlHelpPage = Off("ControlHelp");
        m.autoShootSwitchTutorial = Off("AutoShootTutorial");
        m.healthPage = Off("HealthOffer");
        m.grenadePage = Off("GrenadeOffer");
        m.loadingPage = Off("Loading");
        m.fpsControls = Off("FpsControls");
        m.flyingControls = new GameObject("FlyingControls");
        m.rentBtnAtCurrency = Off("RentButton");
        m.levelCompletedSource = Jingle("CompletedJingle");
        m.levelFailedSource = Jingle("FailedJingle");
        m.currencyHeaderTxt = Label("Header");
        m.coinsEarnTxt = Label("CoinsEarned");
        m.killedTxt = Label("Killed");
        m.itemPickUpTxt = Label("HeadShots");
        m.totatTxt = Label("Total");
        m.coinsTxt = Label("Coins");
        m.enemyKilled = Label("KillCounter");
        m.cameraFPS = new GameObject("CameraFPS");
        manager = m;
        popUp = BuildPopUp();
        go.SetActive(true);
        return this;
    }

    static PopUp BuildPopUp()
    {
        var root = new GameObject("PopUp");
        var p = root.AddComponent<PopUp>();
        p.tweenPanel = Page("PopUpPanel");
        p.yesBtn = new GameObject("Yes").AddComponent<Button>();
        p.noBtn = new GameObject("No").AddComponent<Button>();
        p.okBtn = new GameObject("Ok").AddComponent<Button>();
        p.headerTxt = Label("PopUpHeader");
        p.msgTxt = Label("PopUpMessage");
        return p;
    }

    /// <summary>A page switched off, with one piece that grows in 0.1 s and shrinks at once.</summary>
    public static PageTween Page(string name)
    {
        var root = new GameObject(name);
        var page = root.AddComponent<PageTween>();
        var piece = new GameObject(name + "Piece");
        piece.transform.SetParent(root.transform, false);
        piece.transform.localScale = Vector3.Zero;
        page.tweeContents.Add(new TweenComponentDetail { tweenObj = piece, tweenType = TweenType.scaleTo, time = 0.1f });
        root.SetActive(false);
        return page;
    }

    /// <summary>True once the page has been shown and its piece has grown.</summary>
    public static bool Showing(PageTween? page) =>
        page != null && page.gameObject.activeSelf && page.tweeContents[0].tweenObj!.transform.localScale.X > 0.99f;

    /// <summary>True when the page's piece has shrunk away (or the page never showed).</summary>
    public static bool Hidden(PageTween? page) =>
        page != null && (!page.gameObject.activeSelf || page.tweeContents[0].tweenObj!.transform.localScale.X < 0.01f);

    static GameObject Off(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    static Component Jingle(string name)
    {
        var c = new GameObject(name).AddComponent<PageTween>(); // any component: enabling it is what plays the jingle
        c.enabled = false;
        return c;
    }

    static Text Label(string name) => new GameObject(name).AddComponent<Text>();
}
