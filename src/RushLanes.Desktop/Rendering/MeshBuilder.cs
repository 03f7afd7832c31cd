using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>Which faces of an axis-aligned box to emit (hidden faces are skipped to save vertices).</summary>
[Flags]
internal enum Faces
{
    None = 0,
    XNeg = 1, XPos = 2, YNeg = 4, YPos = 8, ZNeg = 16, ZPos = 32,
    All = 63,
    NoBottom = All & ~YNeg,
}

/// <summary>
/// Accumulates coloured primitive geometry in game space under a transform stack and bakes it
/// into GPU meshes. Each vertex carries a colour and two material parameters
/// (emission 0..1, shininess 0..1) that the world shader understands.
/// Triangle order does not matter: winding is derived from the normals at upload.
/// </summary>
internal sealed class MeshBuilder
{
    internal struct Vertex
    {
        public Vector3 P, N;
        public Color C;
        public Vector2 UV;
        public Vector2 Mat;
    }

    internal sealed class Chunk
    {
        public readonly List<Vertex> Verts = new();
        public readonly List<int> Indices = new();
    }

    private const int MaxChunkVerts = 65000;
    private readonly List<Chunk> chunks = new() { new Chunk() };
    private readonly Stack<Matrix4x4> stack = new();
    private Matrix4x4 m = Matrix4x4.Identity;
    private Matrix4x4 n = Matrix4x4.Identity;

    /// <summary>Scales the segment counts of round shapes (lower = fewer vertices).</summary>
    public float Detail = 1f;
    private int Segs(int n, int min = 4) => Math.Max(min, (int)MathF.Round(n * Detail));

    public Color Color = Color.White;
    public float Emissive;
    public float Shine;
    /// <summary>Optional per-vertex colour override, given the model-space position and the current colour.</summary>
    public Func<Vector3, Color, Color>? Paint;
    /// <summary>
    /// The mesh is drawn textured, so its texture coordinates matter: vertices that differ only in them stay apart
    /// when the mesh is welded. The lit and effect shaders never read them.
    /// </summary>
    public bool KeepsUV;

    public int VertexCount => chunks.Sum(c => c.Verts.Count);

    /// <summary>Adds ready-made geometry (already in model space) as its own chunk.</summary>
    public void AddChunk(Chunk c)
    {
        if (chunks.Count == 1 && chunks[0].Verts.Count == 0) chunks.Clear();
        chunks.Add(c);
    }
    public IReadOnlyList<Chunk> Chunks => chunks;

    /// <summary>Where the triangles built from now on start: lets a pass look only at one part's triangles.</summary>
    public readonly record struct Mark(int Chunk, int Index);

    public Mark Here => new(chunks.Count - 1, chunks[^1].Indices.Count);

    /// <summary>
    /// Leaves out every triangle built since <paramref name="since"/> (all of them by default) that lies wholly inside
    /// one of these solid ellipsoids (model space): with all three corners inside a convex solid, the whole
    /// triangle is, and no camera ever sees it. A shape's own surface is not inside itself, so the parts that make
    /// the solids can be given as they were built.
    /// </summary>
    public void DropInside(ReadOnlySpan<(Vector3 Centre, Vector3 Radii)> solids, Mark since = default)
    {
        var inside = solids.ToArray();
        DropWhere(since, (a, b, c) =>
        {
            foreach (var (centre, radii) in inside)
                if (Inside(a, centre, radii) && Inside(b, centre, radii) && Inside(c, centre, radii)) return true;
            return false;
        });
    }

    /// <summary>
    /// Leaves out every triangle built since <paramref name="since"/> that lies wholly below this height: for a part
    /// standing on opaque ground at that height or above, which every camera looks at from above.
    /// </summary>
    public void DropBelow(float y, Mark since) => DropWhere(since, (a, b, c) => a.Y < y && b.Y < y && c.Y < y);

    private void DropWhere(Mark since, Func<Vector3, Vector3, Vector3, bool> hidden)
    {
        for (int ci = since.Chunk; ci < chunks.Count; ci++)
        {
            var c = chunks[ci];
            int start = ci == since.Chunk ? since.Index : 0;
            int kept = start;
            for (int t = start; t + 2 < c.Indices.Count; t += 3)
            {
                int a = c.Indices[t], b = c.Indices[t + 1], d = c.Indices[t + 2];
                if (hidden(c.Verts[a].P, c.Verts[b].P, c.Verts[d].P)) continue;
                c.Indices[kept] = a; c.Indices[kept + 1] = b; c.Indices[kept + 2] = d;
                kept += 3;
            }
            c.Indices.RemoveRange(kept, c.Indices.Count - kept);
        }
    }

