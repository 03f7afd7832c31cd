using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>
/// A baked model on the GPU: usually one raylib mesh (one draw call), split only when the
/// 16-bit index limit is reached. Vertices are stored in raylib space (mirrored x).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public readonly string Name;
    public readonly Mesh[] Parts;
    /// <summary>Game-space bounds of the geometry (updated by skinning for animated meshes).</summary>
    public Vector3 Min, Max;
    public readonly int VertexCount;
    public readonly int TriangleCount;
    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>Optional simpler stand-in used when the whole mesh is further than <see cref="FarDistance"/>.</summary>
    public GpuMesh? Far;
    public float FarDistance = float.MaxValue;
    public float Radius => (Max - Min).Length() * 0.5f;

    private readonly bool dynamic;
    private bool uploaded;

    private GpuMesh(string name, Mesh[] parts, Vector3 min, Vector3 max, int vertexCount, bool dynamic)
    {
        Name = name; Parts = parts; Min = min; Max = max; VertexCount = vertexCount; this.dynamic = dynamic;
        foreach (var p in parts) TriangleCount += p.TriangleCount;
    }

    /// <summary>Meshes baked on this thread that wait for the window's thread to upload them (null: upload at once).</summary>
    [ThreadStatic] private static List<GpuMesh>? waiting;

    /// <summary>
    /// Runs a build on any thread with its meshes baked but not uploaded (the graphics context belongs to the
    /// window's thread); returns them for <see cref="UploadAll"/> there.
    /// </summary>
    public static List<GpuMesh> BakeWithoutUpload(Action build)
    {
        var outer = waiting;
        var list = new List<GpuMesh>();
        waiting = list;
        try { build(); }
        finally { waiting = outer; }
        return list;
    }

    /// <summary>Uploads meshes baked by <see cref="BakeWithoutUpload"/>; on the window's thread.</summary>
    public static void UploadAll(List<GpuMesh> meshes)
    {
        foreach (var m in meshes) m.UploadNow();
    }

    private void UploadNow()
    {
        if (this.uploaded || this.disposed) return;
        this.uploaded = true;
        for (int i = 0; i < Parts.Length; i++) Raylib.UploadMesh(ref Parts[i], this.dynamic);
    }

    /// <summary>
    /// Bakes the builder as it is drawn: welded (see <see cref="MeshBuilder.Welded"/>), except a dynamic mesh, whose
    /// vertices are rewritten by index every frame and so keep the numbering their owner made them with.
    /// </summary>
    public static GpuMesh Upload(string name, MeshBuilder b, bool dynamic = false)
        => Upload(name, dynamic ? b.Chunks : MeshBuilder.Welded(b.Chunks, b.KeepsUV), dynamic);

    /// <summary>
    /// Bakes the builder as several meshes, one per <paramref name="length"/>-long slice along z and
    /// column across x (split at <paramref name="columnEdges"/>, ascending; triangles go to the cell
    /// holding their centre), so distant or off-screen cells can be skipped. Cell i is slice
    /// i / columns, column i % columns, with columns = edges + 1; an empty cell is null.
    /// </summary>
    public static GpuMesh?[] UploadSlices(string name, MeshBuilder b, float length, int zCount, ReadOnlySpan<float> columnEdges)
    {
        int columns = columnEdges.Length + 1;
        int count = zCount * columns;
        var slices = new List<MeshBuilder.Chunk>[count];
        var maps = new Dictionary<int, int>[count];
        for (int i = 0; i < count; i++) { slices[i] = new() { new MeshBuilder.Chunk() }; maps[i] = new(); }
        foreach (var chunk in b.Chunks)
        {
            for (int i = 0; i < count; i++) maps[i].Clear();
            for (int t = 0; t < chunk.Indices.Count; t += 3)
            {
                int a = chunk.Indices[t], bb = chunk.Indices[t + 1], c = chunk.Indices[t + 2];
                float cz = (chunk.Verts[a].P.Z + chunk.Verts[bb].P.Z + chunk.Verts[c].P.Z) / 3f;
                float cx = (chunk.Verts[a].P.X + chunk.Verts[bb].P.X + chunk.Verts[c].P.X) / 3f;
                int column = 0;
                while (column < columnEdges.Length && cx > columnEdges[column]) column++;
                int s = Math.Clamp((int)MathF.Floor(cz / length), 0, zCount - 1) * columns + column;
                var list = slices[s];
                if (list[^1].Verts.Count > 64000) { list.Add(new MeshBuilder.Chunk()); maps[s].Clear(); }
                var target = list[^1];
                foreach (int vi in new[] { a, bb, c })
                {
                    if (!maps[s].TryGetValue(vi, out int ni))
                    {
                        ni = target.Verts.Count;
                        target.Verts.Add(chunk.Verts[vi]);
                        maps[s][vi] = ni;
                    }
                    target.Indices.Add(ni);
                }
            }
        }
        var result = new GpuMesh?[count];
        for (int i = 0; i < count; i++)
            if (slices[i].Any(c => c.Indices.Count > 0)) result[i] = Upload($"{name}[{i}]", MeshBuilder.Welded(slices[i], b.KeepsUV));
        return result;
    }

    private static GpuMesh Upload(string name, IReadOnlyList<MeshBuilder.Chunk> chunks, bool dynamic = false)
    {
        var parts = new List<Mesh>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int total = 0;
        foreach (var chunk in chunks)
        {
            if (chunk.Indices.Count == 0) continue;
            var verts = chunk.Verts;
            var idx = chunk.Indices;
            var mesh = new Mesh(verts.Count, idx.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocTexCoords();
            mesh.AllocTexCoords2();
            mesh.AllocIndices();
            var pv = mesh.VerticesAs<float>();
            var pn = mesh.NormalsAs<float>();
            var pc = mesh.ColorsAs<byte>();
            var pt = mesh.TexCoordsAs<float>();
            var pt2 = mesh.TexCoords2As<float>();
            var pi = mesh.IndicesAs<ushort>();
            for (int i = 0; i < verts.Count; i++)
            {
                var v = verts[i];
                min = Vector3.Min(min, v.P);
                max = Vector3.Max(max, v.P);
                var p = Handedness.Position(v.P);
                var n = Handedness.Direction(v.N);
                pv[i * 3] = p.X; pv[i * 3 + 1] = p.Y; pv[i * 3 + 2] = p.Z;
                pn[i * 3] = n.X; pn[i * 3 + 1] = n.Y; pn[i * 3 + 2] = n.Z;
                pc[i * 4] = v.C.R; pc[i * 4 + 1] = v.C.G; pc[i * 4 + 2] = v.C.B; pc[i * 4 + 3] = v.C.A;
                pt[i * 2] = v.UV.X; pt[i * 2 + 1] = v.UV.Y;
                pt2[i * 2] = v.Mat.X; pt2[i * 2 + 1] = v.Mat.Y;
            }
            // Counter-clockwise (seen from the side the normals point to) in raylib space;
            // degenerate triangles (sphere poles, cone tips) are dropped, they only cost setup time.
            int kept = 0;
            for (int t = 0; t < idx.Count; t += 3)
            {
                int a = idx[t], bb = idx[t + 1], c = idx[t + 2];
                var pa = Handedness.Position(verts[a].P);
                var pb = Handedness.Position(verts[bb].P);
                var pcx = Handedness.Position(verts[c].P);
                var face = Vector3.Cross(pb - pa, pcx - pa);
                if (face.LengthSquared() < 1e-12f) continue;
                var nsum = Handedness.Direction(verts[a].N + verts[bb].N + verts[c].N);
                if (Vector3.Dot(face, nsum) < 0) (bb, c) = (c, bb);
                pi[kept] = (ushort)a; pi[kept + 1] = (ushort)bb; pi[kept + 2] = (ushort)c;
                kept += 3;
            }
            mesh.TriangleCount = kept / 3;
            parts.Add(mesh);
            total += verts.Count;
        }
        if (total == 0) { min = Vector3.Zero; max = Vector3.Zero; }
        var baked = new GpuMesh(name, parts.ToArray(), min, max, total, dynamic);
        if (waiting != null) waiting.Add(baked);
        else baked.UploadNow();
        return baked;
    }

    /// <summary>Rewrites positions and normals (already in raylib space) of a dynamic single-part mesh.</summary>
    public void Update(float[] positions, float[] normals, Vector3 min, Vector3 max)
    {
        var m = Parts[0];
        fixed (float* p = positions) Raylib.UpdateMeshBuffer(m, 0, p, m.VertexCount * 3 * sizeof(float), 0);
        fixed (float* n = normals) Raylib.UpdateMeshBuffer(m, 2, n, m.VertexCount * 3 * sizeof(float), 0);
        Min = min;
        Max = max;
    }

    private bool disposed;

    public void Dispose()
    {
        if (this.disposed) return;
        this.disposed = true;
        if (this.uploaded) foreach (var m in Parts) Raylib.UnloadMesh(m);
        // Never uploaded (let go while the models were still being built): only its arrays, and no graphics call,
        // since this may not be the window's thread; it is then never uploaded either.
        else foreach (var m in Parts) FreeArrays(m);
        Far?.Dispose();
    }

    private static void FreeArrays(Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.TexCoords2);
        Raylib.MemFree(m.Indices);
    }
}
