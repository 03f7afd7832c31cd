/*
 * Feeds the game random input from a seeded generator and checks after each pass that its visible
 * state is still sound. Each pass draws one roll that picks a drag, a tap, a key, a button click
 * or a plain step. CheckInvariants then reads the shared game singletons, so a failure shows up
 * close to the input that caused it.
 */
using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests.Game;

/// <summary>
/// Thousands of random swipes, taps, keys and button presses at random frames over many runs: nothing may
/// throw, and what a player can see must stay sound.
/// </summary>
public class FuzzTests
{
    static readonly KeyCode[] Keys = { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space, KeyCode.Escape, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    public void Random_input_never_breaks_the_game(int seed)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = seed % 2 == 1, Seed = seed });
        // The same seed drives the game and the input, so a failing row can be run again.
        var rng = new Random(seed);
        var buttons = new List<Button>();
        int actions = 0;
        host.Stats.CoinsCount = 250;
        host.Stats.UnicornPurchase = 3;

        for (int frame = 0; frame < 60 * 240; frame++)
        {
            // Rolls 0 to 8 act and the rest only step: about 9 in 100, or some 1300 of the 14400
            // passes.
            int roll = rng.Next(100);
            if (roll < 3)
            {
                var p = new Vector2(rng.Next(Screen.width), rng.Next(Screen.height));
                // The upper bound of Next is exclusive, so 301 allows offsets from -300 to 300.
                // The drag may end outside the screen.
                var d = new Vector2(rng.Next(-300, 301), rng.Next(-300, 301));
                host.Drag(p, p + d, 1 + rng.Next(8));
                actions++;
            }
            else if (roll < 5)
            {
                host.Tap(new Vector2(rng.Next(Screen.width), rng.Next(Screen.height)), 1 + rng.Next(4));
                actions++;
            }
            else if (roll < 7)
            {
                host.Key(Keys[rng.Next(Keys.Length)]);
                actions++;
            }
            else if (roll < 9)
            {
                buttons.Clear();
                UiSystem.CollectButtons(buttons);
                // Every button but the exit prompt's yes, which would end the launch (and the fuzz) early.
                if (buttons.Count > 0 && buttons[rng.Next(buttons.Count)] is var b && b.gameObject.name != "Exit Yes Button") { b.Click(); actions++; }
                // Steps even when no button was there or the exit button was drawn; neither counts
                // as an action.
                host.Step();
            }
            else host.Step();

            // A quit ends the loop early, but the run must still have passed 500 actions.
            if (Application.QuitRequested) break;
            CheckInvariants(host);
        }

        Assert.True(actions > 500, "only " + actions + " actions");
        Assert.True(Faults.Total == 0, Faults.Last ?? Runtime.LastException?.ToString());
    }

    static void CheckInvariants(GameHost host)
    {
        var p = PlayerScript.instance;
        if (p != null)
        {
            Assert.InRange(p.currentLane, 0, 2);
            // Height is bounded only during play with an active runner; other states may place her
            // elsewhere.
            if (RushLanes.Game.Game.gameState == RunState.Playing && p.gameObject.activeInHierarchy)
                Assert.InRange(p.transform.position.Y, 0f, 30f);
        }
        var mm = MenuManager.Instance;
        // The top of the menu stack and the game manager's state must agree; an empty stack has
        // nothing to compare.
        if (mm.navigationStack.Count > 0) Assert.Equal(mm.NavigationStackPeek(), host.GameManager.currentState);
        Assert.True(host.Stats.CoinsCount >= 0, "coin balance " + host.Stats.CoinsCount);
        Assert.True(Faults.Total == 0, Faults.Last ?? Runtime.LastException?.ToString());
    }
}
