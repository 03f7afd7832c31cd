using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using RushLanes.Engine;

namespace RushLanes.Game;

public sealed class GameHostOptions
{
    /// <summary>Where settings, the log and analytics go; null for the per-user application data folder.</summary>
    public string? DataDir;
    public int Seed = 12345;
    /// <summary>Start a run at once, through the same path as the reload after a game over.</summary>
    public bool Play;
    /// <summary>Let the autopilot play through the same input a player gives.</summary>
    public bool Autoplay;
    /// <summary>Make every ad load fail, so nothing is ever shown.</summary>
    public bool NoAds;
    /// <summary>Keep settings in memory only (tests that need no files).</summary>
    public bool InMemorySettings;
    /// <summary>Echo log lines to the error stream.</summary>
    public bool EchoLog;
    /// <summary>Open on the loading and consent scene, as a normal launch does; otherwise the game scene is built at once.</summary>
    public bool LoadingScene;
    /// <summary>A moment to bring the run to a couple of seconds in (one of <see cref="StageDirector.Moments"/>), for screenshots.</summary>
    public string? Stage;
    /// <summary>Play this recorded run again instead of a launch of one's own: its seed, options and settings (kept in memory) are used.</summary>
    public Replay? Replay;
    /// <summary>The player's own game given back after watching a replay: the launch has already shown its main menu, so the character selection does not open by itself again.</summary>
    public bool BackFromReplay;

    /// <summary>The options a replay's launch had, for playing it again.</summary>
    internal GameHostOptions ForReplay(Replay r) => new()
    {
        Seed = r.Seed,
        Play = r.Play,
        LoadingScene = r.Loading,
        NoAds = r.NoAds,
        InMemorySettings = true,
        EchoLog = EchoLog,
        Replay = r,
    };
    /// <summary>The local date the day clock starts on (with <see cref="TimeOfDay"/>, or at noon); null for the machine's clock.</summary>
    public DateOnly? Date;
    /// <summary>The local time of day the day clock starts at (on <see cref="Date"/>, or today).</summary>
    public TimeOnly? TimeOfDay;

    /// <summary>Midday: a chosen date without a time starts here, so a long run cannot cross midnight by chance.</summary>
    public static readonly TimeOnly DefaultTimeOfDay = new(12, 0, 0);
}

