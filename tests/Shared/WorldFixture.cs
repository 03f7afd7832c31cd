using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;

namespace RushLanes.Tests.World;

/// <summary>Tiny scenes for the track's components: a fresh world, a camera, a game controller, frames.</summary>
internal static class WorldFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>A fresh launch: nothing in the world, class-wide values cleared, settings in memory, a seeded generator.</summary>
    public static void Fresh(int seed = 7)
    {
        Runtime.Reset();
        GameRandom.Seed(seed);
    }

    public static GameObject Camera(float z)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 9.5f, z);
        go.AddComponent<Camera>();
        return go;
    }

    /// <summary>The game controller with its default tuning (lanes -6, 0, 6).</summary>
    public static GameManager GameManager()
    {
        var go = new GameObject("GameManager") { tag = RushLanes.Game.GameManager.Tag };
        var stats = go.AddComponent<GameStats>();
        var gm = go.AddComponent<GameManager>();
        gm.gameStats = stats;
        return gm;
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Frame);
    }

    public static void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    /// <summary>A template of a bare object with a name and a tag, optionally with a trigger box at its origin.</summary>
    public static Prefab Bare(string name, string tag = "Untagged", Vector3? box = null) => new(name, () =>
    {
        var go = new GameObject(name) { tag = tag };
        if (box is { } size) ModelFactory.Volume(go, new Vector3(0f, size.Y * 0.5f, 0f), size);
        return go;
    });

    /// <summary>The six pools, each making bare objects named after it.</summary>
    public static ObjectPoolingManager Pools()
    {
        var root = new GameObject("Pools");
        var m = root.AddComponent<ObjectPoolingManager>();
        ObjectPooling P(string name)
        {
            var go = new GameObject(name, root.transform);
            var p = go.AddComponent<ObjectPooling>();
            p.objectToPool.Add(Bare(name + " Object"));
            return p;
        }
        m.coinPool = P("Coin Pool");
        m.redTrainPool = P("Red Train Pool");
        m.greenTrainPool = P("Green Train Pool");
        m.slantTrainPool = P("Slant Train Pool");
        m.smallBarigadePool = P("Small Barigade Pool");
        m.largeBarigadePool = P("Large Barigade Pool");
        return m;
    }

    /// <summary>A trigger box with a tag, at a world position, optionally carried by a kinematic body.</summary>
    public static GameObject Box(string name, string tag, Vector3 position, Vector3 size, bool body = false)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = position;
        ModelFactory.Volume(go, new Vector3(0f, size.Y * 0.5f, 0f), size);
        if (body) go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }
}
