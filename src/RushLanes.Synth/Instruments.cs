using System.Runtime.CompilerServices;

namespace RushLanes.Synth;

/// <summary>
/// The band behind the music. Each method renders one note or drum hit as a stand-alone
/// voice that starts at its first sample and fades to exact silence at its last; the
/// arrangement then mixes the voices onto buses, reusing a voice wherever it repeats.
/// </summary>
internal static class Instruments
{
    private static int Samples(double seconds, int sampleRate) => Math.Max(1, (int)Math.Round(seconds * sampleRate));

    /// <summary>Punchy kick: a sine that drops from a knock to a low boom.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Kick(int sr, double knockHz = 120.0, double bodyHz = 48.0)
    {
        var voice = new float[Samples(0.38, sr)];
        int attack = Samples(0.001, sr), release = Samples(0.03, sr);
        float amp = 1f, ampDecay = Dsp.DecayPerSample(0.11, sr);
        double sweep = 1.0, sweepDecay = Math.Exp(-1.0 / (0.028 * sr));
        double phase = 0.0;
        for (int j = 0; j < voice.Length; j++)
        {
            phase = Dsp.Step(phase, (bodyHz + knockHz * sweep) / sr);
            sweep *= sweepDecay;
            voice[j] = Dsp.SoftClip(1.6f * Dsp.Sine(phase)) * amp * Dsp.Edges(j, voice.Length, attack, release);
            amp *= ampDecay;
        }
        return voice;
    }

    /// <summary>Hand clap layered on a short snare body: three quick bursts, then a tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Clap(int sr, ref Noise noise)
    {
        var voice = new float[Samples(0.26, sr)];
        int release = Samples(0.03, sr);
        var band = new Svf(1350.0, 1.3, sr);
        var crisp = new Svf(5200.0, 0.8, sr);
        int burst = Samples(0.0095, sr);
        float burstDecay = Dsp.DecayPerSample(0.0022, sr);
        float tailDecay = Dsp.DecayPerSample(0.065, sr), bodyDecay = Dsp.DecayPerSample(0.035, sr);
        float flick = 1f, tail = 0.8f, bodyAmp = 0.35f;
        double body = 0.0;
        for (int j = 0; j < voice.Length; j++)
        {
            if (j % burst == 0) flick = j < 3 * burst ? 1f : 0f;
            float n = noise.Next();
            float v = (band.Band(n) + 0.35f * crisp.Band(n)) * Math.Max(flick, tail);
            flick *= burstDecay;
            if (j >= 2 * burst) tail *= tailDecay;
            body = Dsp.Step(body, 185.0 / sr);
            v += Dsp.Sine(body) * bodyAmp;
            bodyAmp *= bodyDecay;
            voice[j] = v * Dsp.Edges(j, voice.Length, 2, release);
        }
        return voice;
    }

    /// <summary>Hi-hat: high-passed noise with a metallic ring; open hats ring longer.</summary>
    public static float[] Hat(int sr, bool open, ref Noise noise) =>
        Metal(sr, ref noise, seconds: open ? 0.24 : 0.07, releaseSeconds: open ? 0.04 : 0.02, decaySeconds: open ? 0.075 : 0.016,
            highHz: 7500.0, ringHz: 10500.0, ringQ: 3.0, ringGain: 0.5f, attack: 2);

    /// <summary>Crash cymbal: bright noise with a long shimmering decay.</summary>
    public static float[] Crash(int sr, ref Noise noise) =>
        Metal(sr, ref noise, seconds: 1.9, releaseSeconds: 0.2, decaySeconds: 0.55,
            highHz: 4200.0, ringHz: 8800.0, ringQ: 1.5, ringGain: 0.6f, attack: 3);

