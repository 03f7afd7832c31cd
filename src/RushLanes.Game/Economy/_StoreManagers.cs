/*
 * Sells power-up steps for coins and keeps the store screen in step with the saved progress. The
 * three public buy methods go through Buy, which picks the track's price, bar, counter and stored
 * time by a track number: 0 magnet, 1 jetpack, anything else double coins. UpdatePowerUps does
 * more than draw: it also writes the next step's price into the shared GameStats, and Buy charges
 * the price found there. Buy therefore refreshes before it reads a price and again after each
 * group of writes. GameStats holds the counts and bar fills, while PlayerPrefs holds the times.
 */
using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The store: coins buy six steps on each of three tracks (magnet, jetpack, double coins). A step fills a sixth of
/// the track's bar and makes that power-up last longer in every later run; the timers read the extra seconds.
/// </summary>
public sealed class _StoreManagers : BaseMenu
{
    /// <summary>
    /// Six steps must reach 1, because Buy closes a track by its fill: from an empty bar, five
    /// steps give 0.835 and six give 1.002. A value whose sixfold sum stayed below 1 would leave a
    /// seventh step on sale.
    /// </summary>
    public const float StepFill = 0.167f;
    public const string MagnetTrack = "magnet", JetpackTrack = "jetpack", DoubleCoinsTrack = "doubleCoins";

    // These six keep the store's own names for its keys, letter for letter.
#pragma warning disable IDE1006
    readonly string FlyingTimeString = PlayerPowerManager.FlyingTimeKey;
    /// <summary>
    /// The time keys belong to PlayerPowerManager and are taken from there, so both classes name
    /// the same stored entries.
    /// </summary>
    readonly string MagnetTimeString = PlayerPowerManager.MagnetTimeKey;
    readonly string DoubleCoinsDistanceString = PlayerPowerManager.DoubleCoinsTimeKey;
    readonly string validMagnetToBuyString = "ValidCoinsToBuyMagnet";
    readonly string validFireEmojiToBuyString = "ValidcoinsToBuyFire";
    readonly string validDoubleCoinDistanceToBuyString = "ValidCoinsToBuyDoubleCoins";
    public float _FlyingTime;
    public float _MagnetsTime;
    /// <summary>
    /// Stands until a first step is stored, so that step saves 12 and the sixth 22; the other two
    /// times start from 0.
    /// </summary>
    public float _DoubleCoinsDistance = 10f;
    /// <summary>
    /// The leading space is part of the key; trimming it would write to a different entry.
    /// </summary>
    readonly string SaveMagnetTime = " SMT";
    readonly string SaveFireEmojiTime = "SFET";
    readonly string SaveDoubleCoinDistance = "SDCD";
#pragma warning restore IDE1006
    /// <summary>
    /// The six prices are copied from MenuValues.StoreStepPrices when the object is made, so that
    /// table needs at least six entries. Autopilot reads the table itself, so a price changed only
    /// here would not reach its decisions.
    /// </summary>
    public int firstpowerClick = MenuValues.StoreStepPrices[0];
    public int secondPowerClick = MenuValues.StoreStepPrices[1];
    public int thirdPowerClick = MenuValues.StoreStepPrices[2];
    public int FourthPowerClick = MenuValues.StoreStepPrices[3];
    public int fivethPowerClick = MenuValues.StoreStepPrices[4];
    public int sixthPowerClick = MenuValues.StoreStepPrices[5];
    public Image fireBar = null!;
    public Image MagnetBar = null!;
    public Image DoubleCoinsBar = null!;
    public Text magnetCoinText = null!;
    public Text doubleCoinText = null!;
    public Text jetCoinText = null!;
    public Text[] lifeTimecoins = Array.Empty<Text>();
    public GameObject doneStarParticle = null!;
    public GameObject notEnoughCoin = null!;
    /// <summary>The "MAX" marks shown on a complete track's buy button (magnet, jetpack, double coins).</summary>
    public GameObject?[] completeMarks = new GameObject?[3];
    /// <summary>Steps bought ("2/6") and how long the power-up lasts now ("LASTS 9 S"), per track.</summary>
    public Text?[] stepTexts = new Text?[3];
    /// <summary>
    /// Indexed by track number like the two arrays above; all three need three slots, though a slot
    /// may be null.
    /// </summary>
    public Text?[] durationTexts = new Text?[3];

    static GameStats Stats => GameManager.Instance.gameStats;

