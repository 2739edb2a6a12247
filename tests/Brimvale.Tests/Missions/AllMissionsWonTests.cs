using System.Text.Json;
using Brimvale.Game;
using Brimvale.Game.Mission;
using Brimvale.Tests.Desktop;
using Xunit.Abstractions;

namespace Brimvale.Tests.Missions;

/// <summary>
/// Every mission of the mission table whose scene exists, played headless by the autoplay bot from a fresh store, each in its own process of the
/// real program and all at once, must end in a win without an exception in game code (--strict). The summary line
/// of every run goes to the test output.
/// </summary>
[Collection("Engine")]
public sealed class AllMissionsWonTests : IDisposable
{
    /// <summary>Seed of every run, so a failure can be replayed with the same command.</summary>
    const int Seed = 1;
    /// <summary>Longest a single run may take on a loaded machine; the longest mission takes about 20 s alone.</summary>
    const int RunTimeoutSeconds = 300;

    readonly ITestOutputHelper _output;
    readonly string _root = Path.Combine(Path.GetTempPath(), "brimvale-missions-" + Guid.NewGuid().ToString("N"));

    public AllMissionsWonTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task TheBotWinsEveryMissionHeadless()
    {
        var scenes = MissionScenes.Shipped(GameBoot.Install(GameBoot.FindContentFolder())).scenes;
        Assert.True(scenes.Count >= 5, "expected the shipped missions, found: " + string.Join(", ", scenes));

        var results = await Task.WhenAll(scenes.Select(scene => Task.Run(() => Play(scene))));

        var failures = new List<string>();
        foreach (var (scene, result, line) in results)
        {
            _output.WriteLine(line);
            if (result != "completed") failures.Add(scene + " ended " + result + ": " + line);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    (string scene, string result, string line) Play(string scene)
    {
        string[] args =
        {
            "--headless", "--autoplay", "--strict", "--scene", scene, "--seed", Seed.ToString(),
            "--reset-progress", "--data-dir", Path.Combine(_root, scene),
        };
        var run = ChildProcess.RunDesktop(args, null, RunTimeoutSeconds);
        var line = run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        if (run.exitCode != 0 || !line.StartsWith('{'))
            return (scene, "with exit code " + run.exitCode, scene + ": no summary line; stderr: " + run.stderr.Trim());
        using var doc = JsonDocument.Parse(line);
        return (scene, doc.RootElement.GetProperty("result").GetString() ?? "", line);
    }
}
