using System.Numerics;
using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;

namespace RushLanes.Game;

/// <summary>
/// The in-run screens, laid out for a portrait phone (1080 x 1920):
/// the HUD (a full menu), the game-over panel (a pop-up over the HUD, so the HUD and its running calls
/// survive a revive) and the best-score panel (a pop-up over the game-over panel, whose delayed calls must
/// outlive it). Beside the menus: the score keeper and the free-coins timer, which live for the whole
/// scene, and the best-score character models in front of the camera.
/// </summary>
public static class HudContent
{
    /// <summary>Room kept free at the top of the HUD for the standard banner (50 of 360 phone pixels tall).</summary>
    public const float BannerSpace = 150f;

    /// <summary>Room kept free at the top for the medium rectangle the pause and game-over screens show (250 of 360 phone pixels tall).</summary>
    public const float MediumRectangleSpace = 750f;

    /// <summary>The vertical anchor that puts a card of this height just below the medium rectangle.</summary>
    static float BelowMediumRectangle(float height) => (MediumRectangleSpace + 40f + height * 0.5f) / UiSystem.ReferenceHeight;

    public static readonly Prefab HudTemplate = new("HUD", BuildHud);
    public static readonly Prefab GameOverTemplate = new("GameOver", BuildGameOver);

    /// <summary>The game's page in the app store, where a yes to the rating prompt leads.</summary>
    public const string StorePageUrl = MenuValues.StorePageUrl;

    /// <summary>Where the best-score model stands, seen from the camera: below the medium rectangle, above the score band.</summary>
    public static readonly Vector3 BestScoreModelOffset = new(0f, -2.95f, 11.5f);

    static readonly Color Pink = Color.FromHex(0xFF7AD9);
    static readonly Color Clear = new(0f, 0f, 0f, 0f);
    static readonly Color Badge = Ink.WithAlpha(0.72f);

    public static void Register(SceneContext ctx)
    {
        BuildScoreKeeper(ctx);
        BuildTimer(ctx);
        var models = BuildBestScoreModels(ctx);

        ctx.AddMenu(HudTemplate);
        ctx.AddMenu(GameOverTemplate);
        // The best-score panel points at this scene's models, so each scene gets its own template.
        ctx.AddMenu(new Prefab("HighScorePanel", () => BuildHighScorePanel(models)));
    }

    // ================= scene objects beside the menus =================

    static void BuildScoreKeeper(SceneContext ctx)
    {
        var go = Fill(ctx.canvas.transform, "GamePlayGUI");
        var gui = go.AddComponent<GamePlayGUI>();
        go.AddComponent<RunAnalytics>();
        gui.videoAdsPopUp = Notice(go.transform, "Score Video Notice", "LOADING VIDEO...");
    }

    static void BuildTimer(SceneContext ctx)
    {
        var go = Fill(ctx.canvas.transform, "Timer");
        var timer = go.AddComponent<Timer>();
        timer.videoAdsPopUp = Notice(go.transform, "Free Coins Video Notice", "LOADING VIDEO...");
    }

    static GameObject[] BuildBestScoreModels(SceneContext ctx)
    {
        var models = new GameObject[3];
        for (int i = 0; i < models.Length; i++)
        {
            var m = ModelFactory.Model(ctx.camera.transform, "Best Score Girl " + i, ModelKeys.Girls[i], BestScoreModelOffset, ModelFactory.GirlClips);
            m.layer = 5;
            // She faces the camera.
            m.transform.localRotation = Mathf.Euler(0f, 180f, 0f);
            m.SetActive(false);
            models[i] = m;
        }
        return models;
    }

    // ================= HUD =================

