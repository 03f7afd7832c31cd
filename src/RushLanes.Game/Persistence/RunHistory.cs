using System.Globalization;
using System.Text;
using System.Text.Json;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>One finished run: what it scored and earned, how far and how long she ran, what ended it, who ran, when.</summary>
public readonly record struct RunRecord(int Score, int Coins, float Distance, float Seconds, string End, int Character, DateTime Date)
{
    /// <summary>What can end a run.</summary>
    public const string EndTrain = "train", EndBarricade = "barricade", EndWater = "water", EndChaser = "chaser", EndLeft = "left";

    public string ToJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(160);
        sb.Append("{\"score\":").Append(Score.ToString(inv))
          .Append(",\"coins\":").Append(Coins.ToString(inv))
          .Append(",\"distance\":").Append(Distance.ToString("0.##", inv))
          .Append(",\"seconds\":").Append(Seconds.ToString("0.###", inv))
          .Append(",\"end\":").Append(JsonSerializer.Serialize(End))
          .Append(",\"character\":").Append(Character.ToString(inv))
          .Append(",\"date\":\"").Append(Date.ToString("yyyy-MM-dd'T'HH:mm:ss", inv)).Append("\"}");
        return sb.ToString();
    }

    /// <summary>Reads one line of the history; null when it is not a whole, sensible record.</summary>
    public static RunRecord? FromJson(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return null;
            int score = o.GetProperty("score").GetInt32(), coins = o.GetProperty("coins").GetInt32();
            float distance = o.GetProperty("distance").GetSingle(), seconds = o.GetProperty("seconds").GetSingle();
            string end = o.GetProperty("end").GetString() ?? "";
            int character = o.GetProperty("character").GetInt32();
            var date = DateTime.ParseExact(o.GetProperty("date").GetString() ?? "", "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
            if (score < 0 || coins < 0 || !float.IsFinite(distance) || !float.IsFinite(seconds) || seconds < 0f) return null;
            return new RunRecord(score, coins, distance, seconds, end, character, date);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}

/// <summary>What the kept runs add up to, for the stats card.</summary>
public readonly record struct RunStats(int Runs, long CoinsEarned, int Best, int Average, float LongestSeconds);

/// <summary>
/// The last <see cref="Kept"/> finished runs, newest last, kept in "runs.jsonl" in the data folder: one JSON line
/// a run, appended as each run ends. Once the file holds twice as many lines as are kept it is rewritten with the
/// kept ones through a temporary file, so a crash leaves the old file or the new one. A damaged line is skipped
/// and logged; a file that cannot be written is logged once and the history goes on in memory.
/// </summary>
public sealed class RunHistory
{
    public const string FileName = "runs.jsonl";
    public const int Kept = 200;

    /// <summary>The history of this launch (in memory only when the settings are).</summary>
    public static RunHistory Current = new(null);

    static RunHistory() => FreshLaunch.Register(static () => Current = new RunHistory(null));


    readonly List<RunRecord> runs = new(Kept + 1);
    readonly string? path;
    int linesInFile;
    bool writeFailed;

    RunHistory(string? path) => this.path = path;

    public IReadOnlyList<RunRecord> Runs => runs;

    /// <summary>Opens the history kept in a data folder (null: memory only), skipping damaged lines.</summary>
    public static RunHistory Open(string? folder)
    {
        var history = new RunHistory(folder == null ? null : Path.Combine(folder, FileName));
        history.Load();
        return history;
    }

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        string[] lines;
        try { lines = File.ReadAllLines(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The run history " + path + " cannot be read: " + e.Message);
            return;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            linesInFile++;
            if (RunRecord.FromJson(lines[i]) is { } record) Keep(record);
            else Log.Error("The run history's line " + (i + 1) + " is damaged and was skipped.");
        }
    }

    void Keep(RunRecord record)
    {
        runs.Add(record);
        if (runs.Count > Kept) runs.RemoveAt(0);
    }

    /// <summary>Adds a finished run and writes it down.</summary>
    public void Add(RunRecord record)
    {
        Keep(record);
        if (path == null || writeFailed) return;
        try
        {
            if (linesInFile + 1 >= 2 * Kept) Compact();
            else
            {
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                var bytes = Encoding.UTF8.GetBytes(record.ToJson() + "\n");
                file.Write(bytes);
                file.Flush(flushToDisk: true);
                linesInFile++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
            Log.Error("The run history cannot be written to " + path + " (" + e.Message + "); this launch's runs are kept in memory only.");
        }
    }

    /// <summary>Writes only the kept runs, as a whole new file that replaces the old one.</summary>
    void Compact()
    {
        var sb = new StringBuilder(runs.Count * 140);
        foreach (var r in runs) sb.Append(r.ToJson()).Append('\n');
        DurableFile.Replace(path!, Encoding.UTF8.GetBytes(sb.ToString()));
        linesInFile = runs.Count;
    }

    public RunStats Stats()
    {
        long coins = 0, scores = 0;
        int best = 0;
        float longest = 0f;
        foreach (var r in runs)
        {
            coins += r.Coins;
            scores += r.Score;
            if (r.Score > best) best = r.Score;
            if (r.Seconds > longest) longest = r.Seconds;
        }
        int average = runs.Count > 0 ? (int)(scores / runs.Count) : 0;
        return new RunStats(runs.Count, coins, best, average, longest);
    }
}
