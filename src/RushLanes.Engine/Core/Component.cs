using System.Numerics;

namespace RushLanes.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;
    public string name => gameObject.name;
    bool destroyed;
    public bool isDestroyed
    {
        get => destroyed;
        internal set { destroyed = value; gameObject?.transform.MarkChanged(); }
    }

    internal void Attach(GameObject go) => gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>True while neither the component nor its object has been destroyed.</summary>
    public bool IsAlive => !isDestroyed && !gameObject.isDestroyed;

    internal virtual void OnAttachedToWorld() { }
    internal virtual void OnActiveChanged(bool active) { }
    internal virtual void OnRemoved() { }
}

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// Awake (when created, once its object is active), OnEnable, Start (before its first frame),
/// then each frame FixedUpdate (per 0.02 s physics step) and OnTriggerEnter, Update, the delayed calls
/// and routines, LateUpdate; OnDisable when disabled or deactivated, OnDestroy when destroyed.
/// Deactivating or destroying the object ends its delayed calls, repeating calls and routines.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;
    internal bool awoken, started, listed, isEnabledInWorld;
    internal readonly BehaviourTraits traits;

    protected Behaviour() => traits = BehaviourTraits.Of(GetType());

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            Runtime.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => isEnabledInWorld;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnMouseDown() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The engine calls the moments through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnMouseDown() => OnMouseDown();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    // ---- delayed and repeating calls, named by the method they call ----

    public void Invoke(Action method, float delay) => Scheduler.Invoke(this, method, delay, -1f);
    public void InvokeRepeating(Action method, float delay, float repeatRate) => Scheduler.Invoke(this, method, delay, MathF.Max(repeatRate, 0.0001f));
    public void CancelInvoke(Action method) => Scheduler.Cancel(this, method);
    public void CancelInvoke() => Scheduler.CancelAll(this);
    public bool IsInvoking(Action method) => Scheduler.IsInvoking(this, method);
    public bool IsInvoking() => Scheduler.IsInvoking(this, null);

    // ---- timed routines ----

    /// <summary>Runs the routine up to its first wait now, then resumes it on game time. Named routines can be stopped by name.</summary>
    public Routine? StartRoutine(IEnumerator<Wait> routine, string? name = null) => Scheduler.Start(this, routine, name);
    public void StopRoutine(string name) => Scheduler.Stop(this, name);
    public void StopRoutine(Routine? routine) => Scheduler.Stop(routine);
    public void StopAllRoutines() => Scheduler.StopAll(this);

    // ---- shortcuts for game code ----

    protected static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => GameObject.Instantiate(template, position, rotation, parent);
    protected static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    protected static T? FindObjectOfType<T>() where T : class => GameObject.FindObjectOfType<T>();
}

/// <summary>Which lifecycle moments a behaviour type actually uses, found once per type.</summary>
internal sealed class BehaviourTraits
{
    public bool update, lateUpdate, fixedUpdate, trigger;
    static readonly Dictionary<Type, BehaviourTraits> cache = new();

    public static BehaviourTraits Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var traits)) return traits;
            traits = new BehaviourTraits
            {
                update = Overrides(t, "Update", Type.EmptyTypes),
                lateUpdate = Overrides(t, "LateUpdate", Type.EmptyTypes),
                fixedUpdate = Overrides(t, "FixedUpdate", Type.EmptyTypes),
                trigger = Overrides(t, "OnTriggerEnter", [typeof(Collider)]),
            };
            cache[t] = traits;
            return traits;
        }
    }

    static bool Overrides(Type t, string method, Type[] parameters)
    {
        // Looked up by its parameters too: a behaviour may have helpers of the same name.
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
