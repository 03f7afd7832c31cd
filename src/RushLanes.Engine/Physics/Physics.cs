using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RushLanes.Engine;

/// <summary>
/// An axis-aligned box volume. Trigger boxes report "entered" events; solid boxes stop character controllers.
/// The box follows its object's world position and scale (rotation is ignored: the world is made of axis-aligned things).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The tag of the object this volume belongs to.</summary>
    public new string tag => gameObject.tag;
}

/// <inheritdoc cref="Collider"/>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool isTrigger = true;
    bool colliderEnabled = true;
    static int nextUid;
    static BoxCollider() => FreshLaunch.Register(static () => nextUid = 0);
    internal readonly int uid = Interlocked.Increment(ref nextUid);
    internal bool registered;
    internal Vector3 min, max, prevMin, prevMax;
    internal bool hasPrev;
    internal Component? body;      // found once per step
    // What GetBounds and attachedBody worked out, and the change stamp they were worked out at (see Transform).
    long boundsAt = -1, bodyAt = -1;
    Vector3 boundsMin, boundsMax, boundsCenter, boundsSize, boundsLocal;
    Component? bodyFound;
    // Set by the transforms from this object up to the root whenever one of them changes (see Transform.volumes),
    // and by new bounds: while they are clear, the kept bounds and body stand without a look at the transforms,
    // and a physics step can leave a volume at rest as it left it.
    internal bool boundsStale = true, bodyStale = true, stepStale = true;
    internal BoxCollider? nextVolume;

    internal void Moved(bool shape)
    {
        boundsStale = stepStale = true;
        if (shape) bodyStale = true;
    }

    /// <summary>Nothing moved or changed it since the last step took its bounds: it stands where that step put it.</summary>
    internal bool AsStepped => !stepStale && hasPrev && center == boundsCenter && size == boundsSize;

    /// <summary>
    /// As the last step left it, with the same body, and not swept then (its box was its bounds: it had not moved in
    /// that step either): a step would leave it exactly as it is.
    /// </summary>
    internal bool RestsSinceStep =>
        AsStepped && !bodyStale && ReferenceEquals(body, bodyFound) && SameBits(min, boundsMin) && SameBits(max, boundsMax);

    internal override void OnAttachedToWorld()
    {
        var t = transform;
        nextVolume = t.volumes;
        t.volumes = this;
    }

    public bool enabled
    {
        get => colliderEnabled;
        set { colliderEnabled = value; Physics.Refresh(this); }
    }

    internal override void OnActiveChanged(bool active) => Physics.Refresh(this);
    internal override void OnRemoved() => Physics.Unregister(this);

    public Vector3 WorldCenter => transform.TransformPoint(center);

    /// <summary>
    /// Tells the physics that this volume jumped to where it is now rather than moved there, so its next
    /// step is not swept along the way (a runner put back at the start, say).
    /// </summary>
    public void ResetSweep() => hasPrev = false;

    /// <summary>World-space bounds now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GetBounds(out Vector3 bmin, out Vector3 bmax)
    {
        if (!boundsStale && center == boundsCenter && size == boundsSize)
        {
            bmin = boundsMin;
            bmax = boundsMax;
            return;
        }
        var t = transform;
        // A box round the origin stays where it is when its own object turns (the world's boxes ignore turns).
        bool placed = t.PlaceUnchangedSince(boundsAt);
        bool kept = center == Vector3.Zero ? placed : t.UnchangedSince(boundsAt);
        if (!kept || center != boundsCenter || size != boundsSize)
        {
            var local = t.ToParent(center);
            // Only the object's own turn since: when it leaves the centre on the same point of the parent's space
            // (a coin spinning about its upright axis), bit for bit, the rest of the way to the world is the same
            // sum over the same values, and so are the bounds.
            if (placed && center == boundsCenter && size == boundsSize && SameBits(local, boundsLocal))
            {
                boundsAt = Transform.Now;
            }
            else
            {
                var c = t.ParentToWorld(local);
                var s = t.lossyScale;
                var half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
                boundsMin = c - half;
                boundsMax = c + half;
                boundsCenter = center;
                boundsSize = size;
                boundsLocal = local;
                boundsAt = Transform.Now;
                stepStale = true;
            }
        }
        boundsStale = false;
        bmin = boundsMin;
        bmax = boundsMax;
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>The rigid body or character controller this volume moves with (on itself or an ancestor), if any.</summary>
    public Component? attachedBody
    {
        get
        {
            // Kept while no object from here up has changed its parent or its components.
            if (!bodyStale) return bodyFound;
            bodyStale = false;
            if (transform.ShapeUnchangedSince(bodyAt)) return bodyFound;
            bodyFound = null;
            for (Transform? t = transform; t != null && bodyFound == null; t = t.parent)
            {
                var go = t.gameObject;
                bodyFound = (Component?)go.GetComponent<CharacterController>() ?? (go.GetComponent<Rigidbody>() is { enabled: true } rb ? rb : null);
            }
            bodyAt = Transform.Now;
            return bodyFound;
        }
    }
}

