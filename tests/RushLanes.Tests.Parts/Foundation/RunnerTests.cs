/*
 * Checks the runner's physics and lane changes by playing real frames through a GameHost with
 * fixed options. xUnit builds a new instance for each test, so each case gets its own host,
 * already stepped two frames by the constructor and closed by Dispose. A test calls the swipe
 * methods on the player directly, advances frames at 60 a second and reads the public state of
 * PlayerScript. The run state itself is static in Game, so it is changed through Game.ChangeState
 * rather than through the host.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests.Foundation;

/// <summary>The runner's moves through the real scene: jump, roll, lanes and the height limits.</summary>
public class RunnerTests : IDisposable
{
    readonly GameHost host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 7 });
    PlayerScript P => host.Player!;

    /// <summary>
    /// The two frames bring the scene up before a test touches the player; P is read from the host
    /// on each use and must not be null by then.
    /// </summary>
    public RunnerTests() => host.Step(2);
    public void Dispose() => host.Dispose();

    [Fact]
    public void The_run_starts_playing_at_the_start_speed_on_the_ground()
    {
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
        host.Step(30);
        Assert.True(P.controller.isGrounded);
        Assert.Equal(0f, P.transform.position.Y, 3);
        // Forward speed is the start speed until the chaser sets the pace of the score band.
        float z0 = P.transform.position.Z;
        // Six frames at 50 units a second are 6 * 50 / 60 = 5 units, with 0.05 allowed either way.
        host.Step(6);
        Assert.InRange(P.transform.position.Z - z0, 6 * 50f / 60f - 0.05f, 6 * 50f / 60f + 0.05f);
    }

    [Fact]
    public void A_jump_rises_about_six_units_and_lands_after_about_two_thirds_of_a_second()
    {
        P.UpSwiped();
        float peak = 0f;
        int airborneFrames = 0;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            peak = MathF.Max(peak, P.transform.position.Y);
            if (P.transform.position.Y > 0.001f) airborneFrames++;
        }
        // 40 up under 120 down peaks at 6.7 in continuous time; stepped at 60 frames a second from a
        // resting velocity of one frame's gravity it peaks a little lower.
        Assert.InRange(peak, 5.5f, 6.8f);
        // In continuous time the flight lasts 2 * 40 / 120 = 0.67 s; the range leaves room for
        // whole frames.
        Assert.InRange(airborneFrames / 60f, 0.55f, 0.72f);
        Assert.False(P.hasJumpedFromGround);
        Assert.True(P.playerFBX.GetComponent<Animation>()!.IsPlaying("Run"));
    }

    [Fact]
    public void No_double_jump_and_no_jump_after_game_over()
    {
        P.UpSwiped();
        host.Step(5);
        float vy = P.moveDirection.Y;
        P.UpSwiped();                       // in the air: ignored
        host.Step();
        // A second jump that counted would push the upward speed back up; an ignored one leaves
        // only gravity, which lowers it.
        Assert.True(P.moveDirection.Y < vy);
        // A second is enough to land, so the refusal below comes from the game-over state and not
        // from being in the air.
        host.Step(60);

        RushLanes.Game.Game.ChangeState(RunState.GameOver);
        P.UpSwiped();
        Assert.False(P.jumpJustPressed);
    }

    [Fact]
    public void A_roll_in_the_air_drops_fast_and_the_landing_restores_gravity_without_the_run_clip()
    {
        P.UpSwiped();
        // Ten frames are 0.17 s, while the peak comes at about 40 / 120 = 0.33 s, so the roll
        // interrupts a runner who is still climbing.
        host.Step(10);
        P.DownSwiped();
        Assert.Equal(1000f, P.gravity);
        Assert.True(P.isRolling);
        int frames = 0;
        // The cap of 60 frames makes a runner who never lands fail the next assertion instead of
        // looping forever.
        while (P.transform.position.Y > 0.001f && frames < 60) { host.Step(); frames++; }
        Assert.True(frames < 10, "the fast drop should land within a few frames, took " + frames);
        host.Step();
        Assert.Equal(120f, P.gravity);
        Assert.True(P.playerFBX.GetComponent<Animation>()!.IsPlaying("Roll"));
    }

    [Fact]
    public void A_roll_on_foot_lasts_one_second()
    {
        P.DownSwiped();
        // The two checks, at 0.9 s and 1.1 s, bracket the one-second roll.
        host.StepSeconds(0.9f);
        Assert.True(P.isRolling);
        host.StepSeconds(0.2f);
        Assert.False(P.isRolling);
    }

    [Fact]
    public void Two_quick_right_swipes_from_the_left_lane_reach_the_right_lane_gliding_at_thirty()
    {
        P.LeftSwiped();
        host.StepSeconds(0.5f);
        Assert.Equal(0, P.currentLane);
        Assert.Equal(-6f, P.transform.position.X, 3);

        P.RightSwiped();
        // Three frames at 0.5 units each leave the runner near X = -4.5, so the second swipe
        // arrives in mid-glide. The lane numbers change at the swipe itself, while the position
        // follows later.
        host.Step(3);
        P.RightSwiped();
        Assert.Equal(2, P.currentLane);
        Assert.Equal(1, P.previousLane);
        float x0 = P.transform.position.X;
        host.Step();
        Assert.Equal(0.5f, P.transform.position.X - x0, 3);   // 30 units/s for one frame
        // From X = -4 there are 10 units left, a third of a second at 30 units a second.
        host.StepSeconds(0.5f);
        Assert.Equal(6f, P.transform.position.X, 3);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(2, +1)]
    public void Swiping_past_the_last_lane_changes_nothing(int edgeLane, int step)
    {
        // The first swipe only brings the runner from the middle lane to the edge; 0.4 s covers
        // the 6 units twice over. The second swipe is the one under test.
        if (step < 0) P.LeftSwiped(); else P.RightSwiped();
        host.StepSeconds(0.4f);
        Assert.Equal(edgeLane, P.currentLane);
        // A swipe that was counted by mistake could leave currentLane right and still overwrite
        // previousLane, so both are compared.
        int previous = P.previousLane;
        if (step < 0) P.LeftSwiped(); else P.RightSwiped();
        Assert.Equal(edgeLane, P.currentLane);
        Assert.Equal(previous, P.previousLane);
    }

    [Fact]
    public void The_height_never_leaves_zero_to_thirty()
    {
        // 5000 units a second would be about 83 units in one frame, so the first step must already
        // be cut to 30.
        P.moveDirection = new Vector3(0f, 5000f, 50f);
        P.jumpJustPressed = true;
        host.Step();
        Assert.Equal(30f, P.transform.position.Y, 3);
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.InRange(P.transform.position.Y, 0f, 30f);
        }
    }

    [Fact]
    public void Nothing_moves_while_the_run_is_starting()
    {
        RushLanes.Game.Game.ChangeState(RunState.Start);
        var before = P.transform.position;
        host.Step(30);
        Assert.Equal(before, P.transform.position);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    public void The_chosen_character_selects_the_girl_model(int playerSelect, int modelIndex)
    {
        // The game keeps its state in statics such as GamePlayManager.Instance, so the fixture's
        // host is closed before another starts. xUnit disposes the fixture again after the test,
        // so GameHost.Dispose has to bear a second call.
        host.Dispose();
        using var h = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = false });
        // The choice has to be stored before StartRunNow; Play = false is what leaves time for
        // that. Choices above 2 fall on the last model, so 3 and 5 both give index 2.
        h.Stats.PlayerSelect = playerSelect;
        h.Step();
        GamePlayManager.Instance.StartRunNow();
        h.Step(2);
        var p = h.Player!;
        Assert.Same(p.players[modelIndex], p.playerFBX);
        Assert.True(p.playerFBX.activeSelf);
        // Counting the active models catches one that was left showing beside the chosen one.
        Assert.Equal(1, p.players.Count(m => m.activeSelf));
    }
}
