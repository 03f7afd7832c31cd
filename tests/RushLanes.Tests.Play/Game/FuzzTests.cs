using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using Xunit.Abstractions;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests.Game;

/// <summary>
/// Thousands of random swipes, taps, keys and presses of whatever buttons are shown, at random frames, over many
/// runs and every screen: nothing may throw, and what a player can see must stay sound.
/// </summary>
public class FuzzTests(ITestOutputHelper output)
{
    static readonly KeyCode[] Keys = { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space, KeyCode.Escape, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.P };

    const int FramesPerSeed = 60 * 240;

    /// <summary>The pop-ups and cards that open inside the screens (the screens themselves are menu states).</summary>
    static readonly string[] PopUps =
    {
        "Consent Prompt", "Play Offer Card", "Unicorn Pop Up", "More Games Panel", "Leaderboard Panel",
        "Settings Panel", "Pause Panel", "Save Me Panel", "Not Enough Coins", "Summary Panel", "Rate Us Prompt",
    };

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    public void Random_input_never_breaks_the_game(int seed)
    {
        var fuzz = new Fuzz(seed, new GameHostOptions { InMemorySettings = true, Play = seed % 2 == 1, Seed = seed }, buttonShare: 2);
        fuzz.Run(FramesPerSeed);
        Assert.True(fuzz.Actions > 500, "only " + fuzz.Actions + " actions");
    }

    [Fact]
    public void Every_screen_is_reached_by_pressing_what_is_shown_and_stays_sound()
    {
        // From the main menu, with balances below, at and far above the prices; once straight into a run with no
        // coins (so a revive finds the balance short), and once from the loading screen.
        int[] balances = { 0, 100, 250, 1_000, 50_000, int.MaxValue - 50 };
        var seen = new HashSet<G>();
        var registered = new HashSet<G>();
        var popUps = new HashSet<string>();
        int frames = 0, spends = 0, quits = 0;
        for (int i = 0; i < balances.Length; i++)
        {
            int seed = 500 + i;
            var fuzz = new Fuzz(seed, new GameHostOptions { InMemorySettings = true, Seed = seed, LoadingScene = i == balances.Length - 1, Play = i == 0 }, buttonShare: 12, balances[i], watches: true);
            fuzz.Run(FramesPerSeed);
            seen.UnionWith(fuzz.Screens);
            popUps.UnionWith(fuzz.PopUpsSeen);
            registered.UnionWith(fuzz.Registered);
            frames += fuzz.Frames;
            spends += fuzz.Spends;
            quits += fuzz.Quits;
        }
        output.WriteLine("frames " + frames + ", screens " + string.Join(", ", seen.Order()) + "; pop-ups " + string.Join(", ", popUps.Order())
            + "; coin spends " + spends + ", quits " + quits);
        Assert.NotEmpty(registered);
        Assert.Empty(registered.Except(seen).Order());
        Assert.Empty(PopUps.Except(popUps));
        Assert.True(spends > 0, "no purchase or revive was ever paid");
    }

    /// <summary>One fuzzed launch (and the launches after each quit), checking the invariants after every frame.</summary>
    sealed class Fuzz(int seed, GameHostOptions options, int buttonShare, int? balance = 250, bool watches = false)
    {
        readonly Random rng = new(seed);
        readonly List<Button> buttons = new();
        public readonly HashSet<G> Screens = new();
        public readonly HashSet<G> Registered = new();
        public readonly HashSet<string> PopUpsSeen = new();
        public int Actions, Frames, Spends, Quits;
        int idle;
        bool offerShown;

