/*
 * Checks how the runner's trigger volume answers each tag. Each test starts a scene through
 * RunFixture with the runner held, brings her into a state such as a ride, a roll, a flight or a
 * side lane, then calls run.Meet with one tag and compares the scene with what it was before. Much
 * of what is read is shared through statics (RunFixture.Over, Log, PlayerPrefs,
 * GamePlayManager.Instance), so the fixture is disposed at the end of each test, and leftovers of
 * the setup are cleared or recorded just before the meeting that is measured.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Pickups;

/// <summary>What the runner's trigger volume does with each tag it meets, in the real scene.</summary>
public class TriggerDispatchTests
{
    /// <summary>
    /// Fatal ends the run, Save lights the sparkle and lets the run go on, Nothing leaves no trace
    /// of the meeting at all.
    /// </summary>
    public enum Outcome { Fatal, Save, Nothing }

    /// <summary>
    /// Compared with whole log lines, so the spelling and the "ERROR " prefix must stay exactly as
    /// they are logged.
    /// </summary>
    const string DebugLine = "ERROR Player Collision Detetcion";

    /// <summary>
    /// The flags are jetpack, roll and ride. On foot, a roll gets her past a LargeBarigade but not
    /// past a Train or a SmallBarigade. On the unicorn, a roll turns Train and LargeBarigade from
    /// Save into Nothing, while a SmallBarigade is still a Save. The rows with a jetpack expect
    /// Nothing, even for a Train without a roll.
    /// </summary>
    [Theory]
    [InlineData("Train", false, false, false, Outcome.Fatal)]
    [InlineData("Train", false, true, false, Outcome.Fatal)]
    [InlineData("Train", true, false, false, Outcome.Nothing)]
    [InlineData("Train", false, false, true, Outcome.Save)]
    [InlineData("Train", false, true, true, Outcome.Nothing)]
    [InlineData("LargeBarigade", false, false, false, Outcome.Fatal)]
    [InlineData("LargeBarigade", false, true, false, Outcome.Nothing)]
    [InlineData("LargeBarigade", true, false, false, Outcome.Nothing)]
    [InlineData("LargeBarigade", false, false, true, Outcome.Save)]
    [InlineData("LargeBarigade", false, true, true, Outcome.Nothing)]
    [InlineData("SmallBarigade", false, false, false, Outcome.Fatal)]
    [InlineData("SmallBarigade", false, true, false, Outcome.Fatal)]
    [InlineData("SmallBarigade", true, true, false, Outcome.Nothing)]
    [InlineData("SmallBarigade", false, false, true, Outcome.Save)]
    [InlineData("SmallBarigade", false, true, true, Outcome.Save)]
    public void An_obstacle_ends_the_run_is_survived_on_the_unicorn_or_passes(string tag, bool jetpack, bool roll, bool ride, Outcome expected)
    {
        using var run = RunFixture.Start(holdRunner: true);
        if (ride) run.Ride();
        if (roll) run.Runner.DownSwiped();
        if (jetpack) run.Meet("JatPackPower");       // a roll just before the pickup stays on through the flight
        // Proves that the setup took hold; without these two checks a swipe or pickup that was
        // ignored would make the row test another case.
        Assert.Equal(roll, run.Runner.isRolling);
        Assert.Equal(jetpack, run.Power.isJetpackEnabled);
        // A jetpack pickup lights this same sparkle, so it is put out here; otherwise the Nothing
        // rows with a jetpack would fail on a leftover.
        run.Run.playerSaveParticle.SetActive(false);
        Log.Clear();

        run.Meet(tag);

        var detector = run.Detector;
        switch (expected)
        {
            case Outcome.Fatal:
                Assert.True(RunFixture.Over);
                Assert.Contains(DebugLine, Log.Lines());
                Assert.True(run.Girl.IsPlaying("DeathOne"));
                Assert.True(run.ChaserAnim.IsPlaying("Attack"));
                // The chaser's own figure is still shown at the moment of the hit and gives way to
                // player3 only a little later, within 0.12 seconds. Checking both sides of the
                // step pins the delay as well as the swap.
                Assert.True(run.Run.aiPlayer.activeSelf);
                run.StepSeconds(0.12f);
                Assert.False(run.Run.aiPlayer.activeSelf);
                Assert.True(run.Run.player3.activeSelf);
                break;
            case Outcome.Save:
                Assert.False(RunFixture.Over);
                Assert.DoesNotContain(DebugLine, Log.Lines());
                Assert.True(run.Run.playerSaveParticle.activeSelf);
                // The pending call, looked up by method name, is what later puts the sparkle out;
                // 2.6 seconds is enough for it to run.
                Assert.True(detector.IsInvoking(nameof(PlayerCollisionDetector.DeactiveDoulbeTapSpriteAnim)));
                run.StepSeconds(2.6f);
                Assert.False(run.Run.playerSaveParticle.activeSelf);
                break;
            default:
                Assert.False(RunFixture.Over);
                Assert.DoesNotContain(DebugLine, Log.Lines());
                Assert.False(run.Run.playerSaveParticle.activeSelf);
                Assert.False(detector.IsInvoking(nameof(PlayerCollisionDetector.DeactiveDoulbeTapSpriteAnim)));
                // A pass must not use up the ride: with ride true the power is still on, with ride
                // false it has not been switched on.
                Assert.Equal(ride, run.Power.isUnicornRunPower);
                Assert.True(run.Run.aiPlayer.activeSelf || jetpack, "the chaser is only hidden by the flight");
                break;
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Water_drowns_the_runner_unless_she_rides_the_unicorn_which_carries_her_ahead(bool jetpack, bool ride)
    {
        using var run = RunFixture.Start(holdRunner: true);
        if (ride) run.Ride();
        if (jetpack) run.Meet("JatPackPower");
        // On foot the run animation has to be playing now, or its absence after the water would
        // prove nothing.
        Assert.True(run.Girl.IsPlaying("Run") || ride || jetpack);
        // Taken after the ride or the jetpack has begun, so that the difference measured below
        // comes from the water alone.
        var before = run.Runner.transform.position;
        Log.Clear();

        run.Meet("Water");

        Assert.True(run.Run.isWaterSave);
        Assert.False(run.Run.aiPlayer.activeSelf);
        Assert.False(run.ChaserAnim.IsPlaying("Attack"));
        var after = run.Runner.transform.position;
        if (ride)
        {
            Assert.False(RunFixture.Over);
            // The ride moves her 130 units ahead along Z, compared to two decimals.
            Assert.Equal(before.Z + 130f, after.Z, 2);
            Assert.InRange(after.Y, 0.4f, 0.55f);      // put down at 0.55, then one frame of gravity
            Assert.True(run.Run.playerSaveParticle.activeSelf);
            Assert.DoesNotContain(DebugLine, Log.Lines());
        }
        else
        {
            Assert.True(RunFixture.Over);
            Assert.Contains(DebugLine, Log.Lines());
            // Only the height changes: X and Z stay as they were and she is set to -7, even when
            // she was flying with the jetpack.
            Assert.Equal(new Vector3(before.X, -7f, before.Z), after);
            Assert.False(run.Girl.IsPlaying("Run"));
            // The fall begins late. Right after the hit neither the run nor the death animation
            // plays, and 0.2 seconds later the death animation does, with her height still at -7.
            Assert.False(run.Girl.IsPlaying("DeathOne"));
            run.StepSeconds(0.2f);
            Assert.True(run.Girl.IsPlaying("DeathOne"));
            Assert.Equal(-7f, run.Runner.transform.position.Y);
        }
    }

    /// <summary>
    /// The rows sit on the edges of the bands: score 0 stands alone with 100, 1 to 6000 gives 50,
    /// 6001 gives 70 and 14001 gives 80. The change from 70 to 80 lies somewhere between the rows
    /// for 10000 and 14001.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 50f)]
    [InlineData(5000, 50f)]
    [InlineData(6000, 50f)]
    [InlineData(6001, 70f)]
    [InlineData(10000, 70f)]
    [InlineData(14001, 80f)]
    [InlineData(20000, 80f)]
    public void A_side_bump_sends_the_runner_back_to_her_lane_and_the_chaser_closes_in_by_score(int score, float chaserSpeed)
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.SetScore(score);
        run.ChaserBehind(30f);                  // far from his target, so he does not set the band speed this frame
        run.Runner.RightSwiped();
        // The swipe took her from lane 1 to lane 2, so the lane 1 expected after the bump can only
        // come from the bump.
        Assert.Equal(2, run.Runner.currentLane);

        run.Meet("Side Collider");

        Assert.Equal(1, run.Runner.currentLane);
        Assert.Equal(chaserSpeed, run.Chaser.speed);
        Assert.False(RunFixture.Over);
        run.StepSeconds(0.5f);
        // The lane number changes at once but the body needs time to slide back; half a second
        // later she must be at the middle lane's X of 0.
        Assert.InRange(run.Runner.transform.position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void A_coin_is_collected_with_its_sound_and_goes_back_to_its_pool_inactive()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Sound._coinsPickUp = new AudioClip("coin pick", 0.4f);
        // Five seconds long, so it is still playing when the coin is met and there is something to
        // cut off. The events are cleared after it, which keeps this call out of the list compared
        // below.
        run.Sound.oneshot.PlayOneShot(new AudioClip("long effect", 5f));
        run.Audio.ClearEvents();

        var coin = run.Meet("Coin");
        run.Step();

        // Inactive but not destroyed is what lets the pool hand the same coin out again.
        Assert.False(coin.activeSelf);
        Assert.False(coin.isDestroyed);
        // The coin sound cuts off whatever the one-shot source was still playing.
        var oneShots = run.Audio.Events().Where(e => e.source == "OneShot").Select(e => (e.action, e.clip)).ToList();
        Assert.Equal(new[] { (AudioAction.Stop, ""), (AudioAction.PlayOneShot, "coin pick") }, oneShots);
        Assert.False(RunFixture.Over);

        // A small glint shows the pickup, goes out by itself, and the next coin lights it again.
        var glint = GamePlayManager.Instance.coinGlint!;
        Assert.True(glint.activeSelf);
        // The wait gives up after its limit, so the assertion that follows decides whether the
        // glint really went out.
        run.StepUntil(() => !glint.activeSelf, 0.4f);
        Assert.False(glint.activeSelf);
        run.Meet("Coin");
        run.Step();
        Assert.True(glint.activeSelf);
    }

    [Theory]
    [InlineData("MagnetPower")]
    [InlineData("DoubleCoin")]
    public void A_magnet_or_double_coins_power_up_switches_on_shows_the_sparkle_and_is_destroyed(string tag)
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Sound._Slide = new AudioClip("slide", 0.3f);
        run.Run.playerSaveParticle.SetActive(false);
        run.Audio.ClearEvents();

        var powerUp = run.Meet(tag);

        Assert.True(powerUp.isDestroyed);
        Assert.True(run.Run.playerSaveParticle.activeSelf);
        // Each comparison works both ways: for MagnetPower the magnet must be on and double coins
        // must be off, and the reverse for DoubleCoin.
        Assert.Equal(tag == "MagnetPower", run.Power.isMagnetEnabled);
        Assert.Equal(tag == "DoubleCoin", run.Power.isDoubleCoinsEnabled);
        Assert.Contains(run.Audio.Events(), e => e.source == "OneShot" && e.action == AudioAction.PlayOneShot && e.clip == "slide");
    }

    [Theory]
    [InlineData("MagnetPower")]
    [InlineData("DoubleCoin")]
    [InlineData("JatPackPower")]
    public void The_sparkle_of_a_pickup_is_a_burst_that_goes_out_by_itself_and_comes_again_with_the_next(string tag)
    {
        using var run = RunFixture.Start(holdRunner: true);
        var sparkle = run.Run.playerSaveParticle;
        Assert.False(sparkle.activeSelf);

        run.Meet(tag);
        Assert.True(sparkle.activeSelf);
        // The two steps bracket the length of the burst: still lit after 2.4 seconds, out after
        // 2.6.
        run.StepSeconds(2.4f);
        Assert.True(sparkle.activeSelf);
        run.StepSeconds(0.2f);
        Assert.False(sparkle.activeSelf);

        run.Meet(tag);
        Assert.True(sparkle.activeSelf);
    }

    /// <summary>
    /// The columns after the start state are start counter, pickups, final counter and final state.
    /// From 0, five pickups stop at 3, because the third unlocks the mission and the last two no
    /// longer count. A counter already at 4 stays at 4, yet one pickup still unlocks. A mission
    /// that is Unlocked or Completed at the start keeps both its state and its counter.
    /// </summary>
    [Theory]
    [InlineData("MagnetPower", "Mission2", "locked", 0, 2, 2, "locked")]
    [InlineData("MagnetPower", "Mission2", "locked", 0, 3, 3, "Unlocked")]
    [InlineData("MagnetPower", "Mission2", "locked", 0, 5, 3, "Unlocked")]
    [InlineData("MagnetPower", "Mission2", "locked", 4, 1, 4, "Unlocked")]
    [InlineData("MagnetPower", "Mission2", "Unlocked", 0, 3, 0, "Unlocked")]
    [InlineData("MagnetPower", "Mission2", "Completed", 1, 3, 1, "Completed")]
    [InlineData("DoubleCoin", "Mission6", "locked", 0, 3, 3, "Unlocked")]
    [InlineData("DoubleCoin", "Mission6", "Unlocked", 0, 2, 0, "Unlocked")]
    public void The_third_power_up_of_a_launch_unlocks_its_mission_and_the_counter_stops_after(
        string tag, string missionKey, string startState, int startCounter, int pickups, int counter, string endState)
    {
        using var run = RunFixture.Start(holdRunner: true);
        var gm = run.GameManager;
        PlayerPrefs.SetString(missionKey, startState);
        // The counter names run one ahead of the keys: missionThreeCounter belongs to Mission2 and
        // missionSevenCounter to Mission6.
        if (tag == "MagnetPower") gm.missionThreeCounter = startCounter; else gm.missionSevenCounter = startCounter;
        string other = missionKey == "Mission2" ? "Mission6" : "Mission2";
        string otherBefore = PlayerPrefs.GetString(other);

        for (int i = 0; i < pickups; i++) run.Meet(tag);

        Assert.Equal(counter, tag == "MagnetPower" ? gm.missionThreeCounter : gm.missionSevenCounter);
        Assert.Equal(endState, PlayerPrefs.GetString(missionKey));
        Assert.Equal(otherBefore, PlayerPrefs.GetString(other));
        // The counter of the other power-up must not have moved from 0, just as the other
        // mission's state must be unchanged.
        Assert.Equal(0, tag == "MagnetPower" ? gm.missionSevenCounter : gm.missionThreeCounter);
    }

    [Fact]
    public void A_jetpack_pickup_starts_the_flight_with_its_sound_and_the_jetpack_stays_on_the_track()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Sound.unicornPowerUpSound = new AudioClip("flight loop", 2f, loopable: true);
        // Set below full volume so that the rise to 1 at the start of the flight can be seen.
        run.Sound.BGM.volume = 0.8f;

        var jetpack = run.Meet("JatPackPower");
        run.Step();

        Assert.True(run.Power.isJetpackEnabled);
        // Unlike the magnet and the double coins, the jetpack object is neither destroyed nor
        // hidden by the pickup.
        Assert.True(jetpack.activeSelf);
        Assert.False(jetpack.isDestroyed);
        Assert.True(run.Run.playerSaveParticle.activeSelf);
        Assert.True(run.Sound.otherLoop.isPlaying);
        Assert.Equal("flight loop", run.Sound.otherLoop.clip!.name);
        Assert.Equal(1f, run.Sound.BGM.volume);
    }

    [Fact]
    public void A_jetpack_met_while_the_girl_falls_after_a_fatal_hit_does_not_start_a_flight()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Meet("Train");
        Assert.True(run.Girl.IsPlaying("DeathOne"));
        // Put out first, so that a sparkle seen after the meeting could only come from the
        // jetpack.
        run.Run.playerSaveParticle.SetActive(false);

        var jetpack = run.Meet("JatPackPower");

        Assert.False(run.Power.isJetpackEnabled);
        Assert.False(run.Run.playerSaveParticle.activeSelf);
        Assert.False(run.Sound.otherLoop.isPlaying);
        Assert.Equal(0, run.Runner.isJetPackActive);
        Assert.False(jetpack.isDestroyed);
    }

    /// <summary>
    /// "coin" and "train" differ from the live tags only in case, so these rows also hold the
    /// matching to exact case.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("coin")]
    [InlineData("train")]
    [InlineData("OffMagnet")]
    [InlineData("CoinCollector")]
    [InlineData("")]
    public void Any_other_tag_does_nothing(string tag)
    {
        using var run = RunFixture.Start(holdRunner: true);
        // As in the side bump test, the chaser is kept far off so that he does not change his
        // speed himself during the frame compared.
        run.ChaserBehind(30f);
        float chaserSpeed = run.Chaser.speed;
        // Away from the middle lane, a wrongly handled side bump would show as a return to lane 1.
        run.Runner.RightSwiped();
        run.Run.playerSaveParticle.SetActive(false);
        var before = run.Runner.transform.position;
        // Compared as a count, so errors logged during the setup do not matter.
        int errors = Log.ErrorCount;

        var thing = run.Meet(tag);

        Assert.False(RunFixture.Over);
        Assert.True(thing.activeSelf);
        Assert.False(thing.isDestroyed);
        Assert.Equal(2, run.Runner.currentLane);
        Assert.Equal(chaserSpeed, run.Chaser.speed);
        Assert.False(run.Run.playerSaveParticle.activeSelf);
        Assert.False(run.Run.isWaterSave);
        Assert.False(run.Power.isMagnetEnabled || run.Power.isDoubleCoinsEnabled || run.Power.isJetpackEnabled);
        Assert.Equal(before.Z, run.Runner.transform.position.Z, 3);
        Assert.Equal(errors, Log.ErrorCount);
    }
}