    /// <summary>
    /// The solid an ellipsoid built by <see cref="Sphere(Vector3, Vector3, int, int, float, float)"/> with these counts
    /// surely fills: its faces cut inside the true shape by up to the cosine of half a segment around and half a ring
    /// up, so the radii shrink by both.
    /// </summary>
    public (Vector3 Centre, Vector3 Radii) SolidOf(Vector3 centre, Vector3 radii, int seg, int rings)
    {
        seg = Segs(seg, 5);
        rings = rings <= 2 ? rings : Segs(rings, 3);
        return (centre, radii * (MathF.Cos(MathF.PI / seg) * MathF.Cos(MathF.PI / (2 * rings))));
    }

    /// <summary>Strictly inside, by a margin well clear of the rounding of points built on the surface.</summary>
    private static bool Inside(Vector3 p, Vector3 centre, Vector3 radii) => ((p - centre) / radii).LengthSquared() < 0.96f;

    // ---------------------------------------------------------------- transform stack

    public MeshBuilder Push() { this.stack.Push(m); return this; }

    public MeshBuilder Pop() { m = this.stack.Pop(); UpdateNormalMatrix(); return this; }

    /// <summary>Applies a local transform (it acts on geometry before the current one).</summary>
    public MeshBuilder Apply(Matrix4x4 local) { m = local * m; UpdateNormalMatrix(); return this; }

    public MeshBuilder Translate(float x, float y, float z) => Apply(Matrix4x4.CreateTranslation(x, y, z));
    public MeshBuilder Translate(Vector3 v) => Apply(Matrix4x4.CreateTranslation(v));
    public MeshBuilder Scale(float x, float y, float z) => Apply(Matrix4x4.CreateScale(x, y, z));
    public MeshBuilder Scale(float s) => Apply(Matrix4x4.CreateScale(s));
    public MeshBuilder RotateX(float deg) => Apply(Matrix4x4.CreateRotationX(deg * MathF.PI / 180f));
    public MeshBuilder RotateY(float deg) => Apply(Matrix4x4.CreateRotationY(deg * MathF.PI / 180f));
    public MeshBuilder RotateZ(float deg) => Apply(Matrix4x4.CreateRotationZ(deg * MathF.PI / 180f));

    public MeshBuilder Material(Color c, float emissive = 0f, float shine = 0f)
    {
        Color = c; Emissive = emissive; Shine = shine;
        return this;
    }

    private void UpdateNormalMatrix()
    {
        if (Matrix4x4.Invert(m, out var inv)) this.n = Matrix4x4.Transpose(inv);
        else n = Matrix4x4.Identity;
    }

    // ---------------------------------------------------------------- raw vertices

    private Chunk Reserve(int count)
    {
        var c = chunks[^1];
        if (c.Verts.Count + count > MaxChunkVerts)
        {
            c = new Chunk();
            chunks.Add(c);
        }
        return c;
    }

    private int Add(Chunk c, Vector3 p, Vector3 n, Vector2 uv = default)
    {
        var wp = Vector3.Transform(p, m);
        var wn = Vector3.TransformNormal(n, this.n);
        float len = wn.Length();
        wn = len > 1e-8f ? wn / len : Vector3.UnitY;
        var col = Paint is null ? Color : Paint(wp, Color);
        c.Verts.Add(new Vertex { P = wp, N = wn, C = col, UV = uv, Mat = new Vector2(Emissive, Shine) });
        return c.Verts.Count - 1;
    }