    protected override void Awake()
    {
        // A missing key leaves the field's starting value in place, which is how the 10 of double
        // coins survives until something is bought.
        if (PlayerPrefs.HasKey(MagnetTimeString)) _MagnetsTime = PlayerPrefs.GetFloat(MagnetTimeString);
        if (PlayerPrefs.HasKey(FlyingTimeString)) _FlyingTime = PlayerPrefs.GetFloat(FlyingTimeString);
        if (PlayerPrefs.HasKey(DoubleCoinsDistanceString)) _DoubleCoinsDistance = PlayerPrefs.GetFloat(DoubleCoinsDistanceString);
        UpdatePowerUps();
    }

    public void UpdatePowerUps()
    {
        var stats = Stats;
        if (lifeTimecoins.Length > 0) lifeTimecoins[0].text = stats.CoinsCount.ToString(CultureInfo.InvariantCulture);
        // These three calls publish the prices in GameStats as well as on the buttons.
        MagnetPowerUpCoinUpgrade();
        DoubleCoinPowerUpCoinUpgrade();
        JetPowerUpCoinUpgrade();
        MagnetBar.fillAmount = stats.Magnet_Value;
        fireBar.fillAmount = stats.JetFlying_Value;
        DoubleCoinsBar.fillAmount = stats.DoubleCoins_Value;
        for (int t = 0; t < 3; t++)
        {
            int level = Level(t);
            completeMarks[t]?.SetActive(level >= 6);
            // A stored count above six still reads "6/6".
            if (stepTexts[t] is { } steps) steps.text = Math.Min(level, 6).ToString(CultureInfo.InvariantCulture) + "/6";
            float seconds = t switch { 0 => PlayerPowerManager.MagnetDuration, 1 => PlayerPowerManager.JetpackDuration, _ => PlayerPowerManager.DoubleCoinsDuration };
            if (durationTexts[t] is { } lasts) lasts.text = "LASTS " + seconds.ToString("0.#", CultureInfo.InvariantCulture) + " S";
        }
    }

    int Level(int track) => track switch
    {
        0 => Stats.MagnetPowerUpClickCount, 1 => Stats.JetPowerUpClickCount, _ => Stats.DoubleCoinPowerUpClickCount,
    };

    /// <summary>The price of the step after <paramref name="level"/> steps; 0 once the track is complete.</summary>
    public int PriceForLevel(int level) => level switch
    {
        0 => firstpowerClick, 1 => secondPowerClick, 2 => thirdPowerClick, 3 => FourthPowerClick, 4 => fivethPowerClick, 5 => sixthPowerClick, _ => 0,
    };

    public void MagnetPowerUpCoinUpgrade()
    {
        int price = PriceForLevel(Stats.MagnetPowerUpClickCount);
        // On a complete track the price is 0 and the method stops, so GameStats and the button
        // keep the sixth step's price.
        if (price == 0) return;
        Stats.VALIDBuyMagnetCoins = price;
        magnetCoinText.text = price.ToString(CultureInfo.InvariantCulture);
    }

    public void DoubleCoinPowerUpCoinUpgrade()
    {
        // With two steps bought the count is 2, so thirdPowerClick becomes the price asked.
        int price = PriceForLevel(Stats.DoubleCoinPowerUpClickCount);
        if (price == 0) return;
        Stats.VALIDBuyDoubleCoinsDis = price;
        doubleCoinText.text = price.ToString(CultureInfo.InvariantCulture);
    }

    public void JetPowerUpCoinUpgrade()
    {
        int price = PriceForLevel(Stats.JetPowerUpClickCount);
        if (price == 0) return;
        Stats.VALIDBuyFlyingJetCoins = price;
        jetCoinText.text = price.ToString(CultureInfo.InvariantCulture);
    }

    public void BuyMagnet() => Buy(0);
    public void BuyFlyingJet() => Buy(1);
    public void BuyDoubleCoins() => Buy(2);

