/*
 * Starts a run at once, steps two seconds and checks that the game is in play, the HUD is the
 * current state, the runner has passed z 50 and nothing was thrown.
 */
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
}