/// <summary>
/// A rigid body; the game only uses kinematic ones, whose presence lets triggers report. A body switched off is as
/// good as none: the volumes it carries report as if it were not there, until it is switched on again.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic = true;
    public bool useGravity;
    bool on = true;

    public bool enabled
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            // The volumes that move with it look for their body again.
            gameObject?.transform.MarkChanged();
        }
    }
}

/// <summary>
/// Trigger pairs, found once per physics step. A pair reports only if one side moves with a rigid body or a
/// character controller, and not while that controller has collision detection off. Volumes moving with a body
/// have their bounds swept from the previous step so fast movers do not tunnel through thin volumes (a body that
/// jumps says so with <see cref="BoxCollider.ResetSweep"/>). A broad phase sorted along z keeps it cheap.
/// The step, the box queries and the volumes' bounds (like the transforms' sums they use) are compiled optimised
/// at their first call instead of starting on their ahead-of-time code: the runtime recompiles hot code one
/// method after another in the background, and the game's busiest paths came last, half as fast for the
/// first seconds of every launch. (The behaviour loop is not: a window's first frame would wait for it.)
/// </summary>
public static class Physics
{
    static readonly List<BoxCollider> colliders = new(1024);
    static readonly List<BoxCollider> sorted = new(1024);
    static readonly List<BoxCollider> solids = new(64);
    static HashSet<long> touching = new(1024), touchingNext = new(1024);
    static readonly List<(BoxCollider a, BoxCollider b)> entered = new(64);

    static bool inZOrder;

    public static int ColliderCount => colliders.Count;
    public static int StepCount { get; private set; }

    static Physics() => FreshLaunch.Register(Reset);

    static void Reset()
    {
        colliders.Clear(); sorted.Clear(); solids.Clear(); touching.Clear(); touchingNext.Clear(); entered.Clear();
        StepCount = 0;
        inZOrder = false;
    }

    internal static void Refresh(BoxCollider c)
    {
        var go = c.gameObject;
        bool want = c.enabled && !c.isDestroyed && go.activeInHierarchy && !go.awakeningDeferred && !go.isAsset && !go.isDestroyed;
        if (want && !c.registered)
        {
            c.registered = true; c.hasPrev = false;
            colliders.Add(c);
            if (c.isTrigger) sorted.Add(c); else solids.Add(c);
        }
        else if (!want && c.registered) Unregister(c);
    }

    internal static void Unregister(BoxCollider c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
        if (!sorted.Remove(c)) solids.Remove(c);
    }

