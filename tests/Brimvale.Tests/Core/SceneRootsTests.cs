/*
 * Checks the order of a scene's roots and the searches that fill a list owned by the caller. Roots
 * stand in creation order, except that an object made a root again goes to the end. The searches
 * must give the same result as their array forms, in the same order, and allocate nothing once the
 * lists are large enough.
 */
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Core;

/// <summary>A scene's root list keeps creation order and membership however objects come and go (it is kept apart from a set for speed).</summary>
[Collection("Engine")]
public class SceneRootsTests
{
    [Fact]
    public void RootsKeepTheirOrderThroughReparentingAndDestruction()
    {
        var host = new HeadlessHost(null);
        var scene = SceneManager.GetActiveScene();
        var objects = new GameObject[6];
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject("R" + i);
        objects[4].transform.SetParent(objects[0].transform); // a root becomes a child...
        objects[4].transform.SetParent(null);                 // ...and a root again, now last
        objects[2].transform.SetParent(objects[1].transform);
        // Before this the roots are R0, R1, R3, R5, R4. R3 is taken out at once, without waiting
        // for the end of a frame, which leaves four.
        EngineObject.DestroyImmediate(objects[3]);
        Assert.Equal(new[] { "R0", "R1", "R5", "R4" }, scene.GetRootGameObjects().Select(g => g.name));
        Assert.Equal(4, scene.rootCount);
        host.Step();
    }

    [Fact]
    public void SearchesIntoAKeptListFindWhatTheArrayFormsFindAndMakeNothingOnceSized()
    {
        var host = new HeadlessHost(null);
        var a = new GameObject("A").AddComponent<Marker>();
        var b = new GameObject("B").AddComponent<Marker>();
        var child = new GameObject("B/child").AddComponent<Marker>();
        child.transform.SetParent(b.transform);
        var off = new GameObject("off").AddComponent<Marker>();
        off.gameObject.SetActive(false);

        // Starts with an entry the search must not return, which shows that the list is emptied
        // before it is filled.
        var found = new List<Marker> { off };
        EngineObject.FindObjectsOfType(found);
        Assert.Equal(EngineObject.FindObjectsOfType<Marker>(), found);
        Assert.Equal(new[] { a, b, child }, found);
        // Counting the inactive one grows the list to four entries, more than the measured search
        // for three needs later.
        EngineObject.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(4, found.Count);

        var below = new List<Marker>();
        b.GetComponentsInChildren(below);
        Assert.Equal(b.GetComponentsInChildren<Marker>(), below);
        // Both lists have been filled by now, so no growth falls into the measured stretch. The
        // counter covers this thread only, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.FindObjectsOfType(found);
        b.GetComponentsInChildren(below);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Step();
    }

    sealed class Marker : Behaviour { }
}
