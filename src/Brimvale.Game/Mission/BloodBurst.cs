using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Mission;

/// <summary>
/// The blood effect spawned where a bullet hits a body: its child droplets fly out in random directions, fall and
/// shrink away, and after <see cref="lifetime"/> seconds the effect removes itself, or switches itself off for
/// its next use when the mission manager's pool owns it (<see cref="pooled"/>).
/// </summary>
public sealed class BloodBurst : Behaviour
{
    public float lifetime = 0.6f;
    /// <summary>Launch speed of the droplets, metres per second.</summary>
    public float speed = 2.2f;
    public float gravity = 9f;
    /// <summary>Owned by a pool: switched off when done instead of destroyed, and played again on the next enable.</summary>
    public bool pooled;

    Transform[] _drops = [];
    Vector3[] _velocity = [];
    Vector3[] _size = [];
    float _age;

    /// <summary>The droplets are found, and their arrays made, with the copy.</summary>
    public override void Prepare() => FindDrops();

    void FindDrops()
    {
        int n = transform.childCount;
        if (_drops.Length == n && (n == 0 || ReferenceEquals(_drops[0].parent, transform))) return;
        _drops = new Transform[n];
        _velocity = new Vector3[n];
        _size = new Vector3[n];
        for (int i = 0; i < n; i++) { _drops[i] = transform.GetChild(i); _size[i] = _drops[i].localScale; }
    }

    public override void OnEnable()
    {
        FindDrops();
        int n = _drops.Length;
        for (int i = 0; i < n; i++)
        {
            var dir = Engine.Core.Random.onUnitSphere;
            _velocity[i] = (dir + new Vector3(0, 0.6f, 0)) * speed * Engine.Core.Random.Range(0.5f, 1f);
            _drops[i].localPosition = Vector3.Zero;
            _drops[i].localScale = _size[i];
        }
        _age = 0f;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;
        if (_age >= lifetime)
        {
            if (pooled) gameObject.SetActive(false);
            else Destroy(gameObject);
            return;
        }
        float k = Math.Clamp(1f - _age / lifetime, 0f, 1f);
        for (int i = 0; i < _drops.Length; i++)
        {
            _velocity[i].Y -= gravity * dt;
            _drops[i].localPosition += _velocity[i] * dt;
            _drops[i].localScale = _size[i] * k;
        }
    }
}
