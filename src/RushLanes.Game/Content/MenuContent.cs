/*
 * Builds four menu screens as object trees and wires each to the component that runs it. Register
 * gives the scene a template per screen, each holding a builder method. A builder makes a
 * full-screen root, adds its components first, then creates the widgets, passing component methods
 * as click handlers and storing the labels and objects the component will update. Siblings added
 * later draw on top, so pop-ups, notices and overlays come after the buttons they cover. Parts
 * that appear on demand are built once and left inactive, and small helpers supply the badges,
 * notices and pop-up cards the screens share.
 */
using System.Numerics;
using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;
using GState = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Game;

/// <summary>
/// The screens between runs, laid out for a portrait phone (1080 x 1920): the main menu with its pop-ups, the
/// character selection, the store and the exit prompt. Each keeps the top <see cref="HudContent.BannerSpace"/>
/// units free for the standard banner these screens show; the loading overlay of the play sequence, shown
/// with the medium rectangle, keeps <see cref="HudContent.MediumRectangleSpace"/> free.
/// </summary>
public static class MenuContent
{
    /// <summary>
    /// A template stores the builder as a delegate, so the screen's objects come from running that
    /// method and not from the field itself.
    /// </summary>
    public static readonly Prefab MainMenuTemplate = new("MainMenu", BuildMainMenu);
    public static readonly Prefab CharacterSelectionTemplate = new("CharacterSelection", BuildCharacterSelection);
    public static readonly Prefab StoreTemplate = new("Store", BuildStore);
    public static readonly Prefab ExitTemplate = new("ExitPopUp", BuildExitPrompt);

    /// <summary>
    /// Added to the heights of headers and cards to push them below the banner. The main menu's
    /// button columns use fixed heights instead, so changing this moves the header towards or away
    /// from them.
    /// </summary>
    const float Top = HudContent.BannerSpace;
    static readonly Color Badge = Ink.WithAlpha(0.72f);
    static readonly Color Pink = Color.FromHex(0xFF7AD9);
    static readonly Color Violet = Color.FromHex(0x8A6CFF);

    /// <summary>Where the chosen girl waits on the main menu, and where the selection's stand puts her (world positions).</summary>
    public static readonly Vector3 MenuGirlPosition = new(0f, 0f, 2f);
    public static readonly Vector3 StandGirlPosition = new(0f, 3f, -5f);

    public static void Register(SceneContext ctx)
    {
        ctx.AddMenu(MainMenuTemplate);
        ctx.AddMenu(CharacterSelectionTemplate);
        ctx.AddMenu(StoreTemplate);
        ctx.AddMenu(ExitTemplate);
    }

    /// <summary>
    /// Adds the screen's component, marks it with its state and pop-up flag, and returns it typed
    /// so the builder can pass its methods to buttons.
    /// </summary>
    static T Menu<T>(GameObject root, GState state, bool popup) where T : BaseMenu, new()
    {
        var m = root.AddComponent<T>();
        m.state = state;
        m.isPopup = popup;
        return m;
    }

    /// <summary>
    /// Returns the number label, not the badge, because the label is what callers need to update.
    /// On the 420-unit plate the icon spans about 27 to 107 and the number box 112 to 392, so they
    /// do not touch.
    /// </summary>
    static Text CoinBadge(Transform parent, string name, float ax, float ay, float x = 0, float y = 0)
    {
        var badge = Place(parent, name, ax, ay, 420, 110, x, y);
        AddImage(badge, Badge, SpriteKeys.Panel, 55);
        Icon(badge.transform, name + " Icon", SpriteKeys.Coin, 0.16f, 0.5f, 80);
        return Label(badge.transform, name + " Number", "0", 0.6f, 0.5f, 280, 100, 60, Gold);
    }

    static GameObject CloseButton(Transform parent, string name, Action onClick, float ax, float ay, float x = 0, float y = 0)
    {
        // The caption is empty because the cross is drawn by the icon placed in the middle of the
        // round button.
        var b = Button(parent, name, "", ax, ay, 120, 120, Coral, onClick, x, y, sprite: SpriteKeys.Round);
        Icon(b.transform, name + " Icon", SpriteKeys.Close, 0.5f, 0.5f, 64);
        return b.gameObject;
    }

