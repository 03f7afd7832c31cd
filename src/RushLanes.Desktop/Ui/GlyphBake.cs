namespace RushLanes.Desktop.Ui;

/// <summary>
/// Bakes a font's outline and drop shadow into its glyph atlas, so a line with both draws as one layer.
/// The glyphs are laid out again with room around each for its outline and shadow; each mipmap level keeps
/// three coverages: the letters (red, the level as the font's own atlas has it), the outline (green: the
/// letters at the eight outline offsets, combined as eight layers of the rim colour at the bake's alpha
/// would be) and the shadow (blue: the letters dropped). Offsets are baked per level, so a level holds what
/// layers drawn from that level would show. A small shader composes the three with a line's colours.
/// </summary>
internal static class GlyphBake
{
    /// <summary>An atlas's coverage (one byte a pixel, rows top down) and where each glyph sits in it.</summary>
    internal sealed class Source
    {
        public readonly byte[] Coverage;
        public readonly int Width, Height;
        public readonly GlyphBox[] Boxes;

        public Source(byte[] coverage, int width, int height, GlyphBox[] boxes)
        {
            if (coverage.Length != width * height) throw new ArgumentException("coverage is not width x height bytes", nameof(coverage));
            Coverage = coverage; Width = width; Height = height; Boxes = boxes;
        }
    }

    internal readonly record struct GlyphBox(int X, int Y, int Width, int Height);

    /// <summary>
    /// What is baked, in pixels of the atlas's full level: the outline's reach (the eight copies' distance),
    /// the alpha (0 to 1) its rim is baked for, and how far the shadow drops (0: none).
    /// </summary>
    internal readonly record struct Style(float Outline, float RimAlpha, float Drop);

    internal sealed class Baked
    {
        /// <summary>Size of the full level; only the levels from <see cref="FirstLevel"/> on are kept.</summary>
        public int Width, Height;
        public int FirstLevel, Levels;
        /// <summary>RGBA bytes of the kept levels, each after the one before (what a mipmapped texture loads).</summary>
        public byte[] Rgba = Array.Empty<byte>();
        /// <summary>Room left around each glyph for its outline and shadow, in pixels of the full level.</summary>
        public int Margin;
        /// <summary>Each glyph's place in the full level (its size is the source's).</summary>
        public GlyphBox[] Boxes = Array.Empty<GlyphBox>();
    }

    /// <summary>A glyph keeps its place modulo this in the new atlas, so its mipmaps average the same pixels.</summary>
    internal const int Phase = 16;
    const int Gap = 8;
    const int Width = 1024;

