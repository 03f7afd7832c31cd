using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>Spins a coin and, while the magnet is on, pulls it towards the runner once it is within reach.</summary>
public sealed class CoinScript : Behaviour
{
    static CoinScript? instance;

    public float speed = 40f;
    public bool moveCoinTowardsPlayer;
    public bool isMagnetOn;

    public static CoinScript? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<CoinScript>();
            return instance;
        }
    }

    internal static void ResetForLaunch() => instance = null;
}
