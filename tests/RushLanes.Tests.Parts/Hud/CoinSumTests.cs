/*
 * Checks that coin arithmetic stops at the limits of its type, first through the game and then on
 * the Saturating helpers. The theory brings a nearly full balance over the top by each of three
 * gains and then pays for a revive, since a balance that had wrapped to a negative number would
 * refuse it. The other tests feed Saturating sums whose exact results are out of range, beside a
 * few that fit.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using Timer = RushLanes.Game.Timer;
using static RushLanes.Tests.RunFixture;

namespace RushLanes.Tests.Hud;

/// <summary>Coin sums stop at the largest balance instead of wrapping into a debt.</summary>
public class CoinSumTests
{
    /// <summary>
    /// This is 47 below int.MaxValue, so both the 74 single pickups and the free coins go past the
    /// top.
    /// </summary>
    const int NearlyFull = 2_147_483_600;

    public static TheoryData<string> Gains => new() { "pickups", "free coins", "doubled run coins" };

    [Theory]
    [MemberData(nameof(Gains))]
    public void A_balance_near_the_top_stops_at_the_largest_value_and_a_revive_is_still_paid(string gain)
    {
        using var host = Start();
        host.Stats.CoinsCount = NearlyFull;
        switch (gain)
        {
            case "pickups":
                for (int i = 0; i < 74; i++) Gui.OnCoinCollected();
                Assert.Equal(74, Gui.coinsCollected);
                break;
            case "free coins":
                // The press has to come first: the timer pays only for a reward that was asked
                // for.
                Timer.time!.RewardedBtnClick();
                Timer.time.RewardAfterVideoForCoins();
                break;
            default:
                // Doubling 1.5 billion gives 3 billion, beyond an int, so the run's own count has
                // to stop at the top as well as the balance.
                var over = host.EndRunAt(host.Player!.transform.position.Z, runCoins: 1_500_000_000);
                over.RewardedBtnClick(1);
                Assert.Equal(int.MaxValue, Gui.coinsCollected);
                break;
        }
        Assert.Equal(int.MaxValue, host.Stats.CoinsCount);
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("coins"));

        // The doubling case has already ended its run and left the panel open; the other two end
        // theirs here.
        var panel = host.GameOverPanel() ?? host.EndRun();
        Assert.True(host.Press("Save Me Coins Button"));
        Assert.Equal(int.MaxValue - GamePlayManager.Instance.firstTimeSaveCoins, host.Stats.CoinsCount);
        Assert.False(Shown(panel.notEnoughCoin));
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-5, 3, -2)]
    public void Int_sums_saturate_both_ways(int a, int b, int sum)
    {
        Assert.Equal(sum, Saturating.Add(a, b));
        // Taking away -b must equal adding b, so each row tests both methods: -5 - (-3) is -2 just
        // as -5 + 3 is.
        Assert.Equal(sum, Saturating.Subtract(a, -b));
    }

    [Fact]
    public void Long_sums_products_and_counters_saturate()
    {
        Assert.Equal(long.MaxValue, Saturating.Add(long.MaxValue - 1, 2L));
        Assert.Equal(long.MinValue, Saturating.Add(long.MinValue + 1, -2L));
        // Operands of opposite sign cannot overflow, so this must give the exact sum and not a
        // limit.
        Assert.Equal(-1L, Saturating.Add(long.MaxValue, long.MinValue));
        // 2^30 * 2 is 2^31, one more than an int can hold.
        Assert.Equal(int.MaxValue, Saturating.Multiply(1 << 30, 2));
        Assert.Equal(int.MinValue, Saturating.Multiply(int.MinValue, 2));
        int counter = int.MaxValue;
        Saturating.Increment(ref counter);
        Assert.Equal(int.MaxValue, counter);
        Assert.Equal(int.MaxValue, Saturating.ToInt(3e9f));
        Assert.Equal(0, Saturating.ToInt(float.NaN));
    }
}
