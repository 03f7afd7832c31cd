using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Reports each run to analytics: its start (the run's number, counted over every launch) and, when the scene
/// that played it goes (home or a new run), its end and the coins it earned. It sits beside the score keeper,
/// which lives as long as the run's scene.
/// </summary>
public sealed class RunAnalytics : Behaviour
{
    string? runNumber;
    GamePlayGUI? gui;

    protected override void Awake() => gui = GetComponent<GamePlayGUI>();

    /// <summary>The HUD calls this as the run begins; a revive carries on with the same run.</summary>
    public void RunStarted()
    {
        if (runNumber != null) return;
        var data = DataManager.data;
        int run = (data != null && data.IsAlive ? data.GamesPlayed : PlayerPrefs.GetInt("GP", 0)) + 1;
        if (data != null && data.IsAlive) data.GamesPlayed = run;
        else PlayerPrefs.SetInt("GP", run);
        runNumber = run.ToString(CultureInfo.InvariantCulture);
        CustomAnalytics.logLevelStarted(runNumber);
    }

    protected override void OnDestroy()
    {
        if (runNumber == null) return;
        CustomAnalytics.logLevelFailed(runNumber);
        int coins = gui?.coinsCollected ?? 0;
        if (coins > 0) CustomAnalytics.earn_virtual_currency("coins", coins);
        runNumber = null;
    }
}