    /// <summary>One flat triangle; the normal only decides which side is the front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        var ch = Reserve(3);
        int i = Add(ch, a, n), j = Add(ch, b, n), k = Add(ch, c, n);
        ch.Indices.Add(i); ch.Indices.Add(j); ch.Indices.Add(k);
    }

    /// <summary>One flat quad (a, b, c, d around its edge) facing n.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, bool doubleSided = false)
    {
        var ch = Reserve(8);
        int i = Add(ch, a, n, new Vector2(0, 0)), j = Add(ch, b, n, new Vector2(1, 0));
        int k = Add(ch, c, n, new Vector2(1, 1)), l = Add(ch, d, n, new Vector2(0, 1));
        ch.Indices.AddRange(new[] { i, j, k, i, k, l });
        if (doubleSided)
        {
            int i2 = Add(ch, a, -n, new Vector2(0, 0)), j2 = Add(ch, b, -n, new Vector2(1, 0));
            int k2 = Add(ch, c, -n, new Vector2(1, 1)), l2 = Add(ch, d, -n, new Vector2(0, 1));
            ch.Indices.AddRange(new[] { i2, j2, k2, i2, k2, l2 });
        }
    }

    // ---------------------------------------------------------------- boxes

    public void Box(Vector3 center, Vector3 size, Faces faces = Faces.All)
        => BoxMinMax(center - size * 0.5f, center + size * 0.5f, faces);

    public void Box(float cx, float cy, float cz, float sx, float sy, float sz, Faces faces = Faces.All)
        => Box(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz), faces);

    public void BoxMinMax(Vector3 lo, Vector3 hi, Faces faces = Faces.All)
    {
        if ((faces & Faces.XNeg) != 0) Quad(new(lo.X, lo.Y, lo.Z), new(lo.X, lo.Y, hi.Z), new(lo.X, hi.Y, hi.Z), new(lo.X, hi.Y, lo.Z), -Vector3.UnitX);
        if ((faces & Faces.XPos) != 0) Quad(new(hi.X, lo.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, lo.Y, hi.Z), Vector3.UnitX);
        if ((faces & Faces.YNeg) != 0) Quad(new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, lo.Y, hi.Z), -Vector3.UnitY);
        if ((faces & Faces.YPos) != 0) Quad(new(lo.X, hi.Y, lo.Z), new(lo.X, hi.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, hi.Y, lo.Z), Vector3.UnitY);
        if ((faces & Faces.ZNeg) != 0) Quad(new(lo.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, lo.Y, lo.Z), -Vector3.UnitZ);
        if ((faces & Faces.ZPos) != 0) Quad(new(lo.X, lo.Y, hi.Z), new(hi.X, lo.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z), Vector3.UnitZ);
    }

    /// <summary>A box with chamfered edges and corners: reads as a soft, rounded shape.</summary>
    public void BevelBox(Vector3 center, Vector3 size, float bevel)
    {
        var h = size * 0.5f;
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var i = h - new Vector3(b);
        // Six faces.
        for (int axis = 0; axis < 3; axis++)
        for (int s = -1; s <= 1; s += 2)
        {
            var n = Axis(axis) * s;
            var u = Axis((axis + 1) % 3);
            var v = Axis((axis + 2) % 3);
            float hu = Comp(i, (axis + 1) % 3), hv = Comp(i, (axis + 2) % 3);
            var c = center + n * Comp(h, axis);
            Quad(c - u * hu - v * hv, c + u * hu - v * hv, c + u * hu + v * hv, c - u * hu + v * hv, n);
        }
        // Twelve edges.
        for (int axis = 0; axis < 3; axis++)
        {
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            var along = Axis(axis) * Comp(i, axis);
            for (int s1 = -1; s1 <= 1; s1 += 2)
            for (int s2 = -1; s2 <= 1; s2 += 2)
            {
                var n1 = Axis(a1) * s1; var n2 = Axis(a2) * s2;
                var p1 = center + n1 * Comp(h, a1) + n2 * Comp(i, a2);
                var p2 = center + n1 * Comp(i, a1) + n2 * Comp(h, a2);
                var n = Vector3.Normalize(n1 + n2);
                Quad(p1 - along, p1 + along, p2 + along, p2 - along, n);
            }
        }
        // Eight corners.
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
        {
            var s = new Vector3(sx, sy, sz);
            var pa = center + s * new Vector3(h.X, i.Y, i.Z);
            var pb = center + s * new Vector3(i.X, h.Y, i.Z);
            var pc = center + s * new Vector3(i.X, i.Y, h.Z);
            Triangle(pa, pb, pc, Vector3.Normalize(s));
        }
    }

    public void BevelBox(float cx, float cy, float cz, float sx, float sy, float sz, float bevel)
        => BevelBox(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz), bevel);

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    // ---------------------------------------------------------------- round shapes

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }

    /// <summary>A cylinder or truncated cone from a to b (radii ra at a, rb at b).</summary>
    public void Cylinder(Vector3 a, Vector3 b, float ra, float rb, int seg = 16, bool capA = true, bool capB = true, bool smooth = true)
    {
        var axisV = b - a;
        float len = axisV.Length();
        if (len < 1e-6f) return;
        var axis = axisV / len;
        Basis(axis, out var u, out var v);
        float slope = (ra - rb) / len;
        seg = Segs(seg, 5);
        var ch = Reserve(seg * 4 + 2 * (seg + 2));
        if (smooth)
        {
            int first = ch.Verts.Count;
            for (int k = 0; k <= seg; k++)
            {
                float t = k * MathF.Tau / seg;
                var dir = u * MathF.Cos(t) + v * MathF.Sin(t);
                var n = Vector3.Normalize(dir + axis * slope);
                Add(ch, a + dir * ra, n, new Vector2((float)k / seg, 0));
                Add(ch, b + dir * rb, n, new Vector2((float)k / seg, 1));
            }
            for (int k = 0; k < seg; k++)
            {
                int i0 = first + k * 2;
                ch.Indices.AddRange(new[] { i0, i0 + 1, i0 + 3, i0, i0 + 3, i0 + 2 });
            }
        }
        else
        {
            for (int k = 0; k < seg; k++)
            {
                float t0 = k * MathF.Tau / seg, t1 = (k + 1) * MathF.Tau / seg;
                var d0 = u * MathF.Cos(t0) + v * MathF.Sin(t0);
                var d1 = u * MathF.Cos(t1) + v * MathF.Sin(t1);
                var n = Vector3.Normalize(Vector3.Normalize(d0 + d1) + axis * slope);
                Quad(a + d0 * ra, a + d1 * ra, b + d1 * rb, b + d0 * rb, n);
            }
        }
        if (capA && ra > 0) Disc(a, -axis, ra, seg);
        if (capB && rb > 0) Disc(b, axis, rb, seg);
    }

    /// <summary>A filled circle facing n.</summary>
    public void Disc(Vector3 center, Vector3 n, float r, int seg = 16)
    {
        seg = Segs(seg, 5);
        Basis(n, out var u, out var v);
        var ch = Reserve(seg + 2);
        int c = Add(ch, center, n, new Vector2(0.5f, 0.5f));
        int first = ch.Verts.Count;
        for (int k = 0; k <= seg; k++)
        {
            float t = k * MathF.Tau / seg;
            Add(ch, center + (u * MathF.Cos(t) + v * MathF.Sin(t)) * r, n);
        }
        for (int k = 0; k < seg; k++) ch.Indices.AddRange(new[] { c, first + k, first + k + 1 });
    }

    /// <summary>A ring (annulus) facing n.</summary>
    public void Ring(Vector3 center, Vector3 n, float r0, float r1, int seg = 24)
    {
        seg = Segs(seg, 5);
        Basis(n, out var u, out var v);
        var ch = Reserve((seg + 1) * 2);
        int first = ch.Verts.Count;
        for (int k = 0; k <= seg; k++)
        {
            float t = k * MathF.Tau / seg;
            var d = u * MathF.Cos(t) + v * MathF.Sin(t);
            Add(ch, center + d * r0, n);
            Add(ch, center + d * r1, n);
        }
        for (int k = 0; k < seg; k++)
        {
            int i0 = first + k * 2;
            ch.Indices.AddRange(new[] { i0, i0 + 1, i0 + 3, i0, i0 + 3, i0 + 2 });
        }
    }

    /// <summary>An ellipsoid. latFrom/latTo (degrees, -90..90) allow domes and bowls.</summary>
    public void Sphere(Vector3 center, Vector3 radii, int seg = 16, int rings = 10, float latFrom = -90f, float latTo = 90f)
    {
        seg = Segs(seg, 5);
        rings = rings <= 2 ? rings : Segs(rings, 3); // two rings on purpose: a bipyramid
        var ch = Reserve((seg + 1) * (rings + 1));
        int first = ch.Verts.Count;
        for (int r = 0; r <= rings; r++)
        {
            float lat = (latFrom + (latTo - latFrom) * r / rings) * MathF.PI / 180f;
            float cy = MathF.Sin(lat), cr = MathF.Cos(lat);
            for (int k = 0; k <= seg; k++)
            {
                float t = k * MathF.Tau / seg;
                var unit = new Vector3(cr * MathF.Cos(t), cy, cr * MathF.Sin(t));
                var n = Vector3.Normalize(unit / radii);
                Add(ch, center + unit * radii, n, new Vector2((float)k / seg, (float)r / rings));
            }
        }
        int row = seg + 1;
        for (int r = 0; r < rings; r++)
        for (int k = 0; k < seg; k++)
        {
            int i0 = first + r * row + k;
            ch.Indices.AddRange(new[] { i0, i0 + row, i0 + row + 1, i0, i0 + row + 1, i0 + 1 });
        }
    }

    public void Sphere(Vector3 center, float r, int seg = 16, int rings = 10) => Sphere(center, new Vector3(r), seg, rings);

    /// <summary>A capsule between a and b (spheres at the ends joined by a tube).</summary>
    public void Capsule(Vector3 a, Vector3 b, float r, int seg = 12)
    {
        Cylinder(a, b, r, r, seg, false, false);
        Sphere(a, new Vector3(r), seg, 6);
        Sphere(b, new Vector3(r), seg, 6);
    }

    /// <summary>
    /// A tapered capsule: a limb shape from radius ra at a to rb at b. Leave out an end ball where
    /// a neighbouring part already covers the joint.
    /// </summary>
    public void Limb(Vector3 a, Vector3 b, float ra, float rb, int seg = 12, bool ballA = true, bool ballB = true)
    {
        Cylinder(a, b, ra, rb, seg, false, false);
        if (ballA) Sphere(a, new Vector3(ra), seg, 5);
        if (ballB) Sphere(b, new Vector3(rb), seg, 5);
    }

    /// <summary>A flat star (both faces) in the xy plane at z, points up.</summary>
    public void FlatStar(Vector3 c, float outer, float inner, Vector3 n)
    {
        var pts = StarOutline(outer, inner);
        for (int k = 0; k < pts.Length; k++)
            Triangle(c, c + new Vector3(pts[k], 0), c + new Vector3(pts[(k + 1) % pts.Length], 0), n);
    }

    /// <summary>
    /// Surface of revolution around +y from a profile of (radius, height) points. With a segment
    /// colour each segment gets its own vertices, so stripes stay crisp.
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int seg = 16, Func<int, float, Color>? segmentColor = null)
    {
        seg = Segs(seg, 5);
        var normals2 = new Vector2[profile.Count];
        for (int p = 0; p < profile.Count; p++)
        {
            var prev = profile[Math.Max(0, p - 1)];
            var next = profile[Math.Min(profile.Count - 1, p + 1)];
            var t = next - prev;
            var n2 = new Vector2(t.Y, -t.X);
            normals2[p] = n2.LengthSquared() > 1e-10f ? Vector2.Normalize(n2) : new Vector2(1, 0);
        }
        var saved = Color;
        for (int k = 0; k < seg; k++)
        {
            var ch = Reserve(profile.Count * 2);
            int first = ch.Verts.Count;
            if (segmentColor is not null) Color = segmentColor(k, 0f);
            for (int p = 0; p < profile.Count; p++)
            {
                for (int e = 0; e < 2; e++)
                {
                    float a = (k + e) * MathF.Tau / seg;
                    float cs = MathF.Cos(a), sn = MathF.Sin(a);
                    var pos = new Vector3(profile[p].X * cs, profile[p].Y, profile[p].X * sn);
                    var n = new Vector3(normals2[p].X * cs, normals2[p].Y, normals2[p].X * sn);
                    Add(ch, pos, n, new Vector2((float)(k + e) / seg, (float)p / (profile.Count - 1)));
                }
            }
            for (int p = 0; p < profile.Count - 1; p++)
            {
                int i0 = first + p * 2;
                ch.Indices.AddRange(new[] { i0, i0 + 2, i0 + 3, i0, i0 + 3, i0 + 1 });
            }
        }
        Color = saved;
    }

    /// <summary>A tube bent along a circular arc in the xy plane (a partial torus).</summary>
    public void TorusArc(Vector3 center, float radius, float tube, float fromDeg, float toDeg, int seg = 16, int tubeSeg = 10)
    {
        seg = Segs(seg, 4);
        tubeSeg = Segs(tubeSeg, 4);
        var ch = Reserve((seg + 1) * (tubeSeg + 1));
        int first = ch.Verts.Count;
        for (int s = 0; s <= seg; s++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * s / seg) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int t = 0; t <= tubeSeg; t++)
            {
                float b = t * MathF.Tau / tubeSeg;
                var n = dir * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
                Add(ch, center + dir * radius + n * tube, n);
            }
        }
        int row = tubeSeg + 1;
        for (int s = 0; s < seg; s++)
        for (int t = 0; t < tubeSeg; t++)
        {
            int i0 = first + s * row + t;
            ch.Indices.AddRange(new[] { i0, i0 + row, i0 + row + 1, i0, i0 + row + 1, i0 + 1 });
        }
    }

    /// <summary>
    /// Extrudes a star-shaped (fan-triangulable from its centroid) outline in the xy plane
    /// from z0 to z1, with both caps.
    /// </summary>
    public void Extrude(IReadOnlyList<Vector2> outline, float z0, float z1, bool capNear = true, bool capFar = true)
    {
        var centroid = Vector2.Zero;
        foreach (var p in outline) centroid += p;
        centroid /= outline.Count;
        int n = outline.Count;
        for (int k = 0; k < n; k++)
        {
            var p0 = outline[k];
            var p1 = outline[(k + 1) % n];
            var edge = p1 - p0;
            var nrm2 = new Vector2(edge.Y, -edge.X);
            var mid = (p0 + p1) * 0.5f - centroid;
            if (Vector2.Dot(nrm2, mid) < 0) nrm2 = -nrm2;
            if (nrm2.LengthSquared() < 1e-12f) continue;
            nrm2 = Vector2.Normalize(nrm2);
            var nn = new Vector3(nrm2, 0);
            Quad(new(p0, z0), new(p1, z0), new(p1, z1), new(p0, z1), nn);
            if (capNear) Triangle(new(centroid, z0), new(p0, z0), new(p1, z0), -Vector3.UnitZ);
            if (capFar) Triangle(new(centroid, z1), new(p0, z1), new(p1, z1), Vector3.UnitZ);
        }
    }

    /// <summary>Outline of a five (or n) pointed star.</summary>
    public static Vector2[] StarOutline(float outer, float inner, int points = 5, float rotDeg = 90f)
    {
        var pts = new Vector2[points * 2];
        for (int k = 0; k < points * 2; k++)
        {
            float a = (rotDeg + k * 180f / points) * MathF.PI / 180f;
            float r = (k % 2 == 0) ? outer : inner;
            pts[k] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    // ---------------------------------------------------------------- baking

    /// <summary>
    /// What a vertex hands the shaders, on a grid far finer than a pixel (a hundredth of a millimetre, a
    /// ten-thousandth of a normal): the two ends of a round shape's seam, or the points of its pole, are the
    /// same corner computed twice with different rounding.
    /// </summary>
    private readonly record struct WeldKey(long Px, long Py, long Pz, int Nx, int Ny, int Nz, Color C, Vector2 UV, Vector2 Mat)
    {
        public WeldKey(in Vertex v, bool keepUV)
            : this(Grid(v.P.X, 1e5f), Grid(v.P.Y, 1e5f), Grid(v.P.Z, 1e5f), (int)Grid(v.N.X, 1e4f), (int)Grid(v.N.Y, 1e4f), (int)Grid(v.N.Z, 1e4f),
                   v.C, keepUV ? v.UV : default, v.Mat) { }

        private static long Grid(float value, float perUnit) => (long)MathF.Round(value * perUnit);
    }

    /// <summary>
    /// The chunks as the driver should get them: triangles with no area dropped (they only cost setup time),
    /// vertices that shade alike merged (the seam and pole rows of round shapes, shared corners; the first one
    /// built stands for the others, which lie within a hundredth of a millimetre of it), the vertices no triangle
    /// uses left out, and the rest numbered in the order the triangles first use them, so each draw's index
    /// range is no wider than the vertices it shades. Triangle order stays as built.
    /// </summary>
    public static List<Chunk> Welded(IReadOnlyList<Chunk> chunks, bool keepUV)
    {
        var result = new List<Chunk>(chunks.Count);
        var map = new Dictionary<WeldKey, int>();
        foreach (var chunk in chunks)
        {
            var verts = chunk.Verts;
            var idx = chunk.Indices;
            var welded = new Chunk();
            map.Clear();
            for (int t = 0; t + 2 < idx.Count; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                if (Vector3.Cross(verts[b].P - verts[a].P, verts[c].P - verts[a].P).LengthSquared() < 1e-12f) continue;
                welded.Indices.Add(Weld(welded, map, verts[a], keepUV));
                welded.Indices.Add(Weld(welded, map, verts[b], keepUV));
                welded.Indices.Add(Weld(welded, map, verts[c], keepUV));
            }
            result.Add(welded);
        }
        return result;
    }

    private static int Weld(Chunk into, Dictionary<WeldKey, int> map, in Vertex v, bool keepUV)
    {
        var key = new WeldKey(in v, keepUV);
        if (map.TryGetValue(key, out int at)) return at;
        at = into.Verts.Count;
        into.Verts.Add(v);
        map[key] = at;
        return at;
    }

    public GpuMesh Bake(string name) => GpuMesh.Upload(name, this);
}
