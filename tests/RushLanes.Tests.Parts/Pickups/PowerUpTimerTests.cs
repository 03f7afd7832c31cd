/*
 * Times the magnet, the double coins and the flight from pickup to expiry, and checks what each
 * leaves behind. Meet triggers a pickup by its tag, and the tests then step to just before and
 * just after the expected end. The flight has the longest tail: isJetpackEnabled drops first and
 * the speed and view of the score band return with it, the visible model is swapped about a second
 * later along with the chaser's rush, and isJetPackJustTurnedOff stays set until the landing. A
 * unicorn ride keeps its own timer meanwhile, so either can end first.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Pickups;

/// <summary>How long the power-ups last, how a second pickup restarts them, and what the end of a flight restores.</summary>
public class PowerUpTimerTests
{
    /// <summary>
    /// Any tag other than the first two is read as the flight, so a mistyped tag would silently
    /// check the jetpack.
    /// </summary>
    static bool IsOn(PlayerPowerManager p, string tag) => tag switch
    {
        "MagnetPower" => p.isMagnetEnabled,
        "DoubleCoin" => p.isDoubleCoinsEnabled,
        _ => p.isJetpackEnabled,
    };

    /// <summary>
    /// The last number is always 7 plus the extra: 5 bought seconds of flying give 12, checked at
    /// 11.9 and again at 12.1. With an extra of 0 the key is not written, which covers a store
    /// where nothing was bought for it.
    /// </summary>
    [Theory]
    [InlineData("MagnetPower", "MagnetTime", 0f, 7f)]
    [InlineData("DoubleCoin", "DoubleCoins", 0f, 7f)]
    [InlineData("JatPackPower", "Flying", 0f, 7f)]
    [InlineData("JatPackPower", "Flying", 5f, 12f)]
    [InlineData("MagnetPower", "MagnetTime", 3f, 10f)]
    [InlineData("DoubleCoin", "DoubleCoins", 1.5f, 8.5f)]
    public void A_power_up_lasts_the_base_seven_seconds_plus_what_the_store_added(string tag, string key, float extra, float seconds)
    {
        using var run = RunFixture.Start(holdRunner: true);
        if (extra > 0f) PlayerPrefs.SetFloat(key, extra);
        // Extra seconds bought for another power-up do not lengthen this one.
        foreach (var k in new[] { "MagnetTime", "DoubleCoins", "Flying" })
            if (k != key) PlayerPrefs.SetFloat(k, 20f);

        run.Meet(tag);
        Assert.True(IsOn(run.Power, tag));
        run.StepSeconds(seconds - 0.1f);
        Assert.True(IsOn(run.Power, tag));
        run.StepSeconds(0.2f);
        Assert.False(IsOn(run.Power, tag));
    }

    /// <summary>
    /// The steps add up around two timers. At 7.5 s the first magnet would have run out; at 6.8 s
    /// after the second pickup the magnet must still be on, and at 7.1 s it must be off.
    /// </summary>
    [Fact]
    public void A_magnet_picked_up_five_seconds_after_another_lasts_a_full_duration_from_the_second_and_refills_its_bar()
    {
        using var run = RunFixture.Start(holdRunner: true);
        var bars = run.GiveHudBars();
        // Lowered by hand, so a full bar afterwards can only come from the pickup.
        bars[0].fillAmount = 0.2f;

        run.Meet("MagnetPower");
        Assert.True(bars[0].fillAmount > 0.99f);
        run.StepSeconds(5f);
        bars[0].fillAmount = 0.3f;                 // what is left of it after five seconds
        run.Meet("MagnetPower");
        Assert.True(bars[0].fillAmount > 0.99f);

        run.StepSeconds(2.5f);                // past the end of the first magnet
        Assert.True(run.Power.isMagnetEnabled);
        run.StepSeconds(4.3f);
        Assert.True(run.Power.isMagnetEnabled);
        run.StepSeconds(0.3f);
        Assert.False(run.Power.isMagnetEnabled);
        // With the magnet off, no further DisableMagnet call may be waiting: a leftover one would
        // cut short a magnet picked up later.
        Assert.False(run.Power.IsInvoking(nameof(PlayerPowerManager.DisableMagnet)));
    }

    /// <summary>
    /// The number is the index of the power-up's bar in the array from GiveHudBars. The flight has
    /// a bar but neither of the two captions, hence the null.
    /// </summary>
    [Theory]
    [InlineData("MagnetPower", 0, "magnetText")]
    [InlineData("DoubleCoin", 2, "text2x")]
    [InlineData("JatPackPower", 3, null)]
    public void A_pickup_fills_its_own_bar_and_shows_its_caption_for_two_seconds(string tag, int bar, string? caption)
    {
        using var run = RunFixture.Start(holdRunner: true);
        var bars = run.GiveHudBars();
        foreach (var b in bars) b.fillAmount = 0f;
        var hud = HudController.Instance!;
        hud.magnetText = new GameObject("Test Magnet Text", hud.transform);
        hud.text2x = new GameObject("Test 2x Text", hud.transform);
        hud.magnetText.SetActive(false);
        hud.text2x.SetActive(false);

        run.Meet(tag);

        // Compares both ways: the bar of this pickup must be full, and the others must have stayed
        // at the 0 set above.
        for (int i = 0; i < bars.Length; i++) Assert.Equal(i == bar, bars[i].fillAmount > 0.99f);
        Assert.Equal(caption == "magnetText", hud.magnetText.activeSelf);
        Assert.Equal(caption == "text2x", hud.text2x.activeSelf);
        run.StepSeconds(2.1f);
        Assert.False(hud.magnetText.activeSelf);
        Assert.False(hud.text2x.activeSelf);
    }

    [Fact]
    public void A_flight_sets_the_near_view_hides_the_girl_and_the_chaser_and_lifts_the_runner_to_thirty_at_double_speed()
    {
        using var run = RunFixture.Start(holdRunner: true);
        // At a score of 0 the chaser sets no pace, so the 50 below is still the base speed when
        // the flight doubles it.
        run.SetScore(0);
        run.Runner.speed = 50f;
        run.Step(3);

        run.Meet("JatPackPower");

        Assert.Equal(140f, run.Camera.farClipPlane);
        Assert.Equal(100.6f, RenderSettings.fogStartDistance);
        Assert.Equal(145.6f, RenderSettings.fogEndDistance);
        Assert.False(run.Runner.playerFBX.activeSelf);
        Assert.False(run.Runner.BearFbx.activeSelf);
        Assert.True(run.Runner.jetPackObject.activeSelf);
        Assert.False(run.Run.aiPlayer.activeSelf);
        Assert.Equal(2f, run.Runner.speedBoostDueToJetPack);
        Assert.Equal(1, run.Runner.isJetPackActive);

        // The climb is over within this time. After it, 30 frames at 50 * 2 = 100 units a second
        // should carry her 50 units at a steady height.
        run.StepSeconds(1.5f);
        Assert.Equal(30f, run.Runner.transform.position.Y, 3);
        float z0 = run.Runner.transform.position.Z;
        run.Step(30);
        Assert.Equal(100f * 0.5f, run.Runner.transform.position.Z - z0, 1);
        Assert.True(run.Runner.hasJumpedFromGround);
    }

    /// <summary>
    /// Null means left as it was: at 3000 and below the speed and the fog keep their values from
    /// before the end, while the far clip still goes to 200. The edges are inclusive as for the
    /// chaser, with 14001 the first score to get 55.
    /// </summary>
    [Theory]
    [InlineData(20000, 55f, 160f, 100.6f, 145.6f)]
    [InlineData(14001, 55f, 160f, 100.6f, 145.6f)]
    [InlineData(10000, 50f, 170f, 100.6f, 145.6f)]
    [InlineData(7000, 45f, 180f, 120.6f, 165.6f)]
    [InlineData(5000, 40f, 200f, 122.6f, 160.6f)]
    [InlineData(3000, null, 200f, null, null)]
    [InlineData(2000, null, 200f, null, null)]
    public void The_end_of_a_flight_restores_the_speed_and_view_of_the_score_band(int score, float? speed, float farClip, float? fogStart, float? fogEnd)
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Meet("JatPackPower");
        // Set during the flight, since the band that counts is the one at its end, not the one at
        // the pickup.
        run.SetScore(score);
        run.StepSeconds(6.5f);
        // Far from his target, the chaser does not set the pace in the frame he is shown again.
        run.ChaserBehind(100f);
        // 33 is no band's speed, so finding it again proves that nothing was written.
        run.Runner.speed = 33f;
        // Read while the flight's own fog is in force, this is what the two low scores must still
        // show afterwards.
        float fogStartBefore = RenderSettings.fogStartDistance, fogEndBefore = RenderSettings.fogEndDistance;

        Assert.True(run.StepUntil(() => !run.Power.isJetpackEnabled, 1f));

        Assert.Equal(speed ?? 33f, run.Runner.speed);
        Assert.Equal(farClip, run.Camera.farClipPlane);
        Assert.Equal(fogStart ?? fogStartBefore, RenderSettings.fogStartDistance);
        Assert.Equal(fogEnd ?? fogEndBefore, RenderSettings.fogEndDistance);
        Assert.True(run.Power.isJetPackJustTurnedOff);
        Assert.Equal(0, run.Runner.isJetPackActive);
        Assert.Equal(1f, run.Runner.speedBoostDueToJetPack);
        Assert.True(run.Run.aiPlayer.activeSelf);
    }

    [Fact]
    public void The_flight_sound_stops_when_the_flight_ends_and_the_runner_lands_on_the_track_afterwards()
    {
        // She runs on through the whole flight: with seed 5 no train stands where she comes down.
        using var run = RunFixture.Start(seed: 5, holdRunner: true);
        run.Sound.unicornPowerUpSound = new AudioClip("flight loop", 2f, loopable: true);
        run.SetScore(0);
        run.Runner.speed = 20f;
        run.Step(3);
        run.Meet("JatPackPower");
        run.StepSeconds(2f);
        Assert.True(run.Sound.otherLoop.isPlaying);
        Assert.Equal(30f, run.Runner.transform.position.Y, 3);

        Assert.True(run.StepUntil(() => !run.Power.isJetpackEnabled, 6f));
        Assert.False(run.Sound.otherLoop.isPlaying);
        Assert.True(run.Power.isJetPackJustTurnedOff);

        // The end of the power-up leaves her high in the air. The flag covers the fall and clears
        // only once she is down, so it is waited for separately.
        Assert.True(run.StepUntil(() => !run.Power.isJetPackJustTurnedOff, 3f));
        Assert.True(run.Runner.controller.isGrounded);
        Assert.Equal(0f, run.Runner.transform.position.Y, 3);
    }

    /// <summary>
    /// The 7 s flight ends with about 3 s of the 10 s ride left, so the unicorn returns. The 12 s
    /// flight ends after the ride, so the girl returns instead.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, false)]
    public void A_second_after_a_flight_the_unicorn_is_back_if_the_ride_is_still_on_and_the_chaser_rushes_back(float extraFlying, bool rideStillOn)
    {
        using var run = RunFixture.Start(holdRunner: true);
        PlayerPrefs.SetFloat("Flying", extraFlying);          // a 12 s flight outlasts the 10 s ride
        var hud = HudController.Instance!;
        hud.doubleTapPower = new GameObject("Test Unicorn Bar", hud.transform);
        run.Ride();
        Assert.True(run.Runner.BearFbx.activeSelf);

        run.Meet("JatPackPower");

        // The flight hides the unicorn and its bar; the ride itself goes on.
        Assert.False(run.Runner.BearFbx.activeSelf);
        Assert.False(run.Runner.playerFBX.activeSelf);
        Assert.False(hud.doubleTapPower.activeSelf);
        Assert.True(run.Power.isUnicornRunPower);

        Assert.True(run.StepUntil(() => !run.Power.isJetpackEnabled, 7f + extraFlying + 0.2f));
        Assert.Equal(rideStillOn, run.Power.isUnicornRunPower);
        Assert.True(run.Runner.jetPackObject.activeSelf);
        // Far enough that even at 500 he cannot arrive in the last 0.2 s and have his speed
        // replaced by a band's before it is checked.
        run.ChaserBehind(200f);
        run.StepSeconds(0.9f);
        // The swap of models waits about a second: at 0.9 s the flying model is still shown, at
        // 1.1 s it is gone.
        Assert.True(run.Runner.jetPackObject.activeSelf);
        run.StepSeconds(0.2f);

        Assert.False(run.Runner.jetPackObject.activeSelf);
        Assert.Equal(rideStillOn, run.Runner.BearFbx.activeSelf);
        Assert.Equal(!rideStillOn, run.Runner.playerFBX.activeSelf);
        Assert.Equal(500f, run.Chaser.speed);
    }

    [Fact]
    public void A_ride_that_ends_during_a_flight_leaves_the_flying_model_alone_until_the_flight_is_over()
    {
        using var run = RunFixture.Start(holdRunner: true);
        PlayerPrefs.SetFloat("Flying", 5f);                   // a 12 s flight outlasts the 10 s ride
        run.Ride();
        run.Meet("JatPackPower");

        // Lands between the two ends, the ride's at 10 s and the flight's at 12 s. The end of the
        // ride must not bring the girl back while she is flying.
        run.StepSeconds(10.3f);
        Assert.False(run.Power.isUnicornRunPower);
        Assert.True(run.Power.isJetpackEnabled);
        Assert.True(run.Runner.jetPackObject.activeSelf);
        Assert.False(run.Runner.playerFBX.activeSelf);
        Assert.False(run.Runner.BearFbx.activeSelf);

        Assert.True(run.StepUntil(() => !run.Power.isJetpackEnabled, 2f));
        run.StepSeconds(1.1f);
        Assert.True(run.Runner.playerFBX.activeSelf);
        Assert.False(run.Runner.jetPackObject.activeSelf);
    }

    [Fact]
    public void A_crash_saved_by_the_unicorn_while_the_flight_climbs_leaves_the_flying_model_alone()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Ride();
        run.Meet("JatPackPower");
        // The crash uses up the ride instead of ending the run. Losing the ride normally means a
        // change of model, which must not happen while the flight is on.
        run.Meet("Train");                                    // met on the way up: the unicorn takes it

        Assert.False(RunFixture.Over);
        Assert.False(run.Power.isUnicornRunPower);
        Assert.True(run.Power.isJetpackEnabled);
        Assert.True(run.Runner.jetPackObject.activeSelf);
        Assert.False(run.Runner.playerFBX.activeSelf);
        Assert.False(run.Runner.BearFbx.activeSelf);
    }

    /// <summary>
    /// The first flight's swap is due about 1 s after its end, and the second pickup comes at 0.5
    /// s. Stepping 1 s more passes that moment, so a swap still pending from the first flight would
    /// show here as the girl appearing in mid-flight.
    /// </summary>
    [Fact]
    public void A_jetpack_picked_up_just_after_a_flight_keeps_its_flying_model_past_the_last_flights_model_swap()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Meet("JatPackPower");
        Assert.True(run.StepUntil(() => !run.Power.isJetpackEnabled, 7.2f));
        run.StepSeconds(0.5f);

        run.Meet("JatPackPower");
        Assert.True(run.Power.isJetpackEnabled);
        run.StepSeconds(1f);                             // past the first flight's swap back to the girl
        Assert.True(run.Runner.jetPackObject.activeSelf);
        Assert.False(run.Runner.playerFBX.activeSelf);

        // The second flight's own end swaps the models back and sends the chaser rushing after her.
        run.Chaser.speed = 0f;
        // About 6 of the second flight's 7 seconds are left here. The chaser's speed was zeroed
        // just before, so the 500 found at the end must come from this flight's own rush.
        Assert.True(run.StepUntil(() => !run.Power.isJetpackEnabled, 7f));
        run.ChaserBehind(200f);
        run.StepSeconds(1.1f);
        Assert.False(run.Runner.jetPackObject.activeSelf);
        Assert.True(run.Runner.playerFBX.activeSelf);
        Assert.Equal(500f, run.Chaser.speed);
    }
}
