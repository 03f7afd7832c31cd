using System.Numerics;

namespace RushLanes.Engine;

/// <summary>
/// The running world: every live scene object, the per-frame loop and the lifecycle bookkeeping.
/// One world per process; <see cref="Reset"/> starts a fresh one (a new launch).
///
/// Order of one frame (<see cref="Frame"/>):
///  1. time advances (scaled by the time scale), input edges are computed;
///  2. Start for every behaviour enabled since the last frame;
///  3. physics steps of 0.02 s of game time: FixedUpdate, then trigger "entered" events;
///  4. UI pointer events (button clicks);
///  5. Update;  6. delayed calls and routines that are due;  7. LateUpdate;
///  8. end of frame: destructions, then a pending scene load; stored settings get their tick.
/// </summary>
public static class Runtime
{
    static readonly List<GameObject> objects = new(2048);
    static readonly List<GameObject> building = new(256);
    static int buildDepth, assetDepth;
    static bool objectsDirty;

    static readonly BehaviourList starts = new(), updates = new(), lateUpdates = new(), fixedUpdates = new();
    static readonly List<(GameObject obj, double at)> delayedDestroys = new(64);
    static readonly List<GameObject> pendingDestroys = new(64);
    static readonly List<Component> pendingComponentDestroys = new(16);
    static float fixedAccumulator;

    /// <summary>Called just before a scene is unloaded (stored settings flush themselves here).</summary>
    public static event Action? BeforeSceneLoad;
    /// <summary>Called every frame at its very end with the unscaled frame time.</summary>
    public static event Action<float>? EndOfFrame;

    public static int ExceptionCount { get; private set; }
    public static Exception? LastException { get; private set; }
    public static int LiveObjectCount => objects.Count;

    static Runtime() => FreshLaunch.Register(ResetWorld);

    /// <summary>
    /// The fresh launch: forgets every object, call and routine, and puts every class-wide value of the engine and
    /// the game back as a new process has it (each class registers its own reset with <see cref="FreshLaunch"/>).
    /// The host, and every test that builds a world, starts here.
    /// </summary>
    public static void Reset() => FreshLaunch.Run();

    static void ResetWorld()
    {
        foreach (var go in objects) { go.isDestroyed = true; foreach (var c in go.components) c.isDestroyed = true; }
        objects.Clear(); building.Clear(); spareBatches.Clear();
        buildDepth = assetDepth = 0;
        starts.Clear(); updates.Clear(); lateUpdates.Clear(); fixedUpdates.Clear();
        delayedDestroys.Clear(); pendingDestroys.Clear(); pendingComponentDestroys.Clear();
        fixedAccumulator = 0f;
        ExceptionCount = 0; LastException = null;
        BeforeSceneLoad = null; EndOfFrame = null;
        meshRenderers.Clear(); meshRenderersStale = true;
    }

    // ================= frame loop =================

    public static void Frame(float unscaledDelta)
    {
        Time.Advance(unscaledDelta);
        Input.BeginFrame();

        RunStarts();

        fixedAccumulator += Time.deltaTime;
        int steps = 0;
        float frameDelta = Time.deltaTime;
        while (fixedAccumulator >= Time.fixedDeltaTime - 1e-6f && steps < 8)
        {
            Time.deltaTime = Time.fixedDeltaTime;
            RunList(fixedUpdates, Phase.Fixed);
            Physics.Step();
            fixedAccumulator -= Time.fixedDeltaTime;
            steps++;
        }
        if (steps == 8) fixedAccumulator = 0f;
        Time.deltaTime = frameDelta;

        UiSystem.ProcessPointer();
        Physics.ProcessPointer();
        RunList(updates, Phase.Update);
        Scheduler.Run();
        RunList(lateUpdates, Phase.Late);

        EndFrame();
        AudioSystem.Tick();
        EndOfFrame?.Invoke(unscaledDelta);
        Input.EndFrame();
    }

    enum Phase { Update, Late, Fixed }

