using System.Runtime.CompilerServices;

namespace RushLanes.Synth;

/// <summary>
/// A list of pre-rendered voices placed in time, mixed down block by block. Each voice
/// feeds the dry mix and, optionally, an echo and a room; the effects run on small
/// blocks too, so the whole track is written to memory once instead of through several
/// full-length send buffers. On a loop, voices that ring past the end continue at the start
/// and the effects hear the end of the loop before it begins.
/// </summary>
internal sealed class Arrangement
{
    private const int BlockSize = 2048;

    private readonly record struct Entry(int Start, float[] Voice, int Offset, int Length, float Dry, float Echo, float Room);

    private readonly List<Entry> entries = [];
    private readonly int length;
    private readonly bool wrap;

    public Arrangement(int length, bool wrap)
    {
        this.length = length;
        this.wrap = wrap;
    }

    /// <summary>Places <paramref name="voice"/> at sample <paramref name="start"/> with its dry and send levels.</summary>
    public void Add(int start, float[] voice, float dry, float echo = 0f, float room = 0f)
    {
        int offset = 0;
        if (this.wrap)
        {
            start %= this.length;
            if (start < 0) start += this.length;
        }
        else if (start < 0)
        {
            offset = -start;
            start = 0;
        }
        // A voice running past the end of a loop is split, and its remainder starts again at zero.
        while (offset < voice.Length && start < this.length)
        {
            int count = Math.Min(voice.Length - offset, this.length - start);
            this.entries.Add(new Entry(start, voice, offset, count, dry, echo, room));
            offset += count;
            if (!this.wrap) break;
            start = 0;
        }
    }

    /// <summary>
    /// Mixes everything into <paramref name="output"/>. The echo and room returns are added
    /// at their gains; on a loop each effect first runs over the last
    /// <paramref name="warmUpSeconds"/> of the sends.
    /// </summary>
    public void Render(Bus output, IProcessor? echo, float echoReturn, IProcessor? room, float roomReturn, double warmUpSeconds)
    {
        Entry[] entries = [.. this.entries.OrderBy(e => e.Start)];
        var dry = new float[BlockSize];
        var echoSend = new float[BlockSize];
        var roomSend = new float[BlockSize];

        if (this.wrap && (echo != null || room != null))
        {
            int from = Math.Max(0, this.length - output.Samples(warmUpSeconds));
            var cursor = new Cursor(entries);
            for (int start = from; start < this.length; start += BlockSize)
            {
                int count = Math.Min(BlockSize, this.length - start);
                cursor.Mix(start, count, dry, echoSend, roomSend);
                // Only the effects' delay lines matter here: their output is added at zero gain.
                echo?.Run(echoSend.AsSpan(0, count), dry.AsSpan(0, count), 0f);
                room?.Run(roomSend.AsSpan(0, count), dry.AsSpan(0, count), 0f);
            }
        }

        var main = new Cursor(entries);
        for (int start = 0; start < this.length; start += BlockSize)
        {
            int count = Math.Min(BlockSize, this.length - start);
            main.Mix(start, count, dry, echoSend, roomSend);
            Span<float> block = dry.AsSpan(0, count);
            echo?.Run(echoSend.AsSpan(0, count), block, echoReturn);
            room?.Run(roomSend.AsSpan(0, count), block, roomReturn);
            Master.MixInto(output.Data.AsSpan(start, count), block, 1f);
        }
    }

    /// <summary>Walks the time-sorted entries block by block, keeping the ones still sounding.</summary>
    private sealed class Cursor(Entry[] entries)
    {
        private readonly List<Entry> active = [];
        private int next;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Mix(int start, int count, float[] dry, float[] echo, float[] room)
        {
            int end = start + count;
            Array.Clear(dry, 0, count);
            Array.Clear(echo, 0, count);
            Array.Clear(room, 0, count);
            // Entries that ended before this block (possible when starting mid-track) are skipped.
            while (next < entries.Length && entries[next].Start < end)
            {
                Entry e = entries[next++];
                if (e.Start + e.Length > start) active.Add(e);
            }
            for (int i = active.Count - 1; i >= 0; i--)
            {
                Entry e = active[i];
                int from = Math.Max(start, e.Start);
                int to = Math.Min(end, e.Start + e.Length);
                ReadOnlySpan<float> source = e.Voice.AsSpan(e.Offset + from - e.Start, to - from);
                int at = from - start;
                Master.MixInto(dry.AsSpan(at, to - from), source, e.Dry);
                if (e.Echo != 0f) Master.MixInto(echo.AsSpan(at, to - from), source, e.Echo);
                if (e.Room != 0f) Master.MixInto(room.AsSpan(at, to - from), source, e.Room);
                if (e.Start + e.Length <= end)
                {
                    active[i] = active[^1];
                    active.RemoveAt(active.Count - 1);
                }
            }
        }
    }
}
