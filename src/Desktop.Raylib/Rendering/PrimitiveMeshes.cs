using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>One GPU mesh per primitive kind, uploaded once after the window opens (never before: the GL context must exist).</summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    public static readonly int KindCount = Enum.GetValues<PrimitiveKind>().Length;
    /// <summary>Batches: every kind at every level of detail, indexed kind * levels + level.</summary>
    public static readonly int SlotCount = KindCount * MeshData.LevelCount;
    private readonly Mesh[] meshes = new Mesh[SlotCount];

    public PrimitiveMeshes()
    {
        // Kinds without a coarse mesh share their one mesh between the levels (and are batched at level 0).
        for (int k = 0; k < KindCount; k++)
            for (int l = 0; l < MeshData.LevelCount; l++)
                meshes[Slot(k, l)] = l > 0 && !StaticBatcher.HasCoarse((PrimitiveKind)k) ? meshes[Slot(k, 0)] : Upload(MeshData.For((PrimitiveKind)k, l));
    }

    public static int Slot(int kind, int level) => kind * MeshData.LevelCount + level;

    public Mesh this[PrimitiveKind kind] => meshes[Slot((int)kind, 0)];
    /// <summary>The mesh of a batch slot (<see cref="Slot"/>).</summary>
    public Mesh this[int slot] => meshes[slot];

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.TexCoords[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        if (mesh.VaoId != 0) ReleaseVertexCopies(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Frees the CPU copies of the positions, normals and texture coordinates once the GL buffers hold them: an
    /// instanced draw reads the mesh's vertex array, and nothing writes the buffers again. The indices stay, as
    /// raylib draws a mesh indexed only while it has them. Unloading the mesh later frees null pointers, which is nothing.
    /// </summary>
    private static void ReleaseVertexCopies(ref Mesh mesh)
    {
        Raylib_cs.Raylib.MemFree(mesh.Vertices);
        Raylib_cs.Raylib.MemFree(mesh.Normals);
        Raylib_cs.Raylib.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
    }

    /// <summary>
    /// The slots whose meshes are unloaded, given each slot's vertex array: the first slot of each array (levels
    /// that share one mesh unload it once), none that was never uploaded.
    /// </summary>
    public static List<int> SlotsToUnload(ReadOnlySpan<uint> vertexArrays)
    {
        var slots = new List<int>();
        for (int k = 0; k < vertexArrays.Length; k++)
        {
            if (vertexArrays[k] == 0) continue;
            bool seen = false;
            for (int s = 0; s < k && !seen; s++) seen = vertexArrays[s] == vertexArrays[k];
            if (!seen) slots.Add(k);
        }
        return slots;
    }

    public void Dispose()
    {
        var arrays = new uint[SlotCount];
        for (int k = 0; k < SlotCount; k++) arrays[k] = meshes[k].VaoId;
        foreach (int k in SlotsToUnload(arrays)) Raylib_cs.Raylib.UnloadMesh(meshes[k]);
        Array.Clear(meshes);
    }
}
