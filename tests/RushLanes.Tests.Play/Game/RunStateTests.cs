using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests.Game;

/// <summary>The three owners of run state: the run clock with its freeze reasons, the run state and the runner's immunity.</summary>
public class RunStateTests
{
    // "+X" holds reason X, "-X" releases it; P pause panel, G game-over panel, U pop-up, A full-screen ad.
    [Theory]
    [InlineData("+P", true)]
    [InlineData("+P -P", false)]
    [InlineData("+P +A -A", true)]          // an ad closing over the pause panel leaves the run paused
    [InlineData("+A +P -A", true)]
    [InlineData("+P +U -P", true)]          // resuming under a pop-up keeps the pop-up's freeze
    [InlineData("+P +U -P -U", false)]
    [InlineData("+G +G -G", false)]         // a reason is held or not: holding it twice needs one release
    [InlineData("-P", false)]               // letting go of what nobody holds changes nothing
    [InlineData("+P +G +U +A -A -U -G", true)]
    public void The_clock_stands_still_while_any_reason_is_held(string steps, bool frozen)
    {
        Runtime.Reset();
        foreach (var step in steps.Split(' '))
        {
            var reason = step[1] switch
            {
                'P' => FreezeReason.PausePanel,
                'G' => FreezeReason.GameOverPanel,
                'U' => FreezeReason.PopUp,
                _ => FreezeReason.FullScreenAd,
            };
            RunClock.Set(reason, step[0] == '+');
        }
        Assert.Equal(frozen, RunClock.IsFrozen);
        Assert.Equal(frozen ? 0f : 1f, Time.timeScale);
        float before = Time.time;
        Runtime.Frame(0.1f);
        Assert.Equal(frozen ? before : before + 0.1f, Time.time, 4);
    }

    [Fact]
    public void A_full_screen_ad_shown_by_the_pause_button_holds_the_clock_and_closing_it_leaves_the_run_paused()
    {
        using var host = RunFixture.Start();
        host.Controller().detectCollisions = false;
        host.Ads.ShowsCards = true;
        host.StepSeconds(1.5f);                          // the interstitial has loaded

        Assert.True(host.Press("Pause Button"));
        var card = host.Ads.CurrentCard ?? throw new InvalidOperationException("the pause showed no interstitial");
        host.StepSeconds(2.1f);
        Assert.True(RunClock.IsHeld(FreezeReason.FullScreenAd));
        Assert.True(card.Close());
        host.Step(3);
        Assert.False(RunClock.IsHeld(FreezeReason.FullScreenAd));
        Assert.Equal(0f, Time.timeScale);

        float z = host.Player!.transform.position.Z;
        host.Step(30);
        Assert.Equal(z, host.Player.transform.position.Z);
        Assert.True(host.Press("Resume Button"));
        host.Step(10);
        Assert.True(host.Player.transform.position.Z > z);
    }

    [Fact]
    public void Going_home_from_a_paused_run_reloads_a_scene_that_runs()
    {
        using var host = RunFixture.Start();
        host.Controller().detectCollisions = false;
        Assert.True(host.Press("Pause Button"));
        Assert.True(host.Press("Home Button"));
        host.StepSeconds(4.2f);   // the reload, before the character selection opens by itself
        Assert.False(RunClock.IsFrozen);
        Assert.Equal(GameManager.GameState.MainMenu, host.GameManager.currentState);
    }

    // The state a run is brought to before the change under test, along the changes the game makes.
    static readonly Dictionary<RunState, RunState[]> Paths = new()
    {
        [RunState.None] = Array.Empty<RunState>(),
        [RunState.Start] = new[] { RunState.Start },
        [RunState.Playing] = new[] { RunState.Start, RunState.Playing },
        [RunState.GameOver] = new[] { RunState.Start, RunState.Playing, RunState.GameOver },
    };