    /// <summary>Noise through a high-pass with a resonant band on top, dying away from full: hats and cymbals.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Metal(int sr, ref Noise noise, double seconds, double releaseSeconds, double decaySeconds,
        double highHz, double ringHz, double ringQ, float ringGain, int attack)
    {
        var voice = new float[Samples(seconds, sr)];
        int release = Samples(releaseSeconds, sr);
        float amp = 1f, decay = Dsp.DecayPerSample(decaySeconds, sr);
        var high = new Svf(highHz, 0.7, sr);
        var ring = new Svf(ringHz, ringQ, sr);
        for (int j = 0; j < voice.Length; j++)
        {
            float n = noise.Next();
            voice[j] = (high.High(n) + ringGain * ring.Band(n)) * amp * Dsp.Edges(j, voice.Length, attack, release);
            amp *= decay;
        }
        return voice;
    }

    /// <summary>Reversed cymbal: bright noise swelling up to its loudest at the very end, for leading into a downbeat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Swell(int sr, double seconds, ref Noise noise)
    {
        var voice = new float[Samples(seconds, sr)];
        int release = Samples(0.004, sr);
        var high = new Svf(3500.0, 0.7, sr);
        var sizzle = new Svf(8000.0, 1.2, sr);
        for (int j = 0; j < voice.Length; j++)
        {
            float rise = (float)j / voice.Length;
            float n = noise.Next();
            voice[j] = (high.High(n) + 0.6f * sizzle.Band(n)) * rise * rise * rise * Dsp.Edges(j, voice.Length, 1, release);
        }
        return voice;
    }

    /// <summary>Plucky synth bass: saw and square through a low-pass that snaps shut, over a sub octave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bass(int sr, int hold, int midi)
    {
        int release = Samples(0.03, sr), attack = Samples(0.003, sr);
        var voice = new float[hold + release];
        double f = Dsp.Hz(midi), dt = f / sr;
        double phase = 0.0, sub = 0.0;
        var filter = new Svf(1000.0, 1.1, sr);
        float pluck = 1f, pluckDecay = Dsp.DecayPerSample(0.07, sr);
        for (int j = 0; j < voice.Length; j++)
        {
            if ((j & 15) == 0) filter.Tune(f * 1.5 + 1700.0 * pluck, 1.1, sr);
            pluck *= pluckDecay;
            phase = Dsp.Step(phase, dt);
            sub = Dsp.Step(sub, dt * 0.5);
            float osc = 0.6f * Dsp.Saw(phase, dt) + 0.4f * Dsp.Pulse(phase, dt, 0.5);
            float env = 0.78f + 0.22f * pluck;
            if (j >= hold) env *= 1f - (float)(j - hold) / release;
            else if (j < attack) env *= (float)j / attack;
            voice[j] = (filter.Low(osc) + 0.45f * Dsp.Sine(sub)) * env;
        }
        return voice;
    }

    /// <summary>Round sine bass with a touch of upper harmonics, for calm parts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SoftBass(int sr, int hold, int midi)
    {
        int release = Samples(0.12, sr), attack = Samples(0.015, sr);
        var voice = new float[hold + release];
        var tone = new Phasor(Dsp.Hz(midi), sr);
        for (int j = 0; j < voice.Length; j++)
        {
            tone.Advance();
            float sin = tone.Sin, cos = tone.Cos;
            // Second and third harmonics from the identities sin 2x = 2 sin x cos x, sin 3x = sin x (3 - 4 sin² x).
            float v = sin + 0.25f * (2f * sin * cos) + 0.08f * sin * (3f - 4f * sin * sin);
            voice[j] = v * Dsp.Edges(j, voice.Length, attack, release);
        }
        return voice;
    }

    /// <summary>Short, bright off-beat chord stab: two detuned saws per note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Stab(int sr, IReadOnlyList<int> notes)
    {
        var voice = new float[Samples(0.22, sr)];
        int release = Samples(0.05, sr), attack = Samples(0.002, sr);
        for (int n = 0; n < notes.Count; n++)
            AddSawPair(voice, Dsp.Hz(notes[n]), 0.0035, sr, n * 0.37 % 1.0, 0.5f / notes.Count);
        var filter = new Svf(3000.0, 0.9, sr);
        float env = 1f, decay = Dsp.DecayPerSample(0.08, sr);
        for (int j = 0; j < voice.Length; j++)
        {
            if ((j & 15) == 0) filter.Tune(900.0 + 3200.0 * env, 0.9, sr);
            voice[j] = filter.Low(voice[j]) * (0.35f + 0.65f * env) * Dsp.Edges(j, voice.Length, attack, release);
            env *= decay;
        }
        return voice;
    }

    /// <summary>Adds a detuned pair of band-limited sawtooths to a whole voice buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddSawPair(float[] voice, double hz, double detune, int sampleRate, double phase, float gain)
    {
        double incA = hz * (1.0 - detune) / sampleRate, incB = hz * (1.0 + detune) / sampleRate;
        double a = phase, b = (phase + 0.5) % 1.0;
        for (int j = 0; j < voice.Length; j++)
        {
            a = Dsp.Step(a, incA);
            b = Dsp.Step(b, incB);
            voice[j] += gain * (Dsp.Saw(a, incA) + Dsp.Saw(b, incB));
        }
    }

    /// <summary>
    /// One note of a warm pad: a detuned pair of saws, gently filtered, slow in and out.
    /// Chords are built by mixing notes, so a note shared by several chords is rendered once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PadNote(int sr, int hold, int midi, double cutoffHz, double attackSeconds, double releaseSeconds)
    {
        int attack = Samples(attackSeconds, sr), release = Samples(releaseSeconds, sr);
        var voice = new float[hold + release];
        AddSawPair(voice, Dsp.Hz(midi), 0.003, sr, midi * 0.61 % 1.0, 0.5f);
        var filter = new Svf(cutoffHz, 0.8, sr);
        var smooth = new Svf(cutoffHz * 1.4, 0.7, sr);
        for (int j = 0; j < voice.Length; j++)
        {
            float env = j < attack ? (float)j / attack : 1f;
            if (j >= hold) env *= 1f - (float)(j - hold) / release;
            voice[j] = smooth.Low(filter.Low(voice[j])) * env * env;
        }
        return voice;
    }

    /// <summary>Singing lead: a narrow pulse plus saw, a little filter pluck and delayed vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Lead(int sr, int hold, int midi)
    {
        int release = Samples(0.07, sr), attack = Samples(0.005, sr);
        var voice = new float[hold + release];
        double f = Dsp.Hz(midi);
        double phase = 0.0, vib = 0.0, vibInc = 5.5 / sr;
        int vibDelay = Samples(0.16, sr), vibRamp = Samples(0.2, sr);
        var filter = new Svf(3000.0, 1.0, sr);
        float pluck = 1f, pluckDecay = Dsp.DecayPerSample(0.06, sr);
        for (int j = 0; j < voice.Length; j++)
        {
            if ((j & 15) == 0) filter.Tune(2400.0 + 3500.0 * pluck, 1.0, sr);
            pluck *= pluckDecay;
            double dt = f / sr;
            if (j >= vibDelay)
            {
                vib = Dsp.Step(vib, vibInc);
                dt *= 1.0 + Math.Min(1f, (float)(j - vibDelay) / vibRamp) * 0.0045 * Dsp.Sine(vib);
            }
            phase = Dsp.Step(phase, dt);
            float osc = 0.65f * Dsp.Pulse(phase, dt, 0.3) + 0.35f * Dsp.Saw(phase, dt);
            float env = 0.8f + 0.2f * pluck;
            if (j < attack) env *= (float)j / attack;
            if (j >= hold) env *= 1f - (float)(j - hold) / release;
            voice[j] = filter.Low(osc) * env;
        }
        return voice;
    }

    /// <summary>Music-box bell: two-operator FM whose brightness fades as it rings out freely.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bell(int sr, int midi)
    {
        var voice = new float[Samples(1.4, sr)];
        int release = Samples(0.12, sr), attack = Samples(0.002, sr);
        double f = Dsp.Hz(midi);
        double carrier = 0.0;
        var mod = new Phasor(2.0 * f, sr);
        // A slightly sharp fourth partial that fades with the strike gives the box its sparkle.
        var shimmer = new Phasor(4.007 * f, sr, 4.007 * f < 0.45 * sr ? 0.12 : 0.0);
        float amp = 1f, decay = Dsp.DecayPerSample(0.55, sr);
        float index = 1f, indexDecay = Dsp.DecayPerSample(0.12, sr);
        for (int j = 0; j < voice.Length; j++)
        {
            mod.Advance();
            shimmer.Advance();
            carrier = Dsp.Step(carrier, f / sr);
            float v = Dsp.Sine(carrier + (0.06f + 0.3f * index) * mod.Sin) + index * shimmer.Sin;
            index *= indexDecay;
            voice[j] = v * amp * Dsp.Edges(j, voice.Length, attack, release);
            amp *= decay;
        }
        return voice;
    }

    /// <summary>Soft harp-like pluck for arpeggios.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pluck(int sr, int midi)
    {
        var voice = new float[Samples(0.5, sr)];
        int release = Samples(0.08, sr), attack = Samples(0.002, sr);
        var tone = new Phasor(Dsp.Hz(midi), sr);
        float amp = 1f, decay = Dsp.DecayPerSample(0.16, sr);
        float bright = 1f, brightDecay = Dsp.DecayPerSample(0.04, sr);
        for (int j = 0; j < voice.Length; j++)
        {
            tone.Advance();
            float sin = tone.Sin, cos = tone.Cos;
            float v = sin + bright * (0.35f * (2f * sin * cos) + 0.2f * sin * (3f - 4f * sin * sin));
            bright *= brightDecay;
            voice[j] = v * amp * Dsp.Edges(j, voice.Length, attack, release);
            amp *= decay;
        }
        return voice;
    }

    /// <summary>Woodblock rim click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Rim(int sr, ref Noise noise)
    {
        var voice = new float[Samples(0.07, sr)];
        int release = Samples(0.015, sr);
        double a = 0.0, b = 0.0;
        float amp = 1f, decay = Dsp.DecayPerSample(0.014, sr);
        var band = new Svf(2500.0, 2.0, sr);
        for (int j = 0; j < voice.Length; j++)
        {
            a = Dsp.Step(a, 1750.0 / sr);
            b = Dsp.Step(b, 820.0 / sr);
            float v = 0.6f * Dsp.Sine(a) + 0.5f * Dsp.Sine(b) + 0.3f * band.Band(noise.Next());
            voice[j] = v * amp * Dsp.Edges(j, voice.Length, 2, release);
            amp *= decay;
        }
        return voice;
    }

    /// <summary>Shaker: a short swish of very high noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Shaker(int sr, ref Noise noise)
    {
        var voice = new float[Samples(0.09, sr)];
        var high = new Svf(6500.0, 0.9, sr);
        for (int j = 0; j < voice.Length; j++)
            voice[j] = high.High(noise.Next()) * Dsp.Hump((double)j / voice.Length, 0.25);
        return voice;
    }
}
