using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>How an item blends with what is already drawn.</summary>
internal enum Pass
{
    /// <summary>Solid geometry, drawn first, roughly front to back.</summary>
    Opaque,
    /// <summary>Blob shadows: after all solids, no depth writes.</summary>
    Shadow,
    /// <summary>Glows, bubbles, particles: back to front, no depth writes.</summary>
    Glow,
}

/// <summary>Shader mode of an item: lit per vertex, or one of the per-pixel effects.</summary>
internal enum ShadeMode
{
    Lit = 0,
    Water = 1,
    Glass = 2,
    Textured = 3,
}

/// <summary>Everything a model needs to know to submit itself for one frame.</summary>
internal readonly struct ModelDraw
{
    public readonly string? Clip;
    public readonly float ClipTime;
    public readonly Matrix4x4 World;
    public readonly Color Tint;
    public readonly string? Label;

    public ModelDraw(string? clip, float clipTime, Matrix4x4 world, Color tint, string? label)
    {
        Clip = clip; ClipTime = clipTime; World = world; Tint = tint; Label = label;
    }
}

/// <summary>A drawable model: static meshes, jointed rigs and special effects all implement this.</summary>
internal interface IRenderModel : IDisposable
{
    void Submit(RenderQueue queue, in ModelDraw draw);

    /// <summary>
    /// Makes ahead what drawing the model this many times in one frame (with this label) would make at its first
    /// showing, so that it is not made in a running frame.
    /// </summary>
    void Prepare(int instances, string? label) { }
}

/// <summary>What every world shader is given once a frame: the camera, the bend, the fog, the clock and the palette.</summary>
internal struct FrameUniforms
{
    public Matrix4x4 View, Projection;
    public Vector4 Curve, FogColor;
    public Vector3 CamPos, FogParams;
    public float Time, ColourSafe;
}

