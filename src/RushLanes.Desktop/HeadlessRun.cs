using RushLanes.Engine;
using RushLanes.Game;

namespace RushLanes.Desktop;

/// <summary>The game without a window: fixed 1/60 s frames as fast as the machine allows, no sound.</summary>
internal static class HeadlessRun
{
    public static int Run(DesktopOptions options)
    {
        double seconds = options.Seconds ?? 0;
        long frames = (long)Math.Ceiling(seconds / GameHost.FrameTime - 1e-6);
        using var host = GameHost.Start(Program.HostOptions(options));
        for (long i = 0; i < frames && !Application.QuitRequested; i++) host.Frame(GameHost.FrameTime);
        if (options.Report)
        {
            host.DrawMsMean = 0;
            host.DrawMsMax = 0;
            Console.Out.WriteLine(host.ReportJson());
        }
        return 0;
    }
}