    /// <summary>Lays the glyphs out with room for the style and bakes the levels from <paramref name="firstLevel"/> on.</summary>
    public static Baked Bake(Source src, Style style, int firstLevel)
    {
        int margin = (int)MathF.Ceiling(MathF.Max(style.Outline, style.Drop)) + 4;
        var baked = new Baked { Margin = margin };
        Pack(src, margin, baked);

        // The letters' levels, halved as the font's own atlas is (rounded mean of four).
        int levels = 1;
        for (int w = baked.Width, h = baked.Height; w > 1 || h > 1; levels++) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
        firstLevel = Math.Clamp(firstLevel, 0, levels - 1);
        baked.Levels = levels;
        baked.FirstLevel = firstLevel;

        var letters = new byte[baked.Width * baked.Height];
        for (int g = 0; g < src.Boxes.Length; g++)
        {
            var from = src.Boxes[g];
            var to = baked.Boxes[g];
            for (int y = 0; y < from.Height; y++)
                Array.Copy(src.Coverage, (from.Y + y) * src.Width + from.X, letters, (to.Y + y) * baked.Width + to.X, from.Width);
        }

        long total = 0;
        for (int k = 0, w = baked.Width, h = baked.Height; k < levels; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            if (k >= firstLevel) total += (long)w * h * 4;
        baked.Rgba = new byte[total];

        long at = 0;
        for (int k = 0, w = baked.Width, h = baked.Height; k < levels; k++)
        {
            if (k >= firstLevel)
            {
                float scale = 1f / (1 << k);
                BakeLevel(letters, w, h, style.Outline * scale, style.RimAlpha, style.Drop * scale, baked.Rgba.AsSpan((int)at, w * h * 4));
                at += (long)w * h * 4;
            }
            if (k + 1 < levels) { letters = Halve(letters, w, h, out w, out h); }
        }
        return baked;
    }

    /// <summary>
    /// Shelf packing, tallest first, each glyph keeping its source place modulo <see cref="Phase"/>, with
    /// the margin and a gap between neighbours so neither outlines nor the first mipmap levels reach across.
    /// </summary>
    static void Pack(Source src, int margin, Baked baked)
    {
        var order = new int[src.Boxes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => src.Boxes[b].Height != src.Boxes[a].Height ? src.Boxes[b].Height.CompareTo(src.Boxes[a].Height) : a.CompareTo(b));

        var boxes = new GlyphBox[src.Boxes.Length];
        int room = margin + Gap / 2;
        int cursor = 0, rowTop = 0, rowHeight = 0;
        foreach (int g in order)
        {
            var b = src.Boxes[g];
            int x = Align(cursor + room, b.X);
            if (x + b.Width + room > Width && cursor > 0)
            {
                rowTop += rowHeight;
                rowHeight = 0;
                cursor = 0;
                x = Align(room, b.X);
            }
            int y = Align(rowTop + room, b.Y);
            boxes[g] = new GlyphBox(x, y, b.Width, b.Height);
            cursor = x + b.Width + room;
            rowHeight = Math.Max(rowHeight, y + b.Height + room - rowTop);
        }
        baked.Width = Width;
        baked.Height = Math.Max(32, (rowTop + rowHeight + 31) / 32 * 32);
        baked.Boxes = boxes;
    }

    /// <summary>The first place at or after <paramref name="at"/> equal to <paramref name="like"/> modulo the phase.</summary>
    static int Align(int at, int like)
    {
        int want = ((like % Phase) + Phase) % Phase;
        return at + ((want - at % Phase) + Phase) % Phase;
    }

    static byte[] Halve(byte[] src, int w, int h, out int nw, out int nh)
    {
        nw = Math.Max(1, w / 2); nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh];
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1) * w, y1 = Math.Min(y * 2 + 1, h - 1) * w;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                dst[y * nw + x] = (byte)((src[y0 + x0] + src[y0 + x1] + src[y1 + x0] + src[y1 + x1] + 2) >> 2);
            }
        }
        return dst;
    }

    /// <summary>One level: the letters, their outline at <paramref name="reach"/> texels and their shadow <paramref name="drop"/> texels down.</summary>
    static void BakeLevel(byte[] letters, int w, int h, float reach, float rimAlpha, float drop, Span<byte> rgba)
    {
        Span<Tap> outline = stackalloc Tap[8];
        for (int j = 0; j < 8; j++)
        {
            // The same directions the layers were drawn in, in the same arithmetic.
            float a = j * MathF.PI / 4f;
            outline[j] = new Tap(MathF.Cos(a) * reach, MathF.Sin(a) * reach);
        }
        var shadow = new Tap(0f, drop);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float through = 1f;
                for (int j = 0; j < 8; j++) through *= 1f - rimAlpha * Sample(letters, w, h, x, y, outline[j]) * (1f / 255f);
                var px = rgba.Slice(i * 4, 4);
                px[0] = letters[i];
                px[1] = ToByte(1f - through);
                px[2] = drop > 0f ? ToByte(Sample(letters, w, h, x, y, shadow) * (1f / 255f)) : (byte)0;
                px[3] = 255;
            }
        }
    }

    /// <summary>A shift of the letters: where a copy moved by (dx, dy) texels samples them, and with what weights.</summary>
    readonly struct Tap
    {
        public readonly int X, Y;
        public readonly float Fx, Fy;

        public Tap(float dx, float dy)
        {
            // The copy moved by (dx, dy) shows at texel x what the letters have at x - dx.
            float ux = -dx, uy = -dy;
            X = (int)MathF.Floor(ux); Y = (int)MathF.Floor(uy);
            Fx = ux - X; Fy = uy - Y;
        }
    }

    /// <summary>The letters between texel centres (0 outside the atlas), as bilinear filtering reads them.</summary>
    static float Sample(byte[] l, int w, int h, int x, int y, in Tap t)
    {
        int x0 = x + t.X, y0 = y + t.Y;
        float a = At(l, w, h, x0, y0), b = At(l, w, h, x0 + 1, y0);
        float c = At(l, w, h, x0, y0 + 1), d = At(l, w, h, x0 + 1, y0 + 1);
        float top = a + (b - a) * t.Fx, bottom = c + (d - c) * t.Fx;
        return top + (bottom - top) * t.Fy;
    }

    static float At(byte[] l, int w, int h, int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h ? l[y * w + x] : 0f;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
