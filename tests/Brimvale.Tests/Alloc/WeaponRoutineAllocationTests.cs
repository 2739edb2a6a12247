using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Weapons;

namespace Brimvale.Tests.Alloc;

/// <summary>
/// A reload (one magazine, or a chain of shell steps each starting the next) and a melee swing run as routines
/// started by name. The weapon makes their routine objects, and its blow clips, while the scene loads, so the
/// first reload or swing of a fight allocates nothing from its start to its end, and neither do later ones, with
/// the same result.
/// </summary>
[Collection("Engine")]
public class WeaponRoutineAllocationTests
{
    /// <summary>
    /// The first shells of a fight each take a pooled case that ignores the player's capsule while it flies, and the
    /// first impact on stone throws sparks: the room and pictures for both are made while the scene loads.
    /// </summary>
    [Fact]
    public void The_cases_ignore_the_player_in_room_made_at_load_and_shells_and_the_first_impact_allocate_nothing()
    {
        var (host, gm) = SurviveMap.Load();
        var weaponSet = gm.playerWeapon!;
        var gun = weaponSet.currentWeaponBehavior!;
        Assert.True(gun.spawnShell);
        var pool = weaponSet.spawner!.GetPool(gun.shellRBPoolIndex)!;
        var capsule = gm.player!.GetComponent<Collider>()!;
        var ground = EngineObject.FindObjectsOfType<Collider>().First(c => c.gameObject.layer == 0 && !c.isTrigger
            && WeaponEffects.SurfaceOf(c.gameObject) == ImpactSurface.Stone);
        gun.shellEjectDelay = 0f; // each shell leaves at once, within the call

        // Before any shot: the capsule has room to ignore every case of the pool, and each case room for the capsule.
        var capsuleList = capsule.ignored!;
        int room = capsuleList.Capacity;
        Assert.True(room - capsuleList.Count >= pool.count);
        var cases = new List<Collider>();
        for (int i = 0; i < pool.count; i++)
        {
            gun.StartCoroutine("SpawnShell"); // every case once, a frame apart as shots are
            var own = gun.shell!.GetComponentInChildren<Collider>()!;
            Assert.True(Brimvale.Engine.Physics.Physics.GetIgnoreCollision(own, capsule));
            cases.Add(own);
            host.Step();
        }
        Assert.Equal(pool.count, cases.Distinct().Count());
        Assert.Same(capsuleList, capsule.ignored);
        Assert.Equal(room, capsuleList.Capacity); // never grown

        // Then a round of shells again, and the first impact on stone.
        var bytes = new long[pool.count + 1];
        for (int i = 0; i < pool.count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            gun.StartCoroutine("SpawnShell");
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
        }
        long beforeImpact = GC.GetAllocatedBytesForCurrentThread();
        WeaponEffects.instance!.ImpactEffects(ground, ground.transform.position, false, false, Vector3.UnitY);
        bytes[^1] = GC.GetAllocatedBytesForCurrentThread() - beforeImpact;
        Assert.True(bytes.Sum() == 0, "bytes by shell, then the impact: " + string.Join(" ", bytes));
    }

    /// <summary>Every bolt and grenade of the player's pools takes off the first time without allocating, shown.</summary>
    [Theory]
    [InlineData(ProjectileBuilder.ArrowPool)]
    [InlineData(ProjectileBuilder.GrenadePool)]
    public void Each_bolt_or_grenade_of_its_pool_takes_off_the_first_time_without_allocating(int poolIndex)
    {
        var (_, gm) = SurviveMap.Load();
        var spawner = gm.playerWeapon!.spawner!;
        var pool = spawner.GetPool(poolIndex)!;
        var taken = new GameObject[pool.count];

        // As with shells, the first copy also sets the physics world going for a moving body; the rest are measured.
        taken[0] = spawner.SpawnPooledObject(poolIndex, new Vector3(0f, 2f, 0f), Quaternion.Identity)!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < taken.Length; i++) taken[i] = spawner.SpawnPooledObject(poolIndex, new Vector3(0f, 2f, i), Quaternion.Identity)!;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(taken.Length, taken.Distinct().Count());
        foreach (var go in taken)
        {
            var model = go.GetComponent<ArrowObject>()?.model ?? go.GetComponent<GrenadeObject>()!.model!;
            Assert.All(model.GetComponentsInChildren<Renderer>(true), r => Assert.True(r.enabled));
        }
    }

    [Theory]
    [InlineData("magazine")]
    [InlineData("shells")]
    [InlineData("swing")]
    public void The_first_and_later_reloads_or_swings_allocate_nothing_from_start_to_end(string kind)
    {
        var (host, gm) = SurviveMap.Load();
        var weapons = gm.playerWeapon!.GetComponentsInChildren<WeaponBehavior>(true);
        var gun = kind switch
        {
            "magazine" => weapons.First(w => w.doReload && !w.isShellByShell && w.meleeSwingDelay == 0f),
            "shells" => weapons.First(w => w.doReload && w.isShellByShell),
            _ => weapons.First(w => w.meleeSwingDelay > 0f),
        };
        gun.SetHaveWeapon("true");
        gm.playerWeapon.SelectWeapon(gun.weaponNumber);
        host.Advance(gun.readyTime + 2.5f); // past the first seconds of a level, in which no reload starts
        Assert.Same(gun, gm.playerWeapon.currentWeaponBehavior);
        gun.ammo = 500;
        string routine = kind == "swing" ? "FireOneShot" : "Reload";
        int leftBefore = kind == "shells" ? gun.bulletsPerClip - 3 : 1;

        long Run()
        {
            if (kind != "swing") gun.bulletsLeft = leftBefore;
            long before = GC.GetAllocatedBytesForCurrentThread();
            gun.StartCoroutine(routine);
            int started = Scheduler.RunningRoutines(gun, routine);
            for (int frame = 0; frame < 600 && Scheduler.RunningRoutines(gun, routine) > 0; frame++) host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(1, started);
            Assert.Equal(0, Scheduler.RunningRoutines(gun, routine));
            return bytes;
        }

        bool side = gun.swingSide;
        Assert.Equal(0, Run());
        Assert.Equal(0, Run()); // a swing's other side
        int reserve = gun.ammo;
        Assert.Equal(0, Run());
        if (kind == "swing")
        {
            Assert.NotEqual(side, gun.swingSide); // three swings: left, right, left
            return;
        }
        Assert.Equal(gun.bulletsPerClip, gun.bulletsLeft);
        Assert.Equal(reserve - (gun.bulletsPerClip - leftBefore), gun.ammo);
    }

}
