/*
 * Drives the character selection on a hosted launch and checks the screen, the stored values and
 * the log after each step. The tests start a host through MenuHost.Start with a chosen balance,
 * and Open takes it from the main menu to the selection. Presses go either through the button's
 * name or straight to OnButtonPress, the second way letting two presses fall in one frame. Coins,
 * the "Purchase" value and PlayerSelect have to change together, so the buying tests compare them
 * as one tuple.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Menus;

/// <summary>The character selection: paging, buying a girl with coins, choosing one, and where the choice shows.</summary>
public class CharacterSelectionTests
{
    /// <summary>
    /// Works only from the main menu, since it clicks a button there and checks that the state
    /// changed. After a purchase has led back to the menu, it is called again and the screen is
    /// looked up anew.
    /// </summary>
    static Character_Selection Open(GameHost host)
    {
        Assert.True(host.Click("Characters Button"));
        Assert.Equal(G.CharacterSelection, host.State());
        return GameObject.FindObjectOfType<Character_Selection>()!;
    }

    /// <summary>
    /// Gives the index of the first active model, or -1 when none is active, so a page without a
    /// girl fails the comparison too.
    /// </summary>
    static int ShownModel(Character_Selection s) => Array.FindIndex(s.playerSelect, m => m.activeInHierarchy);

    [Fact]
    public void A_fresh_installation_selects_the_free_girl_with_an_interstitial_and_returns_to_the_menu()
    {
        using var host = MenuHost.Start();
        var s = Open(host);
        Assert.Equal(0, ShownModel(s));
        Assert.True(MenuHost.Shown(s.selectBtn));
        Assert.False(MenuHost.Shown(s.coinBtn));
        Assert.True(host.Click("Select Button"));
        Assert.Equal(G.MainMenu, host.State());
        Assert.Equal(0, host.Stats.PlayerSelect);
        Assert.Contains(Log.Lines(), l => l.Contains("Showing Interstitial In <Character_Selection> Script => Line <322>"));
    }

    [Fact]
    public void Paging_shows_each_girls_price_or_select_and_stops_at_both_ends()
    {
        using var host = MenuHost.Start();
        var s = Open(host);
        // Previous on the first page must leave Count at 0 and not wrap round to the last girl.
        Assert.True(host.Click("Previous Button"));
        Assert.Equal(0, s.Count);
        Assert.True(host.Click("Next Button"));
        Assert.Equal((1, 1), (s.Count, ShownModel(s)));
        Assert.False(MenuHost.Shown(s.selectBtn));
        Assert.True(MenuHost.Shown(s.coinBtn));
        Assert.Equal(MenuValues.Character1Cost.ToString(), s.charcCoinText.text);
        Assert.True(host.Click("Next Button"));
        Assert.Equal(MenuValues.Character2Cost.ToString(), s.charcCoinText.text);
        Assert.True(host.Click("Next Button"));
        // The third Next finds the last page already showing. Count stays at NoOfCharacter, so the
        // two Previous presses below are enough to come back to 0.
        Assert.Equal((MenuValues.NoOfCharacter, 2), (s.Count, ShownModel(s)));
        Assert.True(host.Click("Previous Button"));
        Assert.True(host.Click("Previous Button"));
        Assert.Equal((0, 0), (s.Count, ShownModel(s)));
        Assert.True(MenuHost.Shown(s.selectBtn));
        Assert.False(MenuHost.Shown(s.coinBtn));
    }

    [Theory]
    [InlineData(0)]      // exactly the price: bought, nothing left
    [InlineData(-1)]     // one coin short: the notice for half a second, nothing changes
    public void Buying_takes_the_price_only_when_the_balance_covers_it(int extra)
    {
        int price = MenuValues.Character1Cost;
        using var host = MenuHost.Start(coins: price + extra);
        var s = Open(host);
        Assert.True(host.Click("Next Button"));
        Assert.True(host.Click("Buy Character Button"));
        if (extra >= 0)
        {
            // Buying also chooses her: PlayerSelect is 1 and the menu is back without a press on
            // Select.
            Assert.Equal((0, 1, 1), (host.Stats.CoinsCount, PlayerPrefs.GetInt("Purchase"), host.Stats.PlayerSelect));
            Assert.Equal(G.MainMenu, host.State());
            Assert.Contains("spend_virtual_currency coins=" + price, host.Events());
            // Choosing her again later costs nothing.
            s = Open(host);
            Assert.True(host.Click("Next Button"));
            Assert.True(MenuHost.Shown(s.selectBtn));
            Assert.True(host.Click("Select Button"));
            Assert.Equal((0, 1), (host.Stats.CoinsCount, host.Stats.PlayerSelect));
        }
        else
        {
            Assert.True(MenuHost.Shown(s.notEnoughCoin));
            // Just over the half second of the notice, so the frame that hides it has passed.
            host.StepSeconds(0.55f);
            Assert.False(MenuHost.Shown(s.notEnoughCoin));
            Assert.Equal((price - 1, 0, 0), (host.Stats.CoinsCount, PlayerPrefs.GetInt("Purchase"), host.Stats.PlayerSelect));
            Assert.Equal(G.CharacterSelection, host.State());
        }
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_negative_balance_read_from_storage_buys_nothing(int stored)
    {
        // With int.MinValue, balance minus price would wrap round to a large positive number in
        // unchecked arithmetic. A purchase decided by the sign of that difference would go
        // through, so this case holds the comparison itself to account.
        using var host = MenuHost.Start(coins: stored);
        var s = Open(host);
        s.OnButtonPress("Next");
        // "Play" is the action that buys while a girl not yet owned is showing.
        s.OnButtonPress("Play");
        Assert.Equal((stored, 0), (host.Stats.CoinsCount, PlayerPrefs.GetInt("Purchase")));
        Assert.True(MenuHost.Shown(s.notEnoughCoin));
    }

    [Fact]
    public void Two_presses_in_one_frame_buy_once()
    {
        int price = MenuValues.Character1Cost;
        // Three prices, so the balance could pay for the second press as well. Only the rule of
        // one purchase keeps two prices in hand.
        using var host = MenuHost.Start(coins: price * 3);
        var s = Open(host);
        s.OnButtonPress("Next");
        s.OnButtonPress("Play");
        // No frame is stepped between the two presses, so whatever stops the second must take
        // effect within the first call.
        s.OnButtonPress("Play");
        Assert.Equal(price * 2, host.Stats.CoinsCount);
        Assert.Equal(1, host.Events().Count(e => e.StartsWith("spend_virtual_currency")));
    }

    [Fact]
    public void The_girl_bought_and_chosen_shows_on_the_menu_in_the_run_and_on_the_best_score_panel()
    {
        using var host = MenuHost.Start(coins: MenuValues.Character1Cost);
        Open(host);
        Assert.True(host.Click("Next Button"));
        Assert.True(host.Click("Buy Character Button"));
        host.Step();
        Assert.True(MenuHost.Menu.playerSelect[1].activeInHierarchy);
        Assert.False(MenuHost.Menu.playerSelect[0].activeInHierarchy);

        Assert.True(host.Click(MainMenuScreen.PlayButtonName));
        Assert.True(host.Click("Play Now Button"));
        // The run starts three seconds after Play Now; the extra 0.2 leaves room for the frame
        // that switches the state.
        host.StepSeconds(3.2f);
        Assert.Equal(G.HUDController, host.State());
        Assert.Same(host.Player!.players[1], host.Player.playerFBX);
        Assert.True(host.Player.playerFBX.activeInHierarchy);

        // A stored best of 0 lets this short run count as a new best, which leads to the panel
        // checked below.
        host.Stats.HighScore = 0;
        host.Player.controller.detectCollisions = true;
        GamePlayManager.Instance.GameIsOver();
        // Gives up after 900 frames, so a panel that never comes fails the next assertion instead
        // of hanging the test.
        for (int i = 0; i < 60 * 15 && host.State() != G.HighScorePanel; i++) host.Step();
        Assert.Equal(G.HighScorePanel, host.State());
        host.Step(2);
        var panel = host.Live<HighScorePanelScript>(G.HighScorePanel);
        Assert.True(panel.bestScoreCharacters[1].activeInHierarchy);
        Assert.False(panel.bestScoreCharacters[0].activeInHierarchy);
    }
}
