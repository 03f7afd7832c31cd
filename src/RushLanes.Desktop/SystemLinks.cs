using System.ComponentModel;
using System.Diagnostics;
using RushLanes.Engine;

namespace RushLanes.Desktop;

/// <summary>
/// Opens addresses with the system's opener: xdg-open on Linux, open on macOS, the default handler on Windows.
/// The address is passed as one argument, never through a shell command line. A missing opener, or an opener
/// that reports that nothing handles the address, gives one log line; the game goes on either way.
/// </summary>
internal static class SystemLinks
{
    static readonly List<(Process process, string url)> running = new();

    public static void Install() => Application.UrlOpener = Open;

    static void Open(string url)
    {
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!start.UseShellExecute) start.ArgumentList.Add(url);
            start.RedirectStandardError = !start.UseShellExecute;
            start.RedirectStandardOutput = !start.UseShellExecute;
            var process = Process.Start(start);
            if (process == null) { Log.Error("Could not open " + url + ": the system opener did not start."); return; }
            if (start.RedirectStandardOutput) { process.StandardOutput.ReadToEndAsync(); process.StandardError.ReadToEndAsync(); }
            running.Add((process, url));
            Log.Info("Opening " + url);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("Could not open " + url + ": no system opener (" + e.Message + ").");
        }
    }

    /// <summary>Once a frame: says once for each opener that has ended in failure that nothing could open its address.</summary>
    public static void Poll()
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var (process, url) = running[i];
            if (!process.HasExited) continue;
            if (process.ExitCode != 0) Log.Error("Could not open " + url + ": nothing on this system handles it (the opener ended with code " + process.ExitCode + ").");
            process.Dispose();
            running.RemoveAt(i);
        }
    }
}