        public void Run(int frames)
        {
            var host = Launch();
            try
            {
                int lastBalance = Balance;
                for (int frame = 0; frame < frames; frame++)
                {
                    Act(host);
                    Frames++;
                    if (Application.QuitRequested)
                    {
                        // The exit prompt's yes: the player starts the game again and goes on.
                        Quits++;
                        host.Dispose();
                        host = Launch();
                        lastBalance = Balance;
                        continue;
                    }
                    CheckInvariants(host);
                    if (FindMenus() is { navigationStack.Count: > 0 }) Screens.Add(host.GameManager.currentState);
                    if (frame % 15 == 0)
                        foreach (string name in PopUps)
                            if (GameObject.Find(name) != null) PopUpsSeen.Add(name);
                    // Free coins come easily; now and then the revive offer finds a player short of its price.
                    bool offer = FindMenus() != null && host.GameOverPanel() is { saveMePanel.activeInHierarchy: true };
                    if (watches && offer && !offerShown && rng.Next(2) == 0)
                    {
                        PlayerPrefs.SetInt("coins", rng.Next(GamePlayManager.Instance.firstTimeSaveCoins));
                        lastBalance = Balance;
                    }
                    offerShown = offer;
                    int now = Balance;
                    if (now < lastBalance) Spends++;
                    lastBalance = now;
                }
            }
            finally
            {
                host.Dispose();
            }
        }

        GameHost Launch()
        {
            var host = GameHost.Start(options);
            // Straight into the stored settings: the loading screen has no game controller yet.
            if (balance is int b) PlayerPrefs.SetInt("coins", b);
            PlayerPrefs.SetInt("unicornpurchase", 3);
            return host;
        }

        static int Balance => PlayerPrefs.GetInt("coins");

        void Act(GameHost host)
        {
            // Now and then the player just watches for a few seconds: countdowns run out, timers end, runs go on.
            if (idle > 0 || (watches && rng.Next(200) == 0))
            {
                idle = idle > 0 ? idle - 1 : rng.Next(60, 600);
                host.Step();
                return;
            }
            int roll = rng.Next(100);
            if (roll < 3)
            {
                var p = new Vector2(rng.Next(Screen.width), rng.Next(Screen.height));
                var d = new Vector2(rng.Next(-300, 301), rng.Next(-300, 301));
                host.Drag(p, p + d, 1 + rng.Next(8));
            }
            else if (roll < 5) host.Tap(new Vector2(rng.Next(Screen.width), rng.Next(Screen.height)), 1 + rng.Next(4));
            else if (roll < 7) host.Key(Keys[rng.Next(Keys.Length)]);
            else if (roll < 7 + buttonShare)
            {
                buttons.Clear();
                UiSystem.CollectButtons(buttons);
                if (buttons.Count == 0) { host.Step(); return; }
                var b = buttons[rng.Next(buttons.Count)];
                // Mostly as a player does, a tap at the button (a pop-up's dimmer takes it); now and then straight at it.
                if (rng.Next(4) > 0 && GameHost.ScreenPixelOf(b.gameObject.name) is { } at) host.Tap(at);
                else { b.Click(); host.Step(); }
            }
            else
            {
                host.Step();
                return;
            }
            Actions++;
        }

        void CheckInvariants(GameHost host)
        {
            var p = PlayerScript.instance;
            if (p != null)
            {
                Assert.InRange(p.currentLane, 0, 2);
                if (RushLanes.Game.Game.gameState == RunState.Playing && p.gameObject.activeInHierarchy)
                    Assert.InRange(p.transform.position.Y, 0f, 30f);
            }
            if (FindMenus() is { } mm)
            {
                foreach (var m in mm.menus) Registered.Add(m.state);
                if (mm.navigationStack.Count > 0) Assert.Equal(mm.NavigationStackPeek(), host.GameManager.currentState);
            }
            Assert.True(Balance >= 0, "coin balance " + Balance);
            Assert.True(Faults.Total == 0, "seed " + seed + ": " + (Faults.Last ?? Runtime.LastException?.ToString()));
        }

        /// <summary>The menu stack of the game scene; none while the loading screen is up.</summary>
        static MenuManager? FindMenus() => GameObject.FindObjectOfType<MenuManager>();
    }
}
