using System.Numerics;
using System.Runtime.CompilerServices;

namespace RushLanes.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. The world is left-handed:
/// +x right, +y up, +z forward. Rotations are quaternions; Euler angles are degrees.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentLink;
    internal readonly List<Transform> children = new(0);

    // Most of the world stands still between frames (the track is laid once and the runner moves over it),
    // so the world position, rotation and scale are kept once worked out. Every change takes a new stamp
    // from one clock: a turn of the local rotation, or any other change (local position or scale, the
    // parent, the object's components). A kept value is good while nothing it depends
    // on, from here up to the root, has a newer stamp. The values kept are the ones the same sums give, so
    // nothing moves by a rounding.
    // A change is handed down the subtree when it is made, so a check reads this transform's own fields and
    // never walks up: shapeAt is the newest stamp from here up, placeAt the newest change that moves this
    // transform's origin (its own stamp, or any change of an ancestor, a turn included). The world's boxes
    // are checked every physics step and most have no children, while what moves each frame (the runner,
    // a spinning coin, a train) carries few.
    // The clock is never set back, not even by a fresh launch: template prototypes outlive a launch with
    // their kept values, and a clock started again could stamp a later change older than what they keep.
    static long clock;
    long shapeAt = ++clock, placeAt = clock, turnStamp;
    long positionAt = -1, rotationAt = -1, scaleAt = -1;
    Vector3 worldPosition, worldScale;
    Quaternion worldRotation;

    /// <summary>The change clock now: a value worked out now is good while nothing it depends on changes.</summary>
    internal static long Now => clock;

    /// <summary>The box volumes on this object (linked through <see cref="BoxCollider.nextVolume"/>), told of every change from here up.</summary>
    internal BoxCollider? volumes;

    void TellVolumes(bool shape)
    {
        for (var v = volumes; v != null; v = v.nextVolume) v.Moved(shape);
    }

    void Changed()
    {
        long now = shapeAt = placeAt = ++clock;
        TellVolumes(shape: true);
        var below = children;
        for (int i = 0; i < below.Count; i++) below[i].AncestorChanged(now);
    }

    void Turned()
    {
        long now = turnStamp = ++clock;
        TellVolumes(shape: false);
        var below = children;
        for (int i = 0; i < below.Count; i++) below[i].AncestorTurned(now);
    }

    void AncestorChanged(long now)
    {
        shapeAt = placeAt = now;
        TellVolumes(shape: true);
        var below = children;
        for (int i = 0; i < below.Count; i++) below[i].AncestorChanged(now);
    }

    void AncestorTurned(long now)
    {
        placeAt = now;
        TellVolumes(shape: false);
        var below = children;
        for (int i = 0; i < below.Count; i++) below[i].AncestorTurned(now);
    }

    /// <summary>Marks this object and everything below it as changed (its components changed, say).</summary>
    internal void MarkChanged() => Changed();

    /// <summary>Nothing from here up changed since the stamp: not the world position, rotation or scale.</summary>
    internal bool UnchangedSince(long at) => at >= 0 && placeAt <= at && turnStamp <= at;

    /// <summary>As <see cref="UnchangedSince"/>, but a turn of this transform alone does not count: the world
    /// position of its origin stays.</summary>
    internal bool PlaceUnchangedSince(long at) => at >= 0 && placeAt <= at;

    /// <summary>No parent, scale or component changed from here up since the stamp (turns do not count).</summary>
    internal bool ShapeUnchangedSince(long at) => at >= 0 && shapeAt <= at;

    internal Transform? parentTransform
    {
        get => parentLink;
        set { parentLink = value; Changed(); }
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform root { get { var t = this; while (t.parentTransform != null) t = t.parentTransform; return t; } }

    public Vector3 localPosition { get => localPos; set { localPos = value; Changed(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); Turned(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Changed(); } }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(localRot);
        set { localRot = Mathf.Euler(value); Turned(); }
    }

    public Vector3 position
    {
        get
        {
            var p = parentLink;
            if (p == null) return localPos;
            if (!PlaceUnchangedSince(positionAt)) { worldPosition = p.TransformPoint(localPos); positionAt = clock; }
            return worldPosition;
        }
        set { localPos = parentLink == null ? value : parentLink.InverseTransformPoint(value); Changed(); }
    }

    public Quaternion rotation
    {
        get
        {
            var p = parentLink;
            if (p == null) return localRot;
            if (!UnchangedSince(rotationAt)) { worldRotation = Quaternion.Normalize(Quaternion.Concatenate(localRot, p.rotation)); rotationAt = clock; }
            return worldRotation;
        }
        set
        {
            localRot = parentLink == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(parentLink.rotation)));
            Turned();
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var p = parentLink;
            if (p == null) return localScl;
            if (!ShapeUnchangedSince(scaleAt)) { worldScale = localScl * p.lossyScale; scaleAt = clock; }
            return worldScale;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>A point in this transform's space to world space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 TransformPoint(Vector3 p) => ParentToWorld(ToParent(p));

    /// <summary>A point in this transform's space to its parent's: the first step of <see cref="TransformPoint"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Vector3 ToParent(Vector3 p) =>
        IsPlainFrame() && IsPlainPoint(p) ? p + localPos : Vector3.Transform(p * localScl, localRot) + localPos;

    // Most frames neither turn nor scale (the world, the pools, the holders of the track), so a point only moves by
    // their position. Scaling by one and turning by the identity give back each finite component that is not -0 bit
    // for bit (the component itself plus terms that are zero), so the shortcut is the same sum; a point with a -0
    // or a non-finite component takes the full sums, whose zero terms decide its sign or make it NaN.
    bool IsPlainFrame() =>
        BitConverter.SingleToInt32Bits(localRot.X) == 0 && BitConverter.SingleToInt32Bits(localRot.Y) == 0
        && BitConverter.SingleToInt32Bits(localRot.Z) == 0 && BitConverter.SingleToInt32Bits(localRot.W) == OneBits
        && BitConverter.SingleToInt32Bits(localScl.X) == OneBits && BitConverter.SingleToInt32Bits(localScl.Y) == OneBits
        && BitConverter.SingleToInt32Bits(localScl.Z) == OneBits;

    const int OneBits = 0x3F800000, NegativeZeroBits = unchecked((int)0x80000000), ExponentBits = 0x7F800000;

    static bool IsPlainPoint(Vector3 p) => IsPlain(p.X) && IsPlain(p.Y) && IsPlain(p.Z);

    static bool IsPlain(float v)
    {
        int bits = BitConverter.SingleToInt32Bits(v);
        return bits != NegativeZeroBits && (bits & ExponentBits) != ExponentBits;
    }

    /// <summary>A point in the parent's space to world space: the rest of <see cref="TransformPoint"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Vector3 ParentToWorld(Vector3 p)
    {
        var up = parentTransform;
        return up == null || (up.IsOriginFrame() && IsPlainPoint(p)) ? p : up.TransformPoint(p);
    }

    // Whether this frame and every one above it neither turns, scales nor moves (the world and the holders of its
    // pools at the origin): a point that is plain then comes out of all of them as it went in. Kept while nothing
    // from here up changes.
    long originAt = -1;
    bool originFrame;

    bool IsOriginFrame()
    {
        if (!UnchangedSince(originAt))
        {
            originFrame = IsPlainFrame() && BitConverter.SingleToInt32Bits(localPos.X) == 0 && BitConverter.SingleToInt32Bits(localPos.Y) == 0
                && BitConverter.SingleToInt32Bits(localPos.Z) == 0 && (parentLink == null || parentLink.IsOriginFrame());
            originAt = clock;
        }
        return originFrame;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var up = parentTransform;
        if (up != null && !(up.IsOriginFrame() && IsPlainPoint(p))) p = up.InverseTransformPoint(p);
        var moved = p - localPos;
        if (IsPlainFrame() && IsPlainPoint(moved)) return moved;
        var local = Vector3.Transform(moved, Quaternion.Inverse(localRot));
        return new Vector3(
            localScl.X != 0 ? local.X / localScl.X : 0,
            localScl.Y != 0 ? local.Y / localScl.Y : 0,
            localScl.Z != 0 ? local.Z / localScl.Z : 0);
    }

    /// <summary>A direction in this transform's axes to world axes (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 d, bool localSpace = true)
    {
        if (localSpace) position += TransformDirection(d);
        else position += d;
    }

    // Everything that spins turns by the same angles in a frame (every coin, say): the last turn is kept.
    static Vector3 lastTurnAngles;
    static Quaternion lastTurn;
    static Transform() => FreshLaunch.Register(static () => { lastTurnAngles = new Vector3(float.NaN); lastTurn = Quaternion.Identity; });

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rotate(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        if (angles != lastTurnAngles) { lastTurn = Mathf.Euler(x, y, z); lastTurnAngles = angles; }
        localRot = Quaternion.Normalize(Quaternion.Concatenate(lastTurn, localRot));
        Turned();
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        for (var t = newParent; t != null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException("An object cannot become a child of its own descendant.");

        Vector3 wp = position;
        Quaternion wr = rotation;
        Vector3 ws = lossyScale;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(ps.X != 0 ? ws.X / ps.X : 0, ps.Y != 0 ? ws.Y / ps.Y : 0, ps.Z != 0 ? ws.Z / ps.Z : 0);
            Changed();
        }
        Runtime.RefreshActive(gameObject);
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var f = c.FindDeep(childName);
            if (f != null) return f;
        }
        return null;
    }

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Makes room for this many children, so that a holder filled during play grows nothing then.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
}
