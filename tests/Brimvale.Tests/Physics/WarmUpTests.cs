using System.Numerics;
using Brimvale.Engine.Core;
using static Brimvale.Tests.Physics.PhysicsScene;

namespace Brimvale.Tests.Physics;

/// <summary>
/// The simulation's storage is warmed by the first scene load of a world and kept: a scene loaded after another
/// (a mission opened from the menu) lays no new warm-up pile unless it has rigid bodies of its own to warm, and its
/// bodies then move exactly as when it is the first scene loaded.
/// </summary>
[Collection("Engine")]
public class WarmUpTests
{
    static Brimvale.Tests.Core.CodeSceneSource Scenes()
    {
        var source = new Brimvale.Tests.Core.CodeSceneSource();
        source.scenes["Menu"] = () => Floor();
        source.scenes["Yard"] = () =>
        {
            Floor();
            for (int i = 0; i < 24; i++)
                Body(Box("Crate " + i, new Vector3((i % 4) * 0.7f - 1f, 1f + (i / 4) * 0.8f, (i % 3) * 0.3f), new Vector3(0.6f, 0.6f, 0.6f)));
        };
        return source;
    }

    static Vector3[] PlayYard(bool afterMenu)
    {
        var host = new HeadlessHost(Scenes()) { dt = 0.02f };
        if (afterMenu)
        {
            Assert.True(host.LoadScene("Menu"));
            host.Step(3);
        }
        Assert.True(host.LoadScene("Yard"));
        host.Step(90);
        var at = new Vector3[24];
        for (int i = 0; i < at.Length; i++) at[i] = GameObject.Find("Crate " + i)!.transform.position;
        return at;
    }

    [Fact]
    public void ASceneLoadedSecondPlaysItsBodiesAsWhenLoadedFirst()
    {
        var first = PlayYard(afterMenu: false);
        var second = PlayYard(afterMenu: true);
        Assert.True(first[20].Y < 4f, "the crates fell and piled up");
        for (int i = 0; i < first.Length; i++) Assert.True(first[i] == second[i], $"crate {i}: {second[i]} after the menu, {first[i]} loaded first");
    }

    [Fact]
    public void ALaterLoadWithoutRigidBodiesLaysNoNewPile()
    {
        var host = new HeadlessHost(Scenes());
        long first = LoadBytes(host, "Menu");
        long again = LoadBytes(host, "Menu");
        Assert.True(first > 50_000, $"the first load lays the warm-up pile ({first} bytes)");
        Assert.True(again < first / 4, $"a later load of a scene without rigid bodies lays none ({again} bytes, the first {first})");
    }

    static long LoadBytes(HeadlessHost host, string scene)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(host.LoadScene(scene));
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
