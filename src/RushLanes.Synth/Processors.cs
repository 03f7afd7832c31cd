using System.Numerics;
using System.Runtime.CompilerServices;

namespace RushLanes.Synth;

/// <summary>A stateful effect that runs over a block of samples and adds its wet output, times a gain.</summary>
internal interface IProcessor
{
    void Run(ReadOnlySpan<float> input, Span<float> output, float gain);
}

internal static class Fx
{
    /// <summary>Runs a one-shot's <paramref name="input"/> through <paramref name="effect"/> and adds the result, times <paramref name="gain"/>, into <paramref name="output"/>.</summary>
    public static void Apply(Bus input, IProcessor effect, Bus output, float gain) =>
        effect.Run(input.Data, output.Data.AsSpan(0, input.Length), gain);
}

/// <summary>Feedback delay with a darkening feedback path (returns only the echoes).</summary>
internal sealed class Echo : IProcessor
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly float _toneCoefficient;
    private float _tone;
    private int _pos;

    public Echo(double seconds, float feedback, double toneHz, int sampleRate)
    {
        _line = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
        _feedback = feedback;
        _toneCoefficient = (float)(1.0 - Math.Exp(-2.0 * Math.PI * toneHz / sampleRate));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(ReadOnlySpan<float> input, Span<float> output, float gain)
    {
        float[] line = _line;
        float tone = _tone, a = _toneCoefficient, keep = 1f - _toneCoefficient, feedback = _feedback;
        int pos = _pos;
        for (int i = 0; i < input.Length; i++)
        {
            float delayed = line[pos];
            tone = keep * tone + a * delayed;
            line[pos] = input[i] + feedback * tone;
            if (++pos == line.Length) pos = 0;
            output[i] += gain * delayed;
        }
        _tone = tone;
        _pos = pos;
    }
}

/// <summary>
/// A small room: four comb filters in parallel, two all-pass diffusers in series, and a
/// one-pole low-pass that darkens the tail. Delay lengths are spread so echoes never line up.
/// </summary>
/// <remarks>
/// Every delay is longer than the block the room works in, so inside a block no sample
/// depends on another of the same block: each stage runs as a plain vector loop over its
/// delay line, and only the final low-pass is sequential.
/// </remarks>
internal sealed class Room : IProcessor
{
    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _toneCoefficient;
    private readonly int _block;
    private float _tone;

    public Room(float size, double toneHz, int sampleRate)
    {
        double scale = sampleRate / 44100.0;
        float[] Line(int length) => new float[Math.Max(1, (int)(length * scale))];
        _combs = [Line(1116), Line(1188), Line(1277), Line(1356)];
        _allPasses = [Line(556), Line(441)];
        _combPos = new int[_combs.Length];
        _allPassPos = new int[_allPasses.Length];
        _feedback = size;
        _toneCoefficient = (float)(1.0 - Math.Exp(-2.0 * Math.PI * toneHz / sampleRate));
        _block = Math.Min(_allPasses[1].Length, 1024);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(ReadOnlySpan<float> input, Span<float> output, float gain)
    {
        Span<float> block = stackalloc float[_block];
        float tone = _tone, a = _toneCoefficient, keep = 1f - _toneCoefficient;
        for (int start = 0; start < input.Length; start += _block)
        {
            int count = Math.Min(_block, input.Length - start);
            Span<float> wet = block[..count];
            ReadOnlySpan<float> dry = input.Slice(start, count);
            wet.Clear();
            for (int c = 0; c < _combs.Length; c++)
                Ring(_combs[c], ref _combPos[c], dry, wet, comb: true);
            for (int p = 0; p < _allPasses.Length; p++)
                Ring(_allPasses[p], ref _allPassPos[p], wet, wet, comb: false);
            Span<float> target = output.Slice(start, count);
            for (int i = 0; i < count; i++)
            {
                tone = keep * tone + a * wet[i];
                target[i] += gain * tone;
            }
        }
        _tone = tone;
    }

    /// <summary>
    /// One pass of a stage over its delay line. A comb adds the delayed signal into
    /// <paramref name="signal"/> and feeds the input back; an all-pass rewrites
    /// <paramref name="signal"/> in place.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Ring(float[] line, ref int pos, ReadOnlySpan<float> input, Span<float> signal, bool comb)
    {
        int done = 0;
        while (done < input.Length)
        {
            int count = Math.Min(input.Length - done, line.Length - pos);
            Span<float> delayed = line.AsSpan(pos, count);
            if (comb) CombSegment(delayed, input.Slice(done, count), signal.Slice(done, count), 0.25f, _feedback);
            else AllPassSegment(delayed, signal.Slice(done, count));
            done += count;
            pos += count;
            if (pos == line.Length) pos = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CombSegment(Span<float> delayed, ReadOnlySpan<float> input, Span<float> sum, float mix, float feedback)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var m = new Vector<float>(mix);
            var fb = new Vector<float>(feedback);
            for (int w = Vector<float>.Count; i <= delayed.Length - w; i += w)
            {
                var y = new Vector<float>(delayed[i..]);
                (new Vector<float>(sum[i..]) + m * y).CopyTo(sum[i..]);
                (new Vector<float>(input[i..]) + fb * y).CopyTo(delayed[i..]);
            }
        }
        for (; i < delayed.Length; i++)
        {
            float y = delayed[i];
            sum[i] += mix * y;
            delayed[i] = input[i] + feedback * y;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AllPassSegment(Span<float> delayed, Span<float> signal)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var half = new Vector<float>(0.5f);
            for (int w = Vector<float>.Count; i <= delayed.Length - w; i += w)
            {
                var b = new Vector<float>(delayed[i..]);
                var x = new Vector<float>(signal[i..]);
                (x + half * b).CopyTo(delayed[i..]);
                (b - x).CopyTo(signal[i..]);
            }
        }
        for (; i < delayed.Length; i++)
        {
            float b = delayed[i], x = signal[i];
            delayed[i] = x + 0.5f * b;
            signal[i] = b - x;
        }
    }
}
