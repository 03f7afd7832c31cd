/*
 * Starts the desktop program as a child process and judges it by its exit code, standard output
 * and error stream; bad command lines are mostly tried in-process, straight on CommandLine.Parse.
 * Exit code 0 goes with a finished run and 2 with a refusal, whose message belongs on the error
 * stream. Tests that need files make their own temporary folder and delete it in a finally block,
 * so no saved state passes from one to another. The headless test also steps a GameHost in this
 * process and compares it with the child's JSON report. The replay test depends on its order:
 * play, replay the best run, then damage the file.
 */
using System.Globalization;
using System.Text.Json;
using RushLanes.Desktop;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Desktop;

public class DesktopProgramTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var r = DesktopProcess.Run(new[] { "--help" }, Timeout);
        Assert.Equal(0, r.ExitCode);
        // Written out by hand, so a new option is checked only once it is added here. The check is
        // for a substring: help that mentions only "--report-every" would also satisfy "--report".
        foreach (var option in new[] { "--data-dir", "--seed", "--play", "--autoplay", "--no-ads", "--headless", "--seconds", "--screenshot", "--report", "--size", "--fixed-step", "--gallery", "--help" })
            Assert.Contains(option, r.Stdout);
        Assert.Equal("", r.Stderr);
    }

    [Fact]
    public void A_bad_option_is_explained_on_stderr_with_exit_code_2()
    {
        // A valid option comes first, so the parser has to get past it and still name the one it
        // does not know.
        var r = DesktopProcess.Run(new[] { "--seconds", "3", "--warp-speed" }, Timeout);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Unknown option '--warp-speed'", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    /// <summary>
    /// The rows cover a value of the wrong kind, a value out of range, a missing value, an option
    /// standing where a value belongs, and options that do not go together. "10x10" has the right
    /// form and is refused all the same. "--headless" alone fails, while the headless launches
    /// below also give --seconds or --replay.
    /// </summary>
    [Theory]
    [InlineData("--seed", "many")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds")]
    [InlineData("--data-dir", "--play")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--headless", "--seconds", "1", "--screenshot", "x.png")]
    [InlineData("--headless")]
    public void Command_lines_that_cannot_run_are_refused(params string[] args)
    {
        // Assert.Throws accepts exactly UsageException, so another exception escaping the parser,
        // such as a FormatException, fails the row.
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));
    }

    /// <summary>A temporary folder holding one file, "taken".</summary>
    static string FolderWithAFile()
    {
        // The caller owns the folder and must delete it.
        string dir = Directory.CreateTempSubdirectory("rushlanes-paths-").FullName;
        File.WriteAllText(Path.Combine(dir, "taken"), "x");
        return dir;
    }

    /// <summary>
    /// Attribute arguments must be constants, but the folder exists only at run time, so {file} and
    /// {folder} stand for its paths until the test fills them in.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--data-dir", "{file}")]
    [InlineData("--data-dir", "{file}/deeper")]
    [InlineData("--screenshot", "{file}/shot.png")]
    [InlineData("--screenshot", "{folder}")]
    [InlineData("--gallery", "{file}/sheet.png")]
    [InlineData("--gallery", " ")]
    public void A_path_that_cannot_be_written_is_refused_with_exit_code_2_and_a_message(string option, string path)
    {
        string dir = FolderWithAFile();
        try
        {
            // "{file}/deeper" becomes the path of "taken" plus "/deeper", which cannot be created
            // because "taken" is a file. "{folder}" puts an existing directory where an image file
            // should go.
            string value = path.Replace("{file}", Path.Combine(dir, "taken")).Replace("{folder}", dir);
            // "--seconds 1" is valid, which leaves the path as the reason for the refusal.
            var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { option, value, "--seconds", "1" }));
            Assert.StartsWith(option + " ", e.Message);
            // The blank rows have no path for the message to repeat.
            if (path.Contains('{')) Assert.Contains(dir, e.Message);

            // The program itself says the same on its error stream and starts nothing.
            if (option == "--data-dir" && path is "" or "{file}/deeper")
            {
                // Two of the eight rows get this far, the empty path and "{file}/deeper", which
                // keeps the number of process starts low.
                var r = DesktopProcess.Run(new[] { option, value, "--headless", "--seconds", "1" }, Timeout);
                Assert.Equal(2, r.ExitCode);
                Assert.Contains(option, r.Stderr);
                // .NET begins each stack trace line with "   at ", so its absence shows the error
                // was caught and worded.
                Assert.DoesNotContain("   at ", r.Stderr);
                Assert.Equal("", r.Stdout);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_staged_moment_starts_a_run_without_play_and_a_headless_run_waits_for_its_screen()
    {
        string dir = Directory.CreateTempSubdirectory("rushlanes-stage-").FullName;
        try
        {
            var r = DesktopProcess.Run(new[] { "--headless", "--stage", "gameover", "--seconds", "2.6", "--report", "--data-dir", dir }, Timeout);
            // Assert.True rather than Assert.Equal, so a failure prints the program's error
            // stream.
            Assert.True(r.ExitCode == 0, r.Stderr);
            // The whole output is parsed as one JSON document, so other text printed beside the
            // report fails here.
            using var report = JsonDocument.Parse(r.Stdout.Trim());
            Assert.Equal("GameOver", report.RootElement.GetProperty("screenState").GetString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_the_window_program_says_so_and_exits_2()
    {
        string dir = Directory.CreateTempSubdirectory("rushlanes-nodisplay-").FullName;
        try
        {
            // No --headless, so the program takes the window path; both the X11 and the Wayland
            // variable are nulled, as either could lead to a display.
            var r = DesktopProcess.Run(new[] { "--seconds", "1", "--data-dir", dir }, Timeout,
                environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("Rush Lanes needs a display with OpenGL 3.3", r.Stderr);
            Assert.Contains("--headless", r.Stderr);
            Assert.DoesNotContain("   at ", r.Stderr);   // a message, not a stack trace
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_steps_the_game_for_its_seconds_and_reports_where_the_runner_got()
    {
        string dir = Directory.CreateTempSubdirectory("rushlanes-headless-").FullName;
        // The in-process game gets a folder of its own, so it starts as fresh as the child did and
        // reads nothing the child saved.
        string twin = Directory.CreateTempSubdirectory("rushlanes-headless-twin-").FullName;
        try
        {
            var r = DesktopProcess.Run(new[] { "--headless", "--play", "--seconds", "10", "--report", "--seed", "77", "--data-dir", dir }, Timeout);
            Assert.True(r.ExitCode == 0, r.Stderr);
            var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var line = Assert.Single(lines);
            using var report = JsonDocument.Parse(line);
            var root = report.RootElement;

            // 10 seconds at 60 frames a second.
            Assert.Equal(600, root.GetProperty("frames").GetInt32());
            Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble(), 3);
            // Compared without tolerance: a headless run draws nothing, so the mean is exactly
            // zero.
            Assert.Equal(0.0, root.GetProperty("drawMsMean").GetDouble());
            var pos = root.GetProperty("runnerPosition");
            double z = pos[2].GetDouble();
            string? runState = root.GetProperty("runState").GetString();

            // It is exactly where the same game, stepped 600 times in this process, puts her.
            float startSpeed;
            Assert.Equal(77, root.GetProperty("seed").GetInt32());
            using (var host = GameHost.Start(new GameHostOptions { DataDir = twin, Play = true, Seed = 77 }))
            {
                // Read before stepping, while it is still the speed the run starts with.
                startSpeed = host.GameManager.playerStartSpeed;
                host.Step(600);
                var p = host.Player!.transform.position;
                Assert.Equal(p.X, pos[0].GetDouble(), 2);
                Assert.Equal(p.Y, pos[1].GetDouble(), 2);
                Assert.Equal(p.Z, z, 2);
                Assert.Equal(RushLanes.Game.Game.gameState.ToString(), runState);
            }

            // The run starts at once; she moves from the second frame on at the start speed until the chaser,
            // once caught up, sets the pace of the score band (35 at first). So in those 599 frames she has
            // covered at most the start speed's distance and, while still running, at least the slowest
            // band's, each within a frame's travel.
            double moving = 599 / 60.0, frameTravel = startSpeed / 60.0;
            // 599 / 60 is about 9.983 s, and the extra frame brings the upper bound to exactly 10
            // s at start speed. The lower bound is a single frame's travel, because a run that
            // ended early may have stopped far short.
            Assert.InRange(z, frameTravel, startSpeed * moving + frameTravel);
            // While she is still running, the floor is 35 × 9.983, about 349.4, less one frame's
            // travel.
            if (runState == "Playing") Assert.InRange(z, 35 * moving - frameTravel, startSpeed * moving + frameTravel);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            Directory.Delete(twin, recursive: true);
        }
    }
}

/// <summary>A launch's kept runs and the replay of its best, through the program as a player starts it.</summary>
[Collection(DesktopProcess.SeparateProcess + nameof(ProgramReplayTests))]
public class ProgramReplayTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [Fact]
    public void A_headless_launch_keeps_its_runs_and_its_best_run_replays_to_the_best_score()
    {
        string dir = Directory.CreateTempSubdirectory("rushlanes-replay-").FullName;
        try
        {
            var played = DesktopProcess.Run(new[] { "--headless", "--play", "--autoplay", "--seconds", "300", "--seed", "4", "--data-dir", dir }, Timeout);
            Assert.Equal(0, played.ExitCode);
            // The history holds one JSON record per line; a line that reads as null throws here
            // instead of being skipped.
            var runs = File.ReadAllLines(Path.Combine(dir, RunHistory.FileName)).Select(l => RunRecord.FromJson(l)!.Value).ToList();
            Assert.NotEmpty(runs);
            string best = Path.Combine(dir, "replays", "best.replay");

            var r = DesktopProcess.Run(new[] { "--headless", "--replay", best, "--report" }, Timeout);
            Assert.Equal(0, r.ExitCode);
            using var report = JsonDocument.Parse(r.Stdout.Trim());
            // The score comes from replaying the file, the expected value from the history, so the
            // two records of the best run must agree.
            Assert.Equal(runs.Max(x => x.Score), report.RootElement.GetProperty("score").GetInt32());
            Assert.Equal(0, report.RootElement.GetProperty("faults").GetInt32());

            // Done last, because the replay above needs the file whole. The recorded content stays
            // as it was and only a line is added, yet the program must refuse the file.
            File.AppendAllText(best, "tampered\n");
            var refused = DesktopProcess.Run(new[] { "--headless", "--replay", best }, Timeout);
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("is damaged", refused.Stderr);
            Assert.DoesNotContain("   at ", refused.Stderr);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