    static long Key(BoxCollider a, BoxCollider b)
    {
        int x = a.uid, y = b.uid;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>Moves boxes whose trigger flag was changed since they were registered to the right list.</summary>
    static void SortByKind()
    {
        for (int i = sorted.Count - 1; i >= 0; i--)
            if (!sorted[i].isTrigger) { solids.Add(sorted[i]); sorted.RemoveAt(i); }
        for (int i = solids.Count - 1; i >= 0; i--)
            if (solids[i].isTrigger) { sorted.Add(solids[i]); solids[i].hasPrev = false; solids.RemoveAt(i); }
    }

    /// <summary>Moves longer than this within one physics step count as placements and are not swept.</summary>
    public const float TeleportDistance = 12f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Step()
    {
        StepCount++;
        SortByKind();
        // Nothing below adds or removes volumes until the entered pairs are told (that may), so the list is read
        // as the span it holds.
        var all = CollectionsMarshal.AsSpan(sorted);
        // Current bounds, swept from the last step for volumes that move with a body. Volumes without one
        // are placed rather than driven (a track piece laid again further on jumps there), so they are
        // never swept; the body's own sweep keeps a fast runner from passing through them.
        for (int i = 0; i < all.Length; i++)
        {
            var c = all[i];
            // A volume that nothing has moved or changed since the last step, and that was at rest in it, would come
            // out as it is.
            if (c.RestsSinceStep) continue;
            c.body = c.attachedBody;
            c.GetBounds(out var mn, out var mx);
            c.stepStale = false;
            // A jump of more than TeleportDistance in one step is a placement (a revive, a save out of the
            // water), not a movement: it is not swept either, so it cannot pick up everything on the way.
            if (!c.hasPrev || c.body == null || Vector3.DistanceSquared(mn, c.prevMin) > TeleportDistance * TeleportDistance)
            { c.prevMin = mn; c.prevMax = mx; c.hasPrev = true; }
            c.min = Vector3.Min(mn, c.prevMin);
            c.max = Vector3.Max(mx, c.prevMax);
            c.prevMin = mn; c.prevMax = mx;
        }
        // Insertion sort on min z: the order barely changes between steps.
        for (int i = 1; i < all.Length; i++)
        {
            var c = all[i];
            int j = i - 1;
            while (j >= 0 && all[j].min.Z > c.min.Z) { all[j + 1] = all[j]; j--; }
            all[j + 1] = c;
        }

        // Whether the order really goes up in z (a volume with no number for its z, NaN, would stop the sort short).
        inZOrder = true;
        for (int i = 1; i < all.Length && inZOrder; i++) inZOrder = all[i - 1].min.Z <= all[i].min.Z;

        touchingNext.Clear();
        entered.Clear();
        for (int i = 0; i < all.Length; i++)
        {
            var a = all[i];
            var bodyA = a.body;
            for (int j = i + 1; j < all.Length; j++)
            {
                var b = all[j];
                if (b.min.Z > a.max.Z) break;
                var bodyB = b.body;
                if (bodyA == null && bodyB == null) continue;
                if (a.max.X < b.min.X || b.max.X < a.min.X || a.max.Y < b.min.Y || b.max.Y < a.min.Y) continue;
                if (bodyA == bodyB) continue;      // parts of the same body never touch each other
                if (bodyA is CharacterController ca && !ca.detectCollisions) continue;
                if (bodyB is CharacterController cb && !cb.detectCollisions) continue;
                long key = Key(a, b);
                touchingNext.Add(key);
                if (!touching.Contains(key)) entered.Add((a, b));
            }
        }
        (touching, touchingNext) = (touchingNext, touching);

        for (int i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            Dispatch(a, b);
            Dispatch(b, a);
        }
    }

    static void Dispatch(BoxCollider self, BoxCollider other)
    {
        if (!self.registered || !other.registered) return;     // switched off by an earlier event this step
        var comps = self.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.isEnabledInWorld && b.traits.trigger)
            {
                try { b.CallOnTriggerEnter(other); }
                catch (Exception e) { Runtime.Report(e, b, "OnTriggerEnter"); }
            }
        }
    }

    /// <summary>Solid boxes overlapping the given box (for the character controller).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void CollectSolids(Vector3 mn, Vector3 mx, List<BoxCollider> into, CharacterController self)
    {
        // Every registered box, read by its flag now: a box made solid after it was added stops movers at once.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || c.attachedBody == self) continue;
            c.GetBounds(out var bmn, out var bmx);
            if (bmx.X < mn.X || mx.X < bmn.X || bmx.Y < mn.Y || mx.Y < bmn.Y || bmx.Z < mn.Z || mx.Z < bmn.Z) continue;
            into.Add(c);
        }
    }

    /// <summary>Every trigger volume whose current bounds overlap the box (for tools and the autopilot).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void OverlapBox(Vector3 min, Vector3 max, List<BoxCollider> results)
    {
        // The volumes stand in the order of the lowest z they had at the last step. Past the first one that
        // starts beyond the box, a volume still as that step left it starts beyond the box too (its bounds are
        // the ones it was sorted by, or lie above its sweep): only the ones moved or changed since are looked at.
        var all = CollectionsMarshal.AsSpan(sorted);
        int i = 0;
        for (; i < all.Length; i++)
        {
            var c = all[i];
            if (inZOrder && c.min.Z > max.Z && c.AsStepped) break;
            AddIfOverlapping(c, min, max, results);
        }
        for (; i < all.Length; i++)
        {
            var c = all[i];
            if (!c.AsStepped) AddIfOverlapping(c, min, max, results);
        }
    }

    static void AddIfOverlapping(BoxCollider c, Vector3 min, Vector3 max, List<BoxCollider> results)
    {
        c.GetBounds(out var mn, out var mx);
        if (mx.X < min.X || max.X < mn.X || mx.Y < min.Y || max.Y < mn.Y || mx.Z < min.Z || max.Z < mn.Z) return;
        results.Add(c);
    }

    /// <summary>The nearest volume a ray meets, if any (used for pointer presses on 3D buttons).</summary>
    public static BoxCollider? Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        BoxCollider? best = null;
        float bestT = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.GetBounds(out var mn, out var mx);
            if (RayBox(origin, direction, mn, mx, out float t) && t < bestT) { bestT = t; best = c; }
        }
        return best;
    }

    static bool RayBox(Vector3 o, Vector3 d, Vector3 mn, Vector3 mx, out float t)
    {
        float tmin = 0f, tmax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oo = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float dd = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? mn.X : axis == 1 ? mn.Y : mn.Z;
            float hi = axis == 0 ? mx.X : axis == 1 ? mx.Y : mx.Z;
            if (MathF.Abs(dd) < 1e-8f) { if (oo < lo || oo > hi) { t = 0; return false; } continue; }
            float t1 = (lo - oo) / dd, t2 = (hi - oo) / dd;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0; return false; }
        }
        t = tmin;
        return true;
    }

    /// <summary>Pointer presses on objects with volumes: OnMouseDown on the nearest one under the pointer.</summary>
    internal static void ProcessPointer()
    {
        if (!Input.GetMouseButtonDown(0) || UiSystem.PointerOverUi) return;
        var cam = Camera.main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        var hit = Raycast(ray.origin, ray.direction, cam.farClipPlane);
        if (hit == null) return;
        var comps = hit.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.isEnabledInWorld)
            {
                try { b.CallOnMouseDown(); } catch (Exception e) { Runtime.Report(e, b, "OnMouseDown"); }
            }
    }
}

