using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// A prop that shots and blasts break: a crate, a plank fence, a pane of glass. When its hit points run out its
/// shape goes (renderers and colliders off) and a handful of pieces in its colours fly apart, tumble and fade,
/// with a splintering or shattering sound. The pieces are made when the prop wakes, so breaking makes nothing new.
/// </summary>
public sealed class BreakableObject : Behaviour
{
    public float hitPoints = 25f;
    /// <summary>Shatters like glass (sound, lighter pieces) instead of splintering like wood.</summary>
    public bool glass;
    /// <summary>Pieces the prop breaks into (about; a grid of this many per axis is cut from its shape).</summary>
    public int piecesPerSide = 2;
    /// <summary>Speed the pieces fly apart with, metres per second.</summary>
    public float burstSpeed = 3.5f;
    /// <summary>Seconds the pieces stay before they are cleared away.</summary>
    public float pieceLifetime = 6f;

    public bool broken { get; private set; }

    readonly List<Rigidbody> _pieces = new();
    // The prop's own renderers and colliders (not its pieces'), switched off when it breaks.
    readonly List<Renderer> _shapes = new();
    readonly List<Collider> _blockers = new();
    GameObject? _debris;

    /// <summary>A prop of a loading scene makes its pieces with it (so the physics can make ready for them too).</summary>
    public override void Prepare() => Ready();

    public override void Awake() => Ready();

    void Ready()
    {
        if (_debris != null || _madePieces) return;
        _madePieces = true;
        MakePieces();
        FindOwnParts();
        // The pieces join physics with what they need made now, so breaking takes nothing new.
        _debris?.PrepareTree();
    }

    bool _madePieces;

    void FindOwnParts()
    {
        GetComponentsInChildren(_shapes);
        GetComponentsInChildren(_blockers);
        if (_debris == null) return;
        _shapes.RemoveAll(r => r.transform.IsChildOf(_debris.transform));
        _blockers.RemoveAll(c => c.transform.IsChildOf(_debris.transform));
    }

    /// <summary>Takes a hit; at zero hit points the prop breaks (once).</summary>
    public void ApplyDamage(float damage)
    {
        if (broken || !(damage > 0f)) return;
        hitPoints -= damage;
        if (hitPoints <= 0f) Break(transform.position);
    }

    /// <summary>Breaks the prop now, throwing the pieces away from <paramref name="from"/>.</summary>
    public void Break(Vector3 from)
    {
        if (broken) return;
        broken = true;
        hitPoints = 0f;
        foreach (var r in _shapes) if (r != null) r.enabled = false;
        foreach (var c in _blockers) if (c != null) c.enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        if (_debris != null)
        {
            _debris.transform.SetParent(null, true);
            _debris.SetActive(true);
            var centre = transform.position;
            foreach (var piece in _pieces)
            {
                var away = piece.transform.position - centre + (centre - from) * 0.3f + new Vector3(0f, 0.4f, 0f);
                piece.velocity = (away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitY) * burstSpeed * Engine.Core.Random.Range(0.6f, 1.2f);
                piece.angularVelocity = Engine.Core.Random.insideUnitSphere * 8f;
            }
            Destroy(_debris, pieceLifetime);
        }
        var effects = WeaponEffects.instance;
        if (effects != null) effects.PlayBreak(glass, transform.position);
        SendMessage("OnBroken", SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Cuts the prop's first box or cylinder shape into a grid of small loose boxes, kept hidden until it breaks.</summary>
    void MakePieces()
    {
        var shape = GetComponentInChildren<MeshRenderer>();
        if (shape == null || piecesPerSide < 1) return;
        var t = shape.transform;
        var size = t.lossyScale;
        if (shape.shape == PrimitiveShape.Cylinder || shape.shape == PrimitiveShape.Capsule) size.Y *= 2f;
        int n = Math.Clamp(piecesPerSide, 1, 4);
        var piece = size / n;
        _debris = new GameObject(gameObject.name + " pieces");
        _debris.SetActive(false);
        _debris.transform.SetParent(transform, false);
        Color colour = glass ? new Color(0.75f, 0.88f, 0.95f) : shape.color;
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
                for (int z = 0; z < n; z++)
                {
                    var local = new Vector3((x + 0.5f) / n - 0.5f, (y + 0.5f) / n - 0.5f, (z + 0.5f) / n - 0.5f);
                    var go = new GameObject("piece");
                    go.layer = 2; // out of the way of shots
                    go.transform.SetParent(_debris.transform, false);
                    go.transform.position = t.position + Vector3.Transform(local * size, t.rotation);
                    go.transform.rotation = t.rotation;
                    go.transform.localScale = piece * 0.92f;
                    var r = go.AddComponent<MeshRenderer>();
                    r.shape = PrimitiveShape.Box;
                    float shade = 0.85f + 0.15f * ((x + y + z) % 2);
                    r.color = new Color(colour.r * shade, colour.g * shade, colour.b * shade);
                    go.AddComponent<BoxCollider>();
                    var rb = go.AddComponent<Rigidbody>();
                    rb.mass = Math.Max(0.05f, piece.X * piece.Y * piece.Z * (glass ? 800f : 400f));
                    _pieces.Add(rb);
                }
    }
}
