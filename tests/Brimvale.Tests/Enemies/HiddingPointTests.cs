/*
 * Tests how soldiers claim hiding points, move between linked neighbours and react when something
 * enters a point's trigger volume. A claim is held on both sides, in the soldier's
 * currentHiddinPoint and in the point's currentOccupiedPlayer, and the tests set the two together
 * when they arrange a position. The first host step makes soldiers claim free points at random, so
 * tests that need a known layout clear the holders after it. Moves then run through the Go
 * methods, directly or by a trigger's message.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using static Brimvale.Tests.Enemies.SoldierRig;

namespace Brimvale.Tests.Enemies;

[Collection("Engine")]
public class HiddingPointTests
{
    /// <summary>
    /// With three soldiers for two points, one must go without. Which one is left to chance, so the
    /// test picks it out by its missing point and not by name.
    /// </summary>
    [Fact]
    public void SoldiersClaimDistinctFreePointsAtStartAndExtrasGetNone()
    {
        var host = new HeadlessHost();
        var p1 = Point("P1", new Vector3(0, 0, 0));
        var p2 = Point("P2", new Vector3(5, 0, 0));
        var far = Target(new Vector3(0, 0, 500));
        var soldiers = new[] { Soldier("A", new Vector3(-3, 0, 0), far), Soldier("B", new Vector3(-6, 0, 0), far), Soldier("C", new Vector3(-9, 0, 0), far) };
        host.Step();

        var held = soldiers.Where(s => s.currentHiddinPoint != null).ToList();
        Assert.Equal(2, held.Count);
        Assert.NotSame(held[0].currentHiddinPoint, held[1].currentHiddinPoint);
        // The point must name the same soldier that names the point; a claim recorded on one side
        // only would let a second soldier take it.
        foreach (var s in held) Assert.Same(s, s.currentHiddinPoint!.currentOccupiedPlayer);
        var extra = soldiers.Single(s => s.currentHiddinPoint == null);

        // Soldiers start where the scene put them.
        Assert.All(soldiers, s => Assert.False(s.agent!.hasPath));

        // The extra soldier's moves do nothing.
        extra.GoFront();
        extra.GoBack();
        Assert.Null(extra.currentHiddinPoint);
    }

    /// <summary>
    /// Walks one soldier through the moves in turn. They differ in effect: right claims and walks,
    /// back claims without walking, left does nothing, and front is refused here because its point
    /// is taken.
    /// </summary>
    [Fact]
    public void MovesToNeighbours()
    {
        var host = new HeadlessHost();
        var home = Point("Home", new Vector3(0, 0, 0));
        var front = Point("Front", new Vector3(0, 0, 6));
        var back = Point("Back", new Vector3(0, 0, -6));
        var right = Point("Right", new Vector3(6, 0, 0));
        // Only home's sides are linked, so the neighbours have no way back. The last check relies
        // on front having no backward neighbour.
        Link(home.forwardSide, front, AnimationDirection.front);
        Link(home.backwardSide, back, AnimationDirection.back);
        Link(home.rightSide, right, AnimationDirection.right);
        var far = Target(new Vector3(0, 0, 500));
        var ai = Soldier("S", Vector3.Zero, far);
        var other = Soldier("Other", new Vector3(9, 0, 9), far);
        host.Step();
        // Hand out the points by hand: the random claim at start is tested above.
        foreach (var p in new[] { home, front, back, right }) p.currentOccupiedPlayer = null;
        ai.currentHiddinPoint = home; home.currentOccupiedPlayer = ai;
        other.currentHiddinPoint = front; front.currentOccupiedPlayer = other;

        ai.GoFront(); // held by another soldier: nothing happens
        Assert.Same(home, ai.currentHiddinPoint);
        Assert.Same(other, front.currentOccupiedPlayer);
        Assert.False(ai.agent!.hasPath);

        ai.GoBack(); // changes the held point, but the soldier does not walk
        Assert.Same(back, ai.currentHiddinPoint);
        Assert.Same(ai, back.currentOccupiedPlayer);
        Assert.Null(home.currentOccupiedPlayer);
        Assert.Equal(AnimationDirection.back, ai.currentDirection);
        Assert.False(ai.agent.hasPath);

        // Puts the soldier back on home by hand. All three values must change, or back would stay
        // occupied by a soldier who no longer points to it.
        ai.currentHiddinPoint = home; back.currentOccupiedPlayer = null; home.currentOccupiedPlayer = ai;
        ai.GoRight(); // a free neighbour: claimed and walked to
        Assert.Same(right, ai.currentHiddinPoint);
        Assert.Equal(AnimationDirection.right, ai.lastDirection);
        // The walk ends at the point's frontEnd marker, not at the position of the point itself.
        Assert.Equal(right.frontEnd!.transform.position, ai.agent.destination);
        Assert.True(ai.agent.hasPath);

        ai.currentHiddinPoint = home; right.currentOccupiedPlayer = null; home.currentOccupiedPlayer = ai;
        // The left side leads to the point that was just freed, so the soldier staying put is not
        // due to an occupied neighbour.
        Link(home.leftSide, right, AnimationDirection.left);
        ai.GoLeft(); // checked but not acted on
        Assert.Same(home, ai.currentHiddinPoint);

        ai.ChangeHiddingPoint(); // the backward neighbour, without touching holders or walking
        Assert.Same(back, ai.currentHiddinPoint);
        Assert.Same(ai, home.currentOccupiedPlayer);
        Assert.Null(back.currentOccupiedPlayer);
        ai.currentHiddinPoint = front;
        ai.ChangeHiddingPoint();
        Assert.True(Log.Contains("No Backward Hidding point available"));
    }

    /// <summary>
    /// The chain under test runs from the volume's collider to HiddingTrigger, on to the parent
    /// point's OnTriggerEnterChilds, and from there to the soldier holding that point, who is
    /// alerted and carries out the move named in the message.
    /// </summary>
    [Fact]
    public void TriggerVolumesAlertTheHolderAndPassTheirMessage()
    {
        var host = new HeadlessHost();
        var home = Point("Home", new Vector3(0, 0, 0));
        var front = Point("Front", new Vector3(0, 0, 8));
        Link(home.forwardSide, front, AnimationDirection.front);
        var volume = new GameObject("Approach");
        volume.transform.SetParent(home.transform, false);
        volume.transform.localPosition = new Vector3(0, 1, -10);
        volume.AddComponent<BoxCollider>().isTrigger = true;
        // Centred 10 units behind home, the volume covers z -12 to -8. The player starts at z -30,
        // well outside, and enters only when the test moves it.
        volume.GetComponent<BoxCollider>()!.size = new Vector3(6, 2, 4);
        var trigger = volume.AddComponent<HiddingTrigger>();
        trigger.parent = home;
        trigger.message = "GoFront";

        var player = Target(new Vector3(0, 1, -30));
        player.AddComponent<CapsuleCollider>();
        var ai = Soldier("S", Vector3.Zero, player);
        host.Step();
        // The soldier may have claimed either point during the step, so both are cleared before it
        // is put on home; front has to be free for the move to succeed.
        home.currentOccupiedPlayer = front.currentOccupiedPlayer = null;
        ai.currentHiddinPoint = home;
        home.currentOccupiedPlayer = ai;

        // Something that is not the player: logged, no alert, no move.
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 1, -10);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().isKinematic = true;
        host.Step(3);
        Assert.True(Log.Contains("Crate Hit GoFront"));
        Assert.False(ai.alert);
        Assert.Same(home, ai.currentHiddinPoint);
        // Removed so that the next entry into the volume can only be the player's.
        EngineObject.DestroyImmediate(crate);

        player.transform.position = new Vector3(0, 1, -10);
        host.Step(3);
        Assert.True(Log.Contains("Player Hit GoFront"));
        Assert.True(ai.alert);
        Assert.Same(front, ai.currentHiddinPoint);
        Assert.Equal(front.frontEnd!.transform.position, ai.agent!.destination);

        // A point nobody holds only logs.
        home.OnTriggerEnterChilds(player.GetComponent<Collider>()!, "GoBack");
        Assert.True(Log.Contains("Occupied Player is null for Home"));
        // The soldier now holds front, so this call gets past the check for a holder, and it is
        // the unknown message that ends in the log.
        ai.currentHiddinPoint!.OnTriggerEnterChilds(player.GetComponent<Collider>()!, "Dance");
        Assert.True(Log.Contains("Something went wrong"));
    }
}
