using System.Runtime.ExceptionServices;
using System.Text;

namespace RushLanes.Engine;

/// <summary>
/// Writes snapshots of a <see cref="SettingsStore"/> to its file, either on its own background thread or on
/// the caller's. The store takes a snapshot only while the writer is idle, so at most one save is ever in
/// flight, and the snapshot, the text and the bytes all live in storage reused from save to save.
/// </summary>
/// <remarks>
/// Hand-off: the owner fills the snapshot (<see cref="Capture"/>) while <see cref="Busy"/> is false, then
/// either calls <see cref="WriteHere"/> or <see cref="StartInBackground"/>. <see cref="Busy"/> goes back to
/// false once the background save is done; only then may the owner read <see cref="LastSucceeded"/> or
/// capture again. The thread is started by <see cref="Start"/> (the store does it on its first tick, so stores
/// used without a main loop never start one) and is a background thread, so a process that never calls
/// <see cref="Stop"/> still exits; a save cut short that way leaves the old file whole.
/// </remarks>
internal sealed class SettingsWriter
{
    static readonly Comparison<(string Key, SettingEntry Entry)> ByKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    readonly string folder;
    readonly string filePath;
    readonly string tempPath;

    // Reused from save to save; grown only when the settings grow.
    (string Key, SettingEntry Entry)[] snapshot = [];
    int snapshotCount;
    readonly StringBuilder text = new(1024);
    char[] chars = [];
    byte[] bytes = [];

    // Touched only by whoever runs the save, and saves never overlap.
    string? loggedCause;
    ExceptionDispatchInfo? unexpected;
    volatile string? failureCause;

    readonly object gate = new();
    Thread? thread;
    bool hasJob;
    bool stopping;
    volatile bool busy;
    volatile bool lastSucceeded = true;

    public SettingsWriter(string folder, string filePath, string tempPath)
    {
        this.folder = folder;
        this.filePath = filePath;
        this.tempPath = tempPath;
    }

    /// <summary>True from <see cref="StartInBackground"/> until that save is over.</summary>
    public bool Busy => busy;

    /// <summary>Whether the last save reached the disk. Read only while not <see cref="Busy"/>.</summary>
    public bool LastSucceeded => lastSucceeded;

    /// <summary>Why the last save failed, in plain words ("the disk is full"); null once a save works.</summary>
    public string? FailureCause => failureCause;

    /// <summary>
    /// A failure found before any save (the folder checked at opening): saves count as failing for this cause
    /// until one works, and the first save that fails the same way says nothing more.
    /// </summary>
    public void FailedBeforehand(string cause)
    {
        loggedCause = cause;
        failureCause = cause;
        lastSucceeded = false;
    }

    /// <summary>Each durable step of a save as it completes ("temp written", "temp synced", "renamed", "folder synced"), for tests.</summary>
    internal Action<string>? StepDone { get; set; }

    /// <summary>Saves finished (on either thread), for tests.</summary>
    internal int SavesDone { get; private set; }

    /// <summary>True while the writer thread is alive, for tests.</summary>
    internal bool ThreadRunning => thread?.IsAlive == true;

    /// <summary>Waits for the writer thread to end by itself, for tests; true once it has (or never started).</summary>
    internal bool WaitForThreadEnd(TimeSpan timeout) => thread?.Join(timeout) ?? true;

    /// <summary>Runs at the start of every save on the thread doing it, for tests that hold a save in flight.</summary>
    internal Action? SaveStarting { get; set; }

    /// <summary>Copies the entries into the reused snapshot. Only while not <see cref="Busy"/>.</summary>
    public void Capture(Dictionary<string, SettingEntry> entries)
    {
        int count = entries.Count;
        if (snapshot.Length < count) snapshot = new (string, SettingEntry)[Math.Max(count, snapshot.Length * 2)];
        int i = 0;
        foreach (var pair in entries) snapshot[i++] = (pair.Key, pair.Value);
        // Let go of keys deleted since the last snapshot.
        if (snapshotCount > count) Array.Clear(snapshot, count, snapshotCount - count);
        snapshotCount = count;
    }

