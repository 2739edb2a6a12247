using System.Text.Json;
using Brimvale.Engine.Core;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The gun page's four bars, 0 to 1, read from the gun table's tuning and scaled against the best gun of the line-up:
/// damage (per shot, pellets counted; square-root scaled, like the magazine, so the snipers do not flatten the rest), rate of fire (shots per second), magazine (rounds) and accuracy (inverse of
/// the shot spread; a gun without spread, a knife, is full). Worked out once per table.
/// </summary>
public static class GunStats
{
    public readonly record struct Bars(float damage, float rate, float magazine, float accuracy);

    [KeptOnReset("the gun table the bars were worked out from; the bars are redone when the table changes")]
    static IReadOnlyList<GunEntry>? _for;
    static readonly Dictionary<int, Bars> _bars = new();

    public static Bars For(int weaponNumber)
    {
        var entries = GunTable.entries;
        if (!ReferenceEquals(entries, _for)) Build(entries);
        return _bars.TryGetValue(weaponNumber, out var b) ? b : default;
    }

    static void Build(IReadOnlyList<GunEntry> entries)
    {
        _for = entries;
        _bars.Clear();
        float maxDamage = 1f, maxRate = 1f, maxMag = 1f, maxSpread = 1e-4f;
        var raw = new List<(int n, float d, float r, float m, float s)>();
        foreach (var e in entries)
        {
            if (e.weaponNumber >= Progress.GameData.GRENATEINDEX) continue;
            float damage = Number(e, "damage", 0f) * Math.Max(1f, Number(e, "projectileCount", 1f));
            float interval = Number(e, "fireRate", 1f);
            float rate = interval > 0f ? 1f / interval : 0f;
            float mag = Number(e, "bulletsPerClip", 1f);
            float spread = Number(e, "shotSpread", 0f);
            raw.Add((e.weaponNumber, damage, rate, mag, spread));
            maxDamage = MathF.Max(maxDamage, damage);
            maxRate = MathF.Max(maxRate, rate);
            maxMag = MathF.Max(maxMag, mag);
            maxSpread = MathF.Max(maxSpread, spread);
        }
        foreach (var (n, d, r, m, s) in raw)
            _bars[n] = new Bars(MathF.Sqrt(d / maxDamage), r / maxRate, MathF.Sqrt(m / maxMag), 1f - 0.9f * s / maxSpread);
    }

    static float Number(GunEntry e, string field, float fallback) =>
        e.tuning.ValueKind == JsonValueKind.Object && e.tuning.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number
            ? v.GetSingle() : fallback;
}
