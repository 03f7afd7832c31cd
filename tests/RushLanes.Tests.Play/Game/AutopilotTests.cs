/*
 * Lets the autopilot play whole seeded sessions on a headless GameHost and checks that it gets
 * far, keeps starting runs and raises no fault. Settings stay in memory, and the fixed seeds keep
 * the thresholds meaningful from one test run to the next.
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
        // 18,000 frames, five minutes at 60 frames a second.
        for (int i = 0; i < 5 * 60 * 60; i++)
        {
            host.Step();
            // A new run starts its score again, so the highest value is kept along the way; a
            // missing GUI counts as 0.
            best = Math.Max(best, GamePlayGUI.instance?.score ?? 0);
        }
        Assert.True(best > 9000, "best score reached " + best);
        Assert.True(host.Autopilot!.KeysPressed > 100);
        Assert.True(host.RunsStarted >= 1);
        Assert.True(Faults.Total == 0, Faults.Last ?? Runtime.LastException?.ToString());
    }
}

public class AutopilotLoopTests
{
    /// <summary>
    /// Ten minutes from a first launch, as `--headless --autoplay --seconds 600 --seed 1` plays them: the whole loop,
    /// consent included, with purchases on the menus (about six seconds of the machine's time).
    /// </summary>
    [Fact]
    public void From_a_first_launch_the_pilot_gives_consent_plays_and_spends_its_coins_on_the_menus()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, LoadingScene = true, Autoplay = true, Seed = 1 });
        host.StepSeconds(600f);
        var pilot = host.Autopilot!;
        Assert.Equal(1, PlayerPrefs.GetInt(AutoLoadNextScene.ConsentKey));
        Assert.True(host.RunsStarted >= 2, host.RunsStarted + " runs");
        // Both kinds of purchase are needed, and the message gives both counts to show which one
        // was missing.
        Assert.True(pilot.StoreStepsBought >= 1 && pilot.RidesBought >= 1, pilot.StoreStepsBought + " store steps, " + pilot.RidesBought + " rides");
        Assert.True(host.Stats.HighScore > 14000, "best " + host.Stats.HighScore);
        Assert.Contains(host.Analytics.Events, e => e.Name == "item_updrade");
        Assert.True(Faults.Total == 0, Faults.Last ?? Runtime.LastException?.ToString());
    }
}
