namespace RushLanes.Engine;

/// <summary>
/// The local date and time of day, as the game sees them: the machine's clock by default, or a clock that
/// starts at a chosen moment and runs on with the frames handed to the engine (unscaled, so a pause does not
/// stop the day). Tests, screenshots and a player who wants to look ahead start it with <see cref="StartAt"/>.
/// A fresh launch goes back to the machine's clock.
/// </summary>
public static class DayClock
{
    static DateTime? start;
    static double startedAt;
    static DayClock() => FreshLaunch.Register(UseSystemClock);

    /// <summary>The local date and time now.</summary>
    public static DateTime Now => start is { } s ? s.AddSeconds(Time.unscaledTimeAsDouble - startedAt) : DateTime.Now;

    /// <summary>True while the clock runs from a chosen start instead of the machine's clock.</summary>
    public static bool IsFixed => start != null;

    /// <summary>Starts the clock at a local date and time; from here it advances with the frames.</summary>
    public static void StartAt(DateTime local)
    {
        start = DateTime.SpecifyKind(local, DateTimeKind.Local);
        startedAt = Time.unscaledTimeAsDouble;
    }

    /// <summary>Reads the machine's clock again (the default).</summary>
    public static void UseSystemClock()
    {
        start = null;
        startedAt = 0;
    }

    /// <summary>The day of the year (1 to 366) of today's local date.</summary>
    public static int DayOfYear => Now.DayOfYear;
}
