using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Framework;
using static Brimvale.Tests.Physics.PhysicsScene;

namespace Brimvale.Tests.Alloc;

/// <summary>
/// Rigid bodies prepared after a scene's physics warm-up (a pool its owner fills as it wakes, like the player's
/// shells) take bodies that the warm-up gave room for contacts, and the level's scenery gets its colliders as the
/// scene loads, with room too: the pool's first landings on the scenery floor allocate nothing.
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
            var ground = new GameObject("Ground");
            ground.transform.localScale = new Vector3(2f, 1f, 2f);
            ground.AddComponent<MeshRenderer>().shape = PrimitiveShape.Plane;
            new GameObject("Scenery").AddComponent<SceneryColliders>().roots.Add(ground);
            new GameObject("Pool").AddComponent<LatePool>();
            // Away from the ground, a crate on a pad makes the world's first contacts (and their one-off storage).
            Box("Pad", new Vector3(50f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
            Body(Box("Crate", new Vector3(50f, 0.4f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        };
        var host = new HeadlessHost(source) { dt = 0.02f };
        Assert.True(host.LoadScene("Range"));
        host.Step(30);
        var copies = EngineObject.FindObjectOfType<LatePool>()!.copies;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < copies.Count; i++)
        {
            copies[i].transform.position = new Vector3(i * 1.5f - 4f, 0.5f, 1f);
            copies[i].SetActive(true);
            host.Step(); // one a frame, as shells are thrown
        }
        host.Step(40);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(copies, c => Assert.True(c.transform.position.Y is > 0f and < 0.2f, c.name + " landed on the floor"));
        Assert.Equal(0, bytes);
    }
}
