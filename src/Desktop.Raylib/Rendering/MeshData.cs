using System.Numerics;
using Engine.Rendering;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Vertices of one primitive, built on the CPU in the engine's unit conventions (see <see cref="PrimitiveKind"/>):
/// positions, normals and texture coordinates, and triangles wound counter-clockwise seen from outside.
/// Pure data, so the shapes can be checked without a window.
/// </summary>
public sealed class MeshData
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<ushort> indices = new();

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Vector2> TexCoords => uvs;
    public IReadOnlyList<ushort> Indices => indices;
    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(Vector3.Normalize(n));
        uvs.Add(uv);
        if (positions.Count > ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        return positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A quad a-b-c-d counter-clockwise seen from the side its normal faces.</summary>
    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Levels of detail: 0 for shapes that are large on screen, 1 (about half the vertices) for small and distant ones.</summary>
    public const int LevelCount = 2;

    public static MeshData For(PrimitiveKind kind, int level = 0) => level > 0 ? Coarse(kind) : kind switch
    {
        PrimitiveKind.Box => Box(),
        PrimitiveKind.Sphere => Sphere(16, 10),
        PrimitiveKind.Cylinder => Cylinder(16, 0.5f, 0.5f),
        PrimitiveKind.Cone => Cylinder(16, 0.5f, 0f),
        PrimitiveKind.Capsule => Capsule(12, 4),
        PrimitiveKind.Plane => Plane(),
        PrimitiveKind.Torus => Torus(20, 12, 0.375f, 0.125f),
        _ => Box(),
    };

    private static MeshData Coarse(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Sphere => Sphere(8, 4),
        PrimitiveKind.Cylinder => Cylinder(8, 0.5f, 0.5f),
        PrimitiveKind.Cone => Cylinder(8, 0.5f, 0f),
        PrimitiveKind.Capsule => Capsule(8, 2),
        PrimitiveKind.Torus => Torus(8, 4, 0.375f, 0.125f),
        _ => For(kind, 0),
    };

    public static MeshData Box()
    {
        var m = new MeshData();
        // Each face: its normal and two axes spanning it, chosen so (u x v) = normal.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            int a = m.Vertex(c - u * 0.5f - v * 0.5f, n, new(0, 1));
            int b = m.Vertex(c + u * 0.5f - v * 0.5f, n, new(1, 1));
            int d = m.Vertex(c + u * 0.5f + v * 0.5f, n, new(1, 0));
            int e = m.Vertex(c - u * 0.5f + v * 0.5f, n, new(0, 0));
            m.Quad(a, b, d, e);
        }
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        int a = m.Vertex(new(-0.5f, 0, 0.5f), n, new(0, 1));
        int b = m.Vertex(new(0.5f, 0, 0.5f), n, new(1, 1));
        int c = m.Vertex(new(0.5f, 0, -0.5f), n, new(1, 0));
        int d = m.Vertex(new(-0.5f, 0, -0.5f), n, new(0, 0));
        m.Quad(a, b, c, d);
        return m;
    }

    public static MeshData Sphere(int slices, int stacks)
    {
        var m = new MeshData();
        LatLong(m, slices, stacks, 0, MathF.PI, 0f, 0f);
        return m;
    }

    /// <summary>
    /// Rings of a sphere of radius 0.5 from polar angle <paramref name="from"/> to <paramref name="to"/>, the upper
    /// half lifted by <paramref name="liftTop"/> and the lower by <paramref name="liftBottom"/>. Each vertex is
    /// stored once: a ring closes on its own first vertex and a pole is one vertex (the shapes carry no texture,
    /// so nothing needs the seam), which spares the serial vertex stage a fifth of a sphere's vertices.
    /// </summary>
    private static void LatLong(MeshData m, int slices, int stacks, float from, float to, float liftTop, float liftBottom)
    {
        var ring = new int[stacks + 1];
        var pole = new bool[stacks + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float theta = from + (to - from) * i / stacks;
            float y = MathF.Cos(theta), r = MathF.Sin(theta);
            float lift = y >= 0 ? liftTop : liftBottom;
            ring[i] = m.VertexCount;
            pole[i] = r < 1e-4f;
            if (pole[i]) y = MathF.Sign(y);
            for (int j = 0; j < (pole[i] ? 1 : slices); j++)
            {
                float phi = MathF.Tau * j / slices;
                var n = pole[i] ? new Vector3(0, y, 0) : new Vector3(r * MathF.Sin(phi), y, r * MathF.Cos(phi));
                m.Vertex(n * 0.5f + new Vector3(0, lift, 0), n, new((float)j / slices, (float)i / stacks));
            }
        }
        int At(int i, int j) => pole[i] ? ring[i] : ring[i] + j % slices;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = At(i, j), b = At(i + 1, j), c = At(i + 1, j + 1), d = At(i, j + 1);
                // Around +Y, increasing phi turns +Z towards +X (clockwise seen from above): a, b, c, d is counter-clockwise from outside.
                if (pole[i]) m.Triangle(a, b, c);
                else if (pole[i + 1]) m.Triangle(a, b, d);
                else m.Quad(a, b, c, d);
            }
    }

    /// <summary>A cylinder (or a cone when the top radius is 0) of height 1 centred on the origin, with caps.</summary>
    public static MeshData Cylinder(int segments, float bottomRadius, float topRadius)
    {
        var m = new MeshData();
        float slope = bottomRadius - topRadius; // normal tilt of the side for height 1
        static Vector3 Dir(float p) => new(MathF.Sin(p), 0, MathF.Cos(p));
        Vector3 Side(float p) => Dir(p) + new Vector3(0, slope, 0);
        // Smooth sides share their vertices between neighbouring segments (fewer vertices to shade).
        int bottom = m.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float p = MathF.Tau * j / segments;
            m.Vertex(Dir(p) * bottomRadius + new Vector3(0, -0.5f, 0), Side(p), new((float)j / segments, 1));
        }
        int top = m.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            // A cone's tip gets one vertex per segment, each with the normal of its segment's middle.
            float p = MathF.Tau * (j + (topRadius > 0 ? 0f : 0.5f)) / segments;
            m.Vertex(Dir(p) * topRadius + new Vector3(0, 0.5f, 0), Side(p), new((float)j / segments, 0));
        }
        for (int j = 0; j < segments; j++)
        {
            int next = (j + 1) % segments;
            if (topRadius > 0) m.Quad(bottom + j, bottom + next, top + next, top + j);
            else m.Triangle(bottom + j, bottom + next, top + j);
        }
        Cap(m, segments, -0.5f, bottomRadius, -Vector3.UnitY);
        if (topRadius > 0) Cap(m, segments, 0.5f, topRadius, Vector3.UnitY);
        return m;
    }

    private static void Cap(MeshData m, int segments, float y, float radius, Vector3 n)
    {
        int centre = m.Vertex(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float p = MathF.Tau * j / segments;
            m.Vertex(new Vector3(MathF.Sin(p) * radius, y, MathF.Cos(p) * radius), n, new(0.5f + MathF.Sin(p) / 2, 0.5f + MathF.Cos(p) / 2));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = first + j, b = first + (j + 1) % segments;
            if (n.Y > 0) m.Triangle(centre, a, b);
            else m.Triangle(centre, b, a);
        }
    }

    /// <summary>Diameter 1, total height 2: two half spheres joined by a straight part of height 1.</summary>
    public static MeshData Capsule(int slices, int halfStacks)
    {
        var m = new MeshData();
        LatLong(m, slices, halfStacks, 0, MathF.PI / 2, 0.5f, 0.5f);
        int ringTop = m.VertexCount - slices;
        int start = m.VertexCount;
        LatLong(m, slices, halfStacks, MathF.PI / 2, MathF.PI, -0.5f, -0.5f);
        for (int j = 0; j < slices; j++)
        {
            int next = (j + 1) % slices;
            m.Quad(ringTop + j, start + j, start + next, ringTop + next);
        }
        return m;
    }

    public static MeshData Torus(int rings, int sides, float major, float minor)
    {
        var m = new MeshData();
        for (int i = 0; i < rings; i++)
        {
            float u = MathF.Tau * i / rings;
            var dir = new Vector3(MathF.Sin(u), 0, MathF.Cos(u));
            for (int j = 0; j < sides; j++)
            {
                float v = MathF.Tau * j / sides;
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                m.Vertex(dir * major + n * minor, n, new((float)i / rings, (float)j / sides));
            }
        }
        // Each vertex once: the tube and the ring close on their first vertices.
        int At(int i, int j) => i % rings * sides + j % sides;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < sides; j++)
                m.Quad(At(i, j), At(i + 1, j), At(i + 1, j + 1), At(i, j + 1));
        return m;
    }
}
