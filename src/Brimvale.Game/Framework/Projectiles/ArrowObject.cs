using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Random = Brimvale.Engine.Core.Random;

namespace Brimvale.Game.Framework;

/// <summary>
/// A crossbow bolt in flight: a rigid body falling under gravity that turns nose-first along its path, and that
/// strikes by sweeping its path every physics step (it takes no part in collisions itself, so it never bounces).
/// On a strike it sticks where it hit, sunk deeper the harder the string was pulled, follows a moving target it
/// stuck in, hands its damage to whatever it struck (soldier, prop or player), pushes loose bodies and knocks.
/// It goes back to its pool after <see cref="stickTime"/> stuck, or after <see cref="flightTime"/> without a strike.
///
/// The launching weapon hands it the pull through <see cref="InitializeProjectile"/> and then gives its body the
/// launch impulse.
/// </summary>
public class ArrowObject : Behaviour, IPoolable
{
    /// <summary>Damage of every strike, before the pull's extra.</summary>
    public float damage = 60f;
    /// <summary>Extra damage of a fully pulled shot; a shot pulled halfway adds half.</summary>
    public float baseExtraDamage = 90f;
    /// <summary>Layers it strikes: world, breakables, vehicles and hit volumes (never the player who shot it).</summary>
    public int hitMask = (1 << 0) | (1 << 1) | (1 << 10) | (1 << 13);
    /// <summary>Length of the bolt; its point is half of it ahead of the object's position.</summary>
    public float length = 0.6f;
    /// <summary>How deep it sinks in: this much at no pull, up to <see cref="maxPenetration"/> at full pull.</summary>
    public float minPenetration = 0.05f, maxPenetration = 0.2f;
    /// <summary>Push on a struck loose body per metre per second of the bolt's speed (newton-seconds).</summary>
    public float pushPerSpeed = 0.04f;
    /// <summary>Seconds it stays stuck, and seconds it may fly without striking anything.</summary>
    public float stickTime = 10f, flightTime = 6f;
    public AudioClip? hitSnd, fleshSnd;
    /// <summary>The visible bolt; hidden for the first <see cref="visibleDelay"/> of a flight.</summary>
    public GameObject? model;
    /// <summary>Who shot it (the weapon's object); the player's hit reaction turns toward it.</summary>
    public GameObject? attacker;

    /// <summary>Values the launching weapon hands over: extra damage, the pull (0..1), the pool and the hidden start.</summary>
    public float extraDamage, velFactor;
    public int poolIndex;
    public float visibleDelay;

    /// <summary>In flight, looking for a strike.</summary>
    public bool flying;
    /// <summary>Stuck where it struck.</summary>
    public bool stuck;
    /// <summary>The collider of the last strike, and the damage it took.</summary>
    public Collider? struck;
    public float lastDamage;

    Rigidbody? _body;
    AudioSource? _audio;
    Renderer[] _modelRenderers = [];
    GameObject? _modelOf;
    Vector3 _lastTip;
    float _launchedAt, _stuckAt;
    Vector3 _launchedFrom;
    bool _hiddenStart;
    Transform? _stuckTo;
    Vector3 _stuckLocalPosition;
    Quaternion _stuckLocalRotation = Quaternion.Identity;

