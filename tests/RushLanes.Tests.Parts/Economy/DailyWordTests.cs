/*
 * Checks the daily word feature from the clock that decides the day to the reward paid for a
 * finished word. Tests about passing days call Launch repeatedly on one data folder, so each
 * launch picks up what the previous one stored. Tests about letters and rewards use RunWithWord,
 * which swaps in the word "WORD" with chosen letters already picked. Both leave a running host
 * behind the static managers (Daily, DataManager.data, the panels), so these must be read while
 * that host is alive. Letters are picked either by placing a pickup in the runner's path or
 * directly through UpdateIndexValue.
 */
using System.Numerics;
using RushLanes.Desktop;
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;
using static RushLanes.Tests.RunFixture;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Economy;

/// <summary>The day clock, the word list and the daily word challenge: the day's word, its letters on the track, the reward ladder.</summary>
public class DailyWordTests
{
    /// <summary>
    /// Starts a host on the given day, at noon unless told otherwise, and runs three frames before
    /// handing it over. The caller disposes it, and must do so before launching again on the same
    /// folder.
    /// </summary>
    static GameHost Launch(string dataDir, string date, string time = "12:00:00", bool play = false)
    {
        var host = GameHost.Start(new GameHostOptions
        {
            DataDir = dataDir,
            Play = play,
            Date = DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture),
            TimeOfDay = TimeOnly.Parse(time, System.Globalization.CultureInfo.InvariantCulture),
        });
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Looked up on each use, because every new host brings its own instance. A missing one throws
    /// a clear message here.
    /// </summary>
    static _DailyChallengeManager Daily => _DailyChallengeManager.Instance ?? throw new InvalidOperationException("no daily challenge");

    static IReadOnlyList<string> Words => DailyContent.ShippedWords;

    // ================= the day clock and the command line =================

