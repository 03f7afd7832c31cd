using RushLanes.Engine;
using RushLanes.Game;

namespace RushLanes.Desktop;

/// <summary>The game without a window: fixed 1/60 s frames as fast as the machine allows, no sound.</summary>
internal static class HeadlessRun
{
    /// <summary>Seconds past --seconds that a run waits at most for its staged moment's screen.</summary>
    public const double StageWait = 30;

    /// <summary>Seconds of game time the settings wait after a change before they are written, in a run not paced by --fps.</summary>
    public const float UnpacedSaveDelay = 60f;

    public static int Run(DesktopOptions options, Replay? replay)
    {
        // A replay runs to the end of its run (or for --seconds, if that comes first).
        double seconds = options.Seconds ?? double.PositiveInfinity;
        long frames = double.IsInfinity(seconds) ? long.MaxValue : (long)Math.Ceiling(seconds / GameHost.FrameTime - 1e-6);
        JitWarmup.StartOptimisedOnly(typeof(Runtime).Assembly, typeof(GameHost).Assembly);
        using var host = GameHost.Start(Program.HostOptions(options, replay));
        long longest = frames == long.MaxValue ? frames : frames + (long)(StageWait / GameHost.FrameTime);
        long every = options.ReportEvery is double s ? Math.Max(1, (long)Math.Round(s / GameHost.FrameTime)) : 0;
        var pacer = options.HeadlessFps is int fps ? new FramePacer(fps) : null;
        // Unpaced, a second of game time passes in about a millisecond: the settings' usual half second after a
        // change would write and sync the file a few hundred times a run. A minute of game time is still well
        // under a second of real time; a scene load and the exit write it as always.
        if (pacer == null) host.Settings.SaveDelay = UnpacedSaveDelay;
        for (long i = 0; (i < frames || (!host.StageReached && i < longest)) && !Application.QuitRequested && !host.ReplayFinished; i++)
        {
            pacer?.Wait();
            host.Frame(GameHost.FrameTime);
            // Flushed line by line: whoever reads along (a test that kills the program) sees each one at once.
            if (every > 0 && (i + 1) % every == 0) Console.Out.WriteLine(host.ReportJson());
        }
        if (options.Report)
        {
            host.DrawMsMean = 0;
            host.DrawMsMax = 0;
            Console.Out.WriteLine(host.ReportJson());
        }
        return 0;
    }
}
