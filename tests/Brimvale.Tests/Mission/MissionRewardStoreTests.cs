/*
 * Wins the first mission while a second store object writes to the same database file, then reads
 * the result through both. The reward must be added to the stored coins, not to the amount the
 * game read earlier.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Mission;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The mission reward on a real store file shared with another copy of the game.</summary>
[Collection("Engine")]
public class MissionRewardStoreTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "brimvale-reward-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Prefs is moved off the file before its folder is deleted; a folder still in use is left
        // behind without failing the test.
        Prefs.Use(new MemoryPrefsStore());
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void TheRewardAddsToWhatAnotherCopyStoredAndLandsWithTheUnlock()
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder())) { dt = 0.02f };
        string file = Path.Combine(_folder, Prefs.FileName);
        Prefs.Use(new SqlitePrefsStore(file));
        Prefs.SetString("AutoShootTutorial", "true");
        Assert.True(host.LoadScene("LeveL1"));
        host.Step();
        var m = GameManager.instance!;

        using var other = new SqlitePrefsStore(file);
        other.SetInt("Coins", 2000); // the other copy paid a reward of its own a moment ago

        // Runs until the manager declares the win, so the test doesn't depend on the mission's
        // target.
        while (!m.isLevelComplete)
        {
            m.GetScore("Torso");
            m.OnEnemyKilled("Torso");
        }
        int reward = m.totalReward;
        Assert.True(reward > 0);
        other.Flush();
        // A sum based on the older amount would lose the other copy's 2000.
        Assert.Equal(2000 + reward, other.GetInt("Coins", 0));
        Assert.Equal("true", other.GetString("IsLevelUnlock2", ""));
        Assert.Equal(2000 + reward, GameData.GetCoins());
    }
}