    [Theory]
    [InlineData(RunState.None, RunState.Start, true)]
    [InlineData(RunState.Start, RunState.Start, true)]        // the scene starts, then the HUD starts the run
    [InlineData(RunState.Playing, RunState.Start, true)]      // the unicorn takes a crash
    [InlineData(RunState.GameOver, RunState.Start, true)]     // a revive, or the reload after a game over
    [InlineData(RunState.Playing, RunState.Playing, true)]    // the new run asked for from a paused one
    [InlineData(RunState.Start, RunState.GameOver, true)]
    [InlineData(RunState.None, RunState.Playing, false)]
    [InlineData(RunState.None, RunState.GameOver, false)]
    [InlineData(RunState.GameOver, RunState.Playing, false)]  // an ended run plays again only through a revive's Start
    [InlineData(RunState.GameOver, RunState.GameOver, false)]
    [InlineData(RunState.Playing, RunState.Pause, false)]     // a pause freezes the clock; the state is never entered
    [InlineData(RunState.Playing, RunState.None, false)]      // only a fresh launch goes back to None
    public void The_run_state_refuses_an_impossible_change_with_one_fault(RunState from, RunState to, bool allowed)
    {
        Runtime.Reset();
        foreach (var s in Paths[from]) Assert.True(RushLanes.Game.Game.ChangeState(s));
        Assert.Equal(0, Faults.Count);

        Assert.Equal(allowed, RushLanes.Game.Game.ChangeState(to));
        Assert.Equal(allowed ? to : from, RushLanes.Game.Game.gameState);
        Assert.Equal(allowed ? 0 : 1, Faults.Count);
        if (!allowed) Assert.Contains($"ERROR Refused run state change {from} -> {to}", Log.Lines());
    }

    [Fact]
    public void A_game_over_revived_plays_on_and_a_second_fatal_hit_is_no_fault()
    {
        using var host = RunFixture.Start();
        var gpm = GamePlayManager.Instance;
        gpm.GameIsOver();
        gpm.GameIsOver();
        RushLanes.Game.Game.BeginPlaying();
        Assert.Equal(RunState.Playing, RushLanes.Game.Game.gameState);
        Assert.Equal(0, Faults.Count);
    }

    public enum Request { Revive, UnicornSave }

    // Two requests for immunity, the second some seconds after the first: the runner is out of reach until the later end.
    [Theory]
    [InlineData(Request.Revive, 0.5f, Request.UnicornSave, 1.5f)]
    [InlineData(Request.UnicornSave, 0.5f, Request.Revive, 1.6f)]
    [InlineData(Request.Revive, 0.05f, Request.UnicornSave, 1.1f)]   // the shorter save may not cut the revive short
    [InlineData(Request.Revive, 0.3f, Request.Revive, 1.4f)]         // the coin revive: at the press and again as the run resumes
    public void Overlapping_immunity_lasts_until_the_later_end(Request first, float gap, Request second, float until)
    {
        using var host = RunFixture.Start();
        host.Stats.UnicornPurchase = 2;
        var cc = host.Controller();
        double t0 = Time.timeAsDouble;
        Ask(host, first);
        host.StepSeconds(gap);
        Ask(host, second);
        Assert.InRange(GamePlayManager.Instance.immuneUntil - t0, until - 1e-3, until + 1e-3);

        // Off until the later end, on from the first frame after it.
        while (Time.timeAsDouble < GamePlayManager.Instance.immuneUntil)
        {
            Assert.False(cc.detectCollisions, $"hit detection back at {Time.timeAsDouble - t0:0.000} s");
            host.Step();
        }
        Assert.True(cc.detectCollisions);
        Assert.False(GamePlayManager.Instance.IsImmune);
    }

    static void Ask(GameHost host, Request r)
    {
        if (r == Request.Revive) GamePlayManager.Instance.PlayerColider();
        else
        {
            host.GameManager.UnicornActiveOnDoubleTap();
            host.Hud().DoubleTapSavePlayer();
        }
    }
}
