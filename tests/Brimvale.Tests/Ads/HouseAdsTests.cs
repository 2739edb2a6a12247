/*
 * Runs the house-ad pages end to end in a headless world: a local server hands out a configuration
 * and pictures, the ads root loads them, and the tests press page buttons and read which page is
 * up and which address was opened last. Most tests call Start, which writes the configuration to a
 * temporary folder, starts a MakerServerHost on it and hands its address to StartWith; tests that
 * script their own answers call StartWith directly. StartWith must choose the server before it
 * builds the ads root. The ads objects are reached through static instances, so the tests share
 * process-wide state, and the "Engine" collection keeps them from running in parallel with each
 * other.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;
using Brimvale.Tests.Core;
using Answer = Brimvale.Tests.Core.ScriptedHttpServer.Answer;

namespace Brimvale.Tests.Ads;

/// <summary>
/// The house-ad pages and the more-games catalogue as shipped: the content's configuration served by the stand-in
/// of the maker's server, real picture downloads over loopback, the pages pressed through their buttons.
/// </summary>
[Collection("Engine")]
public sealed class HouseAdsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the fresh GUID gives every test a folder of
    /// its own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "brimvale-house-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Owned by the test and disposed with it. Its count also numbers the configuration files, so a
    /// server is added only after its file has been named.
    /// </summary>
    readonly List<IDisposable> _servers = new();

    public HouseAdsTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Servers stop before the folder goes, because a MakerServerHost is given a configuration file
    /// inside it. Only an IOException from the delete is swallowed, so a file still held open does
    /// not fail a finished test.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in _servers) s.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the file again on each access; tests that edit the text work on the returned string
    /// and leave the shipped file alone.
    /// </summary>
    static string ShippedConfig => MakerServerHost.ReadConfigurationText(Path.Combine(AdsRig.ContentPath(), "ads", "config.txt"));

    /// <summary>
    /// These shortcuts look the instance up on each use instead of caching it, so they follow
    /// whichever ads root was built last. The null-forgiving marks check nothing at run time: use
    /// them only after AdsRoot.Build has run.
    /// </summary>
    static JAdsHandler H => JAdsHandler.instance!;
    static JMoreGameList L => JMoreGameList.instance!;
    static BigAd2017 Big => H._bigAd2017!;
    static SmallAd2017 Small => SmallAd2017.instance!;

    /// <summary>The ads root fed by the stand-in serving this configuration; returns once the catalogue routine ended.</summary>
    HeadlessHost Start(string config, params string[] missingPictures) => Start(config, null, missingPictures);

    /// <summary>
    /// Scenes are passed only by the test that loads the real menu. The picture names are file
    /// names the server is told to treat as missing, and they are registered before it starts so
    /// that no early request can slip past them.
    /// </summary>
    HeadlessHost Start(string config, ISceneSource? scenes, params string[] missingPictures)
    {
        // The count is read before the server is added, so the first file is config0.txt and a
        // second Start in the same test would write config1.txt.
        string path = Path.Combine(_dir, "config" + _servers.Count + ".txt");
        File.WriteAllText(path, config);
        var server = new MakerServerHost(new MakerServerOptions { configPath = path, appId = JAds.appId });
        foreach (var m in missingPictures) server.options.missingPictures.Add(m);
        server.Start();
        _servers.Add(server);
        return StartWith(server.baseUrl, scenes);
    }

    /// <summary>
    /// Order matters here: the host comes first, then the preferences store, ad networks and server
    /// address, and only then the ads root that uses them. A configuration that has not arrived
    /// within StepUntil's ten real seconds fails the test here rather than in a later, less clear
    /// assertion.
    /// </summary>
    static HeadlessHost StartWith(string serverUrl, ISceneSource? scenes = null)
    {
        var host = new HeadlessHost(scenes);
        Brimvale.Engine.Prefs.Prefs.Use(new Brimvale.Engine.Prefs.MemoryPrefsStore());
        AdNetworks.Configure(AdsRig.AlwaysFill());
        JAds.UseServer(serverUrl);
        JAds.moreGameUrlAndroid = "https://play.google.com/store/apps/details?id=korvane.brimvale";
        AdsRoot.Build("");
        Assert.True(host.StepUntil(() => JAdController.instance!.configurationReady), "the configuration did not arrive");
        Settle(host); // the big ad, feature and exit pictures (and their second tries) come in real time
        host.Advance(2.1f); // the catalogue waits two seconds of game time before its downloads
        // The array length counts slots, including null ones, so a picture that never arrives
        // still lets this wait end. The limit of 20 is in real seconds, unlike the game time
        // advanced just above.
        Assert.True(host.StepUntil(() => L.moreGameSprite.Length == L._UnInstalledList.Count && L.isExitPicReady, 20), "the catalogue did not finish");
        Settle(host);
        return host;
    }

    /// <summary>Steps until no picture slot has been downloading for ten frames in a row.</summary>
    static void Settle(HeadlessHost host)
    {
        // The cap of 20 real seconds ends the loop without failing; the caller's own assertions
        // then report what is missing.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int quiet = 0; quiet < 10 && watch.Elapsed.TotalSeconds < 20;)
        {
            host.Step();
            Thread.Sleep(2);
            // Inactive objects are searched too, since pages are hidden while their pictures load.
            // One busy slot resets the count: after seven quiet frames a new download means ten
            // more are needed, which bridges the gap between a failed first name and the try of a
            // second one.
            bool busy = AdsRoot.root!.GetComponentsInChildren<TextureSlot>(true).Any(t => t.isDownloading);
            quiet = busy ? 0 : quiet + 1;
        }
    }

    /// <summary>
    /// The press is made from code, not through a pointer, so visibility is asserted first;
    /// otherwise a test could pass by pressing a button that no player could reach.
    /// </summary>
    static void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.gameObject.activeInHierarchy, button.gameObject.name + " is not on the window");
        button.Press();
    }

    /// <summary>
    /// Looks only on the graphic's own object. A missing button comes back as null and is caught by
    /// the assertion in Press.
    /// </summary>
    static Button ButtonOf(Graphic g) => g.GetComponent<Button>()!;

    /// <summary>
    /// Both conditions count: a page object can be active while the shared ads canvas is disabled,
    /// and then nothing is drawn.
    /// </summary>
    static bool Up(GameObject? page) => page != null && page.activeInHierarchy && H.canvas_Ads!.enabled;

    /// <summary>
    /// Includes inactive buttons, so one can be fetched before its page is shown. First throws if
    /// no button has that name.
    /// </summary>
    static Button Child(GameObject page, string name) =>
        page.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == name);

    [Fact]
    public void The_shipped_catalogue_fills_every_page_from_the_stand_in()
    {
        var host = Start(ShippedConfig);
        // The MoreGames section opens with a record for the page itself, korvane.moregames, which
        // is not a listed game: five records therefore give the four games checked next.
        Assert.Equal(5, L.noOfMoreGames);
        Assert.Equal(new[] { "korvane.harborraid", "korvane.skyconvoy", "korvane.ironridge", "korvane.nightrail" }, L._UnInstalledList.Select(g => g.gameId));
        Assert.True(L.isFeaturePicReady && L.isExitPicReady && L.isMoreGameReady);
        Assert.All(L.moreGameSprite, s => Assert.NotNull(s));
        Assert.Equal(256, L.moreGameSprite[0]!.width); // the listed game's picture at its own size
        Assert.Equal((600f, 240f), (L.featureSprite!.sprite!.width, L.featureSprite.sprite.height));
        Assert.Equal((600f, 300f), (L.exitSprite!.sprite!.width, L.exitSprite.sprite.height));
        Assert.Equal(4, L.moreGameIcons.Count(i => i.gameObject.activeSelf)); // the other slots stay off the page
        // The second exit page shows the catalogue's own sprites, matched by index, rather than
        // downloading them again.
        Assert.Equal(L.moreGameSprite[3], L.exitPics[3]!.sprite);
        Assert.True(Big.canShow);
        Assert.Equal((800f, 480f), (Big.bigAdPic!.sprite!.width, Big.bigAdPic.sprite.height));
        Assert.True(Small.canShow);
        Assert.Equal(L.moreGameSprite[0], Small.adPic!.sprite);
        // Loading pictures must not open a page by itself.
        Assert.False(H.canvas_Ads!.enabled);
        Assert.Equal(0, Log.entries.Count(e => e.level >= LogLevel.Warning));
    }

    [Fact]
    public void The_pages_work_through_their_buttons()
    {
        var host = Start(ShippedConfig);
        var facade = JAllCalls.instance!;

        facade.ShowMoreGames();
        // The more-games page is made of several objects, which must all appear together and,
        // after one Close press, all go together.
        Assert.True(H.moreGameContent.All(Up));
        Press(ButtonOf(L.moreGameIcons[1]));
        Assert.Equal("market://details?id=korvane.skyconvoy", Application.lastOpenedUrl);
        Press(ButtonOf(L.featureSprite!));
        Assert.Equal("market://details?id=korvane.skyconvoy", Application.lastOpenedUrl);
        Press(Child(H.moreGameContent[1]!, "Close"));
        Assert.DoesNotContain(H.moreGameContent, o => o!.activeSelf);
        Assert.False(H.canvas_Ads!.enabled);

        facade.ShowExitPage();
        Assert.True(Up(H.exitPage));
        // The same button opens and closes the info panel, hence the two presses with opposite
        // expectations.
        Press(Child(H.exitPage!, "Info"));
        Assert.True(H.exitPageInfoContent[0]!.activeSelf);
        Press(Child(H.exitPage!, "Info"));
        Assert.False(H.exitPageInfoContent[0]!.activeSelf);
        Press(ButtonOf(L.exitSprite!));
        Assert.Equal("market://details?id=korvane.harborraid", Application.lastOpenedUrl);

        facade.ShowExitPage2(); // one page at a time: the first exit page goes
        Assert.True(Up(H.exitpage2));
        Assert.False(H.exitPage!.activeSelf);
        // Button and picture share an index with the list: slot 3 leads to the fourth listed game,
        // slot 0 to the first.
        Press(L.downloadPics[3]);
        Assert.Equal("market://details?id=korvane.nightrail", Application.lastOpenedUrl);
        Press(ButtonOf(L.exitPics[0]!));
        Assert.Equal("market://details?id=korvane.harborraid", Application.lastOpenedUrl);

        facade.ShowBigAd();
        Assert.True(Up(H.bigAd));
        Assert.False(H.exitpage2!.activeSelf);
        Press(ButtonOf(Big.bigAdPic!));
        Assert.Equal("market://details?id=korvane.ironridge", Application.lastOpenedUrl);
        Press(Child(H.bigAd!, "Close")); // the shipped big ad closes at the first press
        Assert.False(H.bigAd!.activeSelf);
        Assert.False(H.canvas_Ads.enabled);

        facade.ShowCSmallBanner();
        Assert.True(Up(H.smallAd));
        facade.ShowFreeCredit(); // the free-credit page does not clear the canvas
        Assert.True(Up(H.smallAd) && Up(H.freeCreditPage));
        Press(Child(H.freeCreditPage!, "Close"));
        // The three states are joined with "or", so all of them must be false: closing the
        // free-credit page also takes down the small banner beneath it and the canvas.
        Assert.False(H.freeCreditPage!.activeSelf || H.smallAd!.activeSelf || H.canvas_Ads.enabled);
        Assert.False(H.camera_Ads!.activeSelf);
    }

    [Fact]
    public void The_shipped_menu_opens_the_exit_page_on_the_back_key_and_more_games_from_its_button()
    {
        // The game's own scene source is needed here because the test loads the real Menu scene,
        // whose buttons call into the ads pages.
        var host = Start(ShippedConfig, Brimvale.Game.GameBoot.Install(Brimvale.Game.GameBoot.FindContentFolder()));
        Assert.True(host.LoadScene("Menu"));
        host.Advance(0.5f);
        var menu = Brimvale.Game.Frontend.Menu.instance!;

        menu.OnBackKey();
        Assert.True(Up(H.exitPage), "the house exit page is up with the menu's quit question");
        Assert.True(GameObject.Find("Canvas/ExitPage") != null);
        // Answering No on the menu's question must close the house page as well, although the two
        // belong to different canvases.
        GameObject.Find("Canvas/ExitPage/Box/NoButton")!.GetComponent<Button>()!.Press();
        Assert.False(H.exitPage!.activeSelf || H.canvas_Ads!.enabled);

        GameObject.Find("Canvas/MainPage/Buttons/MoreGamesButton")!.GetComponent<Button>()!.Press();
        Assert.True(H.moreGameContent.All(Up));
        // Clears the canvas so that the next check can only be satisfied by the button pressed
        // after it.
        JAllCalls.instance!.HideAll();
        GameObject.Find("Canvas/MainPage/Buttons/FreeCoinsButton")!.GetComponent<Button>()!.Press();
        Assert.True(Up(H.freeCreditPage));
        JAllCalls.instance.HideAll();
        GameObject.Find("Canvas/MainPage/Buttons/AchievementsButton")!.GetComponent<Button>()!.Press();
        Assert.Equal(GameServicesAccount.Page.Achievements, GameServicesAccount.page);
        GameServicesAccount.CloseScreen();

        // A paid video purpose is cleared: a second call-back of the same video pays nothing more.
        int coins = Brimvale.Game.Progress.GameData.GetCoins();
        // The balance is compared with the one read just before, so the starting amount does not
        // matter; paying on both calls would give coins + 2000.
        menu.rewardType = "Coins";
        menu.OnCallBackVideo();
        menu.OnCallBackVideo();
        Assert.Equal(coins + 1000, Brimvale.Game.Progress.GameData.GetCoins());
    }

    [Fact]
    public void A_clickable_big_ad_opens_the_store_at_the_first_close_of_the_run_only()
    {
        var host = Start(ShippedConfig);
        Big.canclickable = true;
        H.closeUrl = "";
        // Fetched while the page is still hidden, which works because Child also searches inactive
        // objects.
        var close = Child(H.bigAd!, "Close");

        JAllCalls.instance!.ShowBigAd();
        Press(close);
        Assert.Equal("market://details?id=korvane.ironridge", Application.lastOpenedUrl);
        Assert.True(Up(H.bigAd)); // still up
        Press(close);
        Assert.False(H.bigAd!.activeSelf);

        // A marker address: if lastOpenedUrl still reads "-" after a press, that press opened
        // nothing.
        Application.OpenURL("-");
        JAllCalls.instance.ShowBigAd();
        Press(close); // a later showing closes at once
        Assert.False(H.bigAd.activeSelf);
        Assert.Equal("-", Application.lastOpenedUrl);

        // The area around the picture opens this game's store page once per run.
        JAllCalls.instance.ShowBigAd();
        // This is the button on the page object itself, separate from the one on the picture. The
        // page stays up after the press, so it can be pressed again below.
        Press(H.bigAd.GetComponent<Button>());
        Assert.Equal(JAds.moreGameUrlAndroid, Application.lastOpenedUrl);
        Application.OpenURL("-");
        Press(H.bigAd.GetComponent<Button>());
        Assert.Equal("-", Application.lastOpenedUrl);
    }

    [Fact]
    public void Missing_pictures_fall_back_leave_gaps_or_keep_pages_shut()
    {
        var host = Start(ShippedConfig,
            "korvane.skyconvoyfeature.jpg",                                 // the feature game's own picture
            "korvane.skyconvoy_icon.jpg",                                    // listed game 1, in the middle of the list
            "korvane.harborraidexitpic.jpg", "korvane.harborraid_icon.jpg", // the exit game: both names
            "korvane.ironridgeBigAd.jpg", "korvane.ironridge.jpg");          // the big ad: both names
        Assert.Null(L.featureTexture!.texture); // the feature game is listed game 1: its generic name is missing too
        Assert.True(L.isFeaturePicReady && L.isExitPicReady); // ready even though nothing arrived
        Assert.Same(HousePictures.placeholder, L.exitSprite!.sprite);
        Assert.Null(L.moreGameSprite[0]); // harborraid_icon is missing too
        Assert.Null(L.moreGameSprite[1]);
        Assert.NotNull(L.moreGameSprite[2]);
        Assert.NotNull(L.moreGameSprite[3]);
        Assert.Same(HousePictures.placeholder, L.moreGameIcons[1].sprite); // untouched slot
        // Gaps are kept rather than closed up, so sprite, icon and game stay matched by index:
        // with games 0 and 1 missing, game 2 still sits in icon 2.
        Assert.Equal(L.moreGameSprite[2], L.moreGameIcons[2].sprite);
        // Two of the four pictures are enough for the page to count as ready.
        Assert.True(L.isMoreGameReady);
        Assert.False(Small.canShow); // the first listed game's picture did not arrive

        Assert.False(Big.canShow);
        // Asking for a page whose picture never came is ignored, and the canvas stays off.
        JAllCalls.instance!.ShowBigAd();
        Assert.False(H.canvas_Ads!.enabled);
        JAllCalls.instance.ShowCSmallBanner();
        Assert.False(H.canvas_Ads.enabled);
    }

    [Fact]
    public void The_feature_picture_falls_back_to_its_generic_name()
    {
        var host = Start(ShippedConfig, "korvane.skyconvoyfeature.jpg");
        // The slot keeps the address that finally delivered. The width of 256 below is the icon's;
        // the feature game's own picture is 600 wide.
        Assert.EndsWith("/korvane.skyconvoy_icon.jpg", L.featureTexture!.source);
        Assert.Equal(256f, L.featureSprite!.sprite!.width);
    }

    [Fact]
    public void Switches_and_the_first_record_decide_which_pages_may_show()
    {
        string config = ShippedConfig
            .Replace("#BigAdGame:comId:korvane|appId:korvane.ironridge|url:market://details?id=korvane.ironridge|extraImageName:_icon|showAds:Yes",
                     "#BigAdGame:comId:korvane|appId:korvane.ironridge|url:market://details?id=korvane.ironridge|extraImageName:_icon|showAds:No")
            .Replace("#MoreGames:comId:korvane|appId:korvane.moregames|url:market://details?id=korvane.moregames|extraImageName:_icon|showAds:Yes",
                     "#MoreGames:comId:korvane|appId:korvane.moregames|url:market://details?id=korvane.moregames|extraImageName:_icon|showAds:No")
            .Replace("#CBanner:Yes", "#CBanner:No");
        // Replace returns the text unchanged when its pattern is not found, so this stops the test
        // if nothing was switched off. The patterns must match the shipped configuration to the
        // letter; update them together with it.
        Assert.NotEqual(ShippedConfig, config);
        var host = Start(config);
        // canShow reports only that the pictures arrived. The switches are applied separately,
        // when a page is asked for, so both are true here and still nothing appears.
        Assert.True(Big.canShow && Small.canShow);
        JAllCalls.instance!.ShowBigAd();
        JAllCalls.instance.ShowCSmallBanner();
        Assert.False(H.canvas_Ads!.enabled);
        JAllCalls.instance.ShowMoreGames(); // the first record switches the page off: the store opens instead
        Assert.False(H.canvas_Ads.enabled);
        Assert.Equal(JAds.moreGameUrlAndroid, Application.lastOpenedUrl);
    }

    [Fact]
    public void Hiding_with_no_page_up_only_rotates_the_small_banner()
    {
        var host = Start(ShippedConfig);
        var seen = new HashSet<Sprite?>();
        for (int i = 0; i < 40; i++)
        {
            JAllCalls.instance!.HideAll();
            seen.Add(Small.adPic!.sprite);
            Assert.False(H.canvas_Ads!.enabled);
        }
        Assert.True(seen.Count > 1, "the banner's picture rotates");
        // Assert.Subset takes the allowed set first: each picture seen must come from the
        // catalogue.
        Assert.Subset(L.moreGameSprite.ToHashSet(), seen);
        // A new picture changes only where the one listener leads: hiding the pages in play allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The forty calls above have already run this path, so one-time allocations are behind it.
        // The counter covers the current thread only, so work on server threads does not disturb
        // it.
        for (int i = 0; i < 10; i++) JAllCalls.instance!.HideAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The banner's tap opens the game of the picture it shows.
        int shown = Array.IndexOf(L.moreGameSprite, Small.adPic!.sprite);
        JAllCalls.instance!.ShowCSmallBanner();
        Press(ButtonOf(Small.adPic));
        // Sprites and listed games are parallel, so the index found for the picture gives its
        // game. It is read after the last HideAll, since each of those calls may change the
        // picture.
        Assert.Equal(L._UnInstalledList[shown].marketUrl, Application.lastOpenedUrl);
        H.ChangePositionOfCBanner("Com");
        Assert.Equal(new System.Numerics.Vector2(115f, -47f), Small.adPic.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Nothing_shows_before_the_pictures_and_without_a_server()
    {
        var host = new HeadlessHost();
        AdNetworks.Configure(AdsRig.AlwaysFill());
        JAds.UseNoServer();
        JAds.moreGameUrlAndroid = "https://play.google.com/store/apps/details?id=korvane.brimvale";
        // With no server to ask, the ads root uses the text passed here. Start is not used because
        // it would wait until the pictures had settled, and the first check needs the moment
        // before that.
        AdsRoot.Build(ShippedConfig);
        host.Step();
        JAllCalls.instance!.ShowExitPage(); // before the exit picture is ready: nothing
        Assert.False(H.canvas_Ads!.enabled);
        host.Advance(3f);
        // Ready means the attempt is over, not that a picture exists; the other pages need real
        // pictures and stay shut.
        Assert.True(L.isExitPicReady);
        Assert.False(L.isMoreGameReady || Big.canShow || Small.canShow);
        JAllCalls.instance.ShowExitPage2();
        JAllCalls.instance.ShowBigAd();
        Assert.False(H.canvas_Ads.enabled);
        JAllCalls.instance.ShowMoreGames();
        Assert.Equal(JAds.moreGameUrlAndroid, Application.lastOpenedUrl);
    }

    [Fact]
    public void A_hostile_picture_server_leaves_placeholders_and_the_game_running()
    {
        var png = WebRequestLimitTests.SmallPng();
        int n = 0;
        var server = new ScriptedHttpServer(req =>
        {
            if (req.path.EndsWith(JAds.ConfigurationPath)) return Answer.Text(ShippedConfig);
            // The counter is raised before the remainder is taken, so the first picture request
            // gets case 1, the half PNG, and the fifth gets case 0. Configuration requests return
            // earlier and are not counted. Interlocked keeps the count right when requests are
            // answered on several threads.
            return (Interlocked.Increment(ref n) % 5) switch
            {
                0 => Answer.Text("<html>busy</html>", 200, "image/jpeg"),
                1 => Answer.Bytes(png[..(png.Length / 2)]),
                2 => Answer.Bytes(WebRequestLimitTests.PngClaiming(60000, 60000)),
                3 => Answer.Huge(50L * 1024 * 1024, declareLength: false),
                _ => null,
            };
        });
        _servers.Add(server);
        // Taken after the server exists but before the game starts, so the difference covers what
        // the downloads leave behind.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var host = StartWith(server.baseUrl);
        Assert.False(Big.canShow || Small.canShow || L.isMoreGameReady);
        Assert.All(L.moreGameIcons, i => Assert.Same(HousePictures.placeholder, i.sprite));
        Assert.Same(HousePictures.placeholder, L.featureSprite!.sprite);
        host.Step(30);
        long grown = GC.GetTotalMemory(forceFullCollection: true) - before;
        // The limit of 16 MB lies well below the 50 MB of one huge answer, so keeping even one
        // such body in managed memory fails the test.
        Assert.True(grown < 16L * 1024 * 1024, "memory grew by " + grown + " bytes");
    }

    [Fact]
    public void Picture_names_from_the_server_keep_only_safe_characters()
    {
        var paths = new List<string>();
        var server = new ScriptedHttpServer(req =>
        {
            // Each hostile text sits where a game id or picture suffix belongs. For the exit game,
            // "../../etc/passwd?x=1&y" loses its slashes, "?", "=" and "&" and becomes
            // "....etcpasswdx1y", to which "exitpic.jpg" is added.
            if (req.path.EndsWith(JAds.ConfigurationPath))
                return Answer.Text("s#c#a#u#p#t#e:c|../../etc/passwd?x=1&y|u|/../x|Yes#f:c|http://evil.example/a|u|%2e%2e|Yes" +
                    "#b:c|big ad<script>|u||Yes#m:c|first|u|x|Yes!c|ok.game|u|_icon|Yes!c|..|u|..|Yes#r#b#Yes");
            // The handler may run on a server thread while the test reads the list, so both sides
            // take the same lock and the test works on a copy.
            lock (paths) paths.Add(req.path);
            return Answer.Text("no", 404);
        });
        _servers.Add(server);
        var host = StartWith(server.baseUrl);
        host.Advance(1f);
        string[] asked;
        lock (paths) asked = paths.ToArray();
        Assert.Contains(JAds.ImageFolderPath + "....etcpasswdx1yexitpic.jpg", asked); // no slash left: no way out of the folder
        Assert.Contains(JAds.ImageFolderPath + "evil.exampleafeature.jpg", asked);
        Assert.Contains(JAds.ImageFolderPath + "bigadscriptBigAd.jpg", asked);
        Assert.Contains(JAds.ImageFolderPath + "ok.game_icon.jpg", asked);
        // Exactly one path segment may follow the picture folder, since the allowed characters
        // include no slash.
        Assert.All(asked, p => Assert.Matches("^/mobilegames/datagames/imgads/[A-Za-z0-9._-]+$", p));
    }

    [Fact]
    public void Only_games_with_an_icon_slot_are_downloaded()
    {
        var games = string.Join("!", Enumerable.Range(0, 13).Select(i => "comId:k|appId:korvane.game" + i + "|url:market://details?id=korvane.game" + i + "|extraImageName:_icon|showAds:Yes"));
        // Cutting at "#MoreGames:" also drops the sections behind it, so they are written out
        // again after the generated games.
        var host = Start(ShippedConfig.Substring(0, ShippedConfig.IndexOf("#MoreGames:")) + "#MoreGames:" + games + "#Rate:Yes#Banner:Yes#CBanner:Yes#RewardedVideo:Yes#Notification:Yes#Share:Yes");
        Assert.Equal(12, L._UnInstalledList.Count);
        Assert.Equal(HouseAdCanvas.IconSlots, L.moreGameSprite.Count(s => s != null));
        Assert.All(L.moreGameIcons, i => Assert.True(i.gameObject.activeSelf));
        // Record 0 is the page's own and is not listed, so 13 records give 12 games and index 7
        // holds game8.
        Assert.Equal("korvane.game8", L._UnInstalledList[7].gameId);
    }

    [Fact]
    public void A_slot_runs_one_download_at_a_time_and_keeps_its_first_picture()
    {
        var png = WebRequestLimitTests.SmallPng();
        var server = new ScriptedHttpServer(_ => Answer.Bytes(png, type: "image/png"));
        _servers.Add(server);
        var host = new HeadlessHost();
        var template = new GameObject("GuiTextuerHolder");
        template.AddComponent<TextureSlot>();
        template.SetActive(false);
        var slot = TextureSlot.CreateFrom(template);
        slot.StartCoroutine(slot.Download(server.baseUrl + "/a.png"));
        // Started before any frame is stepped, so the first download is still under way.
        slot.StartCoroutine(slot.Download(server.baseUrl + "/b.png")); // refused: one at a time
        Assert.True(host.StepUntil(() => slot.texture != null));
        slot.StartCoroutine(slot.Download(server.baseUrl + "/c.png")); // refused: it holds its picture
        host.Step(5);
        // The server answers every path with the same picture, so only its request log can show
        // that the refused downloads never went out.
        Assert.Equal(new[] { "/a.png" }, server.requests.Select(r => r.path));
        Assert.Equal(8, slot.texture!.width);
    }
}
