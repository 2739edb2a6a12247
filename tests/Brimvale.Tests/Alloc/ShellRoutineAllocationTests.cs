using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Mission;
using Brimvale.Game.Weapons;

namespace Brimvale.Tests.Alloc;

/// <summary>
/// Every shot of a gun with a shell delay starts the "SpawnShell" routine. Once the first shells have been thrown,
/// a shot's shell routine runs again in the routine object and record of an earlier one: it allocates nothing, keeps
/// its delay, and stopping it by name still stops it.
/// </summary>
[Collection("Engine")]
public class ShellRoutineAllocationTests
{
    [Fact]
    public void AShotsShellRoutineAllocatesNothingAfterTheFirst()
    {
        var (host, gm) = SurviveMap.Load();
        var gun = gm.playerWeapon!.GetComponentsInChildren<WeaponBehavior>(true).First(w => w.shellEjectDelay > 0f);
        gun.SetHaveWeapon("true");
        gm.playerWeapon.SelectWeapon(gun.weaponNumber);
        host.Advance(gun.readyTime + 0.5f);
        Assert.Same(gun, gm.playerWeapon.currentWeaponBehavior);
        int delayFrames = (int)MathF.Ceiling(gun.shellEjectDelay / Time.deltaTime) + 2;

        // Two shells under way at once, then both thrown: the routine objects and records exist from here on.
        gun.StartCoroutine("SpawnShell");
        gun.StartCoroutine("SpawnShell");
        host.Step(delayFrames);
        Assert.Equal(0, Shells(gun));

        long before = GC.GetAllocatedBytesForCurrentThread();
        gun.StartCoroutine("SpawnShell");
        gun.StartCoroutine("SpawnShell");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);

        host.Step(delayFrames - 3);
        Assert.Equal(2, Shells(gun)); // still waiting out the delay
        host.Step(3);
        Assert.Equal(0, Shells(gun));

        gun.StartCoroutine("SpawnShell");
        gun.StopCoroutine("SpawnShell");
        host.Step();
        Assert.Equal(0, Shells(gun));
        before = GC.GetAllocatedBytesForCurrentThread();
        gun.StartCoroutine("SpawnShell"); // the stopped one runs again
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, Shells(gun));
    }

    static int Shells(Behaviour gun) => Scheduler.RunningRoutines(gun, "SpawnShell");
}
