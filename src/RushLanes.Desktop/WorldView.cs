using System.Numerics;
using RushLanes.Desktop.Rendering;
using RushLanes.Engine;
using RushLanes.Game;

namespace RushLanes.Desktop;

/// <summary>
/// Reads the 3D scene back from the engine each frame and hands it to the world renderer: every active,
/// enabled mesh renderer on a layer the main camera draws, posed by its playing clip, tinted by its
/// material, with its ground shadow; the camera, the fog, the sky and the world curve.
/// </summary>
internal sealed class WorldView
{
    readonly WorldRenderer renderer;
    readonly List<MeshRenderer> visible = new(1024);

    public int LastDrawn { get; private set; }

    public WorldView(WorldRenderer renderer) => this.renderer = renderer;

    readonly SecondFrameOfScene secondFrame = new();
    readonly Dictionary<string, int> renderersOf = new(StringComparer.Ordinal);

    /// <summary>
    /// In the second frame of a scene (the first one shown is left as it was), every model is made ready for as many
    /// copies as the scene has renderers of it (posed meshes of a flock of birds) and every label it shows (a
    /// letter's glyph): otherwise each was made when it first came into view, in a running frame.
    /// </summary>
    void PrepareForScene()
    {
        if (!secondFrame.Now()) return;
        renderersOf.Clear();
        foreach (var mr in Runtime.MeshRenderers)
        {
            if (mr.isDestroyed || string.IsNullOrEmpty(mr.model)) continue;
            renderersOf[mr.model] = renderersOf.GetValueOrDefault(mr.model) + 1;
            if (mr.label != null) renderer.Prepare(mr.model, 1, mr.label);
        }
        foreach (var (model, count) in renderersOf) renderer.Prepare(model, count, null);
    }

    public void Draw(int width, int height)
    {
        PrepareForScene();
        var cam = Camera.main;
        var sky = Colors.ToRaylib(RenderSettings.skyColor);
        var fog = new FogSettings(RenderSettings.fog, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, Colors.ToRaylib(RenderSettings.fogColor));
        if (cam == null)
        {
            // Between scenes there is no camera: show the sky alone.
            Raylib_cs.Raylib.ClearBackground(sky);
            LastDrawn = 0;
            return;
        }

        int mask = cam.cullingMask;
        var ct0 = cam.transform;
        Collect(mask, ct0.position, ct0.forward, cam.farClipPlane);
        var curve = RenderSettings.worldCurve;
        var ct = cam.transform;
        renderer.Begin(ct.position, ct.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane, fog, curve, sky, width, height);
        for (int i = 0; i < visible.Count; i++) DrawOne(visible[i]);
        renderer.End();
        LastDrawn = visible.Count;
    }

    /// <summary>
    /// The renderers to draw: on a layer the camera sees and not wholly behind it or beyond its far plane
    /// (the track keeps a kilometre of obstacles ahead, most of it out of reach of the camera).
    /// </summary>
    void Collect(int mask, Vector3 camPos, Vector3 forward, float far)
    {
        visible.Clear();
        var renderers = Runtime.MeshRenderers;
        if (reachModel.Length < renderers.Length)
        {
            Array.Resize(ref reachModel, renderers.Length * 2);
            Array.Resize(ref reachOf, renderers.Length * 2);
        }
        for (int i = 0; i < renderers.Length; i++)
        {
            var mr = renderers[i];
            var go = mr.gameObject;
            if (go.isAsset || !go.activeInHierarchy) continue;
            int layer = go.layer;
            if (layer < 0 || layer > 31 || (mask & (1 << layer)) == 0) continue;
            if (!mr.enabled || mr.isDestroyed) continue;
            var t = go.transform;
            var sc = t.lossyScale;
            string model = mr.model;
            if (!ReferenceEquals(reachModel[i], model)) { reachModel[i] = model; reachOf[i] = Reach(model); }
            float reach = reachOf[i] * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
            float depth = Vector3.Dot(t.position - camPos, forward);
            if (depth + reach < 0f || depth - reach > far) continue;
            visible.Add(mr);
        }
    }

    // The reach of the model each renderer showed when last looked at, by its place in the engine's list of renderers.
    string?[] reachModel = new string?[1024];
    float[] reachOf = new float[1024];

    /// <summary>How far a model reaches from its origin at scale 1 (generously: culling must never cut a visible one).</summary>
    static float Reach(string model)
    {
        if (ModelKeys.Platforms.Contains(model)) return 260f;   // 250 long from its near end, scenery beside
        return model switch
        {
            ModelKeys.TrainRed or ModelKeys.TrainGreen or ModelKeys.TrainSlant => 30f,   // 24 long from its near end
            ModelKeys.Cloud or ModelKeys.Windmill => 40f,
            ModelKeys.Balloon => 20f,
            ModelKeys.Water or ModelKeys.Mud or ModelKeys.Cube or ModelKeys.Sphere or ModelKeys.Cylinder => 2f,   // unit shapes, sized by their scale
            _ => 10f,                                             // characters, barricades, pickups, birds, sparkles
        };
    }

    void DrawOne(MeshRenderer mr)
    {
        var go = mr.gameObject;
        var t = go.transform;
        var anim = go.GetComponent<Animation>();
        string? clip = anim?.currentClip;
        float clipTime = anim?.time ?? 0f;
        var p = t.position;
        var tint = Colors.ToRaylib(mr.sharedMaterial?.color ?? Engine.Color.white);
        if (mr.shadowRadius > 0f)
        {
            // The shadow lies on the ground under the object and shrinks as it rises.
            float lift = Math.Clamp(1f - Math.Max(p.Y, 0f) / 40f, 0.35f, 1f);
            renderer.DrawShadow(new Vector3(p.X, 0f, p.Z), mr.shadowRadius * lift);
        }
        renderer.Draw(mr.model, clip, clipTime, p, t.rotation, t.lossyScale, tint, mr.label);
    }
}
