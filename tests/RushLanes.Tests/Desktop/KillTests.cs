using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RushLanes.Engine;
using Xunit;
using Xunit.Abstractions;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// The built program, killed outright (SIGKILL) while the autopilot plays, keeps every coin but the last
/// second's and always leaves a whole settings file for the next start.
/// </summary>
[Collection(DesktopProcess.SeparateProcess + nameof(KillTests))]
public class KillTests(ITestOutputHelper output)
{
    // Ten data folders side by side, two kills in a row in each (the second start reads what the first kill
    // left): twenty kills in a couple of seconds.
    const int Folders = 10, KillsPerFolder = 2;
    const double ReportEvery = 0.05;
    // Ten times the window's pace: a second of play still outlasts any save by far, as it does for a player,
    // and a run of a fraction of a real second holds several seconds of play.
    const int Fps = 600;

    sealed record Report(double GameSeconds, int StoredCoins, int HighScore);

    sealed record Kill(int Lost, int LastSecondsCoins, bool AfterSave);

    [Fact]
    public async Task Twenty_kills_at_random_moments_leave_a_whole_file_and_lose_at_most_the_last_second_s_coins()
    {
        if (DesktopProcess.PackagedProgram == null) _ = DesktopProcess.ProgramPath; // fails clearly when not built
        var folders = new string[Folders];
        for (int i = 0; i < Folders; i++) folders[i] = Directory.CreateTempSubdirectory("rushlanes-kill-").FullName;
        try
        {
            var chains = new Task<List<Kill>>[Folders];
            for (int f = 0; f < Folders; f++)
            {
                int folder = f;
                chains[f] = Task.Run(() => KillInARow(folders[folder], seed: 100 + folder * 10, new Random(folder)));
            }
            var kills = new List<Kill>();
            // Every folder's kills are over before any is looked at (or removed).
            try { await Task.WhenAll(chains); }
            catch (Exception) { }
            foreach (var chain in chains) kills.AddRange(await chain);

            Assert.Equal(Folders * KillsPerFolder, kills.Count);
            output.WriteLine("kills " + kills.Count + " (" + kills.Count(k => k.AfterSave) + " right after a save), coins lost per kill: mean "
                + kills.Average(k => k.Lost).ToString("0.00", CultureInfo.InvariantCulture) + ", max " + kills.Max(k => k.Lost)
                + "; coins of the last second before a kill: mean " + kills.Average(k => k.LastSecondsCoins).ToString("0.00", CultureInfo.InvariantCulture));
        }
        finally
        {
            foreach (string dir in folders) Directory.Delete(dir, recursive: true);
        }
    }

    List<Kill> KillInARow(string dir, int seed, Random random)
    {
        var kills = new List<Kill>();
        int bestBefore = 0;
        for (int k = 0; k < KillsPerFolder; k++)
        {
            // Every other kill comes right after the file is replaced, the moment a rename not on the disk yet would lose.
            bool afterSave = k % 2 == 1;
            var reports = RunAndKill(dir, seed + k, random, afterSave);
            Assert.True(reports.Count > 0, "the program printed no report before it was killed");

            var (coins, best) = StoredFigures(dir);
            Report last = reports[^1];
            Report secondBefore = reports.FindLast(r => r.GameSeconds <= last.GameSeconds - 1.0) ?? reports[0];
            int lastSecondsCoins = Math.Max(0, last.StoredCoins - secondBefore.StoredCoins);
            Assert.True(coins >= last.StoredCoins - lastSecondsCoins,
                $"kill {k} in {dir}: {coins} coins stored, {last.StoredCoins} held at {last.GameSeconds} s, {lastSecondsCoins} of them from its last second");
            Assert.True(best >= bestBefore, $"kill {k}: the best score went back from {bestBefore} to {best}");
            int bestHeld = last.HighScore == secondBefore.HighScore ? last.HighScore : secondBefore.HighScore;
            Assert.True(best >= bestHeld, $"kill {k}: best score {best} stored, {last.HighScore} held a second before the kill");
            bestBefore = best;
            kills.Add(new Kill(Math.Max(0, last.StoredCoins - coins), lastSecondsCoins, afterSave));

            // The start that was killed read the file the kill before left: no damage was found in it.
            string log = File.ReadAllText(Path.Combine(dir, "game.log"));
            Assert.DoesNotContain("damaged", log);
            Assert.Empty(Directory.GetFiles(dir, "settings.damaged-*"));
        }
        return kills;
    }

    /// <summary>Starts the program headless with the autopilot, lets it play a random while and kills it.</summary>
    static List<Report> RunAndKill(string dir, int seed, Random random, bool afterSave)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string? packaged = DesktopProcess.PackagedProgram;
        psi.FileName = packaged ?? DesktopProcess.DotnetHost;
        if (packaged == null) psi.ArgumentList.Add(DesktopProcess.ProgramPath);
        foreach (string a in new[] { "--headless", "--play", "--autoplay", "--no-ads", "--seconds", "100000",
                     "--report-every", ReportEvery.ToString(CultureInfo.InvariantCulture), "--fps", Fps.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir })
            psi.ArgumentList.Add(a);

        var reports = new List<Report>();
        var firstReport = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { Length: > 0 } line || line[0] != '{' || line[^1] != '}') return; // the kill may cut the last line short
            using var json = JsonDocument.Parse(line);
            var r = json.RootElement;
            lock (reports) reports.Add(new Report(r.GetProperty("gameSeconds").GetDouble(), r.GetProperty("storedCoins").GetInt32(), r.GetProperty("highScore").GetInt32()));
            firstReport.Set();
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(firstReport.Wait(TimeSpan.FromSeconds(60)), "the program never reported");
            Thread.Sleep(random.Next(100, 600));
            if (afterSave)
            {
                string file = Path.Combine(dir, SettingsStore.FileName);
                DateTime seen = File.GetLastWriteTimeUtc(file);
                var wait = Stopwatch.StartNew();
                while (File.GetLastWriteTimeUtc(file) == seen && wait.Elapsed < TimeSpan.FromSeconds(5)) Thread.SpinWait(50);
            }
        }
        finally
        {
            p.Kill();
            p.WaitForExit();
        }
        lock (reports) return [.. reports];
    }

    /// <summary>The coins and best score in the settings file, which must be whole: its header and every line readable.</summary>
    static (int Coins, int Best) StoredFigures(string dir)
    {
        string path = Path.Combine(dir, SettingsStore.FileName);
        // A kill before the first save leaves no file: a fresh start, with nothing stored yet.
        if (!File.Exists(path)) return (0, 0);
        byte[] bytes = File.ReadAllBytes(path);
        var bad = new List<SettingsFormatException>();
        var entries = SettingsFormat.Decode(bytes, bad);
        Assert.Empty(bad);
        // Every save writes the whole file, ending in a line break; the game has written these keys by now.
        Assert.True(bytes[^1] == (byte)'\n' && entries.ContainsKey("highScore") && entries.ContainsKey("Mission9"),
            "the settings file is not whole:\n" + System.Text.Encoding.UTF8.GetString(bytes));
        int Int(string key) => entries.TryGetValue(key, out var e) ? e.Int : 0;
        return (Int("coins"), Int("highScore"));
    }
}
