using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Ads;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;
using Brimvale.Game.Services;
using Brimvale.Tests.Ads;

namespace Brimvale.Tests.Services;

/// <summary>The game-services stand-in: sign-in and its reward, achievements from won missions kept across runs, the screens.</summary>
[Collection("Engine")]
public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name gives each one
    /// an empty folder and no account saved by another.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "brimvale-gs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the path from before
    /// the redirect.
    /// </summary>
    readonly string _savedData = Application.persistentDataPath;

    public GameServicesTests()
    {
        Directory.CreateDirectory(_data);
        Application.persistentDataPath = _data;
    }

    public void Dispose()
    {
        // The path is static and outlives the test, so it is put back before the folder it names
        // is deleted. A file still in use must not turn a passed test into a failure, hence the
        // swallowed IOException.
        Application.persistentDataPath = _savedData;
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>A new run: the ads root (networks on), the shipped ids and account settings, optionally the content's scenes.</summary>
    static HeadlessHost Run(bool scenes = false, string signIn = "succeed")
    {
        string content = AdsRig.ContentPath();
        var host = AdsRig.Start();
        // The host from AdsRig.Start is replaced by one whose scenes come from the content folder;
        // the ids and settings below are loaded after that in both cases.
        if (scenes) host = WithScenes(content);
        JAds.LoadProductIds(Path.Combine(content, "ads", "product_ids.json"));
        GameServicesAccount.LoadSettings(Path.Combine(content, "services", "game_services.json"));
        if (signIn != "succeed")
        {
            var s = GameServicesAccount.settings;
            // Configure takes a whole Settings object, so the shipped values are copied over and
            // only the sign-in outcome differs.
            GameServicesAccount.Configure(new GameServicesAccount.Settings { signIn = signIn, answerSeconds = s.answerSeconds, playerName = s.playerName, achievements = s.achievements, leaderboards = s.leaderboards });
        }
        return host;
    }

    /// <summary>
    /// Sets up preferences, networks and the no-server choice before AdsRoot.Build, so the root
    /// finds them in place; the step afterwards lets the configuration take effect.
    /// </summary>
    static HeadlessHost WithScenes(string content)
    {
        var host = new HeadlessHost(GameBoot.Install(content));
        Brimvale.Engine.Prefs.Prefs.Use(new Brimvale.Engine.Prefs.MemoryPrefsStore());
        AdNetworks.Configure(AdsRig.AlwaysFill());
        JAds.UseNoServer();
        AdsRoot.Build(AdsRig.Config);
        host.Step();
        return host;
    }

    static JGameServices GS => JGameServices.instance!;

    /// <summary>
    /// Waits for the configured answer delay plus 0.2 seconds, so that the answer has arrived when
    /// this returns, whatever delay the settings give.
    /// </summary>
    static void SignIn(HeadlessHost host)
    {
        GS.SignIn();
        host.Advance(GameServicesAccount.settings.answerSeconds + 0.2f);
    }

    /// <summary>
    /// The mission number reaches the manager only through GameData, so it has to be set before the
    /// manager is created.
    /// </summary>
    static void Win(HeadlessHost host, int mission)
    {
        GameData.SetLevel(mission);
        Brimvale.Engine.Prefs.Prefs.SetString("IsControlHelpShowned", "true");
        Brimvale.Engine.Prefs.Prefs.SetString("AutoShootTutorial", "true");
        var manager = new GameObject("manager " + mission).AddComponent<GameManager>();
        host.Step();
        // The number of kills a mission needs is not known here, so kills are reported until the
        // manager declares the level complete. The cap of 100 ends the loop for a mission that
        // cannot be won, and the assertion then fails.
        for (int i = 0; i < 100 && !manager.isLevelComplete; i++) manager.OnEnemyKilled("");
        Assert.True(manager.isLevelComplete);
        // Removed at once, so that the next win does not run with two managers alive.
        EngineObject.DestroyImmediate(manager.gameObject);
    }

    static bool Unlocked(string id) => GameServicesAccount.Achievements().Any(a => a.id == id && a.completed);

    [Fact]
    public void Signing_in_on_the_sign_in_page_pays_250_coins_once_with_a_toast_and_goes_to_the_menu()
    {
        var host = Run(scenes: true);
        Assert.True(host.LoadScene("SignInPage"));
        host.Step();
        // Read before the button is pressed, because the checks are on the difference and not on a
        // fixed balance.
        int coins = GameData.GetCoins();
        GameObject.Find("Canvas/SignIn/Card/SignInButton")!.GetComponent<Button>()!.Press();
        Assert.Equal(GameServicesAccount.Page.SigningIn, GameServicesAccount.page);
        Assert.False(Application.isFocused, "the platform's sign-in page holds the focus");
        host.Advance(1.5f);
        Assert.True(JAllCalls.instance!.IsConnectedWithGoogle());
        Assert.Equal(coins + 250, GameData.GetCoins());
        Assert.Equal(1, Log.Count("toast: Successfully Get 250 Coins for Sign In"));
        Assert.True(Log.Contains("Authenticated, checking achievements"));
        Assert.True(Log.Contains("Got 5 achievements"));
        // The change to the menu takes place over the following frames, not at the moment the
        // sign-in is answered.
        host.Step(3);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);

        SignIn(host); // a later sign-in (from the menu) pays nothing
        Assert.Equal(coins + 250, GameData.GetCoins());
    }

    [Fact]
    public void A_failed_sign_in_pays_nothing_and_leaves_the_player_on_the_page()
    {
        // The "fail" setting makes the account answer with a failure; page, button and delay are
        // as in the successful case.
        var host = Run(scenes: true, signIn: "fail");
        Assert.True(host.LoadScene("SignInPage"));
        host.Step();
        int coins = GameData.GetCoins();
        GameObject.Find("Canvas/SignIn/Card/SignInButton")!.GetComponent<Button>()!.Press();
        host.Advance(2f);
        Assert.True(Log.Contains("Failed to authenticate"));
        Assert.False(JAllCalls.instance!.IsConnectedWithGoogle());
        Assert.Equal(coins, GameData.GetCoins());
        Assert.Equal("SignInPage", SceneManager.GetActiveScene().name);
        Assert.True(Application.isFocused);
    }

    [Fact]
    public void Won_missions_unlock_their_achievements_which_last_across_runs()
    {
        var host = Run();
        Win(host, 1); // signed out: the report is dropped
        Assert.False(Unlocked(GPGSIds.achievement_first_blood));
        SignIn(host);
        // Mission 1 has to be won again, because a win while signed out is not kept and delivered
        // at the next sign-in.
        Win(host, 1);
        Win(host, 3);
        // The list holds exactly one id, which also shows that winning mission 3 unlocked nothing.
        Assert.Equal(new[] { GPGSIds.achievement_first_blood }, GameServicesAccount.Achievements().Where(a => a.completed).Select(a => a.id));
        Assert.Equal("Achievement unlocked: First Blood", GameServicesAccount.banner);
        Win(host, 4);
        Assert.True(Unlocked(GPGSIds.achievement_granade_master));

        host = Run(); // a new run: still signed in, the achievements kept in the data folder
        Assert.True(JAllCalls.instance!.IsConnectedWithGoogle());
        Assert.True(Unlocked(GPGSIds.achievement_first_blood) && Unlocked(GPGSIds.achievement_granade_master));
        Assert.True(File.Exists(Path.Combine(_data, GameServicesAccount.FileName)));

        JAllCalls.instance.ShowAchivements();
        // The overlay fills its lines during a step, so they are not ready straight after the call
        // that opens the page.
        host.Step();
        var overlay = AdsRoot.root!.GetComponentInChildren<ServiceOverlay>()!;
        Assert.Contains("First Blood - Win mission 1.   Unlocked", overlay.listLines);
        // Mission 2 was not won in this test; the page lists locked achievements beside the
        // unlocked ones.
        Assert.Contains("Survival King - Win mission 2.   Locked", overlay.listLines);
        Assert.False(Application.isFocused);
        overlay.servicesCloseButton!.Press();
        host.Step();
        Assert.Equal(GameServicesAccount.Page.None, GameServicesAccount.page);
        Assert.True(Application.isFocused);
    }

    /// <summary>
    /// The id table has six entries, the last of them empty, so 5 finds no id, 6 is just past the
    /// end and -1 is below the start. None of these may throw or unlock anything.
    /// </summary>
    [Fact]
    public void Achievement_indexes_without_an_id_and_the_leaderboard()
    {
        var host = Run();
        SignIn(host);
        GS.UnlockAchivements(5); // the empty id
        GS.UnlockAchivements(6);
        GS.UnlockAchivements(-1);
        Assert.DoesNotContain(GameServicesAccount.Achievements(), a => a.completed);

        JAllCalls.instance!.ShowLeaderboard();
        host.Step();
        var overlay = AdsRoot.root!.GetComponentInChildren<ServiceOverlay>()!;
        Assert.Equal(new[] { "No scores yet." }, overlay.listLines);
        GameServicesAccount.CloseScreen();
        JAllCalls.instance.SubmitScore(1200);
        JAllCalls.instance.SubmitScore(900);
        // The best score is kept, so the later and lower 900 does not replace 1200.
        Assert.Equal(1200, GameServicesAccount.BestScore(GPGSIds.leaderboard_best_fps_player));
        JAllCalls.instance.ShowLeaderboard();
        host.Step();
        Assert.Equal(new[] { "1.  Soldier - Score 1200" }, overlay.listLines);
    }

    [Fact]
    public void A_damaged_account_file_is_set_aside_and_the_account_starts_afresh()
    {
        string path = Path.Combine(_data, GameServicesAccount.FileName);
        // Written before Run, so that the account meets the broken file when it starts.
        File.WriteAllText(path, "{ not json");
        var host = Run();
        Assert.False(JAllCalls.instance!.IsConnectedWithGoogle());
        // The unreadable content is kept under a new name, and the sign-in below shows that the
        // account works on without it.
        Assert.True(File.Exists(path + ".bad"));
        Assert.Contains(Log.entries, e => e.level == LogLevel.Warning && e.message.Contains("unreadable"));
        SignIn(host);
        Assert.True(GS.IsConnected());
    }

    [Fact]
    public void The_named_ids_are_the_product_ids()
    {
        JAds.LoadProductIds(Path.Combine(AdsRig.ContentPath(), "ads", "product_ids.json"));
        // Order matters as well as content, because UnlockAchivements picks an id by its index in
        // this array. The empty sixth entry has no achievement behind it, which is why the
        // settings are compared with the first five only.
        Assert.Equal(new[] { GPGSIds.achievement_first_blood, GPGSIds.achievement_survival_king, GPGSIds.achievement_granade_master,
            GPGSIds.achievement_strike_master, GPGSIds.achievement_fps_master, "" }, JAds.googleAchievementIDs);
        Assert.Equal(GPGSIds.leaderboard_best_fps_player, JAds.googleLeaderBoardAndroidID);
        GameServicesAccount.LoadSettings(Path.Combine(AdsRig.ContentPath(), "services", "game_services.json"));
        Assert.Equal(JAds.googleAchievementIDs.Take(5), GameServicesAccount.settings.achievements.Select(a => a.id));
    }
}
