using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>Holds the power-up templates (magnet, jetpack, double coins).</summary>
public sealed class PowerUpGenerator : Behaviour
{
    public static PowerUpGenerator? instance;

    public List<Prefab> powerUps = new();

    protected override void Awake() => instance = this;

    internal static void ResetForLaunch() => instance = null;
}
