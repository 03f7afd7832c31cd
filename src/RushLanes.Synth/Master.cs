/*
 * Sums, mixes, shifts and scales float sample buffers, holding no state between calls. Each method
 * walks its span in full hardware vectors while one still fits, then a scalar loop picks up at the
 * same index, so it finishes the tail or does the whole job when vectors are not accelerated.
 * Changes are written straight into the caller's span. Scaling to a peak takes two passes, because
 * the loudest sample must be known before the gain can be worked out.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace RushLanes.Synth;

/// <summary>Whole-clip level helpers used when a clip is finished, vectorised where the CPU allows.</summary>
internal static class Master
{
    /// <summary>Sum of all samples, accumulated in double precision block by block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Sum(ReadOnlySpan<float> samples)
    {
        const int Block = 4096;
        double total = 0.0;
        // The float lanes restart at zero for each block and only block totals reach the double,
        // so a long clip never piles up in one large float that would round small samples away.
        // With 8 lanes, a lane adds at most 512 values.
        for (int start = 0; start < samples.Length; start += Block)
        {
            ReadOnlySpan<float> block = samples.Slice(start, Math.Min(Block, samples.Length - start));
            int i = 0;
            var lanes = Vector<float>.Zero;
            if (Vector.IsHardwareAccelerated)
                for (; i <= block.Length - Vector<float>.Count; i += Vector<float>.Count)
                    lanes += new Vector<float>(block[i..]);
            float rest = 0f;
            for (; i < block.Length; i++) rest += block[i];
            total += Vector.Sum(lanes) + rest;
        }
        return total;
    }

    /// <summary>Adds <paramref name="source"/>, times <paramref name="gain"/>, into <paramref name="target"/> (same length).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            for (int width = Vector<float>.Count; i <= target.Length - width; i += width)
                (new Vector<float>(target[i..]) + new Vector<float>(source[i..]) * g).CopyTo(target[i..]);
        }
        // The target's length drives both loops: extra source samples are ignored, while a shorter
        // source throws after part of the target may have been written.
        for (; i < target.Length; i++)
            target[i] += gain * source[i];
    }

    /// <summary>Subtracts a constant from every sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Offset(Span<float> samples, float offset)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var o = new Vector<float>(offset);
            for (; i <= samples.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(samples[i..]) - o).CopyTo(samples[i..]);
        }
        // With 19 samples and 8 lanes, the vector loop covers 0 to 15 and this one 16 to 18.
        for (; i < samples.Length; i++) samples[i] -= offset;
    }

    /// <summary>Largest absolute sample value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        int i = 0;
        var lanes = Vector<float>.Zero;
        if (Vector.IsHardwareAccelerated)
            for (; i <= samples.Length - Vector<float>.Count; i += Vector<float>.Count)
                lanes = Vector.Max(lanes, Vector.Abs(new Vector<float>(samples[i..])));
        float max = 0f;
        // Folds the per-lane maxima into one; without acceleration they are all zero and change
        // nothing. An empty span gives 0.
        for (int k = 0; k < Vector<float>.Count; k++) max = Math.Max(max, lanes[k]);
        for (; i < samples.Length; i++) max = Math.Max(max, Math.Abs(samples[i]));
        return max;
    }

    /// <summary>Scales the clip so its largest absolute sample equals <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalise(Span<float> samples, float peak)
    {
        float max = Peak(samples);
        // A silent or empty clip has no peak to scale from, and dividing by zero would spoil the
        // gain.
        if (max <= 0f) return;
        // A target of 0.9 with a measured 0.6 gives 1.5, so quiet clips are raised as well as loud
        // ones lowered.
        float gain = peak / max;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            for (; i <= samples.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(samples[i..]) * g).CopyTo(samples[i..]);
        }
        for (; i < samples.Length; i++) samples[i] *= gain;
    }
}
