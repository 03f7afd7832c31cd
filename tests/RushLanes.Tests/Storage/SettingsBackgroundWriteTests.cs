using System.Runtime.CompilerServices;
using RushLanes.Engine;
using Xunit;
using static RushLanes.Tests.Storage.WholeVersions;

namespace RushLanes.Tests.Storage;

/// <summary>Saves made by <see cref="SettingsStore.Tick"/> go to the store's writer thread.</summary>
public class SettingsBackgroundWriteTests
{
    const float Frame = 1f / 60f;

    /// <summary>Blocks every save at its start until released, so a test knows a save is in flight.</summary>
    sealed class HeldSaves : IDisposable
    {
        readonly ManualResetEventSlim release = new(false);
        readonly SemaphoreSlim started = new(0);

        public HeldSaves(SettingsStore store) =>
            store.Writer!.SaveStarting = () =>
            {
                started.Release();
                // A safety net so a fault shows as a failure rather than a hung run.
                if (!release.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the held save was never released");
            };

        /// <summary>Waits until the writer has picked up a save and is holding it.</summary>
        public void WaitUntilHolding() => Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "no save started");

        public void Release() => release.Set();

        public void Dispose()
        {
            release.Set();
            release.Dispose();
            started.Dispose();
        }
    }

    static SettingsStore Open(TempFolder folder) => SettingsStore.Open(folder.Root);

    static void Fill(SettingsStore store, int keys)
    {
        for (int k = 0; k < keys; k++)
        {
            switch (k % 3)
            {
                case 0: store.SetInt("int " + k, k); break;
                case 1: store.SetFloat("float " + k, k * 0.37f); break;
                default: store.SetString("string " + k, "text \"" + k + "\"\n"); break;
            }
        }
    }

