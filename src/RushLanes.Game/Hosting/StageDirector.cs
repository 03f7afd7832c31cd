using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Brings a run to a chosen moment a couple of seconds in, through the game's own operations, so a
/// screenshot or an artist can look at it: the jetpack, the unicorn ride, the pause panel or the game-over panel.
/// </summary>
public sealed class StageDirector : Behaviour
{
    public static readonly string[] Moments = { "jetpack", "unicorn", "pause", "gameover" };

    public string moment = "";
    public float at = 2.5f;
    bool done;

    /// <summary>True once the moment's screen is up (the pause panel or the game-over panel shown, no ad over it).</summary>
    public bool reached { get; private set; }

    protected override void Update()
    {
        if (done && !reached) reached = ScreenUp();
        if (done || GameManager.Instance.currentState != GameManager.GameState.HUDController || Game.gameState != Game.GameState.Playing) return;
        if (Time.time < at) return;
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
