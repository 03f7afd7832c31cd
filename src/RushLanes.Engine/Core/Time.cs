namespace RushLanes.Engine;

/// <summary>
/// Game time. <see cref="time"/> and <see cref="deltaTime"/> are scaled by <see cref="timeScale"/>
/// (0 freezes them, and with them every delayed call and routine); the unscaled values run on.
/// </summary>
public static class Time
{
    public const float fixedDeltaTime = 0.02f;

    public static float time { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static int frameCount { get; internal set; }

    static float scale;
    static Time() => FreshLaunch.Register(Reset);
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }

    static void Reset()
    {
        time = deltaTime = unscaledTime = unscaledDeltaTime = 0f;
        frameCount = 0;
        scale = 1f;
    }
}
