using RushLanes.Engine;

namespace RushLanes.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed again (write bits restored first).</summary>
sealed class TempFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "rushlanes-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Root);

    public string this[string name] => Path.Combine(Root, name);

    public string Settings => this[SettingsStore.FileName];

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
