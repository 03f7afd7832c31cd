using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>How an item blends with what is already drawn.</summary>
internal enum Pass
{
    /// <summary>Solid geometry, depth-sorted front to back.</summary>
    Opaque,
    /// <summary>Blob shadows: after all solids, no depth writes.</summary>
    Shadow,
    /// <summary>Glows, bubbles, particles: back to front, no depth writes.</summary>
    Glow,
}

/// <summary>Shader mode of an item (matches the world shader's <c>mode</c> uniform).</summary>
internal enum ShadeMode
{
    Lit = 0,
    Water = 1,
    Glass = 2,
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
}

/// <summary>
/// Collects the frame's draw items, then draws solids front to back (cheap early depth rejection
/// on a software rasteriser), blob shadows, and finally translucent items back to front.
/// </summary>
internal sealed class RenderQueue
{
    private struct Item
    {
        public GpuMesh Mesh;
        public Matrix4x4 World;
        public Color Tint;
        public Pass Pass;
        public ShadeMode Mode;
        public uint TextureId;
        public int TexW, TexH;
        public float Depth;
    }

    private readonly List<Item> _solid = new(256);
    private readonly List<Item> _shadow = new(64);
    private readonly List<Item> _blend = new(128);

    /// <summary>Game-space camera position and forward (for sorting and billboards).</summary>
    public Vector3 CameraPos;
    public Vector3 CameraForward = Vector3.UnitZ;
    public Vector3 CameraRight = Vector3.UnitX;
    public Vector3 CameraUp = Vector3.UnitY;
    /// <summary>Seconds of world time, for models that animate by themselves.</summary>
    public float Time;

    public int DrawCalls { get; private set; }
    public int Vertices { get; private set; }

    public void Clear()
    {
        _solid.Clear(); _shadow.Clear(); _blend.Clear();
    }

    public void Add(GpuMesh? mesh, in Matrix4x4 world, Color tint, Pass pass = Pass.Opaque, ShadeMode mode = ShadeMode.Lit, Texture2D? texture = null)
    {
        if (mesh is null || mesh.Parts.Length == 0) return;
        var c = Vector3.Transform(mesh.Center, world);
        var item = new Item
        {
            Mesh = mesh, World = world, Tint = tint, Pass = pass, Mode = mode,
            TextureId = texture?.Id ?? 0, TexW = texture?.Width ?? 0, TexH = texture?.Height ?? 0,
            Depth = Vector3.Dot(c - CameraPos, CameraForward),
        };
        if (pass == Pass.Shadow) _shadow.Add(item);
        else if (pass == Pass.Glow || tint.A < 255) _blend.Add(item);
        else _solid.Add(item);
    }

    public unsafe void Flush(Material material, Shader shader, int modeLoc)
    {
        DrawCalls = 0;
        Vertices = 0;
        int currentMode = -1;
        var defaultTex = material.Maps[0].Texture;

        void DrawItem(ref Item it)
        {
            if ((int)it.Mode != currentMode)
            {
                currentMode = (int)it.Mode;
                Raylib.SetShaderValue(shader, modeLoc, currentMode, ShaderUniformDataType.Int);
            }
            material.Maps[0].Color = it.Tint;
            if (it.TextureId != 0)
                material.Maps[0].Texture = new Texture2D { Id = it.TextureId, Width = it.TexW, Height = it.TexH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            else
                material.Maps[0].Texture = defaultTex;
            bool flip = Handedness.Flips(it.World);
            if (flip) Rlgl.SetCullFace(0);
            var m = Matrix4x4.Transpose(Handedness.Transform(it.World));
            foreach (var part in it.Mesh.Parts)
            {
                Raylib.DrawMesh(part, material, m);
                DrawCalls++;
            }
            Vertices += it.Mesh.VertexCount;
            if (flip) Rlgl.SetCullFace(1);
        }

        _solid.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        var solid = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_solid);
        for (int i = 0; i < solid.Length; i++) DrawItem(ref solid[i]);

        Rlgl.DisableDepthMask();
        var shadow = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shadow);
        for (int i = 0; i < shadow.Length; i++) DrawItem(ref shadow[i]);

        _blend.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        var blend = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_blend);
        bool maskOn = false;
        for (int i = 0; i < blend.Length; i++)
        {
            // Faded solids keep writing depth so they don't show their own insides.
            bool wantMask = blend[i].Pass == Pass.Opaque;
            if (wantMask != maskOn)
            {
                if (wantMask) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                maskOn = wantMask;
            }
            DrawItem(ref blend[i]);
        }
        Rlgl.EnableDepthMask();
        material.Maps[0].Texture = defaultTex;
        material.Maps[0].Color = Color.White;
        Clear();
    }
}
