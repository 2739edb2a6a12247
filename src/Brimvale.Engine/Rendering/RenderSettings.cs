using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// The scene-wide look of the 3D view: ambient light, sky colour and fog. A scene sets them with a
/// <see cref="SceneLighting"/> component; a world reset brings back these defaults.
/// </summary>
public static class RenderSettings
{
    static readonly Color DefaultAmbient = new(0.42f, 0.44f, 0.5f);
    static readonly Color DefaultSky = new(0.53f, 0.68f, 0.84f);

    /// <summary>Light that reaches every surface whatever its facing.</summary>
    public static Color ambientLight = DefaultAmbient;
    /// <summary>Colour the view is cleared to by cameras that clear to the sky.</summary>
    public static Color skyColor = DefaultSky;
    public static bool fog;
    public static FogMode fogMode = FogMode.Linear;
    public static Color fogColor = DefaultSky;
    /// <summary>Linear fog: distance where it starts and where it hides everything.</summary>
    public static float fogStartDistance = 30f;
    public static float fogEndDistance = 250f;
    /// <summary>Exponential fog: visibility falls as e^(−density × distance).</summary>
    public static float fogDensity = 0.01f;

    public static void Reset()
    {
        ambientLight = DefaultAmbient;
        skyColor = DefaultSky;
        fog = false;
        fogMode = FogMode.Linear;
        fogColor = DefaultSky;
        fogStartDistance = 30f;
        fogEndDistance = 250f;
        fogDensity = 0.01f;
    }

    /// <summary>How much of a surface at that distance is still seen through the fog: 1 clear, 0 hidden.</summary>
    public static float FogVisibility(float distance)
    {
        if (!fog) return 1f;
        if (fogMode == FogMode.Exponential) return MathF.Exp(-MathF.Max(0f, fogDensity) * MathF.Max(0f, distance));
        float span = fogEndDistance - fogStartDistance;
        if (span <= 1e-4f) return distance < fogStartDistance ? 1f : 0f;
        return Mathf.Clamp01((fogEndDistance - distance) / span);
    }
}
