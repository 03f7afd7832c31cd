using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Brings the game to a chosen moment through the game's own operations, so a screenshot or an artist can look
/// at it: a run a couple of seconds in (the jetpack, the unicorn ride, the pause panel, the game-over panel, a
/// letter ahead), or a screen between runs (it gives consent when a screen past the loading scene is asked
/// for, waits for the main menu, then opens the screen).
/// </summary>
public sealed class StageDirector : Behaviour
{
    public static readonly string[] Moments =
    {
        "jetpack", "unicorn", "pause", "gameover", "letter", "hint", "daily", "missions",
        "loading", "consent", "mainmenu", "characters", "store", "unicornshop", "exit", "moregames", "leaderboard", "play",
        "settings",
    };

    /// <summary>Moments of the loading scene and the main menu (the screens between runs).</summary>
    static bool IsScreenMoment(string moment) => moment is "loading" or "consent" or "mainmenu" or "characters" or "store"
        or "unicornshop" or "exit" or "moregames" or "leaderboard" or "play" or "settings";

    /// <summary>Moments of the main menu: the screen they open, a second after the menu shows.</summary>
    public static GameManager.GameState? MenuMoment(string moment) => moment switch
    {
        "daily" => GameManager.GameState.DailyChallengePannel,
        "missions" => GameManager.GameState.MissionsPanel,
        _ => null,
    };

    /// <summary>Whether the moment is one of a run (the others open a screen from the main menu).</summary>
    public static bool StartsRun(string moment) => MenuMoment(moment) == null && !IsScreenMoment(moment);

    /// <summary>The letter moment comes earlier, on the open track before the first block's barricade.</summary>
    public const float LetterAt = 1.2f;

    /// <summary>The hint moment: the opening block's lane-change hint is up by then on a fresh data folder.</summary>
    public const float HintAt = 1f;

    /// <summary>How far ahead of the runner the letter moment places the day's next letter.</summary>
    public const float LetterAhead = 40f;

    public string moment = "";
    public float at = 2.5f;
    bool done;

    /// <summary>True once the moment's screen is up (the pause panel or the game-over panel shown, no ad over it).</summary>
    public bool reached { get; private set; }

    int menuFrames;

    // Frames since a panel of the main menu was pushed: it is up once its start has run and filled it.
    int pushedFrames;

    protected override void Start()
    {
        // Only the character selection is wanted over the main menu: its opening by itself would cover the others.
        if (!StartsRun(moment) && moment != "characters") GameManager.isPopupOpen = true;
    }

    protected override void Update()
    {
        if (done && pushedFrames > 0) pushedFrames++;
        if (done && !reached) reached = ScreenUp();
        if (done) return;
        if (!StartsRun(moment) && InLoadingScene()) { reached = done && ScreenUp(); return; }
        if (IsScreenMoment(moment))
        {
            StageScreen();
            reached = done && ScreenUp();
            return;
        }
        if (MenuMoment(moment) is { } screen)
        {
            if (GameManager.Instance.currentState != GameManager.GameState.MainMenu || Time.time < 1f) return;
            done = true;
            MenuManager.Instance.PushMenu(screen);
            pushedFrames = 1;
            return;
        }
        if (GameManager.Instance.currentState != GameManager.GameState.HUDController || Game.gameState != Game.GameState.Playing) return;
        if (Time.time < (moment == "letter" ? LetterAt : moment == "hint" ? HintAt : at)) return;
        done = true;
        var player = PlayerScript.instance;
        switch (moment)
        {
            case "jetpack":
                PlayerPowerManager.instance?.EnableJetPack();
                break;
            case "unicorn":
                var stats = GameManager.Instance.gameStats;
                if (stats.UnicornPurchase <= 0) stats.UnicornPurchase = 1;
                GameManager.Instance.UnicornActiveOnDoubleTap();
                break;
            case "pause":
                // The run is reached as from the menu's Play, whose interstitial has just been shown: the
                // pause's own request then falls inside the ad service's frequency cap and the panel shows.
                (AdSystem.Sdk as LocalAdSdk)?.StartInterstitialInterval();
                UiSystem.Press("Pause Button");
                break;
            case "letter":
                var letter = _DailyChallengeManager.Instance?.GetAlphabet();
                if (letter != null && player != null)
                {
                    var p = player.transform.position;
                    letter.transform.position = new System.Numerics.Vector3(GameManager.Instance.lanePositions[player.currentLane], HudController.LetterHeight, p.Z + LetterAhead);
                }
                break;
            case "gameover":
                if (player != null) player.controller.detectCollisions = true;
                GamePlayManager.Instance.GameIsOver();
                break;
        }
        reached = ScreenUp();
    }

    /// <summary>On the loading scene: the consent moment waits for the prompt; any other gives consent and waits.</summary>
    bool InLoadingScene()
    {
        var loader = FindObjectOfType<AutoLoadNextScene>();
        if (loader == null) return false;
        if (moment == "consent") { done = loader.GDPR_PopUp.activeInHierarchy; return true; }
        if (loader.GDPR_PopUp.activeInHierarchy)
        {
            loader.AcceptedButtonClicked();
            loader.OnOkButtonClicked();
        }
        done = moment == "loading";
        return true;
    }

    void StageScreen()
    {
        var gm = FindObjectOfType<GameManager>();
        var menu = MainMenuScreen.Instance;
        if (gm == null || menu == null || gm.currentState != GameManager.GameState.MainMenu) { menuFrames = 0; return; }
        if (++menuFrames < 3) return;
        done = true;
        switch (moment)
        {
            case "characters": menu.CharacterSelectCallBack(); break;
            case "store": menu.StoreCallBack(); break;
            case "unicornshop": menu.DoubleTapPowerCallBack(); break;
            case "exit": MenuManager.Instance.PushMenu(GameManager.GameState.ExitPopUp); break;
            case "moregames": menu.MoreGamesPanelCallBack(); break;
            case "leaderboard": menu.LeaderboardCallBack(); break;
            case "play": menu.PlayButtonClicked(); break;
            case "settings": UiSystem.Press(SettingsPanel.OpenButtonName); break;
        }
    }

    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    bool ScreenUp()
    {
        if (AdSystem.Sdk is LocalAdSdk { GameSuspended: true }) return false;
        return moment switch
        {
            "pause" => HudController.Instance?.pausePanel is { activeInHierarchy: true },
            "gameover" => GameManager.Instance.currentState == GameManager.GameState.GameOver,
            "daily" or "missions" => pushedFrames > 3,
            // The opening block asks for the lane-change hint by itself on a fresh data folder.
            "hint" => TutorialManager.Instance is { } t && (Shown(t.LeftRight) || Shown(t.upArrow?.gameObject) || Shown(t.DownArrow?.gameObject)),
            _ => true,
        };
    }
}