    /// <summary>A short message that shows for a moment over a screen.</summary>
    static GameObject Notice(Transform parent, string name, string text, float y)
    {
        var go = Place(parent, name, 0.5f, 0f, 820, 170, 0, y);
        AddImage(go, Coral, SpriteKeys.Panel, 50);
        Icon(go.transform, name + " Icon", SpriteKeys.Coin, 0.13f, 0.5f, 100);
        Label(go.transform, name + " Caption", text, 0.58f, 0.5f, 640, 130, 58, Color.white);
        // Starts hidden. The caller keeps the returned object so that its screen's component can
        // switch it on.
        go.SetActive(false);
        return go;
    }

    static GameObject DoneBurst(Transform parent, string name, float y)
    {
        var go = Place(parent, name, 0.5f, 0f, 360, 360, 0, y);
        // The ring is the root's own image and the star its child, so the star draws over the ring
        // and both pulse together.
        AddImage(go, Gold.WithAlpha(0.85f), SpriteKeys.Ring);
        Pulse(go, 1.25f, 0.25f);
        Icon(go.transform, name + " Icon", SpriteKeys.Star, 0.5f, 0.5f, 220);
        go.SetActive(false);
        return go;
    }

    // ================= main menu =================

    static GameObject BuildMainMenu()
    {
        var root = Fill(null, "Main Menu");
        // Added before any widget because nearly every button below takes one of this component's
        // methods as its handler.
        var menu = Menu<MainMenuScreen>(root, GState.MainMenu, false);
        var r = root.transform;

        var coins = CoinBadge(r, "Menu Coins", 0.27f, 0f, 0, Top + 90);
        var best = Place(r, "Menu Best", 0.73f, 0f, 420, 110, 0, Top + 90);
        AddImage(best, Badge, SpriteKeys.Panel, 55);
        Icon(best.transform, "Menu Best Icon", SpriteKeys.Trophy, 0.16f, 0.5f, 80);
        var bestText = Label(best.transform, "Menu Best Number", "0", 0.6f, 0.5f, 280, 100, 60, Color.white);
        menu.lifeTimecoins = new[] { coins, bestText };
        menu.highScoretext = bestText;

        var title = Place(r, "Menu Title Card", 0.5f, 0f, 900, 250, 0, Top + 330);
        AddImage(title, Panel, SpriteKeys.Panel, 60);
        Label(title.transform, "Menu Title", "RUSH LANES", 0.5f, 0.42f, 860, 150, 120, Ink);
        Label(title.transform, "Menu Subtitle", "swipe to dodge, tap twice for the unicorn", 0.5f, 0.8f, 860, 60, 38, Ink.WithAlpha(0.7f));

        BuildStatsCard(r);

        // Left column: the unicorn rides and the free-coins video.
        var rides = Button(r, "Unicorn Button", "", 0f, 0f, 190, 190, Pink, menu.DoubleTapPowerCallBack, 130, 820, sprite: SpriteKeys.Round);
        Icon(rides.transform, "Unicorn Button Icon", SpriteKeys.Unicorn, 0.5f, 0.45f, 130);
        // Anchored to the button's bottom right corner: its centre lies at 180, 180 on the
        // 190-unit button, so the 90-unit badge hangs 35 units over both edges.
        var ridesBadge = Place(rides.transform, "Unicorn Rides Badge", 1f, 1f, 90, 90, -10, -10);
        AddImage(ridesBadge, Ink, SpriteKeys.Round);
        menu.unicornPurchaseNo = Label(ridesBadge.transform, "Unicorn Rides", "0", 0.5f, 0.5f, 90, 90, 50, Color.white);
        Label(r, "Unicorn Button Caption", "RIDES", 0f, 0f, 220, 60, 38, Color.white, 130, 945);

        var free = Button(r, "Free Coins Button", "", 0f, 0f, 190, 190, Gold, menu.RewardedBtnClick, 130, 1070, sprite: SpriteKeys.Round);
        Icon(free.transform, "Free Coins Icon", SpriteKeys.Video, 0.5f, 0.5f, 110);
        // The caption is made from the reward value, so a changed reward shows here without
        // editing the text.
        Label(r, "Free Coins Caption", "+" + MenuValues.FreeCoinsReward, 0f, 0f, 220, 60, 38, Gold, 130, 1195);
        menu.freeCoinsBtn = free.gameObject;

        // Right column: the girls, the store, missions and the daily word (the last two wait for their screens).
        Button(r, "Characters Button", "GIRLS", 1f, 0f, 250, 130, Violet, menu.CharacterSelectCallBack, -150, 800, textSize: 54);
        Button(r, "Store Button", "STORE", 1f, 0f, 250, 130, Sky, menu.StoreCallBack, -150, 960, textSize: 54);
        // The name comes from a constant on MainMenuScreen, so code that looks the button up by
        // name and this builder cannot drift apart.
        var missions = Button(r, MainMenuScreen.MissionsButtonName, "MISSIONS", 1f, 0f, 250, 130, Grass, menu.MissionsBtnCallBack, -150, 1120, textSize: 46);
        PulseOff(missions.gameObject);
        var splash = Place(missions.transform, "Mission Complete Splash", 1f, 0f, 60, 60, -8, 8);
        AddImage(splash, Coral, SpriteKeys.Round);
        // Hidden separately from its button, so activating the missions button does not bring up
        // the splash as well.
        splash.SetActive(false);
        missions.gameObject.SetActive(false);
        menu.missionBtn = missions.gameObject;
        menu.missionCompleteSplash = splash;
        var daily = Button(r, MainMenuScreen.DailyChallengeButtonName, "DAILY", 1f, 0f, 250, 130, Gold, menu.DailyChallengeBtnCallBack, -150, 1280, textSize: 54, textColor: Ink);
        PulseOff(daily.gameObject);
        daily.gameObject.SetActive(false);
        menu.dailyChallengeBtn = daily.gameObject;

        // Bottom: the side buttons' toggle, play, the sound switch. The side buttons slide up out of the toggle.
        SettingsPanel? settings = null;
        var sideButtons = new (string name, string icon, string caption, Action click)[]
        {
            ("Like Button", SpriteKeys.Star, "RATE", menu.LikeBtnCallBack),
            ("More Games Button", SpriteKeys.Play, "GAMES", menu.MoreGamesPanelCallBack),
            ("Leaderboard Button", SpriteKeys.Trophy, "BEST", menu.LeaderboardCallBack),
            (SettingsPanel.OpenButtonName, SpriteKeys.Settings, "SETTINGS", () => settings?.Open()),
        };
        // Sized from the list, so a new side button gets its slide without further changes. The
        // order of the list decides the order of this array and where each button lands.
        menu.btns = new MoveTween[sideButtons.Length];
        for (int i = 0; i < sideButtons.Length; i++)
        {
            var (name, icon, caption, click) = sideButtons[i];
            // Starts at the toggle's own centre, and the toggle is added after the loop. Being
            // larger, 190 against 160, it covers these buttons while they are folded away.
            var b = Button(r, name, "", 0f, 0f, 160, 160, Ink.WithAlpha(0.85f), click, 130, 1700, sprite: SpriteKeys.Round);
            Icon(b.transform, name + " Icon", icon, 0.5f, 0.4f, 80);
            Label(b.transform, name + " Caption", caption, 0.5f, 0.82f, 160, 40, 30, Color.white);
            var slide = b.gameObject.AddComponent<MoveTween>();
            slide.from = new Vector2(130, 1700);
            // Two to a column above the toggle, two columns, all below the free-coins button and its caption
            // and clear of PLAY.
            slide.to = new Vector2(130 + i / 2 * 180, 1510 - i % 2 * 180);
            slide.duration = 0.3f;
            slide.ease = Ease.OutBack;
            menu.btns[i] = slide;
        }
        Button(r, "Menu Toggle Button", "MORE", 0f, 0f, 190, 190, Ink, menu.MenuBtnCallBack, 130, 1700, textSize: 44, sprite: SpriteKeys.Round);

        Button(r, MainMenuScreen.PlayButtonName, "PLAY", 0.5f, 0f, 500, 200, Grass, menu.PlayButtonClicked, 0, 1700, textSize: 100);

        var sound = Button(r, "Sound Button", "", 1f, 0f, 190, 190, Ink, menu.Sound, -130, 1700, sprite: SpriteKeys.Round);
        menu._SoundImage = Icon(sound.transform, "Sound Icon", SpriteKeys.Sound, 0.5f, 0.5f, 110);

        // The chosen girl waits on the track where the run starts, turned towards the player. The menu sits at
        // the world's origin under the canvas, so these positions are world positions; they go with the menu.
        menu.playerSelect = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var girl = ModelFactory.Model(r, "Menu Girl " + i, ModelKeys.Girls[i], MenuGirlPosition, shadow: 1.3f);
            girl.transform.localRotation = Mathf.Euler(0f, 180f, 0f);
            girl.SetActive(false);
            menu.playerSelect[i] = girl;
        }

