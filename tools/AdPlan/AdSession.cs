using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Ads;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;
using Brimvale.Game.Scenes;

namespace Brimvale.Tools.AdPlan;

/// <summary>
/// Plays one scripted session headless and notes every ad it meets: the game starts at its splash with the
/// configuration served by the maker's server stand-in (pictures included) and the simulated networks, then
/// the player goes through the real menu to a mission, pauses once, wins or loses it, comes back, and after
/// the last mission leaves through the menu's quit question. The player closes interstitials after three
/// seconds, watches videos to their end and closes the big house ad after three seconds. Runs in the calling
/// process and takes it over (the engine's world is static); one session at a time.
/// </summary>
public sealed class AdSession
{
    /// <summary>Seconds the player looks at an interstitial or the big house ad before closing it.</summary>
    const float LookSeconds = 3f;
    /// <summary>Real seconds allowed for the configuration and the pictures to arrive from the stand-in.</summary>
    const double ArrivalTimeout = 20;

    readonly SessionOptions _options;
    readonly List<PlannedAd> _ads = new();
    HeadlessHost _host = null!;
    string _where = "start";
    double _start;

    FullScreenAd? _seenAd;
    NetworkBanner? _seenBanner;
    readonly Dictionary<string, double> _pagesUp = new();

    AdSession(SessionOptions options) => _options = options;

    /// <summary>Plays the session and returns the ads in the order they appeared.</summary>
    public static IReadOnlyList<PlannedAd> Play(SessionOptions options)
    {
        var session = new AdSession(options);
        bool toStdout = Log.toStdout;
        string? makerServer = GameSettings.makerServer;
        string contentPath = Application.contentPath;
        Log.toStdout = false;
        try { session.Run(); }
        finally
        {
            Log.toStdout = toStdout;
            GameSettings.makerServer = makerServer;
            Application.contentPath = contentPath;
        }
        return session._ads;
    }

    void Run()
    {
        var o = _options;
        GameModules.Install();
        _host = new HeadlessHost(new SessionScenes(new SceneFileSource(o.contentPath)), o.seed);
        Application.contentPath = o.contentPath;
        Prefs.Use(new MemoryPrefsStore());
        // A returning player: signed in, past the control help and the auto-shoot tutorial.
        Prefs.SetString("IsSignInGoogleCreditGet", "true");
        Prefs.SetString("IsControlHelpShowned", "true");
        Prefs.SetString("AutoShootTutorial", "true");

        JAds.LoadProductIds(Path.Combine(o.contentPath, "ads", "product_ids.json"));
        using var server = new MakerServerHost(new MakerServerOptions { configPath = o.configPath, appId = JAds.appId });
        server.Start();
        GameSettings.makerServer = server.baseUrl;
        AdsRoot.EnsureCreated();
        if (o.networksPath != null) AdNetworks.LoadSettings(o.networksPath);
        WaitForArrivals();

        if (!SceneManager.LoadSceneNow(SceneManager.source!.HasScene("Splash") ? "Splash" : "Menu"))
            throw new InvalidOperationException("the game's first scene did not load: " + LastError());
        _start = Time.unscaledTime;
        _where = "splash";
        WaitUntil(() => Menu.instance != null && SceneManager.GetActiveScene().name == "Menu", 15f, "the menu");

        for (int mission = 1; mission <= o.missions; mission++)
        {
            var menu = Menu.instance!;
            if (menu.currentPage == "Menu")
            {
                _where = "menu";
                Wait(o.menuPageSeconds);
                menu.OnPlayAtMenu();
            }
            _where = "gun page";
            Wait(o.menuPageSeconds);
            menu.OnGunSelect();
            _where = "mission list";
            Wait(o.menuPageSeconds);
            menu.OnLevelClick(1);
            menu.ContinueLevel();
            _where = "loading mission " + mission;
            WaitUntil(() => GameManager.instance != null && SceneManager.GetActiveScene().name.StartsWith("LeveL", StringComparison.Ordinal), 15f, "mission " + mission);

            PlayMission(mission, lost: o.loseEvery > 0 && mission % o.loseEvery == 0);
            WaitUntil(() => Menu.instance != null && SceneManager.GetActiveScene().name == "Menu", 15f, "the menu after mission " + mission);
        }

        _where = "menu";
        var last = Menu.instance!;
        for (int i = 0; i < 6 && last.currentPage != "Menu"; i++)
        {
            WaitForNoAd("the ad over the menu");
            last.OnBackKey();
            Wait(1f);
        }
        _where = "quitting";
        WaitForNoAd("the ad over the menu");
        last.OnBackKey();
        Wait(LookSeconds);
    }

    void PlayMission(int mission, bool lost)
    {
        var o = _options;
        var manager = GameManager.instance!;
        _where = "mission " + mission;
        float played = 0f;
        if (o.pauseSeconds > 0f && o.pauseAt < o.missionSeconds)
        {
            Wait(o.pauseAt);
            played = o.pauseAt;
            _where = "mission " + mission + " paused";
            manager.ShowPausePage();
            Wait(o.pauseSeconds);
            WaitForNoAd("the ad over the pause page");
            manager.ResumeGame();
            _where = "mission " + mission;
        }
        Wait(o.missionSeconds - played);

        if (lost) manager.OnPlayerDie();
        else
            for (int kills = 0; kills < 1000 && !manager.isLevelComplete; kills++) manager.OnEnemyKilled("Head");
        _where = "mission " + mission + (lost ? " lost" : " won");
        Wait(5f);
        WaitForNoAd("the ad over the result page");
        if (lost) manager.OnNextLevelFailed();
        else manager.OnNextLevelCompleted();
        _where = "loading menu";
    }

