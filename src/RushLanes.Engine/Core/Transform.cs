using System.Numerics;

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
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new(0);

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform root { get { var t = this; while (t.parentTransform != null) t = t.parentTransform; return t; } }

    public Vector3 localPosition { get => localPos; set => localPos = value; }
    public Quaternion localRotation { get => localRot; set => localRot = Quaternion.Normalize(value); }
    public Vector3 localScale { get => localScl; set => localScl = value; }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(localRot);
        set => localRot = Mathf.Euler(value);
    }

    public Vector3 position
    {
        get => parentTransform == null ? localPos : parentTransform.TransformPoint(localPos);
        set => localPos = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentTransform == null ? localRot : Quaternion.Normalize(Quaternion.Concatenate(localRot, parentTransform.rotation));
        set => localRot = parentTransform == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(parentTransform.rotation)));
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    public Vector3 lossyScale => parentTransform == null ? localScl : localScl * parentTransform.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>A point in this transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var world = Vector3.Transform(p * localScl, localRot) + localPos;
        return parentTransform == null ? world : parentTransform.TransformPoint(world);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        if (parentTransform != null) p = parentTransform.InverseTransformPoint(p);
        var local = Vector3.Transform(p - localPos, Quaternion.Inverse(localRot));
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

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(float x, float y, float z) => localRot = Quaternion.Normalize(Quaternion.Concatenate(Mathf.Euler(x, y, z), localRot));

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
}
