using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Brings the game to a chosen moment through the game's own operations, so a screenshot or an artist can look
/// at it: a run a couple of seconds in (the jetpack, the unicorn ride, the pause panel or the game-over panel),
/// or one of the screens between runs (it gives consent when a screen past the loading scene is asked for, waits
/// for the main menu, then opens the screen).
/// </summary>
public sealed class StageDirector : Behaviour
{
    public static readonly string[] RunMoments = { "jetpack", "unicorn", "pause", "gameover" };
    public static readonly string[] ScreenMoments = { "loading", "consent", "mainmenu", "characters", "store", "unicornshop", "exit", "moregames", "leaderboard" };
    public static readonly string[] Moments = Concat(RunMoments, ScreenMoments);

    public string moment = "";
    public float at = 2.5f;
    bool done;
    int menuFrames;

    /// <summary>True once the moment has been brought about.</summary>
    public bool Done => done;

    static string[] Concat(string[] a, string[] b)
    {
        var all = new string[a.Length + b.Length];
        a.CopyTo(all, 0);
        b.CopyTo(all, a.Length);
        return all;
    }

    bool IsScreenMoment => Array.IndexOf(ScreenMoments, moment) >= 0;

    protected override void Start()
    {
        // Only the character selection is wanted over the main menu: its opening by itself would cover the others.
        if (IsScreenMoment && moment != "characters") GameManager.isPopupOpen = true;
    }

    protected override void Update()
    {
        if (done) return;
        if (IsScreenMoment) StageScreen();
        else StageRun();
    }

    void StageScreen()
    {
        var loader = FindObjectOfType<AutoLoadNextScene>();
        if (loader != null)
        {
            if (moment == "consent") { done = loader.GDPR_PopUp.activeInHierarchy; return; }
            if (loader.GDPR_PopUp.activeInHierarchy)
            {
                loader.AcceptedButtonClicked();
                loader.OnOkButtonClicked();
            }
            done = moment == "loading";
            return;
        }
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
        }
    }

    void StageRun()
    {
        var gm = FindObjectOfType<GameManager>();
        if (gm == null || gm.currentState != GameManager.GameState.HUDController || Game.gameState != Game.GameState.Playing) return;
        if (Time.time < at) return;
        done = true;
        var player = PlayerScript.instance;
        switch (moment)
        {
            case "jetpack":
                PlayerPowerManager.instance?.EnableJetPack();
                break;
            case "unicorn":
                var stats = gm.gameStats;
                if (stats.UnicornPurchase <= 0) stats.UnicornPurchase = 1;
                gm.UnicornActiveOnDoubleTap();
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
