using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Holds the power-up templates (magnet, jetpack, double coins) and the power-ups made from them: one picked up
/// or passed is put away and placed again later, so a run creates none.
/// </summary>
public sealed class PowerUpGenerator : Behaviour
{
    public static PowerUpGenerator? instance;
    static PowerUpGenerator() => FreshLaunch.Register(static () => instance = null);

    public List<Prefab> powerUps = new();

    TemplatePool? made;
    TemplatePool Made => made ??= new TemplatePool(new GameObject("Spare Power Ups").transform);

    protected override void Awake() => instance = this;

    /// <summary>Makes this many of every template ahead, while the scene is built.</summary>
    public void MakeAhead(int perTemplate)
    {
        for (int i = 0; i < powerUps.Count; i++) Made.MakeAhead(powerUps[i], perTemplate);
    }

    /// <summary>A power-up of the template at index <paramref name="template"/>, placed unrotated with no parent.</summary>
    public GameObject Place(int template, Vector3 position) => Made.Take(powerUps[template], position, null);

    /// <summary>Takes a power-up off the track (picked up or passed).</summary>
    public static void Remove(GameObject powerUp)
    {
        if (instance != null && instance.IsAlive) instance.Made.Release(powerUp);
        else GameObject.Destroy(powerUp);
    }

}
