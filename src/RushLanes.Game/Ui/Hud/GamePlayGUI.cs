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

        if (score < 3001) return;
        if (!speedCheck1)
        {
            speedCheck1 = true;
            SetPace(player, 40f, 190f);
        }
        if (score < 6001) return;
        if (!speedCheck2)
        {
            speedCheck2 = true;
            SetPace(player, 45f, 170f);
            SetFog(120.6f, 165.6f);
        }
        if (score < 9001) return;
        if (!speedCheck4)
        {
            speedCheck4 = true;
            SetPace(player, 50f, 160f);
        }
        if (score < 14001) return;
        if (!speedCheck3)
        {
            speedCheck3 = true;
            SetPace(player, 55f, 150f);
            SetFog(100.6f, 145.6f);
        }
    }

    static void SetPace(PlayerScript player, float speed, float farClip)
    {
        player.speed = speed;
        var cam = GamePlayManager.Instance.mainCamera?.GetComponent<Camera>();
        if (cam != null) cam.farClipPlane = farClip;
    }

    static void SetFog(float start, float end)
    {
        RenderSettings.fogStartDistance = start;
        RenderSettings.fogEndDistance = end;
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

    internal static void ResetForLaunch() => instance = null;
}
