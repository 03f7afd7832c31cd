/*
 * Tests the two places where coins buy power: the store with its three upgrade tracks, and the
 * pop-up that sells single unicorn rides. Both classes have an Open helper that clicks the way in
 * from the main menu and returns the controller, whose buy methods are then reached by button or
 * called directly. After a purchase the balance, the step or ride count, the stored values and the
 * texts must all agree. Direct calls without a frame between them check that a double press is
 * charged once.
 */
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Menus;

/// <summary>The store's three upgrade tracks: prices, steps, what each step stores, and the longer power-ups it buys.</summary>
public class StoreUpgradeTests
{
    /// <summary>
    /// Taken from the game's own table, so the tests follow a change of prices.
    /// </summary>
    static readonly int[] Prices = MenuValues.StoreStepPrices.ToArray();

    static _StoreManagers Open(GameHost host)
    {
        Assert.True(host.Click("Store Button"));
        Assert.Equal(G.STORE, host.State());
        return host.Live<_StoreManagers>(G.STORE);
    }

    [Fact]
    public void A_fresh_store_shows_the_first_price_on_every_track_and_a_balance_of_exactly_that_price_buys_a_step()
    {
        using var host = MenuHost.Start(coins: Prices[0]);
        var store = Open(host);
        // The three literals only set the length: Select drops them and puts the first price in
        // each place.
        Assert.Equal(new[] { "300", "300", "300" }.Select(_ => Prices[0].ToString()), new[] { store.magnetCoinText.text, store.jetCoinText.text, store.doubleCoinText.text });

        Assert.True(host.Click("Magnet Buy Button"));
        Assert.Equal(0, host.Stats.CoinsCount);
        Assert.Equal(1f, PlayerPrefs.GetFloat("MagnetTime"));
        // The key begins with a space, which must stay. The value is one sixth rounded to three
        // places, matching the "1/6" below.
        Assert.Equal(0.167f, PlayerPrefs.GetFloat(" SMT"));
        // The price of the next step is stored too, not only shown.
        Assert.Equal(Prices[1], PlayerPrefs.GetInt("ValidCoinsToBuyMagnet"));
        Assert.Equal(Prices[1].ToString(), store.magnetCoinText.text);
        Assert.Equal("1/6", store.stepTexts[0]!.text);
        // One extra second on top of seven gives the eight shown here, which the magnet test
        // further down measures in a run.
        Assert.Equal("LASTS 8 S", store.durationTexts[0]!.text);
        Assert.True(MenuHost.Shown(store.doneStarParticle));
        Assert.Equal(new[] { "spend_virtual_currency coins=" + Prices[0], "item_updrade magnet=step 1" },
            host.Events().Where(e => e.StartsWith("spend") || e.StartsWith("item")));

        // Nothing left: the next press shows the notice for half a second and changes nothing.
        Assert.True(host.Click("Magnet Buy Button"));
        Assert.True(MenuHost.Shown(store.notEnoughCoin));
        Assert.Equal(1, host.Stats.MagnetPowerUpClickCount);
        host.StepSeconds(0.55f);
        Assert.False(MenuHost.Shown(store.notEnoughCoin));
    }

    /// <summary>
    /// Both tracks add 2 seconds for the first step; double coins arrives at 12 because it counts
    /// from 10.
    /// </summary>
    [Theory]
    [InlineData("Double Coins Buy Button", "DoubleCoins", 12f)]    // double coins starts from 10 extra seconds
    [InlineData("Jetpack Buy Button", "Flying", 2f)]
    public void The_first_step_of_each_track_stores_its_extra_seconds(string button, string key, float seconds)
    {
        using var host = MenuHost.Start(coins: 5000);
        Open(host);
        Assert.True(host.Click(button));
        Assert.Equal(seconds, PlayerPrefs.GetFloat(key));
    }

