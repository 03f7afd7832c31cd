/*
 * Turns the program's arguments into a DesktopOptions object, or throws a UsageException whose
 * message names what is wrong. Parse walks the arguments once, checking each value as it is read,
 * and leaves rules that involve several options until the walk is over, so options may come in any
 * order. Paths are then tested against the disk without creating anything, and the combination
 * rules run last. The caller gets either a complete options object or the exception, never a
 * half-checked result.
 */
using System.Globalization;
using RushLanes.Game;

namespace RushLanes.Desktop;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Kept as typed, like the other paths here: the check resolves a full path but does not store
    /// it, so a relative path depends on the current directory when it is used. Null means the
    /// option was absent.
    /// </summary>
    public string? DataDir;
    /// <summary>
    /// Null means no seed was given; zero and negative numbers are ordinary seeds, so test for null
    /// and not for 0.
    /// </summary>
    public int? Seed;
    public bool Play;
    public bool Autoplay;
    public string? Stage;
    public bool NoAds;
    /// <summary>
    /// Parse accepts this only together with Seconds or Replay, since one of them has to end the
    /// run, and refuses it beside Screenshot or Gallery, which need the window.
    /// </summary>
    public bool Headless;
    /// <summary>Stop after this many seconds of game clock (the sum of frame times handed to the game).</summary>
    public double? Seconds;
    public string? Screenshot;
    public bool Report;
    /// <summary>Headless: also print the report every this many seconds of game clock, as the run goes.</summary>
    public double? ReportEvery;
    /// <summary>Headless: at most this many frames a second of real time (null: as fast as the machine allows).</summary>
    public int? HeadlessFps;
    /// <summary>Window: every frame moves the game on by exactly one 1/60 s step, whatever the frame took.</summary>
    public bool FixedStep;
    /// <summary>
    /// Only a flag: Parse does not stop at it, so later arguments are still read and the closing
    /// checks still apply.
    /// </summary>
    public bool Help;
    public string? Gallery;
    /// <summary>A replay file to play back instead of a launch of one's own.</summary>
    public string? Replay;
    /// <summary>
    /// Independent of TimeOfDay: either may be set alone, and null marks the one that was not
    /// given.
    /// </summary>
    public DateOnly? Date;
    public TimeOnly? TimeOfDay;
    /// <summary>The window's starting size in pixels.</summary>
    public int Width = 540, Height = 960;
    /// <summary>The size came from the command line: the window then opens so, not as it was last left.</summary>
    public bool SizeGiven;
}

