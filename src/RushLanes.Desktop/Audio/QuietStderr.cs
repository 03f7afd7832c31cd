using System.Runtime.InteropServices;

namespace RushLanes.Desktop.Audio;

/// <summary>
/// Holds back what native libraries print on the error stream while a sound device is being opened (the
/// sound system of a machine without one prints a dozen lines of its own) and hands it over as text, so the
/// game can put it in its log and the terminal stays clean. Only where the process's stream 2 can be
/// redirected (Linux and macOS); elsewhere it lets everything through.
/// </summary>
internal sealed class QuietStderr : IDisposable
{
    const int StderrFd = 2;

    readonly FileStream? sink;
    readonly string? sinkPath;
    readonly int saved = -1;
    string? captured;

    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);

    public QuietStderr()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            sinkPath = Path.Combine(Path.GetTempPath(), "rushlanes-stderr-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + ".txt");
            sink = new FileStream(sinkPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
            Console.Error.Flush();
            saved = dup(StderrFd);
            if (saved < 0 || dup2((int)sink.SafeFileHandle.DangerousGetHandle(), StderrFd) < 0)
            {
                if (saved >= 0) close(saved);
                saved = -1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    /// <summary>True while the error stream is held back.</summary>
    public bool Holding => saved >= 0 && captured == null;

    /// <summary>Gives the error stream back and returns what was printed meanwhile (empty when nothing was).</summary>
    public string Release()
    {
        if (captured != null) return captured;
        captured = "";
        if (saved < 0 || sink == null) return captured;
        Console.Error.Flush();
        dup2(saved, StderrFd);
        close(saved);
        try
        {
            sink.Position = 0;
            using var reader = new StreamReader(sink, leaveOpen: true);
            captured = reader.ReadToEnd().Trim();
        }
        catch (IOException) { }
        return captured;
    }

    public void Dispose()
    {
        Release();
        sink?.Dispose();
    }
}
