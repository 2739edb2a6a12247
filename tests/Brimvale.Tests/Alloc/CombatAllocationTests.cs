using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Enemies;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Alloc;

/// <summary>
/// The frame path of a fight allocates (next to) nothing once warm. LeveL1 is played by the autoplay bot with
/// soldiers that cannot die and a player kept alive, so the measured seconds are steady fighting: shots, hits,
/// blood, impacts, marks, tracers, reloads and the soldiers' own fire, without the one-off work of a kill.
/// </summary>
[Collection("Engine")]
public class CombatAllocationTests
{
    /// <summary>Average bytes a fighting frame may allocate; a copied effect per hit alone came to hundreds.</summary>
    const double BytesPerFrameBound = 32;

    [Fact]
    public void SteadyFightingAllocatesAlmostNothingPerFrame()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var host = new HeadlessHost(source);
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        // With auto-shoot on, as this fight has always been measured.
        Brimvale.Engine.Prefs.Prefs.SetString("AutoShoot", "true");
        Assert.True(host.LoadScene("LeveL1"));
        host.Step();
        Assert.True(AutoplayBot.Attach("LeveL1"));
        var gm = GameManager.instance!;
        var soldiers = EngineObject.FindObjectsOfType<JDamageController>();
        Assert.NotEmpty(soldiers);
        foreach (var s in soldiers) s.hitPoints = 1e9f;

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                gm.player!.hitPoints = 100f;
                host.Step();
            }
        }

        // Warm-up: pools fill (blood, impacts, marks), the first reloads and first-use clips and tables are made.
        Frames(60 * 30);
        float hpBefore = Sum(soldiers);
        Log.Clear(); // the kept log lines of earlier tests must not grow the list inside the measurement
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int Measured = 60 * 10;
        Frames(Measured);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Sum(soldiers) < hpBefore, "the bot kept hitting soldiers during the measured frames");
        Assert.False(gm.isLevelComplete || gm.isDeath);
        double perFrame = bytes / (double)Measured;
        Assert.True(perFrame < BytesPerFrameBound, $"{perFrame:0.0} bytes per frame over {Measured} frames ({bytes} bytes)");
    }

    static float Sum(JDamageController[] soldiers)
    {
        float sum = 0f;
        foreach (var s in soldiers) sum += s.hitPoints;
        return sum;
    }
}