/// <summary>A command line that cannot be run; the message says what is wrong.</summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    /// <summary>
    /// A raw string: the indentation of the closing quotes is cut from each line, so keep the text
    /// at least that far in. Nothing ties it to the switch in Parse; a new option, limit or stage
    /// moment has to be written in both places.
    /// </summary>
    public const string HelpText =
        """
        Rush Lanes - an endless lane-runner.

        Usage: RushLanes [options]

          --data-dir DIR      keep settings, the log and analytics in DIR
                              (default: the per-user application data folder, "RushLanes")
          --seed N            seed of the game's random generator (an integer)
          --play              start a run at once instead of the loading screen and the menu
          --autoplay          let the autopilot play through the same keys and buttons a player uses
          --stage MOMENT      bring the game to a moment, for screenshots (--seconds waits for
                              its screen): a run 2.5 s in with jetpack, unicorn, pause,
                              gameover or letter, or hint (the first swipe hint of a fresh
                              data folder); a screen between runs: loading, consent,
                              mainmenu, characters, store, unicornshop, exit, moregames,
                              leaderboard, play (its loading card), daily, missions,
                              settings
          --date YYYY-MM-DD   start the game's day clock on this local date (at noon
                              unless --time is given): the daily word follows it
          --time HH:MM:SS     start the game's day clock at this local time of day
          --no-ads            never show an ad
          --headless          run without a window: fixed 1/60 s steps as fast as the machine
                              allows, no sound (use with --seconds)
          --seconds S         exit after S seconds of game clock
          --screenshot FILE   save the last frame of the game's view as a PNG before exit
                              (needs the window)
          --report            print one line of JSON with the run's figures at exit
          --report-every S    headless: also print that line every S seconds of game clock
          --fps N             headless: at most N frames of 1/60 s per second of real time
                              (60 plays at the window's pace; default: as fast as possible)
          --fixed-step        window: every frame moves the game on by exactly 1/60 s and
                              the world's animations follow the game's clock, so that a seeded
                              run shows the same pictures every time (for comparing them)
          --size WxH          the window's starting size (default 540x960); the game keeps
                              its 9:16 view inside it, with bars around
          --replay FILE       play a recorded run again (the data folder's replays/best.replay
                              or replays/last-N.replay), in the window or with --headless;
                              it ends when the run does
          --gallery OUT.png   render a contact sheet of every model and exit
          --help              show this help and exit

        Controls: swipe with the mouse (press, drag, release) or use the arrows or W A S D to
        change lane, jump and roll; click to press buttons; Space or a quick double click calls
        the unicorn; P pauses a run; Escape is the back key; F11 toggles full screen.
        """;

    /// <summary>
    /// Option names are matched exactly, including case. A repeated option overwrites its earlier
    /// value, so the last one wins, though an invalid earlier one still throws. Numbers, dates and
    /// times are read with the invariant culture, so a command line means the same under any
    /// regional setting.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // The index also moves inside the loop: Value takes it by reference and steps over the
        // argument it consumes.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(args, ref i, a); break;
                case "--seed":
                    {
                        string v = Value(args, ref i, a);
                        // NumberStyles.Integer permits a leading sign, so -5 passes; text such as
                        // 2147483648, one past the int range, makes TryParse return false and is
                        // reported like any other non-integer.
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                            throw new UsageException($"--seed needs an integer, not '{v}'.");
                        o.Seed = seed;
                        break;
                    }
                case "--play": o.Play = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--stage":
                    {
                        string v = Value(args, ref i, a);
                        // The same list decides what is accepted and fills the error message, so
                        // the two cannot drift apart.
                        if (!GameHost.StageMoments.Contains(v))
                            throw new UsageException($"--stage takes one of {string.Join(", ", GameHost.StageMoments)}, not '{v}'.");
                        o.Stage = v;
                        break;
                    }
                case "--date":
                    {
                        string v = Value(args, ref i, a);
                        // The exact format wants every digit: 2026-3-14 is refused for its short
                        // month, and 2026-02-30 because no such day exists.
                        if (!DateOnly.TryParseExact(v, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                            throw new UsageException($"--date needs a date as YYYY-MM-DD (like 2026-03-14), not '{v}'.");
                        o.Date = date;
                        break;
                    }
                case "--time":
                    {
                        string v = Value(args, ref i, a);
                        if (!TimeOnly.TryParseExact(v, "HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
                            throw new UsageException($"--time needs a time of day as HH:MM:SS from 00:00:00 to 23:59:59, not '{v}'.");
                        o.TimeOfDay = time;
                        break;
                    }
                case "--no-ads": o.NoAds = true; break;
                case "--headless": o.Headless = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--seconds":
                    {
                        string v = Value(args, ref i, a);
                        // IsFinite is needed beside the sign test because NaN <= 0 is false and
                        // infinity is positive, so both would otherwise pass. Fractions and
                        // exponents are fine: 2.5 and 1e3 are accepted, 0 is not.
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0)
                            throw new UsageException($"--seconds needs a positive number of seconds, not '{v}'.");
                        o.Seconds = s;
                        break;
                    }
                case "--screenshot": o.Screenshot = Value(args, ref i, a); break;
                case "--report": o.Report = true; break;
                case "--report-every":
                    {
                        string v = Value(args, ref i, a);
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0)
                            throw new UsageException($"--report-every needs a positive number of seconds, not '{v}'.");
                        o.ReportEvery = s;
                        break;
                    }
                case "--fps":
                    {
                        string v = Value(args, ref i, a);
                        // NumberStyles.None takes digits alone, so +60, -60 and 60.0 all fail
                        // before the range is looked at.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps < 1 || fps > 100000)
                            throw new UsageException($"--fps needs a whole number of frames a second from 1 to 100000, not '{v}'.");
                        o.HeadlessFps = fps;
                        break;
                    }
                case "--size":
                    {
                        string v = Value(args, ref i, a);
                        // Either case of x separates the numbers. 800x600 gives two parts;
                        // 800x600x2 gives three and is refused, and x600 gives an empty first part
                        // that does not parse.
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            || w < 90 || h < 160 || w > 16384 || h > 16384)
                            throw new UsageException($"--size needs WIDTHxHEIGHT in pixels (at least 90x160), not '{v}'.");
                        o.Width = w;
                        o.Height = h;
                        // Set even when the size equals the default, so an explicit 540x960 can be
                        // told from no --size at all.
                        o.SizeGiven = true;
                        break;
                    }
                case "--gallery": o.Gallery = Value(args, ref i, a); break;
                case "--replay": o.Replay = Value(args, ref i, a); break;
                case "--help" or "-h" or "-?": o.Help = true; break;
                // Arguments that belong to no option land here too, since no positional arguments
                // exist.
                default: throw new UsageException($"Unknown option '{a}'.");
            }
        }
        // Runs after the loop, once each option has its final value; a path problem is therefore
        // reported ahead of a forbidden combination.
        CheckPaths(o);
        if (o.Headless && o.Screenshot != null) throw new UsageException("--screenshot needs the window; it cannot be used with --headless.");
        if (o.Headless && o.Seconds == null && o.Replay == null) throw new UsageException("--headless needs --seconds S (or --replay FILE), or it would never end.");
        // Nullable options are compared with null and not with a default value, so even --seed 0
        // counts as given and conflicts.
        if (o.Replay != null && (o.Play || o.Autoplay || o.Stage != null || o.Seed != null || o.Date != null || o.TimeOfDay != null))
            throw new UsageException("--replay plays the run as it was recorded; it cannot be used with --play, --autoplay, --stage, --seed, --date or --time.");
        if (o.ReportEvery != null && !o.Headless) throw new UsageException("--report-every works with --headless only.");
        if (o.HeadlessFps != null && !o.Headless) throw new UsageException("--fps works with --headless only (the window keeps 60).");
        if (o.Headless && o.Gallery != null) throw new UsageException("--gallery needs the window; it cannot be used with --headless.");
        return o;
    }

    /// <summary>The folder and the pictures must be places the program can write to; checked before anything starts.</summary>
    static void CheckPaths(DesktopOptions o)
    {
        // The helpers return the rest of a sentence, which is joined to the option's name: a blank
        // value reads "--data-dir needs a folder, not an empty name."
        if (o.DataDir != null && FolderProblem(o.DataDir) is { } dir) throw new UsageException("--data-dir " + dir);
        if (o.Screenshot != null && FileProblem(o.Screenshot) is { } shot) throw new UsageException("--screenshot " + shot);
        if (o.Gallery != null && FileProblem(o.Gallery) is { } sheet) throw new UsageException("--gallery " + sheet);
    }

    /// <summary>Why a folder cannot be used (blank, a file, under a file, not a path), or null.</summary>
    public static string? FolderProblem(string path)
    {
        if (!FullPath(path, "a folder", out string full, out string? problem)) return problem;
        // A folder that does not exist yet is acceptable; only a file at that place or above it is
        // a problem.
        if (File.Exists(full)) return $"'{path}' is a file, not a folder.";
        return FileAbove(path, full);
    }

    /// <summary>Why a file cannot be written there (blank, a folder, under a file, not a path), or null.</summary>
    public static string? FileProblem(string path)
    {
        if (!FullPath(path, "a file name", out string full, out string? problem)) return problem;
        // An existing file is no problem here, so a picture may be named where one already stands.
        if (Directory.Exists(full)) return $"'{path}' is a folder, not a file.";
        return FileAbove(path, full);
    }

    /// <summary>
    /// On true, full holds the absolute path and problem is null; on false, full is empty and
    /// problem holds the message. The what text only completes the message for a blank path.
    /// </summary>
    static bool FullPath(string path, string what, out string full, out string? problem)
    {
        full = "";
        problem = null;
        if (string.IsNullOrWhiteSpace(path)) { problem = $"needs {what}, not an empty name."; return false; }
        // Resolves relative paths against the current directory and does not require the path to
        // exist. Other exception types pass through to the caller.
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{path}' is not a usable path: {e.Message}";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Finds the nearest ancestor that is a file, since nothing can be created beneath one. For
    /// /a/notes.txt/out/pic.png it tests /a/notes.txt/out, then /a/notes.txt, and reports the
    /// latter if it is a file.
    /// </summary>
    static string? FileAbove(string path, string full)
    {
        // GetDirectoryName returns null once d is a root, which ends the climb.
        for (string? d = Path.GetDirectoryName(full); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            if (File.Exists(d)) return $"'{path}' lies under '{d}', which is a file.";
        return null;
    }

    /// <summary>
    /// Returns the argument after the option and leaves i on it, so the loop's own increment
    /// reaches the next option: in --seed 7 --play, i goes from 0 to 1 here and then to 2.
    /// </summary>
    static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        // A following argument that starts with two dashes counts as the next option, so --seed
        // --play reports a missing value. A single dash is let through, which negative seeds rely
        // on.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{option} needs a value.");
        return args[++i];
    }
}
