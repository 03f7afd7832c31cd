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

    // The run's number and start event, written while the scene is built so that starting the run makes no text.
    int preparedRun;
    string? preparedNumber, preparedStartEvent;

    protected override void Awake()
    {
        gui = GetComponent<GamePlayGUI>();
        Prepare(NextRun());
    }

    static int NextRun()
    {
        var data = DataManager.data;
        return (data != null && data.IsAlive ? data.GamesPlayed : PlayerPrefs.GetInt("GP", 0)) + 1;
    }

    void Prepare(int run)
    {
        preparedRun = run;
        preparedNumber = run.ToString(CultureInfo.InvariantCulture);
        preparedStartEvent = CustomAnalytics.LevelStartedEvent(preparedNumber);
    }

    /// <summary>The HUD calls this as the run begins; a revive carries on with the same run.</summary>
    public void RunStarted()
    {
        if (runNumber != null) return;
        var data = DataManager.data;
        int run = NextRun();
        if (data != null && data.IsAlive) data.GamesPlayed = run;
        else PlayerPrefs.SetInt("GP", run);
        if (run != preparedRun || preparedStartEvent == null) Prepare(run);
        runNumber = preparedNumber;
        CustomAnalytics.logDesignEvent(preparedStartEvent!);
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
