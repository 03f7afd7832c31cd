using System.Globalization;
using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The in-run screen: sets up the run's view when it starts, shows the power-up bars and the unicorn
/// count, places a pickup every 15 s, carries the pause panel, and puts the runner back on her feet when
/// the unicorn takes a crash for her. The score and coin counters it shows belong to <see cref="GamePlayGUI"/>.
/// </summary>
public sealed class HudController : BaseMenu
{
    static HudController? instance;
    static HudController() => FreshLaunch.Register(static () => instance = null);

    /// <summary>The power-up bars: 0 magnet, 2 double coins, 3 jetpack (1 is a spare slot, never used).</summary>
    public Image[] fillBar = Array.Empty<Image>();
    public Image? doubleTapPowerBar;
    public GameObject? doubleTapPower;
    public GameObject? pausePanel;
    public GameObject? doubleTapGamePlayIcon;
    /// <summary>The unicorn count; it carries the fade that starts 4 s into a run.</summary>
    public GameObject? numberofUnicornIcon;
    /// <summary>The holders of the bars, same slots as <see cref="fillBar"/>.</summary>
    public GameObject[] powerUp = Array.Empty<GameObject>();
    public GameObject? pauseTimer;
    public GameObject? wordPannel;
    public Text? unicronPurchaseNo;
    /// <summary>The "no rides" note shown under the unicorn count when a ride is asked for with none in stock.</summary>
    public GameObject? noRidesCue;
    public GameObject? loading;
    public GameObject? popup2xLoading;

    public GameObject? doubleTapSpriteAnim;
    public GameObject? magnetText;
    public GameObject? text2x;
    public GameObject? dailyChallengePopUp;
    /// <summary>The letter tiles of the letter pop-up and of the pause panel's word note.</summary>
    public Image[] letterTiles = Array.Empty<Image>();
    public Image[] pauseLetterTiles = Array.Empty<Image>();
    /// <summary>The row of tiles in the letter pop-up: the daily word as the run shows it.</summary>
    public GameObject? letterTilesRow;

    /// <summary>The HUD's counters, handed to the score keeper when the HUD starts.</summary>
    public Text? scoreText;
    public Text? coinText;
    public GameObject? highScoreText;

