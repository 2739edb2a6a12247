using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Framework;

/// <summary>
/// A mine: a shot or a blast sets it off, and so does the player or a character stepping into its trigger (after
/// a short delay). It explodes once with the framework's <see cref="Explosion"/> on its own object and is gone.
/// </summary>
public sealed class MineObject : Behaviour
{
    public float hitPoints = 1f;
    public float explosionRadius = 5f;
    public float explosionDamage = 200f;
    public float explosionForce = 14f;
    /// <summary>Seconds from stepping on the mine to the blast.</summary>
    public float triggerDelay = 0.3f;
    /// <summary>Delay before a mine set off by another prop's blast explodes, seconds.</summary>
    public float chainDelay = 0.12f;

    public bool exploded { get; private set; }

    Explosion? _explosion;
    bool _pending;

    public override void Awake()
    {
        _explosion = GetComponent<Explosion>() ?? gameObject.AddComponent<Explosion>();
        _explosion.radius = explosionRadius;
        _explosion.damage = explosionDamage;
        _explosion.force = explosionForce;
    }

    public void ApplyDamage(float damage)
    {
        if (exploded || _pending || !(damage > 0f)) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        if (ExplosiveObject.blastsUnderWay > 0) Arm(chainDelay);
        else Explode();
    }

    /// <summary>The player (tag "Player") or a character's hit volume (layer 13) steps on the mine.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (exploded || _pending || other == null) return;
        if (!other.CompareTag("Player") && other.gameObject.layer != 13) return;
        Arm(triggerDelay);
    }

    void Arm(float delay)
    {
        _pending = true;
        Invoke("Explode", delay);
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        _pending = false;
        foreach (var r in GetComponentsInChildren<MeshRenderer>()) r.enabled = false;
        foreach (var c in GetComponentsInChildren<Collider>()) c.enabled = false;
        if (_explosion == null) return;
        ExplosiveObject.blastsUnderWay++;
        try { _explosion.Explode(transform.position + new Vector3(0f, 0.15f, 0f)); }
        finally { ExplosiveObject.blastsUnderWay--; }
    }
}
