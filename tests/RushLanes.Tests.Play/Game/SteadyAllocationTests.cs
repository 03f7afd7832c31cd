using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using Xunit.Abstractions;

namespace RushLanes.Tests.Game;

/// <summary>
/// The run's own per-frame work allocates nothing: the runner, gestures, camera, chaser, power-up bars, HUD and
/// score keeper, with the magnet, double coins, a unicorn ride and a flight on and a swipe now and then. The
/// runner is held where she starts (speed 0), so the track lays nothing new. Frames that make objects (a
/// power-up every 15 s), lay a coin of the flight's row, switch a power on or off or write a log line are left
/// out, and so is the frame after each.
/// </summary>
public class SteadyAllocationTests
{
    readonly ITestOutputHelper output;
    public SteadyAllocationTests(ITestOutputHelper output) => this.output = output;

    static readonly SwipeDirection[] Swipes = { SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down };

    [Fact]
    public void A_run_with_every_power_on_allocates_nothing_in_frames_that_make_no_object()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1 });
        host.Step(3);
        var runner = host.Player!;
        runner.speed = 0f;
        host.Stats.UnicornPurchase = 3;
        var power = PlayerPowerManager.instance!;

        // What a frame may switch or lay besides its steady work: a power going on or off, a coin of the flight's row.
        int Powers() => (power.isMagnetEnabled ? 1 : 0) | (power.isDoubleCoinsEnabled ? 2 : 0) | (power.isJetpackEnabled ? 4 : 0) | (power.isUnicornRunPower ? 8 : 0);
        int Row() => UpperCoinsScript.instance?.UpperCoinList.Count ?? 0;

        int frame = 0;
        var quietButAllocating = new List<string>();
        long total = 0, counted = 0, measured = 0;
        bool previousBusy = false;
        void Frame(bool measure)
        {
            int objects = Runtime.LiveObjectCount, lines = Log.InfoCount + Log.ErrorCount, powers = Powers(), row = Row();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool busy = Runtime.LiveObjectCount != objects || Log.InfoCount + Log.ErrorCount != lines || Powers() != powers || Row() != row;
            if (measure)
            {
                total += bytes;
                measured++;
                if (!busy && !previousBusy) { counted++; if (bytes > 0) quietButAllocating.Add("frame " + frame + ": " + bytes + " B"); }
            }
            previousBusy = busy;
            frame++;
        }
        void Swipe(SwipeDirection d, bool measure)
        {
            var from = new Vector2(270, 480);
            var to = from + d switch
            {
                SwipeDirection.Left => new Vector2(-200, 0),
                SwipeDirection.Right => new Vector2(200, 0),
                SwipeDirection.Up => new Vector2(0, 200),
                _ => new Vector2(0, -200),
            };
            Input.SetPointer(true, from);
            for (int k = 0; k < 6; k++) { Frame(measure); Input.SetPointerPosition(Vector2.Lerp(from, to, (k + 1) / 6f)); }
            Input.SetPointer(false, to);
            Frame(measure);
        }
        void Play(bool measure, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 60 == 0) Swipe(Swipes[(i / 60) % Swipes.Length], measure);
                else Frame(measure);
            }
        }

        void Round(bool measure)
        {
            power.EnableMagnet();
            power.EnableDoubleCoin();
            host.GameManager.UnicornActiveOnDoubleTap();
            Play(measure, 300);
            power.EnableJetPack();
            Play(measure, 600);
        }

        // Twice through everything first, so that pools and caches have grown to what the run needs.
        Round(false);
        Round(false);
        Round(true);

        output.WriteLine(total + " B over " + measured + " frames measured; " + counted + " of them quiet");
        Assert.True(counted > 500, "only " + counted + " quiet frames");
        Assert.Equal(RushLanes.Game.Game.GameState.Playing, RushLanes.Game.Game.gameState);
        Assert.Empty(quietButAllocating);
    }

    /// <summary>A letter picked in a run is stored and the day's word read back for the next one, with nothing allocated.</summary>
    [Fact]
    public void Picking_a_letter_of_the_days_word_allocates_nothing()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1 });
        host.Step(3);
        var daily = _DailyChallengeManager.Instance!;
        Assert.True(daily.IsAlphabetPicked.Count >= 2);
        Assert.DoesNotContain(true, daily.IsAlphabetPicked);

        long before = GC.GetAllocatedBytesForCurrentThread();
        daily.UpdateIndexValue(1);
        daily.Initialize_Challenge_Data();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"a letter picked and read back: {allocated} bytes");
        Assert.Equal(0L, allocated);
        Assert.True(daily.IsAlphabetPicked[1]);
        Assert.False(daily.IsAlphabetPicked[0]);
        Assert.Equal(new[] { false, true }, DataManager.data!.IsAlphabetPick[..2]);
    }
}
