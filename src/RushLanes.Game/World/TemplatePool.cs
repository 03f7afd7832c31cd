using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Objects made from templates that the track would otherwise create and throw away again (the blocks of
/// relaid pieces, the power-ups): one done with is put away inactive under a holder and handed out again the
/// next time its own template is asked for. Objects can be made ahead while the scene is built, so that a run
/// creates nothing.
/// </summary>
public sealed class TemplatePool
{
    readonly Transform holder;
    readonly Dictionary<Prefab, List<GameObject>> free = new();

    public TemplatePool(Transform holder) => this.holder = holder;

    /// <summary>Objects put away and not handed out again yet.</summary>
    public int FreeCount
    {
        get { int n = 0; foreach (var list in free.Values) n += list.Count; return n; }
    }

    /// <summary>Whether an object of the template waits to be handed out.</summary>
    public bool Has(Prefab template) => free.TryGetValue(template, out var list) && list.Count > 0;

    /// <summary>Objects of a template waiting for their next use.</summary>
    public int FreeOf(Prefab template) => free.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>Makes objects of a template ahead; they wait inactive and are first woken when handed out.</summary>
    public void MakeAhead(Prefab template, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var go = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, holder);
            go.SetActive(false);
            Free(template).Add(go);
        }
    }

    /// <summary>An object of the template at a position, unrotated, under a parent (or none), active.</summary>
    public GameObject Take(Prefab template, Vector3 position, Transform? parent)
    {
        var list = Free(template);
        while (list.Count > 0)
        {
            var go = list[^1];
            list.RemoveAt(list.Count - 1);
            if (go.isDestroyed) continue;
            go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = Quaternion.Identity;
            go.SetActive(true);
            return go;
        }
        return GameObject.Instantiate(template, position, Quaternion.Identity, parent);
    }

    /// <summary>Puts an object made from a template away for its next use; anything else is destroyed.</summary>
    public void Release(GameObject go)
    {
        if (go.isDestroyed) return;
        if (go.prefab == null) { GameObject.Destroy(go); return; }
        go.SetActive(false);
        go.transform.SetParent(holder, true);
        var list = Free(go.prefab);
        if (!Holds(list, go)) list.Add(go);
    }

    // By reference, in a plain loop: the list's own search would make its comparer the first time, in a running frame.
    static bool Holds(List<GameObject> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], go)) return true;
        return false;
    }

    List<GameObject> Free(Prefab template)
    {
        if (!free.TryGetValue(template, out var list)) free[template] = list = new List<GameObject>();
        return list;
    }
}
