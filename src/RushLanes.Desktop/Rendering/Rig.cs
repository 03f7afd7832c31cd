using System.Numerics;
using System.Runtime.InteropServices;

namespace RushLanes.Desktop.Rendering;

/// <summary>
/// Pose of a rig: per joint Euler angles in degrees (x pitch: +y tips towards +z; y yaw: +z turns
/// towards +x; z roll: -y swings towards +x), an optional extra offset and scale per joint, and a
/// whole-body transform (offset, rotation about a pivot, uniform scale).
/// </summary>
internal sealed class Pose
{
    public readonly Vector3[] Rot;
    public readonly Vector3[] Offset;
    public readonly Vector3[] Scale;
    public Vector3 RootOffset;
    public Vector3 RootRot;
    public Vector3 Pivot;
    public float RootScale = 1f;

    public Pose(int joints)
    {
        Rot = new Vector3[joints];
        Offset = new Vector3[joints];
        Scale = new Vector3[joints];
        Reset();
    }

    public void Reset()
    {
        Array.Clear(Rot);
        Array.Clear(Offset);
        Array.Fill(Scale, Vector3.One);
        RootOffset = Vector3.Zero;
        RootRot = Vector3.Zero;
        Pivot = Vector3.Zero;
        RootScale = 1f;
    }

    public void Set(int joint, float pitch, float yaw = 0, float roll = 0) => Rot[joint] = new Vector3(pitch, yaw, roll);
}

/// <summary>A named animation: a function that writes a pose for a normalised phase (0..1).</summary>
internal sealed class Clip
{
    public readonly string Name;
    public readonly float Duration;
    public readonly bool Loop;
    public readonly Action<Pose, float, float> Apply; // pose, phase 0..1, seconds since start

    public Clip(string name, float duration, bool loop, Action<Pose, float, float> apply)
    {
        Name = name; Duration = duration; Loop = loop; Apply = apply;
    }

    public float Phase(float t)
    {
        if (Duration <= 0) return 0;
        if (Loop)
        {
            float p = t / Duration;
            p -= MathF.Floor(p);
            return p;
        }
        return Math.Clamp(t / Duration, 0f, 1f);
    }
}

/// <summary>One joint of a rig and what is attached to it.</summary>
internal sealed class Joint
{
    public readonly string Name;
    public readonly int Parent;
    public Vector3 Offset;
    public readonly MeshBuilder Builder = new();
    public readonly MeshBuilder GlowBuilder = new();
    public GpuMesh? Mesh;
    public GpuMesh? Glow;

    public Joint(string name, int parent, Vector3 offset)
    {
        Name = name; Parent = parent; Offset = offset;
    }
}

/// <summary>
/// A jointed model: every joint carries one baked opaque mesh (and optionally one glowing
/// translucent mesh), so a character costs one draw call per joint.
/// </summary>
internal sealed class Rig : IDisposable
{
    public readonly string Name;
    public readonly List<Joint> Joints = new();
    private Matrix4x4[] world = Array.Empty<Matrix4x4>();

    public Rig(string name) { Name = name; }

    /// <summary>Segment density of the rig's round parts (characters are small on screen).</summary>
    public float Detail = 0.5f;

    public int Add(string name, int parent, Vector3 offset)
    {
        var joint = new Joint(name, parent, offset);
        joint.Builder.Detail = Detail;
        joint.GlowBuilder.Detail = Detail;
        Joints.Add(joint);
        return Joints.Count - 1;
    }

    public int Add(string name, int parent, float x, float y, float z) => Add(name, parent, new Vector3(x, y, z));

    public MeshBuilder this[int joint] => Joints[joint].Builder;

    public MeshBuilder GlowOf(int joint) => Joints[joint].GlowBuilder;

    public Pose NewPose() => new(Joints.Count);

    /// <summary>All solid parts skinned on the CPU into one mesh: one draw call per character.</summary>
    public SkinnedMesh? Skin { get; private set; }

    public void Bake()
    {
        foreach (var j in Joints)
        {
            if (j.Builder.VertexCount > 0) j.Mesh = j.Builder.Bake(Name + "." + j.Name);
            if (j.GlowBuilder.VertexCount > 0) j.Glow = j.GlowBuilder.Bake(Name + "." + j.Name + ".glow");
        }
        Skin = new SkinnedMesh(Name, Joints.Select(j => j.Builder).ToList());
    }

