namespace RushLanes.Engine;

/// <summary>
/// How the player wants the game to move and look, for the engine, the game and the renderer alike: reduced
/// motion (no world bend, shorter transitions, no sparkle bursts) and colour-safe colours (the renderer tells
/// things apart by brightness as well as hue). The game sets both from its stored settings.
/// </summary>
public static class Accessibility
{
    public static bool ReducedMotion;
    public static bool ColourSafe;

    /// <summary>The stored settings' keys of the two choices (1 on, 0 off).</summary>
    public const string ReducedMotionKey = "reducedMotion", ColourSafeKey = "colourSafe";

    /// <summary>How much of its length a UI transition takes with reduced motion on.</summary>
    public const float ReducedTweenScale = 0.35f;

    /// <summary>The length a transition of this many seconds takes now.</summary>
    public static float TweenSeconds(float seconds) => ReducedMotion ? seconds * ReducedTweenScale : seconds;

    static Accessibility() => FreshLaunch.Register(static () => { ReducedMotion = false; ColourSafe = false; });
}
