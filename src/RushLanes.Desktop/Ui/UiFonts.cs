using Raylib_cs;

namespace RushLanes.Desktop.Ui;

/// <summary>
/// The UI's fonts: a bold and a regular face rasterised at start-up from a system TrueType font when one
/// is installed (DejaVu Sans on Debian), with mipmaps so small sizes stay clean; Raylib's built-in font
/// otherwise.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    const int AtlasSize = 72;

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

    readonly bool ownsBold, ownsRegular;

    public UiFonts()
    {
        int[] codepoints = Codepoints();
        string? boldPath = BoldCandidates.FirstOrDefault(File.Exists);
        string? regularPath = RegularCandidates.FirstOrDefault(File.Exists) ?? boldPath;
        if (boldPath != null && TryLoad(boldPath, codepoints, out var bold))
        {
            Bold = bold;
            ownsBold = true;
            if (regularPath != null && regularPath != boldPath && TryLoad(regularPath, codepoints, out var regular)) { Regular = regular; ownsRegular = true; }
            else Regular = bold;
            Source = boldPath;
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

    static bool TryLoad(string path, int[] codepoints, out Font font)
    {
        font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return false;
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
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
