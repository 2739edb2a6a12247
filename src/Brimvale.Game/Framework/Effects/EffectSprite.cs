using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// One pooled puff, spark, splash drop or fireball of the weapon effects: a billboard that flies, falls, grows and
/// fades over its life, then goes back to its pool.
/// </summary>
public sealed class EffectSprite : Behaviour, IPoolable
{
    Billboard? _board;
    PooledObject? _item;
    Vector3 _velocity;
    Color _color;
    float _gravity, _drag, _life = 1f, _age, _startSize, _endSize, _spin;

    public override void Awake()
    {
        _board = GetComponent<Billboard>();
        _item = GetComponent<PooledObject>();
    }

    /// <summary>Starts the sprite from where the pool placed it.</summary>
    public void Launch(Texture2D texture, Color color, bool additive, float startSize, float endSize, float life,
        Vector3 velocity, float gravity, float drag = 0f)
    {
        _item ??= GetComponent<PooledObject>();
        _color = color;
        _startSize = startSize;
        _endSize = endSize;
        _life = Math.Max(0.02f, life);
        _velocity = velocity;
        _gravity = gravity;
        _drag = drag;
        _age = 0f;
        _spin = Engine.Core.Random.Range(-180f, 180f);
        if (_board != null)
        {
            _board.texture = texture;
            _board.additive = additive;
            _board.rotation = Engine.Core.Random.Range(0f, 360f);
            Apply(0f);
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;
        if (_age >= _life)
        {
            if (_item != null) _item.ReturnNow();
            return;
        }
        _velocity.Y -= _gravity * dt;
        if (_drag > 0f) _velocity /= 1f + _drag * dt;
        transform.position += _velocity * dt;
        if (_board != null) _board.rotation += _spin * dt;
        Apply(_age / _life);
    }

    void Apply(float t)
    {
        if (_board == null) return;
        float size = _startSize + (_endSize - _startSize) * t;
        _board.size = new Vector2(size, size);
        // Quick in, slow out: full for the first tenth, then fading to nothing.
        float alpha = t < 0.1f ? 1f : 1f - (t - 0.1f) / 0.9f;
        _board.color = new Color(_color.r, _color.g, _color.b, _color.a * alpha);
    }

    public void OnTakenFromPool() => _age = 0f;

    public void OnReturnedToPool() => _velocity = Vector3.Zero;
}