/// <summary>
/// The runner's capsule, simplified to a box: moves with collision resolution against solid boxes,
/// reports whether it stands on ground, and can switch its collision detection off.
/// </summary>
public sealed class CharacterController : Component
{
    public float radius = 0.8f;
    public float height = 4f;
    public Vector3 center = new(0f, 2f, 0f);
    public float skinWidth = 0.05f;
    public bool detectCollisions = true;
    public bool isGrounded { get; private set; }
    public Vector3 velocity { get; private set; }

    static readonly List<BoxCollider> hits = new(16);
    static CharacterController() => FreshLaunch.Register(static () => hits.Clear());

    /// <summary>Moves by the given world offset, stopping at solid boxes; sets <see cref="isGrounded"/>.</summary>
    public void Move(Vector3 motion)
    {
        var t = transform;
        Vector3 pos = t.position;
        Vector3 start = pos;
        isGrounded = false;

        // Horizontal first, then vertical, each resolved against the solids in the way.
        pos = Resolve(pos, new Vector3(motion.X, 0f, 0f), 0);
        pos = Resolve(pos, new Vector3(0f, 0f, motion.Z), 2);
        pos = Resolve(pos, new Vector3(0f, motion.Y, 0f), 1);
        t.position = pos;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
    }

    Vector3 Resolve(Vector3 pos, Vector3 delta, int axis)
    {
        if (delta == Vector3.Zero) return pos;
        Vector3 half = new(radius, height * 0.5f, radius);
        Vector3 target = pos + delta;
        Vector3 c0 = pos + center, c1 = target + center;
        Vector3 mn = Vector3.Min(c0, c1) - half, mx = Vector3.Max(c0, c1) + half;
        hits.Clear();
        Physics.CollectSolids(mn, mx, hits, this);
        float d = axis == 0 ? delta.X : axis == 1 ? delta.Y : delta.Z;
        Vector3 smn = c0 - half, smx = c0 + half;
        for (int h = 0; h < hits.Count; h++)
        {
            var box = hits[h];
            box.GetBounds(out var bmn, out var bmx);
            // A box that only touches us across the other two axes (the next floor tile under our feet,
            // a wall we slide along) is not in the way.
            if (!Overlaps(smn, smx, bmn, bmx, (axis + 1) % 3, skinWidth) || !Overlaps(smn, smx, bmn, bmx, (axis + 2) % 3, skinWidth)) continue;
            // Only boxes we did not already overlap at the start stop us.
            float startMin = axis == 0 ? smn.X : axis == 1 ? smn.Y : smn.Z;
            float startMax = axis == 0 ? smx.X : axis == 1 ? smx.Y : smx.Z;
            float lo = axis == 0 ? bmn.X : axis == 1 ? bmn.Y : bmn.Z;
            float hi = axis == 0 ? bmx.X : axis == 1 ? bmx.Y : bmx.Z;
            if (d > 0f && startMax <= lo + skinWidth)
            {
                float allowed = lo - startMax;
                if (allowed < d) d = MathF.Max(0f, allowed);
            }
            else if (d < 0f && startMin >= hi - skinWidth)
            {
                float allowed = hi - startMin;      // negative or zero
                if (allowed >= d)                   // reaching the top exactly is landing too
                {
                    d = MathF.Min(0f, allowed);
                    if (axis == 1) isGrounded = true;
                }
            }
        }
        return axis == 0 ? pos + new Vector3(d, 0, 0) : axis == 1 ? pos + new Vector3(0, d, 0) : pos + new Vector3(0, 0, d);
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Whether two boxes overlap along one axis by more than the given margin.</summary>
    static bool Overlaps(Vector3 amn, Vector3 amx, Vector3 bmn, Vector3 bmx, int axis, float margin) =>
        MathF.Min(Axis(amx, axis), Axis(bmx, axis)) - MathF.Max(Axis(amn, axis), Axis(bmn, axis)) > margin;
}