    private static Matrix4x4 Euler(Vector3 deg)
    {
        const float k = MathF.PI / 180f;
        return Matrix4x4.CreateRotationZ(deg.Z * k) * Matrix4x4.CreateRotationX(deg.X * k) * Matrix4x4.CreateRotationY(deg.Y * k);
    }

    /// <summary>Game-space world matrices of every joint for a pose placed at <paramref name="model"/>.</summary>
    public Matrix4x4[] Solve(Pose pose, in Matrix4x4 model)
    {
        if (this.world.Length != Joints.Count) this.world = new Matrix4x4[Joints.Count];
        var body = Matrix4x4.CreateTranslation(-pose.Pivot) * Euler(pose.RootRot) * Matrix4x4.CreateScale(pose.RootScale)
                   * Matrix4x4.CreateTranslation(pose.Pivot + pose.RootOffset) * model;
        for (int i = 0; i < Joints.Count; i++)
        {
            var j = Joints[i];
            var local = Matrix4x4.CreateScale(pose.Scale[i]) * Euler(pose.Rot[i]) * Matrix4x4.CreateTranslation(j.Offset + pose.Offset[i]);
            this.world[i] = local * (j.Parent < 0 ? body : this.world[j.Parent]);
        }
        return world;
    }

    public void Dispose()
    {
        foreach (var j in Joints)
        {
            j.Mesh?.Dispose();
            j.Glow?.Dispose();
        }
        Skin?.Dispose();
    }
}

/// <summary>
/// The solid parts of a rig merged into one dynamic mesh, re-posed on the CPU each time it is
/// drawn. A small pool of GPU copies lets the same rig appear several times in one frame.
/// </summary>
internal sealed class SkinnedMesh : IDisposable
{
    private readonly string name;
    private readonly MeshBuilder template = new();
    private readonly Vector3[] pos;
    private readonly Vector3[] nrm;
    private readonly int[] joint;
    private readonly float[] outPos;
    private readonly float[] outNrm;
    private readonly List<Posed> pool = new();
    private int used;
    private long frame = -1;
    private Matrix4x4[] normalMats = Array.Empty<Matrix4x4>();
    /// <summary>Each joint's vertices as a box in the joint's own space (empty: min above max); posed, the boxes hold the mesh.</summary>
    private readonly Vector3[] boxMin, boxMax;
    /// <summary>The vertices come joint by joint: run k holds those from runStart[k] up to runStart[k + 1].</summary>
    private readonly int[] runStart;

    public int VertexCount => pos.Length;

    public SkinnedMesh(string name, IReadOnlyList<MeshBuilder> parts)
    {
        this.name = name;
        var merged = new MeshBuilder.Chunk();
        var joints = new List<int>();
        for (int j = 0; j < parts.Count; j++)
        {
            // Welded per joint, so a vertex keeps following its own joint.
            foreach (var c in MeshBuilder.Welded(parts[j].Chunks, parts[j].KeepsUV))
            {
                int baseIndex = merged.Verts.Count;
                merged.Verts.AddRange(c.Verts);
                foreach (int i in c.Indices) merged.Indices.Add(baseIndex + i);
                for (int k = 0; k < c.Verts.Count; k++) joints.Add(j);
            }
        }
        if (merged.Verts.Count > 65000) throw new InvalidOperationException($"{name}: too many vertices to skin in one mesh");
        template.AddChunk(merged);
        pos = merged.Verts.Select(v => v.P).ToArray();
        nrm = merged.Verts.Select(v => v.N).ToArray();
        this.joint = joints.ToArray();
        outPos = new float[pos.Length * 3];
        outNrm = new float[pos.Length * 3];
        boxMin = new Vector3[parts.Count];
        boxMax = new Vector3[parts.Count];
        Array.Fill(boxMin, new Vector3(float.MaxValue));
        Array.Fill(boxMax, new Vector3(float.MinValue));
        var starts = new List<int>();
        for (int i = 0; i < pos.Length; i++)
        {
            boxMin[this.joint[i]] = Vector3.Min(boxMin[this.joint[i]], pos[i]);
            boxMax[this.joint[i]] = Vector3.Max(boxMax[this.joint[i]], pos[i]);
            if (i == 0 || this.joint[i] != this.joint[i - 1]) starts.Add(i);
        }
        starts.Add(pos.Length);
        runStart = starts.ToArray();
    }

