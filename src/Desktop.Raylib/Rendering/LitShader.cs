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
    // A software GL driver runs the vertex stage and the triangle set-up on one thread and the fragments on
    // all of them: the vertex shader passes the packed colours on untouched (one flat value) and the normal
    // (one smooth value, as raylib's plainest instancing shader does); the colour unpacking, the light and the
    // fog (by depth, read from the fragment's own w, no position to carry) are worked out per fragment.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        flat out vec3 fragPacked;

        void main() {
            mat3 a = mat3(instanceTransform);
            // The cofactor matrix turns normals right under any scale (the inverse transpose, up to its size).
            fragNormal = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1])) * vertexNormal * sign(dot(a[0], cross(a[1], a[2])));
            fragPacked = vec3(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3]);
            gl_Position = mvp * vec4(a * vertexPosition + instanceTransform[3].xyz, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        flat in vec3 fragPacked;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec2 fog;
        out vec4 finalColor;

        vec3 unpackRgb(float v) {
            return vec3(mod(v, 256.0), mod(floor(v / 256.0), 256.0), floor(v / 65536.0)) / 255.0;
        }

        void main() {
            vec3 lit = unpackRgb(fragPacked.x);
            if (fragPacked.z < 256.0) {
                vec3 n = normalize(fragNormal);
                float sun = max(dot(n, -sunDir), 0.0);
                float sky = 0.5 + 0.5 * n.y;
                lit *= ambient * (0.5 + 0.3 * sky) + sunColor * sun * 0.7;
            }
            lit += unpackRgb(fragPacked.y);
            float depth = 1.0 / gl_FragCoord.w;
            float f = clamp((depth - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, skyColor, f), mod(fragPacked.z, 256.0) / 255.0);
        }
        """;

    private readonly Uniforms instanced;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Locs != null)
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        instanced = new Uniforms(Shader);
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;

    private readonly struct Uniforms(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly int SunDir = Raylib_cs.Raylib.GetShaderLocation(shader, "sunDir");
        public readonly int SunColor = Raylib_cs.Raylib.GetShaderLocation(shader, "sunColor");
        public readonly int Ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "ambient");
        public readonly int Sky = Raylib_cs.Raylib.GetShaderLocation(shader, "skyColor");
        public readonly int Fog = Raylib_cs.Raylib.GetShaderLocation(shader, "fog");
    }

    /// <summary>True when the GPU accepted the shader (a failed compile falls back to raylib's default).</summary>
    public bool IsValid => Shader.Locs != null && Shader.Id != Rlgl.GetShaderIdDefault() && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    public void Apply(RenderSettings settings, Vector3 viewPosition)
    {
        Apply(instanced, settings, viewPosition);
    }

    private static void Apply(in Uniforms u, RenderSettings settings, Vector3 viewPosition)
    {
        var sun = settings.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.SunDirection) : -Vector3.UnitY;
        Set(u.Shader, u.SunDir, sun);
        Set(u.Shader, u.SunColor, Rgb(settings.SunColor));
        Set(u.Shader, u.Ambient, Rgb(settings.Ambient));
        Set(u.Shader, u.Sky, Rgb(settings.Sky));
        var fog = new Vector2(settings.FogStart, settings.FogEnd);
        Raylib_cs.Raylib.SetShaderValue(u.Shader, u.Fog, &fog, ShaderUniformDataType.Vec2);
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private static void Set(Shader shader, int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The material owns the shader; unloading the material unloads both.
        Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
