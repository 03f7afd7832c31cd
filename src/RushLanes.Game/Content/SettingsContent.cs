/*
 * Builds the settings card and the object that reads menu focus. BuildPanel creates the
 * SettingsPanel component before the controls, because their buttons are bound to its methods.
 * VolumeRow and Switch each make one setting's controls and return the parts that change, which
 * BuildPanel stores in the panel's fields so it can update them later.
 */
using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;

namespace RushLanes.Game;

/// <summary>The settings panel over the main menu, and the focus ring's reader that every scene carries.</summary>
public static class SettingsContent
{
    /// <summary>The keyboard's and the pad's way through a scene's screens; the player's stored settings applied.</summary>
    public static void BuildControls()
    {
        new GameObject("Menu Focus").AddComponent<MenuFocus>();
        PlayerOptions.Apply();
    }

    /// <summary>
    /// Returns the panel with its root switched off, so the caller has to activate it to show the
    /// settings.
    /// </summary>
    public static SettingsPanel BuildPanel(Transform parent)
    {
        var root = Fill(parent, "Settings Panel");
        Dimmer(root.transform, "Settings Dimmer");
        var panel = root.AddComponent<SettingsPanel>();
        // The offset is measured from the top of the parent: half the card's height is 630, so 730
        // leaves 100 between the banner space and the card.
        var card = Card(root.transform, "Settings Card", 0.5f, 0f, 940, 1260, 0, HudContent.BannerSpace + 730);
        var c = card.transform;
        Label(c, "Settings Title", "SETTINGS", 0.5f, 0.07f, 700, 110, 80, Ink);
        var close = Button(c, SettingsPanel.CloseButtonName, "", 1f, 0f, 120, 120, Coral, panel.Close, -40, 40, sprite: SpriteKeys.Round);
        Icon(close.transform, SettingsPanel.CloseButtonName + " Icon", SpriteKeys.Close, 0.5f, 0.5f, 64);

        (panel.musicSlider, panel.musicText) = VolumeRow(c, "Music", "MUSIC", 0.2f, panel.MusicDown, panel.MusicUp);
        (panel.effectsSlider, panel.effectsText) = VolumeRow(c, "Effects", "EFFECTS", 0.37f, panel.EffectsDown, panel.EffectsUp);
        (panel.motionFace, panel.motionText) = Switch(c, "Reduced Motion", "REDUCED MOTION", "no bending world, quick transitions, no sparkles", 0.56f, panel.ToggleReducedMotion);
        (panel.colourFace, panel.colourText) = Switch(c, "Colour Safe", "COLOUR-SAFE COLOURS", "told apart by brightness as well as colour", 0.73f, panel.ToggleColourSafe);
        Label(c, "Settings Sound Note", "The sound button on the menu silences everything.", 0.5f, 0.9f, 820, 70, 36, Ink.WithAlpha(0.6f));
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The ay argument is the row's middle as a fraction of the card's height. With 0.2 the caption
    /// sits at 0.16 and the bar with its buttons at 0.24.
    /// </summary>
    static (Slider, Text) VolumeRow(Transform c, string name, string caption, float ay, Action down, Action up)
    {
        Label(c, name + " Caption", caption, 0.5f, ay - 0.04f, 800, 70, 48, Ink, align: TextAnchor.MiddleLeft);
        // Caption and percentage share one 800-wide box, aligned to opposite sides, so a long
        // caption would run into the number.
        var percent = Label(c, name + " Percent", "100", 0.5f, ay - 0.04f, 800, 70, 48, Ink.WithAlpha(0.7f), align: TextAnchor.MiddleRight);
        Button(c, name + " Down Button", "-", 0.12f, ay + 0.04f, 130, 110, Sky, down, textSize: 80);
        Button(c, name + " Up Button", "+", 0.88f, ay + 0.04f, 130, 110, Sky, up, textSize: 80);
        var track = Place(c, name + " Bar", 0.5f, ay + 0.04f, 520, 56);
        AddImage(track, Ink.WithAlpha(0.55f), SpriteKeys.Bar, 28);
        var slider = Fill(track.transform, name + " Bar Fill", 8, 8, 8, 8).AddComponent<Slider>();
        slider.fillColor = Gold;
        return (slider, percent);
    }

    /// <summary>
    /// Returns the button's image and its state label. The 620-wide texts end near 667 on the 940
    /// card and the button starts near 708, so there is little room to widen either.
    /// </summary>
    static (Image, Text) Switch(Transform c, string name, string caption, string detail, float ay, Action toggle)
    {
        Label(c, name + " Caption", caption, 0.38f, ay - 0.02f, 620, 70, 46, Ink, align: TextAnchor.MiddleLeft);
        Label(c, name + " Detail", detail, 0.38f, ay + 0.045f, 620, 80, 34, Ink.WithAlpha(0.65f), align: TextAnchor.MiddleLeft);
        var b = Button(c, name + " Button", "", 0.86f, ay, 200, 120, Grass, toggle);
        return (b.GetComponent<Image>()!, Label(b.transform, name + " State", "OFF", 0.5f, 0.5f, 200, 110, 56, Color.white));
    }
}
