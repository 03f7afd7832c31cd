using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The player's own settings of the settings panel, kept under keys of their own beside the game's: the music
/// and effects volumes, reduced motion and colour-safe colours. Reading a value never writes it; a missing or
/// damaged value reads as the default (full volume, everything else off).
/// </summary>
public static class PlayerOptions
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string ReducedMotionKey = Accessibility.ReducedMotionKey;
    public const string ColourSafeKey = Accessibility.ColourSafeKey;

    /// <summary>One press of a volume's minus or plus moves it by this much.</summary>
    public const float VolumeStep = 0.1f;

    public static float MusicVolume
    {
        get => Volume(MusicVolumeKey);
        set { PlayerPrefs.SetFloat(MusicVolumeKey, Steps(value)); Apply(); }
    }

    public static float EffectsVolume
    {
        get => Volume(EffectsVolumeKey);
        set { PlayerPrefs.SetFloat(EffectsVolumeKey, Steps(value)); Apply(); }
    }

    public static bool ReducedMotion
    {
        get => PlayerPrefs.GetInt(ReducedMotionKey, 0) == 1;
        set { PlayerPrefs.SetInt(ReducedMotionKey, value ? 1 : 0); Apply(); }
    }

    public static bool ColourSafe
    {
        get => PlayerPrefs.GetInt(ColourSafeKey, 0) == 1;
        set { PlayerPrefs.SetInt(ColourSafeKey, value ? 1 : 0); Apply(); }
    }

    /// <summary>Hands the stored choices to the sound output, the transitions, the world's bend and the renderer.</summary>
    public static void Apply()
    {
        AudioSystem.MusicVolume = MusicVolume;
        AudioSystem.EffectsVolume = EffectsVolume;
        Accessibility.ReducedMotion = ReducedMotion;
        Accessibility.ColourSafe = ColourSafe;
        if (Accessibility.ReducedMotion) RenderSettings.worldCurve = System.Numerics.Vector4.Zero;
        else if (GameObject.FindObjectOfType<SetShaderOffsets>() != null && GameObject.FindObjectOfType<GameManager>() is { } gm)
            RenderSettings.worldCurve = gm.platformCurveAmount;
    }

    static float Volume(string key)
    {
        float v = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetFloat(key, 1f) : 1f;
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    // Volumes move in whole steps, so ten presses always reach the end exactly.
    static float Steps(float v) => Math.Clamp(MathF.Round(v / VolumeStep) * VolumeStep, 0f, 1f);
}
