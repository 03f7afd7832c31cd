using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>A model baked into one mesh: one draw call, plus an optional translucent glow mesh.</summary>
internal sealed class StaticModel : IRenderModel
{
    public readonly GpuMesh Mesh;
    public readonly GpuMesh? Glow;
    private readonly ShadeMode mode;
    private readonly bool sky;

    public StaticModel(GpuMesh mesh, GpuMesh? glow = null, ShadeMode mode = ShadeMode.Lit, bool sky = false)
    {
        Mesh = mesh; Glow = glow; this.mode = mode; this.sky = sky;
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
        queue.Add(Mesh, draw.World, draw.Tint, Pass.Opaque, this.mode, sky: this.sky);
        if (Glow is not null) queue.Add(Glow, draw.World, draw.Tint, Pass.Glow, sky: this.sky);
    }

    public void Dispose()
    {
        Mesh.Dispose();
        Glow?.Dispose();
    }
}

/// <summary>
/// A long model (a train car) with a simpler stand-in far away; up close it is drawn in slices along
/// its length, so the part already behind the camera or off screen is skipped.
/// </summary>
internal sealed class SlicedModel : IRenderModel
{
    private readonly GpuMesh?[] slices;
    private readonly GpuMesh far;
    private readonly float farDistance;
    /// <summary>Bounds of the near build: the switch to the stand-in goes by them, as for a single mesh.</summary>
    private readonly Vector3 min, max;

    private SlicedModel(GpuMesh?[] slices, GpuMesh far, float farDistance)
    {
        this.slices = slices; this.far = far; this.farDistance = farDistance;
        this.min = new Vector3(float.MaxValue);
        this.max = new Vector3(float.MinValue);
        foreach (var s in slices)
        {
            if (s is null) continue;
            this.min = Vector3.Min(this.min, s.Min);
            this.max = Vector3.Max(this.max, s.Max);
        }
    }

    /// <summary>Builds the near model in <paramref name="count"/> slices of <paramref name="length"/> from z = 0.</summary>
    public static SlicedModel Build(string name, Action<MeshBuilder, bool> build, float farDistance, float detail, int count, float length)
    {
        var near = new MeshBuilder { Detail = detail };
        build(near, false);
        var far = new MeshBuilder();
        build(far, true);
        return new SlicedModel(GpuMesh.UploadSlices(name, near, length, count, default), far.Bake(name + ".far"), farDistance);
    }

    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        if (!queue.InView(this.min, this.max, draw.World, out float minDepth)) return;
        if (minDepth > this.farDistance)
        {
            queue.Add(this.far, draw.World, draw.Tint);
            return;
        }
        foreach (var s in this.slices) queue.Add(s, draw.World, draw.Tint);
    }

    public void Dispose()
    {
        foreach (var s in this.slices) s?.Dispose();
        this.far.Dispose();
    }
}

/// <summary>A jointed model with named clips. Unknown or missing clips show the idle pose.</summary>
internal sealed class RigModel : IRenderModel
{
    private readonly Rig rig;
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly Clip? idle;
    private readonly Pose pose;
    /// <summary>Extra per-draw animation on top of the clip (e.g. flames flickering with world time).</summary>
    private readonly Action<Pose, float>? always;

    public RigModel(Rig rig, IEnumerable<Clip> clips, Clip? idle, Action<Pose, float>? always = null)
    {
        this.rig = rig;
        foreach (var c in clips) this.clips[c.Name] = c;
        this.idle = idle;
        this.pose = rig.NewPose();
        this.always = always;
    }

    public IEnumerable<string> ClipNames => this.clips.Keys;
    public int VertexCount => (this.rig.Skin?.VertexCount ?? 0) + this.rig.Joints.Sum(j => j.Glow?.VertexCount ?? 0);
    public int TriangleCount => this.rig.Joints.Sum(j => (j.Mesh?.TriangleCount ?? 0) + (j.Glow?.TriangleCount ?? 0));

    public void Submit(RenderQueue queue, in ModelDraw draw)
    {
        this.pose.Reset();
        var clip = draw.Clip is not null && this.clips.TryGetValue(draw.Clip, out var c) ? c : this.idle;
        float t = draw.Clip is null ? queue.Time : draw.ClipTime;
        clip?.Apply(this.pose, clip.Phase(t), t);
        this.always?.Invoke(this.pose, draw.Clip is null ? queue.Time : draw.ClipTime);
        SubmitPose(this.rig, this.pose, queue, draw.World, draw.Tint);
    }

    public void Prepare(int instances, string? label) => PrepareRig(this.rig, this.pose, instances);

    /// <summary>The joints' matrices and a posed mesh for each instance a frame may draw, made ahead.</summary>
    public static void PrepareRig(Rig rig, Pose pose, int instances)
    {
        var mats = rig.Solve(pose, Matrix4x4.Identity);
        rig.Skin?.Reserve(instances, mats.Length);
    }

    public static void SubmitPose(Rig rig, Pose pose, RenderQueue queue, in Matrix4x4 world, Color tint)
    {
        // Joints in model space; the skinned mesh then goes out as a single item.
        var mats = rig.Solve(pose, Matrix4x4.Identity);
        // Posing costs a pass over every vertex and an upload: not for a character out of sight (the chaser behind).
        if (rig.Skin is { } skin && skin.PosedBounds(mats, out var lo, out var hi) && queue.InView(lo, hi, world, out _))
            queue.Add(skin.Pose(mats, queue.Frame), world, tint);
        for (int i = 0; i < rig.Joints.Count; i++)
        {
            var j = rig.Joints[i];
            if (j.Glow is not null && pose.Scale[i].X != 0f) queue.Add(j.Glow, mats[i] * world, tint, Pass.Glow);
        }
    }

    public void Dispose() => this.rig.Dispose();
}
