/*
 * Tests grenades, blasts and arrows in small scenes of box colliders, moved on in fixed steps of
 * 0.02 s. Each test creates its HeadlessHost before placing objects, then throws, explodes or
 * shoots and reads the result from the bodies, from DamageLog or from the game's own health
 * components. Expected damage follows one falloff, damage × (1 − distance / radius), with the
 * distance taken to the nearest face. The distances therefore depend on both the positions and the
 * sizes given to Box.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using P = Brimvale.Engine.Physics.Physics;

namespace Brimvale.Tests.Weapons;

[Collection("Engine")]
public class ProjectileTests
{
    /// <summary>A prop that keeps the damage it is sent ("ApplyDamage" with one number, like the level's props).</summary>
    sealed class DamageLog : Behaviour
    {
        /// <summary>
        /// The sum alone could hide two smaller hits, so the number of calls is kept beside it.
        /// </summary>
        public float total;
        public int calls;
        public void ApplyDamage(float amount) { total += amount; calls++; }
    }

    /// <summary>
    /// The size is the full width: a unit box centred at x 2.5 has its near face at x 2. The layer
    /// decides what a blast or an arrow makes of it.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    /// <summary>
    /// One metre thick and centred at −0.5, so its top lies at y 0.
    /// </summary>
    static BoxCollider Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));

    /// <summary>
    /// Fifty steps make one second of game time at a time scale of 1.
    /// </summary>
    static void Steps(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Step(0.02f);
    }

    /// <summary>
    /// Makes a grenade outside any pool, which is why it is destroyed after its blast and not
    /// parked. VelocityChange applies the vector as a speed whatever the mass.
    /// </summary>
    static GrenadeObject Throw(Vector3 at, Vector3 velocity, float fuse)
    {
        var g = ProjectileBuilder.Grenade();
        g.transform.position = at;
        g.body!.AddForce(velocity, ForceMode.VelocityChange);
        g.Arm(fuse);
        return g;
    }

    [Fact]
    public void A_grenade_bounces_off_the_floor_rolls_to_a_stop_and_blows_up_when_its_fuse_is_spent()
    {
        var host = new HeadlessHost();
        Floor();
        var g = Throw(new Vector3(0, 1.5f, 0), new Vector3(0, 0, 6f), fuse: 9f);
        var body = g.body!;

        bool fell = false, bounced = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            host.Step(0.02f);
            if (body.velocity.Y < -2f) fell = true;
            // A rise counts as a bounce only once the grenade has been seen falling, and 150 steps
            // give it 3 s to do both.
            if (fell && body.velocity.Y > 0.5f) bounced = true;
            lowest = MathF.Min(lowest, g.transform.position.Y);
        }
        Assert.True(bounced, "it comes back up off the floor");
        Assert.True(lowest > ProjectileBuilder.GrenadeRadius * 0.5f, "it never sinks into the floor (lowest " + lowest + ")");
        Assert.True(g.transform.position.Z > 3f, "it carries on along the throw (z " + g.transform.position.Z + ")");
        // Either it is spinning or it has almost stopped; moving without spin would be sliding.
        Assert.True(body.angularVelocity.Length() > 1f || body.velocity.Length() < 0.3f, "it rolls on the ground rather than sliding");

        // 150 + 250 steps are 8 s of the 9 s fuse, so about 1 s must be left.
        Steps(host, 250);
        Assert.True(body.velocity.Length() < 0.3f, "it comes to rest (speed " + body.velocity.Length() + ")");
        Assert.False(g.exploded);
        Assert.True(g.fuse > 0f && g.fuse < 1.2f, "the fuse has about a second left (" + g.fuse + ")");

        // Another 1.2 s brings the total to 9.2 s, just past the fuse, while the blast is still
        // showing.
        Steps(host, 60);
        Assert.True(g.exploded, "the fuse ran out");
        Assert.True(g.explosion!.playing, "the blast shows");
        Assert.True(g.explosion.fireball!.enabled && g.explosion.flash!.enabled);
        Assert.Equal(g.transform.position.X, g.explosion.center.X, 3);

        // Turns the effect's length into steps, with five more as a margin.
        Steps(host, (int)(g.explosion.effectTime / 0.02f) + 5);
        // The engine object compares equal to null once it has been destroyed, though the variable
        // still holds a reference.
        Assert.True(g == null, "a grenade of no pool is gone once its blast has faded");
    }

    [Fact]
    public void A_paused_game_holds_the_fuse()
    {
        var host = new HeadlessHost();
        Floor();
        var g = Throw(new Vector3(0, 0.2f, 0), Vector3.Zero, fuse: 1f);
        // Half a second is burnt, leaving about 0.5 s on the fuse.
        Steps(host, 25);
        float left = g.fuse;
        Time.timeScale = 0f;
        // These steps would be 4 s at normal speed, far more than the fuse has left, so only the
        // pause can keep it whole.
        Steps(host, 200);
        Assert.False(g.exploded);
        Assert.Equal(left, g.fuse, 3);
        Time.timeScale = 1f;
        // 30 steps are 0.6 s, enough to burn the remaining half second.
        Steps(host, 30);
        Assert.True(g.exploded);
    }

    [Fact]
    public void A_blast_hurts_each_prop_once_with_falloff_spares_what_is_behind_cover_or_out_of_reach_and_throws_loose_bodies()
    {
        var host = new HeadlessHost();
        Floor();
        var blast = new GameObject("Blast").AddComponent<Explosion>();
        blast.radius = 8f;
        blast.damage = 100f;

        // A prop of two colliders 2 m away (nearest face), one 4 m away behind a wall, one out of reach.
        var near = Box("Near", new Vector3(2.5f, 0.5f, 0), Vector3.One);
        var nearLog = near.gameObject.AddComponent<DamageLog>();
        var nearSecond = new GameObject("NearSecond") { layer = 0 };
        nearSecond.transform.SetParent(near.transform, false);
        nearSecond.transform.localPosition = new Vector3(0, 1f, 0);
        var crate = near.gameObject.AddComponent<Rigidbody>();
        // The child has no body of its own, so both colliders belong to the crate. A blast that
        // counted colliders would call its DamageLog twice.
        nearSecond.AddComponent<BoxCollider>();
        var hidden = Box("Hidden", new Vector3(-4.5f, 0.5f, 0), Vector3.One).gameObject.AddComponent<DamageLog>();
        // Reaches from y 0 to 3 and z −1.5 to 1.5, so it cuts the line from the blast to the
        // hidden prop, which at 4 m would otherwise be within the radius.
        Box("Wall", new Vector3(-2f, 1.5f, 0), new Vector3(0.3f, 3f, 3f));
        // Its near face is at z 8.5, half a metre beyond the radius of 8.
        var far = Box("Far", new Vector3(0, 0.5f, 9f), Vector3.One).gameObject.AddComponent<DamageLog>();
        // The player: a capsule on the player's layer with a child collider on the other player layer; hurt once.
        var playerBody = Box("Player", new Vector3(0, 0.9f, -4.5f), new Vector3(0.6f, 1.8f, 0.6f), layer: 11);
        var player = playerBody.gameObject.AddComponent<PlayerController>();
        var feet = Box("Feet", Vector3.Zero, new Vector3(0.5f, 0.2f, 0.5f), layer: 20);
        // Passing false keeps the local position of zero, so the feet move to the middle of the
        // player's box and the body's face stays the nearest point.
        feet.transform.SetParent(playerBody.transform, false);
        // A framework character of two hit locations, nearest face 3 m away along +z.
        var character = new GameObject("Character").AddComponent<CharacterDamage>();
        character.hitPoints = 100f;
        foreach (var (part, y) in new[] { ("Body", 1f), ("Head", 1.7f) })
        {
            var c = Box(part, new Vector3(0, y, 3.25f), new Vector3(0.5f, 0.5f, 0.5f), layer: 13);
            // Passing true keeps the world position given to Box, so both parts stay 3 m ahead.
            c.transform.SetParent(character.transform, true);
            c.gameObject.AddComponent<LocationDamage>().characterDamage = character;
        }
        host.Step(0.02f);

        blast.Explode(new Vector3(0, 0.5f, 0));
        Assert.Equal(1, nearLog.calls);
        // The near face is 2 m away: 100 × (1 − 2 / 8) = 75, with half a point allowed either way.
        Assert.InRange(nearLog.total, 100f * (1f - 2f / 8f) - 0.5f, 100f * (1f - 2f / 8f) + 0.5f);
        Assert.Equal(0, hidden.calls);
        Assert.Equal(0, far.calls);
        // Nearest point of the player is 4.2 m away: 100 × (1 − 4.2 / 8) = 47.5 taken, once.
        Assert.InRange(player.hitPoints, 100f - 47.5f - 0.5f, 100f - 47.5f + 0.5f);
        Assert.True(character.lastHitByPlayer);
        Assert.InRange(character.hitPoints, 100f - 100f * (1f - 3f / 8f) - 0.5f, 100f - 100f * (1f - 3f / 8f) + 0.5f);
        // The crate, the player and the character. Each has two colliders in reach, so the count
        // is of owners and not of the six colliders.
        Assert.Equal(3, blast.lastDamagedCount);

        // The throw shows in the velocity only after the physics has stepped.
        Steps(host, 3);
        Assert.True(crate.velocity.X > 1f, "the loose crate is thrown away from the blast (vx " + crate.velocity.X + ")");
        Assert.True(crate.velocity.Y > 0f, "and upward");
    }

    [Fact]
    public void A_blast_hurts_a_soldier_once_through_a_part_other_than_the_head_and_spares_the_dead()
    {
        var host = new HeadlessHost();
        var soldier = new GameObject("Soldier");
        var health = soldier.AddComponent<JDamageController>();
        health.hitPoints = 500f;
        var vehicle = soldier.AddComponent<Brimvale.Game.Vehicles.VehicleDamageController>();
        // Both parts point to the same two controllers, so damage dealt per part would reach each
        // controller twice.
        JBodyParts Part(string id, Vector3 at)
        {
            var c = Box(id, at, new Vector3(0.4f, 0.4f, 0.4f), layer: 13);
            c.transform.SetParent(soldier.transform, true);
            var p = c.gameObject.AddComponent<JBodyParts>();
            p.scoreID = id;
            p.damageController = health;
            p.vehicleDamageController = vehicle;
            return p;
        }
        // The head is deliberately the nearer part: its distance sets the strength, yet it must
        // not be the part reported.
        Part("Head", new Vector3(2.2f, 1.7f, 0));   // nearest face 2 m from the blast
        Part("Chest", new Vector3(3.2f, 1.7f, 0));  // 3 m
        var blast = new GameObject("Blast").AddComponent<Explosion>();
        blast.radius = 10f;
        blast.damage = 100f;
        host.Step(0.02f);

        blast.Explode(new Vector3(0, 1.7f, 0));
        // Hurt once, as strongly as the nearest part is reached (2 m → 80), but reported through the chest.
        Assert.Equal(500f - 80f, health.hitPoints, 1);
        // The vehicle starts at 200 and takes the same single 80, which leaves 120.
        Assert.Equal(200f - 80f, vehicle.hitPoints, 1);

        // The flag is set by hand while 420 hit points remain, so it is the flag, not an empty
        // health value, that must spare the soldier.
        health.isDeath = true;
        vehicle.ApplyDamage(500f, Vector3.Zero, "");
        // Read after the wrecking hit, so the test does not assume what value a wreck is left
        // with.
        float wreck = vehicle.hitPoints;
        blast.Explode(new Vector3(0, 1.7f, 0));
        Assert.Equal(wreck, vehicle.hitPoints);
        Assert.Equal(500f - 80f, health.hitPoints, 1);
    }

    [Fact]
    public void A_blast_makes_its_bang_and_its_effect_fades_away()
    {
        var host = new HeadlessHost();
        var blast = new GameObject("Blast").AddComponent<Explosion>();
        blast.Explode();
        Assert.True(blast.playing);
        var source = blast.GetComponent<Brimvale.Engine.Audio.AudioSource>();
        Assert.NotNull(source);
        // One blast, one bang: the flames, smoke and debris add no sounds of their own to this
        // source.
        Assert.Equal(1, source!.oneShotCount);
        Assert.Equal(5, blast.smoke.Count);
        host.Advance(0.3f);
        Assert.Contains(blast.flames, f => f.enabled);                 // fire first
        Assert.True(blast.debris.TrueForAll(d => d.gameObject.activeSelf && Vector3.Distance(d.position, blast.center) > 0.5f), "debris flies out");
        // Now 1 s after the blast: late enough for the core to be out, early enough for the smoke
        // to be rising.
        host.Advance(0.7f);
        Assert.False(blast.core!.enabled, "the core is brief");
        Assert.True(blast.smoke[0].enabled, "smoke lingers");
        Assert.True(blast.smoke[0].transform.position.Y > 1f, "and rises");
        // A full effect time on top of the second already passed, so the end is surely behind.
        host.Advance(blast.effectTime);
        Assert.False(blast.playing);
        // The pieces are switched off rather than destroyed, so they can still be read here.
        Assert.False(blast.smoke[0].enabled || blast.fireball!.enabled || blast.flash!.enabled);
        Assert.DoesNotContain(blast.flames, f => f.enabled);
        Assert.DoesNotContain(blast.debris, d => d.gameObject.activeSelf);
    }

    [Fact]
    public void An_arrow_flies_nose_first_sticks_in_what_it_hits_with_its_damage_and_rides_along_with_it()
    {
        var host = new HeadlessHost();
        Floor();
        var target = Box("Target", new Vector3(0, 1.5f, 20f), new Vector3(2, 2, 0.5f));
        var log = target.gameObject.AddComponent<DamageLog>();

        var arrow = ProjectileBuilder.Arrow();
        arrow.transform.position = new Vector3(0, 1.6f, 0);
        // Half the pull sets the depth to which the point sinks, and the extra 45 is added to the
        // arrow's own damage. The arrow is set up before the force is applied.
        arrow.InitializeProjectile(extraDamageAmt: 45f, velocityFactor: 0.5f, pool: 0, hiddenFor: 0.2f);
        arrow.body!.AddForce(new Vector3(0, 0, 60f), ForceMode.VelocityChange);
        var shaft = arrow.model!.GetComponentInChildren<Brimvale.Engine.Rendering.MeshRenderer>();
        host.Step(0.02f);
        // After one step of 0.02 s the arrow is still well within its hidden time of 0.2 s.
        Assert.False(shaft!.enabled, "hidden at first");

        // Stops at the strike or after 2 s, so a miss fails the next check instead of looping for
        // ever. At 60 m/s the target is about a third of a second away.
        for (int i = 0; i < 100 && arrow.flying; i++) host.Step(0.02f);
        Assert.True(arrow.stuck);
        Assert.True(shaft.enabled, "shown once it strikes");
        Assert.Same(target, arrow.struck);
        Assert.Equal(1, log.calls);
        Assert.Equal(arrow.damage + 45f, log.total, 3);
        // The point is sunk in by the half-pull depth; the bolt drooped a little under gravity on the way.
        float sink = (arrow.minPenetration + arrow.maxPenetration) * 0.5f;
        // The transform sits at the middle of the arrow, so the tip is half a length further along
        // its forward direction.
        float tipZ = arrow.transform.position.Z + arrow.transform.forward.Z * arrow.length * 0.5f;
        // The target's near face is at 20 − 0.25 = 19.75, and the tip must lie the sink depth
        // beyond it.
        Assert.Equal(19.75f + sink, tipZ, 1);
        Assert.True(arrow.transform.forward.Y < 0f, "nose down along its falling path");

        // The arrow flew along x 0, so following the target puts it at x 3. The carried arrow must
        // not deal its damage again.
        target.transform.position += new Vector3(3f, 0, 0);
        host.Step(0.02f);
        Assert.Equal(3f, arrow.transform.position.X, 2);
        Assert.Equal(1, log.calls);
    }

    [Fact]
    public void An_arrow_passes_the_player_and_goes_away_when_it_strikes_nothing()
    {
        var host = new HeadlessHost();
        Box("PlayerCapsule", new Vector3(0, 1.6f, 3f), Vector3.One, layer: 11);
        var arrow = ProjectileBuilder.Arrow();
        arrow.transform.position = new Vector3(0, 1.6f, 0);
        arrow.InitializeProjectile(0f, 1f, 0, 0f);
        arrow.body!.AddForce(new Vector3(0, 0, 30f), ForceMode.VelocityChange);
        // 20 steps are 0.4 s, about 12 m at 30 m/s, so the arrow is well past the box at z 3.
        Steps(host, 20);
        Assert.True(arrow.flying, "the player's own layer is no target");
        host.Advance(arrow.flightTime);
        Assert.True(arrow == null);
        // The mask takes every layer except 11. The ray runs from z −1 to z 1 through the launch
        // point, so a collider left behind there would be hit.
        Assert.False(P.Raycast(new Vector3(0, 1.6f, -1f), Vector3.UnitZ, 2f, ~(1 << 11)));
    }
}
