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
    private readonly float[] line;
    private readonly float feedback;
    private readonly float toneCoefficient;
    private float tone;
    private int pos;

    public Echo(double seconds, float feedback, double toneHz, int sampleRate)
    {
        this.line = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
        this.feedback = feedback;
        toneCoefficient = (float)(1.0 - Math.Exp(-2.0 * Math.PI * toneHz / sampleRate));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(ReadOnlySpan<float> input, Span<float> output, float gain)
    {
        float[] line = this.line;
        float tone = this.tone, a = toneCoefficient, keep = 1f - toneCoefficient, feedback = this.feedback;
        int pos = this.pos;
        for (int i = 0; i < input.Length; i++)
        {
            float delayed = line[pos];
            tone = keep * tone + a * delayed;
            line[pos] = input[i] + feedback * tone;
            if (++pos == line.Length) pos = 0;
            output[i] += gain * delayed;
        }
        this.tone = tone;
        this.pos = pos;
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
    private readonly float[][] combs;
    private readonly int[] combPos;
    private readonly float[][] allPasses;
    private readonly int[] allPassPos;
    private readonly float feedback;
    private readonly float toneCoefficient;
    private readonly int block;
    private float tone;

    public Room(float size, double toneHz, int sampleRate)
    {
        double scale = sampleRate / 44100.0;
        float[] Line(int length) => new float[Math.Max(1, (int)(length * scale))];
        combs = [Line(1116), Line(1188), Line(1277), Line(1356)];
        allPasses = [Line(556), Line(441)];
        combPos = new int[combs.Length];
        allPassPos = new int[allPasses.Length];
        this.feedback = size;
        toneCoefficient = (float)(1.0 - Math.Exp(-2.0 * Math.PI * toneHz / sampleRate));
        this.block = Math.Min(allPasses[1].Length, 1024);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(ReadOnlySpan<float> input, Span<float> output, float gain)
    {
        Span<float> block = stackalloc float[this.block];
        float tone = this.tone, a = toneCoefficient, keep = 1f - toneCoefficient;
        for (int start = 0; start < input.Length; start += this.block)
        {
            int count = Math.Min(this.block, input.Length - start);
            Span<float> wet = block[..count];
            ReadOnlySpan<float> dry = input.Slice(start, count);
            wet.Clear();
            for (int c = 0; c < combs.Length; c++)
                Ring(combs[c], ref combPos[c], dry, wet, comb: true);
            for (int p = 0; p < allPasses.Length; p++)
                Ring(allPasses[p], ref allPassPos[p], wet, wet, comb: false);
            Span<float> target = output.Slice(start, count);
            for (int i = 0; i < count; i++)
            {
                tone = keep * tone + a * wet[i];
                target[i] += gain * tone;
            }
        }
        this.tone = tone;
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
            if (comb) CombSegment(delayed, input.Slice(done, count), signal.Slice(done, count), 0.25f, this.feedback);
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
