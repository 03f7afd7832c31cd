/*
 * Exercises the HUD of a run by starting a game host, acting on it and checking the HUD objects
 * and the state behind them. A test obtains a host, acts through HUD methods, named buttons, keys
 * or game managers, steps the host forward, and then asserts. Delays are checked by stopping just
 * short of the expected moment and then just past it, so the step lengths carry the meaning of the
 * test. The state is largely reached through shared statics such as the sound manager, the clock
 * and the scene loader, so each host is held in a using declaration and disposed at the end of its
 * test. BarOf and Drain let one theory cover four power-up bars.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;
using static RushLanes.Tests.RunFixture;

namespace RushLanes.Tests.Hud;

/// <summary>The HUD of a run: its start, the power-up bars, the unicorn count, the crash save and the pause panel.</summary>
public class HudControllerTests
{
    /// <summary>
    /// Picks the bar for the theory below. UnicornRide has no arm of its own in BarOf or Drain and
    /// lands in their defaults, so a new kind without its own arms would be tested as the unicorn
    /// ride.
    /// </summary>
    public enum BarKind { Magnet, DoubleCoins, Jetpack, UnicornRide }

    /// <summary>
    /// Pairs the image whose fill shrinks with the object that is shown or hidden. Three kinds
    /// index two parallel arrays at 0, 2 and 3, skipping slot 1, while the unicorn ride has
    /// separate fields.
    /// </summary>
    static (Image bar, GameObject holder) BarOf(HudController hud, BarKind kind) => kind switch
    {
        BarKind.Magnet => (hud.fillBar[0], hud.powerUp[0]),
        BarKind.DoubleCoins => (hud.fillBar[2], hud.powerUp[2]),
        BarKind.Jetpack => (hud.fillBar[3], hud.powerUp[3]),
        _ => (hud.doubleTapPowerBar!, hud.doubleTapPower!),
    };

    /// <summary>
    /// The value is the amount taken off the fill by one call, not the new level: 0.5 drained by
    /// 0.1 leaves 0.4. The arms must match those of BarOf, or the theory would drain one bar and
    /// check another.
    /// </summary>
    static void Drain(HudController hud, BarKind kind, float value)
    {
        switch (kind)
        {
            case BarKind.Magnet: hud.ShowMagnetPowerUpBar(value); break;
            case BarKind.DoubleCoins: hud.ShowDoubleCoinsPowerUpBar(value); break;
            case BarKind.Jetpack: hud.ShowFlyingPowerUpBar(value); break;
            default: hud.ShowDoubleTapPowerUpBar(value); break;
        }
    }

    [Theory]
    [InlineData(BarKind.Magnet)]
    [InlineData(BarKind.DoubleCoins)]
    [InlineData(BarKind.Jetpack)]
    [InlineData(BarKind.UnicornRide)]
    public void A_bar_drains_to_its_last_sliver_and_disappears_on_the_next_call(BarKind kind)
    {
        using var host = Start();
        var hud = host.Hud();
        var (bar, holder) = BarOf(hud, kind);
        Assert.False(holder.activeSelf);

        // The start value leaves room for exactly one drain: 0.02 - 0.015 = 0.005, which is still
        // above zero.
        bar.fillAmount = 0.02f;
        Drain(hud, kind, 0.015f);
        Assert.True(holder.activeSelf, "a draining bar shows itself");
        Assert.Equal(0.005f, bar.fillAmount, 5);

        // A second drain would give 0.005 - 0.015 = -0.01. The holder is hidden instead, and the
        // fill keeps its last positive value rather than going negative or to zero.
        Drain(hud, kind, 0.015f);
        Assert.False(holder.activeSelf);
        Assert.Equal(0.005f, bar.fillAmount, 5);
    }

    /// <summary>
    /// A flight hides the ride bar but does not stop its drain. The fill goes from 0.5 to 0.4 while
    /// hidden and to 0.3 once shown again, so the bar returns at the true remaining level.
    /// </summary>
    [Fact]
    public void The_unicorn_ride_bar_stays_hidden_during_a_flight_and_comes_back_after_it()
    {
        using var host = Start();
        var hud = host.Hud();
        var power = PlayerPowerManager.instance!;
        hud.doubleTapPowerBar!.fillAmount = 0.5f;
        power.isJetpackEnabled = true;
        hud.ShowDoubleTapPowerUpBar(0.1f);
        Assert.False(hud.doubleTapPower!.activeSelf);
        Assert.Equal(0.4f, hud.doubleTapPowerBar.fillAmount, 5);

        power.isJetpackEnabled = false;
        hud.ShowDoubleTapPowerUpBar(0.1f);
        Assert.True(hud.doubleTapPower.activeSelf);
        Assert.Equal(0.3f, hud.doubleTapPowerBar.fillAmount, 5);
    }

    [Fact]
    public void The_bar_slots_are_magnet_double_coins_and_jetpack_with_slot_one_unused()
    {
        using var host = Start();
        var hud = host.Hud();
        Assert.Equal(4, hud.fillBar.Length);
        Assert.Equal(4, hud.powerUp.Length);
        Assert.Equal(new[] { "Magnet Bar", "Spare Bar", "Double Coins Bar", "Jetpack Bar" }, hud.powerUp.Select(p => p.name));
        // Each fill image sits two levels below the holder with the same index, so a reordering of
        // just one of the arrays fails here.
        for (int i = 0; i < 4; i++) Assert.Same(hud.powerUp[i].transform, hud.fillBar[i].transform.parent!.parent);
    }

    [Fact]
    public void Starting_the_hud_sets_up_the_run_view_and_the_fog_comes_once_after_a_second_and_a_half()
    {
        using var host = Start();
        var hud = host.Hud();
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
        Assert.Equal(220f, GamePlayManager.Instance.mainCamera.GetComponent<Camera>()!.farClipPlane);
        Assert.Equal(0.8f, SoundManager.Instance!.BGM.volume);
        Assert.True(hud.numberofUnicornIcon!.activeSelf);
        Assert.False(RenderSettings.fog);

        host.StepSeconds(1.5f);
        Assert.True(RenderSettings.fog);
        Assert.Equal(123.2f, RenderSettings.fogStartDistance);
        Assert.Equal(181.4f, RenderSettings.fogEndDistance);
        // Later changes to the fog stay: the fog step does not repeat.
        RenderSettings.fogStartDistance = 50f;
        // Sixteen seconds is more than ten times the fog delay, so a repeating fog step would have
        // put 123.2 back over the 50.
        host.StepSeconds(16f);
        Assert.Equal(50f, RenderSettings.fogStartDistance);
    }

    [Fact]
    public void The_unicorn_count_shows_the_stock_fades_after_four_seconds_and_hides_after_six()
    {
        // The host is started directly here so that the stock can be written to the preferences
        // before the first steps, after which the HUD already shows it.
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true });
        PlayerPrefs.SetInt("unicornpurchase", 3);
        host.Step(2);
        var hud = host.Hud();
        var icon = hud.numberofUnicornIcon!;
        Assert.Equal("3", hud.unicronPurchaseNo!.text);
        // The checks fall at 3.9, 5.4 and 6.1 seconds. An even fade from second four to second six
        // would be at 0.3 by 5.4, hence the limit of 0.5. An icon without a CanvasGroup counts as
        // fully opaque at the first check.
        host.StepSeconds(3.9f);
        Assert.Equal(1f, icon.GetComponent<CanvasGroup>()?.alpha ?? 1f);
        host.StepSeconds(1.5f);
        Assert.True(icon.activeSelf);
        Assert.True(icon.GetComponent<CanvasGroup>()!.alpha < 0.5f, "the count fades out");
        host.StepSeconds(0.7f);
        Assert.False(icon.activeSelf);
    }

    [Fact]
    public void The_double_tap_hint_shows_for_three_seconds_in_the_first_run_ever_and_never_again()
    {
        using var host = Start();
        var hint = host.Hud().doubleTapGamePlayIcon!;
        Assert.True(hint.activeSelf);
        Assert.True(host.Stats.FirstTimeDoubleTapIconShow);
        host.StepSeconds(3.05f);
        Assert.False(hint.activeSelf);

        // Two further runs in the same host show that the hint stays away for good, not just for
        // the run after the first. The flag is set before each load, and the state check confirms
        // that the reload came up in a run, where the hint could have appeared.
        for (int run = 0; run < 2; run++)
        {
            ScriptDontDestory.Instance.checkFromGameOver = true;
            SceneManager.LoadScene(GameScene.BuildIndex);
            host.Step(3);
            Assert.Equal(G.HUDController, host.GameManager.currentState);
            Assert.False(host.Hud().doubleTapGamePlayIcon!.activeSelf);
        }
    }

    [Fact]
    public void A_double_tap_without_rides_shows_the_count_for_a_moment_but_nothing_while_paused()
    {
        using var host = Start();
        var hud = host.Hud();
        var icon = hud.numberofUnicornIcon!;
        // Runs until the count shown at the start of the run has gone, so that a visible icon
        // later can come only from the double tap. Collisions are turned off again before each
        // step, so nothing that turns them back on lasts.
        for (int i = 0; i < 366; i++)
        {
            host.Controller().detectCollisions = false;   // the run must still be on to be paused
            host.Step();
        }
        Assert.False(icon.activeSelf);

        Assert.True(host.Press("Pause Button"));
        Assert.True(hud.pausePanel!.activeSelf);
        // The request goes straight to the manager, past any input handling, so the manager's own
        // path has to ignore it while paused. The extra steps would expose an icon that came up
        // late.
        host.GameManager.UnicornActiveOnDoubleTap();
        host.Step(5);
        Assert.False(icon.activeSelf);

        Assert.True(host.Press("Resume Button"));
        // With no stock the request shows the count instead of starting a ride. Full alpha matters
        // because the start-of-run fade had already dimmed this same icon. It goes between 2.2 and
        // 2.4 seconds later, and the stock stays at 0 rather than turning negative.
        host.Stats.UnicornPurchase = 0;
        host.GameManager.UnicornActiveOnDoubleTap();
        Assert.True(icon.activeSelf);
        Assert.Equal(1f, icon.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal("0", hud.unicronPurchaseNo!.text);
        host.StepSeconds(2.2f);
        Assert.True(icon.activeSelf);
        host.StepSeconds(0.2f);
        Assert.False(icon.activeSelf);
        Assert.Equal(0, host.Stats.UnicornPurchase);
    }

    [Fact]
    public void The_count_follows_the_stock_through_a_ride_and_asking_with_none_left_brings_a_note_and_a_sound()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1 });
        PlayerPrefs.SetInt("unicornpurchase", 1);
        host.Step(2);
        var hud = host.Hud();
        host.Controller().detectCollisions = false;   // nothing ends this run
        // Goes past the six seconds of the opening display, so the count seen after the key press
        // is a new showing.
        host.StepSeconds(6.5f);
        Assert.False(hud.numberofUnicornIcon!.activeSelf);

        // The ride is used: the count comes up showing what is left.
        host.Key(KeyCode.Space);
        Assert.Equal(0, host.Stats.UnicornPurchase);
        Assert.True(hud.numberofUnicornIcon.activeSelf);
        Assert.Equal("0", hud.unicronPurchaseNo!.text);
        host.StepSeconds(11f);

        // Asked for again with none left: the note shows with the count, a sound plays, and both go.
        var silent = (SilentAudioBackend)AudioSystem.Backend;
        // Drops the sounds recorded so far, so the check below can be met only by one played after
        // the second key press.
        silent.ClearEvents();
        host.Key(KeyCode.Space);
        Assert.True(hud.noRidesCue!.activeSelf);
        Assert.True(hud.numberofUnicornIcon.activeSelf);
        Assert.Contains(silent.Events(), e => e.action == AudioAction.PlayOneShot && e.clip.Length > 0);
        host.StepSeconds(2.4f);
        Assert.False(hud.noRidesCue.activeSelf);
        Assert.False(hud.numberofUnicornIcon.activeSelf);
    }

    /// <summary>
    /// The flag decides whether pausing stops the loop: a flight's loop stops and resumes, any
    /// other loop plays on. Time freezes in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_freezes_time_and_silences_only_a_flying_jetpack_loop(bool flying)
    {
        using var host = Start();
        var hud = host.Hud();
        var loop = SoundManager.Instance!.otherLoop;
        // The loop gets a known clip and is started by hand, so its state before the pause is
        // certain whatever the run was playing.
        loop.clip = new AudioClip("flight loop", 1f, loopable: true);
        loop.Play();
        PlayerPowerManager.instance!.isJetpackEnabled = flying;
        Log.Clear();

        Assert.True(host.Press("Pause Button"));
        Assert.True(hud.pausePanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(!flying, loop.isPlaying);
        // The message is compared as literal text, so rewording it in the HUD breaks this test.
        Assert.Contains("ERROR Showing Interstitial In <HudController> Script => Line <264>", Log.Lines());
        Assert.True(hud.wordPannel!.activeSelf);
        Assert.False(hud.pauseTimer!.activeSelf);

        // While the panel is open time stays frozen, whatever else lets go of the clock.
        RunClock.Release(FreezeReason.GameOverPanel);
        RunClock.Release(FreezeReason.PopUp);
        host.Step();
        Assert.Equal(0f, Time.timeScale);
        float z = host.Player!.transform.position.Z;
        host.Step(30);
        Assert.Equal(z, host.Player.transform.position.Z);

        Assert.True(host.Press("Resume Button"));
        Assert.False(hud.pausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(loop.isPlaying, flying ? "the flight loop plays again" : "the loop was never touched");
        host.Step(10);
        Assert.True(host.Player.transform.position.Z > z);
    }

    /// <summary>
    /// The crash is imitated by setting the game-over state and then calling the save directly. The
    /// save must put the run back to playing, swap the unicorn for the running character and leave
    /// collisions off for a while.
    /// </summary>
    [Fact]
    public void The_unicorn_takes_a_crash_the_ride_ends_and_the_runner_is_untouchable_for_one_second()
    {
        using var host = Start();
        host.Stats.UnicornPurchase = 2;
        host.GameManager.UnicornActiveOnDoubleTap();
        var power = PlayerPowerManager.instance!;
        var player = host.Player!;
        Assert.True(power.isUnicornRunPower);
        Assert.True(player.BearFbx.activeSelf);

        RushLanes.Game.Game.ChangeState(RunState.GameOver);
        // A partly drained bar makes the reset to 1 visible; a bar still full would pass without
        // one.
        host.Hud().doubleTapPowerBar!.fillAmount = 0.4f;
        host.Hud().DoubleTapSavePlayer();
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
        Assert.False(power.isUnicornRunPower);
        Assert.False(player.BearFbx.activeSelf);
        Assert.True(player.playerFBX.activeSelf);
        Assert.True(player.playerFBX.GetComponent<Animation>()!.IsPlaying("Run"));
        Assert.Equal(1f, host.Hud().doubleTapPowerBar!.fillAmount);
        Assert.False(player.controller.detectCollisions);

        // Collisions are still off at 0.95 seconds and back on at 1.05, which brackets the
        // one-second grace.
        host.StepSeconds(0.95f);
        Assert.False(player.controller.detectCollisions);
        host.StepSeconds(0.1f);
        Assert.True(player.controller.detectCollisions);
        // Of two rides, one went to the activation, so the save itself costs no further ride.
        Assert.Equal(1, host.Stats.UnicornPurchase);
    }

    [Fact]
    public void A_power_up_is_placed_every_fifteen_seconds_two_hundred_units_ahead_of_the_camera_in_a_lane()
    {
        using var host = Start();
        var generator = PowerUpGenerator.instance!;
        // The generator's own list is replaced by one prefab whose factory records each object it
        // builds, so the list's count is the number of placements.
        generator.powerUps.Clear();
        var made = new List<GameObject>();
        generator.powerUps.Add(new Prefab("Test Power", () => { var go = new GameObject("Test Power"); made.Add(go); return go; }));
        // With the day's word complete no letter is due: every placement is a power-up.
        _DailyChallengeManager.Instance!.isChallengeComplete = true;
        host.HoldRunnerAt(500f);
        // The first placement comes between 2.9 and 3.1 seconds and the second within the
        // following 15, so the first wait is shorter than the interval.
        host.StepSeconds(2.9f);
        Assert.Empty(made);
        host.StepSeconds(0.2f);
        Assert.Single(made);
        // The camera is read after the object was placed, so the 200-unit distance comes out exact
        // only while the runner is held and the camera does not move on.
        var cam = GamePlayManager.Instance.mainCamera.transform.position.Z;
        var p = made[0].transform.position;
        Assert.Contains(p.X, host.GameManager.lanePositions);
        Assert.Equal(-1.2f, p.Y);
        Assert.Equal(cam + 200f, p.Z, 3);
        host.StepSeconds(15f);
        Assert.Equal(2, made.Count);
    }

    [Fact]
    public void Home_from_the_pause_panel_reloads_onto_the_main_menu_after_four_seconds()
    {
        using var host = Start();
        Assert.True(host.Press("Pause Button"));
        int loads = SceneManager.LoadCount;
        Assert.True(host.Press("Home Button"));
        var hud = host.Hud();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(hud.loading!.activeSelf);
        Assert.False(hud.pausePanel!.activeSelf);
        Assert.False(GamePlayManager.Instance.player.activeSelf);
        Assert.False(GamePlayManager.Instance.aiPlayer.activeSelf);
        // The reload is still pending at 3.9 seconds and due by 4.1. The two extra steps let it
        // complete before the count and the new state are read.
        host.StepSeconds(3.9f);
        Assert.Equal(loads, SceneManager.LoadCount);
        host.StepSeconds(0.2f);
        host.Step(2);
        Assert.Equal(loads + 1, SceneManager.LoadCount);
        Assert.Equal(G.MainMenu, host.GameManager.currentState);
    }

    [Fact]
    public void Restart_from_the_pause_panel_starts_a_new_run_and_keeps_a_better_score_as_the_best()
    {
        using var host = Start();
        host.Stats.HighScore = 400;
        // Held at 902 the runner has a score of 900, which beats the stored 400. Leaving through
        // the pause panel must therefore still record it as the best.
        host.HoldRunnerAt(902f);
        host.Step();
        // Kept so that the end of the test can tell a freshly built run from the old one carried
        // on; the near-zero score there confirms the same.
        var abandoned = Gui;
        Assert.True(host.Press("Pause Button"));
        int loads = SceneManager.LoadCount;
        Assert.True(host.Press("Restart Button"));
        Assert.True(host.Hud().loading!.activeSelf);
        host.StepSeconds(3.6f);
        host.Step(2);
        Assert.Equal(loads + 1, SceneManager.LoadCount);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
        Assert.Equal(900, host.Stats.HighScore);
        Assert.NotSame(abandoned, Gui);
        Assert.InRange(Gui.score, 0, 10);
    }

    [Fact]
    public void The_double_coins_video_waits_behind_the_loading_overlay_and_its_reward_starts_a_doubled_run()
    {
        using var host = Start();
        Assert.True(host.Press("Pause Button"));
        Assert.True(host.Press("Pause 2x Video Button"));
        var hud = host.Hud();
        Assert.True(GameManager.is2xRewardedEnabled);
        Assert.True(hud.popup2xLoading!.activeSelf);
        Assert.True(hud.loading!.activeSelf);
        Assert.False(hud.pausePanel!.activeSelf);
        Assert.NotNull(AdsHandler.rewardUserAfterVideoWatch);

        int loads = SceneManager.LoadCount;
        // Calling the stored callback plays the part of a watched video. It closes the waiting
        // popup and leads to the reload, and the doubling flag has to survive that reload to reach
        // the next game over.
        AdsHandler.rewardUserAfterVideoWatch!();
        Assert.False(hud.popup2xLoading.activeSelf);
        host.StepSeconds(3.6f);
        host.Step(2);
        Assert.Equal(loads + 1, SceneManager.LoadCount);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.True(GameManager.is2xRewardedEnabled, "the next game over doubles the coins");
    }

    /// <summary>
    /// Cancelling undoes what the offer set up: the overlay closes, the flag is cleared and the
    /// reward callback becomes null, so a video ending late has nothing to call. The run can then
    /// be resumed normally.
    /// </summary>
    [Fact]
    public void Giving_up_on_the_double_coins_video_brings_the_pause_panel_back_and_withdraws_the_offer()
    {
        using var host = Start();
        Assert.True(host.Press("Pause Button"));
        Assert.True(host.Press("Pause 2x Video Button"));
        Assert.True(host.Press("Cancel Video Button"));
        var hud = host.Hud();
        Assert.True(hud.pausePanel!.activeSelf);
        Assert.False(hud.loading!.activeSelf);
        Assert.False(hud.popup2xLoading!.activeSelf);
        Assert.True(GamePlayManager.Instance.player.activeSelf);
        Assert.False(GameManager.is2xRewardedEnabled);
        Assert.Null(AdsHandler.rewardUserAfterVideoWatch);
        Assert.True(host.Press("Resume Button"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Power_ups_and_a_roll_still_end_on_time_after_the_double_coins_video_was_given_up()
    {
        // No video ever comes, so the wait behind the loading overlay can only be given up.
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1, NoAds = true });
        host.Step(2);
        var power = PlayerPowerManager.instance!;
        host.Controller().detectCollisions = false;
        power.EnableMagnet();
        power.EnableDoubleCoin();
        power.EnableJetPack();
        // The power-ups are partly used when the pause comes. Their pending ends must survive the
        // pause, the video wait and the cancel, so after 2 + 5.2 seconds of running time all three
        // have to be off.
        host.StepSeconds(2f);
        Assert.True(host.Press("Pause Button"));
        Assert.True(host.Press("Pause 2x Video Button"));
        Assert.True(host.Press("Cancel Video Button"));
        Assert.True(host.Press("Resume Button"));

        host.StepSeconds(5.2f);
        Assert.False(power.isMagnetEnabled);
        Assert.False(power.isDoubleCoinsEnabled, "every coin would count twice for the rest of the run");
        Assert.False(power.isJetpackEnabled, "the flight would never end");

        host.StepSeconds(3f);
        // The same detour is repeated in the middle of a roll, whose end is pending too and must
        // still arrive within 1.1 seconds of resuming.
        host.Player!.DownSwiped();
        Assert.True(host.Player.isRolling);
        Assert.True(host.Press("Pause Button"));
        Assert.True(host.Press("Pause 2x Video Button"));
        Assert.True(host.Press("Cancel Video Button"));
        Assert.True(host.Press("Resume Button"));
        host.StepSeconds(1.1f);
        Assert.False(host.Player.isRolling);
    }

    [Fact]
    public void In_the_second_between_a_crash_and_its_panel_the_run_cannot_be_paused_and_left()
    {
        using var host = Start();
        host.Stats.CoinsCount = 1000;
        var hud = host.Hud();
        GamePlayManager.Instance.GameIsOver();
        host.StepSeconds(0.3f);

        // The click reaches the button, hence true, but opens no panel and leaves time running.
        // Restart is then out of reach, so its click returns false.
        Assert.True(host.Click("Pause Button"));
        Assert.False(hud.pausePanel!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(host.Click("Restart Button"));

        // Together with the 0.3 seconds above this makes 1.05, just past the second after which
        // the game-over state takes over.
        host.StepSeconds(0.75f);
        Assert.Equal(G.GameOver, host.GameManager.currentState);
        Assert.False(hud.loading!.activeSelf);
        // Taken before the revival. The four seconds waited at the end are longer than the 3.6 in
        // which a restart reloads in the test above, so a reload left pending would show up as a
        // higher count.
        int loads = SceneManager.LoadCount;
        Assert.True(host.Click("Save Me Coins Button"));
        host.StepSeconds(0.35f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
        // The revival costs 100 coins: 1000 - 100 = 900.
        Assert.Equal(900, host.Stats.CoinsCount);
        // The revived run is the one that goes on: nothing reloads it away.
        host.StepSeconds(4f);
        Assert.Equal(loads, SceneManager.LoadCount);
    }
}
