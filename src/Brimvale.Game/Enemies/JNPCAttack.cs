using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Framework;

namespace Brimvale.Game.Enemies;

/// <summary>
/// Traces an enemy's shots: a randomly spread aim point, a ray from the shooter's eyes, a push for rigid
/// bodies, impact effects, damage by the layer of what was hit (props, the player, characters) and the shot
/// sound. Used by soldiers (through their firing clips) and by the attacking helicopter.
/// </summary>
public sealed class JNPCAttack : Behaviour
{
    /// <summary>Half-width of the random spread on each axis, in world units.</summary>
    public float inaccuracy = 0.5f;
    /// <summary>Lower bound of a shot's damage; the upper bound is twice this.</summary>
    public float damage = 10f;
    /// <summary>Push given to a rigid body that is hit.</summary>
    public float force = 20f;
    public bool isMeleeAttack;
    public AudioClip? firesnd;
    /// <summary>Lowest random pitch of the shot sound.</summary>
    public float fireFxRandPitch = 0.86f;
    /// <summary>Where tracers start (the rifle's muzzle); no tracer without it.</summary>
    public Transform? muzzle;

    // ---------------------------------------------------------------- working state

    public AIFamily? AIComponent;
    public GameObject? playerObj;
    public Walker? FPSWalker;
    public AudioSource? aSource;
    public Vector3 targetPos, rayOrigin, targetDir;
    public float damageAmt;
    public GameObject? hitObject;

    /// <summary>Shots closer than this go exactly where they are aimed.</summary>
    const float ExactWithin = 2.5f;
    /// <summary>Every shot sounds at this volume whatever the source's own volume.</summary>
    const float ShotVolume = 0.8f;

    Transform? _myTransform;
    WeaponEffects? _effects;
    readonly RaycastHit[] _hits = new RaycastHit[16];

    public override void OnEnable()
    {
        _myTransform = transform;
        AIComponent = GetComponent<AIFamily>();
        playerObj = PlayerLink.CameraPlayer();
        FPSWalker = PlayerLink.Walker();
        aSource = GetComponent<AudioSource>();
        if (firesnd == null) firesnd = EnemySounds.Shot;
    }

    /// <summary>Traces one shot at a world position (normally the target's current position).</summary>
    public void FireOneShot(Vector3 lastVisibleTargetPosition)
    {
        var self = _myTransform != null ? _myTransform : transform;
        var p = lastVisibleTargetPosition;
        var origin = self.position;

        // Noise is drawn x, y, z in that order.
        if (Vector3.Distance(origin, p) <= ExactWithin) targetPos = p;
        else
        {
            var noise = new Vector3(
                Engine.Core.Random.Range(-inaccuracy, inaccuracy),
                Engine.Core.Random.Range(-inaccuracy, inaccuracy),
                Engine.Core.Random.Range(-inaccuracy, inaccuracy));
            if (AIComponent != null && AIComponent.target != null) targetPos = p + noise;
            else if (!PlayerLink.IsLow(FPSWalker))
                targetPos = p + noise + PlayerLink.Up(playerObj) * (AIComponent != null ? AIComponent.targetEyeHeight : 0f);
            else targetPos = p + noise;
        }

        float eye = AIComponent != null ? AIComponent.eyeHeight : 1.8f;
        rayOrigin = origin + new Vector3(0f, eye, 0f);
        var toAim = targetPos - rayOrigin;
        float length = toAim.Length();
        targetDir = length > 1e-6f ? toAim / length : self.forward;

        if (_effects == null) _effects = PlayerLink.Effects();
        // The tracer flies as far as the shot was aimed (it stops at what it meets on the way).
        if (muzzle != null && _effects != null) _effects.BulletTracers(targetDir, muzzle.position, length, 0f, false);

        hitObject = null;
        int mask = AIComponent != null ? AIComponent.searchMask : AIFamily.EnemyShotMask;
        int n = length > 1e-6f ? Physics.RaycastNonAlloc(rayOrigin, targetDir, _hits, length, mask, QueryTriggerInteraction.Ignore) : 0;
        RaycastHit hit = default;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c == null || c.transform.IsChildOf(self)) continue;
            hit = _hits[i];
            hitObject = c.gameObject;
            break;
        }
        Array.Clear(_hits, 0, n);

        if (hitObject != null) ApplyHit(hit, self);
        PlayShotSound();
    }

    void ApplyHit(in RaycastHit hit, Transform self)
    {
        var col = hit.collider;
        var body = hit.rigidbody;
        if (body != null) body.AddForceAtPosition(targetDir * force / (Time.fixedDeltaTime * 100f), hit.point);

        int layer = col.gameObject.layer;
        if (layer != 11 && layer != 20 && _effects != null) _effects.ImpactEffects(col, hit.point, true, isMeleeAttack, hit.normal);

        damageAmt = Engine.Core.Random.Range(damage, 2f * damage);
        var go = col.gameObject;
        switch (layer)
        {
            case 0:
                PlayerLink.DamageProp(go, damageAmt);
                break;
            case 11:
            case 20:
                PlayerLink.DamagePlayer(go, damageAmt, self, isMeleeAttack);
                break;
            case 13:
                PlayerLink.DamageCharacter(go, damageAmt, self);
                break;
        }
    }

    void PlayShotSound()
    {
        if (aSource == null || firesnd == null) return;
        aSource.clip = firesnd;
        aSource.pitch = Engine.Core.Random.Range(fireFxRandPitch, 1f);
        if (aSource.volume > 0f) aSource.PlayOneShot(firesnd, ShotVolume / aSource.volume);
    }
}
