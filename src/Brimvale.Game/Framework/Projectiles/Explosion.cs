using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Random = Brimvale.Engine.Core.Random;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// A blast at the object's position: area damage to soldiers, vehicles, props and the player, a push on loose
/// bodies, a white-hot core inside a short orange fireball of rolling flames, flying debris, dark smoke that rises
/// and spreads after the fire, a flash of light, and a synthesised bang. Damage and push fall linearly from
/// full at the centre to nothing at <see cref="radius"/>, measured to the nearest point of each collider, and
/// anything behind cover (<see cref="coverMask"/>) is spared. Each owner of health (a soldier, the player, a prop)
/// is hurt once per blast however many of its colliders the blast reaches; a soldier is hurt through a body part
/// other than the head when the blast reaches one, so blasts never count as head shots.
///
/// The visible parts are children made on first use unless a scene or prefab supplies them. The component can
/// blast again once its effect is over, so pooled grenades reuse it.
/// </summary>
public class Explosion : Behaviour
{
    /// <summary>Reach of damage and push, metres.</summary>
    public float radius = 7f;
    /// <summary>Damage at the centre.</summary>
    public float damage = 220f;
    /// <summary>Impulse on a loose body at the centre (newton-seconds).</summary>
    public float force = 14f;
    /// <summary>How far below the centre the push seems to come from, which throws bodies upward.</summary>
    public float upwardsModifier = 1.5f;
    /// <summary>Layers that take damage and push: world, breakables, vehicles, the player and hit volumes.</summary>
    public int damageMask = (1 << 0) | (1 << 1) | (1 << 10) | (1 << 11) | (1 << 13) | (1 << 20);
    /// <summary>Layers that shelter what is behind them: the world.</summary>
    public int coverMask = 1 << 0;
    /// <summary>Seconds the fireball and smoke last.</summary>
    public float effectTime = 2.6f;
    /// <summary>The bang; the shared synthesised one when not set.</summary>
    public AudioClip? sound;
    public float volume = 1f;
    /// <summary>Distance at which the bang has faded out, metres.</summary>
    public float audibleRange = 80f;
    /// <summary>Who set it off (the thrower's weapon); the player's hit reaction turns toward it.</summary>
    public GameObject? attacker;

    /// <summary>Visible parts: the white-hot core, the orange fireball, its flames, smoke puffs, debris and the flash light.</summary>
    public Billboard? core, fireball;
    public List<Billboard> flames = new();
    public List<Billboard> smoke = new();
    public List<Transform> debris = new();
    public Light? flash;
    public AudioSource? audioSource;

    /// <summary>The effect is showing.</summary>
    public bool playing;
    /// <summary>Game time of the last blast.</summary>
    public float startedAt = -16f;
    /// <summary>Where the last blast was.</summary>
    public Vector3 center;
    /// <summary>Owners of health the last blast hurt.</summary>
    public int lastDamagedCount;

    const int SmokePuffs = 5, Flames = 4, DebrisPieces = 10;
    /// <summary>Seconds over which the core and the fireball swell, and the flash fades; flames burn a little longer.</summary>
    const float CoreTime = 0.18f, FireballTime = 0.55f, FlameTime = 0.75f, FlashTime = 0.35f;
    /// <summary>Seconds the debris flies before it is gone; the smoke starts as the fire peaks.</summary>
    const float DebrisTime = 1.3f, SmokeDelay = 0.15f;
    const float Gravity = 9.8f;
    /// <summary>Strong enough to light the street around it for a moment, weak enough that its falloff still shows.</summary>
    const float FlashIntensity = 2.5f;

    Collider[] _overlap = new Collider[64];
    // Room for a blast among a crowd, so a pooled grenade's first blasts do not grow them.
    readonly List<Hurt> _hurts = new(16);
    readonly List<Rigidbody> _pushed = new(16);
    readonly Vector3[] _smokeDrift = new Vector3[SmokePuffs];
    readonly Vector3[] _flameDrift = new Vector3[Flames];
    readonly Vector3[] _debrisVelocity = new Vector3[DebrisPieces];
    readonly Vector3[] _debrisSpin = new Vector3[DebrisPieces];
    bool _detonating;

    struct Hurt
    {
        public DamageTarget kind;
        public Component receiver;
        public object owner;
        public float falloff;
        public Vector3 point;
        public bool head;
    }

