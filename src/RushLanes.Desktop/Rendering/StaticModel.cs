using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>A model baked into one mesh: one draw call, plus an optional translucent glow mesh.</summary>
internal sealed class StaticModel : IRenderModel
{
    public readonly GpuMesh Mesh;
    public readonly GpuMesh? Glow;
    private readonly ShadeMode _mode;
    private readonly bool _sky;

    public StaticModel(GpuMesh mesh, GpuMesh? glow = null, ShadeMode mode = ShadeMode.Lit, bool sky = false)
    {
        Mesh = mesh; Glow = glow; _mode = mode; _sky = sky;
    }

    public static StaticModel Build(string name, Action<MeshBuilder> build, ShadeMode mode = ShadeMode.Lit, bool sky = false)
    {
        var b = new MeshBuilder();
        build(b);
        return new StaticModel(b.Bake(name), null, mode, sky);
    }

    /// <summary>A model with a simpler stand-in beyond <paramref name="farDistance"/>.</summary>
    public static StaticModel BuildLod(string name, Action<MeshBuilder, bool> build, float farDistance, float detail = 1f)
    {
        var near = new MeshBuilder { Detail = detail };
        build(near, false);
        var far = new MeshBuilder();
        build(far, true);
        var mesh = near.Bake(name);
        mesh.Far = far.Bake(name + ".far");
        mesh.FarDistance = farDistance;
        return new StaticModel(mesh);
    }

    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        queue.Add(Mesh, draw.World, draw.Tint, Pass.Opaque, _mode, sky: _sky);
        if (Glow is not null) queue.Add(Glow, draw.World, draw.Tint, Pass.Glow, sky: _sky);
    }

    public void Dispose()
    {
        Mesh.Dispose();
        Glow?.Dispose();
    }
}

/// <summary>A jointed model with named clips. Unknown or missing clips show the idle pose.</summary>
internal sealed class RigModel : IRenderModel
{
    private readonly Rig _rig;
    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Clip? _idle;
    private readonly Pose _pose;
    /// <summary>Extra per-draw animation on top of the clip (e.g. flames flickering with world time).</summary>
    private readonly Action<Pose, float>? _always;

    public RigModel(Rig rig, IEnumerable<Clip> clips, Clip? idle, Action<Pose, float>? always = null)
    {
        _rig = rig;
        foreach (var c in clips) _clips[c.Name] = c;
        _idle = idle;
        _pose = rig.NewPose();
        _always = always;
    }

    public IEnumerable<string> ClipNames => _clips.Keys;
    public int VertexCount => (_rig.Skin?.VertexCount ?? 0) + _rig.Joints.Sum(j => j.Glow?.VertexCount ?? 0);
    public int TriangleCount => _rig.Joints.Sum(j => (j.Mesh?.TriangleCount ?? 0) + (j.Glow?.TriangleCount ?? 0));

    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        _pose.Reset();
        var clip = draw.Clip is not null && _clips.TryGetValue(draw.Clip, out var c) ? c : _idle;
        float t = draw.Clip is null ? queue.Time : draw.ClipTime;
        clip?.Apply(_pose, clip.Phase(t), t);
        _always?.Invoke(_pose, draw.Clip is null ? queue.Time : draw.ClipTime);
        SubmitPose(_rig, _pose, queue, draw.World, draw.Tint);
    }

    public static void SubmitPose(Rig rig, Pose pose, RenderQueue queue, in Matrix4x4 world, Color tint)
    {
        // Joints in model space; the skinned mesh then goes out as a single item.
        var mats = rig.Solve(pose, Matrix4x4.Identity);
        queue.Add(rig.Skin?.Pose(mats, queue.Frame), world, tint);
        for (int i = 0; i < rig.Joints.Count; i++)
        {
            var j = rig.Joints[i];
            if (j.Glow is not null && pose.Scale[i].X != 0f) queue.Add(j.Glow, mats[i] * world, tint, Pass.Glow);
        }
    }

    public void Dispose() => _rig.Dispose();
}
