/*
 * Follows a coin from its first contact with the magnet's reach to its collection and reuse. A
 * physics step after placing the coin lets the contact register, and that moment decides
 * moveCoinTowardsPlayer: a coin that enters with the magnet off is not picked up later while it
 * stays inside. Once set, the flag outlasts the magnet and holds until the coin is collected.
 * Collection deactivates the coin without destroying it and clears the flag, which lets the same
 * object be laid again.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Pickups;

/// <summary>Coins spinning in place, the magnet's pull towards the runner, and pooled coins coming back at rest.</summary>
public class CoinMagnetTests
{
    /// <summary>A coin like the pool's: tagged, with a trigger volume and its script, under the world root.</summary>
    static CoinScript Coin(GameHost run, Vector3 offset)
    {
        var go = new GameObject("Test Coin", run.World) { tag = "Coin" };
        go.transform.position = run.Runner.transform.position + offset;
        go.AddComponent<MeshRenderer>().model = "coin";
        ModelFactory.Volume(go, new Vector3(0f, 1.2f, 0f), new Vector3(1.6f, 1.6f, 0.4f));
        return go.AddComponent<CoinScript>();
    }

    /// <summary>
    /// The third case has the magnet running and a coin whose isMagnetOn is true: in spite of the
    /// name, that setting keeps the coin from being pulled.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_coin_entering_the_magnets_reach_is_pulled_only_while_the_magnet_is_on(bool magnet, bool ignoresMagnet, bool pulled)
    {
        using var run = RunFixture.Start(holdRunner: true);
        if (magnet) run.Meet("MagnetPower");
        var coin = Coin(run, new Vector3(6f, 0f, 15f));
        coin.isMagnetOn = ignoresMagnet;
        var start = coin.transform.position;

        run.StepPhysics();
        Assert.Equal(pulled, coin.moveCoinTowardsPlayer);
        run.Step(15);
        float moved = Vector3.Distance(start, coin.transform.position);
        // Fifteen frames at 40 units a second make 10 units. The upper bound leaves room for two
        // more frames, since the start was taken before the physics step.
        if (pulled) Assert.InRange(moved, 40f * 15 / 60f, 40f * 17 / 60f + 0.01f);
        else Assert.Equal(0f, moved);
    }

    [Fact]
    public void A_coin_touching_the_reach_while_the_magnet_is_off_stays_even_when_the_magnet_comes_on_while_it_is_inside()
    {
        using var run = RunFixture.Start(holdRunner: true);
        var resting = Coin(run, new Vector3(0f, 0f, 15f));
        run.StepPhysics();
        var at = resting.transform.position;

        run.Meet("MagnetPower");
        // Turned back to zero after the pickup, so that the 30 frames below account for the whole
        // angle: half a second at 120 degrees a second is 60.
        resting.transform.rotation = Quaternion.Identity;
        run.Step(30);

        Assert.True(run.Power.isMagnetEnabled);
        Assert.False(resting.moveCoinTowardsPlayer);
        Assert.Equal(at, resting.transform.position);
        Assert.True(resting.gameObject.activeSelf);
        // It spins about its own up axis, 120 degrees a second.
        var e = resting.transform.eulerAngles;
        Assert.Equal(60f, e.Y, 1);
        Assert.Equal(0f, e.X, 1);
        Assert.Equal(0f, e.Z, 1);
    }

    [Fact]
    public void A_pulled_coin_reaches_the_runner_even_after_the_magnet_runs_out_and_is_collected()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Meet("MagnetPower");
        var coin = Coin(run, new Vector3(6f, 0f, 20f));
        run.StepPhysics();
        Assert.True(coin.moveCoinTowardsPlayer);

        // Switched off by hand while the coin is still on its way, instead of waiting for the
        // timer.
        run.Power.DisableMagnet();
        int frames0 = run.Frames;
        Assert.True(run.StepUntil(() => !coin.gameObject.activeSelf, 1f));

        Assert.False(coin.moveCoinTowardsPlayer);
        Assert.False(coin.gameObject.isDestroyed);
        // About 21 units at 40 units a second, less the sizes of the two volumes.
        float seconds = (run.Frames - frames0) / 60f;
        Assert.InRange(seconds, 19f / 40f, 21f / 40f + 0.05f);
        Assert.InRange(Vector3.Distance(coin.transform.position, run.Runner.transform.position), 0f, 2.5f);
    }

    [Fact]
    public void A_collected_coin_reused_by_the_pool_starts_at_rest()
    {
        using var run = RunFixture.Start(holdRunner: true);
        run.Meet("MagnetPower");
        var coin = Coin(run, new Vector3(-6f, 0f, 10f));
        Assert.True(run.StepUntil(() => !coin.gameObject.activeSelf, 1f));

        // Laid again further ahead, out of the magnet's reach.
        coin.transform.position = run.Runner.transform.position + new Vector3(0f, 0f, 60f);
        // Only activated, with no flag reset here: the coin has to be at rest because its
        // collection left it so.
        coin.gameObject.SetActive(true);
        var at = coin.transform.position;
        run.StepSeconds(0.5f);

        Assert.True(run.Power.isMagnetEnabled);
        Assert.False(coin.moveCoinTowardsPlayer);
        Assert.Equal(at, coin.transform.position);
        Assert.True(coin.gameObject.activeSelf);
    }

    [Fact]
    public void A_coin_pulled_from_behind_a_runner_faster_than_the_pull_is_never_reached()
    {
        using var run = RunFixture.Start(holdRunner: true);
        // A score of 0 belongs to no band, so the chaser does not overwrite the speed of 50 set
        // below.
        run.SetScore(0);
        run.Meet("MagnetPower");
        run.Runner.speed = 50f;
        run.Step(3);
        var coin = Coin(run, new Vector3(0f, 0f, -4f));
        run.StepPhysics();
        Assert.True(coin.moveCoinTowardsPlayer);
        float gap0 = run.Runner.transform.position.Z - coin.transform.position.Z;

        run.StepSeconds(1f);

        float gap = run.Runner.transform.position.Z - coin.transform.position.Z;
        Assert.True(coin.gameObject.activeSelf);
        // The coin chases at 40 while she runs at 50, so the gap grows by about 10 in the second,
        // give or take a tenth.
        Assert.InRange(gap - gap0, 10f * 0.9f, 10f * 1.1f);      // 50 - 40 units a second
        Assert.True(coin.moveCoinTowardsPlayer);                 // still pulled, out of reach or not
    }
}
