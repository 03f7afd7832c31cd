namespace RushLanes.Engine;

/// <summary>
/// Game time. <see cref="time"/> and <see cref="deltaTime"/> are scaled by <see cref="timeScale"/>
/// (0 freezes them, and with them every delayed call and routine); the unscaled values run on.
/// The scale is a view of <see cref="RunClock"/>: it is 0 while any reason to freeze the run is held.
/// The clocks are summed in double precision (<see cref="timeAsDouble"/>, <see cref="unscaledTimeAsDouble"/>),
/// so a process that runs for days keeps exact time; the float properties are views of them, and the
/// engine's own timers (delayed calls, routines, delayed destroys) compare against the double clock.
/// </summary>
public static class Time
{
    public const float fixedDeltaTime = 0.02f;

    public static double timeAsDouble { get; private set; }
    public static double unscaledTimeAsDouble { get; private set; }

    public static float time => (float)timeAsDouble;
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; private set; }
    public static int frameCount { get; private set; }

    static Time() => FreshLaunch.Register(Reset);

    /// <summary>0 while the run is frozen (<see cref="RunClock"/>), 1 otherwise.</summary>
    public static float timeScale => RunClock.IsFrozen ? 0f : 1f;

    /// <summary>One frame of <paramref name="unscaledDelta"/> seconds: both clocks advance, game time scaled.</summary>
    internal static void Advance(float unscaledDelta)
    {
        unscaledDeltaTime = unscaledDelta;
        unscaledTimeAsDouble += unscaledDelta;
        deltaTime = unscaledDelta * timeScale;
        timeAsDouble += deltaTime;
        frameCount++;
    }

    static void Reset()
    {
        timeAsDouble = unscaledTimeAsDouble = 0d;
        deltaTime = unscaledDeltaTime = 0f;
        frameCount = 0;
    }
}
