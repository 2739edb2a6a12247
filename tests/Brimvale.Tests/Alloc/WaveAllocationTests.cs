using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Enemies;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Alloc;

/// <summary>
/// Soldiers switched on in the middle of a mission (the survival map's next wave) take everything they need from
/// the scene load: their bodies in the physics, their bones bound to the state machine, their parts' ignore lists,
/// the frame lists' room. Switching a wave on and running its first frames allocates nothing.
/// </summary>
[Collection("Engine")]
public class WaveAllocationTests
{
    [Fact]
    public void ANewWaveOfTheSurvivalMapComesInWithoutAllocating()
    {
        var (host, gm) = SurviveMap.Load();

        var wave = gm.indicationsTrigger.FirstOrDefault(t => t != null && !t.gameObject.activeSelf && t.GetComponentsInChildren<JAI>(true).Length > 0);
        Assert.True(wave != null, "the survival map has a wave of soldiers waiting switched off");
        var soldiers = wave!.GetComponentsInChildren<JAI>(true);
        Log.Clear(); // the kept log lines of earlier tests must not grow the list inside the measurement

        long before = GC.GetAllocatedBytesForCurrentThread();
        wave.gameObject.SetActive(true);
        host.Step(3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(soldiers, s => Assert.True(s.isActiveAndEnabled, "the wave's soldiers are in play"));
        Assert.Equal(0, bytes);
    }
}
