using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// A prop that blows up when shot enough: a fuel barrel, a gas bottle. At zero hit points it explodes once with
/// the framework's <see cref="Explosion"/> on its own object (area damage, push, fireball, bang; its own
/// colliders are neither hurt nor cover), and is left as a blackened wreck. A prop set off by another prop's blast
/// explodes a moment later, so a row of barrels goes off one after another.
/// </summary>
public sealed class ExplosiveObject : Behaviour
{
    public float hitPoints = 20f;
    public float explosionRadius = 6f;
    /// <summary>Damage at the centre of the blast; it falls off to nothing at the radius.</summary>
    public float explosionDamage = 160f;
    /// <summary>Impulse given to loose bodies at the centre of the blast.</summary>
    public float explosionForce = 16f;
    /// <summary>Height of the blast's centre above the prop's origin.</summary>
    public float blastHeight = 0.5f;
    /// <summary>Delay before a prop set off by another prop's blast explodes, seconds.</summary>
    public float chainDelay = 0.18f;
    /// <summary>Colour the prop is left in after the blast.</summary>
    public Color wreckColor = new(0.12f, 0.11f, 0.1f);

    public bool exploded { get; private set; }

    /// <summary>Blasts of explosive props under way (a blast that sets off another prop delays it).</summary>
    internal static int blastsUnderWay;

    Explosion? _explosion;
    bool _pending;

    public override void Awake()
    {
        _explosion = GetComponent<Explosion>() ?? gameObject.AddComponent<Explosion>();
        _explosion.radius = explosionRadius;
        _explosion.damage = explosionDamage;
        _explosion.force = explosionForce;
    }

    /// <summary>Takes a hit; at zero hit points the prop explodes (at once for a shot, a moment later inside another prop's blast).</summary>
    public void ApplyDamage(float damage)
    {
        if (exploded || _pending || !(damage > 0f)) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        if (blastsUnderWay > 0)
        {
            _pending = true;
            Invoke("Explode", chainDelay);
        }
        else Explode();
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        _pending = false;
        hitPoints = 0f;
        foreach (var r in GetComponentsInChildren<MeshRenderer>()) r.color = wreckColor;
        if (_explosion == null) return;
        blastsUnderWay++;
        try { _explosion.Explode(transform.position + new Vector3(0f, blastHeight, 0f)); }
        finally { blastsUnderWay--; }
        SendMessage("OnExploded", SendMessageOptions.DontRequireReceiver);
    }
}
