namespace Brimvale.Game.Weapons;

/// <summary>
/// Recipe of a gun's synthesised report, as the gun table gives it: a filtered noise burst (the crack, its
/// low-pass cutoff gliding from <see cref="crack"/> to <see cref="body"/> Hz with decay time <see cref="decay"/>)
/// over a falling sine thump that starts at <see cref="thump"/> Hz. A suppressed gun uses a low crack and a short tail.
/// </summary>
public sealed class GunSound
{
    public float length { get; set; } = 0.35f;
    public float crack { get; set; } = 8000f;
    public float body { get; set; } = 700f;
    public float decay { get; set; } = 0.06f;
    /// <summary>Start frequency of the thump, Hz; 0 leaves it out.</summary>
    public float thump { get; set; } = 120f;
    /// <summary>Loudness of the thump against the crack, 0..1.</summary>
    public float thumpLevel { get; set; } = 0.6f;
    /// <summary>A second, later noise tail (the echo of big guns), 0..1; 0 leaves it out.</summary>
    public float tail { get; set; }
    public int seed { get; set; } = 1;
    public float volume { get; set; } = 0.9f;
}