    public override void Awake()
    {
        EnsureParts();
        HideEffect();
        // The blast's voice is made with it, not at the first blast.
        if (audioSource == null) audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        // The blast sound is synthesised on first use; make it while the scene loads, not at the first blast.
        if (sound == null) _ = ProjectileArt.ExplosionSound;
    }

    /// <summary>Sets off the blast here, now. Returns how many owners of health it hurt.</summary>
    public int Explode() => Explode(transform.position);

    /// <summary>Sets off the blast at <paramref name="at"/>. Returns how many owners of health it hurt.</summary>
    public int Explode(Vector3 at)
    {
        if (_detonating) return 0;
        _detonating = true;
        try
        {
            center = at;
            startedAt = Time.time;
            EnsureParts();
            StartEffect();
            PlaySound();
            lastDamagedCount = DealDamage();
            return lastDamagedCount;
        }
        finally
        {
            _detonating = false;
        }
    }

    /// <summary>Hides the effect at once (a pooled grenade going back to its pool).</summary>
    public void StopEffect()
    {
        playing = false;
        HideEffect();
    }

    // ---------------------------------------------------------------- damage

    int DealDamage()
    {
        _hurts.Clear();
        _pushed.Clear();
        if (!(radius > 0f)) return 0;
        int n = Physics.OverlapSphereNonAlloc(center, radius, _overlap, damageMask, QueryTriggerInteraction.Collide);
        if (n == _overlap.Length)
        {
            // A crowded blast: look again with room for everything it reaches.
            _overlap = Physics.OverlapSphere(center, radius, damageMask, QueryTriggerInteraction.Collide);
            n = _overlap.Length;
        }
        for (int i = 0; i < n; i++)
        {
            var c = _overlap[i];
            _overlap[i] = null!;
            if (c == null || c.transform.IsChildOf(transform)) continue;
            var point = c.ClosestPoint(center);
            float dist = Vector3.Distance(point, center);
            float falloff = 1f - dist / radius;
            if (falloff <= 0f || Sheltered(c, point)) continue;

            var body = c.attachedRigidbody;
            if (body != null && !body.isKinematic && !_pushed.Contains(body))
            {
                _pushed.Add(body);
                body.AddExplosionForce(force, center, radius, upwardsModifier, ForceMode.Impulse);
            }

            var kind = DamageRouting.Classify(c, out var receiver, out var owner);
            if (kind == DamageTarget.None || receiver == null || owner == null) continue;
            bool head = kind == DamageTarget.BodyPart && DamageRouting.IsHead(receiver);
            Note(new Hurt { kind = kind, receiver = receiver, owner = owner, falloff = falloff, point = point, head = head });
        }

        int hurt = 0;
        for (int i = 0; i < _hurts.Count; i++)
        {
            var h = _hurts[i];
            if (h.receiver == null) continue;
            DamageRouting.Apply(h.kind, h.receiver, damage * h.falloff, h.point, center, attacker, explosion: true);
            hurt++;
        }
        _hurts.Clear();
        _pushed.Clear();
        return hurt;
    }

    /// <summary>Keeps one entry per owner: the strongest reach, through a part other than the head when there is one.</summary>
    void Note(Hurt h)
    {
        for (int i = 0; i < _hurts.Count; i++)
        {
            var old = _hurts[i];
            if (!ReferenceEquals(old.owner, h.owner)) continue;
            float falloff = MathF.Max(old.falloff, h.falloff);
            bool takeNew = old.head && !h.head || old.head == h.head && h.falloff > old.falloff;
            var keep = takeNew ? h : old;
            keep.falloff = falloff;
            _hurts[i] = keep;
            return;
        }
        _hurts.Add(h);
    }

    /// <summary>True when cover stands between the blast and the point (the struck object itself is no cover).</summary>
    bool Sheltered(Collider target, Vector3 point)
    {
        if (coverMask == 0) return false;
        var from = center + Vector3.UnitY * 0.05f;
        var to = point;
        if (Vector3.DistanceSquared(from, to) < 1e-4f) return false;
        if (!Physics.Linecast(from, to, out var hit, coverMask, QueryTriggerInteraction.Ignore)) return false;
        var other = hit.collider;
        if (other == target || other.transform.IsChildOf(transform)) return false;
        var targetBody = target.attachedRigidbody;
        if (targetBody != null && other.attachedRigidbody == targetBody) return false;
        // A hit right at the target's surface is the target's own neighbour part, not cover.
        return Vector3.Distance(hit.point, point) > 0.15f;
    }

