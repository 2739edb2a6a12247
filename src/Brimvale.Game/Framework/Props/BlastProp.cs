using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Framework;

/// <summary>
/// A prop that blows up once: it takes hits until its hit points run out, then explodes with the framework's
/// <see cref="Explosion"/> on its own object (area damage, push, fireball, bang). A prop set off inside another
/// prop's blast goes a moment later, so a row of them goes off one after another.
/// </summary>
public abstract class BlastProp : Behaviour
{
    public float hitPoints;
    public float explosionRadius;
    /// <summary>Damage at the centre of the blast; it falls off to nothing at the radius.</summary>
    public float explosionDamage;
    /// <summary>Impulse given to loose bodies at the centre of the blast.</summary>
    public float explosionForce;
    /// <summary>Height of the blast's centre above the prop's origin.</summary>
    public float blastHeight;
    /// <summary>Delay before a prop set off by another prop's blast explodes, seconds.</summary>
    public float chainDelay;

    public bool exploded { get; private set; }

    /// <summary>Blasts of props under way (a blast that sets off another prop delays it).</summary>
    [KeptOnReset("counts blasts inside the running Explode call only; the call brings it back to zero")]
    internal static int blastsUnderWay;

    Explosion? _explosion;
    bool _pending;

    /// <summary>True while the prop has been set off and waits for its blast.</summary>
    protected bool pending => _pending;

    readonly List<MeshRenderer> _shapes = new();
    readonly List<Collider> _colliders = new();

    /// <summary>While the scene loads: room in the lists of its parts and its delayed blast ready, so going off allocates nothing.</summary>
    public override void Prepare()
    {
        GetComponentsInChildren(_shapes);
        GetComponentsInChildren(_colliders);
        gameObject.PrepareCalls(nameof(Explode));
    }

    /// <summary>The prop's shapes as they are now, in a list it keeps.</summary>
    protected List<MeshRenderer> shapesNow
    {
        get
        {
            GetComponentsInChildren(_shapes);
            return _shapes;
        }
    }

    /// <summary>The prop's colliders as they are now, in a list it keeps.</summary>
    protected List<Collider> collidersNow
    {
        get
        {
            GetComponentsInChildren(_colliders);
            return _colliders;
        }
    }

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
        if (blastsUnderWay > 0) Arm(chainDelay);
        else Explode();
    }

    /// <summary>Sets the prop off: it explodes after the delay (game time).</summary>
    protected void Arm(float delay)
    {
        _pending = true;
        Invoke("Explode", delay);
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        _pending = false;
        hitPoints = 0f;
        Wreck();
        if (_explosion == null) return;
        blastsUnderWay++;
        try { _explosion.Explode(transform.position + new Vector3(0f, blastHeight, 0f)); }
        finally { blastsUnderWay--; }
        AfterBlast();
    }

    /// <summary>What is left of the prop: called as it explodes, before the blast.</summary>
    protected abstract void Wreck();

    /// <summary>Called once the blast has gone off.</summary>
    protected virtual void AfterBlast() { }
}
