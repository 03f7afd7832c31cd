using System.Runtime.InteropServices;

namespace RushLanes.Engine;

/// <summary>
/// The player's stored settings: a typed key-value store, kept in memory and written to
/// "settings.txt" in the data folder a short while after it changes.
/// </summary>
/// <remarks>
/// <para><b>The file.</b> UTF-8 text without a byte order mark, lines ending in "\n":</para>
/// <code>
/// # Rush Lanes settings v1
/// float "music volume" = 0.8
/// int "coins" = 42
/// int " SMT" = 1
/// string "player name" = "Ann \"Speedy\" Lee"
/// </code>
/// <list type="bullet">
/// <item>The first line is exactly the header above; a file without it is damaged.</item>
/// <item>Every other line is <c>TYPE "KEY" = VALUE</c>, with TYPE one of <c>int</c>, <c>float</c>,
/// <c>string</c>. Lines are written sorted by key (ordinal), one entry each.</item>
/// <item>Keys, and string values, are always in double quotes. Inside the quotes a backslash starts
/// an escape: <c>\\</c> <c>\"</c> <c>\n</c> <c>\r</c> <c>\t</c> and <c>\uXXXX</c> (four hex digits, one UTF-16 unit).
/// The writer uses <c>\uXXXX</c> for control characters, U+007F..U+009F, U+2028, U+2029, U+FEFF and
/// lone surrogate halves; everything else is written as itself, so any .NET string comes back unchanged.</item>
/// <item>int values are plain decimal. float values use "R" with the invariant culture ("0.167",
/// "1E-45", "-0", "NaN", "Infinity", "-Infinity"), which reads back to the same bits; a NaN other than
/// the one float.Parse("NaN") gives is written <c>NaN(0xXXXXXXXX)</c> with its bits.</item>
/// <item>When reading, blank lines and lines starting with '#' are skipped, blanks between the parts
/// may be spaces or tabs, and a CRLF line end is accepted, so the file can be edited by hand. If a key
/// appears twice the later line wins.</item>
/// </list>
/// <para><b>Saving.</b> A change marks the store dirty. Once the store has been dirty for <see cref="SaveDelay"/>
/// seconds (counted from the first unsaved change, so a stream of changes still reaches the disk),
/// <see cref="Tick"/> copies the entries into storage it reuses and hands the copy to the store's writer
/// thread, which encodes and writes the file while the frame goes on: the main loop neither allocates nor
/// waits for the disk. If the writer is still busy with an earlier save, the store stays dirty and a later
/// tick tries again. <see cref="Flush"/> waits for a save in flight, then writes the latest state on the
/// calling thread and returns once it is on the disk. A write goes to "settings.txt.tmp" in the same
/// folder, is synced to the disk, renamed over "settings.txt", and the folder is synced after the rename, so
/// a crash or a power cut at any moment leaves either the old file or the new one, whole. A write that fails
/// logs one error line naming the cause (again only if the cause changes), the settings stay in memory,
/// <see cref="SaveProblem"/> says why for the player, and the next change or <see cref="Flush"/> tries again;
/// the first save that works again logs one info line and clears <see cref="SaveProblem"/>.</para>
/// <para><b>The writer thread.</b> It starts on the store's first <see cref="Tick"/> (a store used without a
/// main loop never starts one). <see cref="Dispose"/> flushes and ends it; a disposed store still works,
/// writing on the calling thread. It is a background thread, so a process exits even if nobody disposes the
/// store (the atomic rename keeps the file whole), and a store dropped undisposed lets it end once collected.</para>
/// <para><b>Trouble on opening.</b> A folder that cannot be created or written: one error line naming the cause,
/// the store works in memory (<see cref="IsPersistent"/> is false, <see cref="SaveProblem"/> says why) and the
/// next change tries to save again. An empty folder named "settings.txt.tmp" (in the way of every save) is
/// removed. A file that is not a settings file at all (empty, or without the header line) or cannot be read is
/// moved aside to "settings.damaged-yyyyMMdd-HHmmss.txt" (with "-2", "-3"... if that name is taken), one error
/// line says where and why, and the store starts empty. A settings file with bad entry lines loses only those:
/// each is logged with its line and key, the file as it was is copied to a "settings.damaged-..." name, and
/// every other entry loads. A damaged file is never written over before a copy of it is kept.</para>
/// <para>Not thread-safe: the game's main loop owns it. The writer thread only ever sees its own copy.</para>
/// </remarks>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.txt";
    public const string TempFileName = "settings.txt.tmp";
    public const float DefaultSaveDelay = 0.5f;

    readonly Dictionary<string, SettingEntry> entries = new(StringComparer.Ordinal);
    readonly string? folder;
    readonly string? tempPath;
    float saveDelay = DefaultSaveDelay;
    // Changes not yet handed to a save (or whose save failed).
    bool dirty;
    float dirtySeconds;
    bool waitingAfterFailure;
    // Null while nothing reaches the disk (in memory, or a folder that cannot be written).
    SettingsWriter? writer;
    // A snapshot has gone to the writer thread and its outcome is not collected yet.
    bool writeInFlight;
    bool background = true;
    bool writerStarted;
    bool disposed;

    SettingsStore(string? folder)
    {
        this.folder = folder;
        if (folder != null)
        {
            FilePath = Path.Combine(folder, FileName);
            tempPath = Path.Combine(folder, TempFileName);
        }
    }

    /// <summary>A store dropped without <see cref="Dispose"/> still lets its writer thread end.</summary>
    ~SettingsStore() => writer?.RequestStop();

    /// <summary>A store that never touches the disk.</summary>
    public static SettingsStore InMemory()
    {
        var store = new SettingsStore(null);
        GC.SuppressFinalize(store);
        return store;
    }

    /// <summary>A store that never touches the disk, holding what <paramref name="fileText"/> (a settings file's text) holds.</summary>
    public static SettingsStore InMemory(ReadOnlySpan<byte> fileText)
    {
        var store = InMemory();
        foreach (var (key, entry) in SettingsFormat.Decode(fileText)) store.entries[key] = entry;
        return store;
    }

    /// <summary>Everything stored, as the settings file would hold it.</summary>
    public byte[] ToFileText()
    {
        var sorted = new (string Key, SettingEntry Entry)[entries.Count];
        int i = 0;
        foreach (var (key, entry) in entries) sorted[i++] = (key, entry);
        Array.Sort(sorted, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var chars = Array.Empty<char>();
        var bytes = Array.Empty<byte>();
        int length = SettingsFormat.Encode(sorted, new System.Text.StringBuilder(), ref chars, ref bytes);
        return bytes.AsSpan(0, length).ToArray();
    }

    /// <summary>
    /// Opens (or starts) the settings kept in <paramref name="dataFolder"/>/settings.txt. Never throws for
    /// trouble with the folder or the file: it logs one error line and carries on as described on the class.
    /// </summary>
    public static SettingsStore Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        var store = new SettingsStore(Path.GetFullPath(dataFolder));
        string? trouble = store.PrepareFolder();
        store.IsPersistent = trouble == null;
        bool mayWrite = store.Load();
        if (!mayWrite)
        {
            // Writing now would replace the only copy of a damaged file: this session stays in memory.
            store.IsPersistent = false;
            store.SaveProblem = "the damaged settings file could not be set aside";
            GC.SuppressFinalize(store);
            return store;
        }
        store.writer = new SettingsWriter(store.folder!, store.FilePath!, store.tempPath!);
        if (trouble != null)
        {
            store.SaveProblem = trouble;
            store.writer.FailedBeforehand(trouble);
        }
        return store;
    }

    /// <summary>True while changes reach the disk.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>
    /// Why progress cannot be saved right now, in plain words for the player ("the disk is full"); null while
    /// saves work (and for a store kept in memory on purpose).
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Entries left out when the file was opened because their lines could not be read.</summary>
    public int DamagedEntries { get; private set; }

    /// <summary>The settings file this store was opened on (null for an in-memory store).</summary>
    public string? FilePath { get; }

    /// <summary>True when there are changes not yet on the disk (a save still in flight counts as not yet).</summary>
    public bool HasUnsavedChanges => dirty || (writeInFlight && (writer!.Busy || !writer.LastSucceeded));

    /// <summary>Number of stored keys.</summary>
    public int Count => entries.Count;

    /// <summary>Seconds the store stays dirty before <see cref="Tick"/> writes it.</summary>
    public float SaveDelay
    {
        get => saveDelay;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the save delay is a finite number of seconds, 0 or more");
            saveDelay = value;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    /// <summary>The int stored under the key; <paramref name="defaultValue"/> if absent or stored as another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out SettingEntry e) && e.Type == SettingType.Int ? e.Int : defaultValue;
    }

    /// <summary>The float stored under the key; <paramref name="defaultValue"/> if absent or stored as another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out SettingEntry e) && e.Type == SettingType.Float ? e.Float : defaultValue;
    }

    /// <summary>The string stored under the key; <paramref name="defaultValue"/> if absent or stored as another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out SettingEntry e) && e.Type == SettingType.String ? e.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, SettingEntry.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, SettingEntry.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, SettingEntry.OfString(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Called every frame with the unscaled frame time. Once the store has been dirty long enough it hands a
    /// copy of the entries to the writer thread; it never allocates (once warmed up) and never waits for the disk.
    /// </summary>
    public void Tick(float unscaledSeconds)
    {
        if (!writerStarted) StartWriter();
        if (writeInFlight) CollectWrite();
        if (!dirty || waitingAfterFailure) return;
        if (unscaledSeconds > 0f) dirtySeconds += unscaledSeconds;
        if (dirtySeconds < saveDelay) return;
        if (writeInFlight) return; // the writer is still on an earlier save: stay dirty, try on a later tick
        Save(background);
    }

    /// <summary>
    /// Waits for a save in flight, then writes now if anything changed, and returns once it is on the disk
    /// (at exit, before a scene load, on PlayerPrefs.Save).
    /// </summary>
    public void Flush()
    {
        WaitForPendingWrite();
        if (dirty) Save(inBackground: false);
    }

    /// <summary>Blocks until the save started by an earlier <see cref="Tick"/>, if any, is over.</summary>
    public void WaitForPendingWrite()
    {
        if (!writeInFlight) return;
        writer!.WaitUntilIdle();
        CollectWrite();
    }

    /// <summary>Flushes, then ends the writer thread. The store stays usable and writes on the calling thread from then on.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Flush();
        }
        finally
        {
            background = false;
            writer?.Stop();
            GC.SuppressFinalize(this);
        }
    }

    /// <summary>The store's writer, for tests (null while nothing reaches the disk).</summary>
    internal SettingsWriter? Writer => writer;

    void Put(string key, SettingEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref SettingEntry slot = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out bool existed);
        if (existed && slot.SameAs(entry)) return; // the game sets some values every run; no need to rewrite the file
        slot = entry;
        MarkDirty();
    }

    void MarkDirty()
    {
        if (dirty && !waitingAfterFailure) return;
        dirty = true;
        waitingAfterFailure = false;
        dirtySeconds = 0f;
    }

    /// <summary>The first tick starts the writer thread, so the first save during play allocates nothing either.</summary>
    void StartWriter()
    {
        writerStarted = true;
        if (background) writer?.Start(entries.Count);
    }

    void Save(bool inBackground)
    {
        dirty = false;
        if (writer == null) return; // nothing reaches the disk: the changes simply stay in memory
        writer.Capture(entries);
        writeInFlight = true;
        if (inBackground)
        {
            writer.StartInBackground();
        }
        else
        {
            writer.WriteHere();
            CollectWrite();
        }
    }

    /// <summary>Takes in the outcome of the last save once the writer is done with it.</summary>
    void CollectWrite()
    {
        if (writer!.Busy) return;
        writeInFlight = false;
        IsPersistent = writer.LastSucceeded;
        SaveProblem = writer.FailureCause;
        // A failed save leaves the store dirty and waits for the next change (or a Flush); if something
        // changed while it was being written, that change already has its own save coming.
        if (!writer.LastSucceeded && !dirty)
        {
            dirty = true;
            waitingAfterFailure = true;
        }
        writer.RethrowUnexpected();
    }

    /// <summary>
    /// Creates the folder if needed and checks that a file can be written in it. Null when it can; otherwise the
    /// cause, in plain words, after one error line.
    /// </summary>
    string? PrepareFolder()
    {
        try
        {
            Directory.CreateDirectory(folder!);
            if (Directory.Exists(tempPath))
            {
                // Only an empty one goes: whatever is inside is not ours to delete.
                try
                {
                    Directory.Delete(tempPath!);
                    Log.Info("removed an empty folder " + tempPath + " that stood in the way of saving");
                }
                catch (IOException) { }
            }
            bool leftover = File.Exists(tempPath);
            // The temporary file is ours alone: writing it empty is the cheapest honest test.
            using (new FileStream(tempPath!, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(tempPath!);
            if (leftover) Log.Info("discarded " + tempPath + " left by an interrupted save");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string cause = DiskTrouble.Cause(e, folder!, tempPath!);
            Log.Error("settings cannot be saved in " + folder + ": " + cause + " (" + e.Message
                + "); keeping them in memory and trying again on the next change");
            return cause;
        }
    }

    /// <summary>Reads the file, if any. False when the file is damaged and no copy of it could be kept.</summary>
    bool Load()
    {
        if (!File.Exists(FilePath)) return true;
        string reason;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath!);
            var badLines = new List<SettingsFormatException>();
            foreach (var (key, entry) in SettingsFormat.Decode(bytes, badLines)) entries[key] = entry;
            return badLines.Count == 0 || KeepCopyOfDamagedEntries(badLines);
        }
        catch (SettingsFormatException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot be read: " + e.Message;
        }
        return SetDamagedFileAside(reason);
    }

    /// <summary>The most bad lines logged one by one; the rest are counted in one more line.</summary>
    const int BadLinesLogged = 10;

    bool KeepCopyOfDamagedEntries(List<SettingsFormatException> badLines)
    {
        DamagedEntries = badLines.Count;
        string? copy = null;
        string? copyTrouble = null;
        if (IsPersistent)
        {
            try
            {
                copy = DamagedName();
                File.Copy(FilePath!, copy, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                copy = null;
                copyTrouble = e.Message;
            }
        }
        string kept = copy != null ? "the file as it was is kept in " + copy
            : copyTrouble != null ? "no copy could be kept (" + copyTrouble + "), so the file is left as it is for this session"
            : "the file is left as it is";
        int shown = Math.Min(badLines.Count, BadLinesLogged);
        for (int i = 0; i < shown; i++)
            Log.Error("settings file " + FilePath + ", " + badLines[i].Message + "; that entry is left out, the other "
                + entries.Count + " entries are loaded, and " + kept);
        if (badLines.Count > shown)
            Log.Error("settings file " + FilePath + ": " + (badLines.Count - shown) + " more bad entry lines are left out as well");
        return copy != null || !IsPersistent;
    }

    string DamagedName()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = Path.Combine(folder!, "settings.damaged-" + stamp + ".txt");
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = Path.Combine(folder!, "settings.damaged-" + stamp + "-" + n + ".txt");
        return target;
    }

    bool SetDamagedFileAside(string reason)
    {
        entries.Clear();
        if (!IsPersistent)
        {
            Log.Error("settings file " + FilePath + " is damaged (" + reason + "); it stays where it is and settings start empty");
            return false;
        }
        try
        {
            string target = DamagedName();
            File.Move(FilePath!, target, overwrite: false);
            Log.Error("settings file " + FilePath + " is damaged (" + reason + "); moved it to " + target + " and started with fresh settings");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would write over the only copy: keep away from it for this session.
            IsPersistent = false;
            Log.Error("settings file " + FilePath + " is damaged (" + reason + ") and cannot be moved aside (" + e.Message
                + "); settings start empty and stay in memory for this session");
            return false;
        }
    }
}
