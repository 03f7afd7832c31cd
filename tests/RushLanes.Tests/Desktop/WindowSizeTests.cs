using RushLanes.Desktop;
using RushLanes.Engine;
using RushLanes.Tests.Storage;
using Xunit;

namespace RushLanes.Tests.Desktop;

// The settings file is written from a store of its own, not through the world's PlayerPrefs, so this runs
// beside the tests that take turns with the world.
[Collection(DesktopProcess.SeparateProcess + nameof(WindowSizeTests))]
public class WindowSizeTests
{
    [WindowFact]
    public void The_window_opens_again_at_the_size_it_was_left_at()
    {
        using var folder = new TempFolder();
        var left = SettingsStore.InMemory();
        left.SetInt(WindowPlacement.WidthKey, 360);
        left.SetInt(WindowPlacement.HeightKey, 640);
        left.SetInt(WindowPlacement.FullScreenKey, 0);
        File.WriteAllBytes(folder.Settings, left.ToFileText());
        string shot = folder["shot.png"];
        var result = DesktopProcess.Run(new[] { "--no-ads", "--seconds", "1", "--screenshot", shot, "--data-dir", folder.Root },
            TimeSpan.FromMinutes(2), wrapper: DesktopProcess.VirtualDisplay());
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        Assert.Equal((360, 640), PngImage.ReadSize(shot));
        // And it is remembered again as it was closed.
        Assert.Contains("\"" + WindowPlacement.WidthKey + "\" = 360", File.ReadAllText(folder.Settings));
    }
}