    static GameObject BuildHud()
    {
        var root = Fill(null, "HUD");
        var hud = root.AddComponent<HudController>();
        // The best-score panel hides the HUD behind it through this group (at full alpha it changes nothing).
        root.AddComponent<CanvasGroup>();
        hud.state = GameManager.GameState.HUDController;
        hud.isPopup = false;
        var r = root.transform;

        // Top bar, below the banner the run shows at the top: coins on the left, pause in the middle, score on the right.
        const float B = BannerSpace;
        var coins = Place(r, "Coins Badge", 0f, 0f, 400, 120, 240, B + 100);
        AddImage(coins, Badge, SpriteKeys.Panel, 60);
        Icon(coins.transform, "Coin Icon", SpriteKeys.Coin, 0.17f, 0.5f, 92);
        hud.coinText = Label(coins.transform, "Coins", "0", 0.6f, 0.5f, 270, 110, 68, Gold);

        var score = Place(r, "Score Badge", 1f, 0f, 400, 120, -240, B + 100);
        AddImage(score, Badge, SpriteKeys.Panel, 60);
        Label(score.transform, "Score Caption", "SCORE", 0.5f, 0.2f, 360, 40, 30, Color.white.WithAlpha(0.75f));
        hud.scoreText = Label(score.transform, "Score", "0", 0.5f, 0.62f, 360, 80, 68, Color.white);

        var pause = Button(r, "Pause Button", "", 0.5f, 0f, 140, 140, Badge, hud.PauseCallBack, 0, B + 100, sprite: SpriteKeys.Round);
        Icon(pause.transform, "Pause Icon", SpriteKeys.Pause, 0.5f, 0.5f, 76);

        var best = Label(r, "New Best Label", "NEW BEST!", 0.5f, 0f, 600, 130, 88, Gold, 20, B + 250);
        Pulse(best.gameObject, 1.1f, 0.45f);
        best.gameObject.SetActive(false);
        hud.highScoreText = best.gameObject;

        // The unicorn count, faded out a few seconds into the run.
        var count = Place(r, "Unicorn Count", 0f, 0f, 230, 130, 155, B + 240);
        AddImage(count, Badge, SpriteKeys.Panel, 50);
        Icon(count.transform, "Unicorn Count Icon", SpriteKeys.Unicorn, 0.3f, 0.5f, 104);
        hud.unicronPurchaseNo = Label(count.transform, "Unicorn Count Number", "0", 0.73f, 0.5f, 100, 110, 64, Color.white);
        var fade = count.AddComponent<AlphaTween>();
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = 2f;
        count.SetActive(false);
        hud.numberofUnicornIcon = count;
        var noRides = Place(r, "No Rides Cue", 0f, 0f, 300, 90, 155, B + 345);
        AddImage(noRides, Coral, SpriteKeys.Panel, 40);
        Label(noRides.transform, "No Rides Caption", "NO RIDES", 0.5f, 0.5f, 280, 80, 46, Color.white);
        Pulse(noRides, 1.12f, 0.18f);
        noRides.SetActive(false);
        hud.noRidesCue = noRides;

        // Power-up bars on the left, under the top bar and the unicorn count: the shown ones stack from the top.
        var bars = Place(r, "Power Bars", 0f, 0f, 430, 470, 255, B + 635);
        hud.fillBar = new Image[4];
        hud.powerUp = new GameObject[4];
        (hud.powerUp[0], hud.fillBar[0]) = PowerBar(bars.transform, "Magnet Bar", SpriteKeys.Magnet, Coral, 0);
        (hud.powerUp[1], hud.fillBar[1]) = PowerBar(bars.transform, "Spare Bar", SpriteKeys.Star, Color.white, 0);
        (hud.powerUp[2], hud.fillBar[2]) = PowerBar(bars.transform, "Double Coins Bar", SpriteKeys.DoubleCoins, Gold, 1);
        (hud.powerUp[3], hud.fillBar[3]) = PowerBar(bars.transform, "Jetpack Bar", SpriteKeys.Jetpack, Sky, 2);
        (hud.doubleTapPower, hud.doubleTapPowerBar) = PowerBar(bars.transform, "Unicorn Ride Bar", SpriteKeys.Unicorn, Pink, 3);

        hud.magnetText = Caption(r, "Magnet Caption", "MAGNET!", Coral, B + 430);
        hud.text2x = Caption(r, "2x Caption", "2X COINS!", Gold, B + 560);

        // The first run ever teaches the double tap: a slim note in the sky, clear of the track and the runner.
        var hint = Place(r, "Double Tap Hint", 0.5f, 0f, 760, 130, 110, B + 420);
        AddImage(hint, Badge, SpriteKeys.Panel, 50);
        var hand = Icon(hint.transform, "Hand Icon", SpriteKeys.Hand, 0.1f, 0.5f, 100);
        Pulse(hand.gameObject, 1.18f, 0.35f);
        Label(hint.transform, "Double Tap Caption", "DOUBLE TAP FOR UNICORN", 0.57f, 0.5f, 620, 80, 46, Color.white);
        hint.SetActive(false);
        hud.doubleTapGamePlayIcon = hint;

        // The unicorn took a crash.
        // Up on the right, under the score: it must not hide the track she is riding through.
        var burst = Place(r, "Unicorn Save Burst", 1f, 0f, 280, 280, -200, B + 330);
        AddImage(burst, Gold.WithAlpha(0.85f), SpriteKeys.Ring);
        Pulse(burst, 1.2f, 0.25f);
        Icon(burst.transform, "Unicorn Save Icon", SpriteKeys.Unicorn, 0.5f, 0.5f, 200);
        burst.SetActive(false);
        hud.doubleTapSpriteAnim = burst;

        // A letter of the daily word picked up: the word with its letters found so far in green.
        var letter = Place(r, "Letter Popup", 0.5f, 0f, 860, 250, 0, 600);
        AddImage(letter, Badge, SpriteKeys.Panel, 50);
        Label(letter.transform, "Letter Popup Caption", "LETTER FOUND!", 0.5f, 0.26f, 820, 100, 58, Gold);
        var row = Fill(letter.transform, "Letter Popup Word");
        hud.letterTiles = DailyContent.LetterRow(row.transform, "Letter Popup Letters", 0.5f, 0.68f, 96);
        hud.letterTilesRow = row;
        letter.SetActive(false);
        hud.dailyChallengePopUp = letter;

        TutorialContent.AddHints(r);

        BuildPausePanel(hud, r);

        hud.loading = LoadingOverlay(r, "Loading");
        hud.popup2xLoading = BuildVideoWait(r, "2x Video Loading", hud.Cancel2xVideoCallBack);
        return root;
    }

