using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;

namespace Brimvale.Tests.Navigation;

/// <summary>
/// The grid an agent keeps clear of the others through must find every agent that overlaps it, in list order,
/// however the crowd is laid out and whatever happened to the list or to an agent earlier in the frame.
/// </summary>
[Collection("Engine")]
public class NavMeshAgentGridTests
{
    static NavMeshAgent Agent(Vector3 at, float radius = 0.4f)
    {
        var a = new GameObject("agent").AddComponent<NavMeshAgent>();
        a.radius = radius;
        a.isStopped = true; // held still, so only the test moves them
        a.transform.position = at;
        return a;
    }

    /// <summary>Near must list, ascending and once each, at least the agents whose circles overlap the one at i.</summary>
    static void AssertFindsOverlaps(string label)
    {
        var all = NavMesh.agents;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i].transform.position;
            int n = NavMeshAgentGrid.Near(p, all[i].radius, out var found);
            var listed = new List<int>();
            for (int k = 0; k < n; k++) listed.Add(found[k]);
            for (int k = 1; k < listed.Count; k++)
                Assert.True(listed[k - 1] < listed[k], label + ": candidates of agent " + i + " are not ascending and unique");
            for (int j = 0; j < all.Count; j++)
            {
                var d = all[j].transform.position - p;
                if (j == i || new Vector2(d.X, d.Z).Length() >= all[i].radius + all[j].radius) continue;
                Assert.True(listed.Contains(j), label + ": agent " + j + " overlaps agent " + i + " but was not found");
            }
        }
    }

    [Fact]
    public void FindsEveryOverlappingAgentAfterMovesSwitchesAndInAnyLayout()
    {
        var host = new HeadlessHost();
        // A crowd across the origin (negative cells), on cell borders, on one spot, a wide agent, and agents far
        // apart whose cells may share a bucket.
        for (int i = 0; i < 60; i++)
        {
            float angle = i * 2.3999632f, ring = 0.3f * MathF.Sqrt(i);
            Agent(new Vector3(MathF.Cos(angle) * ring, 0f, MathF.Sin(angle) * ring));
        }
        Agent(new Vector3(2f, 0f, 0f));
        Agent(new Vector3(1.99f, 0f, 0.1f));
        Agent(new Vector3(-2f, 0f, -2f));
        Agent(new Vector3(-2f, 0f, -2f));
        Agent(new Vector3(3f, 0f, 3f), radius: 2.5f);
        for (int i = 0; i < 8; i++) Agent(new Vector3(512f * i, 0f, -512f * i));
        Agent(new Vector3(1024.3f, 0f, -1024.2f));
        host.Step();
        AssertFindsOverlaps("crowd");

        // Later in the same frame: an agent warped next to another, one switched off (the list closes up), one
        // switched on.
        var warped = NavMesh.agents[5];
        warped.Warp(new Vector3(1536.5f, 0f, -1536f));
        AssertFindsOverlaps("after a warp");
        NavMesh.agents[10].enabled = false;
        AssertFindsOverlaps("after switching one off");
        Agent(new Vector3(0.1f, 0f, 0.1f));
        AssertFindsOverlaps("after switching one on");

        // Carried a little by something else within the frame, and everyone moved by the next frame.
        NavMesh.agents[20].transform.position += new Vector3(0.6f, 0f, -0.5f);
        AssertFindsOverlaps("after a small outside move");
        foreach (var a in NavMesh.agents) a.transform.position += new Vector3(7.3f, 0f, -3.1f);
        host.Step();
        AssertFindsOverlaps("next frame");
    }
}
