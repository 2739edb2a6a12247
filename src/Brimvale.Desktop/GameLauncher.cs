using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Game;
using Brimvale.Game.Input;
using Brimvale.Game.Mission;

namespace Brimvale.Desktop;

/// <summary>
/// The program from command line to exit: parses the options, prepares the installation (data folder, log,
/// preference store, scenes, random seed), loads the first scene and runs it headless or in a window.
/// Exit codes: 0 after a normal run, 1 when the program itself failed (a scene that does not load, no display for
/// a window), in a headless run when progress could not be saved, and in a --strict run when game code threw
/// (the engine carries on past such exceptions and counts them); 2 for a bad command line; 3 after an
/// unexpected error, which leaves a crash report in the data folder.
/// </summary>
public static class GameLauncher
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2, ExitCrashed = 3;

    /// <summary>Scenes tried in order when no --scene is given.</summary>
    static readonly string[] StartScenes = { "Splash", "Menu", "LeveL1", "Demo" };

    /// <param name="stats">Where a headless run records its frames (benchmarks read them); null for a run of its own.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, RunStats? stats = null)
    {
        var options = LaunchOptions.Parse(args, out string error);
        if (options == null)
        {
            stderr.WriteLine("brimvale: " + error);
            stderr.WriteLine("try --help for the list of options");
            return ExitUsage;
        }
        if (options.help)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }
        if (options.version)
        {
            stdout.WriteLine(Application.productName + " " + Application.version);
            return ExitOk;
        }

        if (!options.headless && !DisplayCheck.Available(out string displayDetail))
        {
            stderr.WriteLine("brimvale: " + DisplayCheck.Message + " (" + displayDetail + ")");
            return ExitFailed;
        }

        InputTape? replay = null;
        if (options.replay != null)
        {
            try { replay = InputTape.Load(options.replay); }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                stderr.WriteLine("brimvale: cannot replay " + options.replay + ": " + ex.Message);
                return ExitFailed;
            }
            TakeReplayOptions(options, replay, stderr);
        }

        LaunchOptions.current = options;
        int thrownBefore = HookExceptions.count;
        bool logToStdout = Log.toStdout;
        // The summary line must stand alone on stdout; the log still goes to its file.
        if (options.printsSummary) Log.toStdout = false;
        try
        {
            if (replay != null) InputTape.Play(replay);
            string? scene = StartUp(options, stderr);
            if (scene == null) return ExitFailed;
            if (options.crash) throw new InvalidOperationException("a deliberate crash (--crash)");
            int code = options.missionPictures != null ? MissionPictureRunner.Run(options, stdout, stderr)
                : options.headless ? HeadlessRunner.Run(options, stdout, stats, stderr) : WindowedRunner.Run(options, stdout, stderr);
            // A headless run is a script or a test: a run whose progress was not kept has failed.
            if (options.headless && code == ExitOk && Prefs.saveProblem.Length > 0)
            {
                stderr.WriteLine("brimvale: progress was not saved: " + Prefs.saveProblem);
                return ExitFailed;
            }
            int thrown = HookExceptions.count - thrownBefore;
            if (options.strict && code == ExitOk && thrown > 0)
            {
                stderr.WriteLine("brimvale: " + thrown + " exception(s) in game code during a strict run; the first: " + HookExceptions.first);
                return ExitFailed;
            }
            return code;
        }
        catch (Exception ex)
        {
            Log.Error("stopped by an unexpected error: " + ex);
            ReportCrash(ex, stderr);
            return ExitCrashed;
        }
        finally
        {
            InputTape.Finish(null);
            ShutDown();
            Log.toStdout = logToStdout;
        }
    }

    /// <summary>Prepares the installation and loads the first scene; its name, or null after telling stderr why it could not.</summary>
    static string? StartUp(LaunchOptions options, TextWriter stderr)
    {
        JitWarmup.Start();
        GameModules.Install();
        int seed = options.seed ?? Environment.TickCount;
        if (options.headless) _ = new HeadlessHost(null, seed); // empties the world, stepped clock
        else
        {
            World.Reset();
            Time.steppedRealtime = false;
            Engine.Core.Random.InitState(seed);
        }

        // The window (if any) opens after the first scene is built; until then the screen is the asked-for size.
        Screen.width = options.width;
        Screen.height = options.height;
        Screen.fullScreen = false;

        GameSettings.seed = seed;
        GameSettings.makerServer = options.makerServer;
        GameSettings.autoplay = options.autoplay;
        GameSettings.frontEndRun = options.autoplay && options.scene == null;
        GameSettings.attachBot ??= Brimvale.Game.Frontend.FrontEndBot.Attach;

        string dataDir = DataFolder.Resolve(options.dataDir);
        Application.persistentDataPath = dataDir;
        Log.OpenFile(Path.Combine(dataDir, "brimvale.log"));
        Log.Info("Brimvale " + Application.version + " starting; data folder " + dataDir + ", seed " + seed);
        string? lastCrash = CrashReport.TakeLastCrash(dataDir);
        if (lastCrash != null)
        {
            Log.Warning("the last run crashed; its report is " + lastCrash);
            stderr.WriteLine("brimvale: the last run crashed; its report is " + lastCrash);
        }
        Prefs.OpenFile(dataDir);
        if (Prefs.saveProblem.Length > 0) stderr.WriteLine("brimvale: progress is not being saved: " + Prefs.saveProblem);
        if (options.resetProgress)
        {
            Prefs.DeleteAll();
            Log.Info("progress reset (--reset-progress)");
        }
        // A replay starts from the progress its recording started from, in memory: the stored progress is not touched.
        if (InputTape.current is { replaying: true } replay)
        {
            var store = new MemoryPrefsStore();
            replay.header.GiveProgress(store);
            Prefs.Use(store);
        }

        if (!SceneSources.Install(out string lookedIn))
        {
            stderr.WriteLine("brimvale: cannot find the game's content folder (with its scenes); looked " + lookedIn);
            return null;
        }
        // The first mission's sounds are made in the background while the menu shows.
        Brimvale.Game.Sound.SoundWarmup.Start();
        string inputMap = Path.Combine(Application.contentPath, "input.json");
        if (File.Exists(inputMap)) Input.LoadMap(inputMap);
        else Log.Warning("input map " + inputMap + " is missing; using the built-in input map");
        // The player's settings: sound, display, interface scale, look, and the key bindings over the input map.
        Brimvale.Game.Progress.PlayerOptions.Load();
        Brimvale.Game.Frontend.KeyBindings.ApplyStored();

        // Pictures are made from the mission scenes alone: the first scene is the mission asked for, or the first mission.
        string? scene = options.missionPictures != null ? options.scene ?? "LeveL1" : options.scene;
        var source = SceneManager.source;
        if (source == null)
        {
            stderr.WriteLine("brimvale: no scenes are installed");
            return null;
        }
        if (scene == null)
        {
            foreach (var s in StartScenes)
                if (source.HasScene(s)) { scene = s; break; }
            if (scene == null)
            {
                stderr.WriteLine("brimvale: none of the start scenes (" + string.Join(", ", StartScenes) + ") exists");
                return null;
            }
        }
        else if (!source.HasScene(scene))
        {
            stderr.WriteLine("brimvale: there is no scene named '" + scene + "'");
            return null;
        }

        // Outside links open in the desktop's browser, only in a window a person is using.
        Application.urlOpener = Brimvale.Game.Platform.LinkOpener.Open;
        Brimvale.Game.Platform.LinkOpener.launcher = options.headless || options.autoplay ? null : DesktopBrowser.Open;
        Application.clipboardWriter = options.headless ? null : Raylib_cs.Raylib.SetClipboardText;

        // The ads root lives for the whole run; making it before the first scene lets that scene's
        // components reach the facade from their first frame.
        Brimvale.Game.Ads.AdsRoot.EnsureCreated();
        Brimvale.Game.Progress.SaveProblemNotice.EnsureCreated();
        if (options.scene != null && options.missionPictures == null) RunSplashSeconds((float)options.dt);

        if (options.record != null)
        {
            // From here on the run is recorded, starting from the progress as it is now.
            var header = RecordedHeader(options, seed);
            header.TakeProgress(Prefs.store);
            try { InputTape.Record(options.record, header); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("brimvale: cannot record into " + options.record + ": " + ex.Message);
                return null;
            }
        }

        int errorsBefore = CountErrors();
        if (!SceneManager.LoadSceneNow(scene))
        {
            stderr.WriteLine("brimvale: the scene '" + scene + "' did not load" + LastErrorSince(errorsBefore));
            return null;
        }
        AttachBot(scene);
        SceneManager.SceneLoaded += s => AttachBot(s.name);
        // A run that opens straight into a scene has no splash or menu to cover the compile-ahead: its loading
        // waits for it (about a second from start-up), so the scene's frames run optimised code from the first.
        if (options.scene != null) JitWarmup.Start().Wait();
        return scene;
    }

    /// <summary>
    /// Longest wall-clock wait for the answers one frame of <see cref="RunSplashSeconds"/> is owed: a request's own
    /// time limit and a second more, so an answer is only given up when the request itself has failed by then
    /// (a loaded machine can be slow to answer, and giving up early would let the wall clock into the run).
    /// </summary>
    static TimeSpan SplashAnswerWait => Brimvale.Engine.Web.WebRequest.timeout + TimeSpan.FromSeconds(1);

    /// <summary>
    /// A run opened straight into a scene skips the splash, the seconds in which every player's run starts the ad
    /// layer: the configuration fetch, the house ads and the catalogue with their pictures, the ad networks' first
    /// loads. Those seconds pass here, unseen, before the scene; its clocks then start from zero as they always
    /// have. An answer from outside is in by the frame after it was asked for (as on a fast network: each frame
    /// waits for the requests under way, up to <see cref="SplashAnswerWait"/>), so the wall clock changes nothing in
    /// these seconds and a seeded run plays the same every time.
    /// </summary>
    static void RunSplashSeconds(float dt)
    {
        int frames = (int)MathF.Ceiling(Brimvale.Game.Frontend.SplashLoader.Delay / dt);
        for (int i = 0; i < frames; i++)
        {
            long asked = System.Diagnostics.Stopwatch.GetTimestamp();
            while (Brimvale.Engine.Web.WebRequest.running > 0)
            {
                if (System.Diagnostics.Stopwatch.GetElapsedTime(asked) > SplashAnswerWait)
                {
                    Log.Warning("start-up: no answer from the maker server in " + SplashAnswerWait.TotalSeconds
                        + " s; the scene starts while it is still awaited");
                    i = frames;
                    break;
                }
                Thread.Sleep(1);
            }
            if (i < frames)
            {
                World.Update(dt);
                World.EndFrame();
            }
        }
        World.RestartClocks();
    }

    /// <summary>What a recording keeps of the launch options: those that shape play, and the seed in use (drawn from the clock without --seed).</summary>
    static TapeHeader RecordedHeader(LaunchOptions o, int seed) => new()
    {
        seed = seed, scene = o.scene ?? "", dt = (float)o.dt, width = o.width, height = o.height,
        makerServer = o.makerServer, autoplay = o.autoplay, headless = o.headless, version = Application.version,
    };

    /// <summary>A replay runs with the recorded run's scene, seed, step, size and server, for as many frames as it has.</summary>
    static void TakeReplayOptions(LaunchOptions o, InputTape tape, TextWriter stderr)
    {
        var h = tape.header;
        o.scene = h.scene;
        o.seed = h.seed;
        o.dt = h.dt;
        o.width = h.width;
        o.height = h.height;
        o.makerServer = h.makerServer;
        o.frames = Math.Max(1, tape.frameCount);
        GameSettings.autoplay = h.autoplay;
        if (h.version != Application.version)
            stderr.WriteLine("brimvale: " + o.replay + " was recorded by version " + h.version + " of the game; this is " + Application.version + ", so the replay may go differently");
        if (!string.Equals(h.makerServer, "none", StringComparison.OrdinalIgnoreCase))
            stderr.WriteLine("brimvale: " + o.replay + " was recorded with a configuration server, whose answers come at their own time; the replay may go differently");
    }

    /// <summary>
    /// The end of a recorded or replayed run, after its summary line: a recording gets the line and the end state
    /// and is closed; a replay whose play (result, kills, head shots, coins, frames, game time, end state) differs
    /// from the recording's is a failure, told on stderr.
    /// </summary>
    internal static int EndTape(string summary, TextWriter? stderr)
    {
        var tape = InputTape.current;
        if (tape == null) return ExitOk;
        string endState = RunReport.EndState();
        if (!tape.replaying)
        {
            InputTape.Finish(summary, endState);
            return ExitOk;
        }
        InputTape.Finish(null);
        if (tape.recordedSummary == null)
        {
            stderr?.WriteLine("brimvale: the recording ends without its run's summary (it was cut short); played all " + tape.frameCount + " frames");
            return ExitOk;
        }
        if (RunStats.SamePlay(summary, tape.recordedSummary) && endState == tape.recordedEndState) return ExitOk;
        stderr?.WriteLine("brimvale: the replay went differently from the recorded run, which ended with " + tape.recordedSummary
            + " (" + tape.recordedEndState + "); the replay ended with " + endState);
        return ExitFailed;
    }

    /// <summary>Writes the crash report and tells the player, in one line, where it is.</summary>
    public static void ReportCrash(Exception error, TextWriter stderr)
    {
        string? path = CrashReport.Write(error, Application.persistentDataPath);
        stderr.WriteLine("brimvale: the game stopped on an unexpected error (" + error.GetType().Name + ": " + error.Message + "); " +
                         (path != null ? "a report is in " + path : "no report could be written"));
    }

    static void AttachBot(string scene)
    {
        // A replay puts its driver where the bot (or the player's HUD) made the presses.
        if (InputTape.playback != null)
        {
            if (!ReplayDriver.Attach(scene)) Log.Info("replay: no driver for this scene");
            return;
        }
        if (!GameSettings.autoplay) return;
        var attach = GameSettings.attachBot;
        bool attached = false;
        try { attached = attach != null && attach(scene); }
        catch (Exception ex) { Log.Error("autoplay: the bot failed to start in " + scene + ": " + ex.Message); }
        if (!attached) Log.Info("autoplay: no bot for this scene");
    }

    static int CountErrors()
    {
        int n = 0;
        foreach (var e in Log.entries) if (e.level == LogLevel.Error) n++;
        return n;
    }

    static string LastErrorSince(int errorsBefore)
    {
        int n = 0;
        string? last = null;
        foreach (var e in Log.entries)
            if (e.level == LogLevel.Error && ++n > errorsBefore) last = e.message;
        return last == null ? "" : ": " + last;
    }

    static void ShutDown()
    {
        // Hand the store file back (tests run the program in-process, one run after another).
        Prefs.Use(new MemoryPrefsStore());
        Log.CloseFile();
    }
}
