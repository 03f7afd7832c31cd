/*
 * Sells unicorn rides for coins and keeps the two counts on the pop-up in step with the stored
 * stats. A press goes through Purchases, which takes the price; the handler then adds the ride,
 * redraws the counts and advances the mission that counts bought rides. Closing the pop-up also
 * deals with ads and the run clock.
 */
using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The unicorn-rides pop-up: one ride for 300 coins a press, or the way to the store.</summary>
public sealed class DoubleTapPowerController : Behaviour
{
    public Text coinsText = null!;
    public Text doublePowerText = null!;
    public GameObject notEnoghCoins = null!;
    public GameObject coinBtn = null!;

    static GameStats Stats => GameManager.Instance.gameStats;

    protected override void Start() => ShowCounts();

    /// <summary>
    /// Counts are read again at each showing, since coins and rides can change while the pop-up is
    /// hidden.
    /// </summary>
    protected override void OnEnable() => ShowCounts();

    void ShowCounts()
    {
        var stats = Stats;
        coinsText.text = stats.CoinsCount.ToString(CultureInfo.InvariantCulture);
        doublePowerText.text = stats.UnicornPurchase.ToString(CultureInfo.InvariantCulture);
    }

    public void DoubleTapBuyerCallBack()
    {
        var stats = Stats;
        // Must come before TrySpend, which also returns false for a second purchase in one frame;
        // a double press would then bring up the not-enough-coins notice.
        if (Purchases.BoughtThisFrame) return;
        if (!Purchases.TrySpend(stats, MenuValues.UnicornRidePrice))
        {
            // The buy button goes; the notice says why (its own button closes it).
            coinBtn.SetActive(false);
            notEnoghCoins.SetActive(true);
            return;
        }
        stats.UnicornPurchase = Saturating.Add(stats.UnicornPurchase, 1);
        ShowCounts();

        var gm = GameManager.Instance;
        if (gm.missionSixCounter <= 5 && PlayerPrefs.GetString("Mission5") == "locked") gm.missionSixCounter++;
        // Tested after the increment, so the press that reaches 5 unlocks at once: from 0, four
        // rides leave the counter at 4 and the fifth unlocks Mission5.
        if (gm.missionSixCounter > 4 && PlayerPrefs.GetString("Mission5") == "locked")
        {
            PlayerPrefs.SetString("Mission5", "Unlocked");
            var menu = MainMenuScreen.Instance;
            if (menu != null)
            {
                var pulse = menu.missionBtn?.GetComponent<ScaleTween>();
                if (pulse != null) { pulse.enabled = true; pulse.PlayForward(); }
                menu.missionCompleteSplash?.SetActive(true);
            }
        }
        if (gm.currentState == GameManager.GameState.HUDController) return;
        MainMenuScreen.Instance?.RefreshCounters();
    }

    public void StoreBtnCallback() => MenuManager.Instance.PushMenu(GameManager.GameState.STORE);

    public void CloseNotEnoughCoinDisable() => notEnoghCoins.SetActive(false);

    public void closeDoubleTapPopUp()
    {
        Log.Error("Showing Interstitial In <DoubleTapPowerController> Script => Line <81>");
        var ads = AdsHandler.Instance;
        ads?.ShowInterstitialAds();
        ads?.HideBannerAds();
        // Hiding the object does not release this freeze by itself, as the class has no OnDisable.
        RunClock.Release(FreezeReason.PopUp);
        gameObject.SetActive(false);
    }
}
