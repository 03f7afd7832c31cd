using System.Runtime.CompilerServices;

namespace RushLanes.Synth;

/// <summary>
/// A mono mixing buffer that voices add into. On a looping clip a voice that rings past the
/// end wraps round to the start, so the loop point sounds exactly like any other moment;
/// on a one-shot clip anything past the end is dropped.
/// </summary>
internal sealed class Bus
{
    public Bus(float[] data, int sampleRate, bool wrap)
    {
        Data = data;
        SampleRate = sampleRate;
        Wrap = wrap;
    }

    public Bus(int length, int sampleRate, bool wrap) : this(new float[length], sampleRate, wrap)
    {
    }

    public float[] Data { get; }

    public int Length => Data.Length;

    public int SampleRate { get; }

    public bool Wrap { get; }

    /// <summary>Sample index of a time in seconds.</summary>
    public int At(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Number of samples in a duration in seconds (at least one).</summary>
    public int Samples(double seconds) => Math.Max(1, (int)Math.Round(seconds * SampleRate));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, float value)
    {
        float[] data = Data;
        if ((uint)index >= (uint)data.Length)
        {
            if (!Wrap) return;
            index %= data.Length;
            if (index < 0) index += data.Length;
        }
        data[index] += value;
    }

    /// <summary>Mixes a whole pre-rendered voice in, times <paramref name="gain"/>, starting at <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(int start, float[] voice, float gain)
    {
        int n = Data.Length;
        int offset = 0;
        if (Wrap)
        {
            start %= n;
            if (start < 0) start += n;
        }
        else if (start < 0)
        {
            offset = -start;
            start = 0;
        }
        while (offset < voice.Length && start < n)
        {
            int count = Math.Min(voice.Length - offset, n - start);
            Master.MixInto(Data.AsSpan(start, count), voice.AsSpan(offset, count), gain);
            offset += count;
            if (!Wrap) break;
            start = 0;
        }
    }

    /// <summary>A new silent bus of the same length, rate and wrapping.</summary>
    public Bus Sibling() => new(Length, SampleRate, Wrap);
}
