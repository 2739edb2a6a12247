using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Random = Brimvale.Engine.Core.Random;

namespace Brimvale.Game.Framework;

/// <summary>
/// A thrown hand grenade: a small ball under the physics, so it bounces off walls and rolls to a stop, knocking as
/// it lands, with a fuse lamp that blinks faster as its time runs out. When the fuse is spent the ball stops, hides
/// and its <see cref="Explosion"/> goes off where it lies; once the blast has faded the grenade goes back to its
/// pool (a grenade of no pool is destroyed).
///
/// The fuse starts when the grenade leaves its pool (or when <see cref="Arm"/> is called) with
/// <see cref="fuseTime"/>; the throwing weapon sets the real fuse through <see cref="fuse"/>, shorter the longer
/// the throw was pulled. The fuse runs in game time, so a paused game holds it.
/// </summary>
public class GrenadeObject : Behaviour, IPoolable
{
    /// <summary>Fuse of a grenade spawned without a fuse being set, seconds.</summary>
    public float fuseTime = 2.2f;
    /// <summary>Bounciness of the ball (0 dead stop, 1 full bounce), and its rolling friction.</summary>
    public float bounciness = 0.35f, friction = 0.7f;
    /// <summary>Slowing of a ball rolling on the ground, metres per second per second (grass and grit, not ice).</summary>
    public float rollingResistance = 1.5f;
    /// <summary>Closing speed below which a touch makes no knock, metres per second.</summary>
    public float bounceSoundSpeed = 1.2f;
    public AudioClip? bounceSnd;
    public Explosion? explosion;
    /// <summary>The visible ball; hidden at the blast.</summary>
    public GameObject? model;
    /// <summary>The fuse lamp; blinks faster as the fuse runs down.</summary>
    public Renderer? fuseLamp;

    /// <summary>The fuse is burning.</summary>
    public bool armed;
    /// <summary>The grenade went off and its blast is showing.</summary>
    public bool exploded;
    /// <summary>Game time at which it goes off.</summary>
    public float explodeAt = float.PositiveInfinity;

    Rigidbody? _body;
    AudioSource? _audio;
    float _lastKnock = -16f;
    float _touchingUntil = -16f;
    Renderer[] _modelRenderers = [];
    GameObject? _modelOf;

    /// <summary>Seconds left on the fuse; setting it (re)starts the fuse with that much time.</summary>
    public float fuse
    {
        get => armed ? MathF.Max(0f, explodeAt - Time.time) : 0f;
        set => Arm(value);
    }

    public Rigidbody? body => _body;

    /// <summary>A pooled copy has its model before it wakes: its renderers are collected now, not at its first flight.</summary>
    public override void Prepare() => CollectModelRenderers();

    /// <summary>The model's renderers, collected once per model (a builder sets the model after the component wakes).</summary>
    void CollectModelRenderers()
    {
        if (model == null || _modelOf == model) return;
        _modelOf = model;
        _modelRenderers = model.GetComponentsInChildren<Renderer>(true);
    }

