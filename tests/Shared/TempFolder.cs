using RushLanes.Engine;

namespace RushLanes.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed again (write bits restored first).</summary>
sealed class TempFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "rushlanes-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Root);

    public string this[string name] => Path.Combine(Root, name);

    public string Settings => this[SettingsStore.FileName];

    /// <summary>What a player deleting the game's folder mid-run leaves: a file where the folder was, so no save can land.</summary>
    void LoseFolder()
    {
        Directory.Delete(Root, recursive: true);
        File.WriteAllText(Root, "the folder is gone");
    }

    /// <summary>Where the lost-folder tests start: a store here that has saved "coins" 1, then the folder lost and the log cleared.</summary>
    public SettingsStore SaveThenLoseFolder()
    {
        var store = SettingsStore.Open(Root);
        store.SetInt("coins", 1);
        store.Flush();
        LoseFolder();
        Log.Clear();
        return store;
    }

    /// <summary>Puts an empty folder back where <see cref="LoseFolder"/> took it away.</summary>
    public void BringFolderBack()
    {
        File.Delete(Root);
        Directory.CreateDirectory(Root);
    }

    public string[] DamagedFiles() => Directory.GetFiles(Root, "settings.damaged-*.txt");

    public void Dispose()
    {
        if (File.Exists(Root)) File.Delete(Root); // a test may put a file where the folder was
        if (!Directory.Exists(Root)) return;
        if (!OperatingSystem.IsWindows())
        {
            foreach (string dir in Directory.GetDirectories(Root, "*", SearchOption.AllDirectories).Append(Root))
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(Root, recursive: true);
    }

    /// <summary>The error lines logged since the last Log.Clear().</summary>
    public static List<string> Errors() => Log.Lines().Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToList();
}
