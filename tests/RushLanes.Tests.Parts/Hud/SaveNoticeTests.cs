using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;
using static RushLanes.Tests.RunFixture;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Hud;

/// <summary>A save that fails tells the player once, on screen, and why.</summary>
public class SaveNoticeTests
{
    static SaveNotice Notice => GameObject.FindObjectOfType<SaveNotice>() ?? throw new InvalidOperationException("no save notice in the scene");

    static GameObject Card => Notice.card!;

    static string Cause => Notice.causeText!.text;

    [Fact]
    public void A_blocked_save_shows_one_card_with_the_cause_over_the_run_and_it_does_not_come_back()
    {
        using var folder = new TempFolder();
        // Something of the player's, named like the save's temporary file: no save can land until it goes.
        Directory.CreateDirectory(Path.Combine(folder[SettingsStore.TempFileName], "keep"));
        using var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Play = true, Seed = 1 });
        host.Step(2);
        host.Controller().detectCollisions = false;   // nothing ends the run meanwhile
        // A first run opens on the double-tap hint at the foot of the screen: the card waits until it has gone.
        var hint = host.Hud().doubleTapGamePlayIcon!;
        Assert.True(Shown(hint));
        Assert.False(Shown(Card));
        while (Shown(hint)) host.Step();
        host.Step();
        Assert.True(Shown(Card));
        Assert.Equal(SaveNotice.Title, GameObject.Find("Save Notice Title")!.GetComponent<Text>()!.text);
        Assert.Contains("\"settings.txt.tmp\" in the data folder is a folder, not a file.", Cause);
        // The card only tells: presses go through to the run beneath it.
        var graphics = new List<Graphic>();
        Card.GetComponentsInChildren(graphics);
        Assert.NotEmpty(graphics);
        Assert.All(graphics, g => Assert.False(g.raycastTarget));

        // Pop-ups with buttons at the foot of the screen hold it back; it carries on once they are gone.
        host.StepSeconds(SaveNotice.ShowSeconds - 1f);
        Assert.True(host.Press("Pause Button"));
        host.Step();
        Assert.False(Shown(Card));
        host.StepSeconds(3f);
        Assert.True(host.Press("Resume Button"));
        host.Step();
        Assert.True(Shown(Card));
        host.StepSeconds(0.8f);
        Assert.True(Shown(Card));
        host.StepSeconds(0.3f);
        Assert.False(Shown(Card));

        // The same trouble on later saves, and on the screens a reload builds, says nothing more.
        Assert.True(host.Press("Pause Button"));
        Assert.True(host.Press("Home Button"));
        for (int i = 0; i < 5; i++)
        {
            host.Stats.CoinsCount = i;
            host.StepSeconds(1f);
            Assert.False(Shown(Card));
        }
        Assert.NotNull(host.Settings.SaveProblem);
    }

    [Fact]
    public void On_the_main_menu_whose_buttons_reach_the_foot_of_the_screen_the_card_waits_for_the_run()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder[SettingsStore.TempFileName], "keep"));
        using var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Seed = 1, NoAds = true });
        // The main menu, then the character selection it opens by itself: the card waits on both.
        host.StepSeconds(0.3f);
        Assert.Equal(G.MainMenu, host.GameManager.currentState);
        Assert.False(Shown(Card));
        host.StepSeconds(2f);
        Assert.Equal(G.CharacterSelection, host.GameManager.currentState);
        Assert.False(Shown(Card));
        Assert.True(host.Press("Characters Home Button"));
        host.Step(2);
        Assert.Equal(G.MainMenu, host.GameManager.currentState);
        host.Stats.FirstTimeDoubleTapIconShow = true;   // no double-tap hint in this run
        Assert.True(host.Press("Play Button"));
        Assert.True(host.Press("Play Now Button"));
        host.StepSeconds(4f);
        Assert.Equal(G.HUDController, host.GameManager.currentState);
        Assert.True(Shown(Card));
    }

    [Fact]
    public void Saves_that_work_show_no_card()
    {
        using var folder = new TempFolder();
        using var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Play = true, Seed = 1 });
        for (int i = 0; i < 3; i++)
        {
            host.Stats.CoinsCount = i;
            host.StepSeconds(1f);
        }
        Assert.False(Shown(Card));
        Assert.Null(SaveNotice.ShownCause);
    }
}
