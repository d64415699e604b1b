using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// The one lit shader of the world: sun and sky light on per-vertex colours times the draw colour, and distance fog.
/// A mode switch draws emissive things unlit and unfogged, and meshes of mixed winding from both sides. Positions
/// and normals arrive in game space (the mirror lives in the view matrix). Light is worked out per vertex (the shapes
/// are low-poly and flat-faced, so it looks the same, and a software renderer fills pixels much faster that way);
/// only the fog is per pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int ModeLit = 0;
    public const int ModeEmissive = 1;
    public const int ModeTwoSided = 2;

    /// <summary>The least share of the fog's density the thinning with height leaves, however high the ray.</summary>
    public const float FogThinnest = 0.4f;

    /// <summary>The fog's density falls by e every this many metres up: at the enemies' height (100 m and more
    /// above the road) it is well under two thirds of the valley floor's, so the fight stays clear.</summary>
    public const float FogScale = 200f;

    /// <summary>How much fog (0 clear, 1 all fog) lies between <paramref name="eye"/> and
    /// <paramref name="point"/>: the fragment program's sum, for the checks on the worlds' fog.</summary>
    public static float FogAmount(float density, Vector3 eye, Vector3 point)
    {
        float y0 = MathF.Max(eye.Y, 0f), y1 = MathF.Max(point.Y, 0f), dy = y1 - y0;
        float thin = MathF.Abs(dy) < 1f ? MathF.Exp(-y0 / FogScale)
            : FogScale * (MathF.Exp(-y0 / FogScale) - MathF.Exp(-y1 / FogScale)) / dy;
        float k = density * MathF.Max(thin, FogThinnest) * Vector3.Distance(eye, point);
        return 1f - MathF.Exp(-k * k);
    }

    // the light, shared by both vertex programs: n is the world normal, world the vertex's world position
    private const string lighting = """
            fragPos = world;
            if (mode == 1) { fragColor = base; return; }
            vec3 toEye = viewPos - world;
            if (mode == 2 && dot(n, toEye) < 0.0) n = -n;
            float diff = max(dot(n, -normalize(lightDir)), 0.0);
            // sky light from above, less of it bouncing up from the ground
            vec3 sky = mix(skyColor, vec3(1.0), 0.5);
            vec3 amb = mix(sky * 0.6, sky, n.y * 0.5 + 0.5) * ambient;
            fragColor = vec4(base.rgb * (amb + lightColor * diff * (1.0 - ambient * 0.5)), base.a);
        }
        """;

    private const string inputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform float ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int mode;
        out vec4 fragColor;
        out vec3 fragPos;

        """;

    private const string single = inputs + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        void main() {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec4 base = colDiffuse * vertexColor;
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));

        """ + lighting;

    // many copies of one mesh in one draw: each copy brings its matrix and colour; mvp is the view and projection
    // only. The normal goes through the cofactors of the matrix (the inverse transpose up to a scale), signed so a
    // mirroring matrix still turns it outward.
    private const string instanced = inputs + """
        in mat4 instanceTransform;
        in vec4 instanceColor;
        void main() {
            vec4 w = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = mvp * w;
            vec4 base = instanceColor * vertexColor;
            vec3 world = w.xyz;
            mat3 m = mat3(instanceTransform);
            vec3 c0 = cross(m[1], m[2]);
            mat3 cof = mat3(c0, cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cof * vertexNormal) * sign(dot(m[0], c0));

        """ + lighting;

    // fog by the pixel: a big flat face would otherwise take the fog of its far corners
    private const string fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragPos;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int mode;
        out vec4 finalColor;
        void main() {
            if (mode == 1) { finalColor = fragColor; return; }
            // the air thins with height: the fog's density falls by e every fogScale metres up, averaged along the
            // ray, so the valley seen from high up stays green rather than fading to white
            const float fogScale = FOG_SCALE;
            float y0 = max(viewPos.y, 0.0), y1 = max(fragPos.y, 0.0);
            float dy = y1 - y0;
            float thin = abs(dy) < 1.0 ? exp(-y0 / fogScale)
                : fogScale * (exp(-y0 / fogScale) - exp(-y1 / fogScale)) / dy;
            float k = fogDensity * max(thin, FOG_THINNEST) * length(viewPos - fragPos);
            finalColor = vec4(mix(fogColor, fragColor.rgb, exp(-k * k)), fragColor.a);
        }
        """;

    private readonly int lightDir, lightColor, skyColor, ambient, viewPos, fogColor, fogDensity, mode;
    private int currentMode = -1;

    /// <param name="instanced">The program for many copies of one mesh in one draw (see
    /// <see cref="InstanceBatch"/>) instead of one draw a copy.</param>
    public LitShader(bool instanced = false)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? LitShader.instanced : single,
            fragment.Replace("FOG_THINNEST", FogThinnest.ToString("0.0##", CultureInfo.InvariantCulture),
                    StringComparison.Ordinal)
                .Replace("FOG_SCALE", FogScale.ToString("0.0##", CultureInfo.InvariantCulture),
                    StringComparison.Ordinal));
        Mvp = Raylib.GetShaderLocation(Shader, "mvp");
        InstanceTransform = instanced ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform") : -1;
        InstanceColor = instanced ? Raylib.GetShaderLocationAttrib(Shader, "instanceColor") : -1;
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        mode = Raylib.GetShaderLocation(Shader, "mode");
    }

    public Shader Shader { get; }

    /// <summary>Where the mode switch sits in the program.</summary>
    public int ModeLocation => mode;

    public int Mvp { get; }

    /// <summary>The first of the four attribute slots of a copy's matrix; -1 in the one-draw-a-copy program.</summary>
    public int InstanceTransform { get; }

    public int InstanceColor { get; }

    private WorldLook? lastLook;

    /// <summary>The frame's light, sky and fog (written only when they change: a scene's look seldom does) and the
    /// eye.</summary>
    public void SetFrame(in WorldLook look, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        if (lastLook is WorldLook last && last.Same(look))
            return;
        lastLook = look;
        Raylib.SetShaderValue(Shader, lightDir, look.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, look.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyColor, look.SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, look.Ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, fogColor, look.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensity, look.FogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>Switches between lit, emissive and two-sided; a uniform write only when it changes.</summary>
    public void SetMode(int value)
    {
        if (value == currentMode)
            return;
        currentMode = value;
        Raylib.SetShaderValue(Shader, mode, value, ShaderUniformDataType.Int);
    }

    /// <summary>Forget the last mode: another draw may have used the program since.</summary>
    public void ResetMode() => currentMode = -1;

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>
/// The sky behind everything: a gradient from the horizon up, fog at the horizon, and a glow round the sun, worked out
/// at the vertices of a dome whose rings crowd round the horizon. It sits on the far plane, so drawn after the opaque
/// world it fills only the pixels left uncovered.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const string vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 fogColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        out vec3 colour;
        out vec3 dir;
        void main() {
            vec3 d = normalize(vertexPosition);
            vec3 c = mix(horizonColor, skyColor, smoothstep(0.0, 0.45, d.y));
            // the horizon warms on the sun's side
            vec3 toSun = -normalize(lightDir);
            float side = max(dot(normalize(vec3(d.x, 0.0, d.z) + 1e-4), normalize(vec3(toSun.x, 0.0, toSun.z) + 1e-4)), 0.0);
            c += lightColor * pow(side, 3.0) * (1.0 - smoothstep(0.0, 0.35, d.y)) * 0.12;
            // the far ground fades into fog; let the sky meet it there
            c = mix(fogColor, c, smoothstep(-0.03, 0.12, d.y));
            // the sun's wide haze is smooth enough for the dome's corners
            colour = c + lightColor * pow(max(dot(d, toSun), 0.0), 6.0) * 0.22;
            dir = vertexPosition;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    // the sun's glow by the pixel near it (a bright ring, the blaze round the disc), at night paler, and the stars
    private const string fragment = """
        #version 330
        in vec3 colour;
        in vec3 dir;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float night;
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(dir);
            float s = dot(d, -normalize(lightDir));
            vec3 c = colour;
            float glow = 0.0;
            // the ring and the blaze only near the sun, where the pixels need them
            if (s > 0.9) {
                glow = pow(s, 48.0) * 0.35 + pow(s, 700.0) * 0.8;
                c += lightColor * glow * (1.0 - 0.7 * night);
            }
            if (night > 0.5) {
                vec3 cell = floor(d * 400.0);
                float h = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                float star = step(0.9975, h) * (0.45 + 0.55 * fract(h * 1000.0));
                c += vec3(0.9, 0.92, 1.0) * star * smoothstep(0.04, 0.25, d.y) * (1.0 - min(glow * 3.0, 1.0)) * night;
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly int skyColor, horizonColor, fogColor, lightDir, lightColor, night;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        horizonColor = Raylib.GetShaderLocation(Shader, "horizonColor");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        night = Raylib.GetShaderLocation(Shader, "night");
    }

    public Shader Shader { get; }

    private WorldLook? lastLook;

    /// <summary>The sky's colours and sun, written only when they change.</summary>
    public void SetFrame(in WorldLook look)
    {
        if (lastLook is WorldLook last && last.Same(look))
            return;
        lastLook = look;
        Raylib.SetShaderValue(Shader, skyColor, look.SkyColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, horizonColor, look.HorizonColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, look.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightDir, look.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, look.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, night, look.Night ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The scene environment as shader inputs: colours as 0..1 vectors.</summary>
internal readonly struct WorldLook
{
    public readonly Vector3 SkyColor;
    public readonly Vector3 HorizonColor;
    public readonly Vector3 FogColor;
    public readonly float FogDensity;
    public readonly Vector3 LightDirection;
    public readonly Vector3 LightColor;
    public readonly float Ambient;
    public readonly Color Clear;

    /// <summary>The sun's disc: the light's colour, brighter; at night the moon's, paler.</summary>
    public readonly Color Sun;

    /// <summary>The light is the moon's: the sky shows stars, the sun's blaze is a soft glow.</summary>
    public readonly bool Night;

    public WorldLook(Rgba sky, Rgba horizon, Rgba fog, float fogDensity, Vector3 lightDirection, Rgba light, float ambient,
                     bool night = false)
    {
        Night = night;
        SkyColor = ToVector(sky);
        HorizonColor = ToVector(horizon);
        FogColor = ToVector(fog);
        FogDensity = float.IsFinite(fogDensity) ? Math.Max(fogDensity, 0f) : 0f;
        LightDirection = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        LightColor = ToVector(light);
        Ambient = Math.Clamp(ambient, 0f, 1f);
        Clear = new Color(sky.R, sky.G, sky.B, (byte)255);
        Rgba sun = night ? Rgba.Lerp(light, new Rgba(250, 248, 236), 0.75f) : Rgba.Lerp(light, Rgba.White, 0.6f);
        Sun = new Color(sun.R, sun.G, sun.B, (byte)255);
    }

    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public bool Same(in WorldLook o) =>
        SkyColor == o.SkyColor && HorizonColor == o.HorizonColor && FogColor == o.FogColor
        && FogDensity.Equals(o.FogDensity) && LightDirection == o.LightDirection && LightColor == o.LightColor
        && Ambient.Equals(o.Ambient) && Night == o.Night;
}
