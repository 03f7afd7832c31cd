/*
 * Records runs to disk, plays them back and checks that the playback ends the same way, then
 * covers the files and the screens around this: damaged replays, the run history and the
 * statistics card on the main menu. Recording needs a host with a data folder, and the replay is
 * loaded only after that host is disposed. PlayBack then feeds it to a second host, which reports
 * through ReplayFinished and ReplayMatched.
 */
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;

namespace RushLanes.Tests.Game;

public class ReplayTests
{
    /// <summary>Enough coins for one revive and two unicorn rides, so the pilot's runs use both.</summary>
    const string RichSettings = "# Rush Lanes settings v1\nint \"coins\" = 150\nint \"unicornpurchase\" = 2\n";

    /// <summary>
    /// Plays one launch with the pilot until its first run is kept; the run's record and its replay. Odd seeds
    /// launch as a player does, through the loading scene and the main menu, with ads held on cards the pilot
    /// closes; even seeds start a run at once.
    /// </summary>
    static (RunRecord record, Replay replay) RecordFirstRun(TempFolder folder, int seed)
    {
        // Written before the launch, so that the host starts with these coins and rides.
        File.WriteAllText(folder.Settings, RichSettings);
        bool asPlayer = seed % 2 == 1;
        using (var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Play = !asPlayer, LoadingScene = asPlayer, Autoplay = true, Seed = seed }))
        {
            if (asPlayer) host.ShowAdCards();
            host.Autopilot!.SecondsBetweenLapses = 3f;    // shorter lives keep the test quick
            // Stops at the first kept run or after 54,000 frames, fifteen minutes of play, so a
            // pilot that never finishes fails the test instead of hanging it.
            for (int i = 0; i < 60 * 900 && host.RunsKept == 0; i++) host.Step();
            Assert.Equal(1, host.RunsKept);
        }
        var record = RunHistory.Open(folder.Root).Runs[0];
        return (record, Replay.Load(Path.Combine(folder.Root, "replays", "last-1.replay")));
    }

    /// <summary>
    /// Steps until the replay reports its end, with a small margin past EndFrame: an EndFrame of 9
    /// allows at most 11 steps. The caller must dispose the returned host and can read the final
    /// state from it before that.
    /// </summary>
    static GameHost PlayBack(Replay replay)
    {
        var host = GameHost.Start(new GameHostOptions { Replay = replay });
        for (int i = 0; i <= replay.EndFrame + 1 && !host.ReplayFinished; i++) host.Step();
        return host;
    }

    [Fact]
    public void Ten_recorded_runs_replay_to_the_same_score_coins_and_end()
    {
        bool revivedAndRode = false;
        for (int seed = 1; seed <= 10; seed++)
        {
            using var folder = new TempFolder();
            var (record, replay) = RecordFirstRun(folder, seed);

            Assert.Equal((record.Score, record.Coins, record.End), (replay.Score, replay.Coins, replay.End));
            // Odd seeds must carry the whole set of launch flags (loading scene, ad cards, no
            // direct start), and even seeds must not.
            Assert.Equal(seed % 2 == 1, replay.Loading && replay.Cards && !replay.Play);
            using (var host = PlayBack(replay))
            {
                Assert.True(host.ReplayFinished, $"seed {seed}: the replay did not reach its end");
                Assert.True(host.ReplayMatched, $"seed {seed}: " + string.Join(" | ", Log.Lines().TakeLast(3)));
                // Read while the played host is still alive, because the GUI instance belongs to
                // its scene.
                Assert.Equal(record.Score, GamePlayGUI.instance!.score);
                Assert.Equal(record.Coins, GamePlayGUI.instance.coinsCollected);
                Assert.Equal(0, Faults.Total);
                // The replay's launch keeps its settings in memory: the player's own files are left alone.
                Assert.False(host.Settings.IsPersistent);
            }
            // Both inputs have to occur in the same run; one such run among the ten is enough.
            revivedAndRode |= replay.Events.Any(e => e is { Kind: InputEventKind.Press, Name: "Save Me Coins Button" })
                && replay.Events.Any(e => e is { Kind: InputEventKind.KeyDown, Code: (int)KeyCode.Space });
        }
        Assert.True(revivedAndRode, "none of the ten runs had both a revive and a unicorn ride");
    }

    [Fact]
    public void A_replay_gives_back_the_players_own_inputs_and_frame_lengths()
    {
        // A player at a window: frames of changing length, swipes and a button press by name, no pilot.
        using var folder = new TempFolder();
        using (var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Play = true, Seed = 5 }))
        {
            // Every third frame is longer, so the 90 frames last 1.56 seconds instead of 1.5; a
            // playback with even steps would drift away from the recording.
            for (int i = 0; i < 90; i++) host.Frame(i % 3 == 0 ? 0.021f : 0.0155f);
            host.Swipe(SwipeDirection.Left);
            host.Step(30);
            host.Swipe(SwipeDirection.Up);
            host.Step(20);
            Assert.True(host.Press("Pause Button"));
            host.Step(5);
        }
        var replay = Replay.Load(Path.Combine(folder.Root, "replays", "last-1.replay"));
        Assert.False(replay.Pilot);
        // The host was closed in the middle of a paused run, which is kept as a run the player
        // left.
        Assert.Equal(RunRecord.EndLeft, replay.End);

        using var played = PlayBack(replay);
        Assert.True(played.ReplayMatched);
        // One swipe to the left from the middle lane 1 ends in lane 0.
        Assert.Equal(0, played.Player!.currentLane);
        Assert.Equal(0f, Time.timeScale);   // the pause was pressed again
    }

    [Fact]
    public void Watching_a_new_best_keeps_the_run_there_and_its_replay_plays_it_to_the_same_end()
    {
        using var folder = new TempFolder();
        string watch;
        using (var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root, Play = true, Seed = 8, NoAds = true }))
        {
            host.OfferWatching();
            // Nobody steers, so the run ends at some obstacle by itself; as the first run it is a
            // new best and leads to the high score panel.
            for (int i = 0; i < 60 * 20 && host.GameManager.currentState != GameManager.GameState.HighScorePanel; i++) host.Step();
            Assert.Equal(GameManager.GameState.HighScorePanel, host.GameManager.currentState);
            host.Step();
            // The plot shows this run, alone so far, as the best.
            var panel = host.Find("HighScorePanel")!.GetComponent<HighScorePanelScript>()!;
            Assert.True(panel.plotBars[0].gameObject.activeSelf);
            Assert.False(panel.plotBars[1].gameObject.activeSelf);

            Assert.True(host.Click(HighScorePanelScript.WatchButtonName));
            // Copied out of the block, since the replay is loaded after this host is gone.
            watch = host.WatchRequested!;
            Assert.Equal(1, host.RunsKept);

            // A replay that cannot be read is told on the panel, and the game goes on.
            host.CannotWatch("its replay cannot be read");
            host.Step(2);
            Assert.Contains("CANNOT BE WATCHED", panel.plotCaption!.text);
            Assert.Equal(GameManager.GameState.HighScorePanel, host.GameManager.currentState);
        }
        var replay = Replay.Load(watch);
        // Any of the three deaths will do, as the test does not depend on which obstacle comes
        // first.
        Assert.Contains(replay.End, new[] { RunRecord.EndTrain, RunRecord.EndBarricade, RunRecord.EndWater });
        using var played = PlayBack(replay);
        Assert.True(played.ReplayMatched);
        Assert.Equal(GameManager.GameState.HighScorePanel, played.GameManager.currentState);
    }

    /// <summary>
    /// With the same fresh settings only the flag differs: without it the first launch asks for a
    /// character, with it the main menu opens.
    /// </summary>
    [Theory]
    [InlineData(false, GameManager.GameState.CharacterSelection)]
    [InlineData(true, GameManager.GameState.MainMenu)]
    public void The_game_given_back_after_a_replay_opens_on_the_main_menu_without_the_first_launch_selection(bool backFromReplay, GameManager.GameState shown)
    {
        // The window gives the player's own game back as a launch straight into the game scene.
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 3, NoAds = true, BackFromReplay = backFromReplay });
        host.StepSeconds(1.5f);
        Assert.Equal(shown, host.GameManager.currentState);
    }

    [Theory]
    [InlineData("checksum", "its checksum does not match")]
    [InlineData("cut", "it has no checksum")]
    [InlineData("newer", "made by a newer version of the game")]
    [InlineData("foreign", "is not a Rush Lanes replay")]
    public void A_damaged_foreign_or_newer_replay_is_refused_with_a_reason(string damage, string reason)
    {
        // Frame lengths are stored with repeat counts: one length of 1/60 repeated 10 times covers
        // frames 0 to 9, and the key press falls on frame 4.
        var replay = new Replay { Seed = 3, RunNumber = 1, StartFrame = 0, EndFrame = 9, FrameTimes = [1f / 60f], FrameRepeats = [10],
            Settings = System.Text.Encoding.UTF8.GetBytes("# Rush Lanes settings v1\n"), Events = [new InputEvent(4, false, InputEventKind.KeyDown, (int)KeyCode.UpArrow, 0, 0, null)] };
        string text = replay.ToText();
        // The undamaged text must parse, so that each refusal below is due to the damage.
        Assert.Equal(3, Replay.Parse(text).Seed);

        // Changing the seed leaves the old checksum in place, and cutting the text in half loses
        // the checksum at its end. The newer version also alters the text under the checksum, yet
        // the version must be the reason given, so it has to be judged first.
        text = damage switch
        {
            "checksum" => text.Replace("seed 3", "seed 4"),
            "cut" => text[..(text.Length / 2)],
            "newer" => text.Replace("Rush Lanes replay 1", "Rush Lanes replay 2"),
            _ => "P6 640 480\n" + text,
        };
        var e = Assert.Throws<ReplayFileException>(() => Replay.Parse(text, "run.replay"));
        Assert.Contains(reason, e.Message);
    }
}

