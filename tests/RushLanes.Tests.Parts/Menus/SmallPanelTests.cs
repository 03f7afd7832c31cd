/*
 * Covers leaving the game, the settings file around a purchase, and the analytics of consecutive
 * runs. The two disk tests run on a temporary folder and set SaveDelay to control when the file is
 * written: a long delay leaves the writing to the exit, and zero writes after each frame. They
 * then read the file as text, so its format is part of what they check. The last test ends a run
 * by hand and looks at the order of events up to the next one.
 */
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Menus;

/// <summary>The exit prompt, what a purchase leaves on the disk, and the runs reported to analytics.</summary>
public class SmallPanelTests
{
    [Fact]
    public void No_on_the_exit_prompt_returns_to_the_menu_and_leaves_it_twice_on_the_stack()
    {
        using var host = MenuHost.Start();
        host.Key(KeyCode.Escape);
        Assert.Equal(G.ExitPopUp, host.State());
        Assert.True(host.Click("Exit No Button"));
        Assert.Equal(G.MainMenu, host.State());
        // The prompt's No puts the menu on the stack again instead of going back to the entry
        // below, so the two entries are the expected result.
        Assert.Equal(new[] { G.MainMenu, G.MainMenu }, host.Menus.navigationStack.ToArray());
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void Yes_saves_the_settings_and_ends_the_game_and_nothing_more_is_stepped()
    {
        // Declared before the host so that it is disposed after it, while nothing is writing to
        // the folder any more.
        using var folder = new TempFolder();
        using var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Seed = 1 });
        GameManager.isPopupOpen = true;
        host.Step(2);
        host.Settings.SaveDelay = 60f;          // only the exit itself can have written this
        host.Stats.CoinsCount = 4242;
        host.Key(KeyCode.Escape);
        Assert.True(host.Click("Exit Yes Button"));
        Assert.True(host.QuitRequested);
        Assert.Contains("int \"coins\" = 4242", File.ReadAllText(folder.Settings));
        int frames = host.Frames;
        // After a quit, Step must return without running a frame, so the counter stays where it
        // was.
        host.Step(10);
        Assert.Equal(frames, host.Frames);
        Assert.Contains("\"quit\":true", host.ReportJson());
    }

    [Fact]
    public void The_settings_file_holds_a_purchase_whole_or_not_at_all_after_every_frame()
    {
        using var folder = new TempFolder();
        using var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Seed = 1 });
        GameManager.isPopupOpen = true;
        // Seven coins over the price leave a remainder that shows in the file that the price was
        // paid.
        PlayerPrefs.SetInt("coins", MenuValues.Character1Cost + 7);
        host.Settings.SaveDelay = 0f;           // every frame's changes go to the disk at its end
        host.Step(2);
        var seen = new HashSet<string>();
        void Check()
        {
            // Lets a write still under way finish, so the text read belongs to the frame just
            // stepped.
            host.Settings.WaitForPendingWrite();
            string text = File.ReadAllText(folder.Settings);
            bool bought = text.Contains("int \"Purchase\" = 1");
            // The line end keeps a balance that merely starts with 7 from counting as paid.
            bool paid = text.Contains("int \"coins\" = 7\n");
            // Coins, purchase and choice must agree in both directions: all three new or all three
            // old.
            Assert.Equal(bought, paid);
            Assert.Equal(bought, text.Contains("int \"playerSelect\" = 1"));
            seen.Add(bought ? "after" : "before");
        }
        Assert.True(host.Click("Characters Button"));
        Check();
        var s = GameObject.FindObjectOfType<Character_Selection>()!;
        s.OnButtonPress("Next");
        host.Step();
        Check();
        s.OnButtonPress("Play");
        for (int i = 0; i < 5; i++) { host.Step(); Check(); }
        // Both states must have been seen, or the checks would also pass if the purchase never
        // reached the file.
        Assert.Equal(new[] { "after", "before" }, seen.Order());
    }

    [Fact]
    public void Each_run_reports_its_number_its_end_and_the_coins_it_earned()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 1 });
        host.StepSeconds(2f);
        Assert.Contains("level_started_1", host.Events());
        var gui = GamePlayGUI.instance!;
        gui.coinsCollected = 37;
        // A revive carries on with the same run; a new run is the next number.
        GamePlayManager.Instance.GameIsOver();
        host.StepSeconds(1.2f);
        host.GameOverPanel()!.NoButtonClicked();
        host.StepSeconds(4f);
        var events = host.Events();
        // Compares the filtered events in order: the failure and its coins belong to run 1 and
        // must come before run 2 is reported.
        Assert.Equal(new[] { "level_started_1", "level_failed_1", "earn_virtual_currency coins=37", "level_started_2" },
            events.Where(e => e.StartsWith("level_") || e.StartsWith("earn_")));
        Assert.Equal(2, PlayerPrefs.GetInt("GP"));
    }
}
