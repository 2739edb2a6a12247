namespace Brimvale.Engine.Audio;

/// <summary>
/// White noise in -1..1 from a xorshift generator of its own, so synthesising a sound never disturbs the game's
/// random sequence; the same seed always gives the same noise.
/// </summary>
public struct NoiseSource
{
    uint _s;

    public NoiseSource(int seed)
    {
        uint s = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        _s = s == 0 ? 0x6D2B79F5u : s;
    }

    public double Next()
    {
        if (_s == 0) _s = 0x6D2B79F5u;
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s / (double)uint.MaxValue * 2 - 1;
    }
}
