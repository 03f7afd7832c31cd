using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Game;

public class SmokeRunTests
{
    [Fact]
    public void A_run_started_at_once_moves_the_runner_forward()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true });
        host.StepSeconds(2f);
        Assert.Equal(RushLanes.Game.Game.GameState.Playing, RushLanes.Game.Game.gameState);
        Assert.Equal(GameManager.GameState.HUDController, host.GameManager.currentState);
        Assert.True(host.Player!.transform.position.Z > 50f, "z=" + host.Player.transform.position.Z);
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    [Fact]
    public void The_report_counts_runs_and_not_revives()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 2 });
        host.Step(2);
        Assert.Equal(1, host.RunsStarted);

        // A revive clicked on the game-over panel carries the same run on.
        GamePlayManager.Instance.GameIsOver();
        host.StepSeconds(1.05f);
        Assert.True(host.Click("Save Me Video Button"));
        Assert.Equal(RushLanes.Game.Game.GameState.Playing, RushLanes.Game.Game.gameState);
        Assert.Equal(1, host.RunsStarted);

        // A new run from the game-over panel is a second run.
        host.StepSeconds(1.2f);
        GamePlayManager.Instance.GameIsOver();
        host.StepSeconds(1.05f);
        ((GameOverPannel)host.Menus.LiveMenu(GameManager.GameState.GameOver)!).NoButtonClicked();
        host.StepSeconds(4f);
        Assert.Equal(2, host.RunsStarted);

        // Home from the pause panel reloads onto the main menu, which starts no run until Play (and its 3 s overlay).
        Assert.True(host.Click("Pause Button"));
        Assert.True(host.Click("Home Button"));
        host.StepSeconds(4.5f);
        Assert.Equal(GameManager.GameState.MainMenu, host.GameManager.currentState);
        Assert.Equal(2, host.RunsStarted);
        // The character selection opens by itself once a launch; home from it, then play.
        host.StepSeconds(0.6f);
        Assert.True(host.Click("Characters Home Button"));
        host.Step(2);
        Assert.True(host.Click("Play Button"));
        Assert.True(host.Click("Play Now Button"));
        host.StepSeconds(3.1f);
        Assert.Equal(3, host.RunsStarted);

        // Restart from the pause panel is a fourth.
        Assert.True(host.Click("Pause Button"));
        Assert.True(host.Click("Restart Button"));
        host.StepSeconds(4f);
        Assert.Equal(GameManager.GameState.HUDController, host.GameManager.currentState);
        Assert.Equal(4, host.RunsStarted);
        Assert.Equal(0, Runtime.ExceptionCount);
    }
}

public class PlayingTimeTests
{
    [Fact]
    public void The_runner_covers_the_start_speed_times_the_time_she_spent_running_within_a_frame()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1 });
        host.StepSeconds(10f);
        Assert.Equal(RushLanes.Game.Game.GameState.GameOver, RushLanes.Game.Game.gameState);   // she ran into the first block
        float z = PlayerScript.instance!.transform.position.Z;
        double expected = host.GameManager.playerStartSpeed * host.PlayingSeconds;
        Assert.InRange(z, expected - 50.0 / 60.0 - 1e-3, expected + 1e-3);
        Assert.Contains("\"playingSeconds\":", host.ReportJson());
    }
}
