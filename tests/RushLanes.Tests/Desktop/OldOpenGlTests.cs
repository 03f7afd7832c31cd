using Xunit;

namespace RushLanes.Tests.Desktop;

[Collection(DesktopProcess.SeparateProcess + nameof(OldOpenGlTests))]
public class OldOpenGlTests
{
    const string ExitMark = "program exit code ";

    [WindowFact]
    public void An_opengl_older_than_3_3_ends_the_window_program_with_code_2_and_one_line_saying_so()
    {
        string dir = Directory.CreateTempSubdirectory("rushlanes-oldgl-").FullName;
        try
        {
            // Mesa, which draws under the virtual display, offers only the version this variable names.
            foreach (string version in new[] { "2.1", "3.0" })
            {
                // The program's own exit code is passed out on a line of its own: xvfb-run's exit code can be its own
                // (a failed clean-up of its temporary folder).
                var result = DesktopProcess.Run(
                    new[] { "--play", "--seconds", "1", "--data-dir", dir },
                    TimeSpan.FromMinutes(2),
                    wrapper: DesktopProcess.VirtualDisplay("sh", "-c", "\"$0\" \"$@\"; echo \"" + ExitMark + "$?\" >&2"),
                    environment: new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = version });

                var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Where(l => !l.StartsWith("xvfb-run:", StringComparison.Ordinal)).ToList();
                string exit = Assert.Single(lines, l => l.StartsWith(ExitMark, StringComparison.Ordinal));
                Assert.True(exit == ExitMark + "2", $"OpenGL {version}: {exit}\n{result.Stderr}");
                lines.Remove(exit);
                string line = Assert.Single(lines);
                Assert.StartsWith("Rush Lanes needs a display with OpenGL 3.3: the display's OpenGL is older than 3.3", line);
                Assert.Empty(result.Stdout);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
