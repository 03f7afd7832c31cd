/*
 * Tests the row of coins laid high above the track during a jetpack flight: its length, its
 * spacing, its lane changes and how it is cleared. StartRow brings up a real run, switches the
 * jetpack on and starts the coin routine under the name the game uses. The tests then step the
 * host and read UpperCoinList, which holds the coins in the order they were laid. The host belongs
 * to the caller, who must dispose it.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.World;

public class JetpackCoinRowTests
{
    /// <summary>A run under way with the jetpack switched on and the runner in the given lane; the row starts now.</summary>
    static (GameHost host, float runnerZ) StartRow(int lane, float flying = 0f, int seed = 2)
    {
        // Settings are kept in memory, so the "Flying" value written below does not reach stored
        // ones.
        var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = seed });
        host.StepSeconds(1.2f);
        // Keeps obstacles from ending the run while the row is being laid.
        host.Player!.controller.detectCollisions = false;
        PlayerPrefs.SetFloat("Flying", flying);
        // Flight time, jetpack flag and lane are set before the routine starts, since the length
        // of the row, its going on and its first lane depend on them.
        PlayerPowerManager.instance!.isJetpackEnabled = true;
        host.Player.currentLane = lane;
        // Read just before the start, because the row is placed relative to where the runner is at
        // that moment.
        float z = host.Player.transform.position.Z;
        PlayerPowerManager.instance.StartRoutine(UpperCoinsScript.instance!.CreateJetpackCoins(), PlayerPowerManager.JetpackCoinsRoutine);
        return (host, z);
    }

    [Theory]
    [InlineData(0f, 63)]
    [InlineData(2.5f, 81)]
    [InlineData(5f, 108)]
    public void The_row_holds_nine_coins_a_whole_second_of_flight(float flying, int coins)
    {
        // With "Flying" at 0 the row has 7 x 9 = 63 coins. A value of 2.5 adds only two whole
        // seconds, 18 coins, and 5 adds 45.
        var (host, z) = StartRow(1, flying);
        using (host)
        {
            host.StepSeconds(2.5f);
            var row = UpperCoinsScript.instance!.UpperCoinList;
            Assert.Equal(coins, host.GameManager.numberOfUpperCoins);
            Assert.Equal(coins, row.Count);
            // No coin object may be in the row twice, which would happen if the pool handed out
            // one already in use.
            Assert.Equal(coins, row.Distinct().Count());
            // The first coin hangs 30 high and 106 units ahead of the runner; lane 1 is x 0.
            Assert.Equal(new System.Numerics.Vector3(0f, 30f, z + 106f), row[0].transform.position);
            for (int i = 1; i < row.Count; i++)
                Assert.Equal(row[i - 1].transform.position.Z + 6f, row[i].transform.position.Z, 3);
            Assert.All(row, c => Assert.True(c.activeSelf));
        }
    }

    /// <summary>Each flight runs the same routine object again: it must start from the first coin and cost nothing.</summary>
    [Fact]
    public void A_second_flight_lays_a_whole_new_row_and_starting_it_allocates_nothing()
    {
        var (host, _) = StartRow(1);
        using (host)
        {
            host.StepSeconds(2.5f);
            var power = PlayerPowerManager.instance!;
            var upper = UpperCoinsScript.instance!;
            Assert.Equal(63, upper.UpperCoinList.Count);
            // The old routine is stopped and the list reset first, so the count of 63 below can
            // only come from the second flight.
            power.StopRoutine(PlayerPowerManager.JetpackCoinsRoutine);
            upper.Reset();

            float z = host.Player!.transform.position.Z;
            // Only the call that starts the routine stands between the two readings, as an assert
            // or a step in there could allocate too.
            long before = GC.GetAllocatedBytesForCurrentThread();
            power.StartRoutine(upper.CreateJetpackCoins(), PlayerPowerManager.JetpackCoinsRoutine);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0L, allocated);
            host.StepSeconds(2.5f);
            Assert.Equal(63, upper.UpperCoinList.Count);
            Assert.Equal(z + 106f, upper.UpperCoinList[0].transform.position.Z, 3);
        }
    }

    [Fact]
    public void Started_in_the_left_lane_the_row_moves_to_the_centre_at_coin_10_then_to_a_side_at_20_and_back_at_30()
    {
        var (host, _) = StartRow(0);
        using (host)
        {
            host.StepSeconds(2f);
            var xs = UpperCoinsScript.instance!.UpperCoinList.Select(c => c.transform.position.X).ToList();
            // Indexes are one less than coin numbers: coins 1 to 9 are at 0 to 8, and coin 10, the
            // first in the centre, is at 9.
            Assert.All(xs.Take(9), x => Assert.Equal(-6f, x));
            Assert.All(xs.Skip(9).Take(10), x => Assert.Equal(0f, x));
            // Coin 20 may go to either side, so its x is taken as found and the next nine must
            // agree with it.
            float side = xs[19];
            Assert.Contains(side, new[] { -6f, 6f });
            Assert.All(xs.Skip(19).Take(10), x => Assert.Equal(side, x));
            Assert.All(xs.Skip(29).Take(10), x => Assert.Equal(0f, x));
        }
    }

    [Fact]
    public void From_the_centre_the_row_goes_either_way()
    {
        var sides = new HashSet<float>();
        // Stops as soon as both sides have been seen. With even odds, twelve seeds on one side
        // would be very unlikely.
        for (int seed = 1; seed <= 12 && sides.Count < 2; seed++)
        {
            var (host, _) = StartRow(1, seed: seed);
            using (host)
            {
                host.StepSeconds(0.5f);
                // Coin 10 is the first after the lane change.
                sides.Add(UpperCoinsScript.instance!.UpperCoinList[9].transform.position.X);
            }
        }
        Assert.Equal(new HashSet<float> { -6f, 6f }, sides);
    }

    [Fact]
    public void When_the_jetpack_ends_early_no_coin_follows_and_the_row_is_cleared_half_a_second_after_the_reset()
    {
        var (host, _) = StartRow(2);
        using (host)
        {
            host.Step(20);
            PlayerPowerManager.instance!.isJetpackEnabled = false;
            var script = UpperCoinsScript.instance!;
            int laid = script.UpperCoinList.Count;
            // About one coin is laid per step, so 20 steps give 20, with one either way allowed.
            Assert.InRange(laid, 19, 21);
            script.ResetCoins();
            // A copy, because the list itself is emptied and the coins must still be checked after
            // that.
            var row = script.UpperCoinList.ToList();
            row[0].SetActive(false);   // one of them was collected on the way

            // Just short of the half second: nothing may be cleared yet, and an unchanged count
            // shows that no coin was added after the jetpack ended.
            host.StepSeconds(0.45f);
            Assert.Equal(laid, script.UpperCoinList.Count);
            Assert.All(row.Skip(1), c => Assert.True(c.activeSelf));

            // Now 0.55 seconds after the reset, so the clearing is due. The coin that was already
            // switched off must not upset it.
            host.StepSeconds(0.1f);
            Assert.Empty(script.UpperCoinList);
            Assert.All(row, c => Assert.False(c.activeSelf));
        }
    }
}
