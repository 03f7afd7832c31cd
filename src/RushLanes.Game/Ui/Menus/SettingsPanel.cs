using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The settings panel of the main menu's side buttons: the music and effects volumes in steps, reduced motion
/// and colour-safe colours. Every change is stored and applied at once. The menu's sound button stays the one
/// switch that silences everything.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public Slider? musicSlider, effectsSlider;
    public Text? musicText, effectsText, motionText, colourText;
    /// <summary>The two switches' faces: green when on, grey when off.</summary>
    public Image? motionFace, colourFace;

    public const string OpenButtonName = "Settings Button";
    public const string CloseButtonName = "Settings Close Button";

    protected override void OnEnable() => Refresh();

    public void Open()
    {
        gameObject.SetActive(true);
        Refresh();
    }

    public void Close() => gameObject.SetActive(false);

    public void MusicDown() { PlayerOptions.MusicVolume -= PlayerOptions.VolumeStep; Refresh(); }
    public void MusicUp() { PlayerOptions.MusicVolume += PlayerOptions.VolumeStep; Refresh(); }
    public void EffectsDown() { PlayerOptions.EffectsVolume -= PlayerOptions.VolumeStep; Refresh(); }
    public void EffectsUp() { PlayerOptions.EffectsVolume += PlayerOptions.VolumeStep; Refresh(); }
    public void ToggleReducedMotion() { PlayerOptions.ReducedMotion = !PlayerOptions.ReducedMotion; Refresh(); }
    public void ToggleColourSafe() { PlayerOptions.ColourSafe = !PlayerOptions.ColourSafe; Refresh(); }

    void Refresh()
    {
        Show(musicSlider, musicText, PlayerOptions.MusicVolume);
        Show(effectsSlider, effectsText, PlayerOptions.EffectsVolume);
        ShowSwitch(motionFace, motionText, PlayerOptions.ReducedMotion);
        ShowSwitch(colourFace, colourText, PlayerOptions.ColourSafe);
    }

    static void ShowSwitch(Image? face, Text? text, bool on)
    {
        if (text != null) text.text = on ? "ON" : "OFF";
        if (face != null) face.color = on ? UiBuilder.Grass : UiBuilder.Ink.WithAlpha(0.45f);
    }

    static void Show(Slider? slider, Text? text, float v)
    {
        if (slider != null) slider.value = v;
        text?.SetNumber((int)MathF.Round(v * 100f));
    }
}
