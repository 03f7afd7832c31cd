namespace RushLanes.Engine;

/// <summary>
/// Fills the runtime's cache of type tests while a scene loads. "Is this component a T?" (every GetComponent) is
/// answered from one cache for the whole process, which the runtime doubles as new pairs of types are tested, up to
/// its ceiling (4,096 pairs, a 49 KB table). Its buckets follow the types' addresses, which change from one process
/// to the next, so the last doublings fell now in a load and now in a running frame. Testing every component type
/// of the scene against every type it can be looked up as takes the cache to its ceiling during the load.
/// </summary>
internal static class TypeTests
{
    public static void Warm(IReadOnlyList<GameObject> objects)
    {
        // One component of each type, and every type a component can be asked for as: its own, its bases and its interfaces.
        var samples = new Dictionary<Type, Component>();
        var lookups = new HashSet<Type>();
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                var type = c.GetType();
                if (!samples.TryAdd(type, c)) continue;
                for (var t = type; t != null && t != typeof(object); t = t.BaseType) lookups.Add(t);
                foreach (var face in type.GetInterfaces()) lookups.Add(face);
            }
        }
        foreach (var c in samples.Values)
            foreach (var t in lookups)
                t.IsInstanceOfType(c);
    }
}
