using RushLanes.Engine;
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
        // The data folder is made before the game starts: settings that could not be kept must not look kept.
        if (options.DataDir != null)
        {
            try { Directory.CreateDirectory(options.DataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine("Rush Lanes: --data-dir '" + options.DataDir + "' cannot be made: " + e.Message);
                return 2;
            }
        }
        if (options.Gallery != null) return RunGallery(options.Gallery, options.DataDir);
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
            // A staged moment of a run starts one, with or without --play; the others go through the loading scene.
            Play = o.Play || (o.Stage != null && GameHost.StageStartsRun(o.Stage)),
            LoadingScene = true,
            Autoplay = o.Autoplay,
            Stage = o.Stage,
            NoAds = o.NoAds,
            Date = o.Date,
            TimeOfDay = o.TimeOfDay,
            EchoLog = false,
            Replay = replay,
        };
        // Without --seed each launch lays its own track, as a player expects; the report and a kept run's
        // replay carry the seed, so any launch can still be played again.
        h.Seed = o.Seed ?? Random.Shared.Next();
        return h;
    }

    /// <summary>The contact sheet of the models, in the palette the settings of --data-dir choose (to check the colour-safe one).</summary>
    static int RunGallery(string outPath, string? dataDir)
    {
        if (dataDir != null)
        {
            using var store = SettingsStore.Open(dataDir);
            Accessibility.ColourSafe = store.GetInt(Accessibility.ColourSafeKey) == 1;
        }
        if (GameWindow.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(GameWindow.NoDisplayMessage(problem));
            return 2;
        }
        RaylibLog.Install();
        try { Gallery.Run(outPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Rush Lanes could not save the gallery to " + outPath + ": " + e.Message);
            return 2;
        }
        return 0;
    }
}
