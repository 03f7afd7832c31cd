using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Tests.Engine;

/// <summary>A fresh world per test, scenes built by code, and frames to run them.</summary>
static class World
{
    /// <summary>One physics step per frame.</summary>
    public const float Step = Time.fixedDeltaTime;

    public static void Fresh()
    {
        Runtime.Reset();
        Journal.Clear();
        Screen.width = 1080;
        Screen.height = 1920;
    }

    /// <summary>Registers a scene under build index 0 and loads it now, as the host does at start-up.</summary>
    public static void Load(Action build)
    {
        SceneManager.Register(0, "Test", build);
        SceneManager.LoadImmediately(0);
    }

    public static void Frames(int count, float dt = Step)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>Runs frames until this much game time has passed (at the given frame length).</summary>
    public static void Seconds(float seconds, float dt = Step) => Frames((int)MathF.Round(seconds / dt), dt);

    public static T With<T>(this GameObject go, Action<T>? setup = null) where T : Component, new()
    {
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static GameObject Object(string name, Vector3 position = default, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        return go;
    }
}

/// <summary>What the probes saw, in order, as "id.Moment" lines.</summary>
static class Journal
{
    static readonly List<string> lines = new();

    public static void Write(string line) => lines.Add(line);
    public static void Clear() => lines.Clear();
    public static IReadOnlyList<string> Lines => lines;

    /// <summary>The lines written since the last call, and forgets them.</summary>
    public static List<string> Take()
    {
        var taken = new List<string>(lines);
        lines.Clear();
        return taken;
    }

    public static int Count(string line) => lines.Count(l => l == line);
    public static List<string> Containing(string part) => lines.Where(l => l.Contains(part, StringComparison.Ordinal)).ToList();
}

/// <summary>Writes every lifecycle moment it gets to the journal, under its id.</summary>
class Probe : Behaviour
{
    public string id = "?";
    public Action<Probe>? onUpdate, onAwake;
    public Action? onStamp;

    public void Note(string moment) => Journal.Write(id + "." + moment);
    public void Delayed() => Note("Delayed");
    public void Other() => Note("Other");
    public void Stamp() => onStamp?.Invoke();

    protected override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnTriggerEnter(Collider other) => Note("Enter:" + other.name);
    protected override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Notes only trigger entries, as "self&lt;other".</summary>
sealed class TriggerNotes : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => Journal.Write(name + "<" + other.name);
}
