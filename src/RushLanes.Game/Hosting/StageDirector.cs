using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Brings a run to a chosen moment a couple of seconds in, through the game's own operations, so a
/// screenshot or an artist can look at it: the jetpack, the unicorn ride, the pause panel or the game-over panel.
/// </summary>
public sealed class StageDirector : Behaviour
{
    public static readonly string[] Moments = { "jetpack", "unicorn", "pause", "gameover", "letter", "daily" };

    /// <summary>Moments of the main menu: the screen they open, a second after the menu shows.</summary>
    public static GameManager.GameState? MenuMoment(string moment) => moment switch
    {
        "daily" => GameManager.GameState.DailyChallengePannel,
        _ => null,
    };

    /// <summary>Whether the moment is one of a run (the others open a screen from the main menu).</summary>
    public static bool StartsRun(string moment) => MenuMoment(moment) == null;

    /// <summary>The letter moment comes earlier, on the open track before the first block's barricade.</summary>
    public const float LetterAt = 1.2f;

    /// <summary>How far ahead of the runner the letter moment places the day's next letter.</summary>
    public const float LetterAhead = 40f;

    public string moment = "";
    public float at = 2.5f;
    bool done;

    /// <summary>True once the moment's screen is up (the pause panel or the game-over panel shown, no ad over it).</summary>
    public bool reached { get; private set; }

    protected override void Update()
    {
        if (done && !reached) reached = ScreenUp();
        if (done) return;
        if (MenuMoment(moment) is { } screen)
        {
            if (GameManager.Instance.currentState != GameManager.GameState.MainMenu || Time.time < 1f) return;
            done = true;
            MenuManager.Instance.PushMenu(screen);
            reached = ScreenUp();
            return;
        }
        if (GameManager.Instance.currentState != GameManager.GameState.HUDController || Game.gameState != Game.GameState.Playing) return;
        if (Time.time < (moment == "letter" ? LetterAt : at)) return;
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

    bool ScreenUp()
    {
        if (AdSystem.Sdk is LocalAdSdk { GameSuspended: true }) return false;
        return moment switch
        {
            "pause" => HudController.Instance?.pausePanel is { activeInHierarchy: true },
            "gameover" => GameManager.Instance.currentState == GameManager.GameState.GameOver,
            _ => true,
        };
    }
}
