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

    /// <summary>Called once the component has been added to its object, before anything wakes it.</summary>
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

    /// <summary>
    /// Set by a behaviour of a pooled object that sets itself up before its first frame every time it is taken
    /// from its pool: Start runs again before the first frame after each time the behaviour is enabled anew.
    /// </summary>
    protected bool startAgainWhenEnabled;
    internal bool StartsAgain => startAgainWhenEnabled;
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
    // A call names a parameterless method of this behaviour, nameof(Method); the name is found once per type,
    // so scheduling, cancelling and asking allocate nothing.

    public void Invoke(string methodName, float delay) => Scheduler.Invoke(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Scheduler.Invoke(this, methodName, delay, MathF.Max(repeatRate, 0.0001f));
    public void CancelInvoke(string methodName) => Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Scheduler.CancelAll(this);
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => Scheduler.IsInvoking(this, null);

    // ---- timed routines ----

    /// <summary>
    /// Runs the routine up to its first wait now, then resumes it on game time. A routine is named by the
    /// method that makes it, nameof(Method), and stopped or asked about by that name. False when it did not
    /// start (the object is inactive) or ended before its first wait.
    /// </summary>
    public bool StartRoutine(IEnumerator<Wait> routine, string name) => Scheduler.Start(this, routine, name);
    public void StopRoutine(string name) => Scheduler.Stop(this, name);
    public bool IsRoutineRunning(string name) => Scheduler.IsRunning(this, name);
    public void StopAllRoutines() => Scheduler.StopAll(this);

    // ---- shortcuts for game code ----

    protected static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => GameObject.Instantiate(template, position, rotation, parent);
    protected static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    protected static T? FindObjectOfType<T>() where T : class => GameObject.FindObjectOfType<T>();
}

/// <summary>Which lifecycle moments a behaviour type actually uses, and the methods its delayed calls can name, found once per type.</summary>
internal sealed class BehaviourTraits
{
    public bool update, lateUpdate, fixedUpdate, trigger;
    static readonly Dictionary<Type, BehaviourTraits> cache = new();

    // Every parameterless void method of the type, by name; filled before the traits are shared and only read after.
    readonly Dictionary<string, DelayedMethod> methods = new(StringComparer.Ordinal);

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
            DelayedMethod.FindAll(t, traits.methods);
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

    /// <summary>The parameterless method of this name that a delayed call runs; null when the type has none.</summary>
    public DelayedMethod? Method(string name) => methods.GetValueOrDefault(name);
}

/// <summary>A method a delayed call runs: its name and an open delegate that calls it on any behaviour of its type.</summary>
internal sealed class DelayedMethod
{
    public readonly string name;
    public readonly Action<Behaviour> call;

    DelayedMethod(string name, Action<Behaviour> call) { this.name = name; this.call = call; }

    const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
        System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;

    /// <summary>
    /// Finds every method a call can name, when the type is first used (while a scene is built), so that the first
    /// call of a method in the middle of a run finds its delegate made. Private methods of base types count too;
    /// a method of a derived type hides one of the same name further down.
    /// </summary>
    public static void FindAll(Type type, Dictionary<string, DelayedMethod> into)
    {
        var wrap = typeof(DelayedMethod).GetMethod(nameof(Wrap), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            System.Reflection.MethodInfo? typedWrap = null;
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.ReturnType != typeof(void) || m.IsGenericMethodDefinition || m.IsSpecialName || m.GetParameters().Length != 0) continue;
                if (into.ContainsKey(m.Name)) continue;
                typedWrap ??= wrap.MakeGenericMethod(t);
                var open = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(t), m);
                into[m.Name] = new DelayedMethod(m.Name, (Action<Behaviour>)typedWrap.Invoke(null, [open])!);
            }
        }
    }

    static Action<Behaviour> Wrap<T>(Action<T> open) where T : Behaviour => b => open((T)b);
}
