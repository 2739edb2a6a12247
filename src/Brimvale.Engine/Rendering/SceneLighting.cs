using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Carries a scene's ambient light, sky and fog in its file and writes them into <see cref="RenderSettings"/>
/// when it wakes, and again whenever it is enabled, so the last scene loaded sets the look.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    public Color ambientLight = new(0.42f, 0.44f, 0.5f);
    public Color skyColor = new(0.53f, 0.68f, 0.84f);
    public bool fog = true;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.62f, 0.7f, 0.8f);
    public float fogStartDistance = 30f;
    public float fogEndDistance = 250f;
    public float fogDensity = 0.01f;

    public override void OnEnable() => Apply();

    /// <summary>Writes the fields into the scene-wide settings (call after changing them in play).</summary>
    public void Apply()
    {
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.skyColor = skyColor;
        RenderSettings.fog = fog;
        RenderSettings.fogMode = fogMode;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = MathF.Max(fogEndDistance, fogStartDistance);
        RenderSettings.fogDensity = MathF.Max(0f, fogDensity);
    }
}
