using System.Runtime.CompilerServices;

namespace RushLanes.Synth;

/// <summary>
/// Small building blocks shared by every clip renderer: a sine wavetable, band-limited
/// oscillators, pitch helpers and envelope shapes. Phases are always in cycles (0..1).
/// </summary>
internal static class Dsp
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private const int TableMask = TableSize - 1;

    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return table;
    }

    /// <summary>Sine of a phase in cycles; any phase works, it wraps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        double x = (phase - Math.Floor(phase)) * TableSize;
        int whole = (int)x;
        float frac = (float)(x - whole);
        int i = whole & TableMask;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * frac;
    }

    /// <summary>Advances a phase by <paramref name="increment"/> cycles and keeps it in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Step(double phase, double increment)
    {
        phase += increment;
        if (phase >= 1.0) phase -= Math.Floor(phase);
        return phase;
    }

    /// <summary>PolyBLEP correction that rounds off a unit step at phase 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Band-limited sawtooth; <paramref name="dt"/> is the phase increment per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(double phase, double dt) => (float)(2.0 * phase - 1.0 - Blep(phase, dt));

    /// <summary>Band-limited pulse wave with the given duty cycle (0.5 is a square).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pulse(double phase, double dt, double duty)
    {
        double v = phase < duty ? 1.0 : -1.0;
        v += Blep(phase, dt);
        double shifted = phase - duty;
        if (shifted < 0.0) shifted += 1.0;
        v -= Blep(shifted, dt);
        // Remove the pulse's own offset so narrow pulses carry no DC.
        return (float)(v - (2.0 * duty - 1.0));
    }

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>Per-sample multiplier of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    public static float DecayPerSample(double seconds, int sampleRate) =>
        (float)Math.Exp(-1.0 / (seconds * sampleRate));

    /// <summary>
    /// Linear fade in over <paramref name="attack"/> samples and out over the last
    /// <paramref name="release"/> samples of a voice of <paramref name="length"/> samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Edges(int index, int length, int attack, int release)
    {
        float g = 1f;
        if (index < attack) g = (float)index / attack;
        int left = length - 1 - index;
        if (left < release) g = Math.Min(g, (float)left / release);
        return g;
    }

    /// <summary>A smooth hump that rises from 0 to 1 at <paramref name="peakAt"/> (0..1) and falls back to 0 at 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hump(double x, double peakAt)
    {
        if (x <= 0.0 || x >= 1.0) return 0f;
        double u = x < peakAt ? x / peakAt * 0.5 : 0.5 + (x - peakAt) / (1.0 - peakAt) * 0.5;
        double s = Sine(u * 0.5);
        return (float)(s * s);
    }

    /// <summary>Soft saturation that stays linear for small signals and never exceeds ±1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}

/// <summary>Seeded xorshift white noise: the same seed always gives the same sequence.</summary>
internal struct Noise
{
    private uint state;

    public Noise(uint seed) => this.state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>FNV-1a hash of a name, used to give every clip its own repeatable noise.</summary>
    public static uint Seed(string text, uint salt = 0)
    {
        uint h = 2166136261u ^ salt;
        foreach (char ch in text)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return h;
    }

    private uint NextBits()
    {
        uint x = this.state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        this.state = x;
        return x;
    }

    /// <summary>Uniform white noise in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => (int)NextBits() * (1f / 2147483648f);

    /// <summary>Uniform value in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Unit() => (NextBits() >> 8) * (1f / 16777216f);

    /// <summary>Uniform value in [<paramref name="low"/>, <paramref name="high"/>).</summary>
    public float Range(float low, float high) => low + (high - low) * Unit();
}

/// <summary>
/// Two-pole state-variable filter (trapezoidal form): stable under fast cutoff sweeps,
/// with low-, band- and high-pass taps.
/// </summary>
internal struct Svf
{
    private double ic1, ic2, a1, a2, a3, k;

    public Svf(double cutoff, double q, int sampleRate) : this() => Tune(cutoff, q, sampleRate);

    public void Tune(double cutoff, double q, int sampleRate)
    {
        double fc = Math.Clamp(cutoff, 10.0, 0.45 * sampleRate);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        k = 1.0 / q;
        a1 = 1.0 / (1.0 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Run(double v0, out double band, out double low)
    {
        double v3 = v0 - ic2;
        band = a1 * ic1 + a2 * v3;
        low = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2.0 * band - ic1;
        ic2 = 2.0 * low - ic2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Run(x, out _, out double low);
        return (float)low;
    }

    /// <summary>Band-pass output scaled to unity gain at the centre frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Run(x, out double band, out _);
        return (float)(band * k);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Run(x, out double band, out double low);
        return (float)(x - k * band - low);
    }
}

/// <summary>An exponential decay stepped by one multiply per sample: value(t) = start · e^(−t/τ).</summary>
internal struct Decay
{
    private readonly float factor;
    private float value;

    public Decay(double seconds, int sampleRate, float start = 1f)
    {
        factor = Dsp.DecayPerSample(seconds, sampleRate);
        this.value = start;
    }

    /// <summary>The current value; the decay then moves on by one sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float v = this.value;
        this.value *= factor;
        return v;
    }
}

/// <summary>
/// A unit phasor turned by a fixed angle every sample: a sine and cosine pair for a few
/// multiplies, with an optional per-sample shrink for partials that ring down.
/// </summary>
internal struct Phasor
{
    private readonly double cos, sin;
    private double re, im;

    public Phasor(double hz, int sampleRate, double amplitude = 1.0, double decaySeconds = double.PositiveInfinity)
    {
        double w = 2.0 * Math.PI * hz / sampleRate;
        double shrink = double.IsPositiveInfinity(decaySeconds) ? 1.0 : Math.Exp(-1.0 / (decaySeconds * sampleRate));
        cos = shrink * Math.Cos(w);
        sin = shrink * Math.Sin(w);
        this.re = amplitude;
        im = 0.0;
    }

    public readonly float Sin => (float)im;

    public readonly float Cos => (float)re;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Advance()
    {
        double re = this.re * cos - im * sin;
        im = this.re * sin + im * cos;
        this.re = re;
    }
}
