/*
 * Loads the shipped harbour mission and teleports the player first to the quay's edge, then into
 * the water. After each move a few frames pass before the warnings are read, and a longer wait
 * then brings the gunship.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Vehicles;

namespace Brimvale.Tests.Vehicles;

/// <summary>The shipped Harbour mission: the quay's restricted edge and the water where the gunship hunts.</summary>
[Collection("Engine")]
public class LeveL7SceneTests
{
    [Fact]
    public void The_quay_edge_warns_and_a_player_who_stays_in_the_water_has_the_gunship_sent_after_him()
    {
        var host = ShippedMission.Load("LeveL7");
        var m = GameManager.instance!;
        Assert.Single(m.restrictedAreas);
        Assert.Single(m.deathAreas);
        var walker = m.player!.GetComponent<Walker>()!;
        var edge = m.restrictedAreas[0].transform.position;
        walker.Teleport(new Vector3(edge.X, 0.05f, -48f));
        host.Step(3);
        Assert.True(m.restrictedAreaMsg!.activeSelf, "the quay's edge warns");
        var water = m.deathAreas[0].transform.position;
        // The place is taken relative to the death area's centre, 15 units to the side and below
        // quay level.
        walker.Teleport(new Vector3(water.X - 15f, -1.4f, -48f));
        host.Step(3);
        Assert.True(m.deathAreaMsg!.activeSelf, "the water is a death area");
        // In the water the death warning replaces the restricted one.
        Assert.False(m.restrictedAreaMsg.activeSelf);
        host.Advance(2.5f);
        // Single also fails if a second gunship was sent.
        var gunship = Assert.Single(EngineObject.FindObjectsOfType<HelicopterKill>());
        Assert.Same(m.player.gameObject, gunship.target);
    }
}
