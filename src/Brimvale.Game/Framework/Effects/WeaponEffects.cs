using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// The shooter framework's weapon effects: impacts per surface (dust, sparks, splinters, splashes, blood mist),
/// bullet marks that ride on moving props and fade, tracers, and the dust of props breaking. Everything comes from pools
/// filled when the component wakes, so firing makes nothing new. One per mission scene, reached through
/// <see cref="instance"/>; effects asked for while there is none are skipped.
/// </summary>
public sealed class WeaponEffects : Singleton<WeaponEffects>
{
    /// <summary>Pooled sprites (puffs, sparks, drops, fireballs), marks and tracers.</summary>
    public int spriteCount = 192, markCount = 64, tracerCount = 24;
    /// <summary>Seconds a bullet mark stays before it shrinks away.</summary>
    public float markLifetime = 14f;
    /// <summary>Tracer flight speed, metres per second, and streak length, metres.</summary>
    public float tracerSpeed = 260f, tracerLength = 2.5f;
    public Color tracerColor = new(1f, 0.82f, 0.45f, 0.85f);
    /// <summary>Distance at which effect sounds have faded out, metres.</summary>
    public float soundRange = 60f;
    /// <summary>Layers a tracer stops at (the world, breakable scenery, vehicles and hit volumes).</summary>
    public int tracerStopMask = (1 << 0) | (1 << 1) | (1 << 10) | (1 << 13);

    /// <summary>Impacts, marks and tracers made since the effects woke (for the frame summary and checks).</summary>
    public int impactsPlayed { get; private set; }
    public int marksMade { get; private set; }
    public int tracersFired { get; private set; }

    const float Gravity = 9.81f;

    ObjectPool? _sprites, _marks, _tracers;
    AudioSource? _audio;
    GameObject? _container;
    [KeptOnReset("drawn once per run and shared; the pictures do not change")]
    static Texture2D? _puff, _spark;

    public override void Awake()
    {
        instance = this;
        _container = new GameObject("Weapon Effects");
        var root = _container.transform;
        _sprites = new ObjectPool("Effect Sprite", i =>
        {
            var go = new GameObject("sprite");
            go.AddComponent<Billboard>().texture = PuffTexture;
            go.AddComponent<EffectSprite>();
            return go;
        }, spriteCount, root);
        _marks = new ObjectPool("Bullet Mark", i =>
        {
            var go = new GameObject("mark");
            go.AddComponent<MeshRenderer>().shape = PrimitiveShape.Box;
            go.AddComponent<BulletMark>();
            return go;
        }, markCount, root);
        _tracers = new ObjectPool("Tracer", i =>
        {
            var go = new GameObject("tracer");
            var line = go.AddComponent<LineRenderer>();
            line.additive = true;
            line.width = 0.006f;
            line.color = tracerColor;
            go.AddComponent<TracerStreak>();
            return go;
        }, tracerCount, root);
        _audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _audio.playOnAwake = false;
        // The spark picture is drawn now too, not at the first spark of a fight.
        _ = SparkTexture;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (_container != null) Destroy(_container);
    }

    // ---------------------------------------------------------------- surfaces

    /// <summary>The surface an object shows to a shot, from its tag.</summary>
    public static ImpactSurface SurfaceOf(GameObject? go)
    {
        if (go == null) return ImpactSurface.Stone;
        switch (go.tag)
        {
            case "Flesh": return ImpactSurface.Flesh;
            case "Water": return ImpactSurface.Water;
            case "Metal": return ImpactSurface.Metal;
            case "Wood": return ImpactSurface.Wood;
            case "Glass": return ImpactSurface.Glass;
            case "Dirt":
            case "Terrain":
            case "Sand":
            case "Landing": return ImpactSurface.Dirt;
            default: return ImpactSurface.Stone;
        }
    }

    // ---------------------------------------------------------------- impacts

