using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Storage;

/// <summary>
/// Numbered versions of a settings file, each a full set of keys, and a watcher that copies the file from another
/// thread at arbitrary moments (what a kill at that moment would leave) and checks each copy holds one whole version.
/// </summary>
static class WholeVersions
{
    public const int Versions = 150, KeysPerVersion = 40;
    static readonly string Padding = new('x', 200);

    public static void FillVersion(SettingsStore store, int version)
    {
        for (int k = 0; k < KeysPerVersion; k++) store.SetInt("key " + k, version);
        store.SetString("tail", version + Padding);
    }

    /// <summary>Checks the store holds exactly one version, complete, and returns its number.</summary>
    public static int CheckWhole(SettingsStore store)
    {
        int version = store.GetInt("key 0", -1);
        Assert.Equal(KeysPerVersion + 1, store.Count);
        for (int k = 0; k < KeysPerVersion; k++) Assert.Equal(version, store.GetInt("key " + k, -1));
        Assert.Equal(version + Padding, store.GetString("tail"));
        return version;
    }

    /// <summary>
    /// Until <paramref name="done"/> completes, copies the settings file of <paramref name="folder"/> into
    /// <paramref name="snapshots"/> and checks each copy is one whole version, never older than the one before;
    /// <paramref name="looked"/> hears the version of every copy.
    /// </summary>
    public static Task Watch(TempFolder folder, TempFolder snapshots, Task done, Action<int> looked) => Task.Run(() =>
    {
        int last = 0;
        do
        {
            File.Copy(folder.Settings, snapshots.Settings, overwrite: true);
            int version = CheckWhole(SettingsStore.Open(snapshots.Root));
            Assert.InRange(version, last, Versions);
            last = version;
            looked(version);
        } while (!done.IsCompleted);
    });
}
