/*
 * Checks that pools reuse a fixed set of copies, first on an ObjectPool alone and then through a
 * weapon firing on a WeaponRig. The direct tests take copies of a small template whose HookCounter
 * records each hand-out and return, while its Rigidbody shows whether a copy is parked. The firing
 * test compares the number of Transforms in the world before and after a further burst, so an
 * object made per shot would show.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Framework;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Weapons;

/// <summary>Counts the pool hooks of the object it sits on.</summary>
public sealed class HookCounter : Behaviour, IPoolable
{
    /// <summary>
    /// Each copy keeps its own counts, so a test can tell how often that very copy went out and
    /// came back.
    /// </summary>
    public int taken, returned;
    public void OnTakenFromPool() => taken++;
    public void OnReturnedToPool() => returned++;
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because World and Time
/// are static and shared by the tests.
/// </summary>
[Collection("Engine")]
public class PoolTests
{
    static GameObject Template()
    {
        // The template carries a HookCounter as well, yet only the three copies are found in the
        // count that ends the first test.
        var t = World.CreateTemplateObject("Thing");
        t.AddComponent<HookCounter>();
        t.AddComponent<BoxCollider>();
        t.AddComponent<Rigidbody>();
        return t;
    }

    [Fact]
    public void APoolHandsOutTheSameCopiesAndRecyclesTheOldestWhenAllAreOut()
    {
        new HeadlessHost();
        var pool = new ObjectPool("Thing", Template(), 3, null);
        var first = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            first.Add(pool.Take(new Vector3(i, 5f, 0f), Quaternion.Identity)!);
            // A frame passes between takes, so the copies go out at different times and first[0]
            // is clearly the oldest.
            World.Frame(0.1f);
        }
        Assert.Equal(3, first.Distinct().Count());
        Assert.Equal(3, pool.inUseCount);
        Assert.Equal(1f, first[1].transform.position.X);   // placed where asked (and falling since)
        Assert.False(first[1].GetComponent<Rigidbody>()!.isKinematic);   // handed out as the template was

        // All out: the one taken longest ago comes back first, through its free and prepare hooks.
        var again = pool.Take(Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(first[0], again);
        var hooks = again.GetComponent<HookCounter>()!;
        // Taken at the start and again just now makes two; the forced return in between makes one.
        Assert.Equal(1, hooks.returned);
        Assert.Equal(2, hooks.taken);

        // Returned copies are parked: hidden, held still, and handed out again before any other.
        first[2].GetComponent<PooledObject>()!.ReturnNow();
        Assert.True(first[2].GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(first[2].transform.position.Y < -1000f);
        // Were the returned copy not preferred, the pool would have to recycle first[1], which is
        // now the one longest out.
        Assert.Same(first[2], pool.Take(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(3, EngineObject.FindObjectsOfType<HookCounter>().Length);
    }

    [Fact]
    public void ACopyGoesBackByItselfAfterItsTime()
    {
        var host = new HeadlessHost();
        var pool = new ObjectPool("Thing", Template(), 2, null);
        var go = pool.Take(Vector3.Zero, Quaternion.Identity)!;
        go.GetComponent<PooledObject>()!.ReturnAfter(0.5f);
        // The count is read at about 0.4 s and 0.6 s, on either side of the 0.5 s return time.
        host.Advance(0.4f);
        Assert.Equal(1, pool.inUseCount);
        host.Advance(0.2f);
        Assert.Equal(0, pool.inUseCount);
    }

    [Fact]
    public void FiringMakesNoNewObjectsOnceThePoolsAreWarm()
    {
        var rig = new WeaponRig();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1.6f, 6f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 0.5f);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
        // A magazine of 500 outlasts the 10 s of fire, about 167 shots at 0.06 s each, so no
        // reload interrupts the count.
        var w = rig.AddWeapon(4, w => { w.bulletMask = 1; w.bulletsPerClip = 500; w.bulletsLeft = 500; w.fireRate = 0.06f; });
        GameData.SetAmmo(4, 10);
        rig.Equip(w);
        rig.Advance(0.5f);
        rig.HoldFire(true);
        rig.Advance(6f);   // every shell, mark, puff and tracer has been used at least once
        int objects = EngineObject.FindObjectsOfType<Transform>().Length;
        int left = w.bulletsLeft;
        rig.Advance(4f);
        // 4 s at 0.06 s a shot is about 66 shots; 60 leaves room for rounding to whole frames.
        // Without this check a gun that had stopped would pass the object count.
        Assert.True(left - w.bulletsLeft >= 60, "kept firing");
        Assert.Equal(objects, EngineObject.FindObjectsOfType<Transform>().Length);
        Assert.True(rig.weapons.spawner!.GetPool(w.shellRBPoolIndex)!.inUseCount > 0);
    }
}
