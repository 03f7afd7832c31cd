/*
 * Exercises the main menu from its first frame to the start of a run, along with its panels, sound
 * switch and side buttons. Most tests begin with MenuHost.Start; those that need stored values in
 * place before the menu is built start GameHost themselves, write the values and only then step.
 * Results are read from the live menu, from PlayerPrefs, and from the log and analytics of the
 * host. Waits come in pairs around a deadline, one just before it and one just after.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Menus;

/// <summary>The main menu: its start-up, the play sequence, the rides panel, the sound switch and the side buttons.</summary>
public class MainMenuTests
{
    /// <summary>
    /// Counts by the exact log text, so requests from other screens stay out of the number, and a
    /// change to that text makes it 0.
    /// </summary>
    static int InterstitialRequests() => Log.Lines().Count(l => l.Contains("Showing Interstitial In <MainMenuScreen> Script => Line <274>"));

    [Fact]
    public void The_first_start_grants_four_rides_once_and_a_rebuilt_menu_shows_what_is_stored()
    {
        using var host = MenuHost.Start(coins: 120);
        Assert.Equal(4, host.Stats.UnicornPurchase);
        Assert.Equal(1, host.Stats.FirstTimeDoubleTapPower);
        Assert.Equal("4", MenuHost.Menu.unicornPurchaseNo!.text);
        Assert.Equal("120", MenuHost.Menu.lifeTimecoins[0].text);

        // A value unlike the first grant of four: if the rebuilt menu granted rides again, the 1
        // would not survive the visit to the store.
        host.Stats.UnicornPurchase = 1;
        host.Stats.HighScore = 777;
        // Opening and closing the store is what gets the menu built again, so its texts must come
        // from the stored values.
        Assert.True(host.Press("Store Button"));
        Assert.True(host.Press("Store Close Button"));
        host.Step();
        Assert.Equal(1, host.Stats.UnicornPurchase);
        Assert.Equal("1", MenuHost.Menu.unicornPurchaseNo!.text);
        Assert.Equal("777", MenuHost.Menu.highScoretext!.text);
    }

    /// <summary>
    /// The last case stores a choice beyond the models: 4 must show model 2, the last girl, and not
    /// fail on the index.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    public void The_chosen_girl_waits_on_the_track(int chosen, int shownModel)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        // Written before the first step because the menu picks the model as it starts.
        // MenuHost.Start would be too late, since it steps two frames itself.
        PlayerPrefs.SetInt("playerSelect", chosen);
        GameManager.isPopupOpen = true;
        host.Step(2);
        var models = MenuHost.Menu.playerSelect;
        // Compares the whole list of active indices, so a second girl left standing on the track
        // fails as well.
        Assert.Equal(new[] { shownModel }, Enumerable.Range(0, models.Length).Where(i => models[i].activeInHierarchy));
    }

    [Fact]
    public void Sound_stored_off_starts_muted_and_one_press_unmutes_every_source_and_stores_it()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        // The switch is stored as the text "True" or "False", not as a number.
        PlayerPrefs.SetString("issoundon", "False");
        GameManager.isPopupOpen = true;
        host.Step(2);
        var menu = MenuHost.Menu;
        var sound = SoundManager.Instance!;
        Assert.False(menu._soundOn);
        Assert.Equal(menu._SoundOffSprite, menu._SoundImage!.sprite);
        Assert.True(sound.BGM.mute && sound.oneshot.mute && sound.otherLoop.mute);

        Assert.True(host.Click("Sound Button"));
        Assert.Equal("True", PlayerPrefs.GetString("issoundon"));
        // Negating the chain of "or" demands that none of the four sources is muted, the menu
        // music of _SoundManager included.
        Assert.False(sound.BGM.mute || sound.oneshot.mute || sound.otherLoop.mute || _SoundManager.Instance!.BG_Source.mute);
        Assert.True(host.Click("Sound Button"));
        Assert.Equal("False", PlayerPrefs.GetString("issoundon"));
        Assert.True(_SoundManager.Instance!.BG_Source.mute);
    }

    [Fact]
    public void The_character_selection_opens_by_itself_once_a_launch()
    {
        using var host = MenuHost.Start(autoCharacters: true);
        // 0.4 and then 0.6 seconds lie on either side of the half second after which the selection
        // opens.
        host.StepSeconds(0.4f);
        Assert.Equal(G.MainMenu, host.State());
        host.StepSeconds(0.2f);
        Assert.Equal(G.CharacterSelection, host.State());

        // Back on the menu, a full second is twice the delay, so a second opening would have shown
        // by now.
        Assert.True(host.Press("Characters Home Button"));
        host.StepSeconds(1f);
        Assert.Equal(G.MainMenu, host.State());
    }

    /// <summary>
    /// The limit itself counts as enough: 300 offers the purchase, 299 the store.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void The_rides_panel_offers_the_buy_button_from_three_hundred_coins_and_the_store_below(int coins, bool buy)
    {
        using var host = MenuHost.Start(coins);
        Assert.True(host.Click("Unicorn Button"));
        var menu = MenuHost.Menu;
        Assert.True(MenuHost.Shown(menu.doulbeTapClick));
        Assert.Equal(buy, MenuHost.Shown(menu.doulbeBuyerBtn));
        // The two buttons exclude each other, so the same flag is checked once straight and once
        // negated.
        Assert.Equal(!buy, MenuHost.Shown(menu.doubleTapStoreBtn));
    }

    [Fact]
    public void Play_shows_the_overlay_and_its_offer_and_playing_without_the_video_starts_the_run_three_seconds_later_after_an_interstitial()
    {
        using var host = MenuHost.Start();
        Assert.True(host.Click(MainMenuScreen.PlayButtonName));
        var menu = MenuHost.Menu;
        Assert.True(MenuHost.Shown(menu.Loading));
        Assert.True(MenuHost.Shown(menu.popup2xLoading));

        Assert.True(host.Click("Play Now Button"));
        Assert.False(MenuHost.Shown(menu.popup2xLoading));
        // The interstitial is requested at the press, while the run itself is still three seconds
        // away.
        Assert.Equal(1, InterstitialRequests());
        Assert.False(GameManager.is2xRewardedEnabled);
        // A second press while the run gets ready changes nothing.
        menu.HideLoading();
        Assert.Equal(1, InterstitialRequests());

        // 2.8 seconds is still the menu and 3.1 is the run, which pins the delay to about three
        // seconds.
        host.StepSeconds(2.8f);
        Assert.Equal(G.MainMenu, host.State());
        host.StepSeconds(0.3f);
        Assert.Equal(G.HUDController, host.State());
        Assert.Equal(RushLanes.Game.Game.GameState.Playing, RushLanes.Game.Game.gameState);
        Assert.Contains("level_started_1", host.Events());
    }

    [Fact]
    public void The_double_coins_video_starts_the_run_without_an_interstitial_and_a_video_that_never_pays_doubles_nothing()
    {
        // Two separate launches: in the first the video pays its reward, in the second it is told
        // not to.
        using (var host = MenuHost.Start())
        {
            host.StepSeconds(1.5f);            // the first video has loaded
            Assert.True(host.Press(MainMenuScreen.PlayButtonName));
            Assert.True(host.Press("Play 2x Video Button"));
            host.StepSeconds(3.5f);
            Assert.Equal(G.HUDController, host.State());
            Assert.True(GameManager.is2xRewardedEnabled);
            Assert.Equal(0, InterstitialRequests());
        }
        using (var host = MenuHost.Start())
        {
            host.StepSeconds(1.5f);
            // Must be set before the video is started, as it decides what the next video pays.
            host.Ads.ScriptNextRewards(false);
            Assert.True(host.Press(MainMenuScreen.PlayButtonName));
            Assert.True(host.Press("Play 2x Video Button"));
            // The run waits for the reward, so without one the menu is still up after five frames.
            host.Step(5);
            Assert.Equal(G.MainMenu, host.State());
            // The player gives up on the video and plays: the run pays single coins.
            Assert.True(host.Press("Play Now Button"));
            Assert.False(GameManager.is2xRewardedEnabled);
            // With the callback cleared, a reward arriving late has nothing to call and cannot
            // double the coins of a run already begun.
            Assert.Null(AdsHandler.rewardUserAfterVideoWatch);
            host.StepSeconds(3.2f);
            Assert.Equal(G.HUDController, host.State());
        }
    }

    [Fact]
    public void The_free_coins_video_pays_two_hundred_coins_and_says_so_to_analytics()
    {
        using var host = MenuHost.Start(coins: 50);
        host.StepSeconds(1.5f);                // the first video has loaded (the High unit fails, the Medium one serves)
        Assert.True(host.Press("Free Coins Button"));
        host.Step(3);
        // 50 coins plus the 200 of the video; the menu's own text has to follow without being
        // reopened.
        Assert.Equal(250, host.Stats.CoinsCount);
        Assert.Equal("250", MenuHost.Menu.lifeTimecoins[0].text);
        Assert.Contains("earn_virtual_currency coins=200", host.Events());
    }

    [Fact]
    public void The_side_buttons_slide_out_and_back_and_lead_to_the_links_and_panels()
    {
        using var host = MenuHost.Start();
        var menu = MenuHost.Menu;
        var like = menu.btns[0].GetComponent<RectTransform>()!;
        // Kept to compare with the place after sliding out and back.
        var start = like.anchoredPosition;
        Assert.True(host.Click("Menu Toggle Button"));
        host.StepSeconds(0.4f);
        Assert.True(menu.isOn);
        // Sliding out moves the button downwards, so its Y must fall by more than 100 units.
        Assert.True(like.anchoredPosition.Y < start.Y - 100f);

        Assert.True(host.Click("Like Button"));
        Assert.Equal(MenuValues.StorePageUrl, host.LastOpenedUrl);
        Assert.True(host.Click("More Games Button"));
        Assert.True(MenuHost.Shown(menu.moreGamesPanel));
        Assert.True(host.Click("More Game 1 Button"));
        // The number in the button's name is the index into MoreGames, so button 1 opens entry 1.
        Assert.Equal("market://details?id=" + MenuValues.MoreGames[1].package, host.LastOpenedUrl);
        Assert.True(host.Click("Developer Page Button"));
        Assert.Equal(MenuValues.DeveloperPageUrl, host.LastOpenedUrl);
        Assert.True(host.Click("More Games Close Button"));
        Assert.False(MenuHost.Shown(menu.moreGamesPanel));

        // Set while the menu is already up, so the panel must read the best score when it opens
        // and not when the menu was built.
        host.Stats.HighScore = 4321;
        Assert.True(host.Click("Leaderboard Button"));
        Assert.Equal("4321", menu.leaderboardPanel!.GetComponent<LeaderBoardTest>()!.bestText!.text);
        Assert.True(host.Click("Leaderboard Close Button"));

        Assert.True(host.Click("Menu Toggle Button"));
        host.StepSeconds(0.4f);
        Assert.False(menu.isOn);
        // Exact equality: the slide has to end on the starting place itself, or repeated toggling
        // would let the buttons drift.
        Assert.Equal(start, like.anchoredPosition);
        Assert.Equal(0, Faults.Total);
    }

    /// <summary>
    /// Unlocked pulses, Completed does not, and locked is passed over. With mission 2 Unlocked and
    /// mission 5 Completed, mission 5 is the highest not locked, so nothing pulses.
    /// </summary>
    [Theory]
    [InlineData("Unlocked", "locked", true)]
    [InlineData("Unlocked", "Completed", false)]     // the later mission decides the look
    [InlineData("Completed", "Unlocked", true)]
    public void The_highest_mission_that_is_not_locked_decides_whether_the_missions_button_pulses(string mission2, string mission5, bool pulses)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        PlayerPrefs.SetString("Mission2", mission2);
        PlayerPrefs.SetString("Mission5", mission5);
        GameManager.isPopupOpen = true;
        host.Step(2);
        var menu = MenuHost.Menu;
        Assert.Equal(pulses, menu.missionBtn!.GetComponent<ScaleTween>()!.enabled);
        Assert.Equal(pulses, MenuHost.Shown(menu.missionCompleteSplash));
    }

    [Fact]
    public void A_pressed_button_clicks_and_dips_then_springs_back()
    {
        using var host = MenuHost.Start();
        var button = host.Find("Menu Toggle Button")!.transform;
        Assert.True(host.Click("Menu Toggle Button"));
        // Filled by the silent backend with the names of the clips sounding on the one-shot
        // source, which lets the click be checked without audio hardware.
        var heard = new List<string>();
        ((SilentAudioBackend)AudioSystem.Backend).Audible(SoundManager.Instance!.oneshot, heard);
        Assert.Contains("button", heard);
        Assert.True(button.localScale.X < 1f);
        host.StepSeconds(0.2f);
        // The spring must end at exactly 1, not merely near it, or the button would stay slightly
        // off its size.
        Assert.Equal(1f, button.localScale.X);
    }
}