    static void BuildPausePanel(HudController hud, Transform r)
    {
        var (panel, c) = DimmedCard(r, "Pause Panel", "Pause", 880, 1080);
        Label(c, "Pause Title", "PAUSED", 0.5f, 0.08f, 800, 140, 110, Ink);

        var (word, wordBody) = WordNote(c, "Word", Sky.WithAlpha(0.16f), "DAILY WORD");
        hud.pauseLetterTiles = DailyContent.LetterRow(wordBody, "Pause Letters", 0.5f, 0.5f, 96);
        hud.wordPannel = word;
        var (done, doneBody) = WordNote(c, "Word Complete", Grass.WithAlpha(0.18f), "WORD DONE! NEXT WORD IN");
        var countdown = doneBody.gameObject.AddComponent<_Timer>();
        countdown.timerText = Label(doneBody, "Pause Countdown", "", 0.5f, 0.5f, 700, 110, 72, Ink);
        hud.pauseTimer = done;

        Button(c, "Resume Button", "RESUME", 0.5f, 0.46f, 620, 170, Grass, hud.ResumeCallBack, textSize: 76);

        // Restart hides the run behind the loading overlay and starts the next one.
        var restart = Button(c, "Restart Button", "RESTART", 0.29f, 0.615f, 350, 150, Sky, hud.ReStart, textSize: 56);
        restart.AddListener(hud.OnNoButtonClicked);
        Button(c, "Home Button", "HOME", 0.71f, 0.615f, 350, 150, Coral, hud.HomeCallBack, textSize: 56);

        // The double-coins video: the run waits behind the loading overlay until the video pays out.
        var video = Button(c, "Pause 2x Video Button", "", 0.5f, 0.76f, 720, 140, Gold, hud.ReStart);
        video.AddListener(() => hud.popup2xLoading?.SetActive(true));
        video.AddListener(hud.RewardedBtnClick2x);
        Icon(video.transform, "Video Icon", SpriteKeys.Video, 0.13f, 0.5f, 96);
        Label(video.transform, "Video Caption", "2X COINS NEXT RUN", 0.57f, 0.5f, 560, 120, 50, Ink);

        // Free coins for a video: the run screen's timer marks the reward as asked for and pays it when the video does.
        var free = Button(c, FreeCoinsButtonName, "", 0.5f, 0.905f, 720, 130, Grass, FreeCoinsVideo);
        Icon(free.transform, "Free Coins Video Icon", SpriteKeys.Video, 0.13f, 0.5f, 88);
        Label(free.transform, "Free Coins Caption", "FREE " + Timer.RewardCoins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " COINS", 0.57f, 0.5f, 560, 110, 50, Color.white);

        panel.SetActive(false);
        hud.pausePanel = panel;
    }

