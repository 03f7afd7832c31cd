using RushLanes.Synth;

namespace RushLanes.Tests.Audio;

/// <summary>Measurements for judging rendered clips by numbers instead of by ear.</summary>
internal static class AudioProbe
{
    public const int SampleRate = 44100;

    private static readonly Lazy<Dictionary<string, float[]>> Rendered = new(() =>
        ClipSynth.All.ToDictionary(c => c.Name, c => ClipSynth.Render(c.Name, SampleRate)));

    /// <summary>Every clip rendered once at 44.1 kHz, shared by the tests (treat as read-only).</summary>
    public static float[] Clip(string name) => Rendered.Value[name];

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0.0;
        foreach (float s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float s in samples) max = Math.Max(max, Math.Abs(s));
        return max;
    }

    public static double Mean(ReadOnlySpan<float> samples)
    {
        double sum = 0.0;
        foreach (float s in samples) sum += s;
        return sum / samples.Length;
    }

    /// <summary>The given percentile (0..100) of the absolute differences between neighbouring samples.</summary>
    public static double StepPercentile(float[] samples, double percentile)
    {
        var steps = new double[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        return steps[(int)Math.Round(percentile / 100.0 * (steps.Length - 1))];
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static readonly double[] BandEdges = [62.5, 125, 250, 500, 1000, 2000, 4000, 8000, 16000];
    private const int Segments = 4;
    private const int FrameSize = 1024;

    /// <summary>
    /// A coarse spectrogram: the clip cut into four equal parts, each part's energy in eight
    /// octave bands, in dB relative to the loudest cell and floored at -60 dB. Loudness and
    /// length drop out; what is left is which frequencies sound, and when.
    /// </summary>
    public static double[] Fingerprint(float[] samples)
    {
        int bands = BandEdges.Length - 1;
        var cells = new double[Segments * bands];
        int segmentLength = samples.Length / Segments;
        var window = new double[FrameSize];
        for (int i = 0; i < FrameSize; i++) window[i] = 0.5 - 0.5 * Math.Cos(2.0 * Math.PI * i / (FrameSize - 1));
        var re = new double[FrameSize];
        var im = new double[FrameSize];
        for (int seg = 0; seg < Segments; seg++)
        {
            int from = seg * segmentLength;
            for (int frame = from; frame == from || frame + FrameSize <= from + segmentLength; frame += FrameSize / 2)
            {
                for (int i = 0; i < FrameSize; i++)
                {
                    int at = frame + i;
                    re[i] = at < from + segmentLength ? samples[at] * window[i] : 0.0;
                    im[i] = 0.0;
                }
                Fft(re, im);
                for (int bin = 1; bin < FrameSize / 2; bin++)
                {
                    double hz = (double)bin * SampleRate / FrameSize;
                    for (int b = 0; b < bands; b++)
                        if (hz >= BandEdges[b] && hz < BandEdges[b + 1])
                            cells[seg * bands + b] += re[bin] * re[bin] + im[bin] * im[bin];
                }
            }
        }
        double loudest = cells.Max();
        for (int i = 0; i < cells.Length; i++)
            cells[i] = Math.Max(-60.0, 10.0 * Math.Log10((cells[i] + 1e-30) / loudest));
        return cells;
    }

    /// <summary>
    /// A rhythm profile: how strongly the loudness of the clip pulses at each rate from
    /// 0.5 to 32 Hz, in third-octave bands, in dB relative to the mean loudness squared and
    /// floored at -60 dB. A beat at 120 bpm shows at 2 Hz and its multiples; steady noise
    /// shows nowhere; rates too slow for a short clip to hold stay at the floor.
    /// </summary>
    public static double[] Rhythm(float[] samples)
    {
        const int hop = 256;
        int frames = samples.Length / hop;
        var envelope = new double[frames];
        for (int k = 0; k < frames; k++)
            envelope[k] = Rms(samples.AsSpan(k * hop, hop));
        double mean = envelope.Average();
        for (int k = 0; k < frames; k++) envelope[k] -= mean;

        const int bands = 18;
        var power = new double[bands];
        double frameRate = (double)SampleRate / hop;
        for (int bin = 1; bin < frames / 2; bin++)
        {
            double hz = bin * frameRate / frames;
            int band = (int)Math.Floor(3.0 * Math.Log2(hz / 0.5));
            if (band < 0 || band >= bands) continue;
            double re = 0.0, im = 0.0, w = -2.0 * Math.PI * bin / frames;
            for (int k = 0; k < frames; k++)
            {
                re += envelope[k] * Math.Cos(w * k);
                im += envelope[k] * Math.Sin(w * k);
            }
            power[band] += (re * re + im * im) / ((double)frames * frames * mean * mean);
        }
        return power.Select(p => Math.Max(-60.0, 10.0 * Math.Log10(p + 1e-30))).ToArray();
    }

    /// <summary>Root-mean-square difference of two fingerprints or rhythm profiles, in dB.</summary>
    public static double Distance(double[] a, double[] b)
    {
        double sum = 0.0;
        for (int i = 0; i < a.Length; i++) sum += (a[i] - b[i]) * (a[i] - b[i]);
        return Math.Sqrt(sum / a.Length);
    }

    /// <summary>In-place radix-2 FFT; the length must be a power of two.</summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = -2.0 * Math.PI / length;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int start = 0; start < n; start += length)
            {
                double cr = 1.0, ci = 0.0;
                for (int k = 0; k < length / 2; k++)
                {
                    int a = start + k, b = a + length / 2;
                    double tr = re[b] * cr - im[b] * ci;
                    double ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    double next = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = next;
                }
            }
        }
    }
}
