using System.Numerics;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// The benchmark's yardstick: raylib's own instanced drawing of precomputed matrices (one colour per kind,
/// a plain lit instancing shader, raylib's camera) and raw text calls, with none of the game's work of
/// walking the world, packing colours or laying out the UI.
/// </summary>
public sealed unsafe class ReferenceDrawing : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main() {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            float d = max(dot(normalize(fragNormal), normalize(vec3(0.45, 1.0, -0.35))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.4 + 0.6 * d), 1.0);
        }
        """;

    // The plainest shader for the game's own packed instances (colours in the matrix's last column, which it
    // leaves out of the transform): one colour, a fixed light. The benchmark draws the game's batches with it
    // to weigh the lit shader against it.
    private const string PlainPackedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main() {
            mat3 a = mat3(instanceTransform);
            fragNormal = a * vertexNormal;
            gl_Position = mvp * vec4(a * vertexPosition + instanceTransform[3].xyz, 1.0);
        }
        """;

    /// <summary>A plain material for packed instances (see above); the caller owns it.</summary>
    public static Material PlainPackedMaterial()
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(PlainPackedVertex, Fragment);
        if (shader.Locs != null)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(shader, "mvp");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib_cs.Raylib.GetShaderLocation(shader, "colDiffuse");
        }
        var material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private readonly PrimitiveMeshes meshes;
    private readonly Matrix4x4[][] matrices;
    private readonly Camera3D camera;
    private readonly (string Text, Vector2 Position, float Size)[] texts;
    private readonly Font font;
    private readonly Shader shader;
    private Material material;

    /// <param name="worldMatrices">System.Numerics transforms per primitive kind (transposed here for raylib).</param>
    public ReferenceDrawing(PrimitiveMeshes meshes, Matrix4x4[][] worldMatrices, Vector3 cameraPosition, Vector3 cameraTarget, float fieldOfView,
        (string Text, Vector2 Position, float Size)[] texts, Font font)
    {
        this.meshes = meshes;
        matrices = worldMatrices.Select(list => list.Select(Matrix4x4.Transpose).ToArray()).ToArray();
        camera = new Camera3D(cameraPosition, cameraTarget, Vector3.UnitY, fieldOfView, CameraProjection.Perspective);
        this.texts = texts;
        this.font = font;
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib_cs.Raylib.GetShaderLocation(shader, "colDiffuse");
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Instances drawn per frame.</summary>
    public int Count => matrices.Sum(m => m.Length);
    /// <summary>Vertices drawn per frame.</summary>
    public long Vertices => matrices.Select((m, k) => (long)m.Length * meshes[k].VertexCount).Sum();

    public void Draw()
    {
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(140, 199, 242, 255));
        Raylib_cs.Raylib.BeginMode3D(camera);
        for (int k = 0; k < matrices.Length; k++)
        {
            if (matrices[k].Length == 0) continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(60 + k * 25), (byte)(200 - k * 20), (byte)120, (byte)255);
            Raylib_cs.Raylib.DrawMeshInstanced(meshes[k], material, matrices[k], matrices[k].Length);
        }
        Raylib_cs.Raylib.EndMode3D();
        for (int i = 0; i < texts.Length; i++)
            Raylib_cs.Raylib.DrawTextEx(font, texts[i].Text, texts[i].Position, texts[i].Size, 1f, Raylib_cs.Color.White);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(shader);
}