    [Fact]
    public void Six_steps_fill_a_track_and_a_seventh_press_neither_charges_nor_complains()
    {
        // Pays for all six steps and leaves 10, too little for any further one. A seventh press
        // that looked at the balance first would show the notice, so a full track has to be
        // recognised before that.
        using var host = MenuHost.Start(coins: Prices.Sum() + 10);
        var store = Open(host);
        for (int i = 0; i < 6; i++)
        {
            Assert.True(host.Press("Jetpack Buy Button"));
            // A frame between presses is needed, as a second press within the same frame buys
            // nothing.
            host.Step();
        }
        Assert.Equal(6, host.Stats.JetPowerUpClickCount);
        Assert.Equal(1f, store.fireBar.fillAmount);
        Assert.Equal(10, host.Stats.CoinsCount);
        // There is no seventh price, so the last one stays on show.
        Assert.Equal(Prices[5].ToString(), store.jetCoinText.text);
        Assert.True(MenuHost.Shown(store.completeMarks[1]));

        store.BuyFlyingJet();
        // Keeps the two extra presses well apart, so the second is not turned away merely as a
        // double press.
        host.StepSeconds(0.6f);
        store.BuyFlyingJet();
        Assert.Equal((6, 10), (host.Stats.JetPowerUpClickCount, host.Stats.CoinsCount));
        Assert.False(MenuHost.Shown(store.notEnoughCoin));
        // Six steps of 2 seconds each.
        Assert.Equal(12f, PlayerPrefs.GetFloat("Flying"));
    }

    [Fact]
    public void Steps_carry_over_a_relaunch_two_magnet_steps_then_a_third_store_three_extra_seconds()
    {
        using var folder = new TempFolder();
        // Runs one launch on the shared folder and disposes its host on return. The coins are set
        // anew each time, so the steps are what must carry over, not the balance.
        void Launch(Action<GameHost, _StoreManagers> act)
        {
            using var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Seed = 1 });
            GameManager.isPopupOpen = true;
            PlayerPrefs.SetInt("coins", 10000);
            host.Step(2);
            act(host, Open(host));
        }
        // The frame between the two purchases makes them count as two steps.
        Launch((host, store) => { store.BuyMagnet(); host.Step(); store.BuyMagnet(); });
        Launch((host, store) => { Assert.Equal("2/6", store.stepTexts[0]!.text); store.BuyMagnet(); });
        // Read after the last host is disposed, when its settings have been written. Two steps and
        // one more give 3 seconds.
        Assert.Contains("float \"MagnetTime\" = 3", File.ReadAllText(folder.Settings));
    }

    [Fact]
    public void A_double_press_buys_one_step_and_a_negative_balance_buys_none()
    {
        using (var host = MenuHost.Start(coins: 5000))
        {
            var store = Open(host);
            // No frame passes between the two calls, and the balance would cover both.
            store.BuyMagnet();
            store.BuyMagnet();
            Assert.Equal((1, 5000 - Prices[0]), (host.Stats.MagnetPowerUpClickCount, host.Stats.CoinsCount));
        }
        using (var host = MenuHost.Start(coins: -40))
        {
            var store = Open(host);
            store.BuyDoubleCoins();
            Assert.Equal((0, -40), (host.Stats.DoubleCoinPowerUpClickCount, host.Stats.CoinsCount));
            // Even the key must be missing, so a refused purchase may not write a zero either.
            Assert.False(PlayerPrefs.HasKey("DoubleCoins"));
        }
    }

    [Fact]
    public void Closing_the_store_shows_an_interstitial_hides_the_banners_and_returns_to_the_menu()
    {
        using var host = MenuHost.Start();
        Open(host);
        host.StepSeconds(1.5f);        // the store's banner has loaded (the Medium unit)
        Assert.NotEmpty(host.Ads.VisibleBanners());
        Assert.True(host.Click("Store Close Button"));
        Assert.Contains(Log.Lines(), l => l.Contains("Showing Interstitial In <_StoreManager> Script => Line <330>"));
        Assert.Equal(G.MainMenu, host.State());
        // Closing goes back to the menu entry already there, so the stack holds it once.
        Assert.Equal(new[] { G.MainMenu }, host.Menus.navigationStack.ToArray());
    }

    [Fact]
    public void A_magnet_with_one_step_bought_lasts_eight_seconds_in_the_next_run()
    {
        using var host = MenuHost.Start(coins: Prices[0]);
        Open(host);
        Assert.True(host.Click("Magnet Buy Button"));
        Assert.True(host.Click("Store Close Button"));
        host.Step();
        Assert.True(host.Click(MainMenuScreen.PlayButtonName));
        Assert.True(host.Click("Play Now Button"));
        host.StepSeconds(3.2f);
        Assert.Equal(G.HUDController, host.State());

        host.Player!.controller.detectCollisions = false;     // nothing ends the run meanwhile
        var power = PlayerPowerManager.instance!;
        power.EnableMagnet();
        // 7.9 seconds is still within the eight and 8.1 is past them, which measures the bought
        // step in play and not only in the store's text.
        host.StepSeconds(7.9f);
        Assert.True(power.isMagnetEnabled);
        host.StepSeconds(0.2f);
        Assert.False(power.isMagnetEnabled);
    }
}

