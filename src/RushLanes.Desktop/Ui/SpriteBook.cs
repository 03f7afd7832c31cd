namespace RushLanes.Desktop.Ui;

/// <summary>
/// The sprite atlas's bookkeeping, free of drawing: which pictures it holds and where, which were asked for in
/// the frame before (only a picture asked for in two frames running is worth baking), shelves to place new
/// ones on, and the texts of baked lines (a counter's bytes change in place, so a line's picture keeps its own
/// copy to check against). A full atlas starts afresh, but not more often than every few seconds, so a screen
/// with more pictures than room keeps drawing the rest in layers instead of baking all the time.
/// </summary>
internal sealed class SpriteBook
{
    /// <summary>
    /// What a picture looks like: a shape (its sprite, size, radius and colour) or a line of text (its look and
    /// face, size, spacing, colours and text), and where it sits within a pixel.
    /// </summary>
    internal readonly record struct Key(string? Sprite, int Kind, float FracX, float FracY, float A, float B, float C, uint Colour, uint Rim, int Hash, int Length);

    /// <summary>A picture's place in the atlas, where it is drawn from its whole-pixel origin, and its text's copy (-1: none).</summary>
    internal readonly record struct Slot(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Text);

    public readonly int Side;
    readonly int framesBetweenResets;
    const int Gap = 2;
    readonly Dictionary<Key, Slot> slots;
    /// <summary>Each picture not yet held: the first and last frames of its latest run of frames asked for.</summary>
    readonly Dictionary<Key, (int First, int Last)> asked;
    readonly int askedLimit;
    readonly byte[] texts;
    int textsUsed;
    int frame, lastReset;
    int shelfX, shelfY, shelfHeight;
    bool full;

    public SpriteBook(int side, int capacity, int textBytes, int framesBetweenResets)
    {
        Side = side;
        this.framesBetweenResets = framesBetweenResets;
        slots = new Dictionary<Key, Slot>(capacity);
        askedLimit = capacity * 2;
        asked = new Dictionary<Key, (int, int)>(askedLimit);
        texts = new byte[textBytes];
        lastReset = -framesBetweenResets;
    }

    public int Count => slots.Count;
    public int Frame => frame;

    public void BeginFrame() => frame++;

    /// <summary>The picture's slot, if it holds one with this very text (empty for a shape).</summary>
    public bool TryGet(in Key key, ReadOnlySpan<byte> text, out Slot slot)
    {
        if (!slots.TryGetValue(key, out slot)) return false;
        return slot.Text < 0 || texts.AsSpan(slot.Text, key.Length).SequenceEqual(text);
    }

    /// <summary>Notes that the picture was asked for; how many frames running it has been (this one included).</summary>
    public int Asked(in Key key)
    {
        // Two pictures alike in one frame are one picture asked for twice.
        int first = asked.TryGetValue(key, out var run) && run.Last >= frame - 1 ? run.First : frame;
        if (asked.Count >= askedLimit) asked.Clear();
        asked[key] = (first, frame);
        return frame - first + 1;
    }

    /// <summary>False while the atlas is full and too soon to start afresh.</summary>
    public bool MayBake => !(full && frame - lastReset < framesBetweenResets);

    /// <summary>Keeps a copy of a placed line's text (zero-ended, for drawing it again); <see cref="Place"/> made room for it.</summary>
    public int Keep(ReadOnlySpan<byte> text)
    {
        int at = textsUsed;
        text.CopyTo(texts.AsSpan(at));
        texts[at + text.Length] = 0;
        textsUsed += text.Length + 1;
        return at;
    }

    /// <summary>The kept text at an offset, with its ending zero.</summary>
    public ref byte Text(int offset) => ref texts[offset];

    /// <summary>
    /// A free place of w x h texels on the shelves, and room for a text of that many bytes (-1: none). When
    /// either is used up the atlas starts afresh (every picture is forgotten) if the last fresh start is far
    /// enough back; else false.
    /// </summary>
    public bool Place(int w, int h, int textLength, out int x, out int y)
    {
        x = y = 0;
        if (w > Side || h > Side || textLength + 1 > texts.Length) return false;
        if (shelfX + w > Side) { shelfY += shelfHeight + Gap; shelfX = 0; shelfHeight = 0; }
        if (shelfY + h > Side || (textLength >= 0 && textsUsed + textLength + 1 > texts.Length))
        {
            full = true;
            if (frame - lastReset < framesBetweenResets) return false;
            slots.Clear();
            asked.Clear();
            textsUsed = 0;
            shelfX = shelfY = shelfHeight = 0;
            full = false;
            lastReset = frame;
        }
        x = shelfX; y = shelfY;
        shelfX += w + Gap;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    public void Add(in Key key, in Slot slot)
    {
        slots[key] = slot;
        asked.Remove(key);
    }
}