    [Fact]
    public void The_day_clock_starts_where_it_is_told_runs_with_the_frames_and_a_fresh_launch_reads_the_machine_again()
    {
        // 23:59:30 plus 45 seconds crosses midnight and the year's end, giving 00:00:15 on day 1
        // of 2027.
        using (var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Date = new DateOnly(2026, 12, 31), TimeOfDay = new TimeOnly(23, 59, 30) }))
        {
            Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 30), DayClock.Now);
            host.StepSeconds(45f);
            // The remainder of a second is cut off before comparing, since the summed frame times
            // need not land on a whole second.
            Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 15), DayClock.Now.AddTicks(-(DayClock.Now.Ticks % TimeSpan.TicksPerSecond)));
            Assert.Equal(1, DayClock.DayOfYear);
        }
        // A date without a time starts at noon.
        using (GameHost.Start(new GameHostOptions { InMemorySettings = true, Date = new DateOnly(2026, 3, 1) }))
            Assert.Equal(new DateTime(2026, 3, 1, 12, 0, 0), DayClock.Now);
        using (GameHost.Start(new GameHostOptions { InMemorySettings = true }))
        {
            // With no date given the clock follows the machine. The one-minute tolerance leaves
            // room for the time between the two readings.
            Assert.False(DayClock.IsFixed);
            Assert.True((DayClock.Now - DateTime.Now).Duration() < TimeSpan.FromMinutes(1));
        }
    }

    /// <summary>
    /// Covers impossible values (30 February, hour 24, minute 60), missing leading zeros and an
    /// option with no value. The message must name the option, which is the first argument.
    /// </summary>
    [Theory]
    [InlineData("--date", "2026-02-30")]
    [InlineData("--date", "2026-3-1")]
    [InlineData("--date", "tomorrow")]
    [InlineData("--date")]
    [InlineData("--time", "24:00:00")]
    [InlineData("--time", "12:60:00")]
    [InlineData("--time", "7:00")]
    public void A_bad_date_or_time_is_refused_and_says_what_it_wants(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    [Fact]
    public void A_good_date_and_time_reach_the_host()
    {
        var o = CommandLine.Parse(new[] { "--date", "2026-03-14", "--time", "07:05:09" });
        var h = Program.HostOptions(o);
        Assert.Equal(new DateOnly(2026, 3, 14), h.Date);
        Assert.Equal(new TimeOnly(7, 5, 9), h.TimeOfDay);
    }

    // ================= the word list =================

    [Fact]
    public void The_shipped_list_has_at_least_30_distinct_words_of_3_to_7_letters()
    {
        Assert.True(Words.Count >= 30, $"only {Words.Count} words");
        Assert.Equal(Words.Count, Words.Distinct().Count());
        Assert.All(Words, w => Assert.Matches("^[A-Z]{3,7}$", w));
    }

    [Theory]
    [InlineData("RUN\nAB\n", 2, "2 letters")]
    [InlineData("# words\nJETPACKS", 2, "8 letters")]
    [InlineData("RUN\nR2D2", 2, "'2'")]
    [InlineData("# nothing here\n", 2, "no words")]
    public void A_mistake_in_the_word_list_names_its_line(string text, int line, string problem)
    {
        var e = Assert.Throws<WordListFormatException>(() => DailyWords.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    // ================= the day's word =================

    [Fact]
    public void Each_new_day_offers_the_next_word_in_list_order_and_the_same_day_keeps_the_word_and_its_letters()
    {
        using var folder = new TempFolder();
        var seen = new List<string>();
        // The last date skips a week, yet it must offer the third word: the list advances once per
        // new day of play, not once per calendar day.
        foreach (var date in new[] { "2026-03-01", "2026-03-02", "2026-03-09" })
        {
            using var host = Launch(folder.Root, date);
            seen.Add(Daily.word!.Text);
            Assert.Equal("0/" + Daily.LetterCount, Daily.Progress);
            // Picks a letter on the second day, so the "0/n" progress expected on the third date
            // also proves that picks are cleared with a new word.
            if (date == "2026-03-02") Daily.UpdateIndexValue(1);
        }
        Assert.Equal(Words.Take(3), seen);

        // The same day again, later: the word and the letter picked stay.
        using (var host = Launch(folder.Root, "2026-03-09", "22:00:00"))
            Assert.Equal(Words[2], Daily.word!.Text);
        using (var host = Launch(folder.Root, "2026-03-10"))
        {
            Assert.Equal(Words[3], Daily.word!.Text);
            Assert.DoesNotContain(true, Daily.IsAlphabetPicked);
        }
    }

    [Fact]
    public void After_the_last_word_the_list_starts_again_at_the_first_with_no_letter_picked()
    {
        using var folder = new TempFolder();
        using (var host = Launch(folder.Root, "2026-03-01"))
        {
            // The day before, the last word was on offer with a letter picked.
            PlayerPrefs.SetInt(DataManager.data!.GetCurrentChallenge, Words.Count - 1);
            // Day 59 of 2026 is 28 February (31 + 28), so the next launch on 1 March, day 60, sees
            // a new day and moves on from the last word.
            PlayerPrefs.SetInt(DataManager.data.lastDay, 59);
            DataManager.data.IsAlphabetPick = new[] { true, false, false, false, false };
        }
        using (var host = Launch(folder.Root, "2026-03-01"))
        {
            Assert.Equal(Words[0], Daily.word!.Text);
            // Five flags were stored above. Comparing whole sequences checks that they were
            // cleared and also that their number now matches the first word's length.
            Assert.Equal(Enumerable.Repeat(false, Words[0].Length), Daily.IsAlphabetPicked);
        }
    }

    // ================= letters on the track =================

    /// <summary>A run whose word is "WORD", with the letters of these indexes already picked.</summary>
    static GameHost RunWithWord(params int[] picked)
    {
        // The seed and date are fixed so that the run is repeatable. The host needs its first
        // frames before the manager's data is replaced below.
        var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = 3, Date = new DateOnly(2026, 3, 1) });
        host.Step(3);
        var daily = Daily;
        daily._AllWords = new List<RushLanes.Game.Words> { DailyWords.Build("WORD", DailyContent.LetterTemplate) };
        var flags = new bool[4];
        foreach (int i in picked) flags[i] = true;
        // The word, the flags and the index are all in place before Initialize_Challenge_Data
        // runs, because it sets the challenge up from them. The flag array has one entry per
        // letter of "WORD".
        DataManager.data!.IsAlphabetPick = flags;
        daily.currentChallenge = 0;
        daily.Initialize_Challenge_Data();
        return host;
    }

    [Fact]
    public void Letters_come_in_word_order_and_a_picked_letter_costs_its_turn_to_a_power_up()
    {
        // With W and O picked, the five calls take turns 0, 1, 2, 3 and then 0 again. Turns 0 and
        // 1 give null, 2 and 3 give letters, and the wrapped turn 0 gives null.
        using var host = RunWithWord(0, 1);
        var names = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            var letter = Daily.GetAlphabet();
            names.Add(letter?.name);
            if (letter != null)
            {
                Assert.Equal(DailyContent.AlphabetTag, letter.tag);
                // A letter's name is its index in the word and its label is the character there:
                // name "2" must show "R".
                Assert.Equal("WORD"[int.Parse(letter.name)].ToString(), letter.GetComponentInChildren<MeshRenderer>()!.label);
                GameObject.Destroy(letter);
            }
        }
        Assert.Equal(new string?[] { null, null, "2", "3", null }, names);
    }

    [Fact]
    public void The_pickup_placement_puts_the_due_letter_200_ahead_of_the_camera_instead_of_a_power_up()
    {
        using var host = RunWithWord(0);
        // Counted before the placement, so the equal total at the end shows that the letter took
        // the power-up's place.
        int powerUps = GameObject.CountWithTag("MagnetPower") + GameObject.CountWithTag("JatPackPower") + GameObject.CountWithTag("DoubleCoin");
        float camZ = GamePlayManager.Instance.mainCamera!.transform.position.Z;
        // Letter 0 is already picked, so the turn is moved to index 1, the "O". Left at 0, the
        // turn would yield no letter.
        Daily.currentIndex = 1;
        host.Hud().PowerUpCreate();
        var letter = GameObject.FindWithTag(DailyContent.AlphabetTag)!;
        Assert.Equal("1", letter.name);
        Assert.Equal(HudController.LetterHeight, letter.transform.position.Y);
        Assert.Equal(camZ + 200f, letter.transform.position.Z, 3);
        Assert.Contains(letter.transform.position.X, GameManager.Instance.lanePositions);
        Assert.Equal(powerUps, GameObject.CountWithTag("MagnetPower") + GameObject.CountWithTag("JatPackPower") + GameObject.CountWithTag("DoubleCoin"));
    }

    [Fact]
    public void Running_into_a_letter_turns_it_green_on_the_pop_up_and_the_pause_panel_and_remembers_it()
    {
        using var host = RunWithWord(0);
        var hud = host.Hud();
        Daily.currentIndex = 2;
        var letter = Daily.GetAlphabet()!;
        var p = host.Player!.transform.position;
        // Put in the runner's own lane 12 units ahead, so that he runs into it within the half
        // second stepped next.
        letter.transform.position = new Vector3(p.X, HudController.LetterHeight, p.Z + 12f);
        host.StepSeconds(0.5f);

        Assert.False(letter.activeInHierarchy);     // off the track, back with the pickups
        Assert.True(Shown(hud.dailyChallengePopUp));
        // W was picked beforehand and R just now, so indexes 0 and 2 are set.
        Assert.Equal(new[] { true, false, true, false }, DataManager.data!.IsAlphabetPick);
        Assert.Equal(LetterSprites.Green('R'), hud.letterTiles[2].sprite);
        Assert.Equal(LetterSprites.Grey('D'), hud.letterTiles[3].sprite);
        Assert.False(hud.letterTiles[4].gameObject.activeSelf, "a four-letter word shows four tiles");

        // Together with the half second above, 3 seconds have passed since the letter was placed,
        // so at least 2.5 have passed since the pickup.
        host.StepSeconds(2.5f);
        Assert.False(hud.dailyChallengePopUp!.activeSelf, "the pop-up goes 2.5 s after the pickup");
        Assert.True(host.Press("Pause Button"));
        Assert.True(hud.wordPannel!.activeInHierarchy);
        // Only the first four tiles belong to this word. The pause panel must show the same picks
        // as the pop-up.
        Assert.Equal(new[] { LetterSprites.Green('W'), LetterSprites.Grey('O'), LetterSprites.Green('R'), LetterSprites.Grey('D') },
            hud.pauseLetterTiles.Take(4).Select(t => t.sprite));
        Assert.Equal(0, Faults.Total);
    }

    [Fact]
    public void A_letter_pickup_whose_name_is_no_letter_index_is_a_fault_and_marks_nothing()
    {
        using var host = RunWithWord();
        var letter = Daily.GetAlphabet()!;
        // The index is read from the pickup's name, and "first" can't be parsed as one. The pickup
        // must still leave the track, with one fault counted and no flag set.
        letter.name = "first";
        var p = host.Player!.transform.position;
        letter.transform.position = new Vector3(p.X, HudController.LetterHeight, p.Z + 12f);
        host.StepSeconds(0.5f);
        Assert.False(letter.activeInHierarchy);     // off the track, back with the pickups
        Assert.Equal(1, Faults.Count);
        Assert.DoesNotContain(true, Daily.IsAlphabetPicked);
    }

    [Fact]
    public void On_the_track_a_letter_inside_a_barricade_is_cleared_and_one_on_a_train_climbs_onto_it()
    {
        using var host = RunWithWord();
        var pools = ObjectPoolingManager.instance!;
        var barricade = pools.smallBarigadePool.GetObject();
        // The barricade and the train stand at the same distance in opposite side lanes, x = 6 and
        // x = -6, so each letter meets just one of them.
        barricade.transform.position = new Vector3(6f, 0f, 900f);
        barricade.SetActive(true);
        var train = pools.redTrainPool.GetObject();
        train.transform.position = new Vector3(-6f, 0f, 900f);
        train.SetActive(true);

        var inBarricade = Daily.GetAlphabet()!;
        inBarricade.transform.position = new Vector3(6f, HudController.LetterHeight, 900f);
        var onTrain = Daily.GetAlphabet()!;
        onTrain.transform.position = new Vector3(-6f, HudController.LetterHeight, 905f);
        host.Step(3);

        Assert.False(inBarricade.activeSelf, "a letter in a barricade could never be taken");
        Assert.True(onTrain.activeSelf);
        // The letter was placed at z = 905 at the usual height; it ends 2 units higher and 4
        // further on, at z = 909.
        Assert.Equal(new Vector3(-6f, HudController.LetterHeight + 2f, 909f), onTrain.transform.position);
    }

    [Fact]
    public void Mud_patches_lie_in_the_side_lanes_of_pieces_with_their_model_and_swallow_a_coin()
    {
        using var host = RunWithWord();
        var mud = WorldContent.MudPatches;
        Assert.NotEmpty(mud);
        // The middle lane is at x = 0, so filtering it out leaves the two side lanes as the only
        // places allowed.
        Assert.All(mud, m => Assert.Contains(m.X, GameManager.Instance.lanePositions.Where(x => x != 0f)));
        host.StepSeconds(1.5f);     // the pieces are laid one after another as the run starts
        var patch = GameObject.Find("Mud")!;
        Assert.Equal(ModelKeys.Mud, patch.GetComponent<MeshRenderer>()!.model);
        var coin = ObjectPoolingManager.instance!.coinPool.GetObject();
        // The coin lies 2 units beyond the patch's position, so it is swallowed by the patch's
        // extent and not just by an exact match.
        coin.transform.position = patch.transform.position + new Vector3(0f, 0f, 2f);
        coin.SetActive(true);
        host.Step(3);
        Assert.False(coin.activeSelf);
    }

    // ================= completing the word and the ladder =================

    [Fact]
    public void The_last_letter_completes_the_word_readies_the_reward_and_no_letter_comes_after()
    {
        // Leaves only index 2, the "R", so the single update below completes the word.
        using var host = RunWithWord(0, 1, 3);
        var stats = host.Stats;
        Daily.UpdateIndexValue(2);

        Assert.True(Daily.isChallengeComplete);
        Assert.True(DataManager.data!.isChallengeComplete);
        Assert.True(ScriptDontDestory.Instance.isDailyTaskComplete);
        // RewardDailyChallenge is 1 while a reward waits, 2 once it has been collected and 0 after
        // the next word drops it. GetRewardDailyChallenge counts completed words in the reward
        // cycle.
        Assert.Equal(1, stats.RewardDailyChallenge);
        Assert.Equal(1, stats.GetRewardDailyChallenge);
        // Eight calls are two full rounds of a four-letter word, so no turn can still bring a
        // letter.
        for (int i = 0; i < 8; i++) Assert.Null(Daily.GetAlphabet());

        // A letter of the finished word (one left on the track) cannot complete it twice.
        Daily.UpdateIndexValue(2);
        Assert.Equal(1, stats.GetRewardDailyChallenge);
    }

    /// <summary>
    /// Seven rungs make a cycle. With 2 completions before, the third pays 3000 and shows 3 ticks;
    /// with 7 before, the eighth pays the first rung's 1000 again and shows no ticks.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 1)]
    [InlineData(1, 2500, 2)]
    [InlineData(2, 3000, 3)]
    [InlineData(3, 4000, 4)]
    [InlineData(4, 6000, 5)]
    [InlineData(5, 8000, 6)]
    [InlineData(6, 10000, 7)]
    [InlineData(7, 1000, 0)]
    public void Each_completion_of_the_cycle_pays_its_rung_once(int completedBefore, int paid, int ticks)
    {
        using var host = RunWithWord(0, 1, 2);
        var stats = host.Stats;
        // The earlier completions are set before the last letter is picked, because that pick
        // advances the count and decides the rung.
        stats.GetRewardDailyChallenge = completedBefore;
        stats.CoinsCount = 50;
        Daily.UpdateIndexValue(3);

        host.Menus.PushMenu(G.DailyChallengePannel);
        host.Step(2);
        var panel = DailyMissionPanelScript.Instance!;
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.rewardText!.text);
        Assert.Equal(ticks, panel.doneTick.Count(t => t.activeSelf));
        Assert.False(panel.lockbtn!.activeSelf);
        Assert.True(panel.timerPanel!.activeSelf, "a complete word shows the countdown");
        Assert.False(panel.wordPanel!.activeSelf);

        Assert.True(host.Press("Daily Reward Button"));
        // Starting from 50 coins, the 3000 rung must leave 3050.
        Assert.Equal(50 + paid, stats.CoinsCount);
        Assert.Equal(2, stats.RewardDailyChallenge);
        Assert.False(host.Press("Daily Reward Button"), "the button goes once it has paid");
        // The button is gone by now, so its handler is called directly to show that a second call
        // pays nothing.
        panel.rewardBtnClick();
        Assert.Equal(50 + paid, stats.CoinsCount);
    }

    [Fact]
    public void An_uncollected_reward_is_dropped_by_the_next_word_and_the_cycle_keeps_its_count()
    {
        using var folder = new TempFolder();
        using (var host = Launch(folder.Root, "2026-03-01"))
        {
            // Picking every letter in turn completes the word. The host is then disposed with the
            // reward still waiting.
            for (int i = 0; i < Daily.LetterCount; i++) Daily.UpdateIndexValue(i);
            Assert.Equal(1, host.Stats.RewardDailyChallenge);
        }
        using (var host = Launch(folder.Root, "2026-03-02"))
        {
            Assert.Equal(0, host.Stats.RewardDailyChallenge);
            // Only the waiting reward is lost. The count survives, so the next completed word pays
            // the second rung.
            Assert.Equal(1, host.Stats.GetRewardDailyChallenge);
            Assert.False(Daily.isChallengeComplete);
            host.Menus.PushMenu(G.DailyChallengePannel);
            host.Step(2);
            Assert.True(DailyMissionPanelScript.Instance!.lockbtn!.activeSelf);
            Assert.True(DailyMissionPanelScript.Instance.wordPanel!.activeSelf);
        }
    }

    // ================= the countdown =================

    [Theory]
    [InlineData(22, 30, 14, "1 : 29 : 45")]
    [InlineData(23, 54, 59, "0 : 05 : 00")]
    [InlineData(23, 59, 59, "24 : 00 : 00")]
    [InlineData(0, 0, 0, "23 : 59 : 59")]
    public void The_countdown_shows_what_is_left_of_the_day_one_second_on(int h, int m, int s, string shown)
    {
        // The display is the time to midnight less one second: at 22:30:14 there are 1:29:46 left
        // and 1:29:45 is shown. At 23:59:59 that would be zero, which appears as 24 : 00 : 00.
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Date = new DateOnly(2026, 3, 1), TimeOfDay = new TimeOnly(h, m, s) });
        var go = new GameObject("Countdown");
        var text = go.AddComponent<Text>();
        go.AddComponent<_Timer>().timerText = text;
        // Long enough for the timer to write its text, yet short enough to stay within the
        // starting second.
        host.StepSeconds(0.15f);
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void The_countdown_on_the_pause_panel_ticks_every_second_while_the_run_stands_still()
    {
        // With all four letters picked the word is complete, so the pause panel must show the
        // countdown in place of the word.
        using var host = RunWithWord(0, 1, 2, 3);
        Daily.isDailyChallengeComplete();
        Assert.True(host.Press("Pause Button"));
        var hud = host.Hud();
        Assert.True(hud.pauseTimer!.activeInHierarchy);
        Assert.False(hud.wordPannel!.activeInHierarchy);
        var text = hud.pauseTimer.GetComponentInChildren<_Timer>()!.timerText!;
        host.StepSeconds(0.2f);
        string first = text.text;
        host.StepSeconds(1f);
        // The time scale is 0 while paused, so a countdown driven by scaled time would stand still
        // and fail the comparison below.
        Assert.Equal(0f, Time.timeScale);
        Assert.NotEqual(first, text.text);
        Assert.Matches(@"^\d{1,2} : \d\d : \d\d$", text.text);
    }
}
