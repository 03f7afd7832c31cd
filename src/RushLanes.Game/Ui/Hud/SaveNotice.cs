using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Tells the player, once a launch, that progress cannot be saved and why (a full disk, a read-only folder):
/// a small card at the foot of the screen, pressing nothing. It shows only where the foot of the screen is free
/// (the loading screen and the running game; not the menus and pop-ups whose buttons reach down there, nor
/// while the run is paused or its double-tap hint is up) and waits meanwhile, until it has been up for
/// <see cref="ShowSeconds"/>. The game keeps the progress in memory and keeps trying, so the card does not come back.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>How long the card is up, in real seconds (a paused game does not hold it).</summary>
    public const float ShowSeconds = 8f;
    public const string Title = "PROGRESS CANNOT BE SAVED";

    public GameObject? card;
    public Text? causeText;
    GameManager? gm;

    // One notice a launch, whichever scene is up: a reload's new card carries on with the same one.
    static string? shownCause;
    static float secondsLeft;

    /// <summary>The cause the card tells this launch, or null while saves have always worked.</summary>
    public static string? ShownCause => shownCause;

    protected override void Update()
    {
        if (shownCause == null)
        {
            string? problem = PlayerPrefs.Store.SaveProblem;
            if (problem == null) return;
            shownCause = problem;
            secondsLeft = ShowSeconds;
        }
        bool show = secondsLeft > 0f && FootOfScreenFree();
        if (show)
        {
            if (causeText != null && causeText.text.Length == 0) causeText.text = Sentence(shownCause) + " Your coins are kept until the game closes.";
            secondsLeft -= Time.unscaledDeltaTime;
        }
        if (card != null && card.activeSelf != show) card.SetActive(show);
    }

    /// <summary>The loading screen and the running game (not paused, its double-tap hint gone) leave the foot of the screen free.</summary>
    bool FootOfScreenFree()
    {
        // A scene without the game controller is the loading screen, whose controls sit higher up.
        if (gm == null || !gm.IsAlive) gm = FindObjectOfType<GameManager>();
        if (gm == null) return true;
        if (gm.currentState != GameManager.GameState.HUDController) return false;
        var hud = HudController.Instance;
        return hud == null || (!Shown(hud.doubleTapGamePlayIcon) && !Shown(hud.pausePanel));
    }

    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>"the disk is full" becomes "The disk is full."</summary>
    static string Sentence(string cause) =>
        cause.Length == 0 ? "" : char.ToUpperInvariant(cause[0]) + cause[1..] + (cause.EndsWith('.') ? "" : ".");

    static SaveNotice() => FreshLaunch.Register(ResetForLaunch);
    static void ResetForLaunch()
    {
        shownCause = null;
        secondsLeft = 0f;
    }
}
