using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// The shader of every instanced primitive: a sun, hemisphere ambient light, per-instance colour and
/// emission, and fog towards the sky. Per-instance colours ride in the otherwise unused last column of
/// each instance matrix (see <see cref="InstancePacking"/>), so raylib's own instanced draw carries them.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;
        flat out float fragUnlit;

        vec3 unpackRgb(float v) {
            return vec3(mod(v, 256.0), mod(floor(v / 256.0), 256.0), floor(v / 65536.0)) / 255.0;
        }

        void main() {
            mat4 m = instanceTransform;
            vec3 extra = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            mat3 a = mat3(m);
            mat3 cofactor = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            fragNormal = cofactor * vertexNormal * sign(dot(a[0], cross(a[1], a[2])));
            fragWorldPos = world.xyz;
            fragColor = vec4(unpackRgb(extra.x), mod(extra.z, 256.0) / 255.0);
            fragEmission = unpackRgb(extra.y);
            fragUnlit = floor(extra.z / 256.0);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in vec3 fragEmission;
        flat in float fragUnlit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 viewPos;
        uniform vec2 fog;
        out vec4 finalColor;

        void main() {
            vec3 base = fragColor.rgb;
            vec3 lit = base;
            if (fragUnlit < 0.5) {
                vec3 n = normalize(fragNormal);
                float sun = max(dot(n, -sunDir), 0.0);
                float sky = 0.5 + 0.5 * n.y;
                lit = base * (ambient * (0.5 + 0.3 * sky) + sunColor * sun * 0.7);
            }
            lit += fragEmission;
            float dist = length(fragWorldPos - viewPos);
            float f = clamp((dist - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, skyColor, f), fragColor.a);
        }
        """;

    private readonly int sunDirLoc, sunColorLoc, ambientLoc, skyLoc, viewPosLoc, fogLoc;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        sunDirLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunDir");
        sunColorLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunColor");
        ambientLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambient");
        skyLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "skyColor");
        viewPosLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "viewPos");
        fogLoc = Raylib_cs.Raylib.GetShaderLocation(Shader, "fog");
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;

    /// <summary>True when the GPU accepted the shader (a failed compile falls back to raylib's default).</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault() && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    public void Apply(RenderSettings settings, Vector3 viewPosition)
    {
        var sun = settings.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.SunDirection) : -Vector3.UnitY;
        Set(sunDirLoc, sun);
        Set(sunColorLoc, Rgb(settings.SunColor));
        Set(ambientLoc, Rgb(settings.Ambient));
        Set(skyLoc, Rgb(settings.Sky));
        Set(viewPosLoc, viewPosition);
        var fog = new Vector2(settings.FogStart, settings.FogEnd);
        Raylib_cs.Raylib.SetShaderValue(Shader, fogLoc, &fog, ShaderUniformDataType.Vec2);
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private void Set(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The material owns the shader; unloading the material unloads both.
        Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
