using RushLanes.Desktop;
using RushLanes.Desktop.Rendering;
using RushLanes.Desktop.Ui;
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Game;

/// <summary>Every model and picture the game asks for is one the renderer and the UI drawer know.</summary>
public class DrawKeyTests
{
    /// <summary>The keys met so far, each with the first object that used it.</summary>
    sealed class KeysSeen
    {
        public readonly Dictionary<string, string> Models = new(StringComparer.Ordinal), Sprites = new(StringComparer.Ordinal);
        readonly List<GameObject> objects = new();

        /// <summary>Every object there is, shown or hidden, the templates' prototypes included.</summary>
        public void Scan()
        {
            objects.Clear();
            Runtime.CollectObjects(objects);
            foreach (var go in objects)
            {
                if (go.GetComponent<MeshRenderer>() is { } mr) Models.TryAdd(mr.model, go.name);
                if (go.GetComponent<Image>() is { sprite: { } sprite }) Sprites.TryAdd(sprite, go.name);
            }
        }

        public void Run(GameHost host, float seconds, Action? eachFrame = null)
        {
            for (int frame = 0; frame < seconds * 60f && !Application.QuitRequested; frame++)
            {
                eachFrame?.Invoke();
                host.Step();
                if (frame % 15 == 0) Scan();
            }
            Scan();
        }
    }

    [Fact]
    public void Every_screen_and_a_seeded_run_use_only_keys_the_drawers_know()
    {
        var seen = new KeysSeen();

        // A seeded autoplay from the start screen into a run (the staged moments below bring the crash and its panels).
        using (var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Autoplay = true, Seed = 1 }))
        {
            seen.Run(host, 60f);
            Assert.True(host.RunsStarted >= 1, "the autopilot never started a run");
            Assert.Equal(0, Faults.Total);
        }

        // Each staged moment: the flight, the ride, the pause, the game over, the letter, the screens of the menu.
        foreach (var moment in GameHost.StageMoments)
        {
            using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = GameHost.StageStartsRun(moment), NoAds = true, Stage = moment });
            seen.Run(host, 4f);
            Assert.Equal(0, Faults.Total);
        }

        // Buttons pressed at random on whatever screen is up, so the screens between runs are opened too.
        using (var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 7 }))
        {
            host.Stats.CoinsCount = 5000;
            var rng = new Random(7);
            var buttons = new List<Button>();
            seen.Run(host, 120f, () =>
            {
                if (rng.Next(20) != 0) return;
                buttons.Clear();
                UiSystem.CollectButtons(buttons);
                if (buttons.Count > 0) buttons[rng.Next(buttons.Count)].Click();
            });
        }

        Assert.Contains(ModelKeys.TrainRed, seen.Models.Keys);                 // the scan reaches the track,
        Assert.Contains(SpriteKeys.Pause, seen.Sprites.Keys);                  // the HUD
        Assert.Contains(seen.Sprites.Keys, k => k.StartsWith(LetterSprites.GreyPrefix, StringComparison.Ordinal));   // and the daily word
        Assert.Empty(seen.Models.Where(k => !ModelLibrary.Builders.ContainsKey(k.Key)).Select(k => $"{k.Key} (on {k.Value})"));
        Assert.Empty(seen.Sprites.Where(k => !UiView.Knows(k.Key)).Select(k => $"{k.Key} (on {k.Value})"));
    }

    [Fact]
    public void The_drawers_know_every_key_of_the_games_tables()
    {
        Assert.Empty(ModelKeys.All.Where(k => !ModelLibrary.Builders.ContainsKey(k)));
        Assert.Equal(ModelKeys.All.Length, ModelLibrary.Builders.Count);
        Assert.Empty(SpriteKeys.Shapes.AddRange(SpriteKeys.Icons).Where(k => !UiView.Knows(k)));
        for (char c = 'A'; c <= 'Z'; c++)
        {
            Assert.True(UiView.Knows(LetterSprites.Grey(c)));
            Assert.True(UiView.Knows(LetterSprites.Green(c)));
        }
        Assert.False(UiView.Knows("icon.nothing"));
        Assert.False(UiView.Knows("letter.grey.?"));
    }

    [Fact]
    public void An_unknown_key_is_one_error_line_and_one_fault_however_often_it_is_drawn()
    {
        Runtime.Reset();
        Log.Clear();
        var unknown = new UnknownKeys("model", "a magenta box");
        for (int i = 0; i < 3; i++) unknown.Met("trainBlue");
        unknown.Met("trainRed ");
        Assert.Equal(2, Faults.Count);
        Assert.Single(Log.Lines(), l => l == "ERROR Unknown model key 'trainBlue': drawn as a magenta box");
    }
}
