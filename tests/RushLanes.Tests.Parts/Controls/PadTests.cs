using System.Numerics;
using RushLanes.Desktop;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Controls;

/// <summary>A gamepad, as the window hands it to the game, and the stick's gestures through the run's gesture gate.</summary>
public class PadTests
{
    static GameHost Run() => GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, NoAds = true });

    static PadState Pad(Vector2 stick = default) => new() { Connected = true, Name = "test pad", Stick = stick };

    /// <summary>Holds the stick (pad values: y down) for a few frames, then lets it go back to rest.</summary>
    static void Flick(GameHost host, PadBridge pad, Vector2 padStick)
    {
        pad.Feed(Pad(padStick));
        host.Step(3);
        pad.Feed(Pad());
        host.Step(20);
    }

    [Theory]
    [InlineData(0.2f, 0.1f, 0f, 0f)]           // inside the dead zone: exactly at rest
    [InlineData(0.6f, 0f, 0.59375f, 0f)]        // in steps of 1/64 (0.6 rounds to 38/64)
    [InlineData(0f, -0.8f, 0f, 0.796875f)]      // the pad's y points down, the game's up
    [InlineData(0.9f, 0.9f, 0.703125f, -0.703125f)] // a corner is at most 1 long
    [InlineData(float.NaN, 0.5f, 0f, 0f)]       // a broken reading is rest
    public void The_stick_reaches_the_game_with_its_dead_zone_flipped_upright_and_in_steps(float x, float y, float gx, float gy)
    {
        Assert.Equal(new Vector2(gx, gy), PadBridge.Shape(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(-1f, 0f, 0, false, false)]      // straight left: a lane left
    [InlineData(1f, 0f, 2, false, false)]       // straight right
    [InlineData(0f, -1f, 1, true, false)]       // up (the pad's y is down): a jump
    [InlineData(0f, 1f, 1, false, true)]        // down: a roll
    [InlineData(-0.643f, -0.766f, 1, true, false)] // 50 degrees off the leftward axis, upwards: a jump, as a finger's swipe
    public void A_stick_flick_steers_the_runner_like_a_swipe_at_the_same_angle(float x, float y, int lane, bool jumps, bool rolls)
    {
        using var host = Run();
        var pad = new PadBridge();
        host.Step(90);
        float groundY = host.Player!.transform.position.Y;
        pad.Feed(Pad(new Vector2(x, y)));
        host.Step(6);
        Assert.Equal(lane, host.Player.currentLane);
        Assert.Equal(jumps, host.Player.transform.position.Y > groundY + 0.5f);
        Assert.Equal(rolls, host.Player.isRolling);
    }

    [Fact]
    public void A_stick_gesture_the_swipe_gate_refuses_does_nothing_and_a_held_stick_is_one_gesture()
    {
        using var host = Run();
        var pad = new PadBridge();
        host.Step(90);
        Log.Clear();
        // Down and to the left at 50 degrees: no command for a finger, none for the stick; the angle is logged.
        Flick(host, pad, new Vector2(-0.643f, 0.766f));
        Assert.Equal(1, host.Player!.currentLane);
        Assert.Contains(Log.Lines(), l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("50"));

        // Held to the left for a second: one lane, not two; back at rest and again: the next lane.
        pad.Feed(Pad(new Vector2(-1f, 0f)));
        host.Step(60);
        Assert.Equal(0, host.Player.currentLane);
        pad.Feed(Pad(new Vector2(0.1f, 0f)));     // inside the dead zone: the gesture is over
        host.Step(2);
        pad.Feed(Pad(new Vector2(1f, 0f)));
        host.Step(6);
        Assert.Equal(1, host.Player.currentLane);
    }

    [Fact]
    public void The_pad_steers_only_a_running_run_and_start_pauses_and_resumes()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, NoAds = true });
        GameManager.isPopupOpen = true;            // the character selection does not open by itself
        var pad = new PadBridge();
        host.Step(20);
        Assert.Equal(G.MainMenu, host.GameManager.currentState);
        Flick(host, pad, new Vector2(-1f, 0f));   // on the main menu the stick moves the focus, not the runner
        Assert.True(UiFocus.Shown);
        Assert.Equal(G.MainMenu, host.GameManager.currentState);

        using var run = Run();
        pad = new PadBridge();
        run.Step(90);
        pad.Feed(Pad() with { Start = true });
        run.Step(2);
        pad.Feed(Pad());
        run.Step(2);
        Assert.True(run.Find("Pause Panel")!.activeInHierarchy);
        Flick(run, pad, new Vector2(1f, 0f));     // on the pause card: the focus moves, the runner stays
        pad.Feed(Pad() with { Right = true });
        run.Step(2);
        pad.Feed(Pad());
        run.Step(2);
        Assert.Equal(1, run.Player!.currentLane);
        pad.Feed(Pad() with { Start = true });
        run.Step(2);
        pad.Feed(Pad());
        run.Step(30);
        Assert.False(run.Find("Pause Panel")!.activeInHierarchy);
        Assert.Equal(RushLanes.Game.Game.GameState.Playing, RushLanes.Game.Game.gameState);
    }

    [Fact]
    public void A_pad_players_run_is_kept_and_plays_again_to_the_same_end()
    {
        using var folder = new RushLanes.Tests.Storage.TempFolder();
        using (var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Play = true, Seed = 5, NoAds = true }))
        {
            var pad = new PadBridge();
            host.Step(90);
            Flick(host, pad, new Vector2(-0.9f, 0.1f));   // a lane left by the stick
            pad.Feed(Pad() with { Start = true });        // and paused with Start
            host.Step(2);
            pad.Feed(Pad());
            host.Step(5);
            Assert.Equal(0, host.Player!.currentLane);
        }
        var replay = Replay.Load(Path.Combine(folder.Root, "replays", "last-1.replay"));
        Assert.Contains(replay.Events.ToArray(), e => e.Kind == InputEventKind.Stick);

        using var played = GameHost.Start(new GameHostOptions { Replay = replay });
        for (int i = 0; i <= replay.EndFrame + 1 && !played.ReplayFinished; i++) played.Step();
        Assert.True(played.ReplayMatched);
        Assert.Equal(0, played.Player!.currentLane);
        Assert.Equal(0f, Time.timeScale);                 // the pause came back too
    }

    [Fact]
    public void The_press_that_closes_an_ad_card_is_not_also_the_games()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, NoAds = true });
        var pad = new PadBridge();
        pad.Feed(Pad() with { Start = true });     // held as the card comes up
        host.Step(1);
        pad.Release(Pad() with { Back = true });   // the card is up: B goes down and closes it
        host.Step(1);
        Assert.False(Input.GetKey(KeyCode.PadStart));
        pad.Feed(Pad() with { Back = true });      // the card is gone, B still held: the game sees no new press
        host.Step(1);
        Assert.False(Input.GetKeyDown(KeyCode.PadBack) || Input.GetKey(KeyCode.PadBack));
        pad.Feed(Pad());
        pad.Feed(Pad() with { Back = true });      // pressed again: now it is the game's
        host.Step(1);
        Assert.True(Input.GetKeyDown(KeyCode.PadBack));
    }

    [Fact]
    public void A_pad_plugged_in_mid_run_steers_at_once_and_one_pulled_out_lets_go_of_what_it_held()
    {
        using var host = Run();
        var pad = new PadBridge();
        host.Step(90);
        pad.Feed(default);                         // no pad yet
        host.Step(2);
        pad.Feed(Pad() with { Left = true });      // plugged in with the d-pad held: a lane left at once
        host.Step(3);
        Assert.Equal(0, host.Player!.currentLane);
        Assert.True(Input.GetKey(KeyCode.PadLeft));
        pad.Feed(Pad(new Vector2(0.5f, 0f)) with { Left = true });
        host.Step(1);
        pad.Feed(default);                         // pulled out: nothing stays pressed, the stick rests
        host.Step(2);
        Assert.False(Input.GetKey(KeyCode.PadLeft));
        Assert.Equal(Vector2.Zero, Input.stick);
        Assert.Contains(Log.Lines(), l => l.Contains("Gamepad connected: test pad"));
        Assert.Contains(Log.Lines(), l => l.Contains("Gamepad disconnected"));
        host.Stats.UnicornPurchase = 1;
        pad.Feed(Pad() with { Unicorn = true });   // back again: the left face button calls the unicorn
        host.Step(3);
        Assert.True(PlayerPowerManager.instance!.isUnicornRunPower);
    }
}
