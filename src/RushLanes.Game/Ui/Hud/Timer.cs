using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The free-coins offer of the run screen (a button that asks for a coin reward, and the reward that pays
/// 200 coins once asked for) and the way back into the playing state after the unicorn took a crash.
/// </summary>
public sealed class Timer : Behaviour
{
    public static Timer? time;
    static Timer() => FreshLaunch.Register(static () => time = null);

    public GameObject? videoAdsPopUp;
    /// <summary>A coin reward has been asked for; it stays asked for.</summary>
    public bool rewardforCoinCheck;

    public const int RewardCoins = 200;

    protected override void Awake() => time = this;

    public void RewardedBtnClick()
    {
        rewardforCoinCheck = true;
        videoAdsPopUp?.SetActive(true);
        Invoke(nameof(disableAdsPopUp), 0.3f);
    }

    public void disableAdsPopUp() => videoAdsPopUp?.SetActive(false);

    public void RewardAfterVideoForCoins()
    {
        if (!rewardforCoinCheck) return;
        var stats = GameManager.Instance.gameStats;
        stats.CoinsCount = Saturating.Add(stats.CoinsCount, RewardCoins);
    }

    /// <summary>Puts the run back into the playing state.</summary>
    public void StartTimer() => GamePlayManager.Instance.StartGame();

    public void RestartWait() { }
}
