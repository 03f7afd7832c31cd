using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Rendering;

/// <summary>Linear distance fog, measured along the view direction.</summary>
public readonly record struct FogSettings(bool Enabled, float Start, float End, Color Color);

/// <summary>
/// Draws the game world: takes game-space (left-handed) cameras and transforms, builds every
/// model once at start-up and renders them with the curved-world shader.
/// Create it after the window exists (dispose it before closing the window); each frame call
/// Begin, any number of Draw/DrawShadow, then End, all between the program's
/// BeginDrawing/EndDrawing. Begin clears the screen (the sky is painted after the solids). Draw only queues: the world is
/// drawn in End (solids front to back, then shadows, then translucent things), so 2D overlays go
/// after End.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private readonly ProgramSet programs;
    private readonly ModelLibrary library;
    private readonly RenderQueue queue = new();
    private readonly GpuMesh shadowDisc;
    private readonly Sky skyPass = new();
    private bool inFrame;
    private float time;

    /// <summary>Every model key this renderer knows. An unknown key is a fault and draws a magenta box.</summary>
    public static IReadOnlyList<string> Models => ModelLibrary.Keys;

    /// <summary>Draw calls and vertices submitted by the last frame (for profiling).</summary>
    public int LastDrawCalls { get; private set; }
    public int LastVertices { get; private set; }
    public int LastCulled { get; private set; }
    public int LastTriangles { get; private set; }
    /// <summary>CPU time of the last End() (issuing the queued draws).</summary>
    public double LastFlushMs { get; private set; }

    /// <summary>Overrides world time (seconds) used by self-animating models; null uses the clock.</summary>
    public float? TimeOverride { get; set; }

    /// <summary>Where world time comes from when not overridden (null: the window's clock).</summary>
    public Func<float>? TimeSource { get; set; }

    public WorldRenderer() : this(new ModelLibrary()) { }

    /// <summary>A renderer over a model library built in the background (<see cref="ModelLibrary.BuildInBackground"/>).</summary>
    internal WorldRenderer(ModelLibrary library)
    {
        programs = new ProgramSet();
        foreach (var p in programs.All)
        {
            // Warm sun from behind-right of the runner, high in the sky.
            p.Set("sunDir", Vector3.Normalize(Handedness.Direction(new Vector3(0.45f, 0.85f, -0.35f))));
            p.Set("sunColor", new Vector3(0.62f, 0.55f, 0.44f));
            p.Set("skyAmbient", new Vector3(0.50f, 0.56f, 0.66f));
            p.Set("groundAmbient", new Vector3(0.36f, 0.31f, 0.29f));
            p.Set("rimColor", new Vector3(0.85f, 0.92f, 1.0f));
        }
        var b = new MeshBuilder();
        Primitives.ShadowDisc(b, false);
        shadowDisc = b.Bake("shadow");
        var bf = new MeshBuilder();
        Primitives.ShadowDisc(bf, true);
        shadowDisc.Far = bf.Bake("shadow.far");
        shadowDisc.FarDistance = 30f;
        library.Upload();
        this.library = library;
        queue.Sky = skyPass;
    }

    /// <summary>Starts the world pass with a game-space camera. Clears the target with the sky.</summary>
    public void Begin(Vector3 cameraPos, Quaternion cameraRot, float fovY, float near, float far, FogSettings fog, Vector4 curve, Color sky)
        => Begin(cameraPos, cameraRot, fovY, near, far, fog, curve, sky, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    internal void Begin(Vector3 cameraPos, Quaternion cameraRot, float fovY, float near, float far, FogSettings fog, Vector4 curve, Color sky, int width, int height)
    {
        if (inFrame) End();
        inFrame = true;
        this.time = TimeOverride ?? TimeSource?.Invoke() ?? (float)Raylib.GetTime();

        var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, cameraRot));
        var up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, cameraRot));
        var right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, cameraRot));
        queue.CameraPos = cameraPos;
        queue.CameraForward = forward;
        queue.CameraRight = right;
        queue.CameraUp = up;
        queue.Time = this.time;
        queue.Near = near;
        queue.TanHalfY = MathF.Tan(fovY * 0.5f * MathF.PI / 180f);
        queue.TanHalfX = queue.TanHalfY * width / Math.Max(1, height);
        queue.CullDistance = fog.Enabled ? MathF.Min(far, fog.End * 1.05f + 5f) : far;
        queue.Curve = curve;
        queue.FarPlane = far;

        // Sky: the given colour overhead, fading into a light horizon that the fog melts into.
        var horizon = fog.Enabled ? fog.Color : Lighten(sky, 0.5f);
        var zenith = Darken(sky, 0.06f);
        float horizonY = HorizonScreenY(cameraPos, forward, up, fovY, curve, fog.Enabled ? fog.End : far * 0.8f, height);
        int hy = (int)Math.Clamp(horizonY, 0, height);
        Raylib.ClearBackground(horizon);
        // The gradient above the horizon is painted after the solids, only where they leave the sky showing.
        skyPass.Set(hy, height, zenith, Raylib.ColorLerp(zenith, horizon, 0.45f), horizon);

        var camera = new Camera3D
        {
            Position = Handedness.Position(cameraPos),
            Target = Handedness.Position(cameraPos + forward),
            Up = Handedness.Direction(up),
            FovY = fovY,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);

        ref var u = ref queue.Uniforms;
        u.Curve = curve;
        u.CamPos = Handedness.Position(cameraPos);
        u.FogColor = new Vector4(fog.Color.R / 255f, fog.Color.G / 255f, fog.Color.B / 255f, 1f);
        u.FogParams = new Vector3(fog.Start, fog.End, fog.Enabled ? 1f : 0f);
        u.Time = this.time;
        u.ColourSafe = RushLanes.Engine.Accessibility.ColourSafe ? 1f : 0f;
    }

    /// <summary>Screen row of the (curved) horizon straight ahead at the given distance.</summary>
    private static float HorizonScreenY(Vector3 camPos, Vector3 forward, Vector3 up, float fovY, Vector4 curve, float distance, int height)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return forward.Y > 0 ? height : 0;
        flat = Vector3.Normalize(flat);
        var rel = flat * distance;
        float depth = Vector3.Dot(rel, forward);
        if (depth <= 0.01f) return forward.Y > 0 ? height : 0;
        float y = Vector3.Dot(rel, up);
        float ahead = depth * 0.01f;
        y += curve.Y * ahead * ahead;
        float tanHalf = MathF.Tan(fovY * 0.5f * MathF.PI / 180f);
        float ndcY = y / (depth * tanHalf);
        return (1f - ndcY) * 0.5f * height;
    }

    private static Color Lighten(Color c, float t) => Raylib.ColorLerp(c, Color.White, t);
    private static Color Darken(Color c, float t) => Raylib.ColorLerp(c, Color.Black, t);

    /// <summary>
    /// Queues one model at a game-space transform. <paramref name="clip"/> is the playing clip
    /// (null: idle) and <paramref name="clipTime"/> the seconds since it started: looping clips
    /// loop, one-shots hold their last pose. <paramref name="tint"/> multiplies the model's colours;
    /// alpha below 255 fades it. <paramref name="label"/> is the character shown by "letter".
    /// An unknown key is reported once as a fault and draws a magenta box.
    /// </summary>
    public void Draw(string model, string? clip, float clipTime, Vector3 position, Quaternion rotation, Vector3 scale, Color tint, string? label = null)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var draw = new ModelDraw(clip, clipTime, world, tint, label);
        this.library.Get(model).Submit(queue, in draw);
    }

    /// <summary>Makes ahead what a model drawn this many times at once (with this label) needs at its first showing.</summary>
    public void Prepare(string model, int instances, string? label) => this.library.Get(model).Prepare(instances, label);

    /// <summary>A soft dark blob on the ground under a character, coin or power-up.</summary>
    public void DrawShadow(Vector3 groundPoint, float radius)
    {
        var world = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(groundPoint + new Vector3(0, 0.04f, 0));
        queue.Add(shadowDisc, world, Color.White, Pass.Shadow);
    }

    /// <summary>Draws everything queued since Begin and leaves 3D mode.</summary>
    public void End()
    {
        if (!inFrame) return;
        inFrame = false;
        LastCulled = queue.Culled;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        queue.Flush(programs, Rlgl.GetTextureIdDefault());
        LastFlushMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastDrawCalls = queue.DrawCalls;
        LastVertices = queue.Vertices;
        LastTriangles = queue.Triangles;
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        this.library.Dispose();
        shadowDisc.Dispose();
        skyPass.Dispose();
        programs.Dispose();
    }
}
