using System.Numerics;

namespace RushLanes.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, a transform and a list of components.
/// Objects built while a scene or template is being built are woken (Awake, OnEnable) only once
/// the whole tree exists, so builders can set fields freely after AddComponent.
/// </summary>
public sealed class GameObject
{
    static int nextId;
    static GameObject() => FreshLaunch.Register(static () => nextId = 1);

    public readonly int id;
    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;

    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool dontDestroyOnLoad;
    internal bool awakeningDeferred;
    /// <summary>Built ahead by <see cref="InstantiateDormant"/> and not woken yet: out of the scene until then.</summary>
    internal bool dormant;

    /// <summary>True once the object has been destroyed (it is gone from the scene).</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True for the prototype of a template: it belongs to no scene and is never woken.</summary>
    public bool isAsset { get; internal set; }

    /// <summary>The template this object was built from, if any.</summary>
    public Prefab? prefab { get; internal set; }

    public GameObject(string name = "GameObject")
    {
        id = nextId++;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        Runtime.Register(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) transform.SetParent(parent, false);
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || isDestroyed) return;
        activeSelfFlag = value;
        Runtime.RefreshActive(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        components.Add(c);
        c.OnAttachedToWorld();
        transform.MarkChanged();
        Runtime.OnComponentAdded(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>Depth-first from this object, including inactive children when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag && !isAsset) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag && !isAsset) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) results.Add(t);
        foreach (var child in transform.children)
            child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public IReadOnlyList<Component> Components => components;

    // ---- finding (active objects only, as the game expects) ----

    public static GameObject? Find(string name) => Runtime.FindByName(name);
    public static GameObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.FindAllWithTag(tag);
    public static int CountWithTag(string tag) => Runtime.CountWithTag(tag);

    /// <summary>The first active component of this type in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();

    // ---- creation and destruction ----

    public static void Destroy(GameObject? obj, float delay = 0f) => Runtime.Destroy(obj, delay);
    public static void Destroy(Component? c) => Runtime.DestroyComponent(c);
    public static void DontDestroyOnLoad(GameObject obj) => Runtime.DontDestroyOnLoad(obj);

    public static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(Prefab template, Transform? parent = null)
        => Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, keepTemplatePose: true);

    /// <summary>Makes a fresh copy of a template object (its prototype): the copy is built anew by its template.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        if (original.prefab == null)
            throw new InvalidOperationException("Object '" + original.name + "' was not built from a template and cannot be copied.");
        return Runtime.Instantiate(original.prefab, Vector3.Zero, Quaternion.Identity, parent, keepTemplatePose: true);
    }

    /// <summary>
    /// Builds a copy of a template object now but leaves it out of the scene, asleep and hidden, until
    /// <see cref="DormantCopy.Wake"/>: then it wakes exactly as <see cref="Instantiate(GameObject, Transform?)"/>
    /// would have woken it at that moment. The cost of building falls here, not when the copy is needed.
    /// </summary>
    public static DormantCopy InstantiateDormant(GameObject original)
    {
        if (original.prefab == null)
            throw new InvalidOperationException("Object '" + original.name + "' was not built from a template and cannot be copied.");
        return Runtime.InstantiateDormant(original.prefab);
    }

    public override string ToString() => name;
}

/// <summary>
/// A copy built ahead of time and kept asleep outside the scene until it is woken. Once woken it is an ordinary
/// part of the scene; when it has been destroyed (its whole tree, at the end of a frame) it can be woken again:
/// its objects are first put back exactly as the builder left them, so it wakes as a freshly built copy would,
/// without building anything.
/// </summary>
public sealed class DormantCopy
{
    internal readonly GameObject root;
    internal readonly GameObject[] built;
    internal readonly bool rootActiveSelf;
    // Every field of the copy as built; null when it holds something that cannot be put back.
    internal readonly BuiltState? asBuilt;
    readonly int sceneLoad;
    internal bool woken;

    internal DormantCopy(GameObject root, GameObject[] built, bool rootActiveSelf)
    {
        this.root = root;
        this.built = built;
        this.rootActiveSelf = rootActiveSelf;
        sceneLoad = SceneManager.LoadCount;
        asBuilt = BuiltState.Take(built);
    }

    /// <summary>
    /// True while it can be woken: asleep since it was built, or destroyed after its last waking (or waiting to be
    /// destroyed at the end of this frame) with every object it was built with going with it, in the scene it was
    /// built for. False while it is in the scene.
    /// </summary>
    public bool IsUsable => sceneLoad == SceneManager.LoadCount && (woken ? CanBePutBack() : !root.isDestroyed);

    bool CanBePutBack()
    {
        if (asBuilt == null || !(root.isDestroyed || Runtime.IsWaitingToBeDestroyed(root))) return false;
        // An object moved out of the copy outlives it and cannot be taken back.
        foreach (var go in built)
            if (!go.isDestroyed && !IsUnderRoot(go)) return false;
        return true;
    }

    bool IsUnderRoot(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parentTransform)
            if (t == root.transform) return true;
        return false;
    }

    /// <summary>
    /// Puts the copy under <paramref name="parent"/> without keeping its world pose and wakes it, in the order it
    /// was built, as a fresh copy would be woken; returns its root. A copy woken before is put back as built first;
    /// one hidden and waiting to be destroyed at the end of this frame is destroyed at once (its OnDestroy runs now).
    /// </summary>
    public GameObject Wake(Transform? parent)
    {
        if (!IsUsable) throw new InvalidOperationException("Copy '" + root.name + "' is in the scene or gone.");
        if (woken) Runtime.PutBackAsBuilt(this);
        woken = true;
        Runtime.WakeDormant(this, parent);
        return root;
    }
}

/// <summary>
/// An object template: a named builder that makes a fresh object tree each time it is instantiated.
/// </summary>
public sealed class Prefab
{
    public readonly string name;
    internal readonly Func<GameObject> build;
    GameObject? prototype;

    // Prototypes are built from the launch they were first asked for in; a fresh launch builds them anew.
    static readonly List<Prefab> withPrototype = new();
    static Prefab() => FreshLaunch.Register(static () =>
    {
        lock (withPrototype)
        {
            foreach (var p in withPrototype) p.prototype = null;
            withPrototype.Clear();
        }
    });

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>
    /// A prototype built once and kept outside every scene (never woken), for callers that need to
    /// read a template's settings without creating it, like the menu stack does.
    /// </summary>
    public GameObject Prototype
    {
        get
        {
            if (prototype != null) return prototype;
            prototype = Runtime.BuildAsset(this);
            lock (withPrototype) withPrototype.Add(this);
            return prototype;
        }
    }

    public override string ToString() => name;
}
