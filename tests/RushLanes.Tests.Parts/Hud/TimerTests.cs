/*
 * Calls the free-coins timer directly in a hosted run and reads the coin balance, the notice and
 * the run state. A click on the reward button comes before a payout, and the notice hides by game
 * time, so the order of calls and steps matters.
 */
using RushLanes.Game;
using Xunit;
using RunState = RushLanes.Game.Game.GameState;
using Timer = RushLanes.Game.Timer;
using static RushLanes.Tests.RunFixture;

namespace RushLanes.Tests.Hud;

/// <summary>The free-coins offer and the return to the playing state after a crash save.</summary>
public class TimerTests
{
    [Fact]
    public void The_reward_pays_nothing_until_asked_for_and_then_two_hundred_every_time()
    {
        using var host = Start();
        var timer = Timer.time!;
        host.Stats.CoinsCount = 5;
        timer.RewardAfterVideoForCoins();
        Assert.Equal(5, host.Stats.CoinsCount);

        // One click is enough for both payouts that follow: 5 + 200 + 200 = 405.
        timer.RewardedBtnClick();
        timer.RewardAfterVideoForCoins();
        timer.RewardAfterVideoForCoins();
        Assert.Equal(405, host.Stats.CoinsCount);
    }

    [Fact]
    public void The_video_notice_shows_once_and_hides_three_tenths_of_a_second_after_the_first_press()
    {
        using var host = Start();
        var timer = Timer.time!;
        timer.RewardedBtnClick();
        host.StepSeconds(0.2f);
        // Pressed 0.2 s after the first click. The notice is gone at 0.32 s, only 0.12 s after
        // this press, so a second press does not restart the time.
        timer.RewardedBtnClick();
        Assert.True(timer.videoAdsPopUp!.activeSelf);
        host.StepSeconds(0.12f);
        Assert.False(timer.videoAdsPopUp.activeSelf);
    }

    [Fact]
    public void StartTimer_puts_a_starting_run_into_play()
    {
        using var host = Start();
        RushLanes.Game.Game.ChangeState(RunState.Start);
        Timer.time!.StartTimer();
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
    }
}
