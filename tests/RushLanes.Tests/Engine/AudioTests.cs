/*
 * Plays looping music and a burst of one-shots through a silent backend, and checks what it
 * reports as audible as time passes and once the source is hidden.
 */
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

public class AudioTests
{
    public AudioTests() => World.Fresh();

    [Fact]
    public void One_shots_sound_together_up_to_the_voice_limit_and_end_on_time()
    {
        var backend = new SilentAudioBackend();
        AudioSystem.Backend = backend;
        var source = World.Object("player").With<AudioSource>();
        var coin = new AudioClip("coin", 0.5f);
        source.clip = new AudioClip("music", 60f, loopable: true);
        source.loop = true;
        source.Play();
        // Four more than the limit: the surplus adds no voice, and the music is counted apart.
        for (int i = 0; i < SilentAudioBackend.MaxOneShots + 4; i++) source.PlayOneShot(coin);

        var heard = new List<string>();
        backend.Audible(source, heard);
        Assert.Equal(1 + SilentAudioBackend.MaxOneShots, heard.Count);
        Assert.Equal(SilentAudioBackend.MaxOneShots, heard.Count(n => n == "coin"));

        // 0.6 seconds outlasts the 0.5 second coin, while the music loops on.
        World.Seconds(0.6f);
        heard.Clear();
        backend.Audible(source, heard);
        Assert.Equal(new[] { "music" }, heard);

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Equal(AudioAction.Stop, backend.Events()[^1].action);
    }
}
