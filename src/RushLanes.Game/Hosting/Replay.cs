using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>A replay file that cannot be played: damaged, of a newer version, or not a replay at all.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// One run kept to be watched again. The game is seeded and steps the same way for the same inputs, so a run
/// is the launch it was played in (its seed, its settings and options, the start of its day clock), the length
/// of every frame and every input stamped by frame, up to the frame the run ended in. Playing a replay starts
/// that launch afresh, with the settings kept in memory, and gives it the same frames and inputs.
///
/// The file is text: a version line, the launch, the run's result, the settings as the settings file writes
/// them, the frame lengths as runs of equal values, the inputs, and a SHA-256 of everything before it.
/// </summary>
public sealed class Replay
{
    public const int Version = 1;
    const string Magic = "Rush Lanes replay";

    public int Seed;
    /// <summary>The launch was played by the pilot: its inputs from inside the frame go back in at its place.</summary>
    public bool Pilot;
    public bool NoAds;
    /// <summary>Shown ads opened cards (a window was there), which held the game until they were closed.</summary>
    public bool Cards;
    /// <summary>The launch started a run at once instead of showing the menus.</summary>
    public bool Play;
    /// <summary>The launch opened on the loading scene (with its consent prompt) rather than the game scene.</summary>
    public bool Loading;
    /// <summary>The day clock's local date and time at the launch.</summary>
    public DateTime Clock;

    /// <summary>Which run of the launch this is (1 for the first), and the frames it started and ended in.</summary>
    public int RunNumber, StartFrame, EndFrame;
    public int Score, Coins;
    public string End = "";

    /// <summary>The stored settings at the launch, as the settings file writes them.</summary>
    public byte[] Settings = Array.Empty<byte>();
    public float[] FrameTimes = Array.Empty<float>();
    public int[] FrameRepeats = Array.Empty<int>();
    public InputEvent[] Events = Array.Empty<InputEvent>();

    /// <summary>Frames from the launch to the end of the run.</summary>
    public int FrameCount => EndFrame + 1;

    // ================= writing =================

    public string ToText()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(1024 + Events.Length * 24 + FrameTimes.Length * 16 + Settings.Length);
        sb.Append(Magic).Append(' ').Append(Version).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        sb.Append("pilot ").Append(Pilot ? '1' : '0').Append('\n');
        sb.Append("noads ").Append(NoAds ? '1' : '0').Append('\n');
        sb.Append("cards ").Append(Cards ? '1' : '0').Append('\n');
        sb.Append("play ").Append(Play ? '1' : '0').Append('\n');
        sb.Append("loading ").Append(Loading ? '1' : '0').Append('\n');
        sb.Append("clock ").Append(Clock.Ticks.ToString(inv)).Append('\n');
        sb.Append("run ").Append(RunNumber.ToString(inv)).Append(' ').Append(StartFrame.ToString(inv)).Append(' ').Append(EndFrame.ToString(inv)).Append('\n');
        sb.Append("result ").Append(Score.ToString(inv)).Append(' ').Append(Coins.ToString(inv)).Append(' ').Append(End.Length == 0 ? "-" : End).Append('\n');

        string settings = Encoding.UTF8.GetString(Settings).Replace("\r", "", StringComparison.Ordinal);
        var settingLines = settings.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        sb.Append("settings ").Append(settingLines.Length.ToString(inv)).Append('\n');
        foreach (var line in settingLines) sb.Append(line).Append('\n');

        sb.Append("frames ").Append(FrameTimes.Length.ToString(inv)).Append('\n');
        for (int i = 0; i < FrameTimes.Length; i++)
            sb.Append(BitConverter.SingleToInt32Bits(FrameTimes[i]).ToString("x8", inv)).Append(' ').Append(FrameRepeats[i].ToString(inv)).Append('\n');

