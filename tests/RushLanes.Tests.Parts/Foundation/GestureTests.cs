/*
 * Checks how drags, taps and keys become commands for the runner. SwipeControl.Classify is tested
 * alone with plain vectors, then the same input is sent through a GameHost so that menus and run
 * state take part. The tests read the lane, the roll and jump flags, the tap count and the unicorn
 * stock to see what a gesture did. Lane 1 is the starting lane at x = 0, and a step to the left
 * gives lane 0.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Foundation;

public class GestureTests
{
    /// <summary>
    /// Positive y is up. The angle is measured from the leftward axis, so (-100, 90) gives about 42
    /// degrees and is still Left, while 50 degrees upwards is already Up. The lower left differs:
    /// 68 degrees is Down, but 50 degrees gives no command, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData(-100, 0, SwipeDirection.Left)]
    [InlineData(100, 0, SwipeDirection.Right)]
    [InlineData(0, 100, SwipeDirection.Up)]
    [InlineData(0, -100, SwipeDirection.Down)]
    [InlineData(-100, 90, SwipeDirection.Left)]      // 42 degrees off the leftward axis, upwards
    [InlineData(-100, -90, SwipeDirection.Left)]     // the same downwards
    [InlineData(-64.3, 76.6, SwipeDirection.Up)]     // 50 degrees, upwards
    [InlineData(-37.5, -92.7, SwipeDirection.Down)]  // 68 degrees, downwards
    [InlineData(70.7, -70.7, SwipeDirection.Right)]  // 135 degrees
    public void Swipes_are_classified_by_their_angle_to_the_left(double x, double y, SwipeDirection expected)
    {
        Assert.Equal(expected, SwipeControl.Classify(new Vector2((float)x, (float)y), out _));
    }

    [Fact]
    public void Swipes_and_keys_made_on_the_pause_panel_move_nothing_after_the_run_resumes()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true });
        host.Step(2);
        var player = host.Player!;
        Assert.True(host.Press("Pause Button"));
        // These inputs arrive while the panel is open. Half a second of play after resuming would
        // let any stored one move her.
        host.Swipe(SwipeDirection.Right);
        host.Swipe(SwipeDirection.Up);
        host.Key(KeyCode.RightArrow);
        host.Key(KeyCode.DownArrow);
        Assert.True(host.Press("Resume Button"));
        host.StepSeconds(0.5f);

        Assert.Equal(1, player.currentLane);
        Assert.Equal(0f, player.transform.position.X, 3);
        Assert.False(player.isRolling);
        Assert.True(player.controller.isGrounded, "no jump was kept for after the pause");
    }

    [Fact]
    public void A_swipe_down_and_left_at_fifty_degrees_is_no_command_and_writes_the_angle()
    {
        // The angle is written out even when no direction is returned.
        Assert.Null(SwipeControl.Classify(new Vector2(-64.3f, -76.6f), out float angle));
        Assert.InRange(angle, 49.9f, 50.1f);

        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true });
        host.Step(2);
        Log.Clear();
        int lane = host.Player!.currentLane;
        host.Drag(new Vector2(270, 500), new Vector2(270 - 64.3f, 500 - 76.6f), 4);
        Assert.Equal(lane, host.Player.currentLane);
        // The log must hold exactly one error line, and what follows the six characters of "ERROR
        // " must be a number with a decimal point; Single throws otherwise.
        var logged = Log.Lines().Where(l => l.StartsWith("ERROR ")).Select(l => float.Parse(l.Substring(6), System.Globalization.CultureInfo.InvariantCulture)).Single();
        Assert.InRange(logged, 49.5f, 50.5f);
    }

    [Fact]
    public void Swipes_steer_the_runner_during_a_run_and_a_short_press_is_a_tap()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true });
        host.Step(2);
        host.Swipe(SwipeDirection.Left);
        Assert.Equal(0, host.Player!.currentLane);
        host.Drag(new Vector2(270, 500), new Vector2(285, 500), 4);   // 15 pixels: a tap
        Assert.Equal(0, host.Player.currentLane);
        host.Key(KeyCode.RightArrow);
        Assert.Equal(1, host.Player.currentLane);
    }

    [Fact]
    public void Gestures_on_the_start_screen_move_nothing()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = false });
        host.Step(2);
        Assert.Equal(G.MainMenu, host.GameManager.currentState);
        // The runner is switched on by hand, so the unchanged lane shows that the gesture was
        // refused and not merely that she was inactive.
        GamePlayManager.Instance.player.SetActive(true);
        host.Step();
        host.Swipe(SwipeDirection.Left);
        host.Key(KeyCode.LeftArrow);
        Assert.Equal(1, host.Player!.currentLane);
    }

    [Fact]
    public void Two_taps_call_the_unicorn_a_tap_then_a_swipe_too_but_a_too_short_press_is_not_counted()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true });
        host.Stats.UnicornPurchase = 3;
        host.Step(2);
        var swipe = Runtime.FindAnyByName("Gestures")!.GetComponent<SwipeControl>()!;

        host.Tap(heldFrames: 1);   // 1/60 s < 0.029 s: not counted
        Assert.Equal(0, swipe.TapCount);
        // Three frames are 0.05 s, above the 0.029 s minimum, so this press counts.
        host.Tap(heldFrames: 3);
        Assert.Equal(1, swipe.TapCount);
        host.Swipe(SwipeDirection.Left);   // the swipe counts as the second tap, then clears the count
        // Completing the pair spends one unicorn, from 3 to 2, and the swipe still moves her from
        // lane 1 to lane 0.
        Assert.Equal(2, host.Stats.UnicornPurchase);
        Assert.True(PlayerPowerManager.instance!.isUnicornRunPower);
        Assert.Equal(0, host.Player!.currentLane);
        Assert.Equal(0, swipe.TapCount);
    }

    [Fact]
    public void The_click_that_revives_by_video_is_neither_a_tap_nor_a_swipe_of_the_run_it_brings_back()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1 });
        host.Stats.UnicornPurchase = 3;
        host.Step(2);
        var swipe = Runtime.FindAnyByName("Gestures")!.GetComponent<SwipeControl>()!;
        host.Tap(new Vector2(270, 600));   // one counted tap during the run, well away from the revive button
        Assert.Equal(1, swipe.TapCount);

        GamePlayManager.Instance.GameIsOver();
        // The wait lets the delayed game-over panel open, so that its video button can be clicked.
        host.StepSeconds(1.05f);
        Assert.Equal(G.GameOver, host.GameManager.currentState);
        Assert.True(host.Click("Save Me Video Button"));

        // The revive happened within the click, and the click's release fell in the run again.
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.Equal(RushLanes.Game.Game.GameState.Playing, RushLanes.Game.Game.gameState);
        Assert.False(PlayerPowerManager.instance!.isUnicornRunPower);
        Assert.Equal(3, host.Stats.UnicornPurchase);
        // The count is still the 1 from before the game over: the click neither added to it nor
        // cleared it, and no unicorn was spent.
        Assert.Equal(1, swipe.TapCount);
        Assert.False(host.Player!.isRolling);
        Assert.Equal(1, host.Player.currentLane);
        Assert.False(host.Player.hasJumpedFromGround);

        // The next tap of the run still pairs with the one before the game over.
        host.Tap(new Vector2(270, 600));
        Assert.True(PlayerPowerManager.instance.isUnicornRunPower);
        Assert.Equal(2, host.Stats.UnicornPurchase);
    }
}