public class RunHistoryTests
{
    /// <summary>
    /// The other values follow from the score: 1400 gives 140 coins and 28 seconds. The timestamp
    /// is fixed, so two records made from the same score are equal.
    /// </summary>
    static RunRecord Run(int score) => new(score, score / 10, score + 2.5f, score / 50f, RunRecord.EndTrain, 1, new DateTime(2026, 12, 25, 10, 0, 0));

    [Fact]
    public void The_history_keeps_the_last_runs_skips_a_damaged_line_and_compacts_the_file()
    {
        using var folder = new TempFolder();
        string path = folder[RunHistory.FileName];
        // The middle line breaks off inside its JSON; the runs on either side must survive and
        // keep their order.
        File.WriteAllText(path, Run(7).ToJson() + "\n{\"score\":12,\"coins\n" + Run(9).ToJson() + "\n");

        var history = RunHistory.Open(folder.Root);
        Assert.Equal(new[] { 7, 9 }, history.Runs.Select(r => r.Score));
        Assert.Contains(Log.Lines(), l => l.Contains("line 2 is damaged and was skipped"));

        for (int i = 1; i <= 2 * RunHistory.Kept; i++) history.Add(Run(1000 + i));
        // The file was rewritten with the kept runs whenever it grew to twice their number.
        Assert.True(File.ReadAllLines(path).Length < 2 * RunHistory.Kept);
        var again = RunHistory.Open(folder.Root);
        Assert.Equal(RunHistory.Kept, again.Runs.Count);
        Assert.Equal(1000 + 2 * RunHistory.Kept, again.Runs[^1].Score);
        // This literal and those below assume that 200 runs are kept: adding 400 leaves scores
        // 1201 to 1400, whose average of 1300.5 is given as 1300. Changing RunHistory.Kept means
        // working them out again.
        Assert.Equal(Run(1400), again.Runs[^1]);

        var stats = again.Stats();
        Assert.Equal((RunHistory.Kept, 1400), (stats.Runs, stats.Best));
        Assert.Equal(1300, stats.Average);
        Assert.Equal(28f, stats.LongestSeconds);
    }
}

public class RunStatsCardTests
{
    [Fact]
    public void The_main_menu_card_waits_for_a_first_run_then_sums_up_the_kept_runs()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 2 });
        host.Step(5);
        var card = host.Find("Main Menu")!.GetComponent<RunStatsCard>()!;
        Assert.False(card.card!.activeSelf);

        // The arguments are runs, coins, best, average and longest seconds. The longest run shows
        // whole seconds with the fraction dropped: 125.9 becomes 2:05, not 2:06.
        card.Show(new RunStats(12, 4321, 15230, 6110, 125.9f));
        Assert.True(card.card.activeSelf);
        Assert.Equal(("12", "4,321", "15,230", "6,110", "2:05"), (card.runs!.text, card.coins!.text, card.best!.text, card.average!.text, card.longest!.text));
        Assert.NotNull(GameHost.ScreenPixelOf("Menu Stats Best"));
    }
}