    public Rigidbody? body => _body;
    Vector3 tip => transform.position + transform.forward * (length * 0.5f);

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
        if (_body != null)
        {
            _body.detectCollisions = false;
            _body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        }
        _audio = GetComponent<AudioSource>();
        if (_audio == null)
        {
            _audio = gameObject.AddComponent<AudioSource>();
            _audio.playOnAwake = false;
        }
        hitSnd ??= ProjectileArt.ArrowHitSound;
        fleshSnd ??= ProjectileArt.ArrowFleshSound;
    }

    /// <summary>
    /// Starts a flight from where the arrow is now: <paramref name="extraDamageAmt"/> on top of <see cref="damage"/>,
    /// the pull <paramref name="velocityFactor"/> (0..1), the pool it came from, and how long it stays hidden
    /// (so a bolt launched from inside the view does not flash across the screen).
    /// </summary>
    public void InitializeProjectile(float extraDamageAmt, float velocityFactor, int pool, float hiddenFor)
    {
        extraDamage = float.IsFinite(extraDamageAmt) ? MathF.Max(0f, extraDamageAmt) : 0f;
        velFactor = float.IsFinite(velocityFactor) ? Math.Clamp(velocityFactor, 0f, 1f) : 0f;
        poolIndex = pool;
        visibleDelay = float.IsFinite(hiddenFor) ? MathF.Max(0f, hiddenFor) : 0f;
        flying = true;
        stuck = false;
        struck = null;
        _stuckTo = null;
        _launchedAt = Time.time;
        _lastTip = tip;
        _launchedFrom = transform.position;
        _hiddenStart = visibleDelay > 0f;
        SetModelVisible(!_hiddenStart);
        if (_body != null)
        {
            _body.isKinematic = false;
            _body.detectCollisions = false;
        }
    }

    /// <summary>Pool hook: a new bolt starts as a plain flight with no pull until the weapon says more.</summary>
    public void OnTakenFromPool() => InitializeProjectile(0f, 0f, poolIndex, 0f);

    /// <summary>Pool hook: parked again.</summary>
    public void OnReturnedToPool()
    {
        flying = false;
        stuck = false;
        _stuckTo = null;
    }

    public override void FixedUpdate()
    {
        if (!flying || _body == null) return;
        var velocity = _body.velocity;
        float speed = velocity.Length();
        if (speed > 0.5f) _body.rotation = Quaternion.LookRotation(velocity / speed, Vector3.UnitY);
        _body.angularVelocity = Vector3.Zero;

        // The path since the last step, and the stretch the next step will cover.
        var now = tip;
        var ahead = now + velocity * Time.fixedDeltaTime;
        if (Sweep(_lastTip, ahead, out var hit)) Strike(hit, speed > 0.5f ? velocity / speed : transform.forward, speed);
        else _lastTip = now;
    }

    public override void Update()
    {
        if (_hiddenStart && Time.time >= _launchedAt + visibleDelay)
        {
            _hiddenStart = false;
            SetModelVisible(true);
        }
        if (flying && Time.time >= _launchedAt + flightTime) Finish();
        else if (stuck && Time.time >= _stuckAt + stickTime) Finish();
    }

    public override void LateUpdate()
    {
        if (!stuck || _stuckTo == null) return;
        // Ride along with what it is stuck in (a walking soldier, a swinging door).
        transform.position = Vector3.Transform(_stuckLocalPosition, _stuckTo.localToWorldMatrix);
        transform.rotation = _stuckTo.rotation * _stuckLocalRotation;
    }

    /// <summary>The first thing on the segment: solid colliders of the mask, or hit volumes even when they are triggers.</summary>
    bool Sweep(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        var d = to - from;
        float len = d.Length();
        hit = default;
        if (len < 1e-5f) return false;
        d /= len;
        bool found = Physics.Raycast(from, d, out hit, len, hitMask, QueryTriggerInteraction.Ignore);
        const int HitVolumes = 1 << 13;
        if ((hitMask & HitVolumes) != 0 && Physics.Raycast(from, d, out var volume, found ? hit.distance : len, HitVolumes, QueryTriggerInteraction.Collide))
        {
            hit = volume;
            found = true;
        }
        return found;
    }

    void Strike(RaycastHit hit, Vector3 direction, float speed)
    {
        flying = false;
        stuck = true;
        _stuckAt = Time.time;
        struck = hit.collider;
        if (_body != null)
        {
            _body.velocity = Vector3.Zero;
            _body.angularVelocity = Vector3.Zero;
            _body.isKinematic = true;
        }
        float sink = Mathf.Lerp(minPenetration, maxPenetration, velFactor);
        var rotation = Quaternion.LookRotation(direction, Vector3.UnitY);
        transform.rotation = rotation;
        transform.position = hit.point + direction * (sink - length * 0.5f);
        if (_hiddenStart)
        {
            _hiddenStart = false;
            SetModelVisible(true);
        }

        _stuckTo = hit.collider.transform;
        Matrix4x4.Invert(_stuckTo.localToWorldMatrix, out var toLocal);
        _stuckLocalPosition = Vector3.Transform(transform.position, toLocal);
        _stuckLocalRotation = Quaternion.Inverse(_stuckTo.rotation) * rotation;

        var other = hit.rigidbody;
        if (other != null && !other.isKinematic) other.AddForceAtPosition(direction * (speed * pushPerSpeed), hit.point, ForceMode.Impulse);

        var kind = DamageRouting.Classify(hit.collider, out var receiver, out _);
        lastDamage = damage + extraDamage;
        if (receiver != null) DamageRouting.Apply(kind, receiver, lastDamage, hit.point, _launchedFrom, attacker != null ? attacker : gameObject, explosion: false);
        bool flesh = kind == DamageTarget.BodyPart || hit.collider.CompareTag("Flesh");
        var clip = flesh ? fleshSnd : hitSnd;
        if (_audio != null && clip != null)
        {
            _audio.pitch = Random.Range(0.92f, 1.08f);
            _audio.PlayOneShot(clip, 0.9f);
        }
        if (flesh) MissionLink.current.LoadBlood(hit.point);
    }

    void SetModelVisible(bool visible)
    {
        if (model == null) return;
        CollectModelRenderers();
        for (int i = 0; i < _modelRenderers.Length; i++)
            if (_modelRenderers[i] != null) _modelRenderers[i].enabled = visible;
    }

    void Finish()
    {
        flying = false;
        stuck = false;
        _stuckTo = null;
        PooledSpawner.Release(gameObject);
    }
}
