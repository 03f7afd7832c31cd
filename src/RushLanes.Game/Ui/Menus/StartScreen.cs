using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The screen a launch opens on: the balance and best score, and a button that starts a run.</summary>
public sealed class StartScreen : BaseMenu
{
    public Text? coinsText;
    public Text? bestText;
    /// <summary>The three girls standing on the track, facing the player; the chosen one is shown.</summary>
    public GameObject[] girls = Array.Empty<GameObject>();

    protected override void Start()
    {
        var stats = GameManager.Instance.gameStats;
        int shown = Math.Clamp(stats.PlayerSelect, 0, 2);
        for (int i = 0; i < girls.Length; i++) girls[i].SetActive(i == shown);
        if (coinsText != null) coinsText.text = stats.CoinsCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (bestText != null) bestText.text = "BEST " + stats.HighScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void PlayButtonClicked() => GamePlayManager.Instance.StartRunNow();
}
