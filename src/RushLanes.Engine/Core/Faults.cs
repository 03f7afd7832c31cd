namespace RushLanes.Engine;

/// <summary>
/// Things the game detects as wrong (an unknown key, a refused push or state change, a scene that fails to build,
/// a handler that throws), kept apart from the error lines the game writes on purpose. Each one is an error line
/// in the log and counts here; a healthy run ends with none. Exceptions caught by the frame loop are counted in
/// <see cref="Runtime.ExceptionCount"/> instead; <see cref="Total"/> adds the two.
/// </summary>
public static class Faults
{
    static int count;
    static volatile string? last;
    static Faults() => FreshLaunch.Register(Reset);

    /// <summary>Faults recorded since the launch began.</summary>
    public static int Count => Volatile.Read(ref count);

    /// <summary>What the latest recorded fault said (for a test's failure message), or null.</summary>
    public static string? Last => last;

    /// <summary>Recorded faults plus the exceptions the frame loop caught: the report's "faults".</summary>
    public static int Total => Count + Runtime.ExceptionCount;

    /// <summary>Writes one error line saying what went wrong and counts it. Safe from any thread.</summary>
    public static void Record(string what)
    {
        Interlocked.Increment(ref count);
        last = what;
        Log.Error(what);
    }

    static void Reset() { Volatile.Write(ref count, 0); last = null; }
}
