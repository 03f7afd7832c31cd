/*
 * Plays through the game's screens and collects each item that BannerClearance finds under a shown
 * banner. Watch steps the host a frame at a time, names the current screen and keeps the findings,
 * and a test passes when that list is empty. Since an empty list also results when no banner was
 * shown, Watch records the screens that did show one, and two of the tests check that record. The
 * tests follow the in-run screens, the loading screen with the main menu, and each state in the
 * menu table.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Hud;

/// <summary>Every screen lays out what the player needs outside the banner it shows.</summary>
public class BannerClearanceTests
{
    /// <summary>Steps frame by frame, noting what a banner covers on each screen met (once per screen and item).</summary>
    sealed class Watch(GameHost host)
    {
        /// <summary>
        /// Holds the full text with the rectangle, sorted so that a failure message lists the
        /// findings by screen.
        /// </summary>
        public readonly SortedSet<string> Covered = new(StringComparer.Ordinal);
        /// <summary>
        /// Takes in only screens met while a banner was visible, so a screen's presence here proves
        /// that it was really checked.
        /// </summary>
        public readonly HashSet<string> Screens = new(StringComparer.Ordinal);
        readonly HashSet<string> seen = new(StringComparer.Ordinal);

        public void Step(float seconds)
        {
            // Counts frames at 60 a second: 1.5 s is 90 frames, each of them checked, so an
            // overlap that lasts one frame during an animation is caught.
            for (int f = 0; f < seconds * 60f; f++)
            {
                host.Step();
                string screen = Screen();
                if (host.Ads.VisibleBanners().Count > 0) Screens.Add(screen);
                foreach (var c in BannerClearance.CoveredItems(host.Ads))
                {
                    // The key drops the rectangle, which changes while an item moves; otherwise
                    // one sliding item would be reported on each frame. The cut relies on the " ("
                    // that CoveredItems writes before the rectangle.
                    string key = screen + ": " + c[..c.IndexOf(" (", StringComparison.Ordinal)];
                    if (seen.Add(key)) Covered.Add(screen + ": " + c);
                }
            }
        }

        string Screen()
        {
            // Other scenes share one name, and the game's state is not asked for there.
            if (SceneManager.GetActiveScene()?.buildIndex != GameScene.BuildIndex) return "Loading Screen";
            string s = host.GameManager.currentState.ToString();
            // Open overlays are appended in the order of this list, giving names such as "GameOver
            // / Save Me Panel". The screen names expected below depend on that order.
            foreach (var name in new[] { "Pause Panel", "Rate Us Prompt", "Save Me Panel", "Summary Panel", "Loading", "Game Over Loading" })
                if (host.Find(name) is { activeInHierarchy: true }) s += " / " + name;
            return s;
        }
    }

    static GameHost Host(bool play) => GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = play, Seed = 1 });

    [Fact]
    public void The_in_run_screens_keep_their_content_clear_of_the_banner_they_show()
    {
        using var host = Host(play: true);
        var watch = new Watch(host);
        host.Stats.CoinsCount = 500;
        host.Step(2);
        host.Controller().detectCollisions = false;
        watch.Step(3f);                                           // the HUD under the standard banner
        host.Key(KeyCode.P);
        watch.Step(2f);                                           // the pause panel under the medium rectangle
        host.Key(KeyCode.P);
        watch.Step(1.5f);

        // A best score out of reach keeps this game over away from the best-score panel, so it
        // goes on to the summary. The counter at 5 makes it open on the rating prompt.
        host.Stats.HighScore = 99999;
        ScriptDontDestory.Instance.rateUsCounter = 5;
        host.EndRun();
        watch.Step(1.5f);                                         // the rate-us prompt
        Assert.True(host.Press("Rate No Button"));
        watch.Step(6f);                                           // the revive offer, then the summary
        Assert.True(host.Press("New Run Button"));
        watch.Step(4f);                                           // the loading overlay, then the next run
        // The new run came with a reloaded scene and so a new controller, which needs its
        // collisions turned off again.
        host.Controller().detectCollisions = false;
        watch.Step(1f);

        // With a best score of 0 even this short run counts as a best, which leads through the
        // screens the first game over left out.
        host.Stats.HighScore = 0;
        host.EndRun();
        watch.Step(11f);                                          // the revive offer, the best-score panel, the rate-us prompt
        Assert.True(host.Press("Rate Yes Button"));
        watch.Step(1f);
        Assert.True(host.Press("Game Over Home Button"));
        watch.Step(2f);

        Assert.True(watch.Covered.Count == 0, string.Join("\n", watch.Covered));
        // Without this check a banner that never appeared would pass as a clear screen.
        foreach (var screen in new[] { "HUDController", "HUDController / Pause Panel", "GameOver / Rate Us Prompt", "GameOver / Save Me Panel", "GameOver / Summary Panel", "HighScorePanel" })
            Assert.Contains(screen, watch.Screens);
    }

    [Fact]
    public void The_loading_screen_and_the_main_menu_keep_their_content_clear_of_their_banner()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, LoadingScene = true, Seed = 1 });
        var watch = new Watch(host);
        watch.Step(1.5f);
        // The results of these two presses are not asserted, so a missing consent button shows up
        // only in the checks at the end.
        host.Press("Accept Button");
        watch.Step(0.5f);
        host.Press("Ok Button");
        watch.Step(14f);                                          // the bar fills, then the main menu with its banner
        Assert.Equal(GameScene.BuildIndex, SceneManager.GetActiveScene()!.buildIndex);
        Assert.True(watch.Covered.Count == 0, string.Join("\n", watch.Covered));
        Assert.NotEmpty(watch.Screens);
    }

    [Fact]
    public void Every_screen_of_the_menu_stack_keeps_its_content_clear_of_its_banner()
    {
        G[] states;
        using (var probe = Host(play: false))
        {
            // The keys are copied to an array because they are used after this host is closed.
            probe.Step(2);
            states = probe.Menus.menuTable.Keys.ToArray();
        }
        Assert.True(states.Length >= 4, "only " + states.Length + " screens registered");

        var covered = new List<string>();
        foreach (var state in states)
        {
            // A new host for each state keeps screens and banners of one state from showing up in
            // the next.
            using var host = Host(play: false);
            var watch = new Watch(host);
            watch.Step(1f);
            // Pushing the state that is already on top would stack the screen twice.
            if (host.GameManager.currentState != state) host.Menus.PushMenu(state);
            if (host.Player != null) host.Controller().detectCollisions = false;
            watch.Step(2f);
            covered.AddRange(watch.Covered);
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