    /// <summary>
    /// Starts the writer thread and sizes the snapshot with room to spare, so that the saves during play
    /// find everything in place.
    /// </summary>
    public void Start(int entryCount)
    {
        if (snapshot.Length < entryCount * 2) Array.Resize(ref snapshot, Math.Max(64, entryCount * 2));
        StartThread();
    }

    void StartThread()
    {
        if (thread != null) return;
        thread = new Thread(Run) { IsBackground = true, Name = "settings writer" };
        thread.Start();
    }

    /// <summary>Hands the captured snapshot to the writer thread and returns at once.</summary>
    public void StartInBackground()
    {
        StartThread();
        lock (gate)
        {
            busy = true;
            hasJob = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Blocks until no background save is in flight.</summary>
    public void WaitUntilIdle()
    {
        if (!busy) return;
        lock (gate)
        {
            while (busy) Monitor.Wait(gate);
        }
    }

    /// <summary>Lets a save in flight finish, then ends the thread. Later saves must use <see cref="WriteHere"/>.</summary>
    public void Stop()
    {
        RequestStop();
        thread?.Join();
    }

    /// <summary>Tells the thread to end once a save in flight is done, without waiting for it.</summary>
    public void RequestStop()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Rethrows, on the owner's thread, a failure that was not trouble with the disk (those are logged and
    /// retried): a fault in the writer must not vanish on another thread.
    /// </summary>
    public void RethrowUnexpected()
    {
        ExceptionDispatchInfo? e = unexpected;
        if (e == null) return;
        unexpected = null;
        e.Throw();
    }

    void Run()
    {
        while (true)
        {
            lock (gate)
            {
                while (!hasJob && !stopping) Monitor.Wait(gate);
                if (!hasJob) return;
                hasJob = false;
            }
            WriteHere();
            lock (gate)
            {
                busy = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Encodes the snapshot and writes it the way a careful database commits: to "settings.txt.tmp", synced to
    /// the disk, renamed over "settings.txt", then the folder synced so the rename itself is on the disk. A crash
    /// or a power cut at any moment leaves the old file or the new one, whole.
    /// </summary>
    public void WriteHere()
    {
        try
        {
            SaveStarting?.Invoke();
            Span<(string Key, SettingEntry Entry)> entries = snapshot.AsSpan(0, snapshotCount);
            entries.Sort(ByKey);
            int length = SettingsFormat.Encode(entries, text, ref chars, ref bytes);
            // One write of the whole text: no stream buffer needed.
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes, 0, length);
                StepDone?.Invoke("temp written");
                // fsync: the new text is on the disk before its name replaces the old file's.
                stream.Flush(flushToDisk: true);
                StepDone?.Invoke("temp synced");
            }
            File.Move(tempPath, filePath, overwrite: true);
            StepDone?.Invoke("renamed");
            if (DiskTrouble.SyncFolder(folder)) StepDone?.Invoke("folder synced");
            lastSucceeded = true;
            failureCause = null;
            if (loggedCause != null)
            {
                loggedCause = null;
                Log.Info("settings are saved again in " + filePath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lastSucceeded = false;
            TryDelete(tempPath);
            string cause = DiskTrouble.Cause(e, folder, tempPath);
            failureCause = cause;
            // One line for each new cause: a retry that fails the same way says nothing more.
            if (cause != loggedCause)
            {
                loggedCause = cause;
                Log.Error("settings cannot be saved in " + folder + ": " + cause + " (" + e.Message
                    + "); keeping them in memory and trying again on the next change");
            }
        }
        catch (Exception e)
        {
            lastSucceeded = false;
            TryDelete(tempPath);
            unexpected = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            SavesDone++;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
