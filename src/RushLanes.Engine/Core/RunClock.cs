namespace RushLanes.Engine;

/// <summary>What can freeze the run: each one is held and released by its own screen.</summary>
public enum FreezeReason
{
    /// <summary>The pause panel of a run.</summary>
    PausePanel = 0,
    /// <summary>The end-of-run panel asking for a rating.</summary>
    GameOverPanel = 1,
    /// <summary>A pop-up over the run.</summary>
    PopUp = 2,
    /// <summary>A full-screen ad covering the game.</summary>
    FullScreenAd = 3,
}

/// <summary>
/// The one owner of the game clock's scale. Each reason that freezes the run is held and released on its own;
/// game time stands still while any reason is held, so releasing one freeze never resumes a run that another
/// still holds. <see cref="Time.timeScale"/> is the view of it: 0 while frozen, 1 otherwise.
/// </summary>
public static class RunClock
{
    static int held;
    static RunClock() => FreshLaunch.Register(static () => held = 0);

    /// <summary>True while any reason is held.</summary>
    public static bool IsFrozen => held != 0;

    public static bool IsHeld(FreezeReason reason) => (held & Bit(reason)) != 0;

    /// <summary>Freezes the run for this reason; holding a reason already held changes nothing.</summary>
    public static void Hold(FreezeReason reason) => held |= Bit(reason);

    /// <summary>Lets go of this reason; the run moves again once no other reason is held.</summary>
    public static void Release(FreezeReason reason) => held &= ~Bit(reason);

    /// <summary>Holds or releases the reason, as <paramref name="hold"/> says.</summary>
    public static void Set(FreezeReason reason, bool hold)
    {
        if (hold) Hold(reason);
        else Release(reason);
    }

    static int Bit(FreezeReason reason) => 1 << (int)reason;
}