    /// <summary>One step on a track (0 magnet, 1 jetpack, 2 double coins).</summary>
    void Buy(int track)
    {
        var stats = Stats;
        if (Purchases.BoughtThisFrame) return;
        int balance = stats.CoinsCount;
        // Brings the price in GameStats up to the current step count before it is read below.
        UpdatePowerUps();
        int price = track switch { 0 => stats.VALIDBuyMagnetCoins, 1 => stats.VALIDBuyFlyingJetCoins, _ => stats.VALIDBuyDoubleCoinsDis };
        float fill = track switch { 0 => stats.Magnet_Value, 1 => stats.JetFlying_Value, _ => stats.DoubleCoins_Value };
        var bar = track switch { 0 => MagnetBar, 1 => fireBar, _ => DoubleCoinsBar };
        if (balance < price)
        {
            if (bar.fillAmount != 1f)
            {
                notEnoughCoin.SetActive(true);
                // Drops a hide still pending from an earlier press, which would otherwise cut this
                // notice short.
                CancelInvoke(nameof(ShowPopUp));
                Invoke(nameof(ShowPopUp), 0.5f);
            }
            return;
        }
        if (fill >= 1f) return;
        // Last point at which the purchase can stop; a refused payment leaves the fill, count and
        // time untouched.
        if (!Purchases.TrySpend(stats, price)) return;

        // Everything the step writes goes into the settings in this one handler, with the coins it costs.
        fill += StepFill;
        bar.fillAmount = fill;
        int level;
        switch (track)
        {
            case 0:
                stats.Magnet_Value = fill;
                // The chained assignment gives level the raised count, so the first purchase is
                // reported as "step 1".
                level = stats.MagnetPowerUpClickCount = stats.MagnetPowerUpClickCount + 1;
                break;
            case 1:
                stats.JetFlying_Value = fill;
                level = stats.JetPowerUpClickCount = stats.JetPowerUpClickCount + 1;
                break;
            default:
                stats.DoubleCoins_Value = fill;
                level = stats.DoubleCoinPowerUpClickCount = stats.DoubleCoinPowerUpClickCount + 1;
                break;
        }
        // The count has risen, so this moves the price in GameStats on to the next step.
        UpdatePowerUps();
        PlayerPrefs.SetFloat(track switch { 0 => SaveMagnetTime, 1 => SaveFireEmojiTime, _ => SaveDoubleCoinDistance }, fill);
        GameManager.Instance.TotalCoinsUpdate(stats.CoinsCount);
        switch (track)
        {
            case 0:
                // The magnet gains 1 a step, the other two tracks 2: six steps add 6, 12 and 12.
                _MagnetsTime += 1f;
                PlayerPrefs.SetFloat(MagnetTimeString, _MagnetsTime);
                break;
            case 1:
                _FlyingTime += 2f;
                PlayerPrefs.SetFloat(FlyingTimeString, _FlyingTime);
                break;
            default:
                _DoubleCoinsDistance += 2f;
                PlayerPrefs.SetFloat(DoubleCoinsDistanceString, _DoubleCoinsDistance);
                break;
        }
        doneStarParticle.SetActive(true);
        CancelInvoke(nameof(hideDoneParticle));
        Invoke(nameof(hideDoneParticle), 0.5f);
        // The time was stored after the previous refresh, so the labels are drawn once more.
        UpdatePowerUps();
        switch (track)
        {
            // Saves the price of the next step, not the one just paid: after the first purchase
            // that is secondPowerClick.
            case 0: PlayerPrefs.SetInt(validMagnetToBuyString, stats.VALIDBuyMagnetCoins); break;
            case 1: PlayerPrefs.SetInt(validFireEmojiToBuyString, stats.VALIDBuyFlyingJetCoins); break;
            default: PlayerPrefs.SetInt(validDoubleCoinDistanceToBuyString, stats.VALIDBuyDoubleCoinsDis); break;
        }
        string name = track switch { 0 => MagnetTrack, 1 => JetpackTrack, _ => DoubleCoinsTrack };
        CustomAnalytics.upgrade_item(name, "step " + level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Hides the notice, despite its name; Buy schedules it by name for half a second after showing
    /// it.
    /// </summary>
    public void ShowPopUp() => notEnoughCoin.SetActive(false);

    public void hideDoneParticle() => doneStarParticle.SetActive(false);

    public void CloseStoreCallBack()
    {
        Log.Error("Showing Interstitial In <_StoreManager> Script => Line <330>");
        var ads = AdsHandler.Instance;
        ads?.ShowInterstitialAds();
        ads?.HideBannerAds();
        MenuManager.Instance.PopMenu();
        GameManager.Instance.TotalCoinsUpdate(Stats.CoinsCount);
        // Popping the menu may have destroyed this screen, so its images and texts are touched
        // only if it is still alive.
        if (IsAlive) UpdatePowerUps();
    }
}
