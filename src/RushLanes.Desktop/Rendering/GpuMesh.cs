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
    /// <summary>Game-space bounds of the geometry.</summary>
    public readonly Vector3 Min, Max;
    public readonly int VertexCount;
    public Vector3 Center => (Min + Max) * 0.5f;
    public float Radius => (Max - Min).Length() * 0.5f;

    private GpuMesh(string name, Mesh[] parts, Vector3 min, Vector3 max, int vertexCount)
    {
        Name = name; Parts = parts; Min = min; Max = max; VertexCount = vertexCount;
    }

    public static GpuMesh Upload(string name, MeshBuilder b)
    {
        var parts = new List<Mesh>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int total = 0;
        foreach (var chunk in b.Chunks)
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
            // Counter-clockwise (seen from the side the normals point to) in raylib space.
            for (int t = 0; t < idx.Count; t += 3)
            {
                int a = idx[t], bb = idx[t + 1], c = idx[t + 2];
                var pa = Handedness.Position(verts[a].P);
                var pb = Handedness.Position(verts[bb].P);
                var pcx = Handedness.Position(verts[c].P);
                var face = Vector3.Cross(pb - pa, pcx - pa);
                var nsum = Handedness.Direction(verts[a].N + verts[bb].N + verts[c].N);
                if (Vector3.Dot(face, nsum) < 0) (bb, c) = (c, bb);
                pi[t] = (ushort)a; pi[t + 1] = (ushort)bb; pi[t + 2] = (ushort)c;
            }
            Raylib.UploadMesh(ref mesh, false);
            parts.Add(mesh);
            total += verts.Count;
        }
        if (total == 0) { min = Vector3.Zero; max = Vector3.Zero; }
        return new GpuMesh(name, parts.ToArray(), min, max, total);
    }

    public void Dispose()
    {
        foreach (var m in Parts) Raylib.UnloadMesh(m);
    }
}
