using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests.Game;

/// <summary>
/// One whole run as a player lives it, through the pointer: run, crash, the game-over panel a second later,
/// a revive paid in coins, a second crash, the countdown running out, the best-score panel and the rating
/// prompt, and a new run. Nothing may throw and no error line may appear beyond the ones the game writes on purpose.
/// </summary>
public class RoadOfARunTests
{
    static RunState Run => RushLanes.Game.Game.gameState;

    static bool StepUntil(GameHost host, Func<bool> condition, float seconds)
    {
        for (int i = 0; i < (int)(seconds / GameHost.FrameTime); i++)
        {
            if (condition()) return true;
            host.Step();
        }
        return condition();
    }

    /// <summary>A train car across the runner's lane a little ahead of her.</summary>
    static void TrainAhead(GameHost host, float ahead)
    {
        var runner = host.Player!.transform.position;
        var train = new GameObject("Road Test Train", host.Find("World")!.transform) { tag = "Train" };
        train.transform.position = new Vector3(runner.X, 0f, runner.Z + ahead);
        ModelFactory.Volume(train, new Vector3(0f, 3.75f, 12f), new Vector3(5f, 7.5f, 24f));
    }

    static readonly string[] ExpectedErrors =
    {
        "Player Collision Detetcion",
        "Showing Interstitial In <GameOverPanel> Script => Line <280>",
    };

    [Fact]
    public void Run_crash_revive_crash_countdown_and_a_new_run()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 7 });
        host.Step(2);
        host.Stats.CoinsCount = 1000;
        Assert.Equal(RunState.Playing, Run);
        Assert.Equal(G.HUDController, host.GameManager.currentState);

        // Run, then crash.
        host.StepSeconds(1f);
        Assert.True(host.Player!.transform.position.Z > 30f);
        TrainAhead(host, 25f);
        Assert.True(StepUntil(host, () => Run == RunState.GameOver, 3f));
        float crashedAt = Time.time;

        // The panel comes a second later, on the revive offer.
        Assert.True(StepUntil(host, () => host.GameManager.currentState == G.GameOver, 1.2f));
        Assert.InRange(Time.time - crashedAt, 0.98f, 1.05f);
        host.Step();
        Assert.Equal("100", ((GameOverPannel)host.Menus.LiveMenu(G.GameOver)!).saveCoinText!.text);

        // Revive with coins.
        Assert.True(host.Click("Save Me Coins Button"));
        Assert.Equal(900, host.Stats.CoinsCount);
        host.StepSeconds(0.35f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.Equal(RunState.Playing, Run);
        float zRevived = host.Player.transform.position.Z;

        // The run goes on, and the next crash ends it again.
        host.StepSeconds(1.5f);
        Assert.True(host.Player.transform.position.Z > zRevived + 20f);
        TrainAhead(host, 25f);
        Assert.True(StepUntil(host, () => Run == RunState.GameOver, 3f));
        host.StepSeconds(1.05f);
        var panel = (GameOverPannel)host.Menus.LiveMenu(G.GameOver)!;
        Assert.Equal("200", panel.saveCoinText!.text);
        int score = GamePlayGUI.instance!.score;
        Assert.Equal(score, host.Stats.HighScore);

        // The countdown runs out: a new best shows the best-score panel, then the rating prompt with time frozen.
        host.StepSeconds(5.1f);
        Assert.Equal(G.HighScorePanel, host.GameManager.currentState);
        host.StepSeconds(4.6f);
        Assert.Equal(G.GameOver, host.GameManager.currentState);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(host.Click("Rate No Button"));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(panel.gameOverPanel!.activeInHierarchy);
        Assert.True(host.Stats.CoinsCount >= 900, "the coins of the run stay in the balance");

        // A new run.
        Assert.True(host.Click("New Run Button"));
        host.StepSeconds(3.6f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.Equal(RunState.Playing, Run);
        host.StepSeconds(0.5f);
        Assert.InRange(GamePlayGUI.instance!.score, 1, 100);
        Assert.Equal(2, host.RunsStarted);

        Assert.Equal(0, Runtime.ExceptionCount);
        var unexpected = Log.Lines().Where(l => l.StartsWith("ERROR") && !ExpectedErrors.Any(e => l.EndsWith(e))).ToList();
        Assert.Empty(unexpected);
    }
}
