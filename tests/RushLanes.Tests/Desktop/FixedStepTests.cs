using RushLanes.Tests.Storage;
using Xunit;

namespace RushLanes.Tests.Desktop;

// Two window runs of their own: beside the tests that take turns with the world.
[Collection(DesktopProcess.SeparateProcess + nameof(FixedStepTests))]
public class FixedStepTests
{
    /// <summary>
    /// With the game moved on by whole steps and the world's animations on the game's clock, a seeded run is the
    /// same picture however long its frames took: what before-and-after comparisons of the drawing stand on.
    /// </summary>
    [WindowFact]
    public void Two_fixed_step_runs_of_one_seed_end_on_the_same_picture()
    {
        using var folder = new TempFolder();
        var shots = new List<byte[]>();
        for (int i = 0; i < 2; i++)
        {
            string shot = folder[$"shot{i}.png"];
            var result = DesktopProcess.Run(new[] { "--play", "--autoplay", "--seed", "7", "--no-ads", "--fixed-step", "--seconds", "3",
                "--screenshot", shot, "--data-dir", folder[$"data{i}"] }, TimeSpan.FromMinutes(2), wrapper: DesktopProcess.VirtualDisplay());
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
            shots.Add(PngImage.Read(shot).Rgba);
        }
        Assert.Equal(shots[0], shots[1]);
    }

    /// <summary>
    /// The HUD's badges and buttons are shown from a copy of the texture they are painted in: the copy must put
    /// every picture where its texture coordinates look for it, row for row.
    /// </summary>
    [WindowFact]
    public void The_sprite_atlas_shows_the_same_picture_from_its_copy_as_from_where_it_is_painted()
    {
        using var folder = new TempFolder();
        var shots = new List<byte[]>();
        foreach (string copy in new[] { "1", "0" })
        {
            string shot = folder[$"shot{copy}.png"];
            var result = DesktopProcess.Run(new[] { "--play", "--autoplay", "--seed", "7", "--no-ads", "--fixed-step", "--seconds", "3",
                "--screenshot", shot, "--data-dir", folder[$"data{copy}"] }, TimeSpan.FromMinutes(2), wrapper: DesktopProcess.VirtualDisplay(),
                environment: new Dictionary<string, string?> { [RushLanes.Desktop.Ui.SpriteAtlas.CopyVariable] = copy });
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
            shots.Add(PngImage.Read(shot).Rgba);
        }
        Assert.Equal(shots[0], shots[1]);
    }
}
