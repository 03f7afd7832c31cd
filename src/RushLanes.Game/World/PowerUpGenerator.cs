using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>Holds the power-up templates (magnet, jetpack, double coins).</summary>
public sealed class PowerUpGenerator : Behaviour
{
    public static PowerUpGenerator? instance;
    static PowerUpGenerator() => FreshLaunch.Register(static () => instance = null);

    public List<Prefab> powerUps = new();

    protected override void Awake() => instance = this;
}
