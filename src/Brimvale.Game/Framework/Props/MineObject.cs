using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Framework;

/// <summary>
/// A mine: a shot or a blast sets it off, and so does the player or a character stepping into its trigger (after
/// a short delay). It explodes once and is gone.
/// </summary>
public sealed class MineObject : BlastProp
{
    /// <summary>Seconds from stepping on the mine to the blast.</summary>
    public float triggerDelay = 0.3f;

    public MineObject()
    {
        hitPoints = 1f;
        explosionRadius = 5f;
        explosionDamage = 200f;
        explosionForce = 14f;
        blastHeight = 0.15f;
        chainDelay = 0.12f;
    }

    /// <summary>The player (tag "Player") or a character's hit volume (layer 13) steps on the mine.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (exploded || pending || other == null) return;
        if (!other.CompareTag("Player") && other.gameObject.layer != 13) return;
        Arm(triggerDelay);
    }

    protected override void Wreck()
    {
        foreach (var r in shapesNow) r.enabled = false;
        foreach (var c in collidersNow) c.enabled = false;
    }
}