    [Fact]
    public void Save_ticks_allocate_nothing_on_the_main_thread()
    {
        const int Frames = 2000;
        using var folder = new TempFolder();
        using var store = Open(folder);
        Fill(store, 40);
        int coins = 0;
        float distance = 0f;

        // A run: a coin every third frame, the distance every fifth, a tick every frame. At 60 frames a second
        // each save is over well before the next is due; waiting for it here stands in for the rest of the frame.
        void RunFrame(int frame)
        {
            if (frame % 3 == 0) store.SetInt("coins", ++coins);
            if (frame % 5 == 0) store.SetFloat("distance", distance += 1.5f);
            store.Tick(Frame);
            store.WaitForPendingWrite();
        }

        for (int frame = 0; frame < 300; frame++) RunFrame(frame);
        int savesBefore = store.Writer!.SavesDone;
        int coinsBefore = coins;
        Assert.True(savesBefore > 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < Frames; frame++) RunFrame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A coin at most three frames after each save, then half a second (31 frames at most, counting
        // float rounding) of being dirty: a save every 34 frames or sooner, all of them on the writer thread.
        int saves = store.Writer.SavesDone - savesBefore;
        Assert.InRange(saves, Frames / 34, Frames);
        Assert.InRange(Open(folder).GetInt("coins"), coinsBefore + 1, coins);
        store.Flush();
        Assert.Equal(coins, Open(folder).GetInt("coins"));
        Assert.Equal(distance, Open(folder).GetFloat("distance"));
    }

    [Fact]
    public void Tick_does_not_wait_for_a_save_in_flight_and_a_burst_of_changes_ends_on_disk()
    {
        using var folder = new TempFolder();
        using var store = Open(folder);
        store.SetInt("coins", 0);
        store.SetString("doomed", "deleted during the burst");
        store.Flush();
        using var held = new HeldSaves(store);

        store.SetInt("coins", 1);
        store.Tick(1f);
        held.WaitUntilHolding();
        int savesBefore = store.Writer!.SavesDone;

        // The frame goes on while the writer is stuck on the disk; nothing else starts meanwhile.
        for (int frame = 2; frame <= 200; frame++)
        {
            store.SetInt("coins", frame);
            if (frame == 100) store.DeleteKey("doomed");
            if (frame == 150) store.SetFloat("distance", 12.5f);
            store.Tick(Frame);
            Assert.True(store.HasUnsavedChanges);
        }
        Assert.Equal(savesBefore, store.Writer.SavesDone);
        Assert.Equal(0, Open(folder).GetInt("coins"));

        held.Release();
        store.WaitForPendingWrite();
        var first = Open(folder);
        Assert.Equal(1, first.GetInt("coins"));
        Assert.True(first.HasKey("doomed"));
        Assert.True(store.HasUnsavedChanges);

        // The changes made during the held save have been dirty long enough: the next tick saves them all.
        store.Tick(Frame);
        store.WaitForPendingWrite();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(savesBefore + 2, store.Writer.SavesDone);
        var last = Open(folder);
        Assert.Equal(200, last.GetInt("coins"));
        Assert.False(last.HasKey("doomed"));
        Assert.Equal(12.5f, last.GetFloat("distance"));
        Assert.Equal(2, last.Count);
    }

    [Fact]
    public void Flush_waits_for_the_save_in_flight_and_leaves_the_latest_values_on_disk()
    {
        using var folder = new TempFolder();
        using var store = Open(folder);
        Fill(store, 30);
        store.Flush();
        using var held = new HeldSaves(store);

        store.SetInt("coins", 1);
        store.Tick(1f);
        held.WaitUntilHolding();
        store.SetInt("coins", 2);
        store.SetString("name", "Ann");
        store.DeleteKey("int 0");

        // The held save is let go while the main thread is on its way into Flush. Were Flush to write
        // beside it, that older save could land last.
        using var flushing = new ManualResetEventSlim(false);
        var releaser = new Thread(() =>
        {
            flushing.Wait();
            held.Release();
        });
        releaser.Start();
        flushing.Set();
        store.Flush();
        releaser.Join();

        Assert.False(store.HasUnsavedChanges);
        Assert.False(File.Exists(folder[SettingsStore.TempFileName]));
        store.Dispose(); // ends the writer thread: nothing can land after this
        var back = Open(folder);
        Assert.Equal(2, back.GetInt("coins"));
        Assert.Equal("Ann", back.GetString("name"));
        Assert.False(back.HasKey("int 0"));
        Assert.Equal(30 - 1 + 2, back.Count);
    }

    [Fact]
    public async Task Every_look_at_the_file_while_the_writer_thread_saves_finds_one_whole_version()
    {
        // The store saves version after version from its writer thread; another thread copies settings.txt at
        // arbitrary moments, which is what a kill at that moment would leave. Each copy holds one whole version.
        using var folder = new TempFolder();
        using var snapshots = new TempFolder();

        using var store = Open(folder);
        FillVersion(store, 0);
        store.Flush();
        Log.Clear();

        var writerDone = new TaskCompletionSource();
        int looks = 0;
        Task reader = Watch(folder, snapshots, writerDone.Task, _ => looks++);

        int savesBefore = store.Writer!.SavesDone;
        try
        {
            for (int version = 1; version <= Versions; version++)
            {
                FillVersion(store, version);
                store.Tick(1f);
                store.WaitForPendingWrite();
                Assert.False(store.HasUnsavedChanges);
            }
        }
        finally
        {
            writerDone.SetResult();
        }
        await reader;

        Assert.Equal(Versions, store.Writer.SavesDone - savesBefore);
        Assert.Equal(Versions, CheckWhole(Open(folder)));
        Assert.True(looks > 0);
        Assert.Empty(TempFolder.Errors());
        Assert.Empty(snapshots.DamagedFiles());
    }

    [Fact]
    public void Writer_thread_failure_logs_once_retries_on_the_next_change_and_says_when_saving_works_again()
    {
        using var temp = new TempFolder();
        using var store = temp.SaveThenLoseFolder();

        store.SetInt("coins", 2);
        store.Tick(1f);
        store.WaitForPendingWrite();
        int savesAfterFailure = store.Writer!.SavesDone;
        Assert.Single(TempFolder.Errors());
        Assert.True(store.HasUnsavedChanges);

        // No change, no retry: ticking on does not hammer the disk.
        for (int frame = 0; frame < 100; frame++) store.Tick(1f);
        store.WaitForPendingWrite();
        Assert.Equal(savesAfterFailure, store.Writer.SavesDone);

        // The next change retries, still with one error line in all.
        store.SetInt("coins", 3);
        store.Tick(1f);
        store.WaitForPendingWrite();
        Assert.Equal(savesAfterFailure + 1, store.Writer.SavesDone);
        Assert.Single(TempFolder.Errors());

        temp.BringFolderBack();
        store.SetInt("coins", 4);
        store.Tick(1f);
        store.WaitForPendingWrite();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(4, SettingsStore.Open(temp.Root).GetInt("coins"));
        Assert.Single(TempFolder.Errors());
        string info = Assert.Single(Log.Lines(), l => l.StartsWith("INFO", StringComparison.Ordinal));
        Assert.EndsWith("settings are saved again in " + temp.Settings, info);
    }

    [Fact]
    public void Dispose_saves_what_is_pending_ends_the_thread_and_the_store_then_saves_on_the_calling_thread()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("coins", 1);
        store.Tick(1f);
        Assert.True(store.Writer!.ThreadRunning);
        store.SetInt("coins", 2); // dirty, not yet due

        store.Dispose();
        Assert.False(store.Writer.ThreadRunning);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, Open(folder).GetInt("coins"));

