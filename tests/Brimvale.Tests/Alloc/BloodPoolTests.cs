using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Alloc;

/// <summary>The mission manager's blood bursts are made with the mission and played again, never copied per hit.</summary>
[Collection("Engine")]
public class BloodPoolTests
{
    [Fact]
    public void BurstsAreReusedOnceFinishedAndOnlyAddedWhenAllAreFlying()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var host = new HeadlessHost(source);
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        Assert.True(host.LoadScene("LeveL1"));
        host.Step();
        var gm = GameManager.instance!;
        Assert.NotNull(gm.bloodEffectPrefab);
        gm.HideControlHelp(); // the help page pauses the game, and paused blood does not age

        BloodBurst[] Bursts() => EngineObject.FindObjectsOfType<BloodBurst>(true).Where(b => b.gameObject != gm.bloodEffectPrefab).ToArray();
        var made = Bursts();
        Assert.True(made.Length > 1, "the pool is made with the mission");
        Assert.All(made, b => Assert.False(b.gameObject.activeSelf, "a burst made with the mission waits switched off"));
        long before = GC.GetAllocatedBytesForCurrentThread();
        gm.LoadBlood(new Vector3(1, 1, 1));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(made.Length, Bursts().Length);
        Assert.Single(made, b => b.gameObject.activeSelf);
        Assert.Equal(new Vector3(1, 1, 1), made.Single(b => b.gameObject.activeSelf).transform.position);

        host.Advance(1f);
        Assert.All(made, b => Assert.True(b != null && !b.gameObject.activeSelf, "a finished burst waits switched off"));

        // As many hits at once as there are bursts, and one more: only that one is new.
        for (int i = 0; i <= made.Length; i++) gm.LoadBlood(new Vector3(i, 2, 0));
        var now = Bursts();
        Assert.Equal(made.Length + 1, now.Length);
        Assert.All(now, b => Assert.True(b.gameObject.activeSelf));
        Assert.Subset(now.ToHashSet(), made.ToHashSet());
    }
}
