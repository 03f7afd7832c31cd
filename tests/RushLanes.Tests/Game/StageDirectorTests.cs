/*
 * Starts a run with a named stage, steps 2.7 seconds and checks the game's own flags for that
 * moment.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Game;

public class StageDirectorTests
{
    [Theory]
    [InlineData("jetpack")]
    [InlineData("unicorn")]
    [InlineData("pause")]
    [InlineData("gameover")]
    public void Each_moment_is_reached_through_the_games_own_operations(string moment)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, NoAds = true, Stage = moment });
        host.StepSeconds(2.7f);
        var power = PlayerPowerManager.instance!;
        // A name without a case would only get the exception check below, so a new row needs its
        // own case. Pause is checked twice: the panel is up and game time stands still.
        switch (moment)
        {
            case "jetpack": Assert.True(power.isJetpackEnabled); break;
            case "unicorn": Assert.True(power.isUnicornRunPower); break;
            case "pause": Assert.True(HudController.Instance!.pausePanel!.activeInHierarchy); Assert.Equal(0f, Time.timeScale); break;
            case "gameover": Assert.Equal(RushLanes.Game.Game.GameState.GameOver, RushLanes.Game.Game.gameState); break;
        }
        Assert.Equal(0, Runtime.ExceptionCount);
    }
}
