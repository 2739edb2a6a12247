/*
 * Drives GameLauncher in-process to record runs on tape and replay them, comparing summaries, exit
 * codes and stored coins. Record makes a run with a fixed seed and scene, and Run captures what
 * the launcher writes. Recorded runs keep their progress in the "recorded" folder, so the order of
 * runs within a test matters. Other tests build altered, shortened or invalid tapes byte by byte
 * and expect the replay to react with a particular message.
 */
using System.Text;
using Brimvale.Desktop;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Input;

namespace Brimvale.Tests.Desktop;

/// <summary>
/// Recording a mission run and playing it back through the program: the same play and summary line, a replay
/// that leaves the stored progress alone, and clear failures for files that are not recorded runs.
/// </summary>
[Collection("Engine")]
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so progress and tapes from one test
    /// cannot reach another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "brimvale-replay-test-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The launcher runs inside the test process, which is why static settings such as
    /// GameSettings.seed can be read after it returns. The summary is trimmed so it can be compared
    /// with the text stored on the tape.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = GameLauncher.Run(args, o, e);
        return (code, o.ToString().Trim(), e.ToString());
    }

    /// <summary>
    /// With reset false, the run continues from the progress an earlier call left in the "recorded"
    /// folder. Seed, scene and server setting stay fixed so that repeated calls differ only in
    /// their arguments and that progress.
    /// </summary>
    string Record(string tape, string seconds = "12", bool reset = true)
    {
        var args = new List<string> { "--headless", "--autoplay", "--scene", "LeveL1", "--seed", "3", "--seconds", seconds,
            "--maker-server", "none", "--data-dir", PathOf("recorded"), "--record", tape };
        if (reset) args.Add("--reset-progress");
        var r = Run(args.ToArray());
        Assert.True(r.code == 0, r.stderr);
        return r.stdout;
    }

    [Fact]
    public void AReplayPlaysTheRecordedRunAgainFromItsProgressAndLeavesTheStoredProgressAlone()
    {
        Record(PathOf("first.tape"), seconds: "15"); // a won mission: its coins and the shown help page are stored
        // Read between the two runs, so this is the amount the second, recorded run starts with.
        int before = StoredCoins();
        string tape = PathOf("run.tape");
        string recorded = Record(tape, seconds: "15", reset: false);
        // Taken after the recording and before the replay. The replay uses the same data folder,
        // so any coins it stored would change this number.
        int storedCoins = StoredCoins();
        Assert.True(before > 500, "the first run should have won coins");

        var (code, replayed, stderr) = Run("--headless", "--replay", tape, "--data-dir", PathOf("recorded"));
        Assert.True(code == 0, stderr);
        Assert.True(RunStats.SamePlay(recorded, replayed), "replayed:\n" + replayed + "\nrecorded:\n" + recorded);
        Assert.Equal(InputTape.Load(tape).recordedSummary, recorded);
        Assert.True(System.Text.Json.JsonDocument.Parse(replayed).RootElement.GetProperty("coins").GetInt32() >= before,
            "the replay starts from the coins the recorded run started from");
        Assert.Equal(storedCoins, StoredCoins());
    }

    /// <summary>
    /// Opens the database only for the read and closes it before the next run needs the file. A
    /// missing key shows as -1, which cannot be mistaken for an empty purse.
    /// </summary>
    int StoredCoins()
    {
        using var store = new SqlitePrefsStore(Path.Combine(PathOf("recorded"), "prefs.db"));
        return store.GetInt("Coins", -1);
    }

    [Fact]
    public void AReplayThatPlaysDifferentlyFailsAndACutShortRecordingPlaysAsFarAsItGoes()
    {
        string tape = PathOf("run.tape");
        string recorded = Record(tape, seconds: "6");
        byte[] bytes = File.ReadAllBytes(tape);
        var summaryBytes = Encoding.UTF8.GetBytes(recorded);
        // The summary is stored as a BinaryWriter string, whose length prefix takes one byte below
        // 128 and two bytes up to 16383. Stepping back over the prefix and one more byte reaches
        // the end tag: a 300-byte summary at 5000 puts it at 4997.
        int end = bytes.AsSpan().IndexOf(summaryBytes) - (summaryBytes.Length < 128 ? 1 : 2) - 1; // the end tag
        Assert.Equal(255, bytes[end]);

        // The same frames, but the recorded run is said to have ended with one kill more.
        string other = recorded.Replace("\"kills\":", "\"kills\":1");
        // Keeps the frames and end tag, then writes the changed summary with a new length prefix,
        // followed by the original end state. The replacement puts a digit 1 before the count, so
        // 4 kills would read as 14.
        using (var w = new BinaryWriter(File.Create(PathOf("other.tape")), Encoding.UTF8))
        {
            w.Write(bytes, 0, end + 1);
            w.Write(other);
            w.Write(InputTape.Load(tape).recordedEndState!);
        }
        var (code, _, stderr) = Run("--headless", "--replay", PathOf("other.tape"), "--data-dir", PathOf("replay"));
        Assert.Equal(1, code);
        Assert.Contains("the replay went differently from the recorded run", stderr);

        // A run that stopped in the middle of a frame: the frames before it play, and the run says it was cut short.
        File.WriteAllBytes(PathOf("cut.tape"), bytes.AsSpan(0, end / 2).ToArray());
        // Cutting at half the way to the end tag also removes the summary, so there is nothing to
        // compare with. The run therefore succeeds and only reports the cut on stderr.
        var cut = Run("--headless", "--replay", PathOf("cut.tape"), "--data-dir", PathOf("replay"));
        Assert.True(cut.code == 0, cut.stderr);
        Assert.Contains("cut short", cut.stderr);
        Assert.Contains("\"scene\":\"LeveL1\"", cut.stdout);
    }

    [Fact]
    public void ARunWithoutASeedRecordsTheSeedItDrew()
    {
        string tape = PathOf("unseeded.tape");
        var r = Run("--headless", "--autoplay", "--scene", "LeveL1", "--seconds", "8", "--maker-server", "none", "--reset-progress",
            "--data-dir", PathOf("recorded"), "--record", tape);
        Assert.True(r.code == 0, r.stderr);
        // Read before the replay starts, because the setting is static and the replay is another
        // run in this process.
        Assert.Equal(Brimvale.Game.GameSettings.seed, InputTape.Load(tape).header.seed);
        var replay = Run("--headless", "--replay", tape, "--data-dir", PathOf("replay"));
        Assert.True(replay.code == 0, replay.stderr);
    }

    [Fact]
    public void ARecordingThatCannotBeWrittenSaysWhyAndFails()
    {
        // The parent folder does not exist, so the tape cannot be created.
        string tape = Path.Combine(_dir, "no such folder", "run.tape");
        var (code, stdout, stderr) = Run("--headless", "--scene", "LeveL1", "--frames", "5", "--data-dir", PathOf("recorded"), "--record", tape);
        Assert.Equal(1, code);
        Assert.Contains("cannot record into " + tape + ": ", stderr);
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// The first value names the file and selects how it is built; the second is a fragment of the
    /// expected message.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "text", "is not a recorded run of this game" },
        { "format", "format 9" },
        { "header", "the header is not valid" },
        { "scene", "names no scene" },
        { "press", "unknown HUD press 200" },
        { "huge", "larger than a recorded run may be" },
        { "missing", "there is no file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotAGoodRecordingIsRefusedWithItsReason(string kind, string message)
    {
        string path = PathOf(kind + ".tape");
        var magic = Encoding.ASCII.GetBytes("BRIMVALE-TAPE");
        // Lays out a tape by hand: magic text, format byte, length-prefixed JSON header, then raw
        // frame bytes.
        void Write(byte format, string header, params byte[] frames)
        {
            using var w = new BinaryWriter(File.Create(path), Encoding.UTF8);
            w.Write(magic);
            w.Write(format);
            w.Write(header);
            w.Write(frames);
        }
        // A valid header, so the format and press cases fail for their own reason and not for the
        // header.
        const string Good = "{\"seed\":1,\"scene\":\"LeveL1\",\"dt\":0.0166,\"width\":1280,\"height\":720,\"makerServer\":\"none\"}";
        // "missing" has no case here, so no file is created for it.
        switch (kind)
        {
            case "text": File.WriteAllText(path, "scene=LeveL1\n"); break;
            case "format": Write(9, Good); break;
            case "header": Write(1, "{\"seed\":"); break;
            case "scene": Write(1, "{\"seed\":1,\"scene\":\"\"}"); break;
            case "press": Write(1, Good, 2, 1, 200); break;
            case "huge":
                // SetLength makes the file one byte too large without the test having to write its
                // content.
                using (var f = File.Create(path)) f.SetLength(InputTape.MaxFileBytes + 1);
                break;
        }
        var (code, stdout, stderr) = Run("--headless", "--replay", path, "--data-dir", PathOf("replay"));
        Assert.Equal(1, code);
        Assert.Contains("cannot replay " + path + ": ", stderr);
        Assert.Contains(message, stderr);
        Assert.Equal("", stdout);
    }
}
