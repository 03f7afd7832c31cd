using System.Text;
using Raylib_cs;
using RushLanes.Engine;

namespace RushLanes.Desktop.Ui;

/// <summary>
/// Breaks a text into lines that fit its rectangle (at spaces; explicit line breaks are kept) and, when a
/// word or the block still does not fit, shrinks the size so nothing spills out. Layouts are kept per text
/// and redone only when its string, font or width changes. Lines are kept as the zero-ended UTF-8 bytes
/// Raylib draws; a number shown with <see cref="Text.SetNumber"/> is written into its bytes directly, so a
/// score that changes every frame is drawn without making a string.
/// </summary>
internal sealed unsafe class TextLayout
{
    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public const float LineHeight = 1.16f;
    const float MeasureSize = 100f;

    public readonly record struct Block(byte[][] Lines, float[] Widths, float Size);

    sealed class Entry
    {
        public string source = "";
        public bool isNumber;
        public int number;
        public uint texture;
        public float wrapEm;
        public byte[][] lines = Array.Empty<byte[]>();
        public float[] widths = Array.Empty<float>();
        // A number's bytes live apart from a text's lines, made with the entry: a text that turns into a counter
        // (laid out ahead while it still showed its placeholder) allocates nothing when its first number comes.
        public readonly byte[][] numberLines = { new byte[NumberBytes] };
        public readonly float[] numberWidths = new float[1];
        public float maxWidth;
    }

    /// <summary>Room for the longest whole number and its sign, and the closing zero.</summary>
    const int NumberBytes = 16;

    readonly UiFonts fonts;
    readonly Dictionary<Text, Entry> cache = new();
    readonly List<Text> dead = new(1024);
    int frames;

    public TextLayout(UiFonts fonts) => this.fonts = fonts;

    /// <summary>The lines of a text for a size in pixels and a box; widths are in multiples of the returned size.</summary>
    public Block Layout(Text text, Font font, float size, float boxWidth, float boxHeight)
    {
        float wrapEm = boxWidth > 1f ? boxWidth / size : float.PositiveInfinity;
        if (!cache.TryGetValue(text, out var e))
        {
            e = new Entry();
            cache[text] = e;
        }
        if (text.TryGetNumber(out int number))
        {
            if (!e.isNumber || e.number != number || e.texture != font.Texture.Id) BuildNumber(e, number, font);
        }
        else if (e.isNumber || e.source != text.text || e.texture != font.Texture.Id || !SameWidth(e.wrapEm, wrapEm) || e.lines.Length == 0)
            Build(e, text.text, font, wrapEm);

        float fitted = size;
        if (boxWidth > 1f && e.maxWidth * fitted > boxWidth) fitted = boxWidth / e.maxWidth;
        float height = e.lines.Length * LineHeight * fitted;
        if (boxHeight > 1f && e.lines.Length > 1 && height > boxHeight) fitted = boxHeight / (e.lines.Length * LineHeight);
        return new Block(e.lines, e.widths, fitted);
    }

    static bool SameWidth(float a, float b) =>
        float.IsPositiveInfinity(a) ? float.IsPositiveInfinity(b) : !float.IsPositiveInfinity(b) && MathF.Abs(a - b) <= 0.01f * MathF.Max(a, b);

    /// <summary>A number on one line, written into the entry's own bytes (a number never wraps).</summary>
    void BuildNumber(Entry e, int number, Font font)
    {
        e.isNumber = true;
        e.number = number;
        e.texture = font.Texture.Id;
        e.source = "";
        e.lines = e.numberLines;
        e.widths = e.numberWidths;
        var bytes = e.lines[0];
        number.TryFormat(bytes, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        bytes[written] = 0;
        float width;
        fixed (byte* p = bytes) width = Raylib.MeasureTextEx(font, (sbyte*)p, MeasureSize, fonts.Spacing(MeasureSize)).X / MeasureSize;
        e.widths[0] = width;
        e.maxWidth = width;
    }

    static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    void Build(Entry e, string source, Font font, float wrapEm)
    {
        e.source = source;
        e.isNumber = false;
        e.texture = font.Texture.Id;
        e.wrapEm = wrapEm;

        if (source.IndexOf('\n') < 0)
        {
            float width = Measure(font, source);
            if (float.IsPositiveInfinity(wrapEm) || width <= wrapEm || source.IndexOf(' ') < 0)
            {
                if (e.lines.Length != 1 || ReferenceEquals(e.lines, e.numberLines)) { e.lines = new byte[1][]; e.widths = new float[1]; }
                e.lines[0] = Utf8(source);
                e.widths[0] = width;
                e.maxWidth = width;
                return;
            }
        }

        var lines = new List<string>(2);
        foreach (var paragraph in source.Split('\n'))
        {
            if (float.IsPositiveInfinity(wrapEm) || Measure(font, paragraph) <= wrapEm) { lines.Add(paragraph); continue; }
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(font, candidate) > wrapEm) { lines.Add(current); current = word; }
                else current = candidate;
            }
            lines.Add(current);
        }
        e.lines = new byte[lines.Count][];
        e.widths = new float[lines.Count];
        e.maxWidth = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            e.lines[i] = Utf8(lines[i]);
            e.widths[i] = Measure(font, lines[i]);
            e.maxWidth = MathF.Max(e.maxWidth, e.widths[i]);
        }
    }

    float Measure(Font font, string s) => s.Length == 0 ? 0f : Raylib.MeasureTextEx(font, s, MeasureSize, fonts.Spacing(MeasureSize)).X / MeasureSize;

    /// <summary>Forgets the layouts of texts that no longer exist, now and then.</summary>
    public void EndFrame()
    {
        if (++frames % 600 != 0) return;
        // Through the pairs: the dictionary's key view is made the first time it is asked for.
        foreach (var pair in cache) if (!pair.Key.IsAlive) dead.Add(pair.Key);
        foreach (var t in dead) cache.Remove(t);
        dead.Clear();
    }
}