    public override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        var ball = GetComponent<Collider>();
        if (ball != null && ball.material == null)
            ball.material = new PhysicsMaterial("Grenade") { bounciness = bounciness, dynamicFriction = friction, staticFriction = friction };
        if (_body != null)
        {
            // Fast throws must not tunnel through thin walls, and a rolling ball slows to a stop.
            _body.collisionDetectionMode = CollisionDetectionMode.Continuous;
            if (_body.angularDrag < 0.5f) _body.angularDrag = 0.8f;
        }
        if (explosion == null) explosion = GetComponent<Explosion>();
        _audio = GetComponent<AudioSource>();
        if (_audio == null)
        {
            _audio = gameObject.AddComponent<AudioSource>();
            _audio.playOnAwake = false;
        }
        bounceSnd ??= ProjectileArt.BounceSound;
    }

    /// <summary>Starts the fuse: the grenade goes off <paramref name="seconds"/> from now (a bad value uses <see cref="fuseTime"/>).</summary>
    public void Arm(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning("GrenadeObject '" + name + "': fuse of " + seconds + " s is not usable; using " + fuseTime + " s");
            seconds = fuseTime;
        }
        armed = true;
        exploded = false;
        explodeAt = Time.time + seconds;
    }

    /// <summary>Pool hook: a fresh throw. The model shows, the blast is hidden and the default fuse burns.</summary>
    public void OnTakenFromPool()
    {
        exploded = false;
        SetModelVisible(true);
        if (explosion != null) explosion.StopEffect();
        Arm(fuseTime);
    }

    /// <summary>Pool hook: parked again; nothing burns.</summary>
    public void OnReturnedToPool()
    {
        armed = false;
        exploded = false;
        explodeAt = float.PositiveInfinity;
        if (explosion != null) explosion.StopEffect();
    }

    public override void Update()
    {
        if (exploded)
        {
            if (explosion == null || !explosion.playing) Finish();
            return;
        }
        if (!armed) return;
        if (Time.time >= explodeAt)
        {
            Detonate();
            return;
        }
        if (fuseLamp != null)
        {
            // Two blinks a second at first, up to ten in the last second.
            float left = explodeAt - Time.time;
            float rate = left > 1f ? 2f : Mathf.Lerp(10f, 2f, left);
            fuseLamp.enabled = Mathf.Repeat(Time.time * rate, 1f) < 0.5f;
        }
    }

    /// <summary>Goes off now: the ball stops and hides, and the blast shows where it lay.</summary>
    public void Detonate()
    {
        if (exploded) return;
        armed = false;
        exploded = true;
        if (_body != null)
        {
            if (!_body.isKinematic)
            {
                _body.velocity = Vector3.Zero;
                _body.angularVelocity = Vector3.Zero;
            }
            _body.isKinematic = true;
        }
        SetModelVisible(false);
        if (explosion != null) explosion.Explode(transform.position + Vector3.UnitY * 0.1f);
        else Log.Warning("GrenadeObject '" + name + "': no Explosion to set off");
    }

    public override void FixedUpdate()
    {
        var b = _body;
        if (b == null || b.isKinematic || exploded || Time.time > _touchingUntil || !(rollingResistance > 0f)) return;
        var v = b.velocity;
        var planar = new Vector3(v.X, 0f, v.Z);
        float speed = planar.Length();
        if (speed < 1e-4f) return;
        float slower = MathF.Max(0f, speed - rollingResistance * Time.fixedDeltaTime);
        float k = slower / speed;
        b.velocity = new Vector3(v.X * k, v.Y, v.Z * k);
        b.angularVelocity *= k;
    }

    public override void OnCollisionStay(Collision collision) => _touchingUntil = Time.time + 0.05f;

    public override void OnCollisionEnter(Collision collision)
    {
        _touchingUntil = Time.time + 0.05f;
        if (exploded || _audio == null || bounceSnd == null) return;
        float speed = collision.relativeVelocity.Length();
        if (speed < bounceSoundSpeed || Time.time - _lastKnock < 0.08f) return;
        _lastKnock = Time.time;
        _audio.pitch = Random.Range(0.9f, 1.1f);
        _audio.PlayOneShot(bounceSnd, Math.Clamp(speed / 8f, 0.15f, 1f));
    }

    void SetModelVisible(bool visible)
    {
        if (model == null) return;
        CollectModelRenderers();
        for (int i = 0; i < _modelRenderers.Length; i++)
            if (_modelRenderers[i] != null) _modelRenderers[i].enabled = visible;
    }

    /// <summary>The blast is over: back to the pool, or gone when the grenade belongs to none.</summary>
    void Finish()
    {
        exploded = false;
        armed = false;
        PooledSpawner.Release(gameObject);
    }
}
