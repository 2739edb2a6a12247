/*
 * Runs the desktop launcher and checks its exit codes, its one-line JSON summary on stdout and its
 * messages on stderr. Most tests call GameLauncher.Run inside the test process through
 * RunInProcess, which captures both streams; the last two start the built program as a child
 * process. Runs within one test share a data folder, so a later run sees the progress or crash
 * report an earlier one left. Static state that a test changes, such as the bot hook or DISPLAY,
 * is put back in a finally block.
 */
using System.Text.Json;
using Brimvale.Desktop;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Tests.Desktop;

/// <summary>The desktop program run end to end: in-process for exit codes and the summary, and as the real executable.</summary>
[Collection("Engine")]
public sealed class DesktopRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and a store with no earlier progress.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "brimvale-desktop-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleanup is best effort. A test that never created the folder ends up in the IOException
        // catch too, since DirectoryNotFoundException derives from it.
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    (int code, string stdout, string stderr) RunInProcess(params string[] args)
    {
        // Appends the data folder after the caller's arguments, so "--version" becomes "--version
        // --data-dir <folder>" and the run keeps its files in the test's folder.
        var all = new List<string>(args) { "--data-dir", _dataDir };
        var o = new StringWriter();
        var e = new StringWriter();
        int code = GameLauncher.Run(all, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The order counts as well as the names: SingleJsonLine compares the two sequences element by
    /// element, so adding, renaming or moving a summary field means changing this list.
    /// </summary>
    static readonly string[] SummaryFields =
        { "scene", "result", "kills", "headShots", "coins", "frames", "simSeconds", "msPerFrame", "p99MsPerFrame", "allocBytesPerFrame", "version" };

    static JsonElement SingleJsonLine(string stdout)
    {
        // Trimming and dropping empty entries lets a trailing line break or a carriage return
        // pass, while a stray log line makes the count 2 and fails the test with the whole output
        // shown.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "stdout should hold exactly the summary line, got:\n" + stdout);
        var root = JsonDocument.Parse(lines[0]).RootElement;
        var names = root.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(SummaryFields, names);
        return root;
    }

    [Fact]
    public void HeadlessRunPrintsOneSummaryLineAndKeepsTheLogOffStdout()
    {
        var (code, stdout, stderr) = RunInProcess("--headless", "--scene", "Demo", "--frames", "120", "--seed", "3", "--width", "800", "--height", "600");
        Assert.True(code == 0, stderr);
        var s = SingleJsonLine(stdout);
        Assert.Equal("Demo", s.GetProperty("scene").GetString());
        Assert.Equal("running", s.GetProperty("result").GetString());
        Assert.Equal(120, s.GetProperty("frames").GetInt32());
        // 120 frames in 2.0 simulated seconds means a default step of 1/60 second. This is
        // simulated time, so it does not depend on how fast the machine is.
        Assert.Equal(2.0, s.GetProperty("simSeconds").GetDouble(), 2);
        Assert.Equal(500, s.GetProperty("coins").GetInt32()); // fresh installation
        Assert.True(s.GetProperty("msPerFrame").GetDouble() >= 0);
        Assert.True(Log.toStdout, "the launcher gives stdout back to the log after the run");
        Assert.Equal((800, 600), (Brimvale.Engine.Device.Screen.width, Brimvale.Engine.Device.Screen.height));
        Assert.Contains("Scene loaded: Demo", File.ReadAllText(Path.Combine(_dataDir, "brimvale.log")));
    }

    [Fact]
    public void SecondsLimitAndCustomStepEndTheRun()
    {
        var (code, stdout, stderr) = RunInProcess("--headless", "--scene", "Demo", "--seconds", "1", "--dt", "0.05");
        Assert.True(code == 0, stderr);
        var s = SingleJsonLine(stdout);
        // One second at 0.05 per step is 20 frames.
        Assert.Equal(20, s.GetProperty("frames").GetInt32());
        Assert.Equal(1.0, s.GetProperty("simSeconds").GetDouble(), 2);
    }

    [Fact]
    public void AutoplayWithoutABotSaysSoAndRunsNormally()
    {
        var (code, stdout, _) = RunInProcess("--headless", "--scene", "Demo", "--frames", "30", "--autoplay");
        // A missing bot is not an error: the run still exits with 0 and plays all 30 frames, and
        // the notice goes to the log.
        Assert.Equal(0, code);
        Assert.Equal(30, SingleJsonLine(stdout).GetProperty("frames").GetInt32());
        Assert.True(Log.Contains("autoplay: no bot for this scene"));
    }

    /// <summary>
    /// Throws in every Update, so the number of exceptions equals the number of frames the object
    /// lives through.
    /// </summary>
    sealed class ThrowsInUpdate : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact, ExpectsHookExceptions]
    public void AStrictRunFailsWhenGameCodeThrewAndAPlainRunGoesOn()
    {
        var attach = Brimvale.Game.GameSettings.attachBot;
        // Puts a faulty object into the scene through the hook that --autoplay uses. The hook is
        // static, so the previous one is kept and restored in the finally block.
        Brimvale.Game.GameSettings.attachBot = _ => { new GameObject("Faulty").AddComponent<ThrowsInUpdate>(); return true; };
        try
        {
            var (plain, plainOut, plainErr) = RunInProcess("--headless", "--autoplay", "--scene", "Demo", "--frames", "30");
            Assert.True(plain == 0, plainErr);
            Assert.Equal(30, SingleJsonLine(plainOut).GetProperty("frames").GetInt32());

            var (strict, strictOut, strictErr) = RunInProcess("--headless", "--autoplay", "--strict", "--scene", "Demo", "--frames", "30");
            Assert.Equal(GameLauncher.ExitFailed, strict);
            Assert.Equal(30, SingleJsonLine(strictOut).GetProperty("frames").GetInt32()); // the run itself went on to its end
            // One exception per frame over 30 frames gives 30, so the component kept being updated
            // after its first throw. The message names the first one by type, method and object.
            Assert.Contains("30 exception(s) in game code during a strict run; the first: ThrowsInUpdate.Update on 'Faulty'", strictErr);
        }
        finally { Brimvale.Game.GameSettings.attachBot = attach; }

        // With the hook restored and no --autoplay, the same strict run succeeds. This shows that
        // --strict alone does not fail a run and that exceptions from the runs before are not
        // counted again.
        var (clean, _, cleanErr) = RunInProcess("--headless", "--strict", "--scene", "Demo", "--frames", "30");
        Assert.True(clean == 0, cleanErr);
    }

    [Fact]
    public void ResetProgressEmptiesTheStoreAndTheCoinsShowTheStoredBalance()
    {
        Directory.CreateDirectory(_dataDir);
        // The folder has to exist before the store is opened, and the using block closes the store
        // before the launcher opens the same file.
        using (var store = new SqlitePrefsStore(Path.Combine(_dataDir, Engine.Prefs.Prefs.FileName))) store.SetInt("Coins", 1234);

        var (_, kept, _) = RunInProcess("--headless", "--scene", "Demo", "--frames", "2");
        Assert.Equal(1234, SingleJsonLine(kept).GetProperty("coins").GetInt32());

        var (_, reset, _) = RunInProcess("--headless", "--scene", "Demo", "--frames", "2", "--reset-progress");
        // An emptied store gives 500 coins, the same balance as a fresh installation, in place of
        // the stored 1234.
        Assert.Equal(500, SingleJsonLine(reset).GetProperty("coins").GetInt32());
    }

    [Fact]
    public void VersionIsPrintedAndACrashLeavesAReportThatTheNextStartMentions()
    {
        var (code, stdout, _) = RunInProcess("--version");
        Assert.Equal(0, code);
        Assert.Equal("Brimvale " + Application.version, stdout.Trim());
        // Asks for at least three numeric parts; the pattern has no end anchor, so a suffix after
        // them is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", Application.version);

        var (crashCode, _, crashErr) = RunInProcess("--headless", "--scene", "Demo", "--crash");
        Assert.Equal(GameLauncher.ExitCrashed, crashCode);
        var reports = Directory.GetFiles(_dataDir, "crash-*.txt");
        Assert.Single(reports);
        // Compares the whole of stderr, so a crash must print this one line and nothing else.
        Assert.Equal("brimvale: the game stopped on an unexpected error (InvalidOperationException: a deliberate crash (--crash)); a report is in " + reports[0], crashErr.Trim());
        string report = File.ReadAllText(reports[0]);
        Assert.StartsWith("Brimvale " + Application.version + " stopped on an unexpected error", report);
        Assert.Contains("platform: ", report);
        Assert.Contains("a deliberate crash (--crash)", report);
        Assert.Contains("info: Scene loaded: Demo", report); // the last log lines

        // The order of these runs matters: the first start after the crash mentions the report,
        // and the one after that must stay quiet although it uses the same data folder.
        var (nextCode, _, nextErr) = RunInProcess("--headless", "--scene", "Demo", "--frames", "2");
        Assert.Equal(0, nextCode);
        Assert.Contains("brimvale: the last run crashed; its report is " + reports[0], nextErr);
        var (_, _, thirdErr) = RunInProcess("--headless", "--scene", "Demo", "--frames", "2");
        Assert.DoesNotContain("last run crashed", thirdErr); // said once
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":93", "cannot open display :93")]
    public void NoDisplayGivesOneClearLineAndExitCode1(string? display, string detail)
    {
        // The DISPLAY check applies to Linux, so on other systems the test returns at once.
        if (!OperatingSystem.IsLinux()) return;
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        // A null value removes the variable, which gives the "not set" case. The other case names
        // display :93 and relies on no X server running there. The variable belongs to the whole
        // process, so it is restored afterwards.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        try
        {
            var (code, stdout, stderr) = RunInProcess("--scene", "Demo", "--frames", "2");
            Assert.Equal(GameLauncher.ExitFailed, code);
            Assert.Equal("brimvale: no display: run under a desktop session or xvfb-run, or use --headless (" + detail + ")", stderr.Trim());
            Assert.Equal("", stdout);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", before); }
    }

    [Fact]
    public void AHeadlessRunWhoseProgressCannotBeSavedSaysSoAndFails()
    {
        // A folder standing where the store file belongs keeps the store from being opened,
        // without any need to change access rights.
        Directory.CreateDirectory(Path.Combine(_dataDir, Engine.Prefs.Prefs.FileName)); // the store path is a folder
        var (code, stdout, stderr) = RunInProcess("--headless", "--scene", "Demo", "--frames", "2");
        // Losing progress fails the run through its exit code even though it played to the end and
        // printed its summary.
        Assert.Equal(GameLauncher.ExitFailed, code);
        Assert.Contains("brimvale: progress is not being saved: " + Path.Combine(_dataDir, Engine.Prefs.Prefs.FileName) + " is a folder", stderr);
        Assert.Contains("brimvale: progress was not saved:", stderr);
        Assert.Equal(500, SingleJsonLine(stdout).GetProperty("coins").GetInt32()); // the run itself still plays and reports
    }

    /// <summary>
    /// The cases separate two kinds of failure: a scene that does not exist exits with 1, a command
    /// line that cannot be understood with 2. Both leave stdout empty, so a reader of the summary
    /// gets no partial line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--scene", "NoSuchScene" }, 1, "no scene named 'NoSuchScene'")]
    [InlineData(new[] { "--headless", "--frames", "none" }, 2, "--frames needs a whole number")]
    [InlineData(new[] { "--what" }, 2, "unknown option '--what'")]
    public void FailuresGiveAMessageOnStderrAndAnExitCode(string[] args, int expectedCode, string message)
    {
        var (code, stdout, stderr) = RunInProcess(args);
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void TheExecutablePrintsTheSummaryForAHeadlessRun()
    {
        // No wrapper is passed because a headless run needs no display. The child process has its
        // own console streams, so this checks the real stdout rather than a StringWriter.
        var result = ChildProcess.RunDesktop(new[] { "--headless", "--scene", "Demo", "--frames", "600", "--data-dir", _dataDir }, null);
        Assert.True(result.exitCode == 0, result.stderr);
        var s = SingleJsonLine(result.stdout);
        Assert.Equal(600, s.GetProperty("frames").GetInt32());
        Assert.Equal("Demo", s.GetProperty("scene").GetString());

        var missing = ChildProcess.RunDesktop(new[] { "--headless", "--scene", "Missing", "--data-dir", _dataDir }, null);
        Assert.Equal(1, missing.exitCode);
        Assert.Contains("no scene named 'Missing'", missing.stderr);
    }

    [Fact]
    public void AProgramWithoutItsContentSaysWhereItLooked()
    {
        // A copy of the program without content/, started from a folder with no content above it.
        string programDir = Path.Combine(_dataDir, "program");
        string from = Path.GetDirectoryName(ChildProcess.DesktopDll())!;
        Directory.CreateDirectory(programDir);
        // Takes the files beside the program and, of its folders, just runtimes, where .NET keeps
        // platform-specific libraries. The content folder is left behind on purpose.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(programDir, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) == "runtimes") CopyTree(dir, Path.Combine(programDir, "runtimes"));
        // Starts in the temp folder, so that the working directory does not lead to the content in
        // the repository either.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in new[] { Path.Combine(programDir, "Brimvale.Desktop.dll"), "--headless", "--data-dir", Path.Combine(_dataDir, "data") })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string stderr = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("brimvale: cannot find the game's content folder (with its scenes); looked in " + Path.Combine(programDir, "content"), stderr);
        Assert.Contains("and every folder above it", stderr);
    }

    /// <summary>
    /// Copies a folder with everything below it, calling itself for each subfolder. File.Copy
    /// without the overwrite flag throws when the target file exists, so the target should be new
    /// or empty.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
