/*
 * Checks the generated triangle meshes on the processor, with no window or host. Each test asks
 * MeshData for a kind's mesh and walks its positions, normals and indices, where three successive
 * indices make one triangle. Between them the tests cover winding, unit normals, extents, the
 * cone's tip and repeated vertices. The theories fed by Kinds take in new enum values by
 * themselves, while the size table needs a row added by hand.
 */
using System.Numerics;
using Desktop.Raylib.Rendering;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

public class MeshDataTests
{
    public static TheoryData<PrimitiveKind> Kinds => new(Enum.GetValues<PrimitiveKind>());

    /// <summary>Faces wound the wrong way are culled and the shape vanishes from one side; normals pointing in light it from behind.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_triangle_faces_outwards_along_its_normals(PrimitiveKind kind)
    {
        var m = MeshData.For(kind);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[t * 3]];
            var b = m.Positions[m.Indices[t * 3 + 1]];
            var c = m.Positions[m.Indices[t * 3 + 2]];
            // The cross product's direction follows the order of the corners, so swapping two of
            // them flips its sign and fails the dot product below.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate slivers at the poles draw nothing
            // Only the sign of the dot product counts, so the sum need not be averaged.
            var n = m.Normals[m.Indices[t * 3]] + m.Normals[m.Indices[t * 3 + 1]] + m.Normals[m.Indices[t * 3 + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind} triangle {t} is wound against its normals");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    [InlineData(PrimitiveKind.Box, -0.5f, 0.5f, 1f)]
    [InlineData(PrimitiveKind.Sphere, -0.5f, 0.5f, 1f)]
    [InlineData(PrimitiveKind.Cylinder, -0.5f, 0.5f, 1f)]
    [InlineData(PrimitiveKind.Cone, -0.5f, 0.5f, 1f)]
    [InlineData(PrimitiveKind.Capsule, -1f, 1f, 1f)]
    [InlineData(PrimitiveKind.Plane, 0f, 0f, 1f)]
    [InlineData(PrimitiveKind.Torus, -0.125f, 0.125f, 1f)]
    public void Shapes_have_the_engines_unit_sizes(PrimitiveKind kind, float minY, float maxY, float width)
    {
        var m = MeshData.For(kind);
        var min = new Vector3(float.MaxValue);
        // Starting from reversed extremes lets the first vertex set both; a mesh without vertices
        // would fail the checks below.
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.Equal(minY, min.Y, 3);
        Assert.Equal(maxY, max.Y, 3);
        Assert.Equal(width, max.X - min.X, 2);
        Assert.Equal(width, max.Z - min.Z, 2);
        Assert.Equal(0f, (min.X + max.X) / 2, 3);
    }

    [Fact]
    public void The_cone_narrows_to_a_tip_at_the_top()
    {
        var m = MeshData.For(PrimitiveKind.Cone);
        // The size test's top of 0.5 ensures some vertex passes this height filter.
        foreach (var p in m.Positions)
            if (p.Y > 0.49f) Assert.True(new Vector2(p.X, p.Z).Length() < 1e-4f);
    }

    /// <summary>The serial vertex stage shades every stored vertex: none is stored twice (same place, same normal).</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void No_vertex_is_stored_twice_at_either_level(PrimitiveKind kind)
    {
        for (int level = 0; level < MeshData.LevelCount; level++)
        {
            var m = MeshData.For(kind, level);
            var seen = new HashSet<(int, int, int, int, int, int)>();
            // Rounds to steps of 0.0001, so 0.50001 and 0.5 both give 5000 and count as one.
            static int Q(float v) => (int)MathF.Round(v * 1e4f);
            for (int i = 0; i < m.VertexCount; i++)
            {
                var p = m.Positions[i];
                var n = m.Normals[i];
                Assert.True(seen.Add((Q(p.X), Q(p.Y), Q(p.Z), Q(n.X), Q(n.Y), Q(n.Z))), $"{kind} level {level}: vertex {i} repeats {p} {n}");
            }
            // InRange includes both ends, hence the minus one.
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        }
    }
}
