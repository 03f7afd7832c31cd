/*
 * Lays out the loading screen in code and ties its widgets to one AutoLoadNextScene component.
 * Register hands Build to the SceneManager; Build sets the sky, has the ad handler and sound
 * player built, then adds the canvas contents from back to front. The loader is created before the
 * bar and the consent prompt because both are wired to it: it receives the slider and percentage
 * label, and its methods become the prompt's button handlers. BuildConsent ends by giving the
 * loader the objects that make up the steps of the prompt.
 */
using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;

namespace RushLanes.Game;

/// <summary>
/// Builds the loading scene (build index 0): the consent prompt, the loading bar with its percentage and tips,
/// the ad handler and the sound player whose menu music carries on into the game scene.
/// Everything the player reads sits below the medium banner shown past half way.
/// </summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;
    public const string Name = "Loading";

    public static void Register() => SceneManager.Register(BuildIndex, Name, Build);

    public static void Build()
    {
        RenderSettings.skyColor = Color.FromHex(0x1B2340);
        RenderSettings.fog = false;
        ServicesContent.BuildAdsHandler();
        ServicesContent.BuildSecondSoundPlayer();

        var canvas = Node(null, "Loading Canvas", out var canvasRect);
        canvasRect.Stretch();
        canvas.AddComponent<Canvas>();
        var root = canvas.transform;
        AddImage(Fill(root, "Loading Background"), Color.FromHex(0x2B5FD9));
        var glow = Place(root, "Loading Glow", 0.5f, 0.62f, 1400, 1400);
        AddImage(glow, Sky.WithAlpha(0.35f), SpriteKeys.Round);

        // Below the medium rectangle (750 units at the top): the title, the bar, the percentage and the tips.
        var title = Place(root, "Loading Title Card", 0.5f, 0f, 900, 300, 0, 960);
        AddImage(title, Panel, SpriteKeys.Panel, 60);
        Label(title.transform, "Loading Title", "RUSH LANES", 0.5f, 0.42f, 860, 150, 120, Ink);
        Label(title.transform, "Loading Subtitle", "run, dodge, ride the unicorn", 0.5f, 0.8f, 860, 70, 42, Ink.WithAlpha(0.7f));

        var loader = canvas.AddComponent<AutoLoadNextScene>();
        var barBack = Place(root, "Loading Bar", 0.5f, 0f, 860, 70, 0, 1300);
        AddImage(barBack, Ink.WithAlpha(0.55f), SpriteKeys.Bar, 35);
        // The inset of 8 on each side keeps the gold inside the 860 x 70 frame, leaving 844 x 54
        // for the fill.
        var slider = Fill(barBack.transform, "Loading Bar Fill", 8, 8, 8, 8).AddComponent<Slider>();
        slider.minValue = 0f;
        // The range is in percent, matching the label below: a value of 42 fills 42% of the bar.
        slider.maxValue = 100f;
        slider.fillColor = Gold;
        loader.loaderSlider = slider;
        loader.ProgressText = Label(root, "Loading Percent", "0 %", 0.5f, 0f, 400, 100, 72, Color.white, 0, 1410);

        var tipCard = Place(root, "Loading Tip Card", 0.5f, 0f, 900, 220, 0, 1620);
        AddImage(tipCard, Ink.WithAlpha(0.45f), SpriteKeys.Panel, 50);
        Label(tipCard.transform, "Loading Tip Caption", "TIP", 0.5f, 0.2f, 300, 60, 40, Gold);
        var tips = tipCard.AddComponent<loading_tips_manager>();
        tips.texts = MenuValues.LoadingTips.ToArray();
        // The label starts on the first tip so the card is not blank before the manager runs.
        // Indexing [0] means the tip list must hold at least one entry.
        tips.main_text = Label(tipCard.transform, "Loading Tip", MenuValues.LoadingTips[0], 0.5f, 0.62f, 840, 130, 44, Color.white);

        // Built after the bar and tips because later siblings draw over earlier ones; added
        // sooner, the prompt would sit behind them.
        BuildConsent(root, loader);
        NoticeContent.Build();
        SettingsContent.BuildControls();
    }

    static void BuildConsent(Transform root, AutoLoadNextScene loader)
    {
        var prompt = Fill(root, "Consent Prompt");
        Dimmer(prompt.transform, "Consent Dimmer");
        var card = Place(prompt.transform, "Consent Card", 0.5f, 0.5f, 920, 1180);
        AddImage(card, Panel, SpriteKeys.Panel, 60);
        var c = card.transform;
        Label(c, "Consent Title", "YOUR PRIVACY", 0.5f, 0.09f, 860, 120, 84, Ink);
        Label(c, "Consent Text",
            "Rush Lanes shows ads and keeps simple play statistics to keep the game free. " +
            "Your data is processed as our privacy policy explains. Please accept to continue.",
            0.5f, 0.33f, 820, 420, 44, Ink.WithAlpha(0.8f));
        Button(c, "Privacy Policy Button", "READ THE PRIVACY POLICY", 0.5f, 0.56f, 760, 110, Sky.WithAlpha(0.16f), loader.OnPrivacyButtonClicked, textSize: 42, textColor: Sky);

        var accept = Button(c, "Accept Button", "ACCEPT", 0.5f, 0.71f, 620, 150, Grass, loader.AcceptedButtonClicked, textSize: 68);
        // Takes the same spot and size as the accept button, so the two are meant to swap. It
        // starts hidden, leaving the button in view.
        var accepted = Place(c, "Accepted", 0.5f, 0.71f, 620, 150);
        AddImage(accepted, Grass.WithAlpha(0.18f), SpriteKeys.Panel, 45);
        Icon(accepted.transform, "Accepted Icon", SpriteKeys.Check, 0.22f, 0.5f, 90);
        Label(accepted.transform, "Accepted Caption", "ACCEPTED", 0.58f, 0.5f, 400, 120, 60, Ink);
        accepted.SetActive(false);

        // The confirm button waits, greyed, until the player has accepted.
        var okWaiting = Place(c, "Ok Waiting", 0.5f, 0.88f, 620, 150);
        AddImage(okWaiting, Ink.WithAlpha(0.18f), SpriteKeys.Button, 45);
        Label(okWaiting.transform, "Ok Waiting Caption", "OK", 0.5f, 0.5f, 600, 140, 68, Color.white.WithAlpha(0.8f));
        var ok = Button(c, "Ok Button", "OK", 0.5f, 0.88f, 620, 150, Sky, loader.OnOkButtonClicked, textSize: 68);
        ok.gameObject.SetActive(false);

        // Mind the names in this hand-over: OkButton receives the greyed plate, which has no click
        // handler, while AfterOk receives the button that calls OnOkButtonClicked.
        loader.GDPR_PopUp = prompt;
        loader.AcceptButton = accept.gameObject;
        loader.AfterAccept = accepted;
        loader.OkButton = okWaiting;
        loader.AfterOk = ok.gameObject;
    }
}
