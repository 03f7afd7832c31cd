/*
 * Follows the free-coins reward from the request to the payment. The first test takes the whole
 * way through the pause panel and the ad kit; the second calls Timer directly to fix its order of
 * calls: RewardedBtnClick asks, then RewardAfterVideoForCoins pays.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using Timer = RushLanes.Game.Timer;

namespace RushLanes.Tests.Hud;

/// <summary>The free-coins offer of the run screen: the pause panel's button, the timer's reward for the video.</summary>
public class FreeCoinsTests
{
    [Fact]
    public void The_pause_panels_free_coins_video_pays_two_hundred_coins_when_it_has_been_watched()
    {
        using var host = RunFixture.Start();
        host.Controller().detectCollisions = false;
        host.StepSeconds(1.5f);                  // the videos have loaded
        host.Stats.CoinsCount = 10;
        Assert.True(host.Press("Pause Button"));
        // Pausing may bring up ad cards over the panel; each is closed in turn until none is left,
        // so that the button below can be reached.
        while (host.Ads.CurrentCard is { } card) { host.StepSeconds(2.1f); card.Close(); host.Step(2); }

        Assert.True(host.Press(HudContent.FreeCoinsButtonName));
        Assert.True(Timer.time!.rewardforCoinCheck);
        host.Step(5);
        Assert.Equal(10 + Timer.RewardCoins, host.Stats.CoinsCount);
        Assert.Equal(0, Faults.Total);
    }

    [Fact]
    public void The_timer_pays_nothing_before_the_reward_was_asked_for_and_its_notice_shows_once_for_three_tenths()
    {
        using var host = RunFixture.Start();
        var timer = Timer.time!;
        host.Stats.CoinsCount = 0;
        // No request has been made yet, so this call must leave the balance at 0.
        timer.RewardAfterVideoForCoins();
        Assert.Equal(0, host.Stats.CoinsCount);

        timer.RewardedBtnClick();
        host.StepSeconds(0.1f);
        timer.RewardedBtnClick();
        Assert.True(timer.videoAdsPopUp!.activeSelf);
        // This is 0.32 s after the first press but only 0.22 s after the second, so a second press
        // that restarted the notice's time would still show it.
        host.StepSeconds(0.22f);
        Assert.False(timer.videoAdsPopUp.activeSelf, "hidden 0.3 s after the first press");
        timer.RewardAfterVideoForCoins();
        timer.RewardAfterVideoForCoins();
        // Two requests and two rewards pay twice; the second press is ignored only by the notice.
        Assert.Equal(2 * Timer.RewardCoins, host.Stats.CoinsCount);
    }
}
