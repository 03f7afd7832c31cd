using System.Diagnostics;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// Runs the built desktop program (copied next to the tests by the project reference) as a separate process,
/// or, when <see cref="PackagedVariable"/> names one, a packaged self-contained program, started on its own.
/// </summary>
internal static class DesktopProcess
{
    /// <summary>
    /// The collection name prefix for test classes that only run the program as a separate process and touch
    /// nothing of this process's world: each such class runs beside the in-process tests, not after them.
    /// </summary>
    public const string SeparateProcess = "Separate process: ";

    public const string PackagedVariable = "RUSHLANES_PROGRAM";

    /// <summary>The packaged program to run instead of the built one, if the variable names one.</summary>
    public static string? PackagedProgram
    {
        get
        {
            string? path = Environment.GetEnvironmentVariable(PackagedVariable);
            if (string.IsNullOrWhiteSpace(path)) return null;
            path = Path.GetFullPath(path);
            if (!File.Exists(path)) throw new FileNotFoundException(PackagedVariable + " names no file", path);
            return path;
        }
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string ProgramPath
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "RushLanes.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("The desktop program was not built next to the tests", path);
            return path;
        }
    }

    /// <summary>The dotnet host running these tests (falls back to the one on the PATH).</summary>
    public static string DotnetHost
    {
        get
        {
            string? self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
            return "dotnet";
        }
    }

    /// <summary>
    /// The wrapper that runs the program in a window on a virtual display of its own (1280 x 1024), followed by
    /// <paramref name="then"/> (a command the program's arguments go to, if any).
    /// </summary>
    /// <remarks>
    /// Window runs go side by side. "xvfb-run -a" takes the first display number without a lock file, so two
    /// started at once could reach for the same one; each run here starts its search at a number of its own
    /// (ten apart for each test process), and xvfb-run moves on to the next number if one is taken after all.
    /// </remarks>
    public static string[] VirtualDisplay(params string[] then)
    {
        string xvfb = WindowFactAttribute.XvfbRun ?? throw new Xunit.Sdk.XunitException(
            "xvfb-run is required (" + WindowFactAttribute.RequireVariable + "=1) but not installed.");
        int start = 200 + Environment.ProcessId % 500 * 10 + Interlocked.Increment(ref windowRuns) % 10;
        return [xvfb, "-n", start.ToString(System.Globalization.CultureInfo.InvariantCulture), "-a", "-s", "-screen 0 1280x1024x24", .. then];
    }

    // Window runs started by this process so far.
    static int windowRuns;

    /// <summary>Runs the program with arguments: directly, or through a wrapper (<see cref="VirtualDisplay"/>) given before it.</summary>
    public static Result Run(IEnumerable<string> programArgs, TimeSpan timeout, IEnumerable<string>? wrapper = null, IDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        var command = new List<string>();
        if (wrapper != null) command.AddRange(wrapper);
        string? packaged = PackagedProgram;
        if (packaged != null)
        {
            // A self-contained package carries its own runtime: it is started directly, not through dotnet.
            command.Add(packaged);
            psi.Environment.Remove("DOTNET_ROOT");
        }
        else
        {
            command.Add(DotnetHost);
            command.Add(ProgramPath);
        }
        command.AddRange(programArgs);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"'{string.Join(' ', command)}' did not finish within {timeout.TotalSeconds:0} s.\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Finds a program on the PATH.</summary>
    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