    public const string FreeCoinsButtonName = "Pause Free Coins Button";

    /// <summary>The free-coins button: the timer asks for the reward, and the video's reward pays it.</summary>
    static void FreeCoinsVideo()
    {
        var timer = Timer.time;
        if (timer == null || !timer.IsAlive) return;
        timer.RewardedBtnClick();
        AdsHandler.rewardUserAfterVideoWatch = timer.RewardAfterVideoForCoins;
        AdsHandler.Instance?.ShowRewardedAds();
    }

    static (GameObject holder, Image fill) PowerBar(Transform parent, string name, string icon, Color color, int row)
    {
        var holder = Place(parent, name, 0.5f, 0f, 430, 100, 0, HudController.PowerBarTop + row * HudController.PowerBarStep);
        AddImage(holder, Badge, SpriteKeys.Panel, 50);
        Icon(holder.transform, name + " Icon", icon, 0.13f, 0.5f, 84);
        var track = Place(holder.transform, name + " Track", 0.61f, 0.5f, 290, 38);
        AddImage(track, Color.white.WithAlpha(0.22f), SpriteKeys.Bar, 19);
        var fillGo = Fill(track.transform, name + " Fill");
        var fill = AddImage(fillGo, color, SpriteKeys.Bar, 19);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;
        holder.SetActive(false);
        return (holder, fill);
    }

