/*
 * Checks the settings store and the PlayerPrefs front to it, mostly against real files in a temp
 * folder. The usual path is to open a store on an empty folder, set values, Flush, then open a
 * second store on the same folder, so that what is compared has been through the file. The timing
 * test drives the save with Tick instead and waits for the writer thread before looking at the
 * disk. PlayerPrefs holds one store for the whole process, so a test that points it elsewhere puts
 * an in-memory store back in a finally block.
 */
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Storage;

public class SettingsStoreTests
{
    /// <summary>
    /// Builds a new store from what is on disk at the moment of the call. Changes still held only
    /// in another store's memory do not show up in it.
    /// </summary>
    static SettingsStore Reopen(TempFolder folder) => SettingsStore.Open(folder.Root);

    [Fact]
    public void Each_key_has_one_type_and_reads_of_another_type_give_the_default()
    {
        using var folder = new TempFolder();
        var store = Reopen(folder);
        // Zero equals the default of GetInt and GetFloat, so only HasKey and reads with another
        // default can tell a stored 0 from a missing key.
        store.SetInt("smt", 0);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ann");
        store.SetInt("changes", 3);
        // The later set replaces both value and type. The key stays a single entry, which is why
        // Count is 4 and not 5 below.
        store.SetString("changes", "now a string");
        store.Flush();

        // Checked on the store that wrote them and on one read back from the file.
        foreach (SettingsStore s in new[] { store, Reopen(folder) })
        {
            Assert.True(s.HasKey("smt"));
            Assert.Equal(0.0f, s.GetFloat("smt"));
            // With -1 as default, a stored int 0 converted to float would show as 0 and fail here;
            // the line above could not tell the two apart.
            Assert.Equal(-1f, s.GetFloat("smt", -1f));
            Assert.Equal("-", s.GetString("smt", "-"));

            Assert.Equal(0.25f, s.GetFloat("volume"));
            Assert.Equal(-1, s.GetInt("volume", -1));

            Assert.Equal("Ann", s.GetString("name"));
            Assert.Equal(-1, s.GetInt("name", -1));

            Assert.Equal("now a string", s.GetString("changes"));
            Assert.Equal(-1, s.GetInt("changes", -1));
            Assert.Equal(4, s.Count);
        }
    }

    [Theory]
    [InlineData(" SMT")]
    [InlineData("SMT ")]
    [InlineData("a = b")]
    [InlineData("=")]
    [InlineData("say \"hi\"")]
    [InlineData("\"")]
    [InlineData("two\nlines")]
    [InlineData("crlf\r\nand a lone \r")]
    [InlineData("tab\there")]
    [InlineData("back\\slash\\")]
    [InlineData("\\u0041 is not an escape here")]
    [InlineData("")]
    [InlineData("# looks like a comment")]
    [InlineData("ünïcødé 日本語 🏃‍♀️")]
    [InlineData("\u0000\u0001\u001f\u007f\u0085\u2028\u2029\uFEFF")]
    public void Any_key_and_string_value_come_back_letter_for_letter(string text)
    {
        using var folder = new TempFolder();
        var store = Reopen(folder);
        // The same text is used as key and as value, so quoting is tested on both sides of the
        // equals sign.
        store.SetString(text, text);
        // The suffix keeps this key distinct even when the text is empty. Two entries plus the
        // header line make the three lines counted at the end.
        store.SetInt(text + "|int", 7);
        store.Flush();

        var back = Reopen(folder);
        Assert.Equal(2, back.Count);
        // The default differs from every test case, so a lost entry cannot pass for the empty
        // string.
        Assert.Equal(text, back.GetString(text, "<missing>"));
        Assert.Equal(7, back.GetInt(text + "|int"));
        // One entry a line, whatever the key holds.
        Assert.Equal(3, File.ReadAllText(folder.Settings).TrimEnd('\n').Split('\n').Length);
    }

    [Fact]
    public void Lone_surrogate_halves_come_back()
    {
        // UTF-8 cannot carry these as they are; the file keeps them as escapes.
        using var folder = new TempFolder();
        // A high half alone, a low half between letters, and the two halves in the wrong order.
        string[] keys = ["\ud800", "x\udc00y", "\udfff\ud800"];
        var store = Reopen(folder);
        // Doubling the third key puts a high half right before a low one, so its value holds a
        // valid pair between two lone halves.
        foreach (string key in keys) store.SetString(key, key + key);
        store.Flush();

        var back = Reopen(folder);
        foreach (string key in keys) Assert.Equal(key + key, back.GetString(key, "<missing>"));
    }

