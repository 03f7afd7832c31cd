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

    // The routine that lays the row: one object for the scene, started afresh for each flight.
    JetpackCoinsRow? row;

    protected override void Awake()
    {
        instance = this;
        row = new JetpackCoinsRow(this);
    }

    /// <summary>Coins in a row for a flight of d seconds: 9 a second for whole seconds.</summary>
    public static int RowLength(float d) => (int)(d + 8f * MathF.Truncate(d));

    /// <summary>
    /// The timed routine that lays the row; the power-up timers run it on their own component when
    /// the jetpack starts. It stops laying as soon as the jetpack is off. The same routine object serves
    /// every flight (the timers stop the old row before they start a new one), so a flight allocates nothing.
    /// </summary>
    public IEnumerator<Wait> CreateJetpackCoins() => (row ??= new JetpackCoinsRow(this)).Restart();

    /// <summary>Lays a row coin by coin, 0.01 s apart.</summary>
    sealed class JetpackCoinsRow(UpperCoinsScript owner) : IEnumerator<Wait>
    {
        GameManager? gm;
        ObjectPoolingManager? pools;
        bool begun;
        int count;
        float x, z;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public JetpackCoinsRow Restart()
        {
            begun = false;
            gm = null;
            pools = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!begun)
            {
                begun = true;
                gm = GameManager.Instance;
                float d = PlayerPrefs.GetFloat("Flying") + gm.powerDuration;
                gm.numberOfUpperCoins = RowLength(d);
                var player = PlayerScript.instance;
                pools = ObjectPoolingManager.instance;
                if (player == null || pools == null) return End();
                count = 0;
                x = gm.lanePositions[player.currentLane];
                z = player.transform.position.Z + RowStartAhead;
            }
            if (gm == null || pools == null || count >= gm.numberOfUpperCoins) return End();
            var power = PlayerPowerManager.instance;
            if (power == null || !power.isJetpackEnabled) return End();
            count++;
            if (count % CoinsPerLane == 0) x = owner.getCoinXPos(x);
            z += gm.gapBetweenCoins;
            var coin = pools.coinPool.GetObject();
            owner.UpperCoinList.Add(coin);
            coin.transform.position = new Vector3(x, gm.jetPackHeight, z);
            coin.SetActive(true);
            Current = Wait.Seconds(0.01f);
            return true;
        }

        bool End()
        {
            gm = null;
            pools = null;
            return false;
        }

        public void Reset() => Restart();

        public void Dispose() { }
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