    static GameObject Caption(Transform parent, string name, string text, Color color, float y)
    {
        // Right of the bars, clear of the runner.
        var t = Label(parent, name, text, 0.5f, 0f, 540, 120, 80, color, 250, y);
        Pulse(t.gameObject, 1.1f, 0.3f);
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    // ================= game over =================

    static GameObject BuildGameOver()
    {
        var root = Fill(null, "GameOver");
        var panel = root.AddComponent<GameOverPannel>();
        panel.state = GameManager.GameState.GameOver;
        panel.isPopup = true;
        panel.storePageUrl = StorePageUrl;
        var r = root.transform;
        // Nothing of the HUD beneath can be pressed while the run is over.
        AddImage(root, Clear, raycast: true);

        BuildSaveMe(panel, r);

        var poor = Place(r, "Not Enough Coins", 0.5f, 0.5f, 780, 260);
        AddImage(poor, Coral, SpriteKeys.Panel, 50);
        Icon(poor.transform, "Not Enough Coins Icon", SpriteKeys.Coin, 0.14f, 0.5f, 110);
        Label(poor.transform, "Not Enough Coins Caption", "NOT ENOUGH COINS!", 0.58f, 0.5f, 600, 120, 58, Color.white);
        poor.SetActive(false);
        panel.notEnoughCoin = poor;

        BuildSummary(panel, r);
        BuildRateUs(panel, r);

        panel.videoAdsPopUp = Notice(r, "Video Notice", "LOADING VIDEO...");
        panel.loading = LoadingOverlay(r, "Game Over Loading");
        panel.popup2xLoading = BuildVideoWait(r, "Game Over 2x Video Loading", null);
        return root;
    }

    static void BuildSaveMe(GameOverPannel panel, Transform r)
    {
        var (saveMe, c) = DimmedCard(r, "Save Me Panel", "Save Me", 880, 1080);
        Label(c, "Save Me Title", "SAVE ME?", 0.5f, 0.09f, 800, 140, 110, Ink);

        var ring = Place(c, "Countdown Ring", 0.5f, 0.3f, 280, 280);
        AddImage(ring, Gold, SpriteKeys.Ring);
        panel.timerText = Label(ring.transform, "Countdown", "5", 0.5f, 0.5f, 260, 260, 180, Ink);

        var coinsBtn = Button(c, "Save Me Coins Button", "", 0.5f, 0.55f, 660, 170, Gold, panel.SaveCallBack);
        Label(coinsBtn.transform, "Save Me Coins Caption", "REVIVE", 0.3f, 0.5f, 300, 120, 60, Ink);
        Icon(coinsBtn.transform, "Save Me Coin Icon", SpriteKeys.Coin, 0.63f, 0.5f, 84);
        panel.saveCoinText = Label(coinsBtn.transform, "Save Me Price", "100", 0.83f, 0.5f, 200, 120, 64, Ink);
        panel.saveMeBtn = coinsBtn.gameObject;

        var balance = Place(c, "Save Me Balance", 0.5f, 0.68f, 660, 90);
        Label(balance.transform, "Balance Caption", "YOU HAVE", 0.33f, 0.5f, 320, 80, 44, Ink.WithAlpha(0.7f));
        Icon(balance.transform, "Balance Coin Icon", SpriteKeys.Coin, 0.62f, 0.5f, 64);
        panel.savemetotalCoinText = Label(balance.transform, "Balance", "0", 0.86f, 0.5f, 220, 80, 52, Ink, align: TextAnchor.MiddleLeft);

        var videoBtn = Button(c, "Save Me Video Button", "", 0.5f, 0.85f, 660, 170, Grass, () => panel.RewardedBtnClick(0));
        Icon(videoBtn.transform, "Save Me Video Icon", SpriteKeys.Video, 0.15f, 0.5f, 96);
        Label(videoBtn.transform, "Save Me Video Caption", "FREE REVIVE", 0.58f, 0.5f, 480, 120, 60, Color.white);

        saveMe.SetActive(false);
        panel.saveMePanel = saveMe;
    }

    static void BuildSummary(GameOverPannel panel, Transform r)
    {
        var (summary, c) = DimmedCard(r, "Summary Panel", "Summary", 880, 1080);
        Label(c, "Summary Title", "GAME OVER", 0.5f, 0.08f, 800, 140, 110, Coral);
        Label(c, "Summary Score Caption", "SCORE", 0.5f, 0.18f, 600, 60, 46, Ink.WithAlpha(0.6f));
        panel.scoreText = Label(c, "Summary Score", "0", 0.5f, 0.27f, 800, 150, 130, Ink);

        var coinsRow = Place(c, "Summary Coins Row", 0.5f, 0.39f, 600, 110);
        Icon(coinsRow.transform, "Summary Coin Icon", SpriteKeys.Coin, 0.33f, 0.5f, 96);
        panel.coinText = Label(coinsRow.transform, "Summary Coins", "0", 0.68f, 0.5f, 300, 120, 84, Gold, align: TextAnchor.MiddleLeft);

        // The doubled coins lie under the 2x button and show once it has gone.
        var doubled = Place(c, "Doubled Coins", 0.5f, 0.535f, 660, 150);
        AddImage(doubled, Gold.WithAlpha(0.22f), SpriteKeys.Panel, 50);
        Label(doubled.transform, "Doubled Caption", "DOUBLED!", 0.3f, 0.5f, 320, 120, 54, Ink);
        Icon(doubled.transform, "Doubled Coin Icon", SpriteKeys.Coin, 0.6f, 0.5f, 84);
        var shadow = Label(doubled.transform, "Doubled Coins Shadow", "", 0.82f, 0.5f, 220, 120, 70, Ink.WithAlpha(0.35f), 4, 4);
        var face = Label(doubled.transform, "Doubled Coins Number", "", 0.82f, 0.5f, 220, 120, 70, Ink);
        panel.coinsNumber = new[] { face, shadow };

        var twice = Button(c, "2x Coins Button", "", 0.5f, 0.535f, 660, 150, Gold, () => panel.RewardedBtnClick(1));
        Icon(twice.transform, "2x Coins Video Icon", SpriteKeys.Video, 0.15f, 0.5f, 96);
        Label(twice.transform, "2x Coins Caption", "2X COINS", 0.58f, 0.5f, 480, 120, 64, Ink);
        panel.Coin2XBtn = twice.gameObject;

        // A new run shows the loading overlay while the scene gets ready.
        // Well apart, so a thumb cannot take one for the other.
        var newRun = Button(c, "New Run Button", "NEW RUN", 0.5f, 0.72f, 660, 160, Grass, panel.ReStart, textSize: 72);
        newRun.AddListener(panel.NoButtonClicked);
        Button(c, "Game Over Home Button", "HOME", 0.5f, 0.895f, 560, 130, Sky, panel.HomeCallBack, textSize: 60);

        summary.SetActive(false);
        panel.gameOverPanel = summary;
    }

    static void BuildRateUs(GameOverPannel panel, Transform r)
    {
        var (rate, c) = DimmedCard(r, "Rate Us Prompt", "Rate Us", 860, 900);
        Label(c, "Rate Us Title", "ENJOYING RUSH LANES?", 0.5f, 0.13f, 800, 120, 64, Ink);
        for (int i = 0; i < 5; i++)
            Icon(c, "Rate Star " + i, SpriteKeys.Star, 0.5f, 0.32f, 120, (i - 2) * 140f);
        Label(c, "Rate Us Text", "Give us five stars in the store", 0.5f, 0.48f, 780, 80, 44, Ink.WithAlpha(0.7f));
        Button(c, "Rate Yes Button", "RATE NOW", 0.5f, 0.66f, 620, 160, Grass, panel.rateUsYesCallBack, textSize: 66);
        Button(c, "Rate No Button", "LATER", 0.5f, 0.86f, 620, 140, Ink.WithAlpha(0.55f), panel.rateUsNoCallBack, textSize: 56);
        rate.SetActive(false);
        panel.rateUsPop = rate;
    }

    // ================= best score =================

    static GameObject BuildHighScorePanel(GameObject[] models)
    {
        var root = Fill(null, "HighScorePanel");
        var panel = root.AddComponent<HighScorePanelScript>();
        panel.state = GameManager.GameState.HighScorePanel;
        panel.isPopup = true;
        panel.bestScoreCharacters = models;
        var r = root.transform;
        // The middle stays clear: the camera draws the chosen girl there.
        AddImage(root, Clear, raycast: true);

        // The medium rectangle fills the top; the chosen girl stands below it (drawn by the camera), and the
        // score sits in one band under her.
        var band = Place(r, "Best Score Band", 0.5f, 1f, 1080, 520, 0, -260);
        AddImage(band, Ink.WithAlpha(0.88f));
        var title = Label(band.transform, "Best Score Title", "NEW BEST!", 0.5f, 0.13f, 1000, 130, 110, Gold);
        Pulse(title.gameObject, 1.08f, 0.5f);
        Icon(band.transform, "Trophy Icon", SpriteKeys.Trophy, 0.5f, 0.34f, 90, -250);
        panel.bestScoreShow = Label(band.transform, "Best Score", "0", 0.5f, 0.34f, 460, 110, 100, Color.white, 40);

        // The last runs' scores side by side, this run on the right and the best in gold under a star.
        var plot = Place(band.transform, "Best Score Plot", 0.5f, 0.64f, HighScorePanelScript.PlotWidth, HighScorePanelScript.PlotHeight);
        AddImage(plot, Color.white.WithAlpha(0.08f), SpriteKeys.Panel, 18);
        panel.plotBars = new Image[HighScorePanelScript.PlotRuns];
        float slot = HighScorePanelScript.PlotWidth / HighScorePanelScript.PlotRuns;
        for (int i = 0; i < panel.plotBars.Length; i++)
        {
            var bar = Node(plot.transform, "Best Score Plot Bar " + i, out var rt);
            rt.Place(0f, 1f, slot - 8f, 0f, slot * (i + 0.5f), -6f, 0.5f, 1f);
            panel.plotBars[i] = AddImage(bar, Color.white.WithAlpha(0.55f), null, 6);
            bar.SetActive(false);
        }
        panel.plotBest = Icon(plot.transform, "Best Score Plot Best", SpriteKeys.Star, 0f, 1f, 44).gameObject;
        panel.plotBest.SetActive(false);
        panel.plotCaption = Label(band.transform, "Best Score Plot Caption", "YOUR LAST RUNS", 0.5f, 0.9f, 560, 70, 34, Color.white.WithAlpha(0.7f), -190);
        var watch = Button(band.transform, HighScorePanelScript.WatchButtonName, "WATCH IT", 0.5f, 0.9f, 300, 80, Sky, panel.WatchBestRunCallBack, 290, 0, textSize: 40);
        panel.watchButton = watch.gameObject;
        return root;
    }

    // ================= shared pieces =================

    /// <summary>A full-screen pop-up: a dimmer over what lies beneath and a card just below the medium rectangle.</summary>
    static (GameObject panel, Transform card) DimmedCard(Transform parent, string panelName, string prefix, float w, float h)
    {
        var panel = Fill(parent, panelName);
        Dimmer(panel.transform, prefix + " Dimmer");
        var card = Card(panel.transform, prefix + " Card", 0.5f, BelowMediumRectangle(h), w, h);
        return (panel, card.transform);
    }

    /// <summary>A tinted note on the pause card about the daily word, hidden until the HUD shows it; its body holds the letters or the countdown.</summary>
    static (GameObject note, Transform body) WordNote(Transform parent, string prefix, Color tint, string title)
    {
        var note = Place(parent, prefix + " Panel", 0.5f, 0.255f, 820, 240);
        AddImage(note, tint, null, 36);
        Label(note.transform, prefix + " Title", title, 0.5f, 0.24f, 780, 80, 50, Ink);
        var body = Place(note.transform, prefix + " Body", 0.5f, 0.66f, 800, 130);
        note.SetActive(false);
        return (note, body.transform);
    }

    /// <summary>A short notice near the bottom of the screen.</summary>
    static GameObject Notice(Transform parent, string name, string text)
    {
        var go = Place(parent, name, 0.5f, 1f, 720, 140, 0, -260);
        AddImage(go, Badge, SpriteKeys.Panel, 50);
        Icon(go.transform, name + " Icon", SpriteKeys.Video, 0.13f, 0.5f, 84);
        Label(go.transform, name + " Caption", text, 0.58f, 0.5f, 560, 110, 50, Color.white);
        go.SetActive(false);
        return go;
    }

    /// <summary>A full-screen overlay that hides the run while the next scene gets ready.</summary>
    internal static GameObject LoadingOverlay(Transform parent, string name)
    {
        var go = Fill(parent, name);
        AddImage(go, Ink, raycast: true);
        // Clear of the medium rectangle the screens show at the top while the next scene gets ready.
        var ring = Place(go.transform, name + " Spinner", 0.5f, 0.55f, 220, 220);
        AddImage(ring, Gold, SpriteKeys.Ring);
        Pulse(ring, 1.25f, 0.45f);
        Label(go.transform, name + " Caption", "LOADING", 0.5f, 0.66f, 800, 130, 96, Color.white);
        var dots = Label(go.transform, name + " Dots", "• • •", 0.5f, 0.72f, 400, 90, 80, Gold);
        var blink = dots.gameObject.AddComponent<AlphaTween>();
        blink.from = 1f;
        blink.to = 0.15f;
        blink.duration = 0.4f;
        blink.pingPong = true;
        blink.playOnEnable = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>The wait for a double-coins video, with a way out when none comes.</summary>
    static GameObject BuildVideoWait(Transform parent, string name, Action? cancel)
    {
        var go = Fill(parent, name);
        Dimmer(go.transform, name + " Dimmer");
        var card = Card(go.transform, name + " Card", 0.5f, 0.5f, 800, cancel != null ? 560 : 380);
        var c = card.transform;
        var icon = Icon(c, name + " Icon", SpriteKeys.Video, 0.5f, cancel != null ? 0.2f : 0.3f, 120);
        Pulse(icon.gameObject, 1.15f, 0.4f);
        Label(c, name + " Caption", "GETTING YOUR VIDEO...", 0.5f, cancel != null ? 0.45f : 0.68f, 760, 100, 56, Ink);
        if (cancel != null)
            Button(c, "Cancel Video Button", "CANCEL", 0.5f, 0.78f, 480, 140, Coral, cancel, textSize: 56);
        go.SetActive(false);
        return go;
    }
}
