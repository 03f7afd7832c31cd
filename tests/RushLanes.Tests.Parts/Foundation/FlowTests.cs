/*
 * Plays the real scene through a GameHost and checks how launch, menus, run state and camera hang
 * together. Host starts a game either in a run or on the main menu; the tests then step frames,
 * press keys, reload the scene or call a controller directly, and read the state afterwards.
 * GameManager holds the menu state, while the static Game.gameState holds the run state, and
 * several tests compare both. Timed effects are checked by stepping just short of or just past
 * their delay.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests.Foundation;

/// <summary>The game controller, the run controller, the camera and the launch-wide flags in the real scene.</summary>
public class FlowTests
{
    /// <summary>
    /// With play true the host is in the run after two steps, with false on the main menu. The
    /// fixed seed keeps runs repeatable, and in-memory settings carry nothing from one test to the
    /// next.
    /// </summary>
    static GameHost Host(bool play = true) => GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = play, Seed = 3 });

    [Fact]
    public void A_first_launch_seeds_the_ten_mission_keys_and_keeps_existing_values()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        // The value is planted before the first frame, so key 4 must read "Unlocked" while the
        // other nine read "locked".
        PlayerPrefs.SetString("Mission4", "Unlocked");
        host.Step();
        for (int i = 0; i < 10; i++)
            Assert.Equal(i == 4 ? "Unlocked" : "locked", PlayerPrefs.GetString("Mission" + i));
    }

    [Fact]
    public void The_back_key_opens_the_exit_prompt_only_on_the_main_menu()
    {
        using var host = Host(play: true);
        host.Step(2);
        host.Key(KeyCode.Escape);
        // During a run the back key leaves the HUD state as it was.
        Assert.Equal(G.HUDController, host.GameManager.currentState);

        using var menuHost = Host(play: false);
        menuHost.Step(2);
        Assert.Equal(G.MainMenu, menuHost.GameManager.currentState);
        menuHost.Key(KeyCode.Escape);
        Assert.Equal(G.ExitPopUp, menuHost.GameManager.currentState);
        // The prompt is a pop-up: the main menu stays beneath it. The back key there answers "no", which pops and
        // pushes the main menu again; it opens no second prompt.
        Assert.NotNull(menuHost.Menus.LiveMenu(G.MainMenu));
        menuHost.Key(KeyCode.Escape);
        Assert.Equal(new[] { G.MainMenu, G.MainMenu }, menuHost.Menus.navigationStack.ToArray());
    }

    [Fact]
    public void ChangeGameStateTo_with_no_other_subscriber_only_moves_the_current_state_to_previous()
    {
        using var host = Host();
        host.Step(2);
        var gm = host.GameManager;
        var current = gm.currentState;
        G? seen = null;
        // This handler only records what it is given. It shows that the event carries the
        // requested state, while currentState stays put because no subscriber here acts on it.
        gm.GameStateChanged += g => seen = g;
        gm.ChangeGameStateTo(G.STORE);
        Assert.Equal(G.STORE, seen);
        Assert.Equal(current, gm.previousState);
        Assert.Equal(current, gm.currentState);
    }

    [Fact]
    public void Reloading_keeps_one_game_controller_one_flag_holder_and_their_values()
    {
        using var host = Host();
        host.Step(2);
        var gm = host.GameManager;
        // The counters are set to values that a freshly built object would be unlikely to hold, so
        // a replaced controller or flag holder would show up after the reloads.
        gm.missionThreeCounter = 2;
        ScriptDontDestory.Instance.rateUsCounter = 3;
        // Two reloads are made, so duplicates that pile up with each load would be counted by the
        // tag checks below.
        for (int i = 0; i < 2; i++)
        {
            SceneManager.LoadScene(GameScene.BuildIndex);
            host.Step(2);
        }
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(2, GameManager.Instance.missionThreeCounter);
        Assert.Equal(1, GameObject.CountWithTag(GameManager.Tag));
        Assert.Equal(1, GameObject.CountWithTag(ScriptDontDestory.HolderTag));
        Assert.Equal(3, ScriptDontDestory.Instance.rateUsCounter);
    }

    [Fact]
    public void A_restart_reload_starts_a_run_at_once_and_an_ordinary_reload_shows_the_start_screen()
    {
        using var host = Host(play: false);
        host.Step(2);
        Assert.Equal(G.MainMenu, host.GameManager.currentState);

        // The flag asks the next load to skip the start screen. That load clears it again, which
        // is why the second reload, made without setting it, ends on the main menu.
        ScriptDontDestory.Instance.checkFromGameOver = true;
        SceneManager.LoadScene(GameScene.BuildIndex);
        host.Step(3);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
        Assert.False(ScriptDontDestory.Instance.checkFromGameOver);

        SceneManager.LoadScene(GameScene.BuildIndex);
        host.Step(3);
        Assert.Equal(G.MainMenu, host.GameManager.currentState);
        Assert.Equal(RunState.Start, RushLanes.Game.Game.gameState);
    }

    [Fact]
    public void A_second_fatal_hit_does_not_schedule_a_second_game_over()
    {
        using var host = Host();
        host.Step(5);
        // Old lines are dropped because the count below also reads error lines from the log.
        Log.Clear();
        GamePlayManager.Instance.GameIsOver();
        GamePlayManager.Instance.GameIsOver();
        Assert.Equal(RunState.GameOver, RushLanes.Game.Game.gameState);
        // The panel is pushed with a delay after the hit, so the wait must be long enough for a
        // second scheduled push to show as well.
        host.StepSeconds(1.2f);
        // Each showing of the game-over panel is one push (refused with an error line where no panel is registered).
        int pushes = host.Menus.navigationStack.Count(s => s == G.GameOver)
                   + Log.Lines().Count(l => l.StartsWith("ERROR") && l.Contains("state GameOver"));
        Assert.Equal(1, pushes);
    }

    [Fact]
    public void After_a_revive_collisions_come_back_one_point_one_seconds_later()
    {
        using var host = Host();
        host.Step(5);
        var cc = host.Player!.controller;
        // Collisions are switched off by hand to stand for the state after a revive; PlayerColider
        // then starts the delay.
        cc.detectCollisions = false;
        GamePlayManager.Instance.PlayerColider();
        // At 1.05 s collisions are still off. Another 0.1 s makes 1.15 s, past the 1.1 s delay.
        host.StepSeconds(1.05f);
        Assert.False(cc.detectCollisions);
        host.StepSeconds(0.1f);
        Assert.True(cc.detectCollisions);
    }

    [Fact]
    public void The_camera_follows_rigidly_along_the_track_and_smoothly_sideways()
    {
        using var host = Host();
        host.Step(2);
        var cam = GamePlayManager.Instance.mainCamera.transform;
        var follow = cam.gameObject.GetComponent<CameraFollowScript>()!;
        var p = host.Player!;
        host.Step(30);
        // Along Z the camera sits exactly at the runner's position plus distance, without lag. The
        // distance is negative, so the camera is behind her.
        Assert.Equal(p.transform.position.Z + follow.distance, cam.position.Z, 3);
        Assert.True(follow.distance < 0f);

        p.LeftSwiped();
        host.Step(6);   // the runner has glided 3 units; the camera lags behind her
        Assert.True(cam.position.X < 0f && cam.position.X > p.transform.position.X, "camera x " + cam.position.X + ", runner x " + p.transform.position.X);
        host.StepSeconds(3f);
        // After three more seconds the lag is gone and the camera is over the left lane, at x =
        // -6.
        Assert.Equal(-6f, cam.position.X, 1);
    }

    [Fact]
    public void The_camera_rises_with_a_flight_by_at_most_fifty_units_a_second_and_freezes_off_the_hud()
    {
        using var host = Host();
        host.Step(2);
        var cam = GamePlayManager.Instance.mainCamera.transform;
        var p = host.Player!;
        PlayerPowerManager.instance!.isJetpackEnabled = true;
        var startY = cam.position.Y;
        // The runner is put at height 30 in one step, so any gradual rise comes from the camera
        // itself.
        p.transform.position = p.transform.position with { Y = 30f };
        host.Step(6);
        // Six frames are 0.1 s, so at 50 units a second the camera may have risen by 5 units at
        // most; 0.01 allows for rounding.
        Assert.InRange(cam.position.Y - startY, 0f, 50f * 6 / 60f + 0.01f);
        host.StepSeconds(1f);
        // A rise of 30 units takes 0.6 s at that speed, so one more second is enough to arrive.
        Assert.Equal(startY + 30f, cam.position.Y, 2);

        // The state is written straight to the field, so no menu opens and only the camera's own
        // check of it is tested.
        host.GameManager.currentState = G.GameOver;
        var frozen = cam.position;
        host.Step(10);
        Assert.Equal(frozen, cam.position);
    }

    [Fact]
    public void PlayRunAnimation_after_the_run_is_over_plays_nothing_but_ends_the_roll()
    {
        using var host = Host();
        host.Step(2);
        var p = host.Player!;
        // The swipe starts a roll, which must be under way before the run ends for the last two
        // checks to mean anything.
        p.DownSwiped();
        RushLanes.Game.Game.ChangeState(RunState.GameOver);
        PlayerAnimationController.instance!.PlayRunAnimation();
        Assert.False(p.isRolling);
        // The roll flag is cleared, yet the Roll clip goes on because no run clip replaced it.
        Assert.True(p.playerFBX.GetComponent<Animation>()!.IsPlaying("Roll"));
    }
}
