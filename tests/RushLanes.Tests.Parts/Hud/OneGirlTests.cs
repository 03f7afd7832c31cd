using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests.Hud;

/// <summary>However a run goes - crashes, the caught figure, revives, a unicorn ride - the camera sees one girl.</summary>
public class OneGirlTests
{
    static readonly List<GameObject> objects = new();

    /// <summary>Girl models the main camera draws this frame: the runner, her flying and riding models, and anything else showing a girl.</summary>
    static int VisibleGirls()
    {
        var cam = GamePlayManager.Instance.mainCamera.GetComponent<Camera>()!;
        objects.Clear();
        Runtime.CollectObjects(objects);
        int n = 0;
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy || (cam.cullingMask & (1 << go.layer)) == 0) continue;
            var r = go.GetComponent<MeshRenderer>();
            if (r != null && r.enabled && (r.model.StartsWith("girl", StringComparison.Ordinal) || r.model.StartsWith("rider", StringComparison.Ordinal))) n++;
        }
        return n;
    }

    /// <summary>Steps frame by frame until the condition holds (or the time runs out), checking the girl count at every frame.</summary>
    static void StepCounting(GameHost host, float seconds, Func<bool>? until = null)
    {
        for (int f = 0; f < seconds * 60f; f++)
        {
            host.Step();
            // The best-score panel draws only the UI layer (its own girl); everywhere else exactly the runner shows.
            Assert.True(VisibleGirls() == 1, "frame " + host.Frames + " shows " + VisibleGirls() + " girls in " + host.GameManager.currentState);
            if (until != null && until()) return;
        }
        Assert.True(until == null, "the awaited moment never came");
    }

    [Fact]
    public void Crashes_the_caught_figure_and_both_revives_show_one_girl_at_every_frame()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1 });
        host.Stats.CoinsCount = 1000;
        host.Stats.HighScore = 99999;
        host.Step(2);

        // Left alone she runs into the first train; the chaser turns into the caught figure over her.
        StepCounting(host, 40f, () => RushLanes.Game.Game.gameState == RunState.GameOver);
        StepCounting(host, 1.5f);
        Assert.True(GamePlayManager.Instance.player3.activeSelf, "the caught figure never came");
        Assert.Equal(G.GameOver, host.GameManager.currentState);

        Assert.True(host.Press("Save Me Coins Button"));
        StepCounting(host, 40f, () => RushLanes.Game.Game.gameState == RunState.GameOver);
        StepCounting(host, 1.5f);
        Assert.True(host.Press("Save Me Video Button"));
        StepCounting(host, 2f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
    }

    [Fact]
    public void A_unicorn_ride_that_takes_a_crash_shows_one_girl_at_every_frame()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1 });
        host.Stats.UnicornPurchase = 3;
        host.Step(2);
        host.Key(KeyCode.Space);
        Assert.True(PlayerPowerManager.instance!.isUnicornRunPower);
        // The ride lasts long enough for the first train; she rides through it and runs on as herself.
        StepCounting(host, 12f);
        Assert.False(PlayerPowerManager.instance.isUnicornRunPower);
    }
}
