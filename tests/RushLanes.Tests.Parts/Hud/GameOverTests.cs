/*
 * Takes runs to their game over and checks each way on from there. The panel opens on the revive
 * offer, or on the rating prompt first; a revive returns to the same HUD, while the end of the
 * countdown leads to the summary or the best-score panel, and the summary's buttons reload the
 * scene. Most timings are checked from both sides, just before and just after the moment, in game
 * time stepped by the host. Results are read from the panel's texts, the menu stack, GameStats and
 * the log.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;
using static RushLanes.Tests.RunFixture;

namespace RushLanes.Tests.Hud;

/// <summary>The game-over panel: the revive offer and its price, the countdown, missions, best score, rating prompt and the ways out.</summary>
public class GameOverTests
{
    /// <summary>
    /// Stored as the best score, this lies above each score the tests reach, so the countdown leads
    /// to the summary and not to the best-score panel.
    /// </summary>
    const int NoBestScore = 99999;
    // The countdown's five seconds of game time, with a few frames to spare.
    const float CountdownEnd = 5.2f;

    [Fact]
    public void The_game_over_panel_is_a_pop_up_over_the_hud_and_opens_on_the_revive_offer()
    {
        using var host = Start();
        var hud = host.Hud();
        var panel = host.EndRun();
        Assert.Equal(G.GameOver, host.GameManager.currentState);
        // The stack lists its top first: the panel lies on the HUD, which stays alive beneath it
        // for a revive to return to.
        Assert.Equal(new[] { G.GameOver, G.HUDController }, host.Menus.navigationStack.Take(2).ToArray());
        Assert.True(hud.IsAlive && hud.gameObject.activeInHierarchy);
        Assert.True(Shown(panel.saveMePanel));
        Assert.False(Shown(panel.gameOverPanel));
        Assert.Equal("5", panel.timerText!.text);
        Assert.True(host.Player!.playerFBX.GetComponent<Animation>()!.IsPlaying("DeathOne"));
    }

    [Fact]
    public void The_revive_price_starts_at_one_hundred_and_rises_by_one_hundred_after_each_revive()
    {
        using var host = Start();
        host.Stats.CoinsCount = 1000;
        var panel = host.EndRun();
        Assert.Equal("100", panel.saveCoinText!.text);
        Assert.Equal("1000", panel.savemetotalCoinText!.text);

        Assert.True(host.Press("Save Me Coins Button"));
        Assert.Equal(900, host.Stats.CoinsCount);
        // The coins go at the press, but the HUD returns only about 0.3 s later, so the state is
        // read after that wait.
        host.StepSeconds(0.35f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);

        var second = host.EndRun();
        // The price grows with the revives of this run: 100 for the first, 200 for the second, out
        // of the 900 left.
        Assert.Equal("200", second.saveCoinText!.text);
        Assert.Equal("900", second.savemetotalCoinText!.text);
    }

    [Fact]
    public void A_balance_short_of_the_price_shows_the_pop_up_for_a_second_and_keeps_the_coins()
    {
        using var host = Start();
        var panel = host.EndRun();
        // The price is raised after the panel has opened. 150 coins would have paid the usual 100,
        // so the refusal shows that the press goes by the current value of this field.
        GamePlayManager.Instance.firstTimeSaveCoins = 200;
        host.Stats.CoinsCount = 150;
        Assert.True(host.Press("Save Me Coins Button"));
        Assert.True(Shown(panel.notEnoughCoin));
        Assert.Equal(150, host.Stats.CoinsCount);
        Assert.Equal(RunState.GameOver, RushLanes.Game.Game.gameState);
        // The pop-up is read at 0.95 s and again at 1.05 s, on either side of its one second.
        host.StepSeconds(0.95f);
        Assert.True(Shown(panel.notEnoughCoin));
        host.StepSeconds(0.1f);
        Assert.False(Shown(panel.notEnoughCoin));
        Assert.Equal(G.GameOver, host.GameManager.currentState);
        // The countdown went on meanwhile.
        Assert.Equal("4", panel.timerText!.text);
        host.StepSeconds(1f);
        Assert.Equal("3", panel.timerText.text);
    }

    [Fact]
    public void A_second_coin_revive_press_while_the_first_is_under_way_costs_nothing()
    {
        using var host = Start();
        host.Stats.CoinsCount = 500;
        host.EndRun();
        Assert.True(UiSystem.Press("Save Me Coins Button"));
        // 0.2 s falls within the 0.3 s hand-over, so the panel is still there and takes the second
        // press.
        host.StepSeconds(0.2f);
        Assert.True(UiSystem.Press("Save Me Coins Button"));
        // Only the first 100 is gone; a second charge would have left less than 400.
        Assert.Equal(400, host.Stats.CoinsCount);
        host.StepSeconds(0.2f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        // A second hand-over could have changed the stack again, so the whole stack is compared
        // and not only its top.
        Assert.Equal(new[] { G.HUDController }, host.Menus.navigationStack.ToArray());
        Assert.Equal(400, host.Stats.CoinsCount);
    }

    [Fact]
    public void The_coin_revive_can_be_pressed_for_the_first_four_seconds_of_the_countdown_only()
    {
        using var host = Start();
        var panel = host.EndRun();
        var button = panel.saveMeBtn!.GetComponent<Button>()!;
        // The button is read at 3.9 s and 4.1 s; it locks as the countdown reaches "1", with a
        // second still to run.
        host.StepSeconds(3.9f);
        Assert.True(button.interactable);
        host.StepSeconds(0.2f);
        Assert.Equal("1", panel.timerText!.text);
        Assert.False(button.interactable);
    }

    [Fact]
    public void A_revive_returns_to_the_same_hud_whose_start_does_not_run_again()
    {
        using var host = Start();
        host.Stats.CoinsCount = 500;
        var hud = host.Hud();
        // By 6.5 s the HUD's start sequence has hidden the unicorn count, so finding it visible
        // later would mean that the sequence had run again.
        host.StepSeconds(6.5f);
        Assert.False(hud.numberofUnicornIcon!.activeSelf);
        // A value set by hand that a restarted HUD or a new scene would lose.
        Gui.coinsCollected = 12;
        host.EndRun();
        Assert.True(host.Press("Save Me Coins Button"));
        host.StepSeconds(0.4f);
        Assert.Same(hud, host.Hud());
        Assert.False(hud.numberofUnicornIcon.activeSelf, "the start sequence would show the unicorn count again");
        Assert.Equal(12, Gui.coinsCollected);
        Assert.Equal(65f, Player_Chaser.instance!.speed);
        Assert.True(GamePlayManager.Instance.aiPlayer.activeSelf);
        Assert.True(GamePlayManager.Instance.playerSaveParticle.activeSelf);
        Assert.False(GamePlayManager.Instance.player3.activeSelf);
    }

    [Theory]
    [InlineData("Save Me Coins Button", 0.3f)]
    [InlineData("Save Me Video Button", 0f)]
    public void A_revive_leaves_the_runner_without_collisions_for_one_point_one_seconds(string button, float handOver)
    {
        using var host = Start();
        host.Stats.CoinsCount = 500;
        host.EndRun();
        // Collisions are turned on by hand, so that finding them off after the press can only be
        // the revive's doing.
        host.Controller().detectCollisions = true;
        Assert.True(host.Press(button));
        var cc = host.Controller();
        Assert.False(cc.detectCollisions);
        // For coins the 1.1 s start after the 0.3 s hand-over, so the checks fall at 1.35 s and
        // 1.45 s from the press; for a video they fall at 1.05 s and 1.15 s.
        host.StepSeconds(handOver + 1.05f);
        Assert.False(cc.detectCollisions);
        host.StepSeconds(0.1f);
        Assert.True(cc.detectCollisions);
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
    }

    [Theory]
    [InlineData("Save Me Coins Button", 150f, 150f)]
    [InlineData("Save Me Video Button", 130f, 0f)]
    public void A_revive_after_drowning_lifts_the_runner_out_of_the_water_further_on(string button, float runnerAhead, float chaserAhead)
    {
        using var host = Start();
        host.Stats.CoinsCount = 500;
        host.EndRunAt(400f);
        var gpm = GamePlayManager.Instance;
        // Drowning is set up by hand: the flag marks the water, and the height of -7 below puts
        // the runner under the surface.
        gpm.isWaterSave = true;
        var runner = gpm.player.transform;
        var chaser = gpm.aiPlayer.transform;
        runner.position = runner.position with { Y = -7f };
        var runnerBefore = runner.position;
        var chaserBefore = chaser.position;

        Assert.True(UiSystem.Press(button));
        // No frame is stepped after the press, so the move has to happen within it. Coins carry
        // runner and chaser on by 150 each; a video carries the runner 130 and leaves the chaser
        // where it was.
        Assert.Equal(runnerBefore.Z + runnerAhead, runner.position.Z, 3);
        Assert.Equal(0.55f, runner.position.Y, 3);
        Assert.Equal(runnerBefore.X, runner.position.X, 3);
        Assert.Equal(chaserBefore.Z + chaserAhead, chaser.position.Z, 3);
    }

    [Fact]
    public void A_revive_ends_a_unicorn_ride()
    {
        using var host = Start();
        host.Stats.CoinsCount = 500;
        host.Stats.UnicornPurchase = 1;
        // The ride is still on when the run ends, so it is the revive that has to clear the flag
        // and swap the models back.
        host.GameManager.UnicornActiveOnDoubleTap();
        host.EndRun();
        Assert.True(host.Press("Save Me Coins Button"));
        Assert.False(PlayerPowerManager.instance!.isUnicornRunPower);
        Assert.False(host.Player!.BearFbx.activeSelf);
        Assert.True(host.Player.playerFBX.activeSelf);
    }

    /// <summary>
    /// The last row has no coins and leaves Mission0 and Mission3 locked, so those two depend on
    /// coins and the other three on the score. The second row stays just under the lowest marks,
    /// with 999 points and 499 coins.
    /// </summary>
    [Theory]
    [InlineData(1200, 600, new[] { "Mission0", "Mission1" })]
    [InlineData(999, 499, new string[0])]
    [InlineData(3000, 1000, new[] { "Mission0", "Mission1", "Mission3", "Mission4" })]
    [InlineData(30000, 0, new[] { "Mission1", "Mission4", "Mission9" })]
    public void Missions_unlock_by_the_run_score_and_coins(int score, int coins, string[] unlocked)
    {
        using var host = Start();
        host.Stats.HighScore = NoBestScore;
        // The score is the distance less 2, so a run ended at Z = 1202 scores 1200.
        host.EndRunAt(score + 2f, coins);
        // All five missions are read in each row, so one that unlocks too early fails as well.
        // Mind the case of the stored words: "Unlocked" but "locked".
        foreach (var m in new[] { "Mission0", "Mission1", "Mission3", "Mission4", "Mission9" })
            Assert.Equal(unlocked.Contains(m) ? "Unlocked" : "locked", PlayerPrefs.GetString(m));
    }

    [Fact]
    public void A_completed_mission_is_never_set_back_to_unlocked()
    {
        using var host = Start();
        PlayerPrefs.SetString("Mission1", "Completed");
        host.Stats.HighScore = NoBestScore;
        // 1500 points are enough to unlock Mission1, so only the "Completed" entry keeps it from
        // being written.
        host.EndRunAt(1502f);
        Assert.Equal("Completed", PlayerPrefs.GetString("Mission1"));
    }

    [Fact]
    public void The_fifth_counted_game_over_unlocks_mission_seven()
    {
        using var host = Start();
        // The five revives cost 100 + 200 + 300 + 400 + 500 = 1500 coins, and a refused one would
        // stop the loop.
        host.Stats.CoinsCount = 100_000;
        for (int i = 1; i <= 5; i++)
        {
            host.EndRun();
            Assert.Equal(i, host.GameManager.missionEightCounter);
            Assert.Equal(i >= 5 ? "Unlocked" : "locked", PlayerPrefs.GetString("Mission7"));
            // Reviving keeps the scene, and with it the GameManager whose counter is being
            // followed.
            Assert.True(host.Press("Save Me Coins Button"));
            host.StepSeconds(0.4f);
        }
    }

    [Fact]
    public void The_countdown_ending_below_the_best_score_shows_the_summary_with_an_interstitial()
    {
        using var host = Start();
        host.Stats.HighScore = NoBestScore;
        var panel = host.EndRunAt(702f, 35);
        // Clearing the log here ensures that the interstitial line found below was written when
        // the countdown ended.
        Log.Clear();
        host.StepSeconds(CountdownEnd);
        Assert.True(Shown(panel.gameOverPanel));
        Assert.False(Shown(panel.saveMePanel));
        Assert.False(Shown(panel.timerText!.gameObject));
        Assert.Equal("700", panel.scoreText!.text);
        Assert.Equal("35", panel.coinText!.text);
        Assert.Contains("ERROR Showing Interstitial In <GameOverPanel> Script => Line <150>", Log.Lines());
        Assert.Null(host.Menus.LiveMenu(G.HighScorePanel));
    }

    [Fact]
    public void A_score_equal_to_the_best_shows_the_best_score_panel_then_the_rating_prompt_then_the_summary()
    {
        using var host = Start();
        // Best and score are both 1200, which fixes that a tie counts as a best score.
        host.Stats.HighScore = 1200;
        host.Stats.PlayerSelect = 5;
        var panel = host.EndRunAt(1202f);
        var camera = GamePlayManager.Instance.mainCamera.GetComponent<Camera>()!;
        var canvas = GamePlayManager.Instance.mainCanvas.GetComponent<Canvas>()!;
        host.StepSeconds(CountdownEnd);

        var best = host.Menus.LiveMenu(G.HighScorePanel) as HighScorePanelScript;
        Assert.NotNull(best);
        Assert.Equal(G.HighScorePanel, host.GameManager.currentState);
        Assert.True(panel.IsAlive && panel.gameObject.activeInHierarchy, "the game-over panel stays beneath");
        Assert.Equal("1200", best!.bestScoreShow!.text);
        // 32 is 1 << 5: the camera draws only layer 5, the one the character models are on, as
        // checked below.
        Assert.Equal(32, camera.cullingMask);
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.renderMode);
        // Character 5 shows the third model, and the other two must stay hidden.
        Assert.Equal(new[] { false, false, true }, best.bestScoreCharacters.Select(m => m.activeSelf));
        Assert.All(best.bestScoreCharacters, m => Assert.Equal(5, m.layer));
        Assert.Equal(0.2f, SoundManager.Instance!.BGM.volume);

        // The best-score panel closes by itself within this time, with no press, and gives back
        // camera, canvas and music.
        host.StepSeconds(4.5f);
        Assert.Null(host.Menus.LiveMenu(G.HighScorePanel));
        Assert.Equal(G.GameOver, host.GameManager.currentState);
        Assert.True(Shown(panel.rateUsPop));
        Assert.False(Shown(panel.saveMePanel));
        Assert.Equal(0f, Time.timeScale);
        // A mask of -1 has all bits set, so the camera draws each layer again.
        Assert.Equal(-1, camera.cullingMask);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.renderMode);
        Assert.All(best.bestScoreCharacters, m => Assert.False(m.activeSelf));
        Assert.Equal(1f, SoundManager.Instance.BGM.volume);

        Assert.True(host.Press("Rate No Button"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown(panel.rateUsPop));
        Assert.True(Shown(panel.gameOverPanel));
        // After a best score the prompt leads on to the summary; the revive offer is over and must
        // not come back.
        Assert.False(Shown(panel.saveMePanel));
    }

    [Fact]
    public void A_new_best_is_stored_at_the_game_over()
    {
        using var host = Start();
        host.Stats.HighScore = 300;
        host.EndRunAt(802f);
        // No time is stepped first, so the new best is written as the game over opens and not when
        // the countdown ends.
        Assert.Equal(800, host.Stats.HighScore);
    }

    [Fact]
    public void The_sixth_game_over_opens_on_the_rating_prompt_with_time_and_countdown_frozen()
    {
        using var host = Start();
        // Stands for five earlier game overs, so the next one is the sixth.
        ScriptDontDestory.Instance.rateUsCounter = 5;
        var panel = host.EndRun();
        Assert.True(Shown(panel.rateUsPop));
        Assert.False(Shown(panel.saveMePanel));
        Assert.Equal(0f, Time.timeScale);
        // The counter goes back to 1 and not to 0, which is why later prompts are five game overs
        // apart and the first takes six.
        Assert.Equal(1, ScriptDontDestory.Instance.rateUsCounter);

        // 300 frames are five seconds, enough to finish the countdown if it ran while time stands
        // still.
        host.Step(300);
        Assert.Equal("5", panel.timerText!.text);

        Assert.True(host.Press("Rate Yes Button"));
        Assert.Equal(HudContent.StorePageUrl, Application.LastOpenedUrl);
        Assert.Equal(1f, Time.timeScale);
        // Here the prompt came before the countdown, so answering it opens the revive offer and
        // not the summary.
        Assert.True(Shown(panel.saveMePanel));
        Assert.False(Shown(panel.rateUsPop));
        // The countdown starts from its full five once time runs again, so one second brings it to
        // "4".
        host.StepSeconds(1.02f);
        Assert.Equal("4", panel.timerText.text);
    }

    [Fact]
    public void The_rating_prompt_comes_back_every_fifth_game_over_after_the_sixth()
    {
        using var host = Start();
        host.Stats.CoinsCount = 100_000;
        var prompted = new List<int>();
        for (int i = 1; i <= 11; i++)
        {
            var panel = host.EndRun();
            // The prompt covers the revive offer, so it has to be answered before the coins button
            // can be pressed.
            if (Shown(panel.rateUsPop)) { prompted.Add(i); Assert.True(host.Press("Rate No Button")); }
            Assert.True(host.Press("Save Me Coins Button"));
            host.StepSeconds(0.4f);
        }
        // The sixth sets the counter back to 1; it is at 5 again after the tenth, so the eleventh
        // prompts.
        Assert.Equal(new[] { 6, 11 }, prompted);
    }

    [Fact]
    public void Doubling_the_run_coins_for_a_video_shows_the_doubled_count_and_adds_it_to_the_balance()
    {
        using var host = Start();
        host.Stats.HighScore = NoBestScore;
        host.Stats.CoinsCount = 1000;
        var panel = host.EndRunAt(300f, 40);
        host.StepSeconds(CountdownEnd);
        Assert.True(host.Press("2x Coins Button"));
        Assert.Equal(80, Gui.coinsCollected);
        // The balance takes in the whole doubled count, 1000 + 80, and not only the 40 that were
        // added.
        Assert.Equal(1080, host.Stats.CoinsCount);
        Assert.All(panel.coinsNumber, t => Assert.Equal("80", t.text));
        // With the button gone the same coins cannot be doubled again.
        Assert.False(Shown(panel.Coin2XBtn));
        Assert.Equal((Action)panel.HideBannerAndNative, AdsHandler.rewardUserAfterVideoWatch);
    }

    [Fact]
    public void Coins_doubled_for_a_video_before_the_run_are_doubled_when_the_panel_opens_without_paying_again()
    {
        using var host = Start();
        host.Stats.CoinsCount = 90;
        // The flag is static and outlives a scene, so the panel has to clear it on opening, or the
        // next run would be doubled too.
        GameManager.is2xRewardedEnabled = true;
        var panel = host.EndRunAt(300f, 45);
        Assert.False(GameManager.is2xRewardedEnabled);
        Assert.Equal(90, Gui.coinsCollected);
        Assert.Equal("90", panel.coinText!.text);
        // Only the run's count goes from 45 to 90; the balance was set to 90 beforehand and must
        // stay as it is.
        Assert.Equal(90, host.Stats.CoinsCount);
    }

    [Fact]
    public void New_run_reloads_the_scene_into_a_run_at_once()
    {
        using var host = Start();
        // The reload falls between 3.4 s and 3.6 s after the press.
        LeaveTheSummary(host, "New Run Button", interstitialLine: 280, justBeforeReload: 3.4f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
        Assert.Null(host.GameOverPanel());
        // The reloaded scene starts the price from 0 again, so the next run's first revive costs
        // 100.
        Assert.Equal(0, GamePlayManager.Instance.firstTimeSaveCoins);
    }

    [Fact]
    public void Home_reloads_the_scene_onto_the_main_menu_after_four_seconds()
    {
        using var host = Start();
        // The reload falls between 3.9 s and 4.1 s, later than for a new run.
        LeaveTheSummary(host, "Game Over Home Button", interstitialLine: 305, justBeforeReload: 3.9f);
        Assert.Equal(G.MainMenu, host.GameManager.currentState);
    }

    [Fact]
    public void Presses_while_a_new_run_waits_each_keep_their_own_wait_into_the_next_game_over()
    {
        using var host = Start();
        host.Stats.HighScore = NoBestScore;
        host.EndRun();
        host.StepSeconds(CountdownEnd);
        int loads = SceneManager.LoadCount;
        // Three presses a second apart: the first one's wait reloads, the others go with the old scene.
        for (int i = 0; i < 3; i++) { Assert.True(host.Press("New Run Button")); host.StepSeconds(1f); }
        // This is 3.7 s after the first press, past its wait of 3.5 s, while the second press
        // would be due only at 4.5 s.
        host.StepSeconds(0.7f);
        host.Step(2);
        Assert.Equal(loads + 1, SceneManager.LoadCount);

        // The waits the reload ended serve the next game over's press from their start: 3.5 s again.
        host.StepSeconds(2f);
        host.EndRun();
        host.StepSeconds(CountdownEnd);
        Assert.True(host.Press("New Run Button"));
        host.StepSeconds(3.4f);
        // A wait carried over part-used from before the reload would have fired by now.
        Assert.Equal(loads + 1, SceneManager.LoadCount);
        host.StepSeconds(0.2f);
        host.Step(2);
        Assert.Equal(loads + 2, SceneManager.LoadCount);
    }

    // Ends a run below the best score, waits out the countdown and presses a way out of the summary:
    // the loading screen shows with an interstitial, nothing reloads for justBeforeReload seconds,
    // and the scene reloads once a moment later.
    static void LeaveTheSummary(GameHost host, string button, int interstitialLine, float justBeforeReload)
    {
        host.Stats.HighScore = NoBestScore;
        var panel = host.EndRun();
        host.StepSeconds(CountdownEnd);
        // The count is static and runs on between hosts, so only the difference from here is
        // compared.
        int loads = SceneManager.LoadCount;
        // Cleared so that the interstitial line below can only come from this press.
        Log.Clear();
        Assert.True(host.Press(button));
        Assert.True(Shown(panel.loading));
        Assert.Contains($"ERROR Showing Interstitial In <GameOverPanel> Script => Line <{interstitialLine}>", Log.Lines());
        host.StepSeconds(justBeforeReload);
        Assert.Equal(loads, SceneManager.LoadCount);
        host.StepSeconds(0.2f);
        // Two more frames let the requested load take place before it is counted.
        host.Step(2);
        Assert.Equal(loads + 1, SceneManager.LoadCount);
    }
}
