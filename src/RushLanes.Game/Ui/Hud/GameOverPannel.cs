using System.Globalization;
using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The end of a run. It first offers a revive for a five-second countdown (coins, at a price that grows by
/// 100 with every game over, or a video); when the countdown runs out it leads to the best-score panel or
/// the final summary. It also unlocks missions the run reached, doubles the run's coins for a video, asks
/// for a rating now and then, and leads home or into a new run. Every game over shows a fresh copy.
/// </summary>
public sealed class GameOverPannel : BaseMenu
{
    static GameOverPannel? instance;
    static GameOverPannel() => FreshLaunch.Register(static () => instance = null);

    public GameObject? videoAdsPopUp;
    public GameObject? saveMePanel;
    public GameObject? Coin2XBtn;
    public GameObject? gameOverPanel;
    public GameObject? notEnoughCoin;
    public GameObject? rateUsPop;
    public Text? scoreText, coinText;
    public Text? saveCoinText;
    public Text? savemetotalCoinText;
    public Text? timerText;
    public Text[] coinsNumber = Array.Empty<Text>();
    public GameObject? saveMeBtn;
    public GameObject? loading, popup2xLoading;
    /// <summary>A revive has been started from this panel.</summary>
    public bool saveMeCheck;
    /// <summary>The reward of the last video asked for: 0 a revive, 1 double coins.</summary>
    public int counter;

    /// <summary>The game's page in the app store, opened by a yes to the rating prompt.</summary>
    public string storePageUrl = "market://details?id=com.rushlanes.game";

    public static GameOverPannel? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<GameOverPannel>();
            return instance;
        }
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
    static GameStats Stats => GameManager.Instance.gameStats;
    static int Score => GamePlayGUI.instance?.score ?? 0;

    protected override void Start()
    {
        instance = this;
        AdsHandler.Instance?.ShowBanner(AdSize.MediumRectangle);
        SetCanvasMode(RenderMode.ScreenSpaceOverlay);

        Coin2XBtn?.SetActive(true);
        saveMeBtn?.SetActive(true);
        if (scoreText != null) scoreText.SetNumber(Score);

        var gui = GamePlayGUI.instance;
        if (GameManager.is2xRewardedEnabled)
        {
            GameManager.is2xRewardedEnabled = false;
            if (gui != null) gui.coinsCollected = Saturating.Multiply(gui.coinsCollected, 2);
        }
        int runCoins = gui?.coinsCollected ?? 0;
        if (coinText != null) coinText.SetNumber(runCoins);

        GameOverCallBack();

        if (savemetotalCoinText != null) savemetotalCoinText.SetNumber(Stats.CoinsCount);
        UnlockMissions(Score, runCoins);
        SetSaveMeInteractable(true);
    }

    /// <summary>Missions whose goals this run reached become available.</summary>
    static void UnlockMissions(int score, int runCoins)
    {
        var gm = GameManager.Instance;
        if (IsLocked("Mission7") && gm.missionEightCounter <= 5) Saturating.Increment(ref gm.missionEightCounter);
        if (score >= 1000) Unlock("Mission1");
        if (score >= 3000) Unlock("Mission4");
        if (runCoins >= 500) Unlock("Mission0");
        if (runCoins >= 1000) Unlock("Mission3");
        if (score >= 30000) Unlock("Mission9");
        if (gm.missionEightCounter >= 5) Unlock("Mission7");
    }

    static bool IsLocked(string key) => PlayerPrefs.GetString(key, "") == "locked";

    static void Unlock(string key)
    {
        if (IsLocked(key)) PlayerPrefs.SetString(key, "Unlocked");
    }

    void SetSaveMeInteractable(bool on)
    {
        var b = saveMeBtn?.GetComponent<Button>();
        if (b != null) b.interactable = on;
    }

    static void SetCanvasMode(RenderMode mode)
    {
        var canvas = GamePlayManager.Instance.mainCanvas?.GetComponent<Canvas>();
        if (canvas != null) canvas.renderMode = mode;
    }

    /// <summary>The game-over step: the countdown starts, the price rises, the rating prompt may come first.</summary>
    public void GameOverCallBack()
    {
        // One countdown object serves each game over of this panel; a second one is made only if the first is still counting.
        var timer = IsRoutineRunning(WaitTimer) ? new Countdown(this) : countdown;
        StartRoutine(timer.Restart(), WaitTimer);

        var gpm = GamePlayManager.Instance;
        gpm.firstTimeSaveCoins = Saturating.Add(gpm.firstTimeSaveCoins, 100);
        if (saveCoinText != null) saveCoinText.SetNumber(gpm.firstTimeSaveCoins);
        saveMeCheck = false;

        var flags = ScriptDontDestory.Instance;
        if (flags.rateUsCounter >= 5)
        {
            RunClock.Hold(FreezeReason.GameOverPanel);
            rateUsPop?.SetActive(true);
            saveMePanel?.SetActive(false);
            flags.rateUsCounter = 0;
        }
        else saveMePanel?.SetActive(true);
        Saturating.Increment(ref flags.rateUsCounter);

        var gui = GamePlayGUI.instance;
        if (gui != null) gui.oneTimeShowHighScoreText = false;
        if (Score > Stats.HighScore) Stats.HighScore = Score;
    }

    // The routine's name, as the scheduler knows it.
    const string WaitTimer = nameof(WaitTimer);

    // Made with the panel, which is built before its game over begins.
    readonly Countdown countdown;

    public GameOverPannel()
    {
        countdown = new Countdown(this);
        SceneReload.MakeAhead();
    }

    /// <summary>The revive countdown (the routine named WaitTimer); the coin revive can be pressed for its first four seconds.</summary>
    sealed class Countdown(GameOverPannel panel) : IEnumerator<Wait>, IOwnedState
    {
        int state, n;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public Countdown Restart()
        {
            state = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0: n = 5; break;
                case 1: n--; break;
                case 2:
                    state = 3;
                    panel.CountdownOver();
                    return false;
                default: return false;
            }
            if (n >= 2)
            {
                panel.SetTimer(n);
                state = 1;
            }
            else
            {
                panel.SetSaveMeInteractable(false);
                panel.SetTimer(1);
                state = 2;
            }
            Current = Wait.Seconds(1f);
            return true;
        }

        public void Reset() => Restart();

        public void Dispose() { }
    }

    /// <summary>The countdown has run out: the interstitial and the game-over panel, or the best-score panel.</summary>
    void CountdownOver()
    {
        if (saveMeCheck) return;

        timerText?.gameObject.SetActive(false);
        if (Score < Stats.HighScore)
        {
            Log.Error("Showing Interstitial In <GameOverPanel> Script => Line <150>");
            AdsHandler.Instance?.ShowInterstitialAds();
            gameOverPanel?.SetActive(true);
            saveMePanel?.SetActive(false);
        }
        else
        {
            // The offer is over; the best-score panel shows its model over a clear screen.
            saveMePanel?.SetActive(false);
            MenuManager.Instance.PushMenu(GameManager.GameState.HighScorePanel);
            var sound = SoundManager.Instance;
            if (sound != null)
            {
                sound.BGM.volume = 0.2f;
                sound.Play_OneShot(sound._highScoreSound);
            }
            Invoke(nameof(gameOverPannelFunc), 4.5f);
        }
    }

    void SetTimer(int n)
    {
        if (timerText != null) timerText.SetNumber(n);
    }

    /// <summary>After the best-score panel: back to this panel, on the rating prompt.</summary>
    public void gameOverPannelFunc()
    {
        RunClock.Hold(FreezeReason.GameOverPanel);
        rateUsPop?.SetActive(true);
        saveMePanel?.SetActive(false);
        gameOverPanel?.SetActive(false);
        MenuManager.Instance.PopMenu();
        var cam = GamePlayManager.Instance.mainCamera?.GetComponent<Camera>();
        if (cam != null) cam.cullingMask = -1;
        SetCanvasMode(RenderMode.ScreenSpaceOverlay);
        var sound = SoundManager.Instance;
        if (sound != null) sound.BGM.volume = 1f;
    }

    // ================= rating prompt =================

    public void rateUsYesCallBack()
    {
        RunClock.Release(FreezeReason.GameOverPanel);
        Application.OpenURL(storePageUrl);
        AfterRateUs();
    }

    public void rateUsNoCallBack()
    {
        RunClock.Release(FreezeReason.GameOverPanel);
        AfterRateUs();
    }

    void AfterRateUs()
    {
        rateUsPop?.SetActive(false);
        if (GameManager.Instance.previousState == GameManager.GameState.HighScorePanel)
        {
            saveMePanel?.SetActive(false);
            gameOverPanel?.SetActive(true);
        }
        else saveMePanel?.SetActive(true);
    }

    // ================= revive for coins =================

    public void SaveCallBack()
    {
        var stats = Stats;
        var gpm = GamePlayManager.Instance;
        int price = gpm.firstTimeSaveCoins;
        if (stats.CoinsCount < price)
        {
            notEnoughCoin?.SetActive(true);
            Invoke(nameof(HidePopUp), 1f);
            return;
        }
        if (saveMeCheck) return;
        stats.CoinsCount = Saturating.Subtract(stats.CoinsCount, price);

        AdsHandler.Instance?.ShowBanner(AdSize.Banner);

        var player = PlayerScript.instance;
        player?.playerFBX?.GetComponent<Animation>()?.Play("Run");
        // Out of reach from the press on; the run itself resumes a moment later and adds its own 1.1 s.
        gpm.PlayerColider();

        if (gpm.isWaterSave)
        {
            LiftOutOfWater(gpm.player, 150f);
            LiftOutOfWater(gpm.aiPlayer, 150f);
        }

        Game.BeginPlaying();
        saveMeCheck = true;
        EndUnicornRide();
        Invoke(nameof(PlayerSaveFunc), 0.3f);
    }

    public void HidePopUp() => notEnoughCoin?.SetActive(false);

    /// <summary>The coin revive completes: back to the HUD and the run.</summary>
    public void PlayerSaveFunc()
    {
        AdsHandler.Instance?.HideBannerAds();
        var gpm = GamePlayManager.Instance;
        gpm.playerSaveParticle?.SetActive(true);
        Player_Chaser.instance?.gameObject.SetActive(true);
        gpm.player3?.SetActive(false);

        BackToTheRun();

        var sound = SoundManager.Instance;
        sound?.Play_BGM(sound.bgm);
        gpm.aiPlayer?.SetActive(true);
        if (Player_Chaser.instance != null) Player_Chaser.instance.speed = 65f;
        gpm.PlayerColider();
    }

    static void BackToTheRun()
    {
        var mm = MenuManager.Instance;
        mm.PopMenu();
        mm.PurgeNavigationStack();
        mm.PushMenu(GameManager.GameState.HUDController);
    }

    static void LiftOutOfWater(GameObject? body, float ahead)
    {
        if (body == null) return;
        var p = body.transform.position;
        body.transform.position = new Vector3(p.X, 0.55f, p.Z + ahead);
    }

    static void EndUnicornRide()
    {
        if (PlayerPowerManager.instance != null) PlayerPowerManager.instance.isUnicornRunPower = false;
        var player = PlayerScript.instance;
        if (player == null) return;
        player.BearFbx?.SetActive(false);
        player.playerFBX?.SetActive(true);
    }

    // ================= videos =================

    /// <summary>A video reward: 0 revives the runner, 1 doubles this run's coins. The reward is granted at once.</summary>
    public void RewardedBtnClick(int rewardNo)
    {
        counter = rewardNo;
        AdsHandler.rewardUserAfterVideoWatch = HideBannerAndNative;
        RewardAfterVideoForSave();
        AdsHandler.Instance?.ShowRewardedAds();
    }

    public void HideBannerAndNative()
    {
        var ads = AdsHandler.Instance;
        ads?.HideBannerAds();
        if (counter == 0) ads?.ShowBanner1(AdSize.Banner, AdPosition.Top);
    }

    public void RewardAfterVideoForSave()
    {
        AdsHandler.Instance?.HideBannerAds();
        if (counter == 1)
        {
            Coin2XBtn?.SetActive(false);
            var gui = GamePlayGUI.instance;
            if (gui == null) return;
            gui.coinsCollected = Saturating.Multiply(gui.coinsCollected, 2);
            Stats.CoinsCount = Saturating.Add(Stats.CoinsCount, gui.coinsCollected);
            string doubled = Number(gui.coinsCollected);
            foreach (var t in coinsNumber) if (t != null) t.text = doubled;
        }
        else if (counter == 0)
        {
            var gpm = GamePlayManager.Instance;
            PlayerScript.instance?.playerFBX?.GetComponent<Animation>()?.Play("Run");
            Player_Chaser.instance?.gameObject.SetActive(true);
            gpm.player3?.SetActive(false);
            gpm.PlayerColider();

            Game.BeginPlaying();
            saveMeCheck = true;

            if (gpm.isWaterSave) LiftOutOfWater(gpm.player, 130f);
            EndUnicornRide();
            gpm.playerSaveParticle?.SetActive(true);

            var mm = MenuManager.Instance;
            mm.PopMenu();
            gpm.aiPlayer?.SetActive(true);
            if (Player_Chaser.instance != null) Player_Chaser.instance.speed = 65f;
            mm.PurgeNavigationStack();
            mm.PushMenu(GameManager.GameState.HUDController);

            AdsHandler.Instance?.ShowBanner(AdSize.Banner);
        }
    }

    /// <summary>Doubles the next run's coins for a video; the video's reward starts that run.</summary>
    public void RewardedBtnClick2x()
    {
        GameManager.is2xRewardedEnabled = true;
        AdsHandler.rewardUserAfterVideoWatch = NoButtonClicked;
        AdsHandler.Instance?.ShowRewardedAds();
    }

    public void RewardedBtnClick2xCoin()
    {
        saveMeCheck = false;
        AdsHandler.Instance?.ShowRewardedAds();
        videoAdsPopUp?.SetActive(true);
        Invoke(nameof(disableAdsPopUp), 0.3f);
    }

    public void disableAdsPopUp() => videoAdsPopUp?.SetActive(false);

    // ================= leaving =================

    /// <summary>A new run: the scene reloads 3.5 s later and starts running at once.</summary>
    public void NoButtonClicked()
    {
        if (!IsAlive) return;
        RunClock.Release(FreezeReason.GameOverPanel);
        popup2xLoading?.SetActive(false);
        AdsHandler.Instance?.ShowBanner(AdSize.MediumRectangle);
        StartRoutine(SceneReload.Rent(this, newRun: true), GoAfterLoading);
    }

    // The routines' names, as the scheduler knows them.
    const string GoAfterLoading = nameof(GoAfterLoading), GotoNextScene = nameof(GotoNextScene);

    /// <summary>A new run's wait: the interstitial unless the next run doubles its coins, then the reload.</summary>
    void BeforeNewRunLoad()
    {
        if (GameManager.is2xRewardedEnabled) return;
        Log.Error("Showing Interstitial In <GameOverPanel> Script => Line <280>");
        AdsHandler.Instance?.ShowInterstitialAds();
    }

    static void NewRunLoad()
    {
        RunClock.Release(FreezeReason.GameOverPanel);
        AdsHandler.Instance?.HideBannerAds();
        ScriptDontDestory.Instance.checkFromGameOver = true;
        HudController.ReloadScene();
    }

    public void HomeCallBack()
    {
        loading?.SetActive(true);
        popup2xLoading?.SetActive(false);
        var ads = AdsHandler.Instance;
        ads?.ShowBanner(AdSize.MediumRectangle);
        RunClock.Release(FreezeReason.GameOverPanel);
        Log.Error("Showing Interstitial In <GameOverPanel> Script => Line <305>");
        ads?.ShowInterstitialAds();
        StartRoutine(SceneReload.Rent(this, newRun: false), GotoNextScene);
    }

    /// <summary>
    /// The wait of one press of NEW RUN (3.5 s) or HOME (4 s) before the scene reloads. Every press starts its own,
    /// so presses while one waits each reload again when their time comes. An ended wait (or one stopped with its
    /// panel) serves a later press: a few are made with the panel, so a press allocates nothing.
    /// </summary>
    sealed class SceneReload : IEnumerator<Wait>
    {
        // More than presses can start before the first reload: the pilot presses once a second.
        const int MadeAhead = 8;
        static readonly Stack<SceneReload> idle = new(MadeAhead);
        static SceneReload() => FreshLaunch.Register(static () => idle.Clear());

        GameOverPannel? panel;
        bool newRun;
        int state;

        public static void MakeAhead()
        {
            while (idle.Count < MadeAhead) idle.Push(new SceneReload());
        }

        public static SceneReload Rent(GameOverPannel panel, bool newRun)
        {
            var r = idle.Count > 0 ? idle.Pop() : new SceneReload();
            r.panel = panel;
            r.newRun = newRun;
            r.state = 0;
            return r;
        }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    if (newRun) panel!.BeforeNewRunLoad();
                    Current = Wait.Seconds(newRun ? 3.5f : 4f);
                    return true;
                case 1:
                    state = 2;
                    if (newRun) NewRunLoad();
                    else HudController.ReloadScene();
                    return false;
                default: return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        // The scheduler disposes a routine once it has ended or been stopped; nothing else holds it then.
        public void Dispose()
        {
            if (panel == null) return;
            panel = null;
            idle.Push(this);
        }
    }

    /// <summary>Shows the loading overlay.</summary>
    public void ReStart() => loading?.SetActive(true);

    // The rating prompt's freeze goes with the panel that holds it.
    protected override void OnDestroy() => RunClock.Release(FreezeReason.GameOverPanel);
}