    static void RunList(BehaviourList list, Phase phase)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // A behaviour enabled during this frame waits for its Start, at the beginning of the next one.
            if (b == null || !b.isEnabledInWorld || !b.started) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: b.CallUpdate(); break;
                    case Phase.Late: b.CallLateUpdate(); break;
                    default: b.CallFixedUpdate(); break;
                }
            }
            catch (Exception e) { Report(e, b, phase.ToString()); }
        }
        list.Compact();
    }

    static void RunStarts()
    {
        for (int guard = 0; guard < 16 && starts.Count > 0; guard++)
        {
            int n = starts.Count;
            for (int i = 0; i < n; i++)
            {
                var b = starts[i];
                if (b == null) continue;
                starts.RemoveAt(i);
                if (b.started || !b.isEnabledInWorld) continue;
                b.started = true;
                try { b.CallStart(); } catch (Exception e) { Report(e, b, "Start"); }
            }
            starts.Compact();
        }
    }

    internal static void Report(Exception e, Component where, string moment)
    {
        ExceptionCount++;
        LastException = e;
        Log.Error(moment + " of " + where.GetType().Name + " on '" + where.gameObject.name + "' failed: " + e);
    }

    static void EndFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.timeAsDouble;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
                if (delayedDestroys[i].at <= now) { pendingDestroys.Add(delayedDestroys[i].obj); delayedDestroys.RemoveAt(i); }
        }
        for (int i = 0; i < pendingComponentDestroys.Count; i++) DestroyComponentNow(pendingComponentDestroys[i]);
        pendingComponentDestroys.Clear();
        for (int i = 0; i < pendingDestroys.Count; i++) DestroyNow(pendingDestroys[i]);
        pendingDestroys.Clear();
        if (objectsDirty) { objects.RemoveAll(isDestroyed); objectsDirty = false; }
        if (SceneManager.TakePendingLoad(out var scene)) LoadNow(scene);
    }

    // ================= scenes =================

    internal static void LoadNow(SceneInfo scene)
    {
        try { BeforeSceneLoad?.Invoke(); } catch (Exception e) { Faults.Record("Before scene load: " + e.Message); }
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.isDestroyed || go.transform.parent != null) continue;
            if (!go.dontDestroyOnLoad) DestroyNow(go);
        }
        objects.RemoveAll(isDestroyed);
        delayedDestroys.RemoveAll(static d => d.obj.isDestroyed);
        RenderSettings.Reset();
        Camera.ResetMain();
        SceneManager.SetActive(scene);
        BeginBuild();
        try { scene.build(); }
        catch (Exception e)
        {
            ExceptionCount++; LastException = e;
            Log.Error("Building scene " + scene.name + " failed: " + e);
        }
        finally { EndBuild(); }
        TypeTests.Warm(objects);
        SceneManager.RaiseLoaded(scene);
    }

    // ================= building and lifecycle =================

    internal static void BeginBuild() => buildDepth++;

    internal static void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Wake everything built, in creation order. Whether an object is active in the hierarchy was kept
        // up to date while building, so a child made before its parent is woken just the same; an Awake
        // that hides a later object of the batch keeps it asleep.
        for (int i = 0; i < building.Count; i++) building[i].awakeningDeferred = false;
        var batch = spareBatches.Count > 0 ? spareBatches.Pop() : new List<GameObject>(256);
        batch.AddRange(building);
        building.Clear();
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var go = batch[i];
                if (!go.isDestroyed && go.activeInHierarchyFlag) Activate(go);
            }
        }
        finally
        {
            batch.Clear();
            spareBatches.Push(batch);
        }
    }

    // The objects of each batch being woken move out of the building list into a list of their own, so an Awake
    // that builds more (a batch inside the batch) does not disturb it; the lists are kept, so a copy of a screen
    // woken in a running frame allocates nothing here.
    static readonly Stack<List<GameObject>> spareBatches = new();

    internal static GameObject BuildAsset(Prefab prefab)
    {
        assetDepth++;
        GameObject root;
        try { root = prefab.build(); }
        finally { assetDepth--; }
        MarkAsset(root);
        root.prefab = prefab;
        return root;
    }

    static void MarkAsset(GameObject go)
    {
        go.isAsset = true;
        foreach (var c in go.transform.children) MarkAsset(c.gameObject);
    }

    internal static void Register(GameObject go)
    {
        if (assetDepth > 0) { go.isAsset = true; return; }
        objects.Add(go);
        // A new object has no parent yet, so it is active; builders can find it at once.
        go.activeInHierarchyFlag = true;
        if (buildDepth > 0) { go.awakeningDeferred = true; building.Add(go); }
    }

    internal static void OnComponentAdded(GameObject go, Component c)
    {
        if (go.isAsset || go.awakeningDeferred) return;
        if (!go.activeInHierarchyFlag) return;
        if (c is Behaviour b) Wake(b);
        else c.OnActiveChanged(true);
    }

    internal static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent, bool keepTemplatePose = false)
    {
        BeginBuild();
        GameObject root;
        try
        {
            root = prefab.build();
            root.prefab = prefab;
            if (keepTemplatePose)
            {
                if (parent != null) root.transform.SetParent(parent, false);
            }
            else
            {
                if (parent != null) root.transform.SetParent(parent, false);
                root.transform.position = position;
                root.transform.rotation = rotation;
            }
        }
        finally { EndBuild(); }
        return root;
    }

    internal static DormantCopy InstantiateDormant(Prefab prefab)
    {
        BeginBuild();
        DormantCopy copy;
        try
        {
            int first = building.Count;
            var root = prefab.build();
            root.prefab = prefab;
            var built = building.GetRange(first, building.Count - first).ToArray();
            building.RemoveRange(first, built.Length);
            // Still waiting to be woken, and hidden: nothing finds, draws or presses it until it is woken.
            foreach (var go in built) go.dormant = true;
            bool rootActiveSelf = root.activeSelfFlag;
            root.activeSelfFlag = false;
            RefreshActive(root);
            copy = new DormantCopy(root, built, rootActiveSelf);
        }
        finally { EndBuild(); }
        return copy;
    }

    /// <summary>
    /// Brings a destroyed copy back as it was built: every field as the builder left it, asleep and out of sight, and
    /// back in the scene's list of objects. What the engine still had due for the used copy is forgotten: destructions
    /// of its objects and components, and the buttons pressed or focused on it.
    /// </summary>
    internal static void PutBackAsBuilt(DormantCopy copy)
    {
        // Hidden in this very frame: the destruction due at the end of the frame happens now.
        if (RemoveByReference(pendingDestroys, copy.root))
        {
            DestroyNow(copy.root);
            objects.RemoveAll(isDestroyed);
        }
        copy.asBuilt!.PutBack();
        var built = copy.built;
        for (int i = pendingDestroys.Count - 1; i >= 0; i--)
            if (Holds(built, pendingDestroys[i])) pendingDestroys.RemoveAt(i);
        for (int i = pendingComponentDestroys.Count - 1; i >= 0; i--)
            if (Holds(built, pendingComponentDestroys[i].gameObject)) pendingComponentDestroys.RemoveAt(i);
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (Holds(built, delayedDestroys[i].obj)) delayedDestroys.RemoveAt(i);
        foreach (var go in built)
        {
            // The kept world values were worked out for the copy's last placing: work them out again.
            go.transform.MarkChanged();
            objects.Add(go);
        }
        meshRenderersStale = true;
        UiSystem.Forget(built);
    }

    // One delegate for every clean-up of the object list: each lambda of its own would be made at its first use,
    // and waking a screen again does its clean-up in the middle of play.
    static readonly Predicate<GameObject> isDestroyed = static o => o.isDestroyed;

    // Plain loops by reference: the runtime's own searches (List.Remove, Array.IndexOf) cost 88 bytes the first time
    // each is used, which may be a game over's frame.
    internal static bool Holds(GameObject[] items, GameObject go)
    {
        for (int i = 0; i < items.Length; i++) if (ReferenceEquals(items[i], go)) return true;
        return false;
    }

    static bool RemoveByReference(List<GameObject> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], go)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }

    internal static void WakeDormant(DormantCopy copy, Transform? parent)
    {
        BeginBuild();
        try
        {
            var root = copy.root;
            foreach (var go in copy.built)
            {
                if (go.isDestroyed) continue;
                go.dormant = false;
                building.Add(go);
            }
            meshRenderersStale = true;
            root.activeSelfFlag = copy.rootActiveSelf;
            if (parent != null && root.transform.parentTransform != parent) root.transform.SetParent(parent, false);
            else RefreshActive(root);
        }
        finally { EndBuild(); }
    }

    static void Activate(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchyFlag) return;      // hidden again by one of its own behaviours
            var c = comps[i];
            if (c.isDestroyed) continue;
            if (c is Behaviour b) Wake(b);
            else c.OnActiveChanged(true);
        }
    }

    static void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.CallAwake(); } catch (Exception e) { Report(e, b, "Awake"); }
        }
        if (b.enabled && !b.isEnabledInWorld && b.gameObject.activeInHierarchyFlag && !b.isDestroyed) Enable(b);
    }

    static void Enable(Behaviour b)
    {
        b.isEnabledInWorld = true;
        if (!b.listed)
        {
            b.listed = true;
            if (b.traits.update) updates.Add(b);
            if (b.traits.lateUpdate) lateUpdates.Add(b);
            if (b.traits.fixedUpdate) fixedUpdates.Add(b);
        }
        if (!b.started) starts.Add(b);
        try { b.CallOnEnable(); } catch (Exception e) { Report(e, b, "OnEnable"); }
    }

    static void Disable(Behaviour b)
    {
        b.isEnabledInWorld = false;
        if (b.listed)
        {
            b.listed = false;
            updates.Remove(b); lateUpdates.Remove(b); fixedUpdates.Remove(b);
        }
        starts.Remove(b);
        if (b.StartsAgain) b.started = false;
        try { b.CallOnDisable(); } catch (Exception e) { Report(e, b, "OnDisable"); }
    }

    internal static void RefreshBehaviour(Behaviour b)
    {
        if (b.gameObject.isAsset || b.gameObject.awakeningDeferred || !b.awoken || b.isDestroyed) return;
        bool want = b.enabled && b.gameObject.activeInHierarchyFlag;
        if (want && !b.isEnabledInWorld) Enable(b);
        else if (!want && b.isEnabledInWorld) Disable(b);
    }

    internal static void RefreshActive(GameObject go)
    {
        var parent = go.transform.parentTransform;
        bool active = go.activeSelfFlag && (parent == null || parent.gameObject.activeInHierarchyFlag);
        SetHierarchyActive(go, active);
    }

    static void SetHierarchyActive(GameObject go, bool active)
    {
        if (go.activeInHierarchyFlag == active) return;
        go.activeInHierarchyFlag = active;
        if (!go.isAsset && !go.awakeningDeferred && !go.isDestroyed)
        {
            if (active) Activate(go);
            else Deactivate(go);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            SetHierarchyActive(child, active && child.activeSelfFlag);
        }
    }

    static void Deactivate(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b) { if (b.isEnabledInWorld) Disable(b); }
            else c.OnActiveChanged(false);
        }
        Scheduler.EndFor(go);
    }

    // ================= destruction =================

    internal static void Destroy(GameObject? go, float delay)
    {
        if (go == null || go.isDestroyed || go.isAsset) return;
        if (delay > 0f) delayedDestroys.Add((go, Time.timeAsDouble + delay));
        else if (!pendingDestroys.Contains(go)) pendingDestroys.Add(go);
    }

    internal static bool IsWaitingToBeDestroyed(GameObject go) => pendingDestroys.Contains(go);

    internal static void DestroyComponent(Component? c)
    {
        if (c == null || c.isDestroyed || c is Transform) return;
        if (!pendingComponentDestroys.Contains(c)) pendingComponentDestroys.Add(c);
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.isDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.isEnabledInWorld) Disable(b);
            Scheduler.CancelAll(b);
            Scheduler.StopAll(b);
            if (b.awoken) { try { b.CallOnDestroy(); } catch (Exception e) { Report(e, b, "OnDestroy"); } }
        }
        else c.OnActiveChanged(false);
        c.isDestroyed = true;
        c.OnRemoved();
        c.gameObject.components.Remove(c);
    }

    static void DestroyNow(GameObject go)
    {
        if (go.isDestroyed) return;
        if (go.activeInHierarchyFlag) { go.activeSelfFlag = false; SetHierarchyActive(go, false); }
        DestroyTree(go);
        go.transform.parentTransform?.children.Remove(go.transform);
        go.transform.parentTransform = null;
        objectsDirty = true;
    }

    static void DestroyTree(GameObject go)
    {
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        Scheduler.EndFor(go);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed) continue;
            if (c is Behaviour b && b.awoken) { try { b.CallOnDestroy(); } catch (Exception e) { Report(e, b, "OnDestroy"); } }
            c.isDestroyed = true;
            c.OnRemoved();
        }
        go.isDestroyed = true;
        objectsDirty = true;
    }

    internal static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root.dontDestroyOnLoad = true;
    }

    // ================= finding =================

    internal static IReadOnlyList<GameObject> Objects => objects;

    static bool Findable(GameObject go) => !go.isDestroyed && go.activeInHierarchyFlag && !go.isAsset;

    internal static GameObject? FindByName(string name)
    {
        foreach (var go in objects) if (Findable(go) && go.name == name) return go;
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects) if (Findable(go) && go.tag == tag) return go;
        return null;
    }

    internal static GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects) if (Findable(go) && go.tag == tag) list.Add(go);
        return list.ToArray();
    }

    internal static int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var go in objects) if (Findable(go) && go.tag == tag) n++;
        return n;
    }

    internal static T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (!Findable(go)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.isDestroyed && (c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    /// <summary>Every live object, including inactive ones (for tools, tests and the renderer); with <paramref name="dormantToo"/>, the copies built asleep as well.</summary>
    public static void CollectObjects(List<GameObject> into, bool dormantToo = false)
    {
        foreach (var go in objects) if (!go.isDestroyed && (dormantToo || !go.dormant)) into.Add(go);
    }

    // ================= what the world draws =================

    // Every live mesh renderer, in the order of its object in the list above: the order the world is drawn in. Worked
    // out again from the objects only after a renderer, or an object holding one, came or went (taken from a pool, an
    // object is only switched on); the drawing reads it every frame.
    static readonly List<MeshRenderer> meshRenderers = new(1024);
    static bool meshRenderersStale = true;

    internal static void MeshRenderersChanged() => meshRenderersStale = true;

    /// <summary>
    /// The mesh renderers of the live objects (active or not; not the copies built asleep), each object's first, in the
    /// order of their objects. Valid until the next frame: read it where it is used.
    /// </summary>
    public static ReadOnlySpan<MeshRenderer> MeshRenderers
    {
        get
        {
            if (meshRenderersStale)
            {
                meshRenderersStale = false;
                meshRenderers.Clear();
                for (int i = 0; i < objects.Count; i++)
                {
                    var go = objects[i];
                    if (go.isDestroyed || go.dormant) continue;
                    var mr = go.GetComponent<MeshRenderer>();
                    if (mr != null) meshRenderers.Add(mr);
                }
            }
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(meshRenderers);
        }
    }

    /// <summary>Finds a live object by name, active or not.</summary>
    public static GameObject? FindAnyByName(string name)
    {
        foreach (var go in objects) if (!go.isDestroyed && !go.dormant && go.name == name) return go;
        return null;
    }
}

/// <summary>An ordered list of behaviours that tolerates removal while it is being walked.</summary>
internal sealed class BehaviourList
{
    readonly List<Behaviour?> items = new(256);
    bool dirty;

    public int Count => items.Count;
    public Behaviour? this[int i] => items[i];
    public void Add(Behaviour b) => items.Add(b);

    public void Remove(Behaviour b)
    {
        int i = items.IndexOf(b);
        if (i >= 0) { items[i] = null; dirty = true; }
    }

    public void RemoveAt(int i) { items[i] = null; dirty = true; }

    public void Compact()
    {
        if (!dirty) return;
        items.RemoveAll(static b => b == null);
        dirty = false;
    }

    public void Clear() { items.Clear(); dirty = false; }
}
