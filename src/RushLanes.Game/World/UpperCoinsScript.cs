using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>Lays the jetpack's row of coins in the air and clears it after the flight.</summary>
public sealed class UpperCoinsScript : Behaviour
{
    public static UpperCoinsScript? instance;

    public List<GameObject> UpperCoinList = new();

    protected override void Awake() => instance = this;

    /// <summary>The timed routine that lays the row (run on the power-up timers' component).</summary>
    public IEnumerator<Wait> CreateJetpackCoins() { yield break; }

    public void ResetCoins() { }

    internal static void ResetForLaunch() => instance = null;
}
