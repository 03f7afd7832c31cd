using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// A pool of track objects. An object is free while it is inactive; the pool hands out the earliest
/// free one and adds a new one only when all are in use, so it grows to the most ever in use at once.
/// It never destroys what it made; its objects are its children. The objects it grows by are made ahead,
/// while the scene is built (<see cref="MakeAhead"/>), so that growing in the middle of a run creates nothing.
/// </summary>
public sealed class ObjectPooling : Behaviour
{
    /// <summary>The templates new objects are made from (one drawn at random per new object).</summary>
    public List<Prefab> objectToPool = new();

    /// <summary>Every object this pool has handed out, in the order it first handed them out.</summary>
    public List<GameObject> objectArrayList = new();

    // Objects made ahead and not handed out yet, one list per template; inactive and never woken.
    List<GameObject>[] spares = [];

    /// <summary>A free object, or a new one. The caller places and activates it.</summary>
    public GameObject GetObject()
    {
        var list = objectArrayList;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.activeSelf && !go.isDestroyed) return go;
        }
        int pick = GameRandom.Range(0, objectToPool.Count);
        var created = TakeSpare(pick) ?? Instantiate(objectToPool[pick], Vector3.Zero, Quaternion.Identity, transform);
        list.Add(created);
        return created;
    }

    /// <summary>Makes this many objects of every template ahead, for the pool to grow by later.</summary>
    public void MakeAhead(int perTemplate)
    {
        if (spares.Length != objectToPool.Count) Array.Resize(ref spares, objectToPool.Count);
        objectArrayList.EnsureCapacity(objectArrayList.Count + perTemplate * objectToPool.Count);
        for (int t = 0; t < objectToPool.Count; t++)
        {
            var made = spares[t] ??= new List<GameObject>(perTemplate);
            for (int i = 0; i < perTemplate; i++)
            {
                var go = Instantiate(objectToPool[t], Vector3.Zero, Quaternion.Identity, transform);
                go.SetActive(false);
                made.Add(go);
            }
        }
    }

    /// <summary>Objects made ahead that the pool has not needed yet.</summary>
    public int SpareCount
    {
        get { int n = 0; foreach (var s in spares) n += s?.Count ?? 0; return n; }
    }

    GameObject? TakeSpare(int template)
    {
        if (template >= spares.Length) return null;
        var made = spares[template];
        if (made == null) return null;
        for (int i = made.Count - 1; i >= 0; i--)
        {
            var go = made[i];
            made.RemoveAt(i);
            if (!go.isDestroyed) return go;
        }
        return null;
    }
}

/// <summary>The six pools of the track.</summary>
public sealed class ObjectPoolingManager : Behaviour
{
    public static ObjectPoolingManager? instance;
    static ObjectPoolingManager() => FreshLaunch.Register(static () => instance = null);

    public ObjectPooling coinPool = null!;
    public ObjectPooling redTrainPool = null!;
    public ObjectPooling greenTrainPool = null!;
    public ObjectPooling slantTrainPool = null!;
    public ObjectPooling smallBarigadePool = null!;
    public ObjectPooling largeBarigadePool = null!;

    protected override void Awake() => instance = this;
}
