/*
 * Drives the chaser through a hosted run frame by frame and reads back his speed, position and
 * animation clip. Within Player_Chaser.CatchUpDistance of his target he takes the speed of the
 * score band and hands it to the runner too; further away he closes in at whatever speed he
 * already has. The pace tests therefore set the score and his own speed first, then his distance,
 * and only then step. The later tests cover the states that override this: the game over panel,
 * the second after a flight, and a revive.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Pickups;

/// <summary>The chaser trailing the runner and setting the pace of the score band once he has caught up.</summary>
public class ChaserTests
{
    /// <summary>
    /// The upper edge of a band belongs to it: 3000 still gives 35 and 3001 gives 40. Null stands
    /// for no band, at zero or below, where the chaser keeps his 77 and the runner her 0.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-5, null)]
    [InlineData(1, 35f)]
    [InlineData(3000, 35f)]
    [InlineData(3001, 40f)]
    [InlineData(5000, 40f)]
    [InlineData(6001, 45f)]
    [InlineData(9001, 50f)]
    [InlineData(14000, 50f)]
    [InlineData(14001, 55f)]
    [InlineData(20000, 55f)]
    public void Caught_up_the_chaser_sets_his_speed_and_the_runners_to_the_score_band(int score, float? band)
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.SetScore(score);
        run.Chaser.speed = 77f;
        run.ChaserBehind(2f);
        var at = run.Chaser.transform.position;

        run.Step();

        Assert.Equal(band ?? 77f, run.Chaser.speed);
        Assert.Equal(band ?? 0f, run.Runner.speed);
        Assert.Equal(at, run.Chaser.transform.position);      // caught up: he does not move in that frame
    }

    /// <summary>
    /// At 500 a frame of 0.02 s is worth 10 units, enough to close the gap; at 50 it is worth 1,
    /// leaving 9. With only 4.5 to go, the same 10 must not carry him out past the far side.
    /// </summary>
    [Theory]
    [InlineData(500f, 10f, true)]
    [InlineData(50f, 10f, false)]
    [InlineData(500f, 4.5f, true)]
    public void Behind_his_target_the_chaser_runs_to_it_at_his_speed(float speed, float behind, bool closesInOneStep)
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.SetScore(0);
        run.Chaser.speed = speed;
        run.ChaserBehind(behind);

        run.Frame(0.02f);

        float gap = Vector3.Distance(run.Chaser.transform.position, run.Chaser.target!.position);
        if (closesInOneStep) Assert.True(gap < Player_Chaser.CatchUpDistance, "gap " + gap);
        else Assert.Equal(behind - speed * 0.02f, gap, 3);
    }

    /// <summary>
    /// The offset is 25 units long (12, 9, 20), so a step of 30 * 0.1 = 3 units stays well short of
    /// the target and its full length can be measured.
    /// </summary>
    [Fact]
    public void The_chaser_moves_towards_his_target_in_all_three_axes()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.SetScore(0);
        run.Chaser.speed = 30f;
        var target = run.Chaser.target!.position;
        run.Chaser.transform.position = target + new Vector3(-12f, 9f, -20f);

        run.Frame(0.1f);

        var step = run.Chaser.transform.position - (target + new Vector3(-12f, 9f, -20f));
        Assert.Equal(3f, step.Length(), 3);
        var towards = Vector3.Normalize(new Vector3(12f, -9f, 20f));
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(step), towards), 3);
    }

    [Fact]
    public void On_the_game_over_panel_the_chaser_stands_still_and_sets_no_pace()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.SetScore(5000);
        run.Chaser.speed = 500f;
        run.ChaserBehind(10f);
        var at = run.Chaser.transform.position;
        run.GameManager.currentState = GameManager.GameState.GameOver;

        run.Step(10);
        Assert.Equal(at, run.Chaser.transform.position);

        // One unit behind is within catching-up distance, where a score of 5000 would otherwise
        // write 40 to both speeds.
        run.ChaserBehind(1f);
        run.Step();
        Assert.Equal(500f, run.Chaser.speed);
        Assert.Equal(0f, run.Runner.speed);
    }

    [Fact]
    public void After_a_flight_he_rushes_back_at_five_hundred_and_restores_the_band_on_arrival()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Meet("JatPackPower");
        run.SetScore(7000);
        Assert.True(run.StepUntil(() => !run.Power.isJetpackEnabled, 7.2f));
        run.ChaserBehind(60f);
        // Neither 500 nor a band speed, so both later changes of speed are visible.
        run.Chaser.speed = 10f;
        run.StepSeconds(0.95f);
        // Still far behind after 0.95 s: the rush does not start with the end of the flight but
        // about a second later.
        Assert.True(Vector3.Distance(run.Chaser.transform.position, run.Chaser.target!.position) > 40f);
        Assert.True(run.StepUntil(() => run.Chaser.speed == 500f, 0.2f));
        Assert.Equal(45f, run.Runner.speed);       // the end of the flight restored the band's speed

        // The runner has run on at 45 since the flight ended; at 500 he makes up the 90 or so units in a fifth of a second.
        run.StepSeconds(0.3f);

        // Back at the pace of the band he trails about 4.5 behind: never more than one frame's run further.
        Assert.InRange(Vector3.Distance(run.Chaser.transform.position, run.Chaser.target!.position), 0f, Player_Chaser.CatchUpDistance + 45f / 60f + 0.01f);
        Assert.Equal(45f, run.Chaser.speed);
        Assert.Equal(45f, run.Runner.speed);
    }

    [Fact]
    public void The_chasers_clips_play_by_name_and_return_to_running()
    {
        using var run = RunFixture.Start(holdRunner: true);
        var anim = run.ChaserAnim;
        run.Chaser.Jump();
        Assert.True(anim.IsPlaying("Jump"));
        run.StepSeconds(0.85f);
        Assert.True(anim.IsPlaying("Run"));
        run.Chaser.Slide();
        Assert.True(anim.IsPlaying("Roll"));
        run.StepSeconds(0.85f);
        Assert.True(anim.IsPlaying("Run"));
        // The pick clip starts after a short delay, so it is checked both at once and 0.15 s
        // later.
        run.Chaser.PickUpCharacter();
        Assert.False(anim.IsPlaying("Pick"));
        run.StepSeconds(0.15f);
        Assert.True(anim.IsPlaying("Pick"));
    }

    [Theory]
    [InlineData("Save Me Coins Button")]
    [InlineData("Save Me Video Button")]
    public void Brought_back_by_a_revive_after_his_attack_the_chaser_runs_again(string button)
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Stats.CoinsCount = 1000;
        var train = run.Meet("Train");
        Assert.True(RunFixture.Over);
        Assert.True(run.ChaserAnim.IsPlaying("Attack"));
        GameObject.Destroy(train);                            // nothing to run into again once the collisions are back
        run.StepSeconds(1.05f);
        // The attack ends with his object switched off, so the revive has to activate him again
        // before any clip can play.
        Assert.False(run.Chaser.gameObject.activeSelf);

        Assert.True(run.Press(button));
        run.StepSeconds(0.4f);
        Assert.True(run.Chaser.gameObject.activeSelf);
        run.StepSeconds(1f);
        Assert.True(run.ChaserAnim.IsPlaying("Run"));
    }
}