        menu.videoAdsPopUp = Notice(r, "Menu Video Notice", "LOADING VIDEO...", 1480);
        menu.doneParticle = DoneBurst(r, "Menu Reward Burst", 1100);
        menu.doulbeTapClick = BuildUnicornPopUp(r, menu);
        menu.moreGamesPanel = BuildMoreGames(r, menu);
        menu.leaderboardPanel = BuildLeaderboard(r);
        // Fills the variable captured by the settings button above; without this assignment that
        // button would do nothing.
        settings = SettingsContent.BuildPanel(r);

        // The play sequence: the loading overlay (under the medium rectangle) with the double-coins offer.
        menu.Loading = HudContent.LoadingOverlay(r, "Menu Loading");
        menu.popup2xLoading = BuildPlayOffer(menu.Loading.transform, menu);
        return root;
    }

    /// <summary>The kept runs in five figures, in one strip under the title.</summary>
    static void BuildStatsCard(Transform r)
    {
        // Sits on the menu root and not on the card, because the card is switched off below and a
        // component on it would go inactive with it.
        var stats = r.gameObject.AddComponent<RunStatsCard>();
        // Between the title card and the two columns of buttons.
        var card = Place(r, "Menu Stats Card", 0.5f, 0f, 900, 118, 0, Top + 516);
        AddImage(card, Badge, SpriteKeys.Panel, 40);
        // The order is fixed by two later uses: the labels are handed to the stats fields by
        // index, and index 2, BEST, is the one coloured gold.
        var cells = new (string caption, string name)[] { ("RUNS", "Runs"), ("COINS", "Coins"), ("BEST", "Best"), ("AVERAGE", "Average"), ("LONGEST", "Longest") };
        var texts = new Text[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            // Centre of the i-th equal cell: with five cells this gives 0.1, 0.3, 0.5, 0.7 and
            // 0.9. Each cell is 180 units wide on the 900-unit card, just enough for the 178-unit
            // labels.
            float ax = (i + 0.5f) / cells.Length;
            texts[i] = Label(card.transform, "Menu Stats " + cells[i].name, "0", ax, 0.35f, 178, 62, 48, i == 2 ? Gold : Color.white);
            Label(card.transform, "Menu Stats " + cells[i].name + " Caption", cells[i].caption, ax, 0.78f, 178, 40, 31, Color.white.WithAlpha(0.8f));
        }
        stats.card = card;
        (stats.runs, stats.coins, stats.best, stats.average, stats.longest) = (texts[0], texts[1], texts[2], texts[3], texts[4]);
        card.SetActive(false);
    }

    /// <summary>
    /// Prepares a pulse without starting it. Disabling the tween keeps it still now, and clearing
    /// playOnEnable keeps it from starting by itself when the button is later activated.
    /// </summary>
    static void PulseOff(GameObject button)
    {
        Pulse(button, 1.1f, 0.4f);
        var tw = button.GetComponent<ScaleTween>()!;
        tw.playOnEnable = false;
        tw.enabled = false;
    }

    static GameObject BuildPlayOffer(Transform overlay, MainMenuScreen menu)
    {
        // Centred at 1590 with a height of 500, the card spans 1340 to 1840, in the lower part of
        // the overlay and away from the rectangle at its top.
        var card = Place(overlay, "Play Offer Card", 0.5f, 0f, 920, 500, 0, 1590);
        AddImage(card, Panel, SpriteKeys.Panel, 60);
        var c = card.transform;
        Label(c, "Play Offer Title", "READY?", 0.5f, 0.14f, 800, 100, 70, Ink);
        var video = Button(c, "Play 2x Video Button", "", 0.5f, 0.44f, 800, 160, Gold, menu.RewardedBtnClick2x);
        Icon(video.transform, "Play 2x Video Icon", SpriteKeys.Video, 0.12f, 0.5f, 96);
        Label(video.transform, "Play 2x Video Caption", "WATCH A VIDEO: 2X COINS", 0.57f, 0.5f, 660, 120, 48, Ink);
        Button(c, "Play Now Button", "PLAY", 0.5f, 0.79f, 800, 150, Grass, menu.PlayWithoutVideo, textSize: 72);
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// A pop-up over the main menu: a dimmer, and a card below the standard banner with its title and a close
    /// button. The component that runs it sits on the pop-up's own object.
    /// </summary>
    static (GameObject panel, T component, Transform card) PopUpCard<T>(Transform r, string prefix, string title, float w, float h, float titleAt, Func<T, Action> close, string? panelName = null)
        where T : Behaviour, new()
    {
        var panel = Fill(r, panelName ?? prefix + " Panel");
        Dimmer(panel.transform, prefix + " Dimmer");
        // Must exist before the close button is made: close(component) runs at once and returns
        // the bound method that becomes the click handler.
        var component = panel.AddComponent<T>();
        // Adding half the height pins the top edge at Top + 110 whatever the card's size: a height
        // of 1000 puts the centre at Top + 610.
        var c = Card(panel.transform, prefix + " Card", 0.5f, 0f, w, h, 0, Top + 110 + h * 0.5f).transform;
        // The title height is a fraction of the card, so shorter cards pass a larger one: 0.08 of
        // 1000 is 80 units, 0.1 of 860 is 86.
        Label(c, prefix + " Title", title, 0.5f, titleAt, w - 140, 110, 76, Ink);
        CloseButton(c, prefix + " Close Button", close(component), 1f, 0f, -40, 40);
        return (panel, component, c);
    }

    static GameObject BuildUnicornPopUp(Transform r, MainMenuScreen menu)
    {
        // The panel is served by two objects: pop runs the purchase and the messages, while menu
        // also receives the buy and store buttons.
        var (panel, pop, c) = PopUpCard<DoubleTapPowerController>(r, "Unicorn", "UNICORN RIDES", 900, 1000, 0.08f, p => p.closeDoubleTapPopUp, "Unicorn Pop Up");
        Icon(c, "Unicorn Card Icon", SpriteKeys.Unicorn, 0.5f, 0.27f, 220);
        Label(c, "Unicorn Card Text", "Tap twice in a run: the unicorn carries you and takes one crash", 0.5f, 0.44f, 800, 130, 40, Ink.WithAlpha(0.75f));

        var stock = Place(c, "Unicorn Stock", 0.5f, 0.56f, 800, 100);
        Label(stock.transform, "Unicorn Stock Caption", "RIDES", 0.2f, 0.5f, 300, 90, 44, Ink.WithAlpha(0.7f));
        pop.doublePowerText = Label(stock.transform, "Unicorn Stock Number", "0", 0.4f, 0.5f, 160, 90, 64, Ink);
        Icon(stock.transform, "Unicorn Stock Coin Icon", SpriteKeys.Coin, 0.62f, 0.5f, 70);
        pop.coinsText = Label(stock.transform, "Unicorn Coins Number", "0", 0.83f, 0.5f, 260, 90, 56, Ink);

        var buy = Button(c, "Unicorn Buy Button", "", 0.5f, 0.72f, 720, 170, Grass, pop.DoubleTapBuyerCallBack);
        Label(buy.transform, "Unicorn Buy Caption", "BUY 1 RIDE", 0.35f, 0.5f, 400, 120, 58, Color.white);
        Icon(buy.transform, "Unicorn Buy Coin Icon", SpriteKeys.Coin, 0.7f, 0.5f, 80);
        Label(buy.transform, "Unicorn Buy Price", MenuValues.UnicornRidePrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.86f, 0.5f, 160, 120, 60, Color.white);
        // The same button goes to both the pop-up and the menu, so a change either makes to its
        // visibility affects the other.
        pop.coinBtn = buy.gameObject;
        menu.doulbeBuyerBtn = buy.gameObject;

        var toStore = Button(c, "Unicorn Store Button", "GET COINS: STORE", 0.5f, 0.9f, 720, 140, Sky, menu.DoubleTapStoreBtnCallBack, textSize: 52);
        // One tap runs two handlers: the menu's, passed when the button was created, and the
        // pop-up's, added here.
        toStore.AddListener(pop.StoreBtnCallback);
        menu.doubleTapStoreBtn = toStore.gameObject;

        // Centred on the store button and slightly larger, 760 x 150 against 720 x 140, so it
        // hides that button while shown. Its own OK button calls the pop-up's method for closing
        // it.
        var poor = Place(c, "Unicorn Not Enough Coins", 0.5f, 0.9f, 760, 150);
        AddImage(poor, Coral, SpriteKeys.Panel, 45);
        Label(poor.transform, "Unicorn Not Enough Caption", "NOT ENOUGH COINS", 0.42f, 0.5f, 560, 120, 50, Color.white);
        Button(poor.transform, "Unicorn Not Enough Ok Button", "OK", 0.88f, 0.5f, 150, 110, Ink.WithAlpha(0.6f), pop.CloseNotEnoughCoinDisable, textSize: 48);
        poor.SetActive(false);
        pop.notEnoghCoins = poor;

        panel.SetActive(false);
        return panel;
    }

    static GameObject BuildMoreGames(Transform r, MainMenuScreen menu)
    {
        var (panel, more, c) = PopUpCard<MoreGames>(r, "More Games", "MORE GAMES", 900, 1080, 0.08f, m => m.OnMoreGamesCross);
        var colours = new[] { Sky, Coral, Violet };
        for (int i = 0; i < MenuValues.MoreGames.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own package; a variable
            // shared across iterations would send every button to the last game.
            var (name, package) = MenuValues.MoreGames[i];
            // Rows are 0.19 of 1080, about 205 units apart, for buttons 170 high. Three rows end
            // at 0.63; a fourth at 0.82 would run into the developer button at 0.88. Colours
            // repeat after the third.
            var b = Button(c, "More Game " + i + " Button", "", 0.5f, 0.25f + i * 0.19f, 780, 170, colours[i % colours.Length], () => more.GameClicked(package));
            Icon(b.transform, "More Game " + i + " Icon", SpriteKeys.Play, 0.12f, 0.5f, 90);
            Label(b.transform, "More Game " + i + " Caption", name, 0.57f, 0.5f, 600, 120, 56, Color.white);
        }
        // Handled by the main menu, unlike the game buttons above, which call the pop-up's own
        // component.
        Button(c, "Developer Page Button", "ALL OUR GAMES", 0.5f, 0.88f, 780, 140, Ink.WithAlpha(0.8f), menu.MoreGamesBtnCallBack, textSize: 52);
        panel.SetActive(false);
        return panel;
    }

    static GameObject BuildLeaderboard(Transform r)
    {
        var (panel, board, c) = PopUpCard<LeaderBoardTest>(r, "Leaderboard", "LEADERBOARD", 880, 860, 0.1f, b => b.Close);
        Icon(c, "Leaderboard Trophy", SpriteKeys.Trophy, 0.5f, 0.33f, 200);
        Label(c, "Leaderboard Best Caption", "YOUR BEST", 0.5f, 0.53f, 600, 70, 46, Ink.WithAlpha(0.7f));
        // Kept by the board component so it can replace the starting zero with the player's best.
        board.bestText = Label(c, "Leaderboard Best", "0", 0.5f, 0.65f, 700, 130, 110, Ink);
        Label(c, "Leaderboard Note", "Online rankings need a game-services account, which this version does not use.", 0.5f, 0.86f, 780, 130, 36, Ink.WithAlpha(0.6f));
        panel.SetActive(false);
        return panel;
    }

    // ================= character selection =================

    static GameObject BuildCharacterSelection()
    {
        var root = Fill(null, "Character Selection");
        Menu<CharacterSelection>(root, GState.CharacterSelection, false);
        // The root carries two similarly named components: CharacterSelection holds the menu
        // state, and Character_Selection receives the widgets and button presses below.
        var logic = root.AddComponent<Character_Selection>();
        var r = root.transform;

        // Half the height is 210, so the header begins exactly at Top and ends at Top + 420.
        var head = Place(r, "Characters Header", 0.5f, 0f, 1080, 420, 0, Top + 210);
        AddImage(head, Ink.WithAlpha(0.8f));
        Label(head.transform, "Characters Title", "CHOOSE YOUR GIRL", 0.5f, 0.22f, 1000, 120, 80, Color.white);
        logic.coinText = CoinBadge(head.transform, "Characters Coins", 0.5f, 0.5f, 0, 0);
        logic.nameText = Label(head.transform, "Character Name", "", 0.5f, 0.83f, 800, 110, 84, Gold);

        // The buttons share one handler and tell it apart by string, so these words must match the
        // ones OnButtonPress checks for.
        Button(r, "Previous Button", "<", 0f, 0f, 170, 170, Badge, () => logic.OnButtonPress("Previous"), 120, 1230, textSize: 110, sprite: SpriteKeys.Round);
        Button(r, "Next Button", ">", 1f, 0f, 170, 170, Badge, () => logic.OnButtonPress("Next"), -120, 1230, textSize: 110, sprite: SpriteKeys.Round);

        // Anchored to the bottom edge and raised by half its height, so the footer sits flush with
        // the screen's lower edge.
        var foot = Place(r, "Characters Footer", 0.5f, 1f, 1080, 340, 0, -170);
        AddImage(foot, Ink.WithAlpha(0.8f));
        var select = Button(foot.transform, "Select Button", "SELECT", 0.5f, 0.32f, 620, 170, Grass, () => logic.OnButtonPress("Play"), textSize: 76);
        logic.selectBtn = select.gameObject;
        // Shares its place with the select button and sends the same "Play" press, leaving the
        // component to decide between choosing and buying. Both objects are handed over so it can
        // show the one that applies.
        var buy = Button(foot.transform, "Buy Character Button", "", 0.5f, 0.32f, 620, 170, Gold, () => logic.OnButtonPress("Play"));
        Label(buy.transform, "Buy Character Caption", "BUY", 0.28f, 0.5f, 240, 120, 66, Ink);
        Icon(buy.transform, "Buy Character Coin Icon", SpriteKeys.Coin, 0.55f, 0.5f, 84);
        logic.charcCoinText = Label(buy.transform, "Character Price", "0", 0.78f, 0.5f, 240, 120, 66, Ink);
        logic.coinBtn = buy.gameObject;
        Button(foot.transform, "Characters Home Button", "HOME", 0.5f, 0.8f, 420, 110, Sky, logic.HomeBtn, textSize: 52);

        logic.notEnoughCoin = Notice(r, "Characters Not Enough Coins", "NOT ENOUGH COINS!", 1440);

        // The girls turn on a stand in front of the camera.
        var stand = ModelFactory.Model(r, "Character Stand", ModelKeys.Cylinder, StandGirlPosition - new Vector3(0f, 0.35f, 0f));
        stand.transform.localScale = new Vector3(4.2f, 0.7f, 4.2f);
        // A new material is assigned so that the colour belongs to the stand and not to other
        // models built from the same cylinder.
        stand.GetComponent<MeshRenderer>()!.material = new Material("Stand") { color = Color.FromHex(0xFFD166) };
        logic.playerSelect = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var girl = ModelFactory.Model(r, "Stand Girl " + i, ModelKeys.Girls[i], StandGirlPosition, shadow: 1.3f);
            girl.AddComponent<TurnOnStand>();
            girl.SetActive(false);
            logic.playerSelect[i] = girl;
        }
        return root;
    }

    // ================= store =================

    static GameObject BuildStore()
    {
        var root = Fill(null, "Store");
        var store = Menu<_StoreManagers>(root, GState.STORE, false);
        var r = root.transform;
        // The background takes taps itself, so they stop at the store instead of reaching
        // something behind it.
        AddImage(root, Color.FromHex(0x2B5FD9), raycast: true);

        Label(r, "Store Title", "STORE", 0.5f, 0f, 600, 130, 100, Color.white, 0, Top + 110);
        CloseButton(r, "Store Close Button", store.CloseStoreCallBack, 1f, 0f, -110, Top + 110);
        store.lifeTimecoins = new[] { CoinBadge(r, "Store Coins", 0.5f, 0f, 0, Top + 260) };

        // Row order matters: the index places the card, fills the store's arrays, and is mapped to
        // named fields after the loop. Reordering rows means changing those assignments too.
        var tracks = new (string name, string icon, Color tint, string caption, Action buy)[]
        {
            ("Magnet", SpriteKeys.Magnet, Coral, "pulls in the coins nearby", store.BuyMagnet),
            ("Jetpack", SpriteKeys.Jetpack, Sky, "flies over everything", store.BuyFlyingJet),
            ("Double Coins", SpriteKeys.DoubleCoins, Gold, "every coin counts twice", store.BuyDoubleCoins),
        };
        var bars = new Image[3];
        var prices = new Text[3];
        for (int t = 0; t < tracks.Length; t++)
        {
            var (name, icon, tint, caption, buy) = tracks[t];
            // Rows fall at Top + 580, Top + 980 and Top + 1380. With cards 360 high this leaves a
            // gap of 40 between them.
            float y = Top + 580 + t * 400;
            var card = Card(r, name + " Card", 0.5f, 0f, 980, 360, 0, y);
            var c = card.transform;
            Icon(c, name + " Card Icon", icon, 0.11f, 0.4f, 140);
            // Written by index into an array the store component already owns, as are stepTexts
            // and completeMarks, so each must have room for three entries before this loop runs.
            store.durationTexts[t] = Label(c, name + " Duration", "", 0.11f, 0.8f, 200, 50, 32, Ink.WithAlpha(0.7f));
            // The x offset is half the box width, which puts the left edge on the 0.22 anchor,
            // about 216 units in. The text below (480 wide, offset 240) and the bar (380, offset
            // 190) line up the same way; change width and offset together.
            Label(c, name + " Card Title", name.ToUpperInvariant(), 0.22f, 0.2f, 520, 80, 54, Ink, 260, 0, TextAnchor.MiddleLeft);
            Label(c, name + " Card Text", caption, 0.22f, 0.42f, 480, 60, 34, Ink.WithAlpha(0.65f), 240, 0, TextAnchor.MiddleLeft);
            var track = Place(c, name + " Bar", 0.22f, 0.74f, 380, 50, 190);
            AddImage(track, Ink.WithAlpha(0.14f), SpriteKeys.Bar, 25);
            var fill = AddImage(Fill(track.transform, name + " Bar Fill"), tint, SpriteKeys.Bar, 25);
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0f;
            // Five marks split the bar into the six steps.
            for (int s = 1; s < 6; s++)
                AddImage(Place(track.transform, name + " Bar Step " + s, s / 6f, 0.5f, 6, 50), Panel);
            bars[t] = fill;
            // Starts about 10 units past the right end of the bar. Its "0/6" matches the empty
            // fill and the six steps marked on it.
            store.stepTexts[t] = Label(c, name + " Steps", "0/6", 0.22f, 0.74f, 110, 60, 40, Ink, 445);

            var b = Button(c, name + " Buy Button", "", 0.85f, 0.55f, 250, 150, Grass, buy);
            Icon(b.transform, name + " Buy Coin Icon", SpriteKeys.Coin, 0.22f, 0.5f, 70);
            prices[t] = Label(b.transform, name + " Price", "0", 0.63f, 0.5f, 180, 110, 54, Color.white);
            // Has the buy button's place and size and is added after it, so showing it covers the
            // button once a track is complete.
            var max = Place(c, name + " Complete", 0.85f, 0.55f, 250, 150);
            AddImage(max, Ink.WithAlpha(0.85f), SpriteKeys.Panel, 45);
            Label(max.transform, name + " Complete Caption", "MAX", 0.5f, 0.5f, 240, 120, 66, Gold);
            max.SetActive(false);
            store.completeMarks[t] = max;
        }
        // From here the index becomes a name: 0 is the magnet, 1 the jetpack and 2 the double
        // coins. Note that fireBar is the jetpack's bar.
        store.MagnetBar = bars[0];
        store.fireBar = bars[1];
        store.DoubleCoinsBar = bars[2];
        store.magnetCoinText = prices[0];
        store.jetCoinText = prices[1];
        store.doubleCoinText = prices[2];

        // Added after the cards so that it draws over them when shown; the same holds for the
        // burst below.
        store.notEnoughCoin = Notice(r, "Store Not Enough Coins", "NOT ENOUGH COINS!", 1810);
        store.doneStarParticle = DoneBurst(r, "Store Done", 1080);
        return root;
    }

    // ================= exit prompt =================

    static GameObject BuildExitPrompt()
    {
        var root = Fill(null, "Exit Prompt");
        // The pop-up flag is true here, while the other three screens pass false.
        var exit = Menu<ExitMenuScript>(root, GState.ExitPopUp, true);
        var r = root.transform;
        // Comes before the card, so it darkens what lies behind the prompt but not the prompt
        // itself.
        Dimmer(r, "Exit Dimmer");
        var card = Card(r, "Exit Card", 0.5f, 0f, 860, 640, 0, Top + 700);
        var c = card.transform;
        Label(c, "Exit Title", "LEAVING ALREADY?", 0.5f, 0.17f, 800, 120, 76, Ink);
        Label(c, "Exit Text", "Your coins and upgrades are kept.", 0.5f, 0.36f, 800, 80, 44, Ink.WithAlpha(0.7f));
        // On the 860-unit card the two buttons span about 62 to 402 and 458 to 798, leaving equal
        // margins and a gap of some 56 units between the opposite answers.
        Button(c, "Exit Yes Button", "YES", 0.27f, 0.72f, 340, 170, Coral, exit.ExitYesCallBack, textSize: 70);
        Button(c, "Exit No Button", "NO", 0.73f, 0.72f, 340, 170, Grass, exit.ExitNoCallBack, textSize: 70);
        return root;
    }
}
