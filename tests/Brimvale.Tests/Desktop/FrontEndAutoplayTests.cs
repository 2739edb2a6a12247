using System.Text.Json;
using Brimvale.Desktop;
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Desktop;

/// <summary>An autoplay run without a scene: the bot goes from the splash through the real menu into mission after mission.</summary>
[Collection("Engine")]
public sealed class FrontEndAutoplayTests : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "brimvale-frontend-bot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Brimvale.Game.GameSettings.frontEndRun = false;
        Brimvale.Game.GameSettings.autoplay = false;
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void TheBotSignsInAsAGuestPlaysTheFirstMissionsThroughTheMenuAndTheSummaryCountsTheWins()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = GameLauncher.Run(new[] { "--headless", "--autoplay", "--seconds", "150", "--reset-progress", "--seed", "5", "--data-dir", _dataDir }, o, e);
        Assert.True(code == 0, e.ToString());
        var line = o.ToString().Trim();
        var s = JsonDocument.Parse(line).RootElement;
        Assert.True(s.GetProperty("missionsWon").GetInt32() >= 2, "LeveL1 and LeveL2 are won through the menu: " + line);
        Assert.StartsWith("LeveL", s.GetProperty("scene").GetString()); // the last mission played, not the menu
        string log = File.ReadAllText(Path.Combine(_dataDir, "brimvale.log"));
        foreach (var step in new[] { "Scene loaded: Splash", "Scene loaded: SignInPage", "Scene loaded: Menu", "autoplay: starting mission 1", "autoplay: starting mission 2" })
            Assert.Contains(step, log);
        // Mission 2 starts from the menu after mission 1 (not from a restart of it).
        int firstWin = log.IndexOf("Scene loaded: LeveL1", StringComparison.Ordinal);
        int backInMenu = log.IndexOf("Scene loaded: Menu", firstWin, StringComparison.Ordinal);
        Assert.True(firstWin > 0 && backInMenu > firstWin && log.IndexOf("autoplay: starting mission 2", StringComparison.Ordinal) > backInMenu);
    }
}
