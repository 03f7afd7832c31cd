using System.Numerics;
using RushLanes.Desktop.Rendering;
using Xunit;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// A baked mesh hands the driver each vertex once: the same triangles with the same shaded values, fewer
/// vertices, and an index range no wider than the vertices its triangles use.
/// </summary>
public class MeshWeldTests
{
    static MeshBuilder RoundShapes(bool keepsUV = false)
    {
        var b = new MeshBuilder { KeepsUV = keepsUV };
        b.Sphere(new Vector3(0, 1, 0), 0.5f, 12, 8);
        b.Cylinder(Vector3.Zero, new Vector3(0, 1, 0), 0.3f, 0f, 10);   // a cone: its tip triangles have no area
        b.Material(Palette.Red, 0.5f, 0.2f);
        b.Box(new Vector3(1, 0, 0), Vector3.One);
        return b;
    }

    static IEnumerable<(MeshBuilder.Vertex A, MeshBuilder.Vertex B, MeshBuilder.Vertex C)> Triangles(IEnumerable<MeshBuilder.Chunk> chunks)
    {
        foreach (var c in chunks)
            for (int t = 0; t < c.Indices.Count; t += 3)
                yield return (c.Verts[c.Indices[t]], c.Verts[c.Indices[t + 1]], c.Verts[c.Indices[t + 2]]);
    }

    static bool HasArea((MeshBuilder.Vertex A, MeshBuilder.Vertex B, MeshBuilder.Vertex C) t)
        => Vector3.Cross(t.B.P - t.A.P, t.C.P - t.A.P).LengthSquared() >= 1e-12f;

    static (Vector3, Vector3, Raylib_cs.Color, Vector2, Vector2) Shaded(MeshBuilder.Vertex v, bool uv)
        => (v.P, v.N, v.C, uv ? v.UV : default, v.Mat);

    /// <summary>A merged corner stands within a hundredth of a millimetre of each one it replaces, and shades alike.</summary>
    static void SameCorner(MeshBuilder.Vertex built, MeshBuilder.Vertex drawn, bool uv)
    {
        Assert.True(Vector3.Distance(built.P, drawn.P) < 2e-5f, $"{built.P} drawn at {drawn.P}");
        Assert.True(Vector3.Distance(built.N, drawn.N) < 2e-4f, $"normal {built.N} drawn as {drawn.N}");
        Assert.Equal((built.C, uv ? built.UV : default, built.Mat), (drawn.C, uv ? drawn.UV : default, drawn.Mat));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Welding_keeps_every_triangle_with_area_and_what_its_corners_shade(bool keepsUV)
    {
        var b = RoundShapes(keepsUV);
        var welded = MeshBuilder.Welded(b.Chunks, keepsUV);

        var before = Triangles(b.Chunks).Where(HasArea).ToList();
        var after = Triangles(welded).ToList();
        Assert.Equal(before.Count, after.Count);
        Assert.True(before.Count < Triangles(b.Chunks).Count(), "the cone's tip and the poles give triangles with no area");
        for (int i = 0; i < before.Count; i++)
        {
            SameCorner(before[i].A, after[i].A, keepsUV);
            SameCorner(before[i].B, after[i].B, keepsUV);
            SameCorner(before[i].C, after[i].C, keepsUV);
        }

        int weldedVerts = welded.Sum(c => c.Verts.Count);
        Assert.True(weldedVerts < b.VertexCount, $"{weldedVerts} of {b.VertexCount} vertices");
        foreach (var c in welded)
        {
            // Each vertex once, and numbered by first use: the highest index so far only ever grows by one.
            Assert.Equal(c.Verts.Count, c.Verts.Select(v => Shaded(v, keepsUV)).Distinct().Count());
            int highest = -1;
            foreach (int i in c.Indices)
            {
                Assert.True(i <= highest + 1, $"index {i} used before {highest + 1}");
                highest = Math.Max(highest, i);
            }
            Assert.Equal(c.Verts.Count, highest + 1);
        }
    }

    [Fact]
    public void Texture_coordinates_keep_vertices_apart_only_for_a_textured_mesh()
    {
        // A sphere's seam: the same corner at u = 0 and u = 1.
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 1f, 8, 4);
        int lit = MeshBuilder.Welded(b.Chunks, keepUV: false).Sum(c => c.Verts.Count);
        int textured = MeshBuilder.Welded(b.Chunks, keepUV: true).Sum(c => c.Verts.Count);
        Assert.True(lit < textured, $"{lit} lit against {textured} textured");
    }
}
