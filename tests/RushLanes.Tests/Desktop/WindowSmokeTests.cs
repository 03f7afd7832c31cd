using Xunit;

namespace RushLanes.Tests.Desktop;

[Collection(DesktopProcess.SeparateProcess + nameof(WindowSmokeTests))]
public class WindowSmokeTests
{
    [WindowFact]
    public void A_short_run_in_a_real_window_saves_a_full_size_screenshot_of_the_game()
    {
        string dir = Directory.CreateTempSubdirectory("rushlanes-window-").FullName;
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            var result = DesktopProcess.Run(
                new[] { "--play", "--seconds", "3", "--screenshot", shot, "--data-dir", dir },
                TimeSpan.FromMinutes(3),
                wrapper: DesktopProcess.VirtualDisplay());

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
            Assert.True(File.Exists(shot), "no screenshot\n" + result.Stderr);
            Assert.Equal((540, 960), PngImage.ReadSize(shot));

            var image = PngImage.Read(shot);
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = image.ColourCounts();
            // A drawn scene has sky gradients, shading and a character; a blank or failed frame is one colour.
            Assert.True(colours.Count >= 50, $"only {colours.Count} distinct colours");
            int commonest = colours.Values.Max();
            Assert.True(commonest < image.Width * image.Height * 0.9, $"one colour covers {commonest} of {image.Width * image.Height} pixels");
            string log = File.ReadAllText(Path.Combine(dir, "game.log"));
            Assert.Contains("Screenshot saved", log);
            // A machine without a sound device: the game says so once, in its log, and the terminal stays clean.
            Assert.True(result.Stderr.Trim().Length == 0, "the error stream carried:\n" + result.Stderr);
            Assert.True(log.Split('\n').Count(l => l.Contains("No sound", StringComparison.Ordinal)) <= 1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