/// <summary>
/// Runs the real game without a window: builds the scenes, steps them at a fixed 1/60 s, writes input,
/// presses buttons and reaches every object. The desktop program and the tests both drive the game through it.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The track the renderer builds its pieces for: the lanes' x positions, left to right, and a piece's length.</summary>
    public static ReadOnlySpan<float> LanePositions => SceneValues.LanePositions.AsSpan();
    public const float PieceLength = BlockPatterns.PieceLength;

    /// <summary>The moments <see cref="GameHostOptions.Stage"/> can bring a run or a screen to.</summary>
    public static IReadOnlyList<string> StageMoments => StageDirector.Moments;

    /// <summary>Whether a staged moment is one of a run (the others open a screen from the start screen).</summary>
    public static bool StageStartsRun(string moment) => StageDirector.StartsRun(moment);

    /// <summary>Every sound the game plays, longest first, for a sound output to prepare before it is needed.</summary>
    public static IReadOnlyList<AudioClip> SoundClips() => GameClips.All();

    public GameHostOptions Options { get; }
    public string? DataFolder { get; }
    public SettingsStore Settings { get; }
    /// <summary>The local ad service: visible banners and the full-screen card for the window, scripting for tests.</summary>
    public LocalAdSdk Ads { get; }
    /// <summary>The local analytics service ("analytics.jsonl" in the data folder, or memory only).</summary>
    public JsonLinesAnalytics Analytics { get; }

    // Figures for the report.
    public int Frames { get; private set; }
    public double PlayingSeconds { get; private set; }
    double updateMsSum, updateMsMax;
    int measuredFrames;
    long allocSteady, allocAll, allocPlaying;
    int steadyFrames, allFrames, allocatingFrames;
    double loadMsMax;
    int seenLoads;
    float lastLoadTime;
    public double DrawMsMean { get; set; }
    public double DrawMsMax { get; set; }
    /// <summary>The mean draw split: the world (with the frame's start), the UI and ads over it, and EndDrawing.</summary>
    public double WorldMsMean { get; set; }
    public double UiMsMean { get; set; }
    public double EndDrawingMsMean { get; set; }
    /// <summary>Milliseconds from the start of the process to the first frame shown in the window (0 without one).</summary>
    public double FirstFrameMs { get; set; }
    public int RunsStarted { get; private set; }
    /// <summary>Daily words completed (the reward readied) and rewards collected, seen from the stored reward state.</summary>
    public int DailyWordsCompleted { get; private set; }
    public int DailyRewardsPaid { get; private set; }
    int lastDailyReward;
    // Every run has a score keeper of its own (a new run is a fresh scene); a revive carries on with the same one.
    GamePlayGUI? countedRun;

    GameHost(GameHostOptions options)
    {
        if (options.Replay is { } replay) options = options.ForReplay(replay);
        Options = options;
        Runtime.Reset();
        Log.Echo = options.EchoLog;
        GameRandom.Seed(options.Seed);
        if (options.Date != null || options.TimeOfDay != null)
        {
            var day = options.Date ?? DateOnly.FromDateTime(DateTime.Now);
            DayClock.StartAt(day.ToDateTime(options.TimeOfDay ?? GameHostOptions.DefaultTimeOfDay));
        }
        // A replay's day clock starts where the recorded launch's did.
        if (options.Replay is { } replayed) DayClock.StartAt(replayed.Clock);

        if (options.Replay != null) Settings = SettingsStore.InMemory(options.Replay.Settings);
        else if (options.InMemorySettings) Settings = SettingsStore.InMemory();
        else
        {
            DataFolder = options.DataDir ?? DefaultDataFolder();
            // The launch given back after a watched replay goes on with the log of the launch it continues.
            Log.OpenFile(DataFolder, append: options.BackFromReplay);
            Settings = SettingsStore.Open(DataFolder);
        }
        PlayerPrefs.Use(Settings);
        Runtime.BeforeSceneLoad += () => Settings.Flush();
        Runtime.EndOfFrame += dt => Settings.Tick(dt);
        Ads = LocalAdSdk.Install(options.NoAds);
        RunHistory.Current = RunHistory.Open(Settings.IsPersistent ? DataFolder : null);
        if (options.Replay is { } r)
        {
            Playback = new ReplayPlayback(r);
            Ads.ShowsCards = r.Cards;
        }
        else keeper = new RunKeeper(options, Settings, DataFolder);
        Analytics = new JsonLinesAnalytics(DataFolder);
        AnalyticsSystem.Sdk = Analytics;

        RushLanes.Game.LoadingScene.Register();
        lastDailyReward = PlayerPrefs.GetInt(DailyRewardKey, 0);
        GameScene.Register();
        if (options.BackFromReplay) GameManager.isPopupOpen = true;
        SceneManager.LoadImmediately(options.LoadingScene && !options.Play ? RushLanes.Game.LoadingScene.BuildIndex : GameScene.BuildIndex);
        if (options.Play) ScriptDontDestory.Instance.checkFromGameOver = true;
        if (options.Stage != null)
        {
            var director = new GameObject("Stage Director");
            stage = director.AddComponent<StageDirector>();
            stage.moment = options.Stage;
            GameObject.DontDestroyOnLoad(director);
        }
        if (Playback != null) NoticeContent.BuildReplayBadge();
        if (options.Autoplay)
        {
            var pilot = new GameObject("Autopilot");
            Autopilot = pilot.AddComponent<Autopilot>();
            Autopilot.Seed(options.Seed);
            GameObject.DontDestroyOnLoad(pilot);
        }
        else if (Playback is { Replay.Pilot: true })
        {
            // The recorded pilot's inputs go back in where the pilot gave them.
            var pilot = new GameObject("Autopilot");
            pilot.AddComponent<ReplayPilot>().playback = Playback;
            GameObject.DontDestroyOnLoad(pilot);
        }
    }

    readonly RunKeeper? keeper;

    /// <summary>The recorded run being played again, when the host was started with one.</summary>
    public ReplayPlayback? Playback { get; }

    /// <summary>True once a replay has played the last frame of its run.</summary>
    public bool ReplayFinished => Playback is { Finished: true };

    /// <summary>Shown ads open cards that hold the game until they are closed (the window draws them).</summary>
    public void ShowAdCards()
    {
        if (Playback != null)
        {
            Ads.ShowsCards = Playback.Replay.Cards;   // a replay shows ads as the recorded launch did
            return;
        }
        Ads.ShowsCards = true;
        if (keeper != null) keeper.Cards = true;
    }

    readonly StageDirector? stage;

    /// <summary>True unless a staged moment was asked for and its screen is not up yet.</summary>
    public bool StageReached => stage == null || stage.reached;

    /// <summary>The pilot playing the game, when asked for.</summary>
    public Autopilot? Autopilot { get; }

    public static GameHost Start(GameHostOptions options) => new(options);

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "RushLanes");

    /// <summary>
    /// One frame of the given length (real time in the window, 1/60 s headless). A replay gives each frame the
    /// length it had when it was recorded, whatever is asked, and stops stepping after the run's last frame.
    /// </summary>
    public void Frame(float dt)
    {
        if (Playback != null)
        {
            if (!Playback.BeginFrame(out dt)) return;
        }
        else keeper!.BeforeFrame(dt);
        try { FrameOfGame(dt); }
        finally
        {
            keeper?.AfterFrame();
            if (Playback != null)
            {
                Playback.EndFrame();
                if (Playback.Finished) CheckReplayEnd(Playback.Replay);
            }
        }
    }

    /// <summary>True when the replay has ended as the recorded run did (null while it plays).</summary>
    public bool? ReplayMatched { get; private set; }

    void CheckReplayEnd(Replay r)
    {
        var run = GamePlayGUI.instance;
        int score = run?.score ?? 0, coins = run?.coinsCollected ?? 0;
        string end = Game.gameState == Game.GameState.GameOver ? GamePlayManager.instance?.endedBy ?? "" : RunRecord.EndLeft;
        ReplayMatched = score == r.Score && coins == r.Coins && end == r.End;
        if (ReplayMatched == true) Log.Info("The replay of run " + r.RunNumber + " ended as it was played: score " + score + ", " + coins + " coins, ended by " + end + ".");
        else Faults.Record("The replay of run " + r.RunNumber + " ended with score " + score + ", " + coins + " coins, ended by " + end
            + "; it was played to score " + r.Score + ", " + r.Coins + " coins, ended by " + r.End + ".");
    }

    /// <summary>
    /// Lets the best-score panel offer to watch the run again; the host that shows it (the window) then plays
    /// <see cref="WatchRequested"/> when it is set.
    /// </summary>
    public void OfferWatching() => HighScorePanelScript.canWatch = keeper is { KeepsReplays: true };

    /// <summary>The replay the player asked to watch (the run just ended there and was kept), or null.</summary>
    public string? WatchRequested { get; private set; }

    /// <summary>The run the player asked to watch cannot be played: the best-score panel says why, and the game goes on.</summary>
    public void CannotWatch(string why, string? detail = null)
    {
        WatchRequested = null;
        HighScorePanelScript.watchProblem = why;
        Log.Error("The run cannot be watched: " + (detail ?? why) + ".");
    }

    /// <summary>Runs this launch has finished and kept (in the history, and as replays when the data folder is on disk).</summary>
    public int RunsKept => keeper?.RunsFinished ?? 0;

    void FrameOfGame(float dt)
    {
        lastFrameInAll = lastFrameSteady = lastFramePlaying = false;
        // Once the game has asked to quit (yes on the exit prompt) nothing more is stepped.
        if (Application.QuitRequested) return;
        // A full-screen ad covers the game: it holds the run clock, and only the ad's clock runs until it is closed.
        RunClock.Set(FreezeReason.FullScreenAd, Ads.GameSuspended);
        if (Ads.GameSuspended)
        {
            Ads.Advance(dt);
            // The pilot closes a card as soon as it can; so does a replay of the pilot's launch, at the same frame.
            if (Autopilot != null || Playback is { Replay.Pilot: true } || Options.Stage != null) CloseFinishedAdCard();
            return;
        }
        var runAtStart = GamePlayGUI.instance;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Runtime.Frame(dt);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        Frames++;
        WatchDailyReward();
        // Seconds of game time the runner spent running: frames that end in the playing run state.
        if (Game.gameState == Game.GameState.Playing) PlayingSeconds += Time.deltaTime;
        // A scene that has just been loaded is not playing yet, whatever the run state left by the old one says.
        if (Game.gameState == Game.GameState.Playing && GamePlayGUI.instance is { } run && run == runAtStart && run != countedRun)
        {
            countedRun = run;
            RunsStarted++;
        }
        keeper?.AfterGameFrame(runAtStart);
        if (HighScorePanelScript.watchBestRequested)
        {
            HighScorePanelScript.watchBestRequested = false;
            WatchRequested = keeper?.KeepRunNow();
            if (WatchRequested == null) CannotWatch("it could not be kept");
        }

        // Steady running: past the first second of game time and at least a second after the last scene load.
        bool loaded = SceneManager.LoadCount != seenLoads;
        if (loaded) { seenLoads = SceneManager.LoadCount; lastLoadTime = Time.time; loadMsMax = Math.Max(loadMsMax, ms); }
        if (Time.time < 1f) return;
        allocAll += bytes;
        allFrames++;
        lastFrameInAll = true;
        if (loaded || Time.time - lastLoadTime < 1f) return;
        allocSteady += bytes;
        // What a running frame allocates: steady frames that end with the runner running.
        if (Game.gameState == Game.GameState.Playing) { allocPlaying += bytes; lastFramePlaying = true; }
        steadyFrames++;
        lastFrameSteady = true;
        lastFrameAllocated = bytes > 0;
        if (bytes > 0) allocatingFrames++;
        updateMsSum += ms;
        measuredFrames++;
        if (ms > updateMsMax) updateMsMax = ms;
    }

    // How the last frame was counted, so that a window can add what it allocated around it.
    bool lastFrameInAll, lastFrameSteady, lastFramePlaying, lastFrameAllocated;

    /// <summary>
    /// Adds what a window allocated around the last frame (reading input, drawing) to that frame's allocation
    /// figures, so a window run's figures cover the whole frame.
    /// </summary>
    public void CountWindowAllocations(long bytes)
    {
        if (bytes <= 0) return;
        if (lastFrameInAll) allocAll += bytes;
        if (!lastFrameSteady) return;
        allocSteady += bytes;
        if (lastFramePlaying) allocPlaying += bytes;
        if (!lastFrameAllocated) { allocatingFrames++; lastFrameAllocated = true; }
    }

    /// <summary>The autopilot and the stage director close a full-screen ad as a player would: an interstitial once its close button works, a video once it has paid.</summary>
    void CloseFinishedAdCard()
    {
        var card = Ads.CurrentCard;
        if (card == null) return;
        if (card.Kind == AdCardKind.Interstitial ? card.CanClose : card.RewardEarned) card.Close();
    }

    void WatchDailyReward()
    {
        int reward = PlayerPrefs.GetInt(DailyRewardKey, 0);
        if (reward == 1 && lastDailyReward != 1) DailyWordsCompleted++;
        if (reward == 2 && lastDailyReward == 1) DailyRewardsPaid++;
        lastDailyReward = reward;
    }

    const string DailyRewardKey = "rewardDailyChallenge";

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(FrameTime);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    // ================= input =================

    static Vector2 Pixel(float fx, float fy) => new(fx * Screen.width, fy * Screen.height);

    /// <summary>A swipe from the screen centre in a direction, pressed and released over a few frames.</summary>
    public void Swipe(SwipeDirection d, float pixels = 200f)
    {
        var start = Pixel(0.5f, 0.5f);
        var delta = d switch
        {
            SwipeDirection.Up => new Vector2(0, pixels),
            SwipeDirection.Down => new Vector2(0, -pixels),
            SwipeDirection.Left => new Vector2(-pixels, 0),
            _ => new Vector2(pixels, 0),
        };
        Drag(start, start + delta, 6);
    }

    /// <summary>Press at one pixel, move, release at another, over the given number of frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Input.SetPointer(true, from);
        Step();
        for (int i = 1; i < frames; i++)
        {
            Input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Input.SetPointer(false, to);
        Step();
    }

    /// <summary>A short press and release at a pixel (screen origin bottom-left).</summary>
    public void Tap(Vector2? at = null, int heldFrames = 3)
    {
        var p = at ?? Pixel(0.5f, 0.4f);
        Input.SetPointer(true, p);
        Step(heldFrames);
        Input.SetPointer(false, p);
        Step();
    }

    public void DoubleTap()
    {
        Tap();
        Step(2);
        Tap();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Key(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>The screen pixel (origin bottom-left) at the middle of a shown UI object; null when it is not shown.</summary>
    public static Vector2? ScreenPixelOf(string objectName)
    {
        var items = UiSystem.CollectDrawList();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.graphic.gameObject.name != objectName) continue;
            var r = item.rect;
            return new Vector2((r.x + r.width / 2f) * Screen.width / UiSystem.ReferenceWidth,
                Screen.height - (r.y + r.height / 2f) * Screen.height / UiSystem.ReferenceHeight);
        }
        return null;
    }

    /// <summary>Clicks a shown UI object with the pointer, as a player does: a tap at its middle. False when it is not shown.</summary>
    public bool Click(string objectName)
    {
        var at = ScreenPixelOf(objectName);
        if (at == null) return false;
        Tap(at.Value);
        return true;
    }

    /// <summary>Presses the active button on the object with this name; false if there is none or it is not interactable.</summary>
    public bool Press(string buttonName)
    {
        bool pressed = UiSystem.Press(buttonName);
        Step();
        return pressed;
    }

    // ================= reaching the game =================

    public GameObject? Find(string name) => Runtime.FindAnyByName(name);
    public GameManager GameManager => GameManager.Instance;
    public GameStats Stats => GameManager.Instance.gameStats;
    public PlayerScript? Player => PlayerScript.instance;
    public MenuManager Menus => MenuManager.Instance;
    /// <summary>True once the game has asked to end (the exit prompt's yes).</summary>
    public bool QuitRequested => Application.QuitRequested;
    /// <summary>The last address the game opened (headless nothing is started; the address is only recorded).</summary>
    public string? LastOpenedUrl => Application.LastOpenedUrl;

    // ================= report =================

    public string ReportJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var pos = PlayerScript.instance?.transform.position ?? Vector3.Zero;
        double updMean = measuredFrames > 0 ? updateMsSum / measuredFrames : 0;
        double allocPerFrame = steadyFrames > 0 ? (double)allocSteady / steadyFrames : 0;
        double allocPerFrameAll = allFrames > 0 ? (double)allocAll / allFrames : 0;
        sb.Append('{');
        sb.Append("\"seed\":").Append(Options.Seed.ToString(inv));
        sb.Append(",\"frames\":").Append(Frames.ToString(inv));
        sb.Append(",\"gameSeconds\":").Append(Time.timeAsDouble.ToString("0.###", inv));
        sb.Append(",\"playingSeconds\":").Append(PlayingSeconds.ToString("0.###", inv));
        sb.Append(",\"runState\":\"").Append(Game.gameState).Append('"');
        var gm = GameObject.FindObjectOfType<GameManager>();
        sb.Append(",\"screenState\":\"").Append(gm != null ? gm.currentState.ToString() : "Loading").Append('"');
        sb.Append(",\"runnerPosition\":[").Append(pos.X.ToString("0.###", inv)).Append(',').Append(pos.Y.ToString("0.###", inv)).Append(',').Append(pos.Z.ToString("0.###", inv)).Append(']');
        sb.Append(",\"score\":").Append((GamePlayGUI.instance?.score ?? 0).ToString(inv));
        sb.Append(",\"runCoins\":").Append((GamePlayGUI.instance?.coinsCollected ?? 0).ToString(inv));
        sb.Append(",\"storedCoins\":").Append(PlayerPrefs.GetInt("coins").ToString(inv));
        sb.Append(",\"highScore\":").Append(PlayerPrefs.GetInt("highScore").ToString(inv));
        sb.Append(",\"runs\":").Append(RunsStarted.ToString(inv));
        var daily = _DailyChallengeManager.Instance;
        sb.Append(",\"dailyWord\":\"").Append(daily?.word?.Text ?? "").Append('"');
        sb.Append(",\"lettersPicked\":\"").Append(daily?.Progress ?? "0/0").Append('"');
        sb.Append(",\"dailyWordsCompleted\":").Append(DailyWordsCompleted.ToString(inv));
        sb.Append(",\"dailyRewardsPaid\":").Append(DailyRewardsPaid.ToString(inv));
        sb.Append(",\"missionsReached\":").Append(MissionState.Reached.ToString(inv));
        sb.Append(",\"liveObjects\":").Append(Runtime.LiveObjectCount.ToString(inv));
        sb.Append(",\"poolSizes\":{");
        ReportExtras.AppendPoolSizes(sb);
        sb.Append('}');
        sb.Append(",\"updateMsMean\":").Append(updMean.ToString("0.####", inv));
        sb.Append(",\"updateMsMax\":").Append(updateMsMax.ToString("0.####", inv));
        sb.Append(",\"drawMsMean\":").Append(DrawMsMean.ToString("0.####", inv));
        sb.Append(",\"drawMsMax\":").Append(DrawMsMax.ToString("0.####", inv));
        sb.Append(",\"worldMsMean\":").Append(WorldMsMean.ToString("0.####", inv));
        sb.Append(",\"uiMsMean\":").Append(UiMsMean.ToString("0.####", inv));
        sb.Append(",\"endDrawingMsMean\":").Append(EndDrawingMsMean.ToString("0.####", inv));
        sb.Append(",\"firstFrameMs\":").Append(FirstFrameMs.ToString("0.#", inv));
        sb.Append(",\"allocBytesPerFrame\":").Append(allocPerFrame.ToString("0.##", inv));
        sb.Append(",\"playingAllocBytes\":").Append(allocPlaying.ToString(inv));
        sb.Append(",\"steadyFrames\":").Append(steadyFrames.ToString(inv));
        sb.Append(",\"allocatingFrames\":").Append(allocatingFrames.ToString(inv));
        sb.Append(",\"allocBytesPerFrameWithLoads\":").Append(allocPerFrameAll.ToString("0.##", inv));
        sb.Append(",\"sceneLoadMsMax\":").Append(loadMsMax.ToString("0.####", inv));
        sb.Append(",\"errors\":").Append(Log.ErrorCount.ToString(inv));
        sb.Append(",\"exceptions\":").Append(Runtime.ExceptionCount.ToString(inv));
        sb.Append(",\"faults\":").Append(Faults.Total.ToString(inv));
        sb.Append(",\"quit\":").Append(Application.QuitRequested ? "true" : "false");
        sb.Append(",\"settingsPersistent\":").Append(Settings.IsPersistent ? "true" : "false");
        sb.Append('}');
        return sb.ToString();
    }

    public void Dispose()
    {
        try { keeper?.Dispose(); } catch (Exception e) { Faults.Record("Keeping the last run failed: " + e); }
        try { Settings.Dispose(); } catch (Exception e) { Log.Error("Saving settings at exit failed: " + e.Message); }
        Analytics.Dispose();
        Log.CloseFile();
    }
}

/// <summary>Pieces of the report that belong to the track (its pools).</summary>
public static class ReportExtras
{
    public static Action<StringBuilder>? PoolSizes;
    static ReportExtras() => FreshLaunch.Register(static () => PoolSizes = null);
    public static void AppendPoolSizes(StringBuilder sb) => PoolSizes?.Invoke(sb);
}