    /// <summary>
    /// A box (model space) that holds the mesh posed with these joint matrices, from each joint's box: cheap
    /// enough to skip posing a mesh the camera cannot see. False when there is nothing to pose.
    /// </summary>
    public bool PosedBounds(Matrix4x4[] joints, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int j = 0; j < boxMin.Length && j < joints.Length; j++)
        {
            var lo = boxMin[j]; var hi = boxMax[j];
            if (lo.X > hi.X) continue;
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), joints[j]);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        return min.X <= max.X;
    }

    /// <summary>Uploads posed meshes until there is one for each of this many instances in a frame.</summary>
    public void Reserve(int instances, int joints)
    {
        if (pos.Length == 0) return;
        if (normalMats.Length != joints) normalMats = new Matrix4x4[joints];
        while (this.pool.Count < instances) AddToPool(joints);
    }

    /// <summary>A posed copy on the GPU and the joint matrices it was last posed with.</summary>
    private sealed class Posed(GpuMesh mesh, int joints)
    {
        public readonly GpuMesh Mesh = mesh;
        public Matrix4x4[] With = new Matrix4x4[joints];
        public bool Done;

        public bool Holds(Matrix4x4[] joints) => Done && With.AsSpan().SequenceEqual(joints);
    }

    private void AddToPool(int joints) => this.pool.Add(new Posed(GpuMesh.Upload($"{this.name}.skin{this.pool.Count}", template, dynamic: true), joints));

    /// <summary>Poses the mesh with model-space joint matrices and returns a GPU mesh for this frame.</summary>
    public GpuMesh? Pose(Matrix4x4[] joints, long frame)
    {
        var mesh = CopyFor(joints, frame, out bool pose);
        if (mesh is null || !pose) return mesh;
        PoseVertices(joints, out var min, out var max);
        mesh.Update(outPos, outNrm, min, max);
        return mesh;
    }

    /// <summary>
    /// The GPU copy an instance in this pose is drawn with this frame, and whether the pose must be made into it. A
    /// pose already made this frame (a flock flapping in step) shares that copy; a copy that holds this very pose from
    /// an earlier frame (a character standing still) is not posed again.
    /// </summary>
    internal GpuMesh? CopyFor(Matrix4x4[] joints, long frame, out bool pose)
    {
        pose = false;
        if (pos.Length == 0) return null;
        if (frame != this.frame) { this.frame = frame; used = 0; }
        for (int k = 0; k < used; k++)
            if (this.pool[k].Holds(joints)) return this.pool[k].Mesh;
        if (used == this.pool.Count) AddToPool(joints.Length);
        var slot = this.pool[used++];
        if (slot.Holds(joints)) return slot.Mesh;
        if (slot.With.Length != joints.Length) slot.With = new Matrix4x4[joints.Length];
        joints.CopyTo(slot.With, 0);
        slot.Done = true;
        pose = true;
        return slot.Mesh;
    }

    /// <summary>Poses every vertex into the upload arrays; the bounds are those of the posed positions.</summary>
    internal void PoseVertices(Matrix4x4[] joints, out Vector3 min, out Vector3 max)
    {
        if (normalMats.Length != joints.Length) normalMats = new Matrix4x4[joints.Length];
        for (int j = 0; j < joints.Length; j++)
            normalMats[j] = Matrix4x4.Invert(joints[j], out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var outP = MemoryMarshal.Cast<float, Vector3>(outPos.AsSpan());
        var outN = MemoryMarshal.Cast<float, Vector3>(outNrm.AsSpan());
        ReadOnlySpan<Vector3> inP = pos, inN = nrm;
        for (int r = 0; r + 1 < runStart.Length; r++)
        {
            int first = runStart[r], end = runStart[r + 1];
            int j = this.joint[first];
            var m = joints[j];
            var nm = normalMats[j];
            for (int i = first; i < end; i++)
            {
                var p = Vector3.Transform(inP[i], m);
                var n = Vector3.TransformNormal(inN[i], nm);
                float len = n.Length();
                if (len > 1e-8f) n /= len;
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
                // Stored mirrored, like every uploaded mesh.
                outP[i] = new Vector3(-p.X, p.Y, p.Z);
                outN[i] = new Vector3(-n.X, n.Y, n.Z);
            }
        }
        min = lo;
        max = hi;
    }

    public void Dispose()
    {
        foreach (var m in this.pool) m.Mesh.Dispose();
        this.pool.Clear();
    }
}
