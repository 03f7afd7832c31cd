/*
 * Drives the game's menus with simulated key presses and checks where UiFocus puts the focus ring
 * and which state the back key leads to. The parameterised tests bring up a named screen through
 * Staged, while the two single-path tests start at the main menu with NoAds set and walk from
 * button to button. Keys go in through the host, and results are read back from static state such
 * as UiFocus.Current and from host.GameManager.currentState, so a host must be running before any
 * of it is queried. ShownButtons works out from the draw list what is visible, which gives the Tab
 * test a measure that doesn't depend on the focus code.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Controls;

/// <summary>The focus ring and the back key through every screen, with the ads on.</summary>
public class MenuFocusTests
{
    /// <summary>
    /// Starts a host with a fixed seed and steps it until the named stage is reached. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    static GameHost Staged(string moment)
    {
        var host = GameHost.Start(new GameHostOptions
        {
            InMemorySettings = true, Stage = moment, Seed = 3, Play = GameHost.StageStartsRun(moment),
        });
        // The budget is 60 * 30 = 1800 frames, so a stage that never comes up fails the assertion
        // below instead of looping forever.
        for (int i = 0; i < 60 * 30 && !host.StageReached; i++) host.Step();
        Assert.True(host.StageReached, moment + " was not reached");
        host.Step(60);
        return host;
    }

    static string Name(Button b) => b.gameObject.name;

    /// <summary>
    /// Strict comparisons mean that touching edges don't count: a rectangle ending at x = 100 and
    /// another starting at x = 100 don't overlap.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>
    /// The buttons a player sees: some point of the button (its centre or halfway to a corner) shows the button
    /// itself or its own caption on top, whatever takes presses there.
    /// </summary>
    static HashSet<string> ShownButtons()
    {
        // The list is searched from its end further down, so a later item counts as lying on top
        // of an earlier one.
        var items = UiSystem.CollectDrawList().ToList();
        var shown = new HashSet<string>();
        var buttons = new List<Button>();
        UiSystem.CollectButtons(buttons);
        foreach (var b in buttons)
        {
            var r = b.gameObject.GetComponent<RectTransform>()!.GetRect();
            foreach (var s in UiFocus.Samples)
            {
                // Samples are fractions of the button's size, so (0.5, 0.5) would give its centre
                // whatever the button measures.
                var p = new System.Numerics.Vector2(r.x + r.width * s.X, r.y + r.height * s.Y);
                // A point off the reference screen can't be seen, so a button partly outside is
                // judged by its remaining points.
                if (p.X < 0 || p.Y < 0 || p.X > UiSystem.ReferenceWidth || p.Y > UiSystem.ReferenceHeight) continue;
                // Nearly transparent items are looked through: an item alpha of 0.2 with a colour
                // alpha of 0.2 gives 0.04 and is ignored. With no match the default item has a
                // null graphic, which the next line tests for.
                var top = items.LastOrDefault(i => i.rect.Contains(p) && i.alpha * i.graphic.color.a > 0.05f);
                // The parent lookup accepts a caption as well as the button's own graphic. One
                // visible point is enough, hence the break.
                if (top.graphic != null && top.graphic.GetComponentInParent<Button>() == b) { shown.Add(Name(b)); break; }
            }
        }
        return shown;
    }

    /// <summary>
    /// Each stage is checked in three passes: the reachable set equals the visible set, Tab walks
    /// it as a closed ring, and no reachable button overlaps a visible banner.
    /// </summary>
    [Theory]
    [InlineData("consent")]
    [InlineData("mainmenu")]
    [InlineData("characters")]
    [InlineData("store")]
    [InlineData("unicornshop")]
    [InlineData("exit")]
    [InlineData("moregames")]
    [InlineData("leaderboard")]
    [InlineData("settings")]
    [InlineData("daily")]
    [InlineData("missions")]
    [InlineData("pause")]
    [InlineData("gameover")]
    public void Tab_reaches_every_shown_button_once_round_and_none_lies_under_a_banner(string moment)
    {
        using var host = Staged(moment);
        var reachable = UiFocus.Reachable().Select(Name).ToList();
        Assert.NotEmpty(reachable);
        // Both sides are sorted because only membership matters here. ShownButtons returns a set,
        // so two reachable buttons sharing a name would also fail.
        Assert.Equal(ShownButtons().OrderBy(n => n), reachable.OrderBy(n => n));

        host.Key(KeyCode.Tab);                                      // the first Tab shows the ring
        var start = UiFocus.Current!;
        var visited = new List<string> { Name(start) };
        // Starts at 1 because the button the ring first appeared on is already recorded. With 5
        // reachable buttons, 4 more presses visit the rest.
        for (int i = 1; i < reachable.Count; i++)
        {
            host.Key(KeyCode.Tab);
            visited.Add(Name(UiFocus.Current!));
        }
        Assert.Equal(reachable.OrderBy(n => n), visited.OrderBy(n => n));   // each once
        host.Key(KeyCode.Tab);
        Assert.Same(start, UiFocus.Current);                         // and round to the start
        // Shift is held by hand around the Tab press and let go afterwards, so later keys aren't
        // read as shifted. The ring stands on the start here, so one step back must land on the
        // last button visited.
        Input.SetKey(KeyCode.Shift, true);
        host.Key(KeyCode.Tab);
        Input.SetKey(KeyCode.Shift, false);
        Assert.Equal(visited[^1], Name(UiFocus.Current!));           // Shift+Tab goes back

        foreach (var banner in host.Ads.VisibleBanners())
            foreach (var b in UiFocus.Reachable())
                Assert.False(Overlap(b.gameObject.GetComponent<RectTransform>()!.GetRect(), banner.Rect),
                    Name(b) + " lies under the " + banner.Size.width + "x" + banner.Size.height + " banner");
    }

    /// <summary>
    /// A null panel means that only the resulting state is checked. The pause row expects
    /// HUDController, because closing the pause card returns to the run and not to the menu.
    /// </summary>
    [Theory]
    [InlineData("store", null, G.MainMenu)]
    [InlineData("characters", null, G.MainMenu)]
    [InlineData("daily", null, G.MainMenu)]
    [InlineData("missions", null, G.MainMenu)]
    [InlineData("exit", null, G.MainMenu)]
    [InlineData("unicornshop", "Unicorn Pop Up", G.MainMenu)]
    [InlineData("moregames", "More Games Panel", G.MainMenu)]
    [InlineData("leaderboard", "Leaderboard Panel", G.MainMenu)]
    [InlineData("settings", "Settings Panel", G.MainMenu)]
    [InlineData("pause", "Pause Panel", G.HUDController)]
    public void Escape_goes_back_one_step_from_every_screen_and_pop_up(string moment, string? panel, G after)
    {
        using var host = Staged(moment);
        host.Key(KeyCode.Escape);
        host.Step(30);
        Assert.Equal(after, host.GameManager.currentState);        // one step: never on to the exit prompt
        // A panel that can't be found counts as closed, just like an inactive one.
        if (panel != null) Assert.False(host.Find(panel)?.activeInHierarchy ?? false, panel + " is still open");
        host.Key(KeyCode.PadBack);                                  // the pad's back button is the same key
        host.Step(30);
        // From the main menu a second press opens the exit prompt, so the "exit" row goes from
        // prompt to menu and back to the prompt. From a run the state stays HUDController.
        Assert.Equal(after == G.MainMenu ? G.ExitPopUp : G.HUDController, host.GameManager.currentState);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_and_a_pop_up_hides_what_lies_under_it()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, NoAds = true });
        // Keeps the character selection from opening by itself over the main menu, which would
        // take the focus.
        GameManager.isPopupOpen = true;
        host.Step(30);
        host.Key(KeyCode.Return);                                   // shows the ring on the screen's main button
        Assert.Equal(MainMenuScreen.PlayButtonName, Name(UiFocus.Current!));
        host.Key(KeyCode.RightArrow);
        Assert.Equal("Sound Button", Name(UiFocus.Current!));
        host.Key(KeyCode.RightArrow);                               // the edge: it stays
        Assert.Equal("Sound Button", Name(UiFocus.Current!));
        host.Key(KeyCode.UpArrow);                                  // up the right-hand column
        Assert.Equal(MainMenuScreen.DailyChallengeButtonName, Name(UiFocus.Current!));
        host.Key(KeyCode.UpArrow);
        Assert.Equal(MainMenuScreen.MissionsButtonName, Name(UiFocus.Current!));
        host.Key(KeyCode.LeftArrow);                                // across to the left-hand column
        Assert.Equal("Free Coins Button", Name(UiFocus.Current!));
        host.Key(KeyCode.UpArrow);
        Assert.Equal("Unicorn Button", Name(UiFocus.Current!));
        host.Key(KeyCode.Return);                                   // the unicorn rides' pop-up
        Assert.True(host.Find("Unicorn Pop Up")!.activeInHierarchy);
        // With the pop-up open, the buttons beneath it must drop out of the focus order while its
        // own close button joins it.
        var reachable = UiFocus.Reachable().Select(Name).ToList();
        Assert.DoesNotContain(MainMenuScreen.PlayButtonName, reachable);
        Assert.Contains("Unicorn Close Button", reachable);
        Assert.StartsWith("Unicorn", Name(UiFocus.Current!));       // the ring moved onto the pop-up

        host.Tap(new System.Numerics.Vector2(10, 10));              // a pointer press hides the ring
        Assert.False(UiFocus.Shown);
    }

    [Fact]
    public void A_run_starts_from_the_main_menu_with_keys_only_and_the_keys_then_steer()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, NoAds = true, Seed = 5 });
        GameManager.isPopupOpen = true;
        host.Step(30);
        host.Key(KeyCode.Space);                                    // the ring shows on PLAY
        host.Key(KeyCode.Space);                                    // PLAY: the offer of a double-coins video
        Assert.Equal("Play 2x Video Button", Name(UiFocus.Current!));
        host.Key(KeyCode.DownArrow);
        Assert.Equal("Play Now Button", Name(UiFocus.Current!));
        host.Key(KeyCode.Return);
        // Gives the run time to begin before the state and the steering are checked.
        host.StepSeconds(3.5f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.False(UiFocus.Shown);                                // while steering the ring is away
        host.Key(KeyCode.LeftArrow);
        // The runner starts in the middle lane, 1, so one press to the left gives lane 0.
        Assert.Equal(0, host.Player!.currentLane);
    }
}
