/*
 * Checks the synthesiser's catalogue, then judges each rendered clip by measurement. The clip
 * lists feed the theories by name, split on the Loop flag, so a looping clip gets the seam test
 * and a one-shot gets the silent-ends test. Most samples come from AudioProbe's shared 44.1 kHz
 * renders, which tests must not modify; the repeatability and sample-rate tests render afresh. The
 * final test compares the clips pairwise by spectrum and rhythm.
 */
using RushLanes.Synth;
using Xunit;

namespace RushLanes.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// These clips are held to the lower music peak; a name left out is measured against the
    /// effects' peak.
    /// </summary>
    private static readonly HashSet<string> MusicClips = ["bgm", "menuMusic"];

    public static TheoryData<string> AllClips => new(ClipSynth.All.Select(c => c.Name));

    public static TheoryData<string> LoopingClips => new(ClipSynth.All.Where(c => c.Loop).Select(c => c.Name));

    public static TheoryData<string> OneShotClips => new(ClipSynth.All.Where(c => !c.Loop).Select(c => c.Name));

    [Fact]
    public void Catalogue_holds_every_sound_the_game_plays_once()
    {
        string[] expected =
        [
            "bgm", "menuMusic", "coin", "swipe", "slide", "highScore", "jetpackLoop", "letter", "button",
            "death", "objectPickup", "slideSound", "hitCar", "running", "flying", "waterFall", "fallScream", "tick",
        ];
        // Sorting both sides makes catalogue order irrelevant, while a missing, extra or
        // duplicated name still breaks equality.
        Assert.Equal(expected.Order(), ClipSynth.All.Select(c => c.Name).Order());
        foreach (ClipInfo clip in ClipSynth.All)
            Assert.Equal(clip, ClipSynth.Info(clip.Name));
        Assert.Equal(["bgm", "jetpackLoop", "menuMusic", "running"], ClipSynth.All.Where(c => c.Loop).Select(c => c.Name).Order());
    }

    [Fact]
    public void The_synthesiser_is_a_library_of_its_own_that_needs_no_other_part_of_the_game()
    {
        // The compiler records only assemblies the code actually uses, so an unused project
        // reference would not show here.
        var references = typeof(ClipSynth).Assembly.GetReferencedAssemblies().Select(a => a.Name!);
        Assert.DoesNotContain(references, name => name.StartsWith("RushLanes", StringComparison.Ordinal));
        Assert.Equal("RushLanes.Synth", typeof(ClipSynth).Assembly.GetName().Name);
    }

    [Fact]
    public void Music_is_long_enough_to_loop_without_wearing_thin()
    {
        Assert.True(ClipSynth.Info("bgm").Seconds >= 30f);
        Assert.True(ClipSynth.Info("menuMusic").Seconds >= 20f);
    }

    [Fact]
    public void Unknown_names_and_unusable_rates_are_rejected()
    {
        // Differs from "coin" only in case, so lookup must be case-sensitive. Throws wants the
        // exact exception type, not a derived one.
        Assert.Throws<ArgumentException>(() => ClipSynth.Info("Coin"));
        Assert.Throws<ArgumentException>(() => ClipSynth.Render("noSuchClip", 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.Render("coin", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.Render("coin", ClipSynth.MaxSampleRate + 1));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_is_clean_audio_of_its_declared_length(string name)
    {
        float[] samples = AudioProbe.Clip(name);

        Assert.Equal(AudioProbe.Samples(ClipSynth.Info(name).Seconds), samples.Length);
        AssertInRange(samples);
        float expectedPeak = MusicClips.Contains(name) ? 0.708f : 0.891f; // -3 dBFS music, -1 dBFS effects
        Assert.InRange(AudioProbe.Peak(samples), expectedPeak - 0.01f, expectedPeak + 0.01f);
        Assert.True(AudioProbe.Rms(samples) > 0.03, $"{name} is nearly silent");
        // A mean away from zero would be a constant offset, which shifts the waveform and wastes
        // headroom.
        Assert.InRange(AudioProbe.Mean(samples), -1e-3, 1e-3);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Rendering_is_repeatable(string name)
    {
        float[] again = ClipSynth.Render(name, AudioProbe.SampleRate);

        // Without this, a cached array would be compared with itself and prove nothing. The next
        // check is exact, sample by sample, with no tolerance.
        Assert.NotSame(AudioProbe.Clip(name), again);
        Assert.Equal(AudioProbe.Clip(name), again);
    }

    [Theory]
    [InlineData("bgm", 22050)]
    [InlineData("running", 48000)]
    [InlineData("coin", 8000)]
    [InlineData("letter", 96000)]
    public void Other_sample_rates_give_the_same_duration(string name, int sampleRate)
    {
        float[] samples = ClipSynth.Render(name, sampleRate);

        Assert.Equal((int)Math.Round(ClipSynth.Info(name).Seconds * (double)sampleRate), samples.Length);
        AssertInRange(samples);
        Assert.True(AudioProbe.Rms(samples) > 0.03);
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void Loop_point_is_seamless(string name)
    {
        float[] samples = AudioProbe.Clip(name);

        // The step a listener hears when playback wraps from the last sample to the first.
        double jump = Math.Abs(samples[0] - samples[^1]);
        double typicalStep = AudioProbe.StepPercentile(samples, 90);
        Assert.True(jump <= typicalStep, $"{name}: the wrap jumps {jump:F4}, 90% of steps are within {typicalStep:F4}");
        int near = AudioProbe.Samples(0.005);
        float[] around = [.. samples[^near..], .. samples[..near]];
        // In the joined array, index near is the first sample after the wrap, so its step is the
        // jump itself; counting it would make the check below pass for any jump.
        double localStep = Enumerable.Range(1, around.Length - 1)
            .Where(i => i != near)
            .Max(i => Math.Abs(around[i] - around[i - 1]));
        Assert.True(jump <= localStep, $"{name}: the wrap jumps {jump:F4}, the 5 ms around it step at most {localStep:F4}");

        int edge = AudioProbe.Samples(0.05);
        double head = AudioProbe.Rms(samples.AsSpan(0, edge));
        double tail = AudioProbe.Rms(samples.AsSpan(samples.Length - edge));
        // 6 dB is about a factor of two in amplitude. A silent tail gives infinity or NaN, which
        // also fails.
        double ratioDb = 20.0 * Math.Log10(head / tail);
        Assert.True(Math.Abs(ratioDb) < 6.0, $"{name}: first and last 50 ms differ by {ratioDb:F1} dB");
    }

    [Theory]
    [MemberData(nameof(OneShotClips))]
    public void Effect_starts_and_ends_in_silence(string name)
    {
        float[] samples = AudioProbe.Clip(name);
        float peak = AudioProbe.Peak(samples);
        // 44 samples at 44.1 kHz.
        int millisecond = AudioProbe.Samples(0.001);

        Assert.True(Math.Abs(samples[0]) < 0.01f && Math.Abs(samples[^1]) < 0.01f, $"{name} starts or ends off zero");
        Assert.True(AudioProbe.Peak(samples.AsSpan(0, millisecond)) < 0.5f * peak, $"{name} starts with a click");
        Assert.True(AudioProbe.Peak(samples.AsSpan(samples.Length - millisecond)) < 0.1f * peak, $"{name} is cut off");
    }

    private static void AssertInRange(float[] samples)
    {
        // NaN compares false with everything, so the magnitude test alone would let it through.
        // FindIndex returns -1 when no sample is bad.
        int bad = Array.FindIndex(samples, s => !float.IsFinite(s) || Math.Abs(s) > 1f);
        // The message is built before the assertion runs, so the condition keeps it from indexing
        // at -1.
        Assert.True(bad < 0, bad < 0 ? "" : $"sample {bad} is {samples[bad]}");
    }

    [Fact]
    public void Every_clip_sounds_different_from_every_other()
    {
        // Two clips count as different when their coarse spectrograms differ (timbre, pitch,
        // sweeps) or when their loudness pulses at different rates (beat, tempo, flutter).
        var timbre = ClipSynth.All.ToDictionary(c => c.Name, c => AudioProbe.Fingerprint(AudioProbe.Clip(c.Name)));
        var rhythm = ClipSynth.All.ToDictionary(c => c.Name, c => AudioProbe.Rhythm(AudioProbe.Clip(c.Name)));
        string[] names = [.. timbre.Keys];
        // Starting b after a visits each pair once and never compares a clip with itself: 18 clips
        // give 153 pairs.
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
            {
                double spectral = AudioProbe.Distance(timbre[names[a]], timbre[names[b]]);
                double pulse = AudioProbe.Distance(rhythm[names[a]], rhythm[names[b]]);
                // Either distance is enough. A fingerprint has 32 cells, so a 12 dB difference in
                // 8 of them gives sqrt(8 * 144 / 32) = 6.0, just too little; in 9 it gives 6.4 and
                // passes.
                Assert.True(spectral > 6.0 || pulse > 6.0,
                    $"{names[a]} and {names[b]} are too alike: spectra {spectral:F1} dB, rhythm {pulse:F1} dB apart");
            }
    }
}