    /// <summary>
    /// The impact of one shot or blow at <paramref name="point"/> on <paramref name="hitCollider"/>'s surface, thrown
    /// off along <paramref name="normal"/>. Blows (<paramref name="melee"/>) and enemy shots make a smaller effect.
    /// </summary>
    public void ImpactEffects(Collider? hitCollider, Vector3 point, bool fromEnemy, bool melee, Vector3 normal)
    {
        var surface = SurfaceOf(hitCollider != null ? hitCollider.gameObject : null);
        impactsPlayed++;
        if (normal.LengthSquared() < 1e-6f) normal = Vector3.UnitY;
        else normal = Vector3.Normalize(normal);
        float scale = melee || fromEnemy ? 0.6f : 1f;
        switch (surface)
        {
            case ImpactSurface.Flesh:
                // A bright red mist and droplets: dark reds vanish against shade and dusk.
                Puffs(point, normal, 3, new Color(0.85f, 0.06f, 0.04f, 0.9f), 0.12f * scale, 0.5f * scale, 0.3f, false);
                Drops(point, normal, 8, new Color(0.9f, 0.08f, 0.05f, 1f), 0.045f, 2.6f, false);
                break;
            case ImpactSurface.Water:
                Drops(point, Vector3.UnitY, 8, new Color(0.85f, 0.92f, 1f, 0.9f), 0.05f, 3.5f, false);
                Puffs(point, Vector3.UnitY, 1, new Color(0.9f, 0.95f, 1f, 0.6f), 0.1f, 0.6f * scale, 0.5f, false);
                break;
            case ImpactSurface.Metal:
                Drops(point, normal, melee ? 4 : 8, new Color(1f, 0.75f, 0.35f, 1f), 0.025f, 5f, true);
                Puffs(point, normal, 1, new Color(0.55f, 0.55f, 0.55f, 0.6f), 0.05f, 0.3f * scale, 0.4f, false);
                break;
            case ImpactSurface.Wood:
                Puffs(point, normal, 2, new Color(0.55f, 0.42f, 0.28f, 0.7f), 0.06f, 0.4f * scale, 0.6f, false);
                Drops(point, normal, 4, new Color(0.42f, 0.3f, 0.17f, 1f), 0.025f, 2.5f, false);
                break;
            case ImpactSurface.Glass:
                Drops(point, normal, 6, new Color(0.85f, 0.95f, 1f, 0.9f), 0.02f, 2.5f, true);
                break;
            case ImpactSurface.Dirt:
                Puffs(point, normal, 3, new Color(0.5f, 0.42f, 0.3f, 0.75f), 0.1f, 0.7f * scale, 0.8f, false);
                Drops(point, normal, 4, new Color(0.35f, 0.28f, 0.2f, 1f), 0.03f, 2.5f, false);
                break;
            default:
                Puffs(point, normal, 2, new Color(0.62f, 0.6f, 0.56f, 0.7f), 0.07f, 0.5f * scale, 0.7f, false);
                Drops(point, normal, 4, new Color(0.3f, 0.3f, 0.3f, 1f), 0.02f, 3f, false);
                if (!melee) Drops(point, normal, 2, new Color(1f, 0.8f, 0.5f, 1f), 0.02f, 4f, true);
                break;
        }
        PlayAt(EffectSounds.Impact(surface), point, melee ? 0.7f : 0.45f);
    }

    /// <summary>
    /// A bullet hole (or a blade scratch for <paramref name="melee"/>) where the shot hit. None on flesh and water;
    /// on an object with a rigid body the mark rides along with it.
    /// </summary>
    public void BulletMarks(RaycastHit hit, bool melee)
    {
        if (_marks == null || hit.collider == null) return;
        var go = hit.collider.gameObject;
        var surface = SurfaceOf(go);
        if (surface is ImpactSurface.Flesh or ImpactSurface.Water) return;
        float across = surface switch
        {
            ImpactSurface.Metal => 0.035f,
            ImpactSurface.Wood => 0.045f,
            ImpactSurface.Glass => 0.07f,
            ImpactSurface.Dirt => 0.08f,
            _ => 0.05f,
        };
        var color = surface switch
        {
            ImpactSurface.Metal => new Color(0.32f, 0.32f, 0.34f),
            ImpactSurface.Wood => new Color(0.16f, 0.1f, 0.05f),
            ImpactSurface.Glass => new Color(0.85f, 0.9f, 0.95f),
            ImpactSurface.Dirt => new Color(0.2f, 0.15f, 0.1f),
            _ => new Color(0.09f, 0.09f, 0.09f),
        };
        var size = melee ? new Vector3(across * 2.4f, across * 0.3f, 0.004f) : new Vector3(across, across, 0.004f);
        var mark = _marks.Take(hit.point, Quaternion.Identity);
        if (mark == null) return;
        marksMade++;
        var body = hit.rigidbody;
        Transform? follow = body != null ? hit.collider.transform : null;
        mark.GetComponent<BulletMark>()!.Place(hit.point, hit.normal, size, color, markLifetime, follow, Engine.Core.Random.Range(0f, 360f));
    }

