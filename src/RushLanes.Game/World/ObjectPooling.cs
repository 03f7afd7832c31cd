using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// A pool of track objects. An object is free while it is inactive; the pool hands out the earliest
/// free one and creates a new one only when all are in use, so it grows to the most ever in use at once.
/// It never destroys what it made; its objects are its children.
/// </summary>
public sealed class ObjectPooling : Behaviour
{
    /// <summary>The templates new objects are made from (one drawn at random per new object).</summary>
    public List<Prefab> objectToPool = new();

    /// <summary>Every object this pool made, in the order it made them.</summary>
    public List<GameObject> objectArrayList = new();

    /// <summary>A free object, or a new one. The caller places and activates it.</summary>
    public GameObject GetObject()
    {
        var list = objectArrayList;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.activeSelf && !go.isDestroyed) return go;
        }
        var template = objectToPool[GameRandom.Range(0, objectToPool.Count)];
        var created = Instantiate(template, Vector3.Zero, Quaternion.Identity, transform);
        list.Add(created);
        return created;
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
