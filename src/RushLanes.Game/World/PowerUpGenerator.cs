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

    /// <summary>
    /// Makes <see cref="LettersMadeAhead"/> of each of these pickups ahead (the letters of the day's word), less
    /// those already made. A letter passed unpicked can still lie behind the runner when its turn comes round again.
    /// </summary>
    public static void MakeAheadOnce(IReadOnlyList<Prefab> pickups)
    {
        if (instance == null || !instance.IsAlive) return;
        for (int i = 0; i < pickups.Count; i++)
        {
            int missing = LettersMadeAhead - instance.Made.FreeOf(pickups[i]);
            if (missing > 0) instance.Made.MakeAhead(pickups[i], missing);
        }
    }

    /// <summary>Pickups of each letter of the day's word made with the scene.</summary>
    public const int LettersMadeAhead = 2;

    /// <summary>A pickup of another template placed in a power-up's stead (a letter of the day's word), at the origin.</summary>
    public static GameObject Take(Prefab pickup)
    {
        if (instance != null && instance.IsAlive) return instance.Made.Take(pickup, Vector3.Zero, null);
        return GameObject.Instantiate(pickup);
    }

    /// <summary>Takes a power-up (or a letter) off the track: picked up or passed.</summary>
    public static void Remove(GameObject powerUp)
    {
        if (instance != null && instance.IsAlive) instance.Made.Release(powerUp);
        else GameObject.Destroy(powerUp);
    }

}
