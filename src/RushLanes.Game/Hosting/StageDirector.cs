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

    protected override void Update()
    {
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
                UiSystem.Press("Pause Button");
                break;
            case "gameover":
                if (player != null) player.controller.detectCollisions = true;
                GamePlayManager.Instance.GameIsOver();
                break;
        }
    }
}
