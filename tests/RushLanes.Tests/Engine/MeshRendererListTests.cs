using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

/// <summary>The engine's list of mesh renderers is the one the drawing walks: it must match the scene's objects at every moment.</summary>
public class MeshRendererListTests
{
    public MeshRendererListTests() => World.Fresh();

    /// <summary>What the list stands for: each live, awake object's first renderer, in the order of the scene's objects.</summary>
    static string[] FromObjects()
    {
        var all = new List<GameObject>();
        Runtime.CollectObjects(all);
        return all.Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().Select(r => r.name).ToArray();
    }

    static string[] Listed() => Runtime.MeshRenderers.ToArray().Select(r => r.name).ToArray();

    static GameObject Drawn(string name)
    {
        var go = World.Object(name);
        go.AddComponent<MeshRenderer>();
        return go;
    }

    [Fact]
    public void The_list_follows_renderers_and_objects_as_they_come_and_go_in_scene_order()
    {
        GameObject a = null!, b = null!;
        World.Load(() => { a = Drawn("a"); b = World.Object("b"); Drawn("c"); });
        Assert.Equal(new[] { "a", "c" }, Listed());

        // A renderer added later to an earlier object takes that object's place, not the end.
        b.AddComponent<MeshRenderer>();
        Assert.Equal(new[] { "a", "b", "c" }, Listed());

        // Switched off, an object keeps its place: the drawing skips what is inactive.
        a.SetActive(false);
        Assert.Equal(new[] { "a", "b", "c" }, Listed());

        GameObject.Destroy(b.GetComponent<MeshRenderer>());
        GameObject.Destroy(a);
        World.Frames(1);
        Assert.Equal(new[] { "c" }, Listed());
        Assert.Equal(FromObjects(), Listed());
    }

    [Fact]
    public void A_copy_built_asleep_is_listed_once_woken_and_at_the_end_when_woken_again()
    {
        var template = new Prefab("coin", () => Drawn("coin"));
        GameObject parent = null!;
        World.Load(() => { parent = World.Object("parent"); Drawn("track"); });
        var copy = GameObject.InstantiateDormant(template.Prototype);
        Drawn("later");
        Assert.Equal(new[] { "track", "later" }, Listed());

        var coin = copy.Wake(parent.transform);
        Assert.Equal(new[] { "track", "coin", "later" }, Listed());

        GameObject.Destroy(coin);
        World.Frames(1);
        Assert.Equal(new[] { "track", "later" }, Listed());

        copy.Wake(parent.transform);
        Assert.Equal(new[] { "track", "later", "coin" }, Listed());
        Assert.Equal(FromObjects(), Listed());

        Runtime.Reset();
        Assert.Empty(Listed());
    }
}
