using Brimvale.Desktop;
using Brimvale.Game;
using Brimvale.Game.Input;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Missions;

/// <summary>
/// A guard on how the game plays: each shipped mission has a recorded run of its first 15 seconds, played by the
/// bot (tests/Brimvale.Tests/Replays/), and playing it back must end exactly as it did when it was recorded (the
/// summary line's play and the end state). When a change to how the game plays is meant, record them again with
/// the command in the README.
/// </summary>
[Collection("Engine")]
public sealed class MissionReplayTests : IDisposable
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Replays");
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "brimvale-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<string> Recordings()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.tape")) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Recordings))]
    public void TheRecordedRunOfEachMissionPlaysTheSameAgain(string scene)
    {
        string tape = Path.Combine(Folder, scene + ".tape");
        var o = new StringWriter();
        var e = new StringWriter();
        int code = GameLauncher.Run(new[] { "--headless", "--strict", "--replay", tape, "--data-dir", _dataDir }, o, e);
        Assert.True(code == 0, scene + " played differently from its recording (if that is meant, record the replays again as the README says):\n" + e + o);
        Assert.Equal(scene, InputTape.Load(tape).header.scene);
    }

    [Fact]
    public void EveryShippedMissionHasARecordedRun()
    {
        var scenes = MissionScenes.Shipped(GameBoot.Install(GameBoot.FindContentFolder())).scenes;
        var missing = scenes.Where(s => !File.Exists(Path.Combine(Folder, s + ".tape"))).ToList();
        Assert.True(missing.Count == 0, "missions without a recorded run: " + string.Join(", ", missing));
    }
}