        sb.Append("inputs ").Append(Events.Length.ToString(inv)).Append('\n');
        foreach (var e in Events)
        {
            sb.Append(e.Frame.ToString(inv)).Append(' ').Append(e.Pilot ? 'p' : 'h').Append(' ').Append(KindName(e.Kind)).Append(' ')
              .Append(e.Code.ToString(inv)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(e.X).ToString("x8", inv)).Append(' ')
              .Append(BitConverter.SingleToInt32Bits(e.Y).ToString("x8", inv));
            if (e.Name != null) sb.Append(' ').Append(e.Name);
            sb.Append('\n');
        }
        string body = sb.ToString();
        return body + "sha256 " + Checksum(body) + "\n";
    }

    static string Checksum(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));

    static string KindName(InputEventKind k) => k switch
    {
        InputEventKind.PointerDown => "down",
        InputEventKind.PointerUp => "up",
        InputEventKind.PointerMove => "move",
        InputEventKind.KeyDown => "keydown",
        InputEventKind.KeyUp => "keyup",
        InputEventKind.Press => "press",
        InputEventKind.CloseCard => "closecard",
        InputEventKind.Stick => "stick",
        _ => "screen",
    };

    static InputEventKind? KindOf(string name) => name switch
    {
        "down" => InputEventKind.PointerDown,
        "up" => InputEventKind.PointerUp,
        "move" => InputEventKind.PointerMove,
        "keydown" => InputEventKind.KeyDown,
        "keyup" => InputEventKind.KeyUp,
        "press" => InputEventKind.Press,
        "closecard" => InputEventKind.CloseCard,
        "screen" => InputEventKind.ScreenSize,
        "stick" => InputEventKind.Stick,
        _ => null,
    };

    // ================= reading =================

    /// <summary>Reads a replay file; a damaged, foreign or newer one is refused with a message that says which.</summary>
    public static Replay Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true)); }
        catch (FileNotFoundException) { throw new ReplayFileException("there is no replay file " + path); }
        catch (DirectoryNotFoundException) { throw new ReplayFileException("there is no replay file " + path); }
        catch (DecoderFallbackException) { throw new ReplayFileException(path + " is damaged (it is not text)"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException("the replay file " + path + " cannot be read: " + e.Message);
        }
        return Parse(text, path);
    }

    public static Replay Parse(string text, string name = "the replay")
    {
        var reader = new LineReader(text, name);
        string first = reader.Next();
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal)) throw new ReplayFileException(name + " is not a Rush Lanes replay");
        if (!int.TryParse(first.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version < 1)
            throw new ReplayFileException(name + " is damaged (its version line reads \"" + first + "\")");
        if (version > Version)
            throw new ReplayFileException(name + " was made by a newer version of the game (replay version " + version + "; this one plays version " + Version + ")");

        // The checksum covers every byte before its own line: check it before reading anything else.
        int sumAt = text.LastIndexOf("sha256 ", StringComparison.Ordinal);
        if (sumAt < 0 || (sumAt > 0 && text[sumAt - 1] != '\n')) throw new ReplayFileException(name + " is damaged (it has no checksum; the file may be cut short)");
        string stated = text[(sumAt + 7)..].TrimEnd('\n');
        if (!string.Equals(stated, Checksum(text[..sumAt]), StringComparison.Ordinal))
            throw new ReplayFileException(name + " is damaged (its checksum does not match)");

        var r = new Replay
        {
            Seed = reader.Int("seed"),
            Pilot = reader.Flag("pilot"),
            NoAds = reader.Flag("noads"),
            Cards = reader.Flag("cards"),
            Play = reader.Flag("play"),
            Loading = reader.Flag("loading"),
        };
        long ticks = reader.Long("clock");
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw reader.Bad("a clock out of range");
        r.Clock = new DateTime(ticks, DateTimeKind.Local);

        var run = reader.Fields("run", 3);
        r.RunNumber = reader.ParseInt(run[0]);
        r.StartFrame = reader.ParseInt(run[1]);
        r.EndFrame = reader.ParseInt(run[2]);
        if (r.RunNumber < 1 || r.StartFrame < 0 || r.EndFrame < r.StartFrame) throw reader.Bad("a run out of order");
        var result = reader.Fields("result", 3);
        r.Score = reader.ParseInt(result[0]);
        r.Coins = reader.ParseInt(result[1]);
        r.End = result[2] == "-" ? "" : result[2];

        int settingLines = reader.Count("settings");
        var settings = new StringBuilder();
        for (int i = 0; i < settingLines; i++) settings.Append(reader.Next()).Append('\n');
        r.Settings = Encoding.UTF8.GetBytes(settings.ToString());
        try { SettingsStore.InMemory(r.Settings).Dispose(); }
        catch (Exception e) { throw new ReplayFileException(name + " is damaged (its settings cannot be read: " + e.Message + ")"); }

        int runs = reader.Count("frames");
        r.FrameTimes = new float[runs];
        r.FrameRepeats = new int[runs];
        long frames = 0;
        for (int i = 0; i < runs; i++)
        {
            var f = reader.Split(reader.Next(), 2);
            r.FrameTimes[i] = reader.ParseFloatBits(f[0]);
            r.FrameRepeats[i] = reader.ParseInt(f[1]);
            if (r.FrameRepeats[i] < 1 || !float.IsFinite(r.FrameTimes[i]) || r.FrameTimes[i] < 0f) throw reader.Bad("a frame length out of range");
            frames += r.FrameRepeats[i];
        }
        if (frames != r.FrameCount) throw reader.Bad("frames for " + frames + " frames where the run ends after " + r.FrameCount);

        int count = reader.Count("inputs");
        r.Events = new InputEvent[count];
        int lastFrame = 0;
        for (int i = 0; i < count; i++)
        {
            string line = reader.Next();
            var f = line.Split(' ', 7);
            if (f.Length < 6) throw reader.Bad("an input line with too few fields");
            int frame = reader.ParseInt(f[0]);
            if (frame < lastFrame || frame > r.EndFrame + 1) throw reader.Bad("an input out of order");
            lastFrame = frame;
            bool pilot = f[1] switch { "p" => true, "h" => false, _ => throw reader.Bad("an input from neither the host nor the pilot") };
            var kind = KindOf(f[2]) ?? throw reader.Bad("an unknown kind of input \"" + f[2] + "\"");
            int code = reader.ParseInt(f[3]);
            if (kind is InputEventKind.KeyDown or InputEventKind.KeyUp && (code <= 0 || code >= (int)KeyCode.Count)) throw reader.Bad("an unknown key");
            if (kind == InputEventKind.Stick && !(MathF.Abs(reader.ParseFloatBits(f[4])) <= 1f && MathF.Abs(reader.ParseFloatBits(f[5])) <= 1f)) throw reader.Bad("a stick out of range");
            string? buttonName = f.Length > 6 ? f[6] : null;
            if (kind == InputEventKind.Press && string.IsNullOrEmpty(buttonName)) throw reader.Bad("a press without a button name");
            r.Events[i] = new InputEvent(frame, pilot, kind, code, reader.ParseFloatBits(f[4]), reader.ParseFloatBits(f[5]), buttonName);
        }
        return r;
    }

    /// <summary>Reads the file line by line, naming the line in every complaint.</summary>
    sealed class LineReader(string text, string name)
    {
        int at, line;

        public string Next()
        {
            if (at >= text.Length) throw new ReplayFileException(name + " is damaged (it ends early, after line " + line + ")");
            int end = text.IndexOf('\n', at);
            if (end < 0) end = text.Length;
            string s = text[at..end];
            at = end + 1;
            line++;
            return s;
        }

        public ReplayFileException Bad(string what) => new(name + " is damaged (line " + line + " has " + what + ")");

        public string[] Split(string s, int count)
        {
            var f = s.Split(' ');
            if (f.Length != count) throw Bad("the wrong number of fields");
            return f;
        }

        public string[] Fields(string key, int count)
        {
            string s = Next();
            if (!s.StartsWith(key + " ", StringComparison.Ordinal)) throw Bad("no \"" + key + "\" where it belongs");
            return Split(s[(key.Length + 1)..], count);
        }

        public int Int(string key) => ParseInt(Fields(key, 1)[0]);
        public long Long(string key)
        {
            string v = Fields(key, 1)[0];
            if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long x)) throw Bad("\"" + v + "\" where a number belongs");
            return x;
        }
        public bool Flag(string key) => Fields(key, 1)[0] switch { "1" => true, "0" => false, _ => throw Bad("a " + key + " that is neither 0 nor 1") };

        public int Count(string key)
        {
            int n = Int(key);
            if (n < 0 || n > 50_000_000) throw Bad("a count out of range");
            return n;
        }

        public int ParseInt(string v)
        {
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)) throw Bad("\"" + v + "\" where a number belongs");
            return x;
        }

        public float ParseFloatBits(string v)
        {
            if (v.Length != 8 || !int.TryParse(v, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int bits)) throw Bad("\"" + v + "\" where a number belongs");
            return BitConverter.Int32BitsToSingle(bits);
        }
    }
}
