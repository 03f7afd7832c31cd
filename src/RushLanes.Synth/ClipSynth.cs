using System.Runtime.CompilerServices;

namespace RushLanes.Synth;

/// <summary>
/// Renders every sound of the game from code: the two music loops and all effects.
/// Output is mono, deterministic, click-free and peak-normalised (-1 dBFS for effects,
/// -3 dBFS for music, which plays underneath them).
/// </summary>
public static class ClipSynth
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    private const float EffectPeak = 0.8912509f; // -1 dBFS
    private const float MusicPeak = 0.7079458f; // -3 dBFS
    private const double FadeInSeconds = 0.002;
    private const double FadeOutSeconds = 0.012;

    private sealed record Entry(ClipInfo Info, float Peak, Action<Bus> Draw);

    private static readonly Entry[] Entries =
    [
        new(new("bgm", (float)Music.Run.Seconds, true), MusicPeak, Music.RenderRun),
        new(new("menuMusic", (float)Music.Menu.Seconds, true), MusicPeak, Music.RenderMenu),
        new(new("coin", 0.2f, false), EffectPeak, Effects.Coin),
        new(new("swipe", 0.2f, false), EffectPeak, Effects.Swipe),
        new(new("slide", 0.4f, false), EffectPeak, Effects.PowerUp),
        new(new("highScore", 2.0f, false), EffectPeak, Effects.Fanfare),
        new(new("jetpackLoop", 3.0f, true), EffectPeak, Effects.Jetpack),
        new(new("letter", 0.8f, false), EffectPeak, Effects.Chime),
        new(new("button", 0.08f, false), EffectPeak, Effects.Button),
        new(new("death", 1.0f, false), EffectPeak, Effects.ComicCrash),
        new(new("objectPickup", 0.2f, false), EffectPeak, Effects.Blip),
        new(new("slideSound", 0.35f, false), EffectPeak, Effects.SwooshDown),
        new(new("hitCar", 0.5f, false), EffectPeak, Effects.Clank),
        new(new("running", 1.0f, true), EffectPeak, Effects.Footsteps),
        new(new("flying", 1.5f, false), EffectPeak, Effects.Wind),
        new(new("waterFall", 1.0f, false), EffectPeak, Effects.Splash),
        new(new("fallScream", 1.0f, false), EffectPeak, Effects.WhistleDown),
        new(new("tick", 0.05f, false), EffectPeak, Effects.Tick),
    ];

    private static readonly Dictionary<string, Entry> ByName = Entries.ToDictionary(e => e.Info.Name, StringComparer.Ordinal);

    /// <summary>Every clip the game uses.</summary>
    public static IReadOnlyList<ClipInfo> All { get; } = Array.AsReadOnly(Entries.Select(e => e.Info).ToArray());

    /// <summary>Length and looping of a clip.</summary>
    /// <exception cref="ArgumentException">No clip has that name.</exception>
    public static ClipInfo Info(string name) => Find(name).Info;

    /// <summary>
    /// Renders a clip as mono samples in [-1, 1], <c>round(Seconds * sampleRate)</c> long.
    /// The same name and rate always give the same samples; each call returns a new array.
    /// </summary>
    /// <exception cref="ArgumentException">No clip has that name.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The rate is outside 8–192 kHz.</exception>
    public static float[] Render(string name, int sampleRate)
    {
        Entry entry = Find(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, MinSampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, MaxSampleRate);

        int length = (int)Math.Round(entry.Info.Seconds * (double)sampleRate);
        var bus = new Bus(length, sampleRate, entry.Info.Loop);
        entry.Draw(bus);
        if (entry.Info.Loop) FinishLoop(bus.Data, entry.Peak);
        else FinishOneShot(bus.Data, sampleRate, entry.Peak);
        return bus.Data;
    }

    private static Entry Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.TryGetValue(name, out Entry? entry)
            ? entry
            : throw new ArgumentException($"There is no clip named '{name}'.", nameof(name));
    }

    /// <summary>A loop keeps its wrap-around intact: only a constant offset is removed before normalising.</summary>
    private static void FinishLoop(float[] samples, float peak)
    {
        Master.Offset(samples, (float)(Master.Sum(samples) / samples.Length));
        Master.Normalise(samples, peak);
    }

    /// <summary>
    /// A one-shot gets short raised-cosine fades at both ends, then loses any DC through a
    /// window-shaped correction that leaves both ends at zero, then is normalised.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FinishOneShot(float[] samples, int sampleRate, float peak)
    {
        int n = samples.Length;
        int fadeIn = Math.Min(n / 4, (int)(FadeInSeconds * sampleRate));
        int fadeOut = Math.Min(n / 4, (int)(FadeOutSeconds * sampleRate));
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= RaisedCosine((double)i / fadeIn);
        for (int i = 0; i < fadeOut; i++)
            samples[n - 1 - i] *= RaisedCosine((double)i / fadeOut);

        // A Hann window over the whole clip sums to (n - 1) / 2.
        float offset = (float)(Master.Sum(samples) / ((n - 1) * 0.5));
        double step = 1.0 / (n - 1);
        for (int i = 0; i < n; i++)
            samples[i] -= offset * (0.5f - 0.5f * Dsp.Sine(i * step + 0.25));
        Master.Normalise(samples, peak);
    }

    private static float RaisedCosine(double x) => 0.5f - 0.5f * Dsp.Sine(0.5 * x + 0.25);
}
