using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Framework;

/// <summary>
/// One pooled tracer: a short glowing streak that flies from the muzzle along the shot and vanishes where the
/// shot ends (its distance, or what it hit first), then returns to its pool.
/// </summary>
public sealed class TracerStreak : Behaviour, IPoolable
{
    LineRenderer? _line;
    PooledObject? _item;
    Vector3 _start, _direction;
    float _distance, _travelled, _speed, _length;

    public override void Awake()
    {
        _line = GetComponent<LineRenderer>();
        _item = GetComponent<PooledObject>();
    }

    /// <summary>Sends the streak from <paramref name="start"/> along <paramref name="direction"/> (unit) for <paramref name="distance"/> metres.</summary>
    public void Fly(Vector3 start, Vector3 direction, float distance, float speed, float length)
    {
        _item ??= GetComponent<PooledObject>();
        _start = start;
        _direction = direction;
        _distance = Math.Max(0.1f, distance);
        _speed = Math.Max(1f, speed);
        _length = Math.Max(0.05f, length);
        // The first frame shows the streak just out of the muzzle, so even a very short shot is seen.
        _travelled = Math.Min(_length, _distance);
        Draw();
    }

    public override void Update()
    {
        _travelled += _speed * Time.deltaTime;
        if (_travelled - _length >= _distance)
        {
            if (_item != null) _item.ReturnNow();
            return;
        }
        Draw();
    }

    void Draw()
    {
        if (_line == null) return;
        float head = Math.Min(_travelled, _distance);
        float tail = Math.Max(0f, _travelled - _length);
        _line.SetPositions(_start + _direction * tail, _start + _direction * head);
    }

    public void OnTakenFromPool() => _travelled = 0f;

    public void OnReturnedToPool() { }
}
