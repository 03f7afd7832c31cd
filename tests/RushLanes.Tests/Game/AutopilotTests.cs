/*
 * Lets the autopilot play five minutes of frames with a fixed seed and checks score, key presses,
 * started runs and faults at the end.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Game;

public class AutopilotTests
{
    [Fact]
    public void The_autopilot_plays_far_through_the_players_own_input_and_keeps_the_loop_going()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Autoplay = true, Seed = 4 });
        int best = 0;
        for (int i = 0; i < 5 * 60 * 60; i++)
        {
            host.Step();
            // The best is kept because the score keeper can be missing, which counts as 0, or
            // belong to a newer run.
            best = Math.Max(best, GamePlayGUI.instance?.score ?? 0);
        }
        Assert.True(best > 9000, "best score reached " + best);
        Assert.True(host.Autopilot!.KeysPressed > 100);
        Assert.True(host.RunsStarted >= 1);
        Assert.True(Faults.Total == 0, Faults.Last ?? Runtime.LastException?.ToString());
    }
}