    /// <summary>Holds the session (in real time, game time standing still) until the configuration and its pictures are in.</summary>
    void WaitForArrivals()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var controller = JAdController.instance!;
        while (!controller.configurationReady && watch.Elapsed.TotalSeconds < ArrivalTimeout) Breathe();
        // The catalogue waits two seconds of game time before its downloads.
        _host.Advance(2.1f);
        var list = JMoreGameList.instance;
        int quiet = 0;
        while (quiet < 10 && watch.Elapsed.TotalSeconds < ArrivalTimeout)
        {
            Breathe();
            bool busy = AdsRoot.root!.GetComponentsInChildren<TextureSlot>(true).Any(t => t.isDownloading);
            bool listed = list == null || list.moreGameSprite.Length == list._UnInstalledList.Count;
            quiet = busy || !listed ? 0 : quiet + 1;
        }
    }

    void Breathe()
    {
        _host.Step();
        Thread.Sleep(1);
    }

    void Wait(float seconds)
    {
        double end = Time.unscaledTime + seconds;
        while (Time.unscaledTime < end) Frame();
    }

    /// <summary>The player deals with the full-screen ad on the window (if any) before doing anything else.</summary>
    void WaitForNoAd(string what) => WaitUntil(() => AdScreen.current == null, 120f, what);

    void WaitUntil(Func<bool> condition, float maxSeconds, string what)
    {
        double end = Time.unscaledTime + maxSeconds;
        while (!condition())
        {
            if (Time.unscaledTime > end) throw new InvalidOperationException("the session waited " + maxSeconds + " s for " + what + " in vain" + LastError());
            Frame();
        }
    }

    void Frame()
    {
        _host.Step();
        Observe();
        ActAsPlayer();
    }

    void Observe()
    {
        var ad = AdScreen.current;
        if (!ReferenceEquals(ad, _seenAd))
        {
            _seenAd = ad;
            if (ad != null) Note(ad.kind == FullScreenAdKind.Video ? "video" : "interstitial", ad.network);
        }
        var banner = AdScreen.topBanner;
        if (!ReferenceEquals(banner, _seenBanner))
        {
            _seenBanner = banner;
            if (banner != null) Note("network banner", banner.networkName);
        }

        var h = JAdsHandler.instance;
        if (h == null) return;
        var config = AdsDataHelper.instance;
        Page("house big ad", h.bigAd, config?.bigAdGame.appId);
        Page("house banner", h.smallAd, null);
        Page("exit page", h.exitPage, config?.exitGame.appId);
        Page("second exit page", h.exitpage2, null);
        Page("more games", h.moreGameContent.Length > 0 ? h.moreGameContent[^1] : null, null);
        Page("free credit", h.freeCreditPage, null);
    }

    void Page(string kind, GameObject? page, string? detail)
    {
        var h = JAdsHandler.instance!;
        bool up = page != null && page.activeInHierarchy && h.canvas_Ads != null && h.canvas_Ads.enabled;
        bool wasUp = _pagesUp.ContainsKey(kind);
        if (up && !wasUp)
        {
            _pagesUp[kind] = Time.unscaledTime;
            Note(kind, detail ?? "");
        }
        else if (!up && wasUp) _pagesUp.Remove(kind);
    }

    /// <summary>What the scripted player does about what is on the window.</summary>
    void ActAsPlayer()
    {
        var ad = AdScreen.current;
        if (ad != null && ad.canClose && (ad.kind == FullScreenAdKind.Video || ad.elapsed >= LookSeconds)) ad.Close();
        var h = JAdsHandler.instance;
        if (h != null && _pagesUp.TryGetValue("house big ad", out double since) && Time.unscaledTime - since >= LookSeconds)
        {
            h.OnCloseBigAd();
            _pagesUp["house big ad"] = Time.unscaledTime; // a close that opened the store first gets a second press later
        }
    }

    void Note(string kind, string detail) => _ads.Add(new PlannedAd(Time.unscaledTime - _start, WhereNow(), kind, detail));

    /// <summary>The step's name; a step that ends in a scene change is named after the scene once it is there.</summary>
    string WhereNow()
    {
        string scene = SceneManager.GetActiveScene().name;
        if ((_where == "splash" || _where == "loading menu") && scene == "Menu") return "menu";
        if (_where.StartsWith("loading mission ", StringComparison.Ordinal) && scene.StartsWith("LeveL", StringComparison.Ordinal))
            return _where.Substring("loading ".Length);
        return _where;
    }

    static string LastError()
    {
        for (int i = Log.entries.Count - 1; i >= 0; i--)
            if (Log.entries[i].level == LogLevel.Error) return " (last error: " + Log.entries[i].message + ")";
        return "";
    }
}
