namespace RushLanes.Engine;

/// <summary>
/// The game's debug log: info and error lines to the console and, once a data folder is
/// known, to "game.log" inside it. Lines are also kept in a small ring so tests can read them.
/// </summary>
public static class Log
{
    public const int KeptLines = 512;
    // The ring keeps each line's level and message apart, so that writing a line builds no new string.
    static readonly string[] ring = new string[KeptLines];
    static readonly bool[] ringIsError = new bool[KeptLines];
    static int ringStart, ringCount;
    // One line for the file ("HH:mm:ss.fff LEVEL message"), put together here and grown only for a longer line.
    static char[] lineBuffer = new char[256];
    static StreamWriter? file;
    // The log file could not be opened or stopped taking lines (a full disk): errors go to standard error instead.
    static bool fileLost;
    static readonly object gate = new();

    // A fresh launch closes the last launch's file, stops echoing and forgets every line and count.
    static Log() => FreshLaunch.Register(static () =>
    {
        CloseFile();
        Echo = false;
        Clear();
    });

    /// <summary>Echo lines to standard error (the desktop program turns this on).</summary>
    public static bool Echo { get; set; }

    /// <summary>Counts of lines written since the last <see cref="Clear"/>.</summary>
    public static int InfoCount { get; private set; }
    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write("INFO ", message, false);
    public static void Error(string message) => Write("ERROR", message, true);

    static void Write(string level, string message, bool isError)
    {
        lock (gate)
        {
            if (isError) ErrorCount++; else InfoCount++;
            int slot = (ringStart + ringCount) % KeptLines;
            ring[slot] = message;
            ringIsError[slot] = isError;
            if (ringCount < KeptLines) ringCount++; else ringStart = (ringStart + 1) % KeptLines;
            if (file != null)
            {
                try { file.WriteLine(FileLine(level, message)); }
                catch (IOException)
                {
                    file = null;
                    fileLost = true;
                    Console.Error.WriteLine("ERROR the log file cannot be written any more; errors go here from now on");
                }
            }
            if (Echo || (isError && fileLost)) Console.Error.WriteLine(level + " " + message);
        }
    }

    static ReadOnlySpan<char> FileLine(string level, string message)
    {
        int need = 32 + level.Length + 1 + message.Length;
        if (lineBuffer.Length < need) lineBuffer = new char[Math.Max(need, lineBuffer.Length * 2)];
        var span = lineBuffer.AsSpan();
        if (!DateTime.Now.TryFormat(span, out int n, "HH:mm:ss.fff ")) n = 0;
        level.CopyTo(span[n..]);
        n += level.Length;
        span[n++] = ' ';
        message.CopyTo(span[n..]);
        return span[..(n + message.Length)];
    }

    /// <summary>Starts writing to a log file in the given folder, afresh or (with <paramref name="append"/>) after what it holds. A folder that cannot be written keeps logging to the console only.</summary>
    public static void OpenFile(string folder, bool append = false)
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                file = new StreamWriter(Path.Combine(folder, "game.log"), append) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                fileLost = true;
                Console.Error.WriteLine("ERROR cannot write the log file in " + folder + ": " + e.Message + "; errors go here instead");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (IOException) { }
            file = null;
            fileLost = false;
        }
    }

    /// <summary>The kept lines, oldest first (each starts with "INFO " or "ERROR").</summary>
    public static List<string> Lines()
    {
        lock (gate)
        {
            var list = new List<string>(ringCount);
            for (int i = 0; i < ringCount; i++)
            {
                int slot = (ringStart + i) % KeptLines;
                list.Add((ringIsError[slot] ? "ERROR " : "INFO  ") + ring[slot]);
            }
            return list;
        }
    }

    public static void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            Array.Clear(ringIsError);
            ringStart = ringCount = 0;
            InfoCount = ErrorCount = 0;
        }
    }
}
