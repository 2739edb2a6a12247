using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The one shader of the solid world: diffuse light from the sun plus ambient light (a little brighter on
/// faces turned to the sky) plus up to four point or spot lights, the shape's colour times its texture, and
/// linear or exponential fog by distance from the eye. The sun's light is shadowed through the shadow map
/// (sampler "texture1", which raylib binds from a material's second map): one compared, filtered tap softens the edge,
/// and the shadow fades out toward the rim of the mapped square. Uniforms set per camera stay in the program
/// between draws.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        uniform mat4 lightViewProjection;
        out vec3 fragPosition;
        out vec3 fragLightPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLightPosition = (lightViewProjection * vec4(fragPosition, 1.0)).xyz; // an orthographic box: w stays 1
            fragTexCoord = vertexTexCoord * tiling;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLightPosition;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;   // the sun's shadow map (depth, compared and filtered)
        uniform vec4 shadowParams;    // x strength (0: none), y unused, z depth bias, w rim fade start (0..1 of the half width)
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 eyePosition;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform float unlit;
        uniform int lightCount;
        uniform vec4 lightPos[4];   // xyz position, w range
        uniform vec4 lightColor[4]; // rgb colour times intensity, w cosine of the cone's edge (-2: a point light)
        uniform vec4 lightDir[4];   // xyz direction the spot shines, w cosine where the cone is at full strength
        out vec4 finalColor;
        float SunVisible(float facing)
        {
            if (shadowParams.x <= 0.0 || facing <= 0.0) return 1.0;
            vec3 p = fragLightPosition;
            vec2 rim = abs(p.xy);
            float edge = max(rim.x, rim.y);
            if (edge >= 1.0 || p.z >= 1.0) return 1.0;
            p = p * 0.5 + 0.5;
            // Steeper faces need more bias to keep clear of their own depth.
            float depth = p.z - shadowParams.z * (1.0 + 5.0 * (1.0 - facing));
            float lit = texture(texture1, vec3(p.xy, depth));
            float fade = clamp((edge - shadowParams.w) / (1.0 - shadowParams.w), 0.0, 1.0);
            return mix(1.0 - shadowParams.x * (1.0 - lit), 1.0, fade);
        }
        void main()
        {
        #ifdef TEXTURED
            vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 baseColor = fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            vec3 rgb = baseColor.rgb;
        #ifdef TEXTURED
            if (unlit < 0.5)
        #endif
            {
                float diffuse = max(dot(n, -sunDirection), 0.0);
                diffuse *= SunVisible(diffuse);
                vec3 sky = ambient * (0.82 + 0.18 * n.y);
                vec3 local = vec3(0.0);
                for (int i = 0; i < 4; i++)
                {
                    if (i >= lightCount) break;
                    vec3 toLight = lightPos[i].xyz - fragPosition;
                    float d = length(toLight);
                    if (d >= lightPos[i].w) continue;
                    vec3 l = toLight / max(d, 0.0001);
                    float fade = 1.0 - d / lightPos[i].w;
                    float cone = 1.0;
                    if (lightColor[i].w > -1.5)
                        cone = clamp((dot(-l, lightDir[i].xyz) - lightColor[i].w) / max(lightDir[i].w - lightColor[i].w, 0.0001), 0.0, 1.0);
                    local += lightColor[i].rgb * (max(dot(n, l), 0.0) * fade * fade * cone);
                }
                // Local lights add at most a strong lift, so a flash next to a wall never burns it white.
                rgb *= sky + sunColor * diffuse + min(local, vec3(0.7));
            }
            if (fogColor.a > 0.5)
            {
                float dist = length(fragPosition - eyePosition);
            #if defined(TEXTURED)
                float visible = fogParams.x < 0.5
                    ? clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0)
                    : exp(-fogParams.w * dist);
            #elif defined(EXP_FOG)
                float visible = exp(-fogParams.w * dist);
            #else
                float visible = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            #endif
                rgb = mix(fogColor.rgb, rgb, visible);
            }
            finalColor = vec4(rgb, baseColor.a);
        }
        """;

    /// <summary>The program for textured and unlit shapes.</summary>
    public Shader textured => _textured.shader;
    /// <summary>
    /// The program for the plain lit shapes of the batch under linear or exponential fog: no texture lookup, no
    /// unlit switch, one fog formula (most pixels take this one, and a shader pays for both sides of a choice).
    /// </summary>
    public Shader Plain(bool exponentialFog) => exponentialFog ? _plainExp.shader : _plain.shader;

    readonly Program _textured, _plain, _plainExp;
    readonly Program[] _programs;
    float _lastUnlit = -1f;
    Vector2 _lastTiling = new(-1f, -1f);

    public LitShader()
    {
        _textured = new Program("#define TEXTURED\n");
        _plain = new Program("");
        _plainExp = new Program("#define EXP_FOG\n");
        _programs = new[] { _textured, _plain, _plainExp };
    }

    /// <summary>One compiled variant of the shader and the places of its uniforms.</summary>
    sealed class Program
    {
        public readonly Shader shader;
        public readonly int sunDirection, sunColor, ambient, eye, fogColor, fogParams, unlit, tiling;
        public readonly int lightCount, lightPos, lightColor, lightDir, lightViewProjection, shadowParams;

        public Program(string defines)
        {
            shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource.Replace(VersionLine, VersionLine + defines));
            sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            ambient = Raylib.GetShaderLocation(shader, "ambient");
            eye = Raylib.GetShaderLocation(shader, "eyePosition");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogParams = Raylib.GetShaderLocation(shader, "fogParams");
            unlit = Raylib.GetShaderLocation(shader, "unlit");
            tiling = Raylib.GetShaderLocation(shader, "tiling");
            lightCount = Raylib.GetShaderLocation(shader, "lightCount");
            lightPos = Raylib.GetShaderLocation(shader, "lightPos");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            lightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection");
            shadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
            // The shadow sampler keeps its own unit even when no map is bound: two sampler kinds on one unit fail every draw.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texture1"), 1, ShaderUniformDataType.Int);
        }

        public bool isValid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
    }

    const string VersionLine = "#version 330\n";

    /// <summary>
    /// The sun's shadow for the draws that follow: the map's view-projection and how dark its shadow is
    /// (0 switches shadows off, as for the weapon layer).
    /// </summary>
    public void SetShadow(in Matrix4x4 lightViewProjection, float strength, float texel, float bias, float rimFade)
    {
        var p = new Vector4(strength, texel, bias, rimFade);
        foreach (var g in _programs)
        {
            Raylib.SetShaderValueMatrix(g.shader, g.lightViewProjection, lightViewProjection);
            Raylib.SetShaderValue(g.shader, g.shadowParams, p, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>The local lights of the view, in raylib space (arrays of the shader's length, the first count used).</summary>
    public void SetLocalLights(int count, Vector4[] positions, Vector4[] colors, Vector4[] directions)
    {
        foreach (var g in _programs)
        {
            Raylib.SetShaderValue(g.shader, g.lightCount, count, ShaderUniformDataType.Int);
            if (count == 0) continue;
            Raylib.SetShaderValueV(g.shader, g.lightPos, positions, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(g.shader, g.lightColor, colors, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(g.shader, g.lightDir, directions, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>True when the driver compiled and linked every program (else raylib falls back to its default shader).</summary>
    public bool isValid => _textured.isValid && _plain.isValid && _plainExp.isValid;

    public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector4 fogColor, Vector4 fogParams)
    {
        foreach (var g in _programs)
        {
            Raylib.SetShaderValue(g.shader, g.sunDirection, sunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(g.shader, g.sunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(g.shader, g.ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(g.shader, g.eye, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(g.shader, g.fogColor, fogColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(g.shader, g.fogParams, fogParams, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Per-draw values of the textured program, sent only when they change.</summary>
    public void SetSurface(bool unlit, Vector2 tiling)
    {
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            Raylib.SetShaderValue(textured, _textured.unlit, u, ShaderUniformDataType.Float);
            _lastUnlit = u;
        }
        if (tiling != _lastTiling)
        {
            Raylib.SetShaderValue(textured, _textured.tiling, tiling, ShaderUniformDataType.Vec2);
            _lastTiling = tiling;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_textured.shader);
        Raylib.UnloadShader(_plain.shader);
        Raylib.UnloadShader(_plainExp.shader);
    }
}
