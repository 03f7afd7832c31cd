using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The main menu: the balance, the best score, the chosen girl and the unicorn rides; play with its loading
/// overlay and the double-coins offer; the character selection, the store, the unicorn rides, the sound switch,
/// the side buttons, the free-coins video and the links. The missions and daily-challenge buttons are built
/// hidden and show as soon as a screen is registered with the menu stack for their state.
/// </summary>
public sealed class MainMenuScreen : BaseMenu
{
    static MainMenuScreen? instance;

    /// <summary>The live main menu, or null when none is shown.</summary>
    public static MainMenuScreen? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<MainMenuScreen>();
            return instance;
        }
    }

    // Names of the buttons other screens find on the menu.
    public const string MissionsButtonName = "Missions Button";
    public const string DailyChallengeButtonName = "Daily Challenge Button";
    public const string PlayButtonName = "Play Button";

    /// <summary>Element 0 shows the balance, element 1 the best score.</summary>
    public Text[] lifeTimecoins = Array.Empty<Text>();
    /// <summary>The side buttons that slide out and back.</summary>
    public MoveTween[] btns = Array.Empty<MoveTween>();
    public Image? _SoundImage;
    public string _SoundOffSprite = SpriteKeys.SoundOff;
    public string _SoundOnSprite = SpriteKeys.Sound;
    public bool isOn;
    public Text? highScoretext;
    public GameObject? videoAdsPopUp;
    public GameObject[] playerSelect = Array.Empty<GameObject>();
    public GameObject? doulbeTapClick;
    public GameObject? freeCoinsBtn;
    public GameObject? doulbeBuyerBtn;
    public GameObject? doubleTapStoreBtn;
    public GameObject? missionBtn;
    public GameObject? dailyChallengeBtn;
    public GameObject? missionCompleteSplash;
    public GameObject? doneParticle;
    public Text? unicornPurchaseNo;
    public bool _soundOn = true;
    public GameObject? Loading;
    public GameObject? popup2xLoading;
    /// <summary>The more-games panel, shown by its button.</summary>
    public GameObject? moreGamesPanel;
    /// <summary>The leaderboard panel, shown by its button.</summary>
    public GameObject? leaderboardPanel;
    public string storePageUrl = MenuValues.StorePageUrl;
    public string developerPageUrl = MenuValues.DeveloperPageUrl;

    /// <summary>The play sequence is under way (play pressed, the run not yet started).</summary>
    public bool IsStartingRun { get; private set; }

    static GameStats Stats => GameManager.Instance.gameStats;
    static AdsHandler? Ads => AdsHandler.Instance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        StandardBanner();
        var stats = Stats;
        if (stats.FirstTimeDoubleTapPower == 0)
        {
            stats.UnicornPurchase = 4;
            stats.FirstTimeDoubleTapPower = 1;
        }
        foreach (var model in playerSelect) model?.SetActive(false);
        int shown = Math.Clamp(stats.PlayerSelect, 0, 2);
        if (shown < playerSelect.Length) playerSelect[shown]?.SetActive(true);

        var sound = SoundManager.Instance;
        sound?.otherLoop.Stop();
        if (highScoretext != null) highScoretext.SetNumber(stats.HighScore);
        if (sound != null)
        {
            sound.Play_BGM(sound.bgm);
            sound.BGM.volume = 0.4f;
        }
        if (stats.IsSoundOn == "False")
        {
            if (_SoundImage != null) _SoundImage.sprite = _SoundOffSprite;
            _soundOn = false;
            MuteAll(true);
        }

        var cam = Camera.main;
        if (cam != null) cam.farClipPlane = 10000f;
        RenderSettings.fog = false;

        RefreshCounters();
        ShowWhenRegistered(missionBtn, GameManager.GameState.MissionsPanel);
        ShowWhenRegistered(dailyChallengeBtn, GameManager.GameState.DailyChallengePannel);

        if (ScriptDontDestory.Instance.isDailyTaskComplete) StartPulse(dailyChallengeBtn);
        if (stats.RewardDailyChallenge == 2) StopPulse(dailyChallengeBtn);
        for (int i = 0; i < 10; i++)
        {
            string state = MissionState.Get(i);
            if (state == "Unlocked")
            {
                StartPulse(missionBtn);
                missionCompleteSplash?.SetActive(true);
            }
            else if (state == "Completed")
            {
                StopPulse(missionBtn);
                missionCompleteSplash?.SetActive(false);
            }
        }

        if (!GameManager.isPopupOpen)
        {
            GameManager.isPopupOpen = true;
            Invoke(nameof(CharacterSelectCallBack), 0.5f);
        }
    }

    /// <summary>Shows the balance, the best score and the rides in stock as stored now.</summary>
    public void RefreshCounters()
    {
        var stats = Stats;
        if (unicornPurchaseNo != null) unicornPurchaseNo.SetNumber(stats.UnicornPurchase);
        if (lifeTimecoins.Length > 0 && lifeTimecoins[0] != null) lifeTimecoins[0].SetNumber(stats.CoinsCount);
        if (lifeTimecoins.Length > 1 && lifeTimecoins[1] != null) lifeTimecoins[1].SetNumber(stats.HighScore);
    }

    /// <summary>A button that opens a screen shows only once that screen is in the game.</summary>
    static void ShowWhenRegistered(GameObject? button, GameManager.GameState state) =>
        button?.SetActive(MenuManager.Instance.GetMenuForState(state) != null);

    static void StartPulse(GameObject? button)
    {
        var tw = button?.GetComponent<ScaleTween>();
        if (tw == null) return;
        tw.enabled = true;
        tw.PlayForward();
    }

    static void StopPulse(GameObject? button)
    {
        var tw = button?.GetComponent<ScaleTween>();
        if (tw == null) return;
        tw.enabled = false;
        tw.ResetToBeginning();
    }

    static void StandardBanner() => Ads?.ShowBanner(AdSize.Banner);
    static void LargeBanner() => Ads?.ShowBanner(AdSize.MediumRectangle);

    // ================= play =================

    public void PlayButtonClicked()
    {
        if (IsStartingRun) return;
        Loading?.SetActive(true);
        popup2xLoading?.SetActive(true);
        LargeBanner();
    }

    public void HideLoading()
    {
        if (IsStartingRun || !IsAlive) return;
        IsStartingRun = true;
        LargeBanner();
        if (!GameManager.is2xRewardedEnabled)
        {
            Log.Error("Showing Interstitial In <MainMenuScreen> Script => Line <274>");
            Ads?.ShowInterstitialAds();
        }
        popup2xLoading?.SetActive(false);
        var sound = SoundManager.Instance;
        sound?.Play_OneShot(sound._buttonClickSound);
        StartRoutine(GameStartAfterAnim(), nameof(GameStartAfterAnim));
    }

    /// <summary>Play without the video: the double coins are only for a video that has paid out.</summary>
    public void PlayWithoutVideo()
    {
        if (IsStartingRun) return;
        if (AdsHandler.rewardUserAfterVideoWatch == (Action)HideLoading) AdsHandler.rewardUserAfterVideoWatch = null;
        GameManager.is2xRewardedEnabled = false;
        HideLoading();
    }

    public void RewardedBtnClick2x()
    {
        if (IsStartingRun) return;
        GameManager.is2xRewardedEnabled = true;
        AdsHandler.rewardUserAfterVideoWatch = HideLoading;
        Ads?.ShowRewardedAds();
    }

    IEnumerator<Wait> GameStartAfterAnim()
    {
        yield return Wait.Seconds(3f);
        Ads?.HideBannerAds();
        Loading?.SetActive(false);
        GamePlayManager.Instance.StartRunNow();
    }

    // ================= rewarded video for coins =================

    public void RewardedBtnClick()
    {
        AdsHandler.rewardUserAfterVideoWatch = RewardAfterVideo;
        Ads?.ShowRewardedAds();
    }

    public void RewardAfterVideo()
    {
        var stats = GameManager.Instance.gameStats;
        stats.CoinsCount = Saturating.Add(stats.CoinsCount, MenuValues.FreeCoinsReward);
        CustomAnalytics.earn_virtual_currency("coins", MenuValues.FreeCoinsReward);
        if (IsAlive) RefreshCounters();
    }

    public void RewardAdAvailable()
    {
        freeCoinsBtn?.SetActive(true);
        freeCoinsBtn?.GetComponent<ScaleTween>()?.PlayForward();
        Ads?.ShowRewardedAds();
    }

    public void disableAdsPopUp() => videoAdsPopUp?.SetActive(false);

    // ================= other buttons =================

    public void MenuBtnCallBack()
    {
        foreach (var b in btns)
        {
            if (isOn) b.PlayReverse();
            else b.PlayForward();
        }
        isOn = !isOn;
    }

    public void Sound()
    {
        var stats = Stats;
        if (_soundOn)
        {
            _soundOn = false;
            if (_SoundImage != null) _SoundImage.sprite = _SoundOffSprite;
            MuteAll(true);
            stats.IsSoundOn = "False";
        }
        else
        {
            MuteAll(false);
            if (_SoundImage != null) _SoundImage.sprite = _SoundOnSprite;
            _soundOn = true;
            stats.IsSoundOn = "True";
        }
    }

    /// <summary>Mutes or unmutes the game's sources, the menu music of the second player included.</summary>
    static void MuteAll(bool mute)
    {
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.oneshot.mute = mute;
            sound.otherLoop.mute = mute;
            sound.BGM.mute = mute;
        }
        _SoundManager.Instance?.SetMuted(mute);
    }

    public void CharacterSelectCallBack()
    {
        if (!IsAlive || IsStartingRun || GameManager.Instance.currentState != GameManager.GameState.MainMenu) return;
        StandardBanner();
        MenuManager.Instance.PushMenu(GameManager.GameState.CharacterSelection);
    }

    public void StoreCallBack()
    {
        if (IsStartingRun) return;
        MenuManager.Instance.PushMenu(GameManager.GameState.STORE);
        StandardBanner();
    }

    public void MissionsBtnCallBack()
    {
        if (IsStartingRun) return;
        StandardBanner();
        MenuManager.Instance.PushMenu(GameManager.GameState.MissionsPanel);
    }

    public void DailyChallengeBtnCallBack()
    {
        if (IsStartingRun) return;
        StandardBanner();
        MenuManager.Instance.PushMenu(GameManager.GameState.DailyChallengePannel);
    }

    public void DoubleTapPowerCallBack()
    {
        if (IsStartingRun) return;
        StandardBanner();
        doulbeTapClick?.SetActive(true);
        bool canBuy = Stats.CoinsCount >= MenuValues.UnicornRidePrice;
        doulbeBuyerBtn?.SetActive(canBuy);
        doubleTapStoreBtn?.SetActive(!canBuy);
    }

    public void DoubleTapStoreBtnCallBack() => doulbeTapClick?.SetActive(false);

    public void LikeBtnCallBack() => Application.OpenURL(storePageUrl);

    public void MoreGamesBtnCallBack()
    {
        StandardBanner();
        Application.OpenURL(developerPageUrl);
    }

    /// <summary>Opens the more-games panel over the menu.</summary>
    public void MoreGamesPanelCallBack()
    {
        StandardBanner();
        moreGamesPanel?.SetActive(true);
    }

    /// <summary>Opens the leaderboard panel over the menu.</summary>
    public void LeaderboardCallBack()
    {
        var best = leaderboardPanel?.GetComponent<LeaderBoardTest>();
        best?.ShowBest(Stats.HighScore);
        leaderboardPanel?.SetActive(true);
    }

    static MainMenuScreen() => FreshLaunch.Register(static () => instance = null);
}