    /// <summary>
    /// A tracer from <paramref name="position"/> along <paramref name="direction"/>: it flies up to
    /// <paramref name="dist"/> metres (<paramref name="swimDist"/> under water) and stops at the first thing in its way.
    /// </summary>
    public void BulletTracers(Vector3 direction, Vector3 position, float dist, float swimDist, bool underwater)
    {
        if (_tracers == null) return;
        float length = underwater ? swimDist : dist;
        if (!(length > 0f) || direction.LengthSquared() < 1e-8f) return;
        var dir = Vector3.Normalize(direction);
        if (Physics.Raycast(position, dir, out var hit, length, tracerStopMask, QueryTriggerInteraction.Ignore)) length = hit.distance;
        if (length < 0.5f) return;
        var go = _tracers.Take(position, Quaternion.Identity);
        if (go == null) return;
        tracersFired++;
        go.GetComponent<TracerStreak>()!.Fly(position, dir, length, tracerSpeed, Math.Min(tracerLength, length * 0.5f));
    }

    /// <summary>The sound of a prop breaking at <paramref name="point"/>, with a puff of its dust.</summary>
    public void PlayBreak(bool glass, Vector3 point)
    {
        Puffs(point, Vector3.UnitY, 3, glass ? new Color(0.85f, 0.92f, 1f, 0.4f) : new Color(0.55f, 0.45f, 0.32f, 0.7f), 0.2f, 1.1f, 0.9f, false);
        PlayAt(EffectSounds.Break(glass), point, 0.9f);
    }

    // ---------------------------------------------------------------- parts

    void Puffs(Vector3 point, Vector3 normal, int n, Color color, float startSize, float endSize, float life, bool additive)
    {
        for (int i = 0; i < n; i++)
        {
            var v = (normal + Engine.Core.Random.insideUnitSphere * 0.6f) * Engine.Core.Random.Range(0.3f, 0.9f);
            Sprite(PuffTexture, color, additive, startSize, endSize, life * Engine.Core.Random.Range(0.8f, 1.2f), point + normal * 0.03f, v, -0.2f, 2f);
        }
    }

    void Drops(Vector3 point, Vector3 normal, int n, Color color, float size, float speed, bool additive)
    {
        for (int i = 0; i < n; i++)
        {
            var v = Vector3.Normalize(normal + Engine.Core.Random.insideUnitSphere * 0.9f) * speed * Engine.Core.Random.Range(0.5f, 1.2f);
            Sprite(additive ? SparkTexture : PuffTexture, color, additive, size, size * 0.5f, Engine.Core.Random.Range(0.25f, 0.5f), point + normal * 0.02f, v, Gravity, 0f);
        }
    }

    void Sprite(Texture2D tex, Color color, bool additive, float start, float end, float life, Vector3 at, Vector3 velocity, float gravity, float drag)
    {
        var go = _sprites?.Take(at, Quaternion.Identity);
        if (go == null) return;
        go.GetComponent<EffectSprite>()!.Launch(tex, color, additive, start, end, life, velocity, gravity, drag);
    }

    void PlayAt(AudioClip clip, Vector3 point, float loudness)
    {
        if (_audio == null) return;
        var cam = Camera.main;
        float d = cam != null ? Vector3.Distance(cam.transform.position, point) : 0f;
        float k = Math.Clamp(1f - d / Math.Max(1f, soundRange), 0f, 1f);
        if (k <= 0f) return;
        _audio.PlayOneShot(clip, loudness * k * k);
    }

    // ---------------------------------------------------------------- textures

    /// <summary>A soft round puff, white with alpha falling off to the edge.</summary>
    public static Texture2D PuffTexture => _puff ??= Radial("Puff", 32, 1.6f);

    /// <summary>A small hard-centred dot for sparks and drops.</summary>
    public static Texture2D SparkTexture => _spark ??= Radial("Spark", 16, 4f);

    static Texture2D Radial(string name, int n, float sharpness)
    {
        var tex = new Texture2D(n, n) { name = name };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Min(1f, MathF.Sqrt(u * u + v * v));
                float a = MathF.Pow(1f - r, sharpness * 0.5f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return tex;
    }
}
