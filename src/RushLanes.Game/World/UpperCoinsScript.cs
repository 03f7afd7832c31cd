using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Lays the jetpack's row of coins in the air ahead of the runner, one coin a frame, switching lanes
/// every ten coins, and clears the row half a second after the flight.
/// </summary>
public sealed class UpperCoinsScript : Behaviour
{
    public const float RowStartAhead = 100f;
    public const int CoinsPerLane = 10;

    public static UpperCoinsScript? instance;
    static UpperCoinsScript() => FreshLaunch.Register(static () => instance = null);

    /// <summary>The coins of the current jetpack row.</summary>
    public List<GameObject> UpperCoinList = new(RowCapacity);

    // Room for the row of the longest flight the store sells, so that laying it grows nothing.
    const int RowCapacity = 256;

    protected override void Awake() => instance = this;

    /// <summary>Coins in a row for a flight of d seconds: 9 a second for whole seconds.</summary>
    public static int RowLength(float d) => (int)(d + 8f * MathF.Truncate(d));

    /// <summary>
    /// The timed routine that lays the row; the power-up timers run it on their own component when
    /// the jetpack starts. It stops laying as soon as the jetpack is off.
    /// </summary>
    public IEnumerator<Wait> CreateJetpackCoins()
    {
        var gm = GameManager.Instance;
        float d = PlayerPrefs.GetFloat("Flying") + gm.powerDuration;
        gm.numberOfUpperCoins = RowLength(d);

        var player = PlayerScript.instance;
        var pools = ObjectPoolingManager.instance;
        if (player == null || pools == null) yield break;

        int count = 0;
        float x = gm.lanePositions[player.currentLane];
        float z = player.transform.position.Z + RowStartAhead;
        while (count < gm.numberOfUpperCoins)
        {
            var power = PlayerPowerManager.instance;
            if (power == null || !power.isJetpackEnabled) yield break;
            count++;
            if (count % CoinsPerLane == 0) x = getCoinXPos(x);
            z += gm.gapBetweenCoins;
            var coin = pools.coinPool.GetObject();
            UpperCoinList.Add(coin);
            coin.transform.position = new Vector3(x, gm.jetPackHeight, z);
            coin.SetActive(true);
            yield return Wait.Seconds(0.01f);
        }
    }

    /// <summary>
    /// The lane of the next ten coins: from an outer lane to the centre, from the centre to either side.
    /// The centre lane is the one at x 0.
    /// </summary>
    public float getCoinXPos(float x)
    {
        var lanes = GameManager.Instance.lanePositions;
        if (x != 0f) return lanes[1];
        return GameRandom.Range(0, 2) == 1 ? lanes[2] : lanes[0];
    }

    /// <summary>Clears the row 0.5 s from now (the power-up timers call this when the jetpack ends).</summary>
    public void ResetCoins() => Invoke(nameof(Reset), 0.5f);

    /// <summary>Hands every coin of the row back to the pool, collected ones included, and forgets the row.</summary>
    public void Reset()
    {
        for (int i = 0; i < UpperCoinList.Count; i++) UpperCoinList[i].SetActive(false);
        UpperCoinList.Clear();
    }
}
