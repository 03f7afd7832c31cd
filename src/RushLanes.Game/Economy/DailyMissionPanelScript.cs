using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The daily-challenge panel of the main menu: the day's word with its picked letters (or, once it is
/// complete, the countdown to the next one), the reward of the ladder's next rung with its lock, and a tick
/// for every word completed in the cycle. The reward button pays the rung.
/// </summary>
public sealed class DailyMissionPanelScript : BaseMenu
{
    static DailyMissionPanelScript? instance;
    static DailyMissionPanelScript() => FreshLaunch.Register(static () => instance = null);

    public GameObject? lockbtn;
    public GameObject? rewardBtn;
    public Text? rewardText;
    public GameObject? coinImage;
    public GameObject[] doneTick = Array.Empty<GameObject>();
    /// <summary>Coins paid by the number of completions in the cycle (0 to 7).</summary>
    public int[] rewardLadder = SceneValues.DailyRewardLadder;

    /// <summary>The panel's own word tiles, word panel and countdown panel, which the challenge shows.</summary>
    public Image[] letterTiles = Array.Empty<Image>();
    public GameObject? wordPanel;
    public GameObject? timerPanel;

    public static DailyMissionPanelScript? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<DailyMissionPanelScript>();
            return instance;
        }
    }

    static GameStats Stats => GameManager.Instance.gameStats;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        var stats = Stats;
        if (stats.GetRewardDailyChallenge > 7) stats.GetRewardDailyChallenge = 0;

        var daily = _DailyChallengeManager.Instance;
        if (daily != null)
        {
            daily.DailyChallengeText_Image = letterTiles;
            daily.timerPanel = timerPanel;
            daily.dailyChallengePanel = wordPanel;
            daily.Init_Challenge();
            daily.Initialize_Challenge_Data();
            daily.SetActiveDefaultObject();
            daily.ShowCoins();
        }

        switch (stats.RewardDailyChallenge)
        {
            case 0: lockbtn?.SetActive(true); break;
            case 1: lockbtn?.SetActive(false); break;
            case 2: RewardGain(); break;
        }
    }

    /// <summary>Pays the ladder's rung for the completions of the cycle, once.</summary>
    public void rewardBtnClick()
    {
        var stats = Stats;
        // Only a readied reward pays: a second press (or a locked one) gives nothing.
        if (stats.RewardDailyChallenge != 1) return;
        int counter = stats.GetRewardDailyChallenge;
        if (counter >= 0 && counter < rewardLadder.Length)
        {
            stats.CoinsCount = Saturating.Add(stats.CoinsCount, rewardLadder[counter]);
            stats.RewardDailyChallenge = 2;
            RewardGain();
        }
        MainMenuEffects.ShowBalance();
        MainMenuEffects.Success(true);
        var sound = SoundManager.Instance;
        sound?.Play_OneShot(sound.alphabetSound);
        Invoke(nameof(DisalbeParticle), 1f);
    }

    public void RewardGain() => rewardBtn?.SetActive(false);

    public void DisalbeParticle()
    {
        MainMenuEffects.Success(false);
        var menus = MenuManager.Instance;
        menus.PopMenu();
        menus.PushMenu(GameManager.GameState.MainMenu);
    }

    public void CloseDailyChallengeBtn()
    {
        var menus = MenuManager.Instance;
        menus.PopMenu();
        menus.PushMenu(GameManager.GameState.MainMenu);
    }
}
