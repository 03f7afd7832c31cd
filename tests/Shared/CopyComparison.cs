/*
 * Works in two passes over a pair of object trees. Pair walks both in step and maps each object
 * and component of the first to the one in the same position in the second; CompareFields and
 * Compare then call each other to follow field values by reflection. The map has to be complete
 * before the second pass, since a field may point anywhere in the tree. Differences are collected
 * as messages that begin with a path, and an empty list means the copies match.
 */
using System.Collections;
using System.Reflection;
using RushLanes.Engine;

namespace RushLanes.Tests.Engine;

/// <summary>
/// Compares two copies of one template field by field over their whole trees: every object, every component and
/// everything they hold. An object or component of one tree must stand where its counterpart stands in the other;
/// anything outside the trees must be the very same object; lists, arrays, structs, delegates (and the closures
/// behind them) and other objects are compared by their contents.
/// </summary>
static class CopyComparison
{
    // Not state: an object's number, and what a transform keeps worked out from the rest with the stamps of a
    // clock that only moves forward.
    static readonly HashSet<string> Ignored =
    [
        "GameObject.id",
        "Transform.shapeAt", "Transform.placeAt", "Transform.turnStamp", "Transform.positionAt", "Transform.rotationAt", "Transform.scaleAt",
        "Transform.worldPosition", "Transform.worldScale", "Transform.worldRotation", "Transform.originAt", "Transform.originFrame",
    ];

    public static List<string> Differences(GameObject a, GameObject b)
    {
        // Keys go by identity, so two objects that call themselves equal still get separate
        // entries.
        var counterpart = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var differences = new List<string>();
        Pair(a, b, a.name, counterpart, differences);
        // Shared by the whole pass, so an object reached from several components is followed only
        // once for the same partner.
        var compared = new HashSet<(object, object)>();
        foreach (var (x, y) in counterpart.ToList())
            CompareFields(x, y, Path(x), counterpart, compared, differences);
        return differences;
    }

    static string Path(object o) => o switch
    {
        GameObject g => g.name,
        Component c => c.gameObject.name + "/" + c.GetType().Name,
        _ => o.GetType().Name,
    };

    static void Pair(GameObject a, GameObject b, string path, Dictionary<object, object> counterpart, List<string> differences)
    {
        counterpart[a] = b;
        if (a.Components.Count != b.Components.Count || a.transform.childCount != b.transform.childCount)
        {
            differences.Add(path + ": " + a.Components.Count + " components and " + a.transform.childCount + " children, against " +
                b.Components.Count + " and " + b.transform.childCount);
            // Unequal counts leave no sound pairing by index, so the walk stops here. The two
            // objects themselves stay paired, but their components and children do not, and
            // Compare treats those as lying outside the tree.
            return;
        }
        for (int i = 0; i < a.Components.Count; i++) counterpart[a.Components[i]] = b.Components[i];
        for (int i = 0; i < a.transform.childCount; i++)
        {
            var child = a.transform.GetChild(i).gameObject;
            Pair(child, b.transform.GetChild(i).gameObject, path + "/" + child.name, counterpart, differences);
        }
    }

    static void CompareFields(object x, object y, string path, Dictionary<object, object> counterpart, HashSet<(object, object)> compared, List<string> differences)
    {
        if (x.GetType() != y.GetType()) { differences.Add(path + ": " + x.GetType().Name + " against " + y.GetType().Name); return; }
        // Climbs the base types one at a time, because reflection does not return a base class's
        // private fields from the derived type. The keys in Ignored therefore name the class that
        // declares the field.
        for (var t = x.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!Ignored.Contains(t.Name + "." + f.Name))
                    Compare(f.GetValue(x), f.GetValue(y), path + "." + f.Name, counterpart, compared, differences);
    }

    static void Compare(object? x, object? y, string path, Dictionary<object, object> counterpart, HashSet<(object, object)> compared, List<string> differences)
    {
        if (x == null || y == null)
        {
            // At least one side is null here, so the reference test reports a difference unless
            // both are.
            if (x != y) differences.Add(path + ": " + (x ?? "null") + " against " + (y ?? "null"));
            return;
        }
        if (x is GameObject or Component)
        {
            // If a script in the first tree points at that tree's second child, its counterpart
            // must point at the second child of its own tree. Pointing back into the first tree is
            // reported, while a reference to something outside must be shared.
            bool inTree = counterpart.TryGetValue(x, out var expected);
            if (!ReferenceEquals(inTree ? expected : x, y)) differences.Add(path + ": points at " + Path(x) + (inTree ? " of its own copy" : "") + ", against " + Path(y));
            return;
        }
        var type = x.GetType();
        if (type.IsPrimitive || type.IsEnum || x is string or decimal)
        {
            if (!x.Equals(y)) differences.Add(path + ": " + x + " against " + y);
            return;
        }
        if (ReferenceEquals(x, y)) return;
        // The pair is recorded before its contents are followed, so a cycle of references ends
        // here instead of recursing for ever.
        if (!type.IsValueType && !compared.Add((x, y))) return;
        switch (x)
        {
            case Delegate dx:
                var dy = (Delegate)y;
                // The same method is not enough: the target holds a lambda's captured variables,
                // so it is compared too. For a static method both targets are null.
                if (dx.Method != dy.Method) differences.Add(path + ": calls " + dx.Method.Name + " against " + dy.Method.Name);
                else Compare(dx.Target, dy.Target, path + "()", counterpart, compared, differences);
                return;
            case IList lx:
                var ly = (IList)y;
                // Covers arrays as well as lists. Items are matched by index, so the same items in
                // another order count as different.
                if (lx.Count != ly.Count) { differences.Add(path + ": " + lx.Count + " items against " + ly.Count); return; }
                for (int i = 0; i < lx.Count; i++) Compare(lx[i], ly[i], path + "[" + i + "]", counterpart, compared, differences);
                return;
            default:
                // Structs and plain objects land here, as do dictionaries and sets, which are not
                // IList and are compared through their internal fields.
                CompareFields(x, y, path, counterpart, compared, differences);
                return;
        }
    }
}