    [Theory]
    [InlineData(0x00000000u)] // 0
    [InlineData(0x80000000u)] // -0
    [InlineData(0x3E2B020Cu)] // 0.167
    [InlineData(0x3DCCCCCDu)] // 0.1
    [InlineData(0x3EAAAAABu)] // 1/3
    [InlineData(0x4B800001u)] // 16777218
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x007FFFFFu)] // largest subnormal
    [InlineData(0x7F7FFFFFu)] // float.MaxValue
    [InlineData(0xFF7FFFFFu)] // float.MinValue
    [InlineData(0x7F800000u)] // +Infinity
    [InlineData(0xFF800000u)] // -Infinity
    [InlineData(0xFFC00000u)] // the NaN of 0f/0f
    [InlineData(0x7FC00000u)] // the other quiet NaN
    [InlineData(0x7FC0BEEFu)] // NaN with a payload
    [InlineData(0xFF800001u)] // signalling NaN
    public void Floats_come_back_bit_for_bit(uint bits)
    {
        using var folder = new TempFolder();
        var store = Reopen(folder);
        // Built from raw bits, so the sign of zero and the NaN payload are exactly those of the
        // test case.
        store.SetFloat("f", BitConverter.UInt32BitsToSingle(bits));
        store.Flush();

        float back = Reopen(folder).GetFloat("f", 12345f);
        // Compared as bits because float equality takes -0 for 0 and one NaN for another. Hex
        // keeps a failure readable next to the cases above.
        Assert.Equal(bits.ToString("X8"), BitConverter.SingleToUInt32Bits(back).ToString("X8"));
    }

    [Fact]
    public void Writes_the_documented_text()
    {
        using var folder = new TempFolder();
        var store = Reopen(folder);
        // The keys are set in a different order from the expected text: the file lists them sorted
        // by key, with the leading space before the letters, and does not group them by type.
        store.SetInt("coins", 42);
        store.SetFloat("music volume", 0.8f);
        store.SetInt(" SMT", 1);
        store.SetString("player name", "Ann \"Speedy\" Lee\n");
        store.Flush();

        Assert.Equal(
            "# Rush Lanes settings v1\n" +
            "int \" SMT\" = 1\n" +
            "int \"coins\" = 42\n" +
            "float \"music volume\" = 0.8\n" +
            "string \"player name\" = \"Ann \\\"Speedy\\\" Lee\\n\"\n",
            File.ReadAllText(folder.Settings));
    }

    [Fact]
    public void Reads_a_hand_edited_file()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.Settings, [
            0xEF, 0xBB, 0xBF,
            .. System.Text.Encoding.UTF8.GetBytes(
                "# Rush Lanes settings v1\r\n" +
                "\r\n" +
                "# coins set by hand\r\n" +
                "  int\t\"coins\"   =   -7  \r\n" +
                "float \"speed\" = 1.5e1\r\n" +
                "string \"name\"=\"\\u00e9\\t\"\r\n" +
                "int \"coins\" = 9"),
        ]);
        // The log is shared, so it is emptied here to make Errors() report only what opening this
        // file logs.
        Log.Clear();

        var store = Reopen(folder);
        Assert.Empty(TempFolder.Errors());
        // The key appears twice, first as -7 and then as 9; the last line wins.
        Assert.Equal(9, store.GetInt("coins"));
        Assert.Equal(15f, store.GetFloat("speed"));
        Assert.Equal("é\t", store.GetString("name"));
    }

    [Fact]
    public void Tick_writes_once_the_store_has_been_dirty_for_the_save_delay()
    {
        using var folder = new TempFolder();
        // Declared after the folder and so disposed before it, while the directory still exists.
        using var store = Reopen(folder);
        Assert.Equal(0.5f, store.SaveDelay);

        // Ticks hand the save to the writer thread; WaitForPendingWrite lets the test see its outcome.
        store.SetInt("coins", 1);
        // 0.25 + 0.2 = 0.45 seconds, just short of the 0.5 delay, so no file may exist yet. The
        // 0.05 further down completes it.
        store.Tick(0.25f);
        store.Tick(0.2f);
        store.WaitForPendingWrite();
        Assert.False(File.Exists(folder.Settings));
        Assert.True(store.HasUnsavedChanges);
        store.Tick(0.05f);
        store.WaitForPendingWrite();
        Assert.Equal(1, Reopen(folder).GetInt("coins"));
        Assert.False(store.HasUnsavedChanges);

        // The delay counts from the first unsaved change: coins picked up every frame still reach the disk.
        store.SetInt("coins", 2);
        // 0.3 + 0.1 = 0.4 seconds since the first change leaves the old 1 on disk, and the last
        // 0.1 reaches 0.5. If each set restarted the delay, only 0.1 would have passed by then and
        // 4 would not be written.
        store.Tick(0.3f);
        store.SetInt("coins", 3);
        store.Tick(0.1f);
        store.WaitForPendingWrite();
        Assert.Equal(1, Reopen(folder).GetInt("coins"));
        store.SetInt("coins", 4);
        store.Tick(0.1f);
        store.WaitForPendingWrite();
        Assert.Equal(4, Reopen(folder).GetInt("coins"));

        store.SetInt("coins", 5);
        // Flush needs no ticks and no wait: the file is up to date when it returns.
        store.Flush();
        Assert.Equal(5, Reopen(folder).GetInt("coins"));
    }

    [Fact]
    public void Nothing_changed_means_nothing_written()
    {
        using var folder = new TempFolder();
        var store = Reopen(folder);
        store.SetInt("coins", 4);
        // NaN is not equal to itself under ==, so a plain comparison would take the repeated set
        // below for a change and write the file again.
        store.SetFloat("nan", float.NaN);
        store.DeleteKey("never there");
        store.Flush();
        File.Delete(folder.Settings); // any later write would bring it back

        store.SetInt("coins", 4);
        store.SetFloat("nan", float.NaN);
        store.DeleteKey("never there");
        // Ten seconds of ticks, far beyond the save delay, so a store wrongly marked as changed
        // would have saved.
        for (int frame = 0; frame < 100; frame++) store.Tick(0.1f);
        store.Flush();

        Assert.False(File.Exists(folder.Settings));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Deletes_are_saved_too()
    {
        using var folder = new TempFolder();
        var store = Reopen(folder);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();

        store.DeleteKey("a");
        store.Flush();
        var back = Reopen(folder);
        Assert.False(back.HasKey("a"));
        Assert.Equal(2, back.GetInt("b"));

        // Run on the reopened store, so the entry being removed is one that was loaded from the
        // file.
        back.DeleteAll();
        back.Flush();
        Assert.Equal(0, Reopen(folder).Count);
    }

    [Fact]
    public void Steady_reads_and_idle_ticks_allocate_nothing()
    {
        using var folder = new TempFolder();
        var store = Reopen(folder);
        store.SetInt("coins", 12);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "Ann");
        store.Flush();
        PlayerPrefs.Use(store);
        try
        {
            float sum = 0f;
            // Called directly and never turned into a delegate, so the calls themselves add no
            // allocation to the measurement.
            void Frame()
            {
                sum += store.GetInt("coins") + store.GetFloat("volume") + store.GetString("name").Length;
                // These reads all miss, by wrong type or absent key, because the path that returns
                // the default must be free of allocation too.
                sum += store.GetFloat("coins", 1f) + store.GetInt("missing", 1) + store.GetString("volume", "xy").Length;
                sum += PlayerPrefs.GetInt("coins") + PlayerPrefs.GetFloat("volume", 2f) + PlayerPrefs.GetString("name").Length;
                sum += PlayerPrefs.HasKey("missing") ? 1 : 0;
                store.SetInt("coins", 12); // unchanged value
                store.Tick(1f / 60f);
            }
            // A warm-up, so that one-time costs such as compiling the methods fall before the
            // measurement.
            for (int i = 0; i < 100; i++) Frame();

            // Counts the current thread only; work on the store's writer thread would not be seen
            // here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10_000; i++) Frame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // Uses the sum, so the reads have a result that matters, and shows that they returned
            // real values.
            Assert.True(sum > 0f);
        }
        finally
        {
            PlayerPrefs.Use(SettingsStore.InMemory());
        }
    }

    [Fact]
    public void Player_prefs_goes_to_the_store_in_use()
    {
        using var folder = new TempFolder();
        var memory = SettingsStore.InMemory();
        PlayerPrefs.Use(memory);
        try
        {
            Assert.Same(memory, PlayerPrefs.Store);
            Assert.False(memory.IsPersistent);
            Assert.Null(memory.FilePath);

            Assert.Equal(0, PlayerPrefs.GetInt("missing"));
            Assert.Equal(0f, PlayerPrefs.GetFloat("missing"));
            Assert.Equal("", PlayerPrefs.GetString("missing"));
            Assert.Equal(3, PlayerPrefs.GetInt("missing", 3));
            Assert.Equal(3f, PlayerPrefs.GetFloat("missing", 3f));
            Assert.Equal("d", PlayerPrefs.GetString("missing", "d"));

            PlayerPrefs.SetInt("coins", 5);
            PlayerPrefs.SetFloat("volume", 0.5f);
            PlayerPrefs.SetString("name", "Ann");
            Assert.Equal(5, memory.GetInt("coins"));
            // The key holds an int, so the float read gives 0, the same typing rule as on the
            // store itself.
            Assert.Equal(0f, PlayerPrefs.GetFloat("coins"));
            PlayerPrefs.DeleteKey("coins");
            Assert.False(PlayerPrefs.HasKey("coins"));
            PlayerPrefs.DeleteAll();
            Assert.Equal(0, memory.Count);

            var disk = SettingsStore.Open(folder.Root);
            Assert.True(disk.IsPersistent);
            Assert.Equal(folder.Settings, disk.FilePath);
            PlayerPrefs.Use(disk);
            PlayerPrefs.SetInt("coins", 6);
            PlayerPrefs.Save();
            Assert.Equal(6, SettingsStore.Open(folder.Root).GetInt("coins"));

            // Switching stores flushes the one left behind.
            PlayerPrefs.SetInt("coins", 7);
            // There is no Save before this, so the 7 can reach the file only through the switch.
            PlayerPrefs.Use(memory);
            Assert.Equal(7, SettingsStore.Open(folder.Root).GetInt("coins"));
        }
        finally
        {
            // Runs before the folder is disposed, so if an assertion fails while the disk store is
            // in use, the flush on switching still finds its directory.
            PlayerPrefs.Use(SettingsStore.InMemory());
        }
    }
}
