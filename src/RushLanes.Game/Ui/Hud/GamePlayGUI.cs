using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The run's two numbers, the score (the distance run) and the coins collected, shown on the HUD.
/// It also raises the pace in four steps as the score grows, announces a new best score once,
/// and opens the game-over panel when the run ends. It lives for the whole scene, outside the menus,
/// so a revive carries on with the same numbers; the HUD hands it the texts to write to.
/// </summary>
public sealed class GamePlayGUI : Behaviour
{
    public static GamePlayGUI? instance;
    static GamePlayGUI() => FreshLaunch.Register(static () => instance = null);

    public int score;
    public int coinsCollected;
    public GameObject? highScoreText;
    public Text? scoreText;
    public Text? coinText;
    public GameObject? videoAdsPopUp;
    public bool oneTimeShowHighScoreText;
    public bool speedCheck1, speedCheck2, speedCheck3, speedCheck4;

    int shownScore = -1;
    Text? shownIn;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        var player = PlayerScript.instance;
        if (player == null || !player.IsAlive) return;

        score = Math.Max(Saturating.ToInt(player.transform.position.Z - 2f), 0);
        if (scoreText != null && (score != shownScore || scoreText != shownIn))
        {
            scoreText.SetNumber(score);
            shownScore = score;
            shownIn = scoreText;
        }

        if (score > GameManager.Instance.gameStats.HighScore && !oneTimeShowHighScoreText)
        {
            if (score <= 100) return;
            highScoreText?.SetActive(true);
            if (!IsInvoking(nameof(highScoreShow))) Invoke(nameof(highScoreShow), 1.5f);
        }

        // The pace steps, once each per run, in band order; the work stops at the first band not yet reached.
        for (int i = 1; i < ScoreBands.All.Length; i++)
        {
            var band = ScoreBands.All[i];
            if (score < band.from) return;
            ref bool applied = ref PaceStepApplied(i);
            if (applied || band.paceStep is not { } step) continue;
            applied = true;
            player.speed = band.runnerSpeed;
            var cam = GamePlayManager.Instance.mainCamera?.GetComponent<Camera>();
            if (cam != null) cam.farClipPlane = step.farClip;
            step.fog?.Apply();
        }
    }

    /// <summary>The flag of each pace step: speedCheck4 marks the 9001 step and speedCheck3 the 14001 one.</summary>
    ref bool PaceStepApplied(int band)
    {
        switch (band)
        {
            case 1: return ref speedCheck1;
            case 2: return ref speedCheck2;
            case 3: return ref speedCheck4;
            default: return ref speedCheck3;
        }
    }

    /// <summary>One coin picked up: two while double coins is on. The stored balance grows coin by coin.</summary>
    public void OnCoinCollected()
    {
        var power = PlayerPowerManager.instance;
        int amount = power != null && power.isDoubleCoinsEnabled ? 2 : 1;
        coinsCollected = Saturating.Add(coinsCollected, amount);
        var stats = GameManager.Instance.gameStats;
        stats.CoinsCount = Saturating.Add(stats.CoinsCount, amount);
        if (coinText != null) coinText.SetNumber(coinsCollected);
    }

    public void ShowGameOverPopup()
    {
        MenuManager.Instance.PushMenu(GameManager.GameState.GameOver);
        PlayerScript.instance?.playerFBX?.GetComponent<Animation>()?.Play("DeathOne");
    }

    /// <summary>Ends the new-best label.</summary>
    public void highScoreShow()
    {
        highScoreText?.SetActive(false);
        oneTimeShowHighScoreText = true;
    }

    public void disableAdsPopUp() => videoAdsPopUp?.SetActive(false);
}
