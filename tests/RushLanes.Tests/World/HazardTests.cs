/*
 * Tests what happens when pickups and obstacles overlap water, mud, trains or a clearing volume.
 * Each test resets the scene, places tagged boxes so that they overlap, and steps the simulation
 * so that the contacts are handled. The outcome is then read from the position of a box or from
 * whether it is still active. The tag decides how a box is treated, so most cases vary only the
 * tag.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.World;

public class HazardTests
{
    static readonly Vector3 CoinBox = new(1.6f, 2.4f, 1.6f);

    /// <summary>
    /// Resets the scene, so it must be called before a test places anything else. The patch is 8
    /// deep around z 10, which puts the boxes at 9, 11 and 12 over it.
    /// </summary>
    static GameObject Water()
    {
        WorldFixture.Fresh();
        var water = WorldFixture.Box("Water", "Water", new Vector3(0f, 0f, 10f), new Vector3(5f, 0.1f, 8f), body: true);
        water.AddComponent<WaterColliderScript>();
        return water;
    }

    [Fact]
    public void Coins_over_water_are_lifted_four_units_once_each()
    {
        Water();
        var coin = WorldFixture.Box("Coin", "Coin", new Vector3(0f, 0f, 9f), CoinBox);
        // More steps than one contact needs, so a coin lifted on each step would end above 4.
        WorldFixture.Step(3);
        Assert.Equal(new Vector3(0f, 4f, 9f), coin.transform.position);

        var second = WorldFixture.Box("Coin 2", "Coin", new Vector3(1f, 0f, 12f), CoinBox);
        WorldFixture.Step(3);
        Assert.Equal(new Vector3(1f, 4f, 12f), second.transform.position);
        // The first coin has been through three more steps by now and must not have been lifted
        // again.
        Assert.Equal(4f, coin.transform.position.Y);
    }

    [Theory]
    [InlineData("Train", false)]
    [InlineData("SmallBarigade", false)]
    [InlineData("LargeBarigade", false)]
    [InlineData("JatPackPower", false)]
    [InlineData("DoubleCoin", false)]
    [InlineData("MagnetPower", false)]
    [InlineData("Side Collider", true)]
    [InlineData("alphabet", true)]
    public void Obstacles_and_power_ups_over_water_disappear_and_nothing_else(string tag, bool stays)
    {
        Water();
        var thing = WorldFixture.Box("Thing", tag, new Vector3(0f, -1.2f, 11f), new Vector3(2f, 3f, 2f));
        WorldFixture.Step(2);
        Assert.Equal(stays, thing.activeSelf);
        // Whether it is removed or left alone, the box must not move: the lift is for coins.
        Assert.Equal(new Vector3(0f, -1.2f, 11f), thing.transform.position);
    }

    [Fact]
    public void Mud_clears_one_coin_per_activation()
    {
        WorldFixture.Fresh();
        var mud = WorldFixture.Box("Mud", "Untagged", new Vector3(0f, 0f, 10f), new Vector3(5f, 0.1f, 8f));
        mud.AddComponent<MudHurdles>();
        // Box was not asked for a body, so this one comes from adding MudHurdles.
        Assert.True(mud.GetComponent<Rigidbody>()!.isKinematic);

        var first = WorldFixture.Box("Coin 1", "Coin", new Vector3(0f, 0f, 8f), CoinBox);
        WorldFixture.Step(2);
        Assert.False(first.activeSelf);
        // The patch keeps its body, switched off, so laying it again makes nothing.
        var body = mud.GetComponent<Rigidbody>()!;
        Assert.False(body.enabled);

        // Lies in the same mud but must survive, because the body was switched off after the first
        // coin.
        var second = WorldFixture.Box("Coin 2", "Coin", new Vector3(0f, 0f, 12f), CoinBox);
        WorldFixture.Step(2);
        Assert.True(second.activeSelf);

        // Switching the mud off and on arms it again for one more coin, with the same Rigidbody
        // object.
        mud.SetActive(false);
        mud.SetActive(true);
        Assert.Same(body, mud.GetComponent<Rigidbody>());
        WorldFixture.Step(2);
        Assert.False(second.activeSelf);
    }

    [Theory]
    [InlineData("Coin", false)]
    [InlineData("MagnetPower", true)]
    [InlineData("alphabet", true)]
    public void An_obstacle_removes_only_the_coins_inside_it(string tag, bool stays)
    {
        WorldFixture.Fresh();
        var train = WorldFixture.Box("Train", "Train", new Vector3(6f, 0f, 100f), new Vector3(5f, 7.5f, 24f), body: true);
        train.AddComponent<TouchWithHurdle>();
        // The train is 24 long at z 100 and so reaches to about 112, which puts the box at 110
        // inside it.
        var thing = WorldFixture.Box("Thing", tag, new Vector3(6f, 0f, 110f), CoinBox);
        WorldFixture.Step(2);
        Assert.Equal(stays, thing.activeSelf);
        Assert.True(train.activeSelf);
    }

    [Theory]
    [InlineData("Coin", false)]
    [InlineData("DoubleCoin", false)]
    [InlineData("JatPackPower", false)]
    [InlineData("MagnetPower", false)]
    [InlineData("alphabet", false)]
    [InlineData("Train", true)]
    [InlineData("Water", true)]
    public void A_clearing_volume_removes_pickups_and_letters(string tag, bool stays)
    {
        WorldFixture.Fresh();
        // At 18 wide the volume reaches 9 units to each side, so it covers the outer lane at x -6
        // where the box is placed.
        var clearer = WorldFixture.Box("Clearer", "Untagged", new Vector3(0f, 0f, 50f), new Vector3(18f, 8f, 10f), body: true);
        clearer.AddComponent<HurdleForCoins>();
        var thing = WorldFixture.Box("Thing", tag, new Vector3(-6f, 0f, 52f), CoinBox);
        WorldFixture.Step(2);
        Assert.Equal(stays, thing.activeSelf);
    }

    [Fact]
    public void A_letter_on_a_train_lifts_itself_onto_it_again_for_every_further_train()
    {
        WorldFixture.Fresh();
        var letter = WorldFixture.Box("2", "alphabet", new Vector3(0f, 0.1f, 101f), new Vector3(1.6f, 2.4f, 1.6f));
        letter.AddComponent<AlphabetsTouchHurdle>();
        // The barricade and the letter overlap in depth, so the letter staying put shows that only
        // a train lifts it.
        var barricade = WorldFixture.Box("Barricade", "SmallBarigade", new Vector3(0f, 0f, 100f), new Vector3(5.2f, 2.2f, 1.2f), body: true);
        WorldFixture.Step(2);
        Assert.Equal(new Vector3(0f, 0.1f, 101f), letter.transform.position);
        // Taken away so that the trains are the only things left to touch.
        barricade.SetActive(false);

        WorldFixture.Box("Train 1", "Train", new Vector3(0f, 0f, 100f), new Vector3(5f, 7.5f, 24f), body: true);
        WorldFixture.Step(2);
        // One train lifts the letter by 2 and moves it on by 4: 0.1 becomes 2.1, and 101 becomes
        // 105.
        Assert.Equal(0.1f + 2f, letter.transform.position.Y, 4);
        Assert.Equal(105f, letter.transform.position.Z, 4);

        // The first train stays where it is. Exactly one more lift must follow, from 2.1 to 4.1
        // and from 105 to 109, so each train counts once.
        WorldFixture.Box("Train 2", "Train", new Vector3(0f, 0f, 104f), new Vector3(5f, 7.5f, 24f), body: true);
        WorldFixture.Step(2);
        Assert.Equal(new Vector3(0f, 4.1f, 109f), letter.transform.position);
    }
}
