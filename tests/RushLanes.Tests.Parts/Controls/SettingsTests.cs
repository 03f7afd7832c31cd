using System.Numerics;
using RushLanes.Desktop;
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;

namespace RushLanes.Tests.Controls;

/// <summary>The settings panel: each setting stored under its own key and applied again after a restart.</summary>
public class SettingsTests
{
    static GameHost Menu(string dir)
    {
        var host = GameHost.Start(new GameHostOptions { DataDir = dir, NoAds = true });
        GameManager.isPopupOpen = true;
        host.Step(30);
        return host;
    }

    static float Bgm() => SoundManager.Instance!.BGM.EffectiveVolume;

    [Fact]
    public void Each_setting_is_stored_and_applied_again_after_a_restart_and_the_sound_switch_still_silences_both()
    {
        using var folder = new TempFolder();
        using (var host = Menu(folder.Root))
        {
            Assert.NotEqual(Vector4.Zero, RenderSettings.worldCurve);   // the world bends by default
            Assert.True(host.Press(SettingsPanel.OpenButtonName));
            for (int i = 0; i < 3; i++) Assert.True(host.Press("Music Down Button"));
            for (int i = 0; i < 12; i++) host.Press("Effects Down Button");   // past the end: stops at 0
            Assert.True(host.Press("Reduced Motion Button"));
            Assert.True(host.Press("Colour Safe Button"));
            Assert.Equal("70", host.Find("Music Percent")!.GetComponent<Text>()!.text);
            Assert.Equal("ON", host.Find("Reduced Motion State")!.GetComponent<Text>()!.text);
            // Applied at once: the world lies flat, the renderer is told, the music plays softer.
            Assert.Equal(Vector4.Zero, RenderSettings.worldCurve);
            Assert.True(Accessibility.ColourSafe);
            host.Step(2);
            Assert.Equal(SoundManager.Instance!.BGM.volume * 0.7f, Bgm(), 3);
            host.Key(KeyCode.Escape);                               // closes the panel, not the game
            Assert.False(host.Find("Settings Panel")!.activeInHierarchy);
        }

        using (var host = Menu(folder.Root))
        {
            Assert.Equal(0.7f, AudioSystem.MusicVolume, 3);
            Assert.Equal(0f, AudioSystem.EffectsVolume);
            Assert.True(Accessibility.ReducedMotion);
            Assert.True(Accessibility.ColourSafe);
            Assert.Equal(Vector4.Zero, RenderSettings.worldCurve);
            Assert.Equal(0.35f, Accessibility.TweenSeconds(1f), 3);
            Assert.Equal(SoundManager.Instance!.BGM.volume * 0.7f, Bgm(), 3);
            // The design's sound switch stays the one that silences everything, and keeps its own key.
            Assert.True(host.Press("Sound Button"));
            Assert.Equal(0f, Bgm());
            Assert.Equal("False", PlayerPrefs.GetString("issoundon"));
            Assert.True(host.Press("Sound Button"));
            Assert.Equal(SoundManager.Instance!.BGM.volume * 0.7f, Bgm(), 3);
        }
        string stored = File.ReadAllText(folder.Settings);
        foreach (var key in new[] { PlayerOptions.MusicVolumeKey, PlayerOptions.EffectsVolumeKey, PlayerOptions.ReducedMotionKey, PlayerOptions.ColourSafeKey })
            Assert.Contains(key, stored);
    }

    [Fact]
    public void With_reduced_motion_a_sparkle_burst_is_not_drawn_but_still_goes_out_on_time()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, NoAds = true, Play = true });
        PlayerOptions.ReducedMotion = true;
        host.Step(30);
        var sparkle = host.Find("Save Sparkle")!;
        sparkle.SetActive(true);
        host.Step(2);
        Assert.False(sparkle.GetComponent<MeshRenderer>()!.enabled);
        host.StepSeconds(2.6f);
        Assert.False(sparkle.activeSelf);
        PlayerOptions.ReducedMotion = false;
        sparkle.SetActive(true);
        Assert.True(sparkle.GetComponent<MeshRenderer>()!.enabled);
    }

    [Theory]
    [InlineData(360, 640, 1280, 1024, true)]
    [InlineData(179, 640, 1280, 1024, false)]     // smaller than the smallest window
    [InlineData(1920, 1080, 1280, 1024, false)]   // larger than the screen now (a monitor unplugged)
    [InlineData(540, 960, 0, 0, true)]            // a screen of unknown size
    public void A_stored_window_size_is_used_only_when_it_fits(int w, int h, int sw, int sh, bool fits)
    {
        Assert.Equal(fits, WindowPlacement.Fits(w, h, sw, sh));
    }
}
