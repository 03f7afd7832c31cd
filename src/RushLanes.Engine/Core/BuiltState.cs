using System.Collections;
using System.Reflection;

namespace RushLanes.Engine;

/// <summary>
/// A plain object that a behaviour keeps its own state in (a routine's iterator made once, say). When a copy is put
/// back as built (<see cref="DormantCopy"/>), the fields of such an object held by one of its components are put back
/// too; any other object a field holds is shared and only the reference is put back.
/// </summary>
public interface IOwnedState { }

/// <summary>
/// What a copy's objects looked like the moment it was built: every instance field of each object, of each of its
/// components and of the <see cref="IOwnedState"/> helpers they hold, with the items of every list and array. Putting
/// it back makes the same objects exactly as the builder left them, without building anything.
/// </summary>
internal sealed class BuiltState
{
    // One kept object: its fields and their values as built.
    readonly record struct Kept(object target, FieldInfo[] fields, object?[] values);
    // One kept list or array: its items as built (an array keeps a copy of itself).
    readonly record struct Items(IList target, IList was);

    readonly Kept[] kept;
    readonly Items[] items;

    BuiltState(Kept[] kept, Items[] items) { this.kept = kept; this.items = items; }

    static readonly Dictionary<Type, FieldInfo[]> fieldsOf = new();
    static BuiltState() => FreshLaunch.Register(static () => { lock (fieldsOf) fieldsOf.Clear(); });

    /// <summary>Every instance field of the type and its bases, private ones too.</summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldsOf)
        {
            if (fieldsOf.TryGetValue(type, out var known)) return known;
            var all = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                all.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return fieldsOf[type] = all.ToArray();
        }
    }

    /// <summary>
    /// The state of these objects and their components now; null when one of them holds a collection that cannot be
    /// kept (anything but a list or an array), so the copy has to be built again instead.
    /// </summary>
    public static BuiltState? Take(GameObject[] objects)
    {
        var kept = new List<Kept>();
        var items = new List<Items>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var go in objects)
        {
            if (!Keep(go, kept, items, seen)) return null;
            foreach (var c in go.components)
                if (!Keep(c, kept, items, seen)) return null;
        }
        return new BuiltState(kept.ToArray(), items.ToArray());
    }

    static bool Keep(object target, List<Kept> kept, List<Items> items, HashSet<object> seen)
    {
        if (!seen.Add(target)) return true;
        var fields = FieldsOf(target.GetType());
        var values = new object?[fields.Length];
        kept.Add(new Kept(target, fields, values));
        for (int i = 0; i < fields.Length; i++)
        {
            var value = values[i] = fields[i].GetValue(target);
            switch (value)
            {
                case null or string or Delegate: break;
                case IList list when list is Array || IsList(list.GetType()):
                    if (seen.Add(list)) items.Add(new Items(list, list is Array a ? (Array)a.Clone() : Copy(list)));
                    break;
                case IEnumerable: return false;
                case IOwnedState owned:
                    if (!Keep(owned, kept, items, seen)) return false;
                    break;
            }
        }
        return true;
    }

    static object?[] Copy(IList list)
    {
        var copy = new object?[list.Count];
        list.CopyTo(copy, 0);
        return copy;
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Puts every field, list and array back as it was when the state was taken. Allocates nothing.</summary>
    public void PutBack()
    {
        for (int i = 0; i < kept.Length; i++)
        {
            var k = kept[i];
            for (int f = 0; f < k.fields.Length; f++) k.fields[f].SetValue(k.target, k.values[f]);
        }
        for (int i = 0; i < items.Length; i++)
        {
            var (target, was) = items[i];
            if (target is Array array) { Array.Copy((Array)was, array, array.Length); continue; }
            target.Clear();
            for (int j = 0; j < was.Count; j++) target.Add(was[j]);
        }
    }
}