    /// <summary>The HUD of the run in progress, or null when none is shown.</summary>
    public static HudController? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<HudController>();
            return instance;
        }
    }

    static bool DailyWordComplete => _DailyChallengeManager.Instance is { } daily && daily.isChallengeComplete;


    static GameStats Stats => GameManager.Instance.gameStats;

    protected override void Start()
    {
        Game.BeginPlaying();

        var gpm = GamePlayManager.Instance;
        var canvas = gpm.mainCanvas?.GetComponent<Canvas>();
        if (canvas != null) canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var cam = gpm.mainCamera?.GetComponent<Camera>();
        if (cam != null) cam.farClipPlane = ViewDistances.RunFarClip;

        InvokeRepeating(nameof(FogStep), 1.5f, 15f);

        AdsHandler.Instance?.ShowBanner(AdSize.Banner);

        ShowUnicornIcon();
        var sound = SoundManager.Instance;
        if (sound != null) sound.BGM.volume = 0.8f;
        if (unicronPurchaseNo != null) unicronPurchaseNo.SetNumber(Stats.UnicornPurchase);

        Invoke(nameof(UnicornIconFade), 4f);
        Invoke(nameof(HideUnicornIcon), 6f);

        if (!Stats.FirstTimeDoubleTapIconShow)
        {
            doubleTapGamePlayIcon?.SetActive(true);
            Invoke(nameof(HideDoubleTapIcon), 3f);
            Stats.FirstTimeDoubleTapIconShow = true;
        }

        InvokeRepeating(nameof(PowerUpCreate), 3f, 15f);

        HandCountersToScoreKeeper();
        GamePlayGUI.instance?.GetComponent<RunAnalytics>()?.RunStarted();
        ShowDailyWordHere();
    }

    /// <summary>The daily challenge shows its letters on this HUD's tiles.</summary>
    void ShowDailyWordHere()
    {
        var daily = _DailyChallengeManager.Instance;
        if (daily == null) return;
        daily.DailyChallengeText_Image = letterTiles;
        daily.pauseImagesChanges = pauseLetterTiles;
        daily.dailyChallengePanel = letterTilesRow;
        daily.RefreshTiles();
    }

    /// <summary>The score keeper lives as long as the scene; this copy of the HUD shows its numbers.</summary>
    void HandCountersToScoreKeeper()
    {
        var gui = GamePlayGUI.instance;
        if (gui == null || !gui.IsAlive) return;
        gui.scoreText = scoreText;
        gui.coinText = coinText;
        gui.highScoreText = highScoreText;
        if (scoreText != null) scoreText.SetNumber(gui.score);
        if (coinText != null) coinText.SetNumber(gui.coinsCollected);
    }

    int shownRides = -1;

    protected override void Update()
    {
        if (pausePanel != null && pausePanel.activeInHierarchy) RunClock.Hold(FreezeReason.PausePanel);
        ShowRidesInStock();
        StackPowerBars();
        if (Controls.PauseDown()) TogglePause();
    }

    /// <summary>The shown power-up bars stack from the top of their column, in slot order, with no gaps.</summary>
    void StackPowerBars()
    {
        int row = 0;
        for (int i = 0; i < powerUp.Length; i++) row = Stack(powerUp[i], row);
        Stack(doubleTapPower, row);
    }

    static int Stack(GameObject? bar, int row)
    {
        if (bar == null || !bar.activeSelf) return row;
        var rt = bar.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, PowerBarTop + row * PowerBarStep);
        return row + 1;
    }

    /// <summary>Where the first bar's middle sits below the top of the column, and the step to the next.</summary>
    public const float PowerBarTop = 55f, PowerBarStep = 115f;

    /// <summary>
    /// The keyboard's pause: P or Escape pauses a run and resumes it from the pause panel, through the panel's own
    /// buttons. Nothing happens while something lies over the panel (the video wait, the loading overlay) or
    /// once the run has ended.
    /// </summary>
    void TogglePause()
    {
        if (Shown(loading) || Shown(popup2xLoading)) return;
        if (Shown(pausePanel)) UiSystem.Press("Resume Button");
        else if (GameManager.Instance.currentState == GameManager.GameState.HUDController && Game.gameState == Game.GameState.Playing)
            UiSystem.Press("Pause Button");
    }

    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>
    /// The count always shows the rides in stock. When the stock changes during the run (a ride used, rides
    /// bought) the count comes up for a moment, so the player sees it go down.
    /// </summary>
    void ShowRidesInStock()
    {
        if (unicronPurchaseNo == null) return;
        int rides = Stats.UnicornPurchase;
        if (rides == shownRides) return;
        bool changed = shownRides >= 0;
        shownRides = rides;
        unicronPurchaseNo.SetNumber(rides);
        if (changed && !IsInvoking(nameof(HideUnicornIcon)))
        {
            ShowUnicornIcon();
            Invoke(nameof(HideUnicornIcon), 2.3f);
        }
    }

    // The pause this HUD holds goes with it: a reloaded scene never starts frozen behind a panel it no longer has.
    protected override void OnDestroy() => RunClock.Release(FreezeReason.PausePanel);

    /// <summary>Switches the fog on once, 1.5 s into the run.</summary>
    void FogStep()
    {
        RenderSettings.fog = true;
        ViewDistances.RunFog.Apply();
        if (RenderSettings.fog) CancelInvoke(nameof(FogStep));
    }

    void ShowUnicornIcon()
    {
        if (numberofUnicornIcon == null) return;
        // A faded icon comes back at full strength.
        numberofUnicornIcon.GetComponent<AlphaTween>()?.ResetToBeginning();
        numberofUnicornIcon.SetActive(true);
    }

    void UnicornIconFade() => numberofUnicornIcon?.GetComponent<AlphaTween>()?.PlayForward();

    void HideUnicornIcon()
    {
        numberofUnicornIcon?.SetActive(false);
        noRidesCue?.SetActive(false);
    }

    void HideDoubleTapIcon() => doubleTapGamePlayIcon?.SetActive(false);

    // ================= power-up bars =================

    public void ShowMagnetPowerUpBar(float value) => Drain(Slot(fillBar, 0), Slot(powerUp, 0), value);
    public void ShowDoubleCoinsPowerUpBar(float value) => Drain(Slot(fillBar, 2), Slot(powerUp, 2), value);
    public void ShowFlyingPowerUpBar(float value) => Drain(Slot(fillBar, 3), Slot(powerUp, 3), value);
    /// <summary>During a flight the ride's bar stays hidden with the unicorn; it drains on and comes back after the flight.</summary>
    public void ShowDoubleTapPowerUpBar(float value) => Drain(doubleTapPowerBar, doubleTapPower, value, mayShow: !JetpackFlying);

    static T? Slot<T>(T[] items, int index) where T : class => index < items.Length ? items[index] : null;

    /// <summary>Lowers a bar by the value; a bar drained to 0.01 or below disappears on the next call.</summary>
    static void Drain(Image? bar, GameObject? holder, float value, bool mayShow = true)
    {
        if (bar == null) return;
        if (bar.fillAmount <= 0.01f)
        {
            holder?.SetActive(false);
            return;
        }
        if (mayShow && holder != null && !holder.activeSelf) holder.SetActive(true);
        bar.fillAmount -= value;
    }

    // ================= the unicorn =================

    /// <summary>Seconds the runner stays out of reach after the unicorn took a crash for her.</summary>
    public const float UnicornSaveImmunity = 1f;

    /// <summary>The unicorn took a crash: the ride ends, the girl runs on and nothing can hit her for 1 s.</summary>
    public void DoubleTapSavePlayer()
    {
        var player = PlayerScript.instance;
        player?.playerFBX?.GetComponent<Animation>()?.Play("Run");
        GamePlayManager.Instance.ImmuneFor(UnicornSaveImmunity);

        Game.ChangeState(Game.GameState.Start);
        if (Timer.time != null && Timer.time.IsAlive) Timer.time.StartTimer();
        else GamePlayManager.Instance.StartGame();

        if (PlayerPowerManager.instance != null) PlayerPowerManager.instance.isUnicornRunPower = false;
        if (player != null)
        {
            player.BearFbx?.SetActive(false);
            // Under a flight the flying model stays; the flight's end brings the girl back.
            if (!JetpackFlying) player.playerFBX?.SetActive(true);
        }
        PlayerAnimationController.instance?.OnUnicornRunDisable();
    }

    /// <summary>A double tap with no ride in stock shows the count of rides for a moment.</summary>
    public void DoubleTapBuyerPopUpActive()
    {
        if (pausePanel != null && pausePanel.activeInHierarchy) return;
        ShowUnicornIcon();
        CancelInvoke(nameof(HideUnicornIcon));
        Invoke(nameof(HideUnicornIcon), 2.3f);
        if (unicronPurchaseNo != null) unicronPurchaseNo.SetNumber(Stats.UnicornPurchase);
        // A short "no rides" note and a dull knock, so the tap is not met with silence.
        if (noRidesCue != null)
        {
            noRidesCue.SetActive(false);
            noRidesCue.SetActive(true);
        }
        var sound = SoundManager.Instance;
        sound?.Play_OneShot(sound._hitCar);
    }

    // ================= pickups =================

    /// <summary>Where a letter stands: just below 0.1 above the ground.</summary>
    public const float LetterHeight = 0.099999905f;

    /// <summary>Places the next letter of the day's word, or when none is due a random power-up, 200 units ahead of the camera in a random lane.</summary>
    public void PowerUpCreate()
    {
        var lanes = GameManager.Instance.lanePositions;
        float x = lanes[GameRandom.Range(0, 3)];
        var cam = GamePlayManager.Instance.mainCamera;
        if (cam == null) return;
        float c = cam.transform.position.Z;
        var letter = _DailyChallengeManager.Instance?.GetAlphabet();
        if (letter != null)
        {
            letter.transform.position = new Vector3(x, LetterHeight, c + 200f);
            return;
        }
        var generator = PowerUpGenerator.instance;
        if (generator == null || !generator.IsAlive || generator.powerUps.Count == 0) return;
        generator.Place(GameRandom.Range(0, generator.powerUps.Count), new Vector3(x, -1.2f, c + 200f));
    }

    // ================= pause panel =================

    public void PauseCallBack()
    {
        // A run that has just ended cannot be paused: its game-over panel is due within the second, and home or a
        // restart chosen meanwhile would bring that panel up over the loading screen, where a revive is paid for
        // a run the reload then throws away.
        if (Game.gameState == Game.GameState.GameOver) return;
        pausePanel?.SetActive(true);
        var sound = SoundManager.Instance;
        if (JetpackFlying && sound != null) sound.otherLoop.Stop();

        Log.Error("Showing Interstitial In <HudController> Script => Line <264>");
        var ads = AdsHandler.Instance;
        ads?.ShowInterstitialAds();
        ads?.ShowBanner(AdSize.MediumRectangle);

        _DailyChallengeManager.Instance?.RefreshTiles();
        if (DailyWordComplete)
        {
            wordPannel?.SetActive(false);
            pauseTimer?.SetActive(true);
        }
        else
        {
            wordPannel?.SetActive(true);
            pauseTimer?.SetActive(false);
        }
        RunClock.Hold(FreezeReason.PausePanel);
    }

    public void ResumeCallBack()
    {
        var ads = AdsHandler.Instance;
        ads?.HideBannerAds();
        RunClock.Release(FreezeReason.PausePanel);
        pausePanel?.SetActive(false);
        var sound = SoundManager.Instance;
        if (JetpackFlying && sound != null) sound.otherLoop.Play();
        ads?.ShowBanner(AdSize.Banner);
    }

    static bool JetpackFlying => PlayerPowerManager.instance is { } p && p.isJetpackEnabled;

    public void HomeCallBack()
    {
        pausePanel?.SetActive(false);
        HideRun();
        loading?.SetActive(true);
        popup2xLoading?.SetActive(false);

        var ads = AdsHandler.Instance;
        ads?.ShowBanner(AdSize.MediumRectangle);
        RunClock.Release(FreezeReason.PausePanel);

        Log.Error("Showing Interstitial In <HudController> Script => Line <322>");
        ads?.ShowInterstitialAds();
        StartRoutine(GotoNextScene(), nameof(GotoNextScene));
    }

    IEnumerator<Wait> GotoNextScene()
    {
        yield return Wait.Seconds(4f);
        ReloadScene();
    }

    /// <summary>Hides the run behind the loading overlay; the reload that starts the next run comes from <see cref="OnNoButtonClicked"/>.</summary>
    public void ReStart()
    {
        pausePanel?.SetActive(false);
        HideRun();
        loading?.SetActive(true);
    }

    static void HideRun()
    {
        var gpm = GamePlayManager.Instance;
        gpm.player?.SetActive(false);
        gpm.aiPlayer?.SetActive(false);
    }

    public void interstatial_callback()
    {
        Log.Error("Showing Interstitial In <HudController> Script => Line <366>");
        AdsHandler.Instance?.ShowInterstitialAds();
    }

    /// <summary>Doubles the coins of the next run for a video; the video's reward starts that run.</summary>
    public void RewardedBtnClick2x()
    {
        GameManager.is2xRewardedEnabled = true;
        AdsHandler.rewardUserAfterVideoWatch = OnNoButtonClicked;
        AdsHandler.Instance?.ShowRewardedAds();
    }

    /// <summary>
    /// Gives up waiting for the double-coins video: the offer is withdrawn and the pause panel comes back.
    /// </summary>
    public void Cancel2xVideoCallBack()
    {
        if (AdsHandler.rewardUserAfterVideoWatch == (Action)OnNoButtonClicked) AdsHandler.rewardUserAfterVideoWatch = null;
        GameManager.is2xRewardedEnabled = false;
        popup2xLoading?.SetActive(false);
        loading?.SetActive(false);
        var gpm = GamePlayManager.Instance;
        gpm.player?.SetActive(true);
        gpm.aiPlayer?.SetActive(true);
        pausePanel?.SetActive(true);
    }

    /// <summary>Starts a new run: the scene reloads 3.5 s later and begins running at once.</summary>
    public void OnNoButtonClicked()
    {
        if (!IsAlive) return;
        popup2xLoading?.SetActive(false);
        RunClock.Release(FreezeReason.PausePanel);
        AdsHandler.Instance?.ShowBanner(AdSize.MediumRectangle);
        StartRoutine(LoadingAfter(), nameof(LoadingAfter));
    }

    IEnumerator<Wait> LoadingAfter()
    {
        yield return Wait.Seconds(3.5f);
        RunClock.Release(FreezeReason.PausePanel);
        AdsHandler.Instance?.HideBannerAds();
        loading?.SetActive(false);
        var gui = GamePlayGUI.instance;
        if (gui != null && gui.score > Stats.HighScore) Stats.HighScore = gui.score;
        ScriptDontDestory.Instance.checkFromGameOver = true;
        ReloadScene();
        Game.ChangeState(Game.GameState.Playing);
    }

    internal static void ReloadScene()
    {
        var scene = SceneManager.GetActiveScene();
        SceneManager.LoadScene(scene?.buildIndex ?? GameScene.BuildIndex);
    }
}
