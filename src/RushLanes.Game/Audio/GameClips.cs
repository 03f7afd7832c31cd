using RushLanes.Engine;
using RushLanes.Synth;

namespace RushLanes.Game;

/// <summary>
/// The game's sounds as clips, made once per process: each clip renders its samples from the synthesiser
/// when a sound output first asks for them.
/// </summary>
public static class GameClips
{
    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>The clip of a synthesised sound ("bgm", "coin", ...); the same object on every call.</summary>
    public static AudioClip Get(string name)
    {
        lock (gate)
        {
            if (clips.TryGetValue(name, out var clip)) return clip;
            var info = ClipSynth.Info(name);
            clip = new AudioClip(info.Name, info.Seconds, info.Loop, rate => ClipSynth.Render(info.Name, rate));
            clips[name] = clip;
            return clip;
        }
    }

    /// <summary>Every clip of the game, the music first (the longest to render), so a sound output can prepare them in that order.</summary>
    public static IReadOnlyList<AudioClip> All() =>
        ClipSynth.All.OrderByDescending(c => c.Seconds).Select(c => Get(c.Name)).ToList();
}
