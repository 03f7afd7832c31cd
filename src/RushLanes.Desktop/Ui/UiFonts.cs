using Raylib_cs;

namespace RushLanes.Desktop.Ui;

/// <summary>
/// The UI's fonts: a bold and a regular face rasterised at start-up from a system TrueType font when one
/// is installed (DejaVu Sans on Debian), with mipmaps so small sizes stay clean; Raylib's built-in font
/// otherwise. The rasterising needs no graphics context, so the window has it done on a worker thread
/// while it opens (<see cref="RasteriseInBackground"/>); only the atlases' upload waits for the window.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    internal const int AtlasSize = 72;
    /// <summary>Space around each glyph in the atlas, as Raylib leaves it for TrueType fonts.</summary>
    const int GlyphPadding = 4;

    static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    public Font Bold { get; }
    public Font Regular { get; }
    /// <summary>True when no TrueType font was found and Raylib's small pixel font is used.</summary>
    public bool IsBuiltIn { get; }
    public string Source { get; }
    /// <summary>The faces' glyph coverage before mipmaps, for baking outlines (null for the built-in font).</summary>
    internal GlyphBake.Source? BoldSource { get; }
    internal GlyphBake.Source? RegularSource { get; }

    readonly bool ownsBold, ownsRegular;

    /// <summary>A face rasterised into an atlas image, its glyphs and their places in it: no texture yet.</summary>
    internal sealed class Raster
    {
        public readonly string Path;
        public readonly Image Atlas;
        public readonly GlyphInfo* Glyphs;
        public readonly Rectangle* Recs;
        public readonly int Count;
        public readonly GlyphBake.Source? Coverage;

        public Raster(string path, Image atlas, GlyphInfo* glyphs, Rectangle* recs, int count, GlyphBake.Source? coverage)
        {
            Path = path; Atlas = atlas; Glyphs = glyphs; Recs = recs; Count = count; Coverage = coverage;
        }
    }

    /// <summary>The bold and the regular face rasterised (either null when it cannot be).</summary>
    internal sealed record Rasters(Raster? Bold, Raster? Regular);

    /// <summary>Rasterises both faces on a worker thread; hand the result to the constructor on the window's thread.</summary>
    public static Task<Rasters> RasteriseInBackground() => Task.Run(Rasterise);

    static Rasters Rasterise()
    {
        int[] codepoints = Codepoints();
        string? boldPath = BoldCandidates.FirstOrDefault(File.Exists);
        string? regularPath = RegularCandidates.FirstOrDefault(File.Exists) ?? boldPath;
        var bold = boldPath == null ? null : TryRasterise(boldPath, codepoints);
        var regular = bold != null && regularPath != null && regularPath != boldPath ? TryRasterise(regularPath, codepoints) : null;
        return new Rasters(bold, regular);
    }

    public UiFonts(Rasters rasters)
    {
        if (rasters.Bold is { } bold)
        {
            Bold = Finish(bold);
            ownsBold = true;
            BoldSource = bold.Coverage;
            if (rasters.Regular is { } regular) { Regular = Finish(regular); ownsRegular = true; RegularSource = regular.Coverage; }
            else { Regular = Bold; RegularSource = BoldSource; }
            Source = bold.Path;
        }
        else
        {
            Bold = Regular = Raylib.GetFontDefault();
            IsBuiltIn = true;
            Source = "built-in";
        }
    }

    /// <summary>Spacing between letters for a size in pixels (the built-in font needs some).</summary>
    public float Spacing(float sizePx) => IsBuiltIn ? sizePx / 10f : 0f;

    /// <summary>What Raylib's font loading does before its texture: the glyphs, packed into one atlas image.</summary>
    static Raster? TryRasterise(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
        // Each glyph keeps its own picture cut from the atlas, as a loaded font has it.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        GlyphBake.Source? coverage = null;
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            coverage = Coverage(atlas, recs, codepoints.Length);
            AddMipmaps(ref atlas);
        }
        return new Raster(path, atlas, glyphs, recs, codepoints.Length, coverage);
    }

    /// <summary>The atlas's alpha (its glyphs' coverage) and the glyphs' boxes, for baking outlines.</summary>
    static GlyphBake.Source Coverage(Image atlas, Rectangle* recs, int count)
    {
        var coverage = new byte[atlas.Width * atlas.Height];
        var pixels = (byte*)atlas.Data;
        for (int i = 0; i < coverage.Length; i++) coverage[i] = pixels[i * 2 + 1];
        var boxes = new GlyphBake.GlyphBox[count];
        for (int i = 0; i < count; i++)
            boxes[i] = new GlyphBake.GlyphBox((int)recs[i].X, (int)recs[i].Y, (int)recs[i].Width, (int)recs[i].Height);
        return new GlyphBake.Source(coverage, atlas.Width, atlas.Height, boxes);
    }

    /// <summary>
    /// Halves the atlas down to one pixel, each level's pixel the rounded mean of the four below it (what
    /// the graphics driver's mipmap generation gives, done here so the window's thread does not wait for it).
    /// </summary>
    static void AddMipmaps(ref Image atlas)
    {
        const int bytesPerPixel = 2;
        int w = atlas.Width, h = atlas.Height, levels = 1;
        long total = (long)w * h * bytesPerPixel;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * bytesPerPixel;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data == null) return;
        Buffer.MemoryCopy(atlas.Data, data, total, (long)w * h * bytesPerPixel);
        byte* src = data;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + (long)w * h * bytesPerPixel;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                    for (int c = 0; c < bytesPerPixel; c++)
                    {
                        int sum = src[(y0 * w + x0) * bytesPerPixel + c] + src[(y0 * w + x1) * bytesPerPixel + c]
                                + src[(y1 * w + x0) * bytesPerPixel + c] + src[(y1 * w + x1) * bytesPerPixel + c];
                        dst[(y * nw + x) * bytesPerPixel + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst; w = nw; h = nh;
        }
        Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Mipmaps = levels;
    }

    /// <summary>The atlas as a texture with mipmaps: a font ready to draw (on the window's thread).</summary>
    static Font Finish(Raster r)
    {
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = r.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Printable ASCII and Latin-1 plus the few typographic marks the game's texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>(230);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2014, 0x2013, 0x2026, 0x2022, 0x2019, 0x2018, 0x201C, 0x201D, 0x2605, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (ownsBold) Raylib.UnloadFont(Bold);
        if (ownsRegular) Raylib.UnloadFont(Regular);
    }
}