    // ---------------------------------------------------------------- sound

    void PlaySound()
    {
        var clip = sound ?? ProjectileArt.ExplosionSound;
        if (audioSource == null) audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        float k = 1f;
        var listener = Camera.main;
        if (listener != null && audibleRange > 0f)
        {
            float d = Vector3.Distance(listener.transform.position, center);
            k = Math.Clamp(1f - d / audibleRange, 0.15f, 1f);
        }
        audioSource.pitch = Math.Clamp(Time.timeScale, 0.5f, 1f) * Random.Range(0.92f, 1.04f);
        audioSource.PlayOneShot(clip, volume * k);
    }

    // ---------------------------------------------------------------- effect

    public override void Update()
    {
        if (!playing) return;
        float t = Time.time - startedAt;
        if (t >= effectTime)
        {
            StopEffect();
            return;
        }
        float size = MathF.Max(1f, radius);
        if (core != null)
        {
            float u = Math.Clamp(t / CoreTime, 0f, 1f);
            core.enabled = u < 1f;
            core.transform.position = center + Vector3.UnitY * 0.3f;
            core.size = Vector2.One * Mathf.Lerp(0.6f, size * 0.45f, EaseOut(u));
            core.color = new Color(1f, 0.95f, 0.8f, 1f - u);
        }
        if (fireball != null)
        {
            float u = Math.Clamp(t / FireballTime, 0f, 1f);
            fireball.enabled = u < 1f;
            fireball.transform.position = center + Vector3.UnitY * (0.4f + u * 0.8f);
            fireball.size = Vector2.One * Mathf.Lerp(1f, size * 0.75f, EaseOut(u));
            fireball.color = new Color(1f, 0.62f - 0.3f * u, 0.18f - 0.1f * u, 0.95f * (1f - u * u));
            fireball.rotation = t * 40f;
        }
        for (int i = 0; i < flames.Count && i < Flames; i++)
        {
            var flame = flames[i];
            float u = Math.Clamp((t - 0.03f * i) / FlameTime, 0f, 1f);
            flame.enabled = u > 0f && u < 1f;
            flame.transform.position = center + _flameDrift[i] * EaseOut(u) + Vector3.UnitY * (0.4f + u * 1.4f);
            flame.size = Vector2.One * Mathf.Lerp(size * 0.2f, size * 0.5f, EaseOut(u));
            // Yellow-orange at first, deep red and dark as it burns out and turns into the smoke.
            flame.color = new Color(1f - 0.45f * u, 0.58f - 0.45f * u, 0.12f - 0.08f * u, 0.92f * (1f - u * u));
            flame.rotation = (i * 90f + t * 70f * (i % 2 == 0 ? 1f : -1f)) % 360f;
        }
        for (int i = 0; i < debris.Count && i < DebrisPieces; i++)
        {
            var piece = debris[i];
            bool flying = t < DebrisTime;
            if (piece.gameObject.activeSelf != flying) piece.gameObject.SetActive(flying);
            if (!flying) continue;
            var v = _debrisVelocity[i];
            piece.position = center + v * t + new Vector3(0f, -0.5f * Gravity * t * t, 0f);
            piece.localRotation = Quaternion.Euler(_debrisSpin[i] * t);
        }
        for (int i = 0; i < smoke.Count && i < SmokePuffs; i++)
        {
            var puff = smoke[i];
            if (puff == null) continue;
            float u = Math.Clamp(t / effectTime, 0f, 1f);
            float fadeIn = Math.Clamp((t - SmokeDelay - 0.06f * i) / 0.3f, 0f, 1f);
            puff.enabled = fadeIn > 0f;
            puff.transform.position = center + _smokeDrift[i] * (0.4f + EaseOut(u) * 1.6f) + Vector3.UnitY * (0.6f + t * 1.2f);
            puff.size = Vector2.One * Mathf.Lerp(size * 0.25f, size * 0.8f, EaseOut(u));
            // Sooty at first, paling to dust grey as it thins out.
            float grey = 0.16f + 0.3f * u;
            puff.color = new Color(grey, grey * 0.95f, grey * 0.9f, 0.8f * fadeIn * (1f - u));
            puff.rotation = (i * 73f + t * 12f * (i % 2 == 0 ? 1f : -1f)) % 360f;
        }
        if (flash != null)
        {
            float u = Math.Clamp(t / FlashTime, 0f, 1f);
            flash.enabled = u < 1f;
            flash.transform.position = center + Vector3.UnitY * 0.5f;
            flash.intensity = FlashIntensity * (1f - u) * (1f - u);
        }
    }

