using System.Numerics;
using RushLanes.Desktop.Rendering;
using RushLanes.Desktop.Rendering.Models;
using Xunit;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// Geometry left out because no camera can see it must really be out of sight, and shapes built with fewer
/// triangles must still cover what they covered.
/// </summary>
public class HiddenGeometryTests
{
    static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(MeshBuilder b)
    {
        foreach (var c in b.Chunks)
            for (int t = 0; t < c.Indices.Count; t += 3)
                yield return (c.Verts[c.Indices[t]].P, c.Verts[c.Indices[t + 1]].P, c.Verts[c.Indices[t + 2]].P);
    }

    [Theory]
    [InlineData(9, 5, 1f)]
    [InlineData(12, 7, 0.7f)]
    [InlineData(24, 14, 1f)]
    [InlineData(8, 3, 0.7f)]
    public void The_solid_of_an_ellipsoid_lies_inside_every_face_built_for_it(int seg, int rings, float detail)
    {
        var centre = new Vector3(1, 2, 3);
        var radii = new Vector3(3.4f, 2.8f, 3.1f);
        var b = new MeshBuilder { Detail = detail };
        b.Sphere(centre, radii, seg, rings);
        var (_, inner) = b.SolidOf(centre, radii, seg, rings);
        // In the ellipsoid's own unit space each face's plane must stay at least the solid's scale from the centre.
        float scale = inner.X / radii.X;
        foreach (var (a, bb, c) in Triangles(b))
        {
            Vector3 ua = (a - centre) / radii, ub = (bb - centre) / radii, uc = (c - centre) / radii;
            var normal = Vector3.Cross(ub - ua, uc - ua);
            if (normal.LengthSquared() < 1e-12f) continue;
            float distance = MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), ua));
            Assert.True(distance >= scale * 0.9999f, $"a face {distance:F4} from the centre cuts into the solid of {scale:F4}");
        }
    }

    [Fact]
    public void Only_triangles_inside_another_part_are_left_out()
    {
        var b = new MeshBuilder();
        var big = (Centre: Vector3.Zero, Radii: new Vector3(2f));
        var small = (Centre: new Vector3(1.6f, 0, 0), Radii: new Vector3(1f));
        b.Sphere(big.Centre, big.Radii, 16, 10);
        b.Sphere(small.Centre, small.Radii, 16, 10);
        var before = Triangles(b).ToList();
        ReadOnlySpan<(Vector3, Vector3)> solids = [b.SolidOf(big.Centre, big.Radii, 16, 10), b.SolidOf(small.Centre, small.Radii, 16, 10)];
        b.DropInside(solids);
        var after = Triangles(b).ToList();

        Assert.True(after.Count < before.Count, "the small ball's half inside the big one goes");
        // What went lies within the other ball (each ball's triangles sit on its own surface); what lies even
        // partly outside the other ball stays.
        bool InOther((Vector3 A, Vector3 B, Vector3 C) t)
        {
            bool onSmall = MathF.Abs((t.A - small.Centre).Length() - 1f) < 1e-3f;
            foreach (var p in new[] { t.A, t.B, t.C })
                if (onSmall ? p.Length() >= 2f : (p - small.Centre).Length() >= 1f) return false;
            return true;
        }
        var gone = before.Except(after).ToList();
        foreach (var t in gone) Assert.True(InOther(t), $"{t} is not inside the other ball");
        Assert.Contains(gone, t => t.A.Length() < 1.99f);    // of the small ball
        Assert.Contains(gone, t => t.A.Length() > 1.99f);    // of the big ball, where the small one covers it
    }

    [Fact]
    public void A_pass_from_a_mark_looks_only_at_what_was_built_after_it()
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 1f, 12, 8);          // stands in the ground and inside the next ball
        int first = Triangles(b).Count();
        var mark = b.Here;
        b.Sphere(new Vector3(0.8f, 0, 0), 1f, 12, 8);
        int second = Triangles(b).Count() - first;
        b.DropInside([b.SolidOf(Vector3.Zero, new Vector3(1f), 12, 8)], mark);
        b.DropBelow(-0.5f, mark);

        var kept = Triangles(b).ToList();
        Assert.Equal(first, kept.Count(IsOnFirst));   // built before the mark: untouched, though in the ground and the other ball
        var secondKept = kept.Where(t => !IsOnFirst(t)).ToList();
        Assert.InRange(secondKept.Count, 1, second - 1);
        Assert.DoesNotContain(secondKept, t => t.A.Y < -0.5f && t.B.Y < -0.5f && t.C.Y < -0.5f);

        static bool IsOnFirst((Vector3 A, Vector3 B, Vector3 C) t)
            => MathF.Abs(t.A.Length() - 1f) < 1e-3f && MathF.Abs(t.B.Length() - 1f) < 1e-3f && MathF.Abs(t.C.Length() - 1f) < 1e-3f;
    }

    /// <summary>The faces of a barricade's stripes on a board's front (just before the board, at z).</summary>
    static List<(Vector3 A, Vector3 B, Vector3 C)> StripeFaces(bool far, float z)
    {
        var b = new MeshBuilder();
        Trains.BarrierSmall(b, far);
        return Triangles(b).Where(t => MathF.Abs(t.A.Z - z) < 1e-4f && MathF.Abs(t.B.Z - z) < 1e-4f && MathF.Abs(t.C.Z - z) < 1e-4f).ToList();
    }

    [Theory]
    [InlineData(false, 0.499f, 5.2f * 0.7f)]   // the top board
    [InlineData(true, 0.499f, 5.2f * 0.7f)]
    [InlineData(false, 0.519f, 4.8f * 0.3f)]   // the low board
    [InlineData(true, 0.519f, 4.8f * 0.3f)]
    public void A_barricade_s_stripes_cover_its_boards_once_and_meet_without_cracks(bool far, float z, float boardArea)
    {
        var faces = StripeFaces(far, z);
        float area = faces.Sum(t => Vector3.Cross(t.B - t.A, t.C - t.A).Length() * 0.5f);
        Assert.Equal(boardArea, area, 3);

        // No corner of one triangle lies inside another's edge: such a corner leaves pin holes along the edge.
        var corners = faces.SelectMany(t => new[] { t.A, t.B, t.C }).Distinct().ToList();
        foreach (var (a, bb, c) in faces)
            foreach (var (p, q) in new[] { (a, bb), (bb, c), (c, a) })
                foreach (var v in corners)
                {
                    var edge = q - p;
                    float along = Vector3.Dot(v - p, edge) / edge.LengthSquared();
                    if (along <= 1e-3f || along >= 1 - 1e-3f) continue;
                    float off = Vector3.Cross(v - p, Vector3.Normalize(edge)).Length();
                    Assert.False(off < 1e-4f, $"corner {v} sits on the edge {p}-{q}");
                }
    }
}