        store.SetInt("coins", 3);
        store.Tick(1f);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, Open(folder).GetInt("coins"));
        store.Dispose(); // twice is harmless
    }

    [Fact]
    public void A_store_dropped_without_dispose_lets_its_thread_end()
    {
        using var folder = new TempFolder();
        // Made in a method of its own so nothing here keeps the store alive.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static SettingsWriter TickedStore(string root)
        {
            var store = SettingsStore.Open(root);
            store.SetInt("coins", 1);
            store.Tick(1f);
            store.WaitForPendingWrite();
            Assert.True(store.Writer!.ThreadRunning);
            return store.Writer;
        }
        SettingsWriter writer = TickedStore(folder.Root);

        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.True(writer.WaitForThreadEnd(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, Open(folder).GetInt("coins"));
    }

    [Fact]
    public void Stores_that_never_save_in_the_background_start_no_thread()
    {
        using var folder = new TempFolder();
        var flushedOnly = Open(folder);
        flushedOnly.SetInt("coins", 1);
        flushedOnly.Flush();
        Assert.False(flushedOnly.Writer!.ThreadRunning);

        var memory = SettingsStore.InMemory();
        memory.SetInt("coins", 1);
        memory.Tick(1f);
        Assert.False(memory.HasUnsavedChanges);
        Assert.Null(memory.Writer);
        memory.Dispose();
    }

    public static TheoryData<string, string> ValueTexts => new()
    {
        { "int", "int \"v\" = 0" },
        { "int", "int \"v\" = -7" },
        { "int", "int \"v\" = -2147483648" },
        { "int", "int \"v\" = 2147483647" },
        { "float", "float \"v\" = 0.167" },
        { "float", "float \"v\" = -0" },
        { "float", "float \"v\" = 1E-45" },
        { "float", "float \"v\" = -3.4028235E+38" },
        { "float", "float \"v\" = Infinity" },
        { "float", "float \"v\" = -Infinity" },
        { "float", "float \"v\" = NaN" },
        { "float", "float \"v\" = NaN(0x7FC0BEEF)" },
        { "string", "string \"v\" = \"\\u0001\\u007F\\u2028\\uD800 ok\"" },
    };

    [Theory]
    [MemberData(nameof(ValueTexts))]
    public void Values_are_written_as_the_file_layout_says(string type, string line)
    {
        // The writer formats numbers and escapes in place; the text is the one the layout describes.
        using var folder = new TempFolder();
        string valueText = line[(line.IndexOf(" = ", StringComparison.Ordinal) + 3)..];
        using var store = Open(folder);
        switch (type)
        {
            case "int": store.SetInt("v", int.Parse(valueText, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "float":
                store.SetFloat("v", valueText.StartsWith("NaN(0x", StringComparison.Ordinal)
                    ? BitConverter.UInt32BitsToSingle(Convert.ToUInt32(valueText[6..^1], 16))
                    : float.Parse(valueText, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default: store.SetString("v", "\u0001\u007F\u2028\uD800 ok"); break;
        }
        store.Tick(1f);
        store.WaitForPendingWrite();

        Assert.Equal("# Rush Lanes settings v1\n" + line + "\n", File.ReadAllText(folder.Settings));
    }
}
