using System.Numerics;

namespace RushLanes.Engine;

/// <summary>An RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1), black = new(0, 0, 0), clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0), green = new(0, 1, 0), yellow = new(1, 0.92f, 0.016f);
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color FromHex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
}

/// <summary>
/// A material: a colour, an optional texture name and named vector properties. Materials are shared:
/// setting a property on one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public string? mainTexture;
    readonly Dictionary<string, Vector4> vectors = new();

    public Material(string name) => this.name = name;

    public void SetVector(string property, Vector4 value) => vectors[property] = value;
    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    public bool HasProperty(string property) => vectors.ContainsKey(property);
    /// <summary>Forgets every named vector (a material shared by the whole game starts each launch without any).</summary>
    public void ClearVectors() => vectors.Clear();
}

/// <summary>
/// Draws its object as a named model (built from primitives by the renderer), tinted by the material.
/// The renderer poses the model with the playing clip of the object's <see cref="Animation"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    public string model = "cube";
    public Material sharedMaterial = DefaultMaterial;
    public bool enabled = true;
    /// <summary>Text the model shows (a letter pickup shows its character).</summary>
    public string? label;
    /// <summary>Radius of a soft ground shadow under the object; 0 for none.</summary>
    public float shadowRadius;

    public static readonly Material DefaultMaterial = new("Default");
    static MeshRenderer() => FreshLaunch.Register(static () =>
    {
        DefaultMaterial.color = Color.white;
        DefaultMaterial.mainTexture = null;
        DefaultMaterial.ClearVectors();
    });

    public Material material { get => sharedMaterial; set => sharedMaterial = value; }

    internal override void OnAttachedToWorld() => Runtime.MeshRenderersChanged();
    internal override void OnRemoved() => Runtime.MeshRenderersChanged();
}

/// <summary>A clip of a model: its name, length and whether it loops.</summary>
public sealed record AnimationClip(string name, float length, bool loop);

/// <summary>
/// Plays clips by name. Only one clip plays at a time; a clip that does not loop stops playing
/// at its end but stays the shown pose. The renderer reads <see cref="currentClip"/> and <see cref="time"/>.
/// </summary>
public sealed class Animation : Behaviour
{
    readonly Dictionary<string, AnimationClip> clips = new();
    public string? defaultClip;
    public bool playAutomatically = true;
    public string? currentClip { get; private set; }
    public float time { get; private set; }
    bool playing;

    public void AddClip(AnimationClip clip) => clips[clip.name] = clip;
    public void AddClip(string name, float length, bool loop) => clips[name] = new AnimationClip(name, length, loop);
    public bool HasClip(string name) => clips.ContainsKey(name);

    protected override void OnEnable()
    {
        if (playAutomatically && defaultClip != null && currentClip == null) Play(defaultClip);
    }

    /// <summary>Starts a clip from its beginning; false if the model has no such clip.</summary>
    public bool Play(string name)
    {
        if (!clips.ContainsKey(name)) return false;
        currentClip = name;
        time = 0f;
        playing = true;
        return true;
    }

    public bool IsPlaying(string name) => playing && currentClip == name;
    public bool isPlaying => playing;

    public void Stop(string name)
    {
        if (currentClip == name) playing = false;
    }

    public void Stop() => playing = false;

    protected override void Update()
    {
        if (!playing || currentClip == null) return;
        time += Time.deltaTime;
        var clip = clips[currentClip];
        if (!clip.loop && time >= clip.length) { time = clip.length; playing = false; }
    }
}

/// <summary>The camera: field of view, clip planes and which layers it draws.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Bit mask of the layers drawn; -1 draws every layer.</summary>
    public int cullingMask = -1;
    public Color backgroundColor = Color.FromHex(0x8FD3FF);

    /// <summary>The tag of the scene's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    static Camera? cachedMain;

    /// <summary>The enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            if (cachedMain != null && cachedMain.IsAlive && cachedMain.isActiveAndEnabled) return cachedMain;
            var go = GameObject.FindWithTag(MainCameraTag);
            cachedMain = go?.GetComponent<Camera>();
            return cachedMain;
        }
    }

    static Camera() => FreshLaunch.Register(ResetMain);
    internal static void ResetMain() => cachedMain = null;

    /// <summary>
    /// Where a world point appears in the view: x and y from 0 to 1 across and up from the bottom-left
    /// corner, z its depth in front of the camera (negative behind it), for the given width-to-height ratio.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var local = transform.InverseTransformDirection(world - transform.position);
        float tanY = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        return new Vector3(0.5f + 0.5f * local.X / (local.Z * tanY * aspect), 0.5f + 0.5f * local.Y / (local.Z * tanY), local.Z);
    }

    /// <summary>The ray through a screen pixel (origin bottom-left) for the current screen size.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector3 screen)
    {
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float nx = screen.X / w * 2f - 1f, ny = screen.Y / h * 2f - 1f;
        float tanY = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(nx * tanY * (w / h), ny * tanY, 1f));
        return (transform.position, transform.TransformDirection(local));
    }
}

/// <summary>Scene-wide look: linear fog and the sky colour. Reset with every scene load.</summary>
public static class RenderSettings
{
    public static bool fog;
    public static float fogStartDistance;
    public static float fogEndDistance;
    public static Color fogColor;
    public static Color skyColor;
    /// <summary>How the world bends away ahead of the camera: the curve the game hands its track's materials.</summary>
    public static Vector4 worldCurve;

    static RenderSettings() => FreshLaunch.Register(Reset);

    internal static void Reset()
    {
        worldCurve = Vector4.Zero;
        fog = false;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        fogColor = Color.FromHex(0xCFEFFF);
        skyColor = Color.FromHex(0x7EC8FF);
    }
}
