using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Economy;

/// <summary>Play as a player does, through the pilot: the day's word is completed on the track and paid on its panel, missions unlock and pay.</summary>
public class DailyPlayTests
{
    [Fact]
    public void Play_completes_the_days_word_and_after_the_run_the_reward_and_missions_are_collected_on_their_panels()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Autoplay = true, Seed = 1, Date = new DateOnly(2026, 3, 1) });
        for (int s = 0; s < 600 && host.DailyWordsCompleted == 0; s++) host.StepSeconds(1f);
        Assert.Equal(1, host.DailyWordsCompleted);
        Assert.Equal(0, host.DailyRewardsPaid);

        // The run ends with no coins for a revive; the pilot goes home for the rewards waiting there.
        host.Stats.CoinsCount = 0;
        if (RushLanes.Game.Game.gameState == RushLanes.Game.Game.GameState.Playing) GamePlayManager.Instance.GameIsOver();
        for (int s = 0; s < 90 && host.DailyRewardsPaid == 0; s++) host.StepSeconds(1f);
        host.StepSeconds(10f);

        Assert.Equal(DailyContent.ShippedWords[0], _DailyChallengeManager.Instance!.word!.Text);
        Assert.Equal(1, host.DailyWordsCompleted);
        Assert.Equal(1, host.DailyRewardsPaid);
        Assert.Equal(2, host.Stats.RewardDailyChallenge);
        // Play on (a new run from home) until three missions are reached.
        for (int s = 0; s < 900 && MissionState.Reached < 3; s++) host.StepSeconds(1f);
        Assert.True(MissionState.Reached >= 3, MissionState.Reached + " missions reached");
        host.StepSeconds(20f);
        Assert.True(host.Autopilot!.MissionsCollected >= 1);
        int completed = Enumerable.Range(0, MissionState.Count).Count(i => MissionState.Get(i) == MissionState.Completed);
        Assert.Equal(host.Autopilot.MissionsCollected, completed);
        Assert.True(Faults.Total == 0, Faults.Last ?? Runtime.LastException?.ToString());
    }
}
