using RushLanes.Desktop.Rendering;
using RushLanes.Game;

namespace RushLanes.Desktop;

/// <summary>The desktop program: the game in a window, or headless for scripts and tests.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine("Rush Lanes: " + e.Message + " Try --help.");
            return 2;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.HelpText);
            return 0;
        }
        if (options.Gallery != null) return RunGallery(options.Gallery);
        Replay? replay = null;
        if (options.Replay != null)
        {
            try { replay = Replay.Load(options.Replay); }
            catch (ReplayFileException e)
            {
                Console.Error.WriteLine("Rush Lanes cannot play the replay: " + e.Message + ".");
                return 2;
            }
        }
        if (options.Headless) return HeadlessRun.Run(options, replay);
        return GameWindow.Run(options, replay);
    }

    /// <summary>The host's settings for these options (the log is not echoed: it lives in the data folder).</summary>
    public static GameHostOptions HostOptions(DesktopOptions o, Replay? replay = null)
    {
        var h = new GameHostOptions
        {
            DataDir = o.DataDir,
            Play = o.Play,
            Autoplay = o.Autoplay,
            Stage = o.Stage,
            NoAds = o.NoAds,
            EchoLog = false,
            Replay = replay,
        };
        if (o.Seed is int seed) h.Seed = seed;
        return h;
    }

    static int RunGallery(string outPath)
    {
        if (GameWindow.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(GameWindow.NoDisplayMessage(problem));
            return 2;
        }
        RaylibLog.Install();
        Gallery.Run(outPath);
        return 0;
    }
}
