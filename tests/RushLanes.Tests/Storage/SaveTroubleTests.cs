/*
 * Follows single saves of a SettingsStore through their steps and through failures that the tests
 * arrange by putting something in the temporary file's place. A save writes that file and then
 * renames it over the settings file, so a failure before the rename leaves the old values on disk.
 * The tests read the result back through a second store opened on the same folder, because the
 * first would answer from memory.
 */
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Storage;

/// <summary>What a save does to survive a power cut, and what it says when the disk will not take it.</summary>
public class SaveTroubleTests
{
    [Fact]
    public void A_save_syncs_the_temporary_file_before_the_rename_and_the_folder_after_it()
    {
        using var folder = new TempFolder();
        using var store = SettingsStore.Open(folder.Root);
        var steps = new List<string>();
        store.Writer!.StepDone = steps.Add;

        store.SetInt("coins", 7);
        store.Flush();

        // The order is the point: the content must be on disk before the rename gives it the real
        // name, or a power cut could leave that name on incomplete data. Syncing the folder
        // afterwards makes the rename itself last.
        var expected = new List<string> { "temp written", "temp synced", "renamed" };
        if (!OperatingSystem.IsWindows()) expected.Add("folder synced");
        Assert.Equal(expected, steps);
        Assert.Equal(7, SettingsStore.Open(folder.Root).GetInt("coins"));
    }

    [Fact]
    public void A_full_disk_is_named_once_kept_in_memory_and_the_next_change_saves_again()
    {
        // Linux's /dev/full refuses every write with "no space left": the temporary file is pointed at it.
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        using var folder = new TempFolder();
        using var store = SettingsStore.Open(folder.Root);
        // A good save first, so there is an older value, 10, that the failed saves must leave in
        // place.
        store.SetInt("coins", 10);
        store.Flush();
        File.CreateSymbolicLink(folder[SettingsStore.TempFileName], "/dev/full");
        Log.Clear();

        store.SetInt("coins", 258);
        store.Flush();
        // A failed save takes its temporary file (here the link) away; a second failure of the same kind says nothing more.
        File.CreateSymbolicLink(folder[SettingsStore.TempFileName], "/dev/full");
        store.SetInt("coins", 259);
        store.Flush();

        string error = Assert.Single(TempFolder.Errors());
        Assert.Contains("settings cannot be saved in " + folder.Root + ": the disk is full", error);
        Assert.Equal("the disk is full", store.SaveProblem);
        Assert.False(store.IsPersistent);
        // The change stays marked as unsaved, so the value in memory is still waiting for a save
        // that works.
        Assert.True(store.HasUnsavedChanges);
        // Neither 258 nor 259 reached the settings file, since both saves failed before the
        // rename.
        Assert.Equal(10, SettingsStore.Open(folder.Root).GetInt("coins"));

        // The second failure took its link away too, so this save writes an ordinary temporary
        // file.
        store.SetInt("coins", 260);
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.True(store.IsPersistent);
        Assert.Equal(260, SettingsStore.Open(folder.Root).GetInt("coins"));
        Assert.Contains(Log.Lines(), l => l.StartsWith("INFO ", StringComparison.Ordinal) && l.Contains("saved again"));
    }

    [Fact]
    public void A_folder_in_the_temporary_file_s_place_is_named_and_saving_resumes_once_it_is_gone()
    {
        using var folder = new TempFolder();
        string temp = folder[SettingsStore.TempFileName];
        // The content matters: an empty folder in this place is simply removed, but one that holds
        // something must be left alone.
        Directory.CreateDirectory(Path.Combine(temp, "something"));
        Log.Clear();

        using var store = SettingsStore.Open(folder.Root);
        store.SetInt("coins", 3);
        store.Flush();

        string error = Assert.Single(TempFolder.Errors());
        Assert.Contains("\"settings.txt.tmp\" in the data folder is a folder, not a file", error);
        // The system may report opening a folder as a file as "access denied"; the message has to
        // give the real cause instead.
        Assert.DoesNotContain("denied", store.SaveProblem!);
        Assert.Contains("is a folder", store.SaveProblem);
        Assert.True(Directory.Exists(Path.Combine(temp, "something")));

        Directory.Delete(temp, recursive: true);
        store.SetInt("coins", 4);
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Equal(4, SettingsStore.Open(folder.Root).GetInt("coins"));
    }

    [Fact]
    public void An_empty_folder_in_the_temporary_file_s_place_is_simply_removed()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder[SettingsStore.TempFileName]);
        Log.Clear();

        using var store = SettingsStore.Open(folder.Root);
        store.SetInt("coins", 3);
        store.Flush();

        // Clearing the empty folder away is part of a normal save, so nothing is logged as an
        // error.
        Assert.Empty(TempFolder.Errors());
        Assert.Null(store.SaveProblem);
        Assert.Equal(3, SettingsStore.Open(folder.Root).GetInt("coins"));
    }
}