    static float EaseOut(float u) => 1f - (1f - u) * (1f - u);

    void StartEffect()
    {
        playing = true;
        for (int i = 0; i < SmokePuffs; i++)
        {
            var d = Random.insideUnitSphere;
            d.Y = MathF.Abs(d.Y) * 0.5f;
            _smokeDrift[i] = d * MathF.Max(1f, radius) * 0.35f;
        }
        for (int i = 0; i < Flames; i++)
        {
            var d = Random.insideUnitSphere;
            d.Y = MathF.Abs(d.Y) * 0.3f;
            _flameDrift[i] = d * MathF.Max(1f, radius) * 0.18f;
        }
        for (int i = 0; i < DebrisPieces; i++)
        {
            var d = Random.insideUnitSphere;
            _debrisVelocity[i] = new Vector3(d.X * 6f, Random.Range(4f, 9f), d.Z * 6f);
            _debrisSpin[i] = Random.insideUnitSphere * 900f;
        }
        if (flash != null)
        {
            flash.range = MathF.Max(4f, radius * 2.5f);
            flash.intensity = FlashIntensity;
            flash.enabled = true;
        }
        Update();
    }

    void HideEffect()
    {
        if (core != null) core.enabled = false;
        if (fireball != null) fireball.enabled = false;
        for (int i = 0; i < flames.Count; i++) if (flames[i] != null) flames[i].enabled = false;
        for (int i = 0; i < smoke.Count; i++) if (smoke[i] != null) smoke[i].enabled = false;
        for (int i = 0; i < debris.Count; i++) if (debris[i] != null) debris[i].gameObject.SetActive(false);
        if (flash != null) flash.enabled = false;
    }

    /// <summary>Makes the visible parts this blast lacks, as children of its object.</summary>
    void EnsureParts()
    {
        // Blended, not added: added orange over a bright sky or sand washes out to beige.
        if (fireball == null) fireball = MakeBillboard("Fireball", ProjectileArt.GlowTexture, additive: false);
        for (int i = flames.Count - 1; i >= 0; i--) if (flames[i] == null) flames.RemoveAt(i);
        while (flames.Count < Flames) flames.Add(MakeBillboard("Flame" + flames.Count, ProjectileArt.SmokeTexture, additive: false));
        for (int i = debris.Count - 1; i >= 0; i--) if (debris[i] == null) debris.RemoveAt(i);
        while (debris.Count < DebrisPieces) debris.Add(MakeDebris(debris.Count));
        if (core == null) core = MakeBillboard("Core", ProjectileArt.GlowTexture, additive: true);
        for (int i = smoke.Count - 1; i >= 0; i--) if (smoke[i] == null) smoke.RemoveAt(i);
        while (smoke.Count < SmokePuffs) smoke.Add(MakeBillboard("Smoke" + smoke.Count, ProjectileArt.SmokeTexture, additive: false));
        if (flash == null)
        {
            var go = new GameObject("Flash");
            go.transform.SetParent(transform, false);
            flash = go.AddComponent<Light>();
            flash.lightType = LightType.Point;
            flash.color = new Color(1f, 0.72f, 0.4f);
            flash.range = MathF.Max(4f, radius * 2.5f);
            flash.intensity = 0f;
            flash.enabled = false;
        }
    }

    /// <summary>A chunk of dirt, stone or metal thrown by the blast (no collider: it only flies).</summary>
    Transform MakeDebris(int i)
    {
        var go = new GameObject("Debris" + i);
        go.transform.SetParent(transform, false);
        go.transform.localScale = new Vector3(0.07f + 0.03f * (i % 3), 0.05f + 0.02f * (i % 2), 0.08f);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Box;
        r.castShadows = false;
        r.color = (i % 3) switch { 0 => new Color(0.22f, 0.19f, 0.16f), 1 => new Color(0.35f, 0.3f, 0.24f), _ => new Color(0.15f, 0.15f, 0.16f) };
        go.SetActive(false);
        return go.transform;
    }

    Billboard MakeBillboard(string name, Texture2D texture, bool additive)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var b = go.AddComponent<Billboard>();
        b.texture = texture;
        b.additive = additive;
        b.enabled = false;
        return b;
    }
}
