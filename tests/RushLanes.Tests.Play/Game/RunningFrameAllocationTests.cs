using System.Numerics;
using System.Text.Json;
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.World;
using Xunit;
using Xunit.Abstractions;

namespace RushLanes.Tests.Game;

/// <summary>
/// The pilot's seeded runs, as the report counts them: the frames that end with the runner running allocate
/// nothing, from the first swipe and the first letter passed to a revive, a later run's start and a pickup
/// cleared from the track.
/// </summary>
public class RunningFrameAllocationTests
{
    readonly ITestOutputHelper output;
    public RunningFrameAllocationTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    // A game over, the best-score panel and a second run from 44 s; mud patches laid again after a coin.
    [InlineData(1, 50, 2)]
    // A letter that landed in a clearing volume, its next turn 105 s in.
    [InlineData(2, 110, 1)]
    // A revive for coins pressed from the game-over panel, 116 s in.
    [InlineData(4, 120, 1)]
    public void A_seeded_pilot_run_allocates_nothing_in_its_running_frames(int seed, int seconds, int runs)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Autoplay = true, Seed = seed });
        for (int i = 0; i < seconds * 60; i++) host.Frame(GameHost.FrameTime);

        using var report = JsonDocument.Parse(host.ReportJson());
        var r = report.RootElement;
        output.WriteLine(host.ReportJson());
        Assert.True(r.GetProperty("playingSeconds").GetDouble() > seconds - 20, "the pilot hardly ran");
        Assert.True(host.RunsStarted >= runs, host.RunsStarted + " runs");
        Assert.Equal(0, r.GetProperty("faults").GetInt32());
        Assert.Equal(0L, r.GetProperty("playingAllocBytes").GetInt64());
    }

    [Fact]
    public void A_power_up_cleared_by_a_volume_goes_back_to_its_pool_for_the_next_placing()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1 });
        host.Step(3);
        var generator = PowerUpGenerator.instance!;
        var at = new Vector3(-6f, -1.2f, host.Player!.transform.position.Z + 400f);
        var clearer = WorldFixture.Box("Clearer", "Untagged", at - new Vector3(0f, 2f, 0f), new Vector3(4f, 8f, 4f), body: true);
        clearer.AddComponent<HurdleForCoins>();

        var placed = generator.Place(0, at);
        host.Step(3);
        Assert.False(placed.activeSelf);

        // Before, the cleared one was only hidden: the pool handed out another, and made a new one once it ran dry.
        Assert.Same(placed, generator.Place(0, at + new Vector3(0f, 0f, 100f)));
    }
}
