/*
 * Checks the unicorn ride from the double tap to its end, whether by its timer, a crash or a save.
 * Each test calls Begin to set the stock and the character, then
 * GameManager.UnicornActiveOnDoubleTap to start the ride. The state is spread over three places:
 * the stock in GameStats, the running flag in PlayerPowerManager, and the visible model on the
 * player, where the bear model and the girl take turns. The tests compare these so that they
 * cannot drift apart.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Foundation;

/// <summary>The unicorn ride called by a double tap during a run.</summary>
public class UnicornTests : IDisposable
{
    readonly GameHost host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 5 });
    PlayerPowerManager Power => PlayerPowerManager.instance!;
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Call this before the double tap: the tap reads the stock set here, and the two frames let
    /// the scene come up first.
    /// </summary>
    void Begin(int rides, int character = 0)
    {
        host.Stats.UnicornPurchase = rides;
        host.Stats.PlayerSelect = character;
        host.Step(2);
    }

    [Fact]
    public void A_ride_uses_one_from_stock_shows_the_unicorn_and_ends_after_its_duration()
    {
        Begin(rides: 2);
        var p = host.Player!;
        p.controller.detectCollisions = false;   // the track has obstacles: time the ride without a crash ending it
        host.GameManager.UnicornActiveOnDoubleTap();
        Assert.Equal(1, host.Stats.UnicornPurchase);
        Assert.True(Power.isUnicornRunPower);
        Assert.True(p.BearFbx.activeSelf);
        Assert.False(p.playerFBX.activeSelf);
        Assert.True(p.BearFbx.GetComponent<Animation>()!.IsPlaying("BearRun"));

        // The flag is read 0.2 s before the end and 0.2 s after it, so the duration is pinned
        // without depending on the exact frame.
        host.StepSeconds(host.GameManager.unicronPowerDuration - 0.2f);
        Assert.True(Power.isUnicornRunPower);
        host.StepSeconds(0.4f);
        Assert.False(Power.isUnicornRunPower);
        Assert.True(p.playerFBX.activeSelf);
        Assert.False(p.BearFbx.activeSelf);
    }

    [Fact]
    public void With_the_jetpack_flying_a_double_tap_does_nothing_and_keeps_the_stock()
    {
        Begin(rides: 2);
        // The flag is set by hand, which spares the test a jetpack pickup on the track.
        Power.isJetpackEnabled = true;
        host.GameManager.UnicornActiveOnDoubleTap();
        Assert.Equal(2, host.Stats.UnicornPurchase);
        Assert.False(Power.isUnicornRunPower);
    }

    [Fact]
    public void With_none_in_stock_a_double_tap_changes_nothing_but_the_hud_count()
    {
        Begin(rides: 0);
        host.GameManager.UnicornActiveOnDoubleTap();
        // The stock has to stay at 0 and not go on to -1.
        Assert.Equal(0, host.Stats.UnicornPurchase);
        Assert.False(Power.isUnicornRunPower);
        Assert.True(host.Player!.playerFBX.activeSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    public void Each_pair_of_characters_rides_as_one_rider(int character, int rider)
    {
        // The rider is the character divided by two in whole numbers: 2 and 3 give 1, 4 and 5 give
        // 2.
        Begin(rides: 1, character: character);
        host.GameManager.UnicornActiveOnDoubleTap();
        var riders = GamePlayManager.Instance.unicornGirls;
        // All three riders are compared, so one left showing beside the right one fails too.
        for (int i = 0; i < 3; i++) Assert.Equal(i == rider, riders[i].activeSelf);
        Assert.True(riders[rider].GetComponent<Animation>()!.IsPlaying("Flying"));
    }

    [Fact]
    public void A_crash_during_a_ride_keeps_the_run_going_uses_up_the_ride_and_drops_collisions_for_a_second()
    {
        Begin(rides: 1);
        host.GameManager.UnicornActiveOnDoubleTap();
        host.Step();
        var p = host.Player!;
        var train = new GameObject("Test Train") { tag = "Train" };
        // The train stands 2 units ahead; at about 50 units a second three frames cover 2.5 units,
        // so the runner meets it within the steps below.
        train.transform.position = p.transform.position + new System.Numerics.Vector3(0f, 0f, 2f);
        ModelFactory.Volume(train, new System.Numerics.Vector3(0, 3, 0), new System.Numerics.Vector3(5, 6, 2));
        host.Step(3);
        Assert.Equal(RushLanes.Game.Game.GameState.Playing, RushLanes.Game.Game.gameState);
        Assert.False(Power.isUnicornRunPower);
        // The runner is still at the train here, so with collisions on the next frame could end
        // the run that the ride has just saved.
        Assert.False(p.controller.detectCollisions);
        host.StepSeconds(1.1f);
        Assert.True(p.controller.detectCollisions);
    }

    [Fact]
    public void When_a_ride_ends_after_a_jump_on_the_unicorn_the_girl_runs_on_rather_than_keeping_the_jumps_last_pose()
    {
        Begin(rides: 2);
        var p = host.Player!;
        var girl = p.playerFBX.GetComponent<Animation>()!;
        p.controller.detectCollisions = false;
        host.GameManager.UnicornActiveOnDoubleTap();
        host.Step(5);
        p.UpSwiped();                                         // the jump's clip goes to the hidden girl
        // A jump lasts about two thirds of a second, so after 1.5 s the runner is down while the
        // ride still goes on. The hidden girl still holds the jump's clip, which sets up the case.
        host.StepSeconds(1.5f);
        Assert.True(p.controller.isGrounded);
        Assert.False(girl.IsPlaying("Run"));

        // A whole duration counted from here is sure to pass the end of the ride, part of which
        // has already gone by.
        host.StepSeconds(host.GameManager.unicronPowerDuration);
        Assert.False(Power.isUnicornRunPower);
        Assert.True(p.playerFBX.activeSelf);
        Assert.True(girl.IsPlaying("Run"));
    }

    [Fact]
    public void A_ride_already_ended_by_a_crash_save_leaves_the_girl_alone_when_its_timer_comes()
    {
        Begin(rides: 2);
        var p = host.Player!;
        var girl = p.playerFBX.GetComponent<Animation>()!;
        host.GameManager.UnicornActiveOnDoubleTap();
        host.Step(5);
        // The save ends the ride early and brings the girl back while the ride's timer would still
        // have time to go.
        HudController.Instance!.DoubleTapSavePlayer();
        Assert.True(p.playerFBX.activeSelf);
        girl.Play("DeathOne");                                // whatever she shows when the old timer comes
        // The loop covers the full duration in frames at 60 a second, so the old timer's moment
        // falls inside it.
        for (int i = 0; i < host.GameManager.unicronPowerDuration * 60; i++)
        {
            p.controller.detectCollisions = false;            // nothing on the track may end the run meanwhile
            host.Step();
        }
        Assert.Equal(RushLanes.Game.Game.GameState.Playing, RushLanes.Game.Game.gameState);
        Assert.False(host.GameManager.IsInvoking(nameof(GameManager.DisableUnicornRun)));
        // A late end of the ride would have put her back on "Run"; the clip set by hand shows that
        // nothing touched her.
        Assert.Equal("DeathOne", girl.currentClip);
    }
}
