using System.Numerics;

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
    private Matrix4x4[] _world = Array.Empty<Matrix4x4>();

    public Rig(string name) { Name = name; }

    public int Add(string name, int parent, Vector3 offset)
    {
        Joints.Add(new Joint(name, parent, offset));
        return Joints.Count - 1;
    }

    public int Add(string name, int parent, float x, float y, float z) => Add(name, parent, new Vector3(x, y, z));

    public MeshBuilder this[int joint] => Joints[joint].Builder;

    public MeshBuilder GlowOf(int joint) => Joints[joint].GlowBuilder;

    public Pose NewPose() => new(Joints.Count);

    public void Bake()
    {
        foreach (var j in Joints)
        {
            if (j.Builder.VertexCount > 0) j.Mesh = j.Builder.Bake(Name + "." + j.Name);
            if (j.GlowBuilder.VertexCount > 0) j.Glow = j.GlowBuilder.Bake(Name + "." + j.Name + ".glow");
        }
    }

    private static Matrix4x4 Euler(Vector3 deg)
    {
        const float k = MathF.PI / 180f;
        return Matrix4x4.CreateRotationZ(deg.Z * k) * Matrix4x4.CreateRotationX(deg.X * k) * Matrix4x4.CreateRotationY(deg.Y * k);
    }

    /// <summary>Game-space world matrices of every joint for a pose placed at <paramref name="model"/>.</summary>
    public Matrix4x4[] Solve(Pose pose, in Matrix4x4 model)
    {
        if (_world.Length != Joints.Count) _world = new Matrix4x4[Joints.Count];
        var body = Matrix4x4.CreateTranslation(-pose.Pivot) * Euler(pose.RootRot) * Matrix4x4.CreateScale(pose.RootScale)
                   * Matrix4x4.CreateTranslation(pose.Pivot + pose.RootOffset) * model;
        for (int i = 0; i < Joints.Count; i++)
        {
            var j = Joints[i];
            var local = Matrix4x4.CreateScale(pose.Scale[i]) * Euler(pose.Rot[i]) * Matrix4x4.CreateTranslation(j.Offset + pose.Offset[i]);
            _world[i] = local * (j.Parent < 0 ? body : _world[j.Parent]);
        }
        return _world;
    }

    public void Dispose()
    {
        foreach (var j in Joints)
        {
            j.Mesh?.Dispose();
            j.Glow?.Dispose();
        }
    }
}
