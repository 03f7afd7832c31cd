/*
 * Places the runner at chosen distances, steps the host and reads what the score keeper made of
 * them. One frame turns her Z into a score, and that score drives the counter text, the new-best
 * label and the pace steps, which change speed, camera range and fog. The label and the steps
 * leave flags behind so that they are not applied again on later frames. Tests of the pace steps
 * first store a high best score, which keeps the label out of the way.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using static RushLanes.Tests.RunFixture;

namespace RushLanes.Tests.Hud;

/// <summary>The score and coin counters, the new-best label and the pace steps.</summary>
public class ScoreDisplayTests
{
    /// <summary>
    /// Looked up at each use rather than kept in a field, so it belongs to the scene of the host
    /// now running.
    /// </summary>
    static Camera MainCamera => GamePlayManager.Instance.mainCamera.GetComponent<Camera>()!;

    [Theory]
    [InlineData(1.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(2.99f, 0)]
    [InlineData(102.9f, 100)]
    [InlineData(3003.5f, 3001)]
    public void The_score_is_the_distance_run_less_two_truncated_and_never_below_zero(float z, int expected)
    {
        // For example, 102.9 less 2 is 100.9, which truncates to 100, while 1.5 gives a negative
        // value that is held at 0.
        using var host = Start();
        host.HoldRunnerAt(z);
        host.Step();
        Assert.Equal(expected, Gui.score);
        Assert.Equal(expected.ToString(), host.Hud().scoreText!.text);
    }

    [Fact]
    public void With_no_best_score_the_new_best_label_waits_for_a_score_above_one_hundred_and_shows_for_one_and_a_half_seconds()
    {
        using var host = Start();
        var label = host.Hud().highScoreText!;
        // At 102 the score is exactly 100, which is not enough even after two seconds; 103 gives
        // 101 and brings the label up on the next frame.
        host.HoldRunnerAt(102f);
        host.StepSeconds(2f);
        Assert.False(label.activeSelf);

        host.HoldRunnerAt(103f);
        host.Step();
        Assert.True(label.activeSelf);
        host.StepSeconds(1.4f);
        Assert.True(label.activeSelf);
        // 1.55 s have now passed since the label appeared, just over its time.
        host.StepSeconds(0.15f);
        Assert.False(label.activeSelf);
        Assert.True(Gui.oneTimeShowHighScoreText);

        // A score of 498 is a new best again, but the flag set by the first showing keeps the
        // label hidden.
        host.HoldRunnerAt(500f);
        host.Step(5);
        Assert.False(label.activeSelf);
    }

    [Fact]
    public void A_score_below_the_stored_best_never_shows_the_label()
    {
        using var host = Start();
        host.Stats.HighScore = 1000;
        // The score is 798 here, under the stored 1000; at 1003 it becomes 1001 and passes it.
        host.HoldRunnerAt(800f);
        host.Step(3);
        Assert.False(host.Hud().highScoreText!.activeSelf);
        host.HoldRunnerAt(1003f);
        host.Step();
        Assert.True(host.Hud().highScoreText!.activeSelf);
    }

    [Fact]
    public void The_first_pace_step_applies_once_at_three_thousand_and_one()
    {
        using var host = Start();
        // Out of reach of this run, so the score never counts as a new best and the frame goes on
        // to the pace steps.
        host.Stats.HighScore = 99999;
        var player = host.Player!;
        host.HoldRunnerAt(3002f);
        host.Step();
        Assert.Equal(3000, Gui.score);
        Assert.Equal(50f, player.speed);
        Assert.Equal(220f, MainCamera.farClipPlane);

        host.HoldRunnerAt(3003f);
        host.Step();
        Assert.Equal(40f, player.speed);
        Assert.Equal(190f, MainCamera.farClipPlane);
        Assert.True(Gui.speedCheck1);

        // Later frames in the same band leave what others have set since.
        player.speed = 77f;
        // Speed and far clip now hold values that no step sets. If the step ran again in the next
        // five frames, it would put back 40 and 190.
        MainCamera.farClipPlane = 140f;
        host.Step(5);
        Assert.Equal(77f, player.speed);
        Assert.Equal(140f, MainCamera.farClipPlane);
    }

    [Theory]
    [InlineData(6003f, 45f, 170f, 120.6f, 165.6f)]
    [InlineData(9003f, 50f, 160f, 120.6f, 165.6f)]
    [InlineData(14003f, 55f, 150f, 100.6f, 145.6f)]
    public void A_frame_that_crosses_several_thresholds_applies_every_step_in_order(float z, float speed, float farClip, float fogStart, float fogEnd)
    {
        using var host = Start();
        host.Stats.HighScore = 99999;
        // Marker values that match no expected result, so the fog distances checked below must
        // have been written by the steps.
        RenderSettings.fogStartDistance = 1f;
        RenderSettings.fogEndDistance = 2f;
        host.HoldRunnerAt(z);
        host.Step();
        Assert.Equal(speed, host.Player!.speed);
        Assert.Equal(farClip, MainCamera.farClipPlane);
        Assert.Equal(fogStart, RenderSettings.fogStartDistance);
        Assert.Equal(fogEnd, RenderSettings.fogEndDistance);
        // The first two flags prove that the earlier steps ran too, as the speed shows only the
        // last one applied.
        Assert.True(Gui.speedCheck1 && Gui.speedCheck2);
        // The flag numbers do not follow the distance: speedCheck4 belongs to the score of 9001
        // and speedCheck3 to 14001.
        Assert.Equal(z >= 9003f, Gui.speedCheck4);
        Assert.Equal(z >= 14003f, Gui.speedCheck3);
    }

    [Fact]
    public void Below_one_hundred_a_new_best_run_skips_the_pace_steps_too()
    {
        // The label test ends the frame's work while the score is a new best but 100 or less.
        using var host = Start();
        host.HoldRunnerAt(50f);
        host.Step();
        Assert.False(Gui.speedCheck1);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_coin_counts_one_or_two_with_double_coins_on_the_counter_and_the_stored_balance(bool doubled, int amount)
    {
        using var host = Start();
        host.Stats.CoinsCount = 10;
        // With the power on, two coins add 4: the run's counter shows 4 and the stored balance
        // goes from 10 to 14.
        PlayerPowerManager.instance!.isDoubleCoinsEnabled = doubled;
        Gui.OnCoinCollected();
        Gui.OnCoinCollected();
        Assert.Equal(2 * amount, Gui.coinsCollected);
        Assert.Equal(10 + 2 * amount, host.Stats.CoinsCount);
        Assert.Equal((2 * amount).ToString(), host.Hud().coinText!.text);
    }

    [Fact]
    public void The_score_keeper_lives_outside_the_menus_and_writes_to_the_hud_it_was_handed()
    {
        using var host = Start();
        var gui = Gui;
        var hud = host.Hud();
        Assert.Null(gui.GetComponentInParent<BaseMenu>());
        Assert.Same(hud.scoreText, gui.scoreText);
        Assert.Same(hud.coinText, gui.coinText);
        Assert.Same(hud.highScoreText, gui.highScoreText);
        Assert.Same(host.Find("Main Canvas")!.transform, gui.transform.parent);
    }
}
