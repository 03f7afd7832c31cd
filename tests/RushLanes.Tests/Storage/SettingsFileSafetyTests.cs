/*
 * Checks that a SettingsStore keeps the player's values when the settings file is damaged, the
 * folder cannot be written or a save is cut short. Most tests arrange the trouble on disk, clear
 * the log, open a store and then compare values, files and logged errors. A file without the
 * header is moved aside whole, while a bad entry under a good header costs only that entry and
 * leaves a copy. The last test saves version after version while a second task watches the file,
 * with the shared helpers in WholeVersions filling and checking the versions.
 */
using System.Text;
using RushLanes.Engine;
using Xunit;
using static RushLanes.Tests.Storage.WholeVersions;

namespace RushLanes.Tests.Storage;

public class SettingsFileSafetyTests
{
    const string Header = "# Rush Lanes settings v1\n";

    /// <summary>
    /// None of these starts with the header line. The last row holds a well-formed entry, yet
    /// without the header the whole file is refused.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "binary garbage", [0x00, 0xFF, 0x13, 0x37, 0x0A, 0x42] },
        { "empty", [] },
        { "no header", Encoding.UTF8.GetBytes("int \"coins\" = 1\n") },
    };

    /// <summary>Opens a store on a settings file holding these bytes, with the log cleared just before.</summary>
    static SettingsStore OpenOn(TempFolder folder, byte[] bytes)
    {
        // Raw bytes, so content that is not valid text reaches the store unchanged.
        File.WriteAllBytes(folder.Settings, bytes);
        Log.Clear();
        return SettingsStore.Open(folder.Root);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_is_no_settings_file_is_moved_aside_whole_and_the_store_starts_fresh(string what, byte[] bytes)
    {
        using var folder = new TempFolder();
        var store = OpenOn(folder, bytes);

        Assert.True(store.IsPersistent, what);
        Assert.Equal(0, store.Count);
        // Moved, not copied: there is no settings file again until the next save.
        Assert.False(File.Exists(folder.Settings));
        string moved = Assert.Single(folder.DamagedFiles());
        Assert.Equal(bytes, File.ReadAllBytes(moved));
        string error = Assert.Single(TempFolder.Errors());
        Assert.Contains(folder.Settings, error);
        Assert.Contains(moved, error);
        Assert.Contains("line 1:", error);

        // A fresh start that saves normally and leaves the moved file alone.
        store.SetInt("coins", 3);
        store.Flush();
        Assert.Equal(3, SettingsStore.Open(folder.Root).GetInt("coins"));
        Assert.Equal(bytes, File.ReadAllBytes(moved));
    }

    // Each bad line sits between good entries; "coins" is written once well and then badly where the key can be read.
    public static TheoryData<string, byte[], int, string?> DamagedEntries => new()
    {
        { "coins out of range", Lines("int \"coins\" = 1099511627776"), 4, "coins" },
        { "unknown type", Lines("bool \"music\" = true"), 4, null },
        { "unclosed quote", Lines("string \"name\" = \"Ann"), 4, "name" },
        { "unknown escape", Lines("string \"name\" = \"A\\q\""), 4, "name" },
        { "bad float", Lines("float \"volume\" = 0,5"), 4, "volume" },
        { "text after the value", Lines("int \"coins\" = 1 2"), 4, "coins" },
        { "not UTF-8", [.. Lines("string \"b\" = \"")[..^(Tail.Length + 1)], 0xC3, 0x28, (byte)'"', (byte)'\n', .. Encoding.UTF8.GetBytes(Tail)], 4, null },
    };

    /// <summary>
    /// Must stay plain ASCII: the "not UTF-8" row uses Tail.Length as a count of bytes when it cuts
    /// the tail and the newline before it off the array, to put 0xC3 0x28 inside the quotes. 0xC3
    /// opens a two-byte sequence that 0x28 cannot finish.
    /// </summary>
    const string Tail = "int \"unicornpurchase\" = 4\nstring \"issoundon\" = \"False\"\n";

    /// <summary>A file with good entries on lines 2, 3, 5 and 6, and <paramref name="bad"/> on line 4.</summary>
    static byte[] Lines(string bad) =>
        Encoding.UTF8.GetBytes(Header + "int \"highScore\" = 5120\nint \"coins\" = 812\n" + bad + "\n" + Tail);

    /// <summary>
    /// Every row has the same four good entries around one bad line, so the expected values are the
    /// same throughout and only the reported line and key come from the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_bad_entry_loses_only_itself_is_logged_and_kept_in_a_copy(string what, byte[] bytes, int badLine, string? badKey)
    {
        using var folder = new TempFolder();
        var store = OpenOn(folder, bytes);

        Assert.True(store.IsPersistent, what);
        Assert.Equal(1, store.DamagedEntries);
        Assert.Equal(5120, store.GetInt("highScore"));
        // The good "coins" line before the bad one keeps its value.
        Assert.Equal(812, store.GetInt("coins"));
        // This entry comes after the bad line, so reading has to go on past the damage.
        Assert.Equal(4, store.GetInt("unicornpurchase"));
        Assert.Equal("False", store.GetString("issoundon"));
        // The four good entries only: a bad "name" or "volume" is not added with a default value.
        Assert.Equal(4, store.Count);
        string error = Assert.Single(TempFolder.Errors());
        Assert.Contains(folder.Settings, error);
        Assert.Contains("line " + badLine, error);
        // A null key marks the rows where the message is only held to the line number.
        if (badKey != null) Assert.Contains("\"" + badKey + "\"", error);
        string copy = Assert.Single(folder.DamagedFiles());
        Assert.Contains(copy, error);
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        // Opening does not rewrite the settings file; the bad line stays in it until the next
        // save.
        Assert.Equal(bytes, File.ReadAllBytes(folder.Settings));

        // The next save drops the bad line; the copy stays as it was and the next start is clean.
        store.SetInt("coins", 813);
        store.Flush();
        Log.Clear();
        var reopened = SettingsStore.Open(folder.Root);
        Assert.Empty(TempFolder.Errors());
        Assert.Equal(0, reopened.DamagedEntries);
        Assert.Equal(813, reopened.GetInt("coins"));
        Assert.Equal(5120, reopened.GetInt("highScore"));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }

    /// <summary>
    /// The two files take different routes: the first has no header and is moved, the second has a
    /// good header with an unknown type and is copied. Both must end up under names of their own.
    /// </summary>
    [Fact]
    public void Second_damaged_file_does_not_replace_the_first()
    {
        using var folder = new TempFolder();
        byte[] first = Encoding.UTF8.GetBytes("first garbage");
        byte[] second = Encoding.UTF8.GetBytes(Header + "colour \"car\" = 3\n");

        File.WriteAllBytes(folder.Settings, first);
        SettingsStore.Open(folder.Root);
        File.WriteAllBytes(folder.Settings, second);
        SettingsStore.Open(folder.Root);

        string[] moved = folder.DamagedFiles();
        Assert.Equal(2, moved.Length);
        // Sorted as hex text, so the check does not depend on the names or the order in which the
        // files are listed.
        var contents = moved.Select(File.ReadAllBytes).Select(Convert.ToHexString).Order().ToArray();
        Assert.Equal(new[] { first, second }.Select(Convert.ToHexString).Order().ToArray(), contents);
    }

    public enum Unwritable { ParentIsAFile, FolderIsAFile, ReadOnlyFolder }

    [Theory]
    [InlineData(Unwritable.ParentIsAFile)]
    [InlineData(Unwritable.FolderIsAFile)]
    [InlineData(Unwritable.ReadOnlyFolder)]
    public void Unwritable_folder_logs_once_and_keeps_settings_in_memory(Unwritable kind)
    {
        using var temp = new TempFolder();
        string dataFolder = temp["data"];
        switch (kind)
        {
            case Unwritable.ParentIsAFile:
                File.WriteAllText(temp["data"], "a file, not a folder");
                // The folder would have to be created beneath a file, which cannot be done.
                dataFolder = Path.Combine(temp["data"], "settings");
                break;
            case Unwritable.FolderIsAFile:
                File.WriteAllText(dataFolder, "a file, not a folder");
                break;
            case Unwritable.ReadOnlyFolder:
                // Saves once while the folder is still writable, so there is a value, 8, that must
                // be readable after write access is gone.
                var before = SettingsStore.Open(dataFolder);
                before.SetInt("coins", 8);
                before.Flush();
                // Unix file modes do not exist on Windows, so this row ends here.
                if (OperatingSystem.IsWindows()) return;
                // Takes the write bit from owner, group and others. Read and execute stay, so the
                // settings file can still be found and opened.
                File.SetUnixFileMode(dataFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                    | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                break;
        }
        // Run as root a read-only folder is still writable; then the store must simply save as usual.
        bool writable = CanCreateFileIn(dataFolder);
        // Listed after the probe has been deleted and before the store is opened, so a difference
        // later can only be something the store left behind.
        string[] filesBefore = Directory.GetFileSystemEntries(temp.Root, "*", SearchOption.AllDirectories);
        Log.Clear();

        using var store = SettingsStore.Open(dataFolder);
        if (kind == Unwritable.ReadOnlyFolder) Assert.Equal(8, store.GetInt("coins"));
        // Each round offers the store two chances to save, by Tick and by Flush, and the value in
        // memory must follow every change whether or not the disk takes it.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("coins", i);
            store.Tick(1f);
            store.Flush();
            Assert.Equal(i, store.GetInt("coins"));
        }

        // The store must come to the same answer as the probe did.
        Assert.Equal(writable, store.IsPersistent);
        if (writable)
        {
            Assert.Empty(TempFolder.Errors());
            Assert.Equal(4, SettingsStore.Open(dataFolder).GetInt("coins"));
        }
        else
        {
            string error = Assert.Single(TempFolder.Errors());
            Assert.Contains("settings cannot be saved in " + dataFolder, error);
            Assert.Contains("in memory", error);
            // Failed saves leave no temporary or probing file behind.
            Assert.Equal(filesBefore, Directory.GetFileSystemEntries(temp.Root, "*", SearchOption.AllDirectories));
        }
    }

    /// <summary>
    /// Finds out by trying, because mode bits do not bind root. Where a file stands in the way,
    /// CreateDirectory throws an IOException and the answer is false; an exception of another kind
    /// is let through and fails the test.
    /// </summary>
    static bool CanCreateFileIn(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // A name made from a new Guid cannot overwrite a file that is already there.
            string probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public void Missing_folder_is_created()
    {
        using var temp = new TempFolder();
        // Neither "a" nor "b" exists, so more than one level has to be created.
        string dataFolder = Path.Combine(temp.Root, "a", "b");
        var store = SettingsStore.Open(dataFolder);
        store.SetString("name", "Ann");
        store.Flush();
        Assert.True(store.IsPersistent);
        Assert.Equal("Ann", SettingsStore.Open(dataFolder).GetString("name"));
    }

    [Fact]
    public void Folder_lost_while_playing_logs_once_and_saves_again_when_it_is_back()
    {
        using var temp = new TempFolder();
        using var store = temp.SaveThenLoseFolder();
        // Five changes, each tried by Tick and by Flush, must still add up to a single error line.
        for (int i = 2; i <= 6; i++)
        {
            store.SetInt("coins", i);
            store.Tick(1f);
            store.Flush();
        }
        string error = Assert.Single(TempFolder.Errors());
        Assert.Contains("settings cannot be saved in " + temp.Root, error);
        Assert.Equal(6, store.GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);

        temp.BringFolderBack();
        // No value has changed since the last failure; Flush writes because the store still has
        // unsaved changes.
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(6, SettingsStore.Open(temp.Root).GetInt("coins"));
        // Recovery adds no error: the count is still the one from the loss.
        Assert.Single(TempFolder.Errors());
    }

    /// <summary>
    /// The leftovers are cut at three places: before the first byte, inside the header and inside
    /// an entry. The last one already holds a readable coins = 99, which must not win over the
    /// saved 10.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("# Rush Lanes sett")]
    [InlineData("# Rush Lanes settings v1\nint \"coins\" = 99\nstring \"name\" = \"half")]
    public void Save_cut_short_leaves_the_old_file_in_charge(string leftover)
    {
        using var folder = new TempFolder();
        var store = SettingsStore.Open(folder.Root);
        store.SetInt("coins", 10);
        store.SetString("name", "Ann");
        store.Flush();
        // What a kill during the next save leaves behind: a partial temporary file beside the good one.
        File.WriteAllText(folder[SettingsStore.TempFileName], leftover);
        Log.Clear();

        var reopened = SettingsStore.Open(folder.Root);
        Assert.Empty(TempFolder.Errors());
        // A leftover temporary file is no damage, so it is neither reported nor kept as a copy.
        Assert.Empty(folder.DamagedFiles());
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.Equal("Ann", reopened.GetString("name"));

        reopened.SetInt("coins", 11);
        reopened.Flush();
        // The next save is not held up by the leftover, and its rename leaves no temporary file.
        Assert.False(File.Exists(folder[SettingsStore.TempFileName]));
        var again = SettingsStore.Open(folder.Root);
        Assert.Equal(11, again.GetInt("coins"));
        Assert.Equal("Ann", again.GetString("name"));
    }

    [Fact]
    public async Task Every_look_at_the_file_finds_one_whole_version()
    {
        // The writer saves version after version; meanwhile another thread snapshots settings.txt at
        // arbitrary moments, which is what a crash at that moment would leave. Each snapshot, and each
        // reopen between saves, must hold exactly one version, complete.
        using var folder = new TempFolder();
        // A folder apart from the store's, so that copies, and anything set aside when a copy is
        // opened, do not mix with the files being saved.
        using var snapshots = new TempFolder();

        var first = SettingsStore.Open(folder.Root);
        // Version 0 is on disk before the watcher starts, so its first look already finds a file.
        FillVersion(first, 0);
        first.Flush();
        Log.Clear();

        var writerDone = new TaskCompletionSource();
        // Read only after the watcher has been awaited, so the test does not touch the set while
        // versions are being added.
        var seen = new HashSet<int>();
        Task reader = Watch(folder, snapshots, writerDone.Task, version => seen.Add(version));

        try
        {
            for (int version = 1; version <= Versions; version++)
            {
                var store = SettingsStore.Open(folder.Root);
                // Each round opens a new store and must find exactly what the round before saved:
                // version 1 finds 0, version 2 finds 1.
                Assert.Equal(version - 1, CheckWhole(store));
                FillVersion(store, version);
                store.Flush();
            }
        }
        finally
        {
            // In a finally block so the watcher is told that writing is over even when a check
            // above throws.
            writerDone.SetResult();
        }
        // Awaiting also brings out a failure from the watcher's own checks.
        await reader;

        Assert.Equal(Versions, CheckWhole(SettingsStore.Open(folder.Root)));
        // Without at least one look, the checks on the copies would have passed without testing
        // anything.
        Assert.NotEmpty(seen);
        Assert.Empty(TempFolder.Errors());
        Assert.Empty(snapshots.DamagedFiles());
    }
}
