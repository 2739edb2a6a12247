/*
 * Turns a tween's linear progress into the fraction that Tween.Step uses to blend from start value
 * to target. Evaluate keeps no state: it settles both ends first, then picks one formula by type,
 * leaving the bounce to Bounce. An Out curve is its In curve turned round, 1 - in(1 - t), and an
 * InOut curve joins two half-size copies at t = 0.5.
 */
namespace Brimvale.Engine.Tween;

/// <summary>Easing curves over progress 0..1. Every curve starts at 0 and ends at 1; "back" curves overshoot in between.</summary>
public static class Easing
{
    /// <summary>How far the "back" curves pull past their ends (the usual 10 % overshoot).</summary>
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(EaseType type, float t)
    {
        // Exact ends matter for the expo curves, whose formulas miss them: easeInExpo would give
        // 2^-10, about 0.001, at 0. Later lines can rely on 0 < t < 1, which keeps the square
        // roots real.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (type)
        {
            case EaseType.easeInQuad: return t * t;
            case EaseType.easeOutQuad: return 1f - (1f - t) * (1f - t);
            case EaseType.easeInOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case EaseType.easeInCubic: return t * t * t;
            case EaseType.easeOutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case EaseType.easeInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case EaseType.easeInQuart: return t * t * t * t;
            case EaseType.easeOutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case EaseType.easeInOutQuart: { float u = 1f - t; return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * u * u * u * u; }
            case EaseType.easeInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.easeOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.easeInOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case EaseType.easeInExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case EaseType.easeOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.easeInOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case EaseType.easeInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.easeOutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case EaseType.easeInOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            // Dips below 0 first: t = 0.5 gives 0.25 * (1.351 - 1.702), about -0.088.
            case EaseType.easeInBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case EaseType.easeOutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case EaseType.easeInOutBack:
            {
                const float Overshoot = BackOvershoot * 1.525f;
                if (t < 0.5f) { float a = 2f * t; return 0.5f * (a * a * ((Overshoot + 1f) * a - Overshoot)); }
                float b = 2f * t - 2f;
                return 0.5f * (b * b * ((Overshoot + 1f) * b + Overshoot) + 2f);
            }
            case EaseType.easeOutBounce: return Bounce(t);
            // Linear lands here, as does any undefined value.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point. N1 is D1 squared, so
    /// neighbouring arcs meet at 1: at t = 2 / D1 the second gives 0.5 * 0.5 + 0.75 = 1. Changing
    /// one constant alone breaks the joins.
    /// </summary>
    static float Bounce(float t)
    {
        const float N1 = 7.5625f, D1 = 2.75f;
        if (t < 1f / D1) return N1 * t * t;
        if (t < 2f / D1) { t -= 1.5f / D1; return N1 * t * t + 0.75f; }
        if (t < 2.5f / D1) { t -= 2.25f / D1; return N1 * t * t + 0.9375f; }
        t -= 2.625f / D1;
        return N1 * t * t + 0.984375f;
    }
}
