using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// Makes an object wobble smoothly around the position it had when it was enabled (a hovering helicopter, a
/// door gun): each axis follows its own strand of Perlin noise, <see cref="power"/> wide, at <see cref="speed"/>.
/// <see cref="master"/> scales the whole motion; 0 stops it and leaves the object where it is.
/// </summary>
public sealed class PositionNoise : Behaviour
{
    /// <summary>Work in the parent's space instead of the world's.</summary>
    public bool local;
    /// <summary>Amplitude per axis, units.</summary>
    public Vector3 power = new(0.3f, 0.3f, 0.3f);
    public float speed = 1f;
    /// <summary>Where on the noise this object starts; 0 picks one when the component is created.</summary>
    public int seed;

    float _master = 1f;
    Vector3 _initial, _offset;

    /// <summary>Overall scale of the motion (1 by default); 0 switches it off.</summary>
    public float master { get => _master; set => _master = value; }

    public override void Awake()
    {
        if (seed == 0) seed = Brimvale.Engine.Core.Random.Range(0, 99999);
    }

    public override void OnEnable() => _initial = local ? transform.localPosition : transform.position;

    public override void Update()
    {
        if (_master == 0f) return;
        float t = Time.time * speed + seed;
        _offset = new Vector3(
            power.X * (Mathf.PerlinNoise(t, 0f) - 0.5f),
            power.Y * (Mathf.PerlinNoise(t + 50f, 0f) - 0.5f),
            power.Z * (Mathf.PerlinNoise(t + 100f, 0f) - 0.5f)) * _master;
        if (local) transform.localPosition = _initial + _offset;
        else transform.position = _initial + _offset;
    }
}
