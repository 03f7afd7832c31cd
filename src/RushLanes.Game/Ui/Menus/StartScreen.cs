using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The screen a launch opens on: the balance and best score, and a button that starts a run.</summary>
public sealed class StartScreen : BaseMenu
{
    public Text? coinsText;
    public Text? bestText;

    protected override void Start()
    {
        var stats = GameManager.Instance.gameStats;
        if (coinsText != null) coinsText.text = stats.CoinsCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (bestText != null) bestText.text = "BEST " + stats.HighScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void PlayButtonClicked() => GamePlayManager.Instance.StartRunNow();
}
