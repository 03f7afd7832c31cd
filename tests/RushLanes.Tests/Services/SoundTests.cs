/*
 * Drives both sound players, SoundManager and _SoundManager, inside a hosted game whose audio
 * backend is silent but records what would be heard. Each test starts a host and steps it before
 * using the players' Instance properties. It then checks the sources through Audible, through the
 * backend's event list or through the clips themselves.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Services;

public class SoundTests
{
    /// <summary>
    /// Looked up on each use, so it follows whichever backend is current; the cast throws if that
    /// is not the silent one.
    /// </summary>
    static SilentAudioBackend Silent => (SilentAudioBackend)AudioSystem.Backend;

    static List<string> Audible(AudioSource source)
    {
        var list = new List<string>();
        Silent.Audible(source, list);
        return list;
    }

    [Fact]
    public void A_second_coin_sound_cuts_off_the_first()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        host.Step();
        var sound = SoundManager.Instance!;
        // Drops what start-up played, so the list checked below holds only the two coin sounds.
        Silent.ClearEvents();

        sound.Play_OneShot(sound._coinsPickUp);
        host.Step(2); // well within the 0.2 s coin
        sound.Play_OneShot(sound._coinsPickUp);

        // If the first coin were still sounding, "coin" would be listed twice.
        Assert.Equal(new[] { "coin" }, Audible(sound.oneshot));
        var actions = Silent.Events().Where(e => e.source == sound.oneshot.name).Select(e => (e.action, e.clip));
        // The second play stops the source first, and that Stop carries an empty clip name. No
        // Stop comes before the first play.
        Assert.Equal(new[] { (AudioAction.PlayOneShot, "coin"), (AudioAction.Stop, ""), (AudioAction.PlayOneShot, "coin") }, actions);
    }

    [Theory]
    [InlineData("BGM")]
    [InlineData("OtherLoop")]
    [InlineData("OneShot")]
    public void A_muted_source_is_silent_and_sounds_again_when_unmuted(string sourceName)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        host.Step();
        var sound = SoundManager.Instance!;
        // A name other than the first two falls through to oneshot, so a new row needs its own
        // arm.
        var source = sourceName switch { "BGM" => sound.BGM, "OtherLoop" => sound.otherLoop, _ => sound.oneshot };
        // Muted before the play call, so the sound has to start silent and not merely be silenced
        // later.
        source.mute = true;
        if (source == sound.oneshot) sound.Play_OneShot(sound._highScoreSound);
        else if (source == sound.otherLoop) sound.Play_OtherLoop(sound.unicornPowerUpSound);
        else sound.Play_BGM(sound.bgm);
        host.Step();
        Assert.Empty(Audible(source));
        Assert.True(source.isPlaying); // still running underneath: unmuting brings it back where it is

        source.mute = false;
        Assert.Single(Audible(source));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("True", true)]
    [InlineData("False", false)]
    public void The_second_player_starts_the_menu_music_when_created_unless_sound_is_stored_off(string? stored, bool audible)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        // The null row stores nothing and so checks the default, which is sound on.
        if (stored != null)
        {
            PlayerPrefs.SetString("issoundon", stored);
            SceneManager.LoadScene(RushLanes.Game.GameScene.BuildIndex); // a fresh player reads the stored switch
        }
        host.Step(2);

        var player = _SoundManager.Instance!;
        Assert.True(player.IsAlive);
        Assert.Equal("menuMusic", player.BG_Source.clip?.name);
        Assert.True(player.BG_Source.isPlaying);
        // With "False" stored, the clip is still set and the source still plays; only what is
        // audible differs.
        Assert.Equal(audible, Audible(player.BG_Source).Contains("menuMusic"));
    }

    [Fact]
    public void Both_players_share_one_clip_per_sound_and_each_clip_renders_the_synthesised_samples()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        host.Step();
        var first = SoundManager.Instance!;
        var second = _SoundManager.Instance!;
        // Compares references: two clips with equal names would not pass.
        Assert.Same(first._coinsPickUp, second._coinsPickIp);
        Assert.Same(first.bgm, second._gameplaySounds);

        var names = RushLanes.Synth.ClipSynth.All.Select(c => c.Name).ToHashSet();
        var clips = new[] { first.bgm, first._buttonClickSound, first._deathSound, first._objectPickUp, first._coinsPickUp, first._SlideSound,
            first._jumpSound, first._highScoreSound, first._hitCar, first._Running, first._Slide, first.unicornPowerUpSound, first.alphabetSound,
            second.MenuSounds, second._flying, second._WaterFall, second._FallScreaming, second.tickSound };
        Assert.All(clips, c => Assert.Contains(c!.name, names));

        var tick = second.tickSound!;
        var samples = tick.Render(8000);
        // The sample count is the length in seconds times the rate; a 0.2 s clip at 8000 would
        // give 1600.
        Assert.Equal((int)Math.Round(tick.length * 8000), samples.Length);
        // Catches a clip of the right length that holds nothing but silence.
        Assert.Contains(samples, s => s != 0f);
    }
}