/// <summary>
/// A compiled world shader and the locations of its uniforms. It remembers what it was last sent,
/// so a draw sends only what changed (a track piece's cells share one transform, for instance).
/// </summary>
internal sealed unsafe class WorldProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly int View, Projection, Model, Normal, Tint, Texture, Mode;
    private readonly int curve, camPos, fogColor, fogParams, time, colourSafe;
    private readonly Dictionary<string, int> locs = new();

    private FrameUniforms sent;
    private bool frameSent;
    private long preparedFrame = -1;
    private readonly Matrix4x4[] sentModels = new Matrix4x4[WorldShader.Batch];
    private readonly Vector4[] sentTints = new Vector4[WorldShader.Batch];
    private int sentInstances;
    private int sentMode = -1;

    public WorldProgram(string vs, string fs)
    {
        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        View = Loc("matView"); Projection = Loc("matProjection");
        Model = Loc("instModel"); Normal = Loc("instNormal"); Tint = Loc("instTint");
        Texture = Loc("texture0"); Mode = Loc("mode");
        curve = Loc("curve"); camPos = Loc("camPos"); fogColor = Loc("fogColor"); fogParams = Loc("fogParams");
        time = Loc("time"); colourSafe = Loc("colourSafe");
        // Textured effects read unit 0, the only one the queue binds.
        int unit = 0;
        if (Texture >= 0) { Rlgl.EnableShader(Shader.Id); Rlgl.SetUniform(Texture, &unit, (int)ShaderUniformDataType.Int, 1); Rlgl.DisableShader(); }
    }

    public int Loc(string name)
    {
        if (!locs.TryGetValue(name, out int l))
        {
            l = Raylib.GetShaderLocation(Shader, name);
            if (l < 0) l = Raylib.GetShaderLocation(Shader, name + "[0]");
            locs[name] = l;
        }
        return l;
    }

    public void Set(string name, Vector3 v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, v, ShaderUniformDataType.Vec3); }

    /// <summary>Sends the frame's values that differ from what this program holds; once a frame, with the program bound.</summary>
    public void Prepare(in FrameUniforms f, long frame)
    {
        if (this.preparedFrame == frame) return;
        this.preparedFrame = frame;
        bool all = !this.frameSent;
        this.frameSent = true;
        ref var s = ref this.sent;
        if (all || f.View != s.View) { Rlgl.SetUniformMatrix(View, f.View); s.View = f.View; }
        if (all || f.Projection != s.Projection) { Rlgl.SetUniformMatrix(Projection, f.Projection); s.Projection = f.Projection; }
        if (all || f.Curve != s.Curve) { s.Curve = f.Curve; Send(curve, f.Curve); }
        if (all || f.FogColor != s.FogColor) { s.FogColor = f.FogColor; Send(fogColor, f.FogColor); }
        if (all || f.CamPos != s.CamPos) { s.CamPos = f.CamPos; Send(camPos, new Vector4(f.CamPos, 0f), ShaderUniformDataType.Vec3); }
        if (all || f.FogParams != s.FogParams) { s.FogParams = f.FogParams; Send(fogParams, new Vector4(f.FogParams, 0f), ShaderUniformDataType.Vec3); }
        if (all || f.Time != s.Time) { s.Time = f.Time; Send(time, new Vector4(f.Time), ShaderUniformDataType.Float); }
        if (all || f.ColourSafe != s.ColourSafe) { s.ColourSafe = f.ColourSafe; Send(colourSafe, new Vector4(f.ColourSafe), ShaderUniformDataType.Float); }
    }

    /// <summary>Sends the leading components of <paramref name="value"/> that <paramref name="type"/> takes.</summary>
    private static void Send(int location, Vector4 value, ShaderUniformDataType type = ShaderUniformDataType.Vec4)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    /// <summary>Sends the first <paramref name="n"/> instance transforms and tints, unless the program holds them already.</summary>
    public void SendInstances(Matrix4x4[] models, Matrix4x4[] normals, Vector4[] tints, int n)
    {
        if (n == this.sentInstances
            && models.AsSpan(0, n).SequenceEqual(this.sentModels.AsSpan(0, n))
            && tints.AsSpan(0, n).SequenceEqual(this.sentTints.AsSpan(0, n))) return;
        fixed (Matrix4x4* pm = models) Rlgl.SetUniformMatrices(Model, pm, n);
        fixed (Matrix4x4* pn = normals) Rlgl.SetUniformMatrices(Normal, pn, n);
        fixed (Vector4* pt = tints) Rlgl.SetUniform(Tint, pt, (int)ShaderUniformDataType.Vec4, n);
        models.AsSpan(0, n).CopyTo(this.sentModels);
        tints.AsSpan(0, n).CopyTo(this.sentTints);
        this.sentInstances = n;
    }

    /// <summary>Sends the effect mode unless the program holds it already.</summary>
    public void SendMode(int mode)
    {
        if (mode == this.sentMode) return;
        Rlgl.SetUniform(Mode, &mode, (int)ShaderUniformDataType.Int, 1);
        this.sentMode = mode;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>
/// The per-instance values of a batch, in one vertex buffer that every batched mesh reads one step per instance.
/// It remembers what it holds, so a batch like the one before sends nothing.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int Slots = WorldShader.InstanceSlots;
    private readonly uint buffer;
    private readonly Vector4[] staged = new Vector4[WorldShader.Batch * Slots];
    private readonly Vector4[] held = new Vector4[WorldShader.Batch * Slots];
    private int heldInstances;
    // The vertex arrays that read the stream already; each is wired once, the first time it draws a batch.
    private readonly HashSet<uint> wired = new(1024);

    public InstanceStream()
    {
        this.buffer = Rlgl.LoadVertexBuffer(null, this.staged.Length * sizeof(Vector4), true);
    }

    /// <summary>Hands the first <paramref name="n"/> staged instances to the buffer, unless it holds them already.</summary>
    public void Send(Matrix4x4[] models, Matrix4x4[] normals, Vector4[] tints, int n)
    {
        var to = this.staged.AsSpan(0, n * Slots);
        for (int i = 0; i < n; i++)
        {
            // The matrices go to a single object's uniforms row by row; here the shader takes their columns.
            ref readonly var m = ref models[i];
            ref readonly var nm = ref normals[i];
            int k = i * Slots;
            to[k] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            to[k + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            to[k + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            to[k + 3] = new Vector4(m.M14, m.M24, m.M34, m.M44);
            to[k + 4] = new Vector4(nm.M11, nm.M21, nm.M31, nm.M41);
            to[k + 5] = new Vector4(nm.M12, nm.M22, nm.M32, nm.M42);
            to[k + 6] = new Vector4(nm.M13, nm.M23, nm.M33, nm.M43);
            to[k + 7] = tints[i];
        }
        if (n == this.heldInstances && to.SequenceEqual(this.held.AsSpan(0, to.Length))) return;
        fixed (Vector4* p = this.staged) Rlgl.UpdateVertexBuffer(this.buffer, p, to.Length * sizeof(Vector4), 0);
        to.CopyTo(this.held);
        this.heldInstances = n;
    }

    /// <summary>Makes the bound vertex array <paramref name="vao"/> read its instance values from the stream.</summary>
    public void Wire(uint vao)
    {
        if (!this.wired.Add(vao)) return;
        Rlgl.EnableVertexBuffer(this.buffer);
        for (int i = 0; i < Slots; i++)
        {
            uint at = (uint)(WorldShader.InstanceLocation + i);
            Rlgl.SetVertexAttribute(at, 4, RlFloat, false, Slots * sizeof(Vector4), i * sizeof(Vector4));
            Rlgl.EnableVertexAttribute(at);
            rlSetVertexAttributeDivisor(at, 1);
        }
        Rlgl.DisableVertexBuffer();
    }

    private const int RlFloat = 0x1406;

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlSetVertexAttributeDivisor(uint index, int divisor);

    public void Dispose() => Rlgl.UnloadVertexBuffer(this.buffer);
}

/// <summary>The world shaders: lit / effects, each for single objects and for instanced batches.</summary>
internal sealed class ProgramSet : IDisposable
{
    public readonly WorldProgram Main, MainBatch, Fx, FxBatch;
    public readonly WorldProgram[] All;
    public readonly InstanceStream Instances = new();

    public ProgramSet()
    {
        Main = new WorldProgram(WorldShader.Instanced(WorldShader.MainVertex, false), WorldShader.MainFragment);
        MainBatch = new WorldProgram(WorldShader.Instanced(WorldShader.MainVertex, true), WorldShader.MainFragment);
        Fx = new WorldProgram(WorldShader.Instanced(WorldShader.FxVertex, false), WorldShader.FxFragment);
        FxBatch = new WorldProgram(WorldShader.Instanced(WorldShader.FxVertex, true), WorldShader.FxFragment);
        All = new[] { Main, MainBatch, Fx, FxBatch };
    }

    public WorldProgram For(bool fx, bool batch) => fx ? (batch ? FxBatch : Fx) : (batch ? MainBatch : Main);

    public void Dispose()
    {
        foreach (var p in All) p.Dispose();
        Instances.Dispose();
    }
}

/// <summary>
/// Collects the frame's draw items, culls what the camera cannot see (behind it, beyond the fog,
/// off to the sides), swaps distant meshes for their simpler stand-ins, and draws: solids
/// (identical meshes instanced together), blob shadows, then translucent items back to front.
/// </summary>
internal sealed unsafe class RenderQueue
{
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlDrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);

    /// <summary>Draws <paramref name="count"/> indices of the bound vertex array, <paramref name="instances"/> times.</summary>
    internal static void DrawElements(int count, int instances) => rlDrawVertexArrayElementsInstanced(0, count, null, instances);

    private struct Item
    {
        public GpuMesh Mesh;
        public Matrix4x4 World;
        public Color Tint;
        public Pass Pass;
        public ShadeMode Mode;
        public uint Texture;
        public float Depth;
        public bool Flip;
    }

    private readonly List<Item> solid = new(512);
    private readonly List<Item> shadow = new(64);
    private readonly List<Item> blend = new(128);
    private readonly Matrix4x4[] models = new Matrix4x4[WorldShader.Batch];
    private readonly Matrix4x4[] normals = new Matrix4x4[WorldShader.Batch];
    private readonly Vector4[] tints = new Vector4[WorldShader.Batch];
    // Identical meshes drawn together: each group's solids are chained through next[] in the order they were
    // sorted, and the groups are kept in the order their first solid comes. Sized ahead and reused, so grouping a
    // frame allocates nothing (a group or a chain longer than any before used to grow a list mid-run).
    private struct Group { public int First, Last, Count; }
    private readonly Dictionary<(GpuMesh, bool), int> groupOf = new(512, new SameMesh());
    private Group[] groupsInOrder = new Group[512];
    private int[] next = new int[1024];
    private readonly State state = new();

    /// <summary>A mesh is the same mesh only as the same object (the default comparison goes through its virtual Equals).</summary>
    private sealed class SameMesh : IEqualityComparer<(GpuMesh Mesh, bool Flip)>
    {
        public bool Equals((GpuMesh Mesh, bool Flip) a, (GpuMesh Mesh, bool Flip) b) => ReferenceEquals(a.Mesh, b.Mesh) && a.Flip == b.Flip;
        public int GetHashCode((GpuMesh Mesh, bool Flip) key) => RuntimeHelpers.GetHashCode(key.Mesh) * 2 + (key.Flip ? 1 : 0);
    }
    // The queues are sorted as lists of places (an item is a hundred bytes to move); the places end up in the order
    // the items themselves would have taken, since the sort sees the same depths in the same order.
    private int[] order = new int[1024];
    private readonly Comparison<int> nearerFirst, furtherFirst;

    public RenderQueue()
    {
        nearerFirst = (a, b) => this.solid[a].Depth.CompareTo(this.solid[b].Depth);
        furtherFirst = (a, b) => this.blend[b].Depth.CompareTo(this.blend[a].Depth);
    }

    /// <summary>Game-space camera basis (for culling, sorting and billboards).</summary>
    public Vector3 CameraPos;
    public Vector3 CameraForward = Vector3.UnitZ;
    public Vector3 CameraRight = Vector3.UnitX;
    public Vector3 CameraUp = Vector3.UnitY;
    public float TanHalfY = 0.6f, TanHalfX = 0.6f;
    public float Near = 0.1f, CullDistance = 1000f, FarPlane = 1000f;
    public Vector4 Curve;
    /// <summary>Seconds of world time, for models that animate by themselves.</summary>
    public float Time;
    /// <summary>Counts flushed frames (skinned meshes recycle their buffers per frame).</summary>
    public long Frame;
    /// <summary>The shaders' values for this frame (the view and projection are read when the queue is drawn).</summary>
    public FrameUniforms Uniforms;
    /// <summary>Painted after the solids, where they left the screen uncovered.</summary>
    public Sky? Sky;

    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }
    public int Triangles { get; private set; }
    public int Culled { get; private set; }

    public void Clear()
    {
        this.solid.Clear(); shadow.Clear(); blend.Clear();
        Culled = 0;
    }

    /// <summary>Depth range of the mesh's box along the view, or null when it cannot be seen.</summary>
    private bool Visible(Vector3 lo, Vector3 hi, in Matrix4x4 world, out float minDepth, out float centreDepth, bool sky = false)
    {
        minDepth = float.MaxValue;
        float maxDepth = float.MinValue;
        // How far each corner lies outside the four sides of the view (positive: outside that side),
        // the least of the eight per side. The bend is applied as the vertex shader does.
        float right = float.MaxValue, left = float.MaxValue, above = float.MaxValue, below = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var rel = Vector3.Transform(corner, world) - CameraPos;
            float d = Vector3.Dot(rel, CameraForward);
            float x = Vector3.Dot(rel, CameraRight);
            float y = Vector3.Dot(rel, CameraUp);
            float dd = MathF.Max(d, 0f);
            float ahead = dd * 0.01f;
            x += Curve.X * ahead * ahead;
            y += Curve.Y * ahead * ahead;
            minDepth = MathF.Min(minDepth, d);
            maxDepth = MathF.Max(maxDepth, d);
            right = MathF.Min(right, x - dd * TanHalfX);
            left = MathF.Min(left, -x - dd * TanHalfX);
            above = MathF.Min(above, y - dd * TanHalfY);
            below = MathF.Min(below, -y - dd * TanHalfY);
        }
        centreDepth = (minDepth + maxDepth) * 0.5f;
        if (maxDepth < Near || minDepth > (sky ? FarPlane : CullDistance)) return false;
        // Between its corners the bent box can bulge out by up to curve * (depth range / 100)^2 / 4;
        // the rest of the margin covers rounding between this and the shader's matrices.
        float span = (MathF.Max(maxDepth, 0f) - MathF.Max(minDepth, 0f)) * 0.01f;
        float bulge = span * span * 0.25f;
        float marginX = MathF.Abs(Curve.X) * bulge + CullSlack, marginY = MathF.Abs(Curve.Y) * bulge + CullSlack;
        return right <= marginX && left <= marginX && above <= marginY && below <= marginY;
    }

    /// <summary>Metres a box may stand outside the view and still be drawn.</summary>
    private const float CullSlack = 0.05f;

    /// <summary>Whether a mesh at this transform can be seen, and how far its nearest part is.</summary>
    public bool InView(GpuMesh mesh, in Matrix4x4 world, out float minDepth) => Visible(mesh.Min, mesh.Max, world, out minDepth, out _);

    /// <summary>Whether a box (model space) at this transform can be seen, and how far its nearest part is.</summary>
    public bool InView(Vector3 min, Vector3 max, in Matrix4x4 world, out float minDepth) => Visible(min, max, world, out minDepth, out _);

    /// <param name="sortBias">Added to the sort depth of solids: a big value draws the item after
    /// everything nearer, so large backgrounds (the ground) only fill the pixels left uncovered.</param>
    /// <param name="sky">Sky decorations are kept up to the far plane even with fog: beyond the
    /// fog they still show as pale shapes against the sky.</param>
    public void Add(GpuMesh? mesh, in Matrix4x4 world, Color tint, Pass pass = Pass.Opaque, ShadeMode mode = ShadeMode.Lit, Texture2D? texture = null, float sortBias = 0f, bool sky = false)
    {
        if (mesh is null || mesh.Parts.Length == 0) return;
        if (!Visible(mesh.Min, mesh.Max, world, out float minDepth, out float depth, sky)) { Culled++; return; }
        if (mesh.Far is not null && minDepth > mesh.FarDistance) mesh = mesh.Far;
        var item = new Item
        {
            Mesh = mesh, World = world, Tint = tint, Pass = pass, Mode = mode,
            Texture = texture?.Id ?? 0, Depth = depth, Flip = Handedness.Flips(world),
        };
        if (pass == Pass.Opaque && tint.A == 255 && mode == ShadeMode.Lit) item.Depth += sortBias;
        if (pass == Pass.Shadow) shadow.Add(item);
        else if (pass == Pass.Glow || tint.A < 255 || mode != ShadeMode.Lit) blend.Add(item);
        else this.solid.Add(item);
    }

    private sealed class State
    {
        public WorldProgram? Program;
        public uint Texture = uint.MaxValue;
        public bool Flip;

        public void Reset() { Program = null; Texture = uint.MaxValue; Flip = false; }
    }

    public void Flush(ProgramSet programs, uint whiteTexture)
    {
        DrawCalls = 0;
        Vertices = 0;
        Triangles = 0;
        Rlgl.DrawRenderBatchActive();
        Uniforms.View = Rlgl.GetMatrixModelview();
        Uniforms.Projection = Rlgl.GetMatrixProjection();
        var st = state;
        st.Reset();

        // Solids: front to back, identical meshes grouped into instanced draws.
        var solid = CollectionsMarshal.AsSpan(this.solid);
        var sorted = Sorted(solid.Length, nearerFirst);
        groupOf.Clear();
        int groupCount = 0;
        if (next.Length < solid.Length) next = new int[this.solid.Capacity];
        for (int i = 0; i < solid.Length; i++)
        {
            ref var item = ref solid[sorted[i]];
            var key = (item.Mesh, item.Flip);
            next[i] = -1;
            if (groupOf.TryGetValue(key, out int g))
            {
                ref var group = ref groupsInOrder[g];
                next[group.Last] = i;
                group.Last = i;
                group.Count++;
                continue;
            }
            if (groupCount == groupsInOrder.Length) Array.Resize(ref groupsInOrder, groupCount * 2);
            groupsInOrder[groupCount] = new Group { First = i, Last = i, Count = 1 };
            groupOf[key] = groupCount++;
        }
        // Solids don't need blending; skipping it saves a read-modify-write per pixel.
        Rlgl.DisableColorBlend();
        for (int g = 0; g < groupCount; g++)
        {
            int at = groupsInOrder[g].First;
            for (int left = groupsInOrder[g].Count; left > 0; left -= WorldShader.Batch)
            {
                int n = Math.Min(WorldShader.Batch, left);
                int first = at;
                for (int k = 0; k < n; k++) { Stage(k, in solid[sorted[at]]); at = next[at]; }
                DrawBatch(in solid[sorted[first]], n, programs, whiteTexture, st);
            }
        }

        if (Sky is not null)
        {
            Sky.Draw();
            st.Program = null;
        }

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawSequence(CollectionsMarshal.AsSpan(shadow), default, programs, whiteTexture, st);

        // Translucent: back to front; faded solids keep writing depth so they hide their own insides.
        DrawSequence(CollectionsMarshal.AsSpan(blend), Sorted(blend.Count, furtherFirst), programs, whiteTexture, st, true);

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Clear();
        Frame++;
    }

    /// <summary>The places 0 .. count - 1 sorted by the comparison (which reads the items at those places).</summary>
    private Span<int> Sorted(int count, Comparison<int> comparison)
    {
        if (order.Length < count) order = new int[count * 2];
        var places = order.AsSpan(0, count);
        for (int i = 0; i < count; i++) places[i] = i;
        places.Sort(comparison);
        return places;
    }

    /// <summary>Draws the items in the order of <paramref name="sorted"/> (empty: as they were queued), consecutive equal ones together.</summary>
    private void DrawSequence(Span<Item> queued, ReadOnlySpan<int> sorted, ProgramSet programs, uint white, State st, bool depthForSolids = false)
    {
        bool mask = false;
        int i = 0;
        bool inOrder = sorted.IsEmpty;
        while (i < queued.Length)
        {
            ref var first = ref queued[inOrder ? i : sorted[i]];
            int n = 1;
            while (i + n < queued.Length && n < WorldShader.Batch && SameBatch(first, queued[inOrder ? i + n : sorted[i + n]])) n++;
            bool wantMask = depthForSolids && first.Pass == Pass.Opaque && first.Mode == ShadeMode.Lit;
            if (wantMask != mask)
            {
                if (wantMask) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                mask = wantMask;
            }
            for (int k = 0; k < n; k++) Stage(k, in queued[inOrder ? i + k : sorted[i + k]]);
            DrawBatch(in first, n, programs, white, st);
            i += n;
        }
    }

    private static bool SameBatch(in Item a, in Item b)
        => ReferenceEquals(a.Mesh, b.Mesh) && a.Texture == b.Texture && a.Mode == b.Mode && a.Flip == b.Flip && a.Pass == b.Pass;

    private void Stage(int slot, in Item it)
    {
        var m = Handedness.Transform(it.World);
        this.models[slot] = Matrix4x4.Transpose(m);
        normals[slot] = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        tints[slot] = new Vector4(it.Tint.R / 255f, it.Tint.G / 255f, it.Tint.B / 255f, it.Tint.A / 255f);
    }

    private void DrawBatch(in Item it, int n, ProgramSet programs, uint white, State st)
    {
        var program = programs.For(it.Mode != ShadeMode.Lit, n > 1);
        if (!ReferenceEquals(program, st.Program))
        {
            Rlgl.EnableShader(program.Shader.Id);
            program.Prepare(in Uniforms, Frame);
            st.Program = program;
        }
        if (it.Mode != ShadeMode.Lit) program.SendMode((int)it.Mode);
        uint tex = it.Texture != 0 ? it.Texture : white;
        if (tex != st.Texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex);
            st.Texture = tex;
        }
        if (it.Flip != st.Flip)
        {
            Rlgl.SetCullFace(it.Flip ? 0 : 1);
            st.Flip = it.Flip;
        }
        bool batch = n > 1;
        if (batch) programs.Instances.Send(this.models, normals, tints, n);
        else program.SendInstances(this.models, normals, tints, n);
        foreach (var part in it.Mesh.Parts)
        {
            Rlgl.EnableVertexArray(part.VaoId);
            if (batch) programs.Instances.Wire(part.VaoId);
            rlDrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, n);
            DrawCalls++;
        }
        Vertices += it.Mesh.VertexCount * n;
        Triangles += it.Mesh.TriangleCount * n;
    }
}
