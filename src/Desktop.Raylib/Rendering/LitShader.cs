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
    // A software GL driver shades fragments on all cores but pays for every value carried from the vertex
    // stage to them, and a per-fragment light costs as much again as the rest of the shape. The light never
    // moves and the shapes are small and smoothly curved, so everything is worked out once per vertex: the
    // colour unpacking, the sun and the sky, the emission and the fog (by the vertex's depth, which the
    // perspective-correct interpolation carries exactly). The fragment stage writes the one colour it gets.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec2 fog;
        out vec4 fragColor;

        vec3 unpackRgb(float v) {
            return vec3(mod(v, 256.0), mod(floor(v / 256.0), 256.0), floor(v / 65536.0)) / 255.0;
        }

        void main() {
            mat3 a = mat3(instanceTransform);
            vec3 cols = vec3(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3]);
            gl_Position = mvp * vec4(a * vertexPosition + instanceTransform[3].xyz, 1.0);
            vec3 lit = unpackRgb(cols.x);
            if (cols.z < 256.0) {
                // A shape's matrix is a rotation times a scale, so its inverse transpose is itself divided by the
                // squared scale of each axis: normals stay right under any scale, mirrored ones included.
                vec3 n = normalize(a * (vertexNormal / vec3(dot(a[0], a[0]), dot(a[1], a[1]), dot(a[2], a[2]))));
                float sun = max(dot(n, -sunDir), 0.0);
                float sky = 0.5 + 0.5 * n.y;
                lit *= ambient * (0.5 + 0.3 * sky) + sunColor * sun * 0.7;
            }
            lit += unpackRgb(cols.y);
            float f = clamp((gl_Position.w - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(lit, skyColor, f), mod(cols.z, 256.0) / 255.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main() {
            finalColor = fragColor;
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
