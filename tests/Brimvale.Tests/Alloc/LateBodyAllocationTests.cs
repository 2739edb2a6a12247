using System.Numerics;
using Brimvale.Engine.Core;
using static Brimvale.Tests.Physics.PhysicsScene;

namespace Brimvale.Tests.Alloc;

/// <summary>
/// Rigid bodies prepared after a scene's physics warm-up (a pool its owner fills as it wakes, like the player's
/// shells) take bodies that the warm-up gave room for contacts: their first landing allocates nothing.
/// </summary>
[Collection("Engine")]
public class LateBodyAllocationTests
{
    /// <summary>Fills a pool of switched-off boxes with rigid bodies as it wakes.</summary>
    sealed class LatePool : Behaviour
    {
        public readonly List<GameObject> copies = new();

        public override void Awake()
        {
            var template = Box("Pooled Box", Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
            Body(template);
            template.gameObject.SetActive(false);
            for (int i = 0; i < 6; i++) copies.Add((GameObject)Instantiate(template.gameObject));
        }
    }

    [Fact]
    public void BodiesPreparedAfterTheWarmUpLandTheFirstTimeWithoutAllocating()
    {
        var source = new Brimvale.Tests.Core.CodeSceneSource();
        source.scenes["Range"] = () =>
        {
            Floor();
            for (int i = 0; i < 16; i++)
                Body(Box("Crate " + i, new Vector3((i % 4) * 2f - 3f, 0.4f, (i / 4) * 2f - 3f), new Vector3(0.5f, 0.5f, 0.5f)));
            new GameObject("Pool").AddComponent<LatePool>();
        };
        var host = new HeadlessHost(source) { dt = 0.02f };
        Assert.True(host.LoadScene("Range"));
        // The crates land and go: the floor has held as many contacts as the pool brings, so only the pooled
        // bodies' own first contacts are measured.
        host.Step(30);
        for (int i = 0; i < 16; i++) EngineObject.Destroy(GameObject.Find("Crate " + i)!);
        host.Step(2);
        var copies = EngineObject.FindObjectOfType<LatePool>()!.copies;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < copies.Count; i++)
        {
            copies[i].transform.position = new Vector3(i * 1.5f - 4f, 0.5f, 1f);
            copies[i].SetActive(true);
        }
        host.Step(40);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(copies, c => Assert.True(c.transform.position.Y < 0.2f, c.name + " landed on the floor"));
        Assert.Equal(0, bytes);
    }
}
