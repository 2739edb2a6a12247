using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// One pooled bullet hole or blade scratch: a thin dark plate laid on the surface. On something that moves (a
/// loose prop) it rides along with it; when that object goes away the mark goes too. It shrinks away over the
/// last part of its life and then returns to its pool.
/// </summary>
public sealed class BulletMark : Behaviour, IPoolable
{
    /// <summary>Seconds over which a mark shrinks away at the end of its life.</summary>
    const float FadeSeconds = 1.5f;

    MeshRenderer? _renderer;
    PooledObject? _item;
    Transform? _target;
    Vector3 _localPoint, _size;
    Quaternion _localRotation;
    float _dieAt;

    public override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _item = GetComponent<PooledObject>();
    }

    /// <summary>
    /// Lays the mark at <paramref name="point"/> facing along <paramref name="normal"/>, <paramref name="size"/>
    /// across (x, y) and thick (z), following <paramref name="follow"/> when given, for <paramref name="life"/> seconds.
    /// </summary>
    public void Place(Vector3 point, Vector3 normal, Vector3 size, Color color, float life, Transform? follow, float spinDegrees)
    {
        _item ??= GetComponent<PooledObject>();
        var rotation = Quaternion.LookRotation(normal) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spinDegrees * MathF.PI / 180f);
        transform.position = point + normal * (size.Z * 0.5f + 0.002f);
        transform.rotation = rotation;
        transform.localScale = size;
        _size = size;
        if (_renderer != null) _renderer.color = color;
        _target = follow;
        if (follow != null)
        {
            _localPoint = follow.InverseTransformPoint(transform.position);
            _localRotation = Quaternion.Inverse(follow.rotation) * rotation;
        }
        _dieAt = Time.time + Math.Max(FadeSeconds, life);
    }

    public override void Update()
    {
        // Set when the mark follows something; that something may since have been destroyed.
        if (_target is not null)
        {
            if (_target == null || !_target.gameObject.activeInHierarchy)
            {
                if (_item != null) _item.ReturnNow();
                return;
            }
            transform.position = _target.TransformPoint(_localPoint);
            transform.rotation = _target.rotation * _localRotation;
        }
        float left = _dieAt - Time.time;
        if (left <= 0f) { if (_item != null) _item.ReturnNow(); return; }
        if (left < FadeSeconds)
        {
            float k = left / FadeSeconds;
            transform.localScale = new Vector3(_size.X * k, _size.Y * k, _size.Z);
        }
    }

    public void OnTakenFromPool() => _target = null;

    public void OnReturnedToPool() => _target = null;
}
