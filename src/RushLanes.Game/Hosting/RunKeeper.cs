using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Keeps every run of a launch. It records what the launch is given from outside (each frame's length and every
/// input, through the engine's <see cref="InputLog"/>), follows the run on screen (a revive carries on the same
/// run), and when a run is over (the scene that held it is gone, or the launch ends) adds it to the
/// <see cref="RunHistory"/> and writes its replay: "replays/last-1.replay" for the newest of the last ten, and
/// "replays/best.replay" when it beats the best kept so far.
/// </summary>
internal sealed class RunKeeper : IDisposable
{
    public const string ReplayFolder = "replays", BestReplay = "best.replay";
    public const int LastReplays = 10;
    // Room for about twenty minutes of frames of changing length, made before a run rather than during it.
    const int FramesAhead = 1 << 16, EventsAhead = 1 << 12;

    readonly InputLog log = new();
    readonly GameHostOptions options;
    readonly byte[] launchSettings;
    readonly DateTime launchClock;
    readonly string? folder;
    readonly ReplayWriter writer;
    int bestKept = -1;

    // The run on screen now.
    GamePlayGUI? run, lastRun;
    int runsSeen, startFrame;
    int score, coins, character;
    float startZ, z, seconds;
    bool over;
    string end = "";

    public RunKeeper(GameHostOptions options, SettingsStore settings, string? dataFolder)
    {
        this.options = options;
        launchSettings = settings.ToFileText();
        launchClock = DayClock.Now;
        folder = dataFolder == null || !settings.IsPersistent ? null : Path.Combine(dataFolder, ReplayFolder);
        writer = new ReplayWriter(folder);
        log.Reserve(FramesAhead, EventsAhead);
        InputLog.Active = log;
    }

    /// <summary>Ad cards are drawn (a window), so a shown ad holds the game until it is closed.</summary>
    public bool Cards { get; set; }

    public int RunsFinished { get; private set; }

    /// <summary>Runs are kept as replay files (the data folder is on disk).</summary>
    public bool KeepsReplays => folder != null;

    /// <summary>
    /// Ends the run on screen here (the player left it to watch it) and keeps it; the best run's replay file,
    /// written before this returns, or null when there is none.
    /// </summary>
    public string? KeepRunNow()
    {
        if (run != null) Finish(log.FrameCount);
        writer.Flush();
        if (folder == null) return null;
        string best = Path.Combine(folder, BestReplay);
        return File.Exists(best) ? best : null;
    }

    /// <summary>Before a frame: the screen's size if it changed, then the frame's length.</summary>
    public void BeforeFrame(float dt)
    {
        log.ScreenSizeIfChanged(Screen.width, Screen.height);
        log.BeginFrame(dt);
    }

    /// <summary>After a frame that ran the game: follow the run on screen.</summary>
    public void AfterGameFrame(GamePlayGUI? runAtStart)
    {
        int frame = log.FrameCount;
        var gui = GamePlayGUI.instance;
        if (run != null && gui != run) Finish(frame - 1);
        if (run == null && gui != null && gui != lastRun && gui == runAtStart && Game.gameState == Game.GameState.Playing)
        {
            run = gui;
            runsSeen++;
            startFrame = frame;
            startZ = PlayerScript.instance?.transform.position.Z ?? 0f;
            seconds = 0f;
            over = false;
            end = "";
        }
        if (run == null) return;
        score = run.score;
        coins = run.coinsCollected;
        z = PlayerScript.instance?.transform.position.Z ?? z;
        character = GameManager.Instance.gameStats.PlayerSelect;
        if (Game.gameState == Game.GameState.Playing) seconds += Time.deltaTime;
        // A revive takes the run back from the game over.
        over = Game.gameState == Game.GameState.GameOver;
        if (GamePlayManager.instance is { } gpm) end = gpm.endedBy;
    }

    public void AfterFrame() => log.EndFrame();

    /// <summary>The run on screen has ended in this frame: keep it.</summary>
    void Finish(int endFrame)
    {
        var gui = run!;
        lastRun = gui;
        run = null;
        RunsFinished++;
        var record = new RunRecord(score, coins, MathF.Max(0f, z - startZ), seconds, over ? end : RunRecord.EndLeft, character, DayClock.Now);
        RunHistory.Current.Add(record);

        if (folder == null) return;
        var replay = Capture(endFrame, record);
        if (bestKept < 0) bestKept = ReplayWriter.ScoreOf(Path.Combine(folder, BestReplay));
        bool best = record.Score > bestKept;
        if (best) bestKept = record.Score;
        writer.Write(replay, best);
        log.Reserve(FramesAhead, EventsAhead);
    }

    /// <summary>The launch up to the end of the run, as a replay.</summary>
    Replay Capture(int endFrame, in RunRecord record)
    {
        var r = new Replay
        {
            Seed = options.Seed,
            Pilot = options.Autoplay,
            NoAds = options.NoAds,
            Cards = Cards,
            Play = options.Play,
            Loading = options.LoadingScene,
            Clock = launchClock,
            RunNumber = runsSeen,
            StartFrame = startFrame,
            EndFrame = endFrame,
            Score = record.Score,
            Coins = record.Coins,
            End = record.End,
            Settings = launchSettings,
        };
        log.CopyFrames(endFrame + 1, out r.FrameTimes, out r.FrameRepeats);
        r.Events = log.CopyEvents(endFrame);
        return r;
    }

    /// <summary>The launch ends: a run still on screen is kept as it stands, and the replays are written out.</summary>
    public void Dispose()
    {
        if (run != null) Finish(log.FrameCount - 1);
        writer.Dispose();
        if (InputLog.Active == log) InputLog.Active = null;
    }
}

/// <summary>Writes replay files off the main loop, one after another, and waits for the last at exit.</summary>
internal sealed class ReplayWriter(string? folder) : IDisposable
{
    Task pending = Task.CompletedTask;
    bool failed;

    public static string LastName(int n) => "last-" + n + ".replay";

    public void Write(Replay replay, bool best)
    {
        if (folder == null || failed) return;
        pending = pending.ContinueWith(_ => WriteNow(replay, best), TaskScheduler.Default);
    }

    void WriteNow(Replay replay, bool best)
    {
        try
        {
            Directory.CreateDirectory(folder!);
            var bytes = System.Text.Encoding.UTF8.GetBytes(replay.ToText());
            // The newest is last-1; the older ones move up one place and the eleventh goes.
            string oldest = Path.Combine(folder!, LastName(RunKeeper.LastReplays));
            if (File.Exists(oldest)) File.Delete(oldest);
            for (int n = RunKeeper.LastReplays - 1; n >= 1; n--)
            {
                string from = Path.Combine(folder!, LastName(n));
                if (File.Exists(from)) File.Move(from, Path.Combine(folder!, LastName(n + 1)));
            }
            DurableFile.Replace(Path.Combine(folder!, LastName(1)), bytes);
            if (best) DurableFile.Replace(Path.Combine(folder!, RunKeeper.BestReplay), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Error("Replays cannot be written to " + folder + " (" + e.Message + "); runs of this launch are not kept as replays.");
        }
    }

    /// <summary>The score of the run a replay file holds; 0 when there is none or it cannot be read.</summary>
    public static int ScoreOf(string path)
    {
        try { return File.Exists(path) ? Replay.Load(path).Score : 0; }
        catch (ReplayFileException e)
        {
            Log.Error("The best run's replay is not kept: " + e.Message);
            return 0;
        }
    }

    /// <summary>Waits for the replays handed over so far to be written.</summary>
    public void Flush()
    {
        try { pending.Wait(); }
        catch (AggregateException e) { Log.Error("Writing a replay failed: " + e.InnerException?.Message); }
    }

    public void Dispose() => Flush();
}