/// <summary>The unicorn-rides pop-up: one ride for 300 coins, the store button, mission 5, closing.</summary>
public class UnicornPopUpTests
{
    /// <summary>
    /// The pop-up is part of the main menu and not a menu of its own, so the controller is taken
    /// from the menu's object.
    /// </summary>
    static DoubleTapPowerController Open(GameHost host)
    {
        Assert.True(host.Click("Unicorn Button"));
        return MenuHost.Menu.doulbeTapClick!.GetComponent<DoubleTapPowerController>()!;
    }

    [Fact]
    public void Three_hundred_coins_buy_one_ride_and_the_next_press_hides_the_buy_button()
    {
        using var host = MenuHost.Start(coins: 300);
        var pop = Open(host);
        Assert.True(host.Click("Unicorn Buy Button"));
        // The first start grants four rides, so one purchase makes five.
        Assert.Equal((0, 5), (host.Stats.CoinsCount, host.Stats.UnicornPurchase));
        Assert.Equal(("0", "5"), (pop.coinsText.text, pop.doublePowerText.text));
        Assert.Equal("5", MenuHost.Menu.unicornPurchaseNo!.text);
        Assert.Contains("spend_virtual_currency coins=300", host.Events());

        // The purchase that used up the coins left the buy button in place; it is this press, with
        // 0 coins, that swaps it for the notice.
        Assert.True(host.Click("Unicorn Buy Button"));
        Assert.False(MenuHost.Shown(pop.coinBtn));
        Assert.True(MenuHost.Shown(pop.notEnoghCoins));
        Assert.Equal((0, 5), (host.Stats.CoinsCount, host.Stats.UnicornPurchase));
        Assert.True(host.Click("Unicorn Not Enough Ok Button"));
        Assert.False(MenuHost.Shown(pop.notEnoghCoins));
    }

    [Fact]
    public void A_balance_of_299_changes_nothing()
    {
        using var host = MenuHost.Start(coins: 299);
        var pop = Open(host);
        // Called directly because below 300 coins the menu offers the store button instead of the
        // one that buys.
        pop.DoubleTapBuyerCallBack();
        Assert.Equal((299, 4), (host.Stats.CoinsCount, host.Stats.UnicornPurchase));
        Assert.False(MenuHost.Shown(pop.coinBtn));
    }

    [Fact]
    public void Five_purchases_unlock_mission_five_once()
    {
        using var host = MenuHost.Start(coins: 3000);
        var pop = Open(host);
        // The state is checked before each purchase: at i = 5 five have been made, so the mission
        // is unlocked from there on. The last two purchases must leave it so.
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(i >= 5 ? "Unlocked" : "locked", PlayerPrefs.GetString("Mission5"));
            pop.DoubleTapBuyerCallBack();
            host.Step();
        }
        // Seven rides cost 2100, leaving 900, and come on top of the four granted at the start.
        Assert.Equal((3000 - 7 * 300, 11), (host.Stats.CoinsCount, host.Stats.UnicornPurchase));
        Assert.Equal("Unlocked", PlayerPrefs.GetString("Mission5"));
    }

    [Fact]
    public void The_store_button_leads_to_the_store_and_closing_shows_an_interstitial_and_hides_the_pop_up()
    {
        using (var host = MenuHost.Start(coins: 10))
        {
            Open(host);
            Assert.True(host.Click("Unicorn Store Button"));
            Assert.Equal(G.STORE, host.State());
        }
        using (var host = MenuHost.Start(coins: 10))
        {
            var pop = Open(host);
            Assert.True(host.Click("Unicorn Close Button"));
            Assert.False(MenuHost.Shown(pop.gameObject));
            Assert.Contains(Log.Lines(), l => l.Contains("Showing Interstitial In <DoubleTapPowerController> Script => Line <81>"));
            Assert.Empty(host.Ads.VisibleBanners());
            // Closing must leave the clock running, or the menu behind the pop-up would stand
            // still.
            Assert.False(RunClock.IsFrozen);
        }
    }
}
