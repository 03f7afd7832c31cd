using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Ui;

/// <summary>
/// Pictures that look the same from one frame to the next (a badge with its shadow layers, face and rim; a
/// button with its lip and gloss; an icon; a line of outlined text) are drawn once into an atlas and then shown
/// as one quad. The atlas holds them premultiplied: drawing the layers one after another over a clear texel
/// leaves the colour k and the coverage 1 - t that the same layers leave over any background d as d * t + k,
/// so one blend (one, one minus the source's alpha) puts back what the layers give, to within a level of
/// rounding. A picture is keyed by what it shows and where it sits within a pixel, so it is drawn into the
/// atlas on the same pixel grid it is shown on. It is baked once it has been asked for in two frames running
/// (a picture that moves, grows or fades keeps being drawn in layers), between frames, and until then the
/// caller draws the layers.
///
/// Pictures are painted into a render texture and then copied into a plain texture, which is what the frame
/// samples: a software renderer that sees a texture it rendered into (however long ago) sampled in the middle of
/// a frame finishes everything drawn before in that frame first, which made every frame with a new picture cost
/// a millisecond or two more. The copy is made right after painting, between frames, where nothing else waits.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    const int Side = 1024;
    /// <summary>A picture larger than this is drawn in layers (big cards already fill their middle once).</summary>
    internal const int Widest = 512, Tallest = 320;
    /// <summary>Baked per frame at most, so a screen full of new pictures spreads its work.</summary>
    const int BakesPerFrame = 12;
    /// <summary>A full atlas starts afresh at most this often (frames), so pictures no longer shown make room.</summary>
    const int FramesBetweenResets = 300;
    /// <summary>Longer lines (in UTF-8 bytes) are never baked whole.</summary>
    const int LongestText = 127;
    /// <summary>A line is baked whole once it has shown the same text this many frames running; a counter that changes faster is shown glyph by glyph.</summary>
    const int LineFrames = 8;
    /// <summary>Counters longer than this (in glyphs) are drawn by the text shader.</summary>
    const int MostGlyphs = 24;

    /// <summary>Draws a picture as the frame would (into the atlas), and says how far it reaches.</summary>
    internal interface IPainter
    {
        /// <summary>Draws a shape's layers; false if what it drew is not its final look (a caption still without its bake).</summary>
        bool PaintShape(string sprite, Rectangle r, float radius, Color c);
        Rectangle ShapeReach(string sprite, Rectangle r, float radius);
        /// <summary>Draws an outlined line in one layer; false while its bake is not ready.</summary>
        bool PaintLine(in Line line, sbyte* text, Vector2 at);
        bool LineReach(in Line line, sbyte* text, Vector2 at, out Rectangle reach);
        /// <summary>One glyph of a line, its quad's corner at a point.</summary>
        bool PaintGlyph(in Line line, int glyph, Vector2 corner);
        bool GlyphReach(in Line line, int glyph, Vector2 corner, out Rectangle reach);
        /// <summary>A line's glyphs and their quads' corners; -1 while its bake is not ready or when they do not fit.</summary>
        int Places(in Line line, sbyte* text, Vector2 at, OutlinedText.GlyphPlace[] into);
    }

    /// <summary>How a line of text is drawn.</summary>
    internal readonly record struct Line(OutlinedText.Look Look, bool Bold, float Size, float Spacing, Color Colour, Color Rim);

    struct Request
    {
        public SpriteBook.Key Key;
        public string? Sprite;
        public Rectangle Rect;
        public float Radius;
        public Color Colour;
        public Line Line;
        public Vector2 At;
        /// <summary>The texels the picture covers on screen, and the whole pixel it is drawn from.</summary>
        public int X0, Y0, Width, Height, OriginX, OriginY;
        /// <summary>The line's bytes in <see cref="pendingText"/> (-1: a shape or a glyph).</summary>
        public int TextLength;
        /// <summary>A glyph of a line (-1: a shape or a whole line).</summary>
        public int Glyph;
        /// <summary>Where it was painted in the atlas (top-left, rows down), once it has a place.</summary>
        public int PlacedX, PlacedY;
        public bool Placed;
    }

    readonly IPainter painter;
    readonly OutlinedText outlined;
    readonly SpriteBook book = new(Side, capacity: 512, textBytes: 32 * 1024, FramesBetweenResets);
    readonly Request[] pending = new Request[BakesPerFrame];
    readonly byte[] pendingText = new byte[BakesPerFrame * (LongestText + 1)];
    readonly OutlinedText.GlyphPlace[] places = new OutlinedText.GlyphPlace[MostGlyphs];
    readonly SpriteBook.Slot[] glyphSlots = new SpriteBook.Slot[MostGlyphs];
    int pendingCount;
    /// <summary>Where pictures are painted, and the plain copy that is shown (the painted one itself when no copy can be made).</summary>
    RenderTexture2D canvas;
    Texture2D shown;
    bool loaded, drawing, copies;
    /// <summary>OpenGL's copy from the bound framebuffer into the bound texture; null where the library does not give it.</summary>
    readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> copyTexSubImage;

    public SpriteAtlas(IPainter painter, OutlinedText outlined)
    {
        this.painter = painter;
        this.outlined = outlined;
        // RUSHLANES_UI_ATLAS_COPY=0 shows the painted texture itself, for a driver whose copy misbehaves.
        if (Environment.GetEnvironmentVariable(CopyVariable) != "0")
            copyTexSubImage = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)GlExport("glCopyTexSubImage2D");
    }

    internal const string CopyVariable = "RUSHLANES_UI_ATLAS_COPY";

    /// <summary>A function of the system's OpenGL library (part of it since OpenGL 1.1, so exported by name everywhere); 0 when it is not there.</summary>
    static IntPtr GlExport(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(library, out IntPtr gl)) return IntPtr.Zero;
        return System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, name, out IntPtr f) ? f : IntPtr.Zero;
    }

    /// <summary>Pictures in the atlas now.</summary>
    public int Count => book.Count;

    public void BeginFrame() => book.BeginFrame();

    static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    /// <summary>
    /// Draws a shape from the atlas and answers true, or answers false (the caller draws its layers) and asks
    /// for it to be baked if it was asked for in the frame before too.
    /// </summary>
    public bool DrawShape(string sprite, Rectangle r, float radius, Color c)
    {
        float ox = MathF.Floor(r.X), oy = MathF.Floor(r.Y);
        var key = new SpriteBook.Key(sprite, 0, r.X - ox, r.Y - oy, r.Width, r.Height, radius, Pack(c), 0, 0, 0);
        if (book.TryGet(key, default, out var slot))
        {
            Quad(slot, (int)ox, (int)oy);
            return true;
        }
        if (book.Asked(key) < 2 || !book.MayBake || pendingCount == pending.Length || Pending(key)) return false;
        var reach = painter.ShapeReach(sprite, r, radius);
        Queue(new Request { Key = key, Sprite = sprite, Rect = r, Radius = radius, Colour = c, TextLength = -1, Glyph = -1 }, reach, ox, oy);
        return false;
    }

    /// <summary>
    /// The same for a line of outlined text (zero-ended UTF-8 bytes) drawn from a pixel position: whole once it
    /// has kept its text a while, glyph by glyph while it changes in place (a counter).
    /// </summary>
    public bool DrawLine(in Line line, byte[] text, Vector2 at)
    {
        int length = 0;
        uint hash = 2166136261;
        while (length < text.Length && text[length] != 0) { hash = (hash ^ text[length]) * 16777619; length++; }
        if (length == 0) return false;
        float ox = MathF.Floor(at.X), oy = MathF.Floor(at.Y);
        int kind = 1 + line.Look.Index * 2 + (line.Bold ? 1 : 0);
        var key = new SpriteBook.Key(null, kind, at.X - ox, at.Y - oy, line.Size, line.Spacing, 0f, Pack(line.Colour), Pack(line.Rim), (int)hash, length);
        if (book.TryGet(key, text.AsSpan(0, length), out var slot))
        {
            Quad(slot, (int)ox, (int)oy);
            return true;
        }
        // A line that has kept its place and look longer than its text is a counter: its glyphs come back again and again.
        int textRun = book.Asked(key), placeRun = book.Asked(key with { Kind = -kind, Hash = 0, Length = 0 });
        if (length <= LongestText && textRun >= LineFrames && book.MayBake && pendingCount < pending.Length && !Pending(key)) QueueLine(line, text, at, key, length, ox, oy);
        return placeRun >= 2 && placeRun > textRun && Glyphs(line, text, at);
    }

    /// <summary>The line's glyphs from the atlas if every one is there; else those missing are asked for, and false.</summary>
    bool Glyphs(in Line line, byte[] text, Vector2 at)
    {
        int n;
        fixed (byte* p = text) n = painter.Places(line, (sbyte*)p, at, places);
        if (n <= 0) return false;
        int kind = 1 + MostKinds + line.Look.Index * 2 + (line.Bold ? 1 : 0);
        bool all = true;
        for (int i = 0; i < n; i++)
        {
            var corner = places[i].Corner;
            float ox = MathF.Floor(corner.X), oy = MathF.Floor(corner.Y);
            var key = new SpriteBook.Key(null, kind, corner.X - ox, corner.Y - oy, line.Size, places[i].Glyph, 0f, Pack(line.Colour), Pack(line.Rim), 0, 0);
            if (book.TryGet(key, default, out glyphSlots[i])) continue;
            all = false;
            if (pendingCount == pending.Length || !book.MayBake || Pending(key)) continue;
            if (!painter.GlyphReach(line, places[i].Glyph, corner, out var reach)) continue;
            Queue(new Request { Key = key, Line = line, At = corner, TextLength = -1, Glyph = places[i].Glyph }, reach, ox, oy);
        }
        if (!all) return false;
        for (int i = 0; i < n; i++) Quad(glyphSlots[i], (int)MathF.Floor(places[i].Corner.X), (int)MathF.Floor(places[i].Corner.Y));
        return true;
    }

    /// <summary>Kinds of line (looks by faces) below the glyphs' kinds.</summary>
    const int MostKinds = 16;

    void QueueLine(in Line line, byte[] text, Vector2 at, in SpriteBook.Key key, int length, float ox, float oy)
    {
        Rectangle reach;
        fixed (byte* p = text)
            if (!painter.LineReach(line, (sbyte*)p, at, out reach)) return;
        int slotText = pendingCount * (LongestText + 1);
        text.AsSpan(0, length + 1).CopyTo(pendingText.AsSpan(slotText));
        Queue(new Request { Key = key, Line = line, At = at, TextLength = length, Glyph = -1 }, reach, ox, oy);
    }

    bool Pending(in SpriteBook.Key key)
    {
        for (int i = 0; i < pendingCount; i++) if (pending[i].Key == key) return true;
        return false;
    }

    void Queue(Request q, Rectangle reach, float ox, float oy)
    {
        // Whole texels around everything the picture draws, one spare on each side.
        q.X0 = (int)MathF.Floor(reach.X) - 1;
        q.Y0 = (int)MathF.Floor(reach.Y) - 1;
        q.Width = (int)MathF.Ceiling(reach.X + reach.Width) + 1 - q.X0;
        q.Height = (int)MathF.Ceiling(reach.Y + reach.Height) + 1 - q.Y0;
        if (q.Width <= 0 || q.Height <= 0 || q.Width > Widest || q.Height > Tallest) return;
        q.OriginX = (int)ox;
        q.OriginY = (int)oy;
        pending[pendingCount++] = q;
    }

    void Quad(in SpriteBook.Slot s, int x, int y)
    {
        if (!drawing)
        {
            outlined.End();
            // Premultiplied texels: one blend of one and one minus the source's alpha.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            drawing = true;
        }
        float x0 = x + s.OffsetX, y0 = y + s.OffsetY, x1 = x0 + s.Width, y1 = y0 + s.Height;
        // A render texture's rows run bottom up.
        float u0 = s.X / (float)Side, u1 = (s.X + s.Width) / (float)Side;
        float vTop = 1f - s.Y / (float)Side, vBottom = 1f - (s.Y + s.Height) / (float)Side;
        Rlgl.SetTexture(shown.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Back to the usual blend before anything else is drawn.</summary>
    public void End()
    {
        if (!drawing) return;
        Raylib.EndBlendMode();
        drawing = false;
    }

    /// <summary>Bakes the pictures asked for in the last frame; called between frames, outside any drawing.</summary>
    public void Bake()
    {
        if (pendingCount == 0) return;
        if (!loaded) Load();
        Raylib.BeginTextureMode(canvas);
        for (int i = 0; i < pendingCount; i++)
        {
            ref var q = ref pending[i];
            q.Placed = false;
            if (!book.Place(q.Width, q.Height, q.TextLength, out int sx, out int sy)) continue;
            // Clear the place, then draw the layers into it on the same pixel grid as on screen: shifted by whole pixels.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangle(sx, sy, q.Width, q.Height, new Color(0, 0, 0, 0));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            // The colour blends as usual; the alpha keeps what the layers let through (1 - t).
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            var shift = new Vector2(sx - q.X0, sy - q.Y0);
            bool final;
            int text = -1;
            if (q.Glyph >= 0)
                final = painter.PaintGlyph(q.Line, q.Glyph, q.At + shift);
            else if (q.TextLength < 0)
                final = painter.PaintShape(q.Sprite!, new Rectangle(q.Rect.X + shift.X, q.Rect.Y + shift.Y, q.Rect.Width, q.Rect.Height), q.Radius, q.Colour);
            else
            {
                text = book.Keep(pendingText.AsSpan(i * (LongestText + 1), q.TextLength));
                fixed (byte* p = &book.Text(text)) final = painter.PaintLine(q.Line, (sbyte*)p, q.At + shift);
            }
            Raylib.EndBlendMode();
            q.PlacedX = sx;
            q.PlacedY = sy;
            q.Placed = true;
            if (final) book.Add(q.Key, new SpriteBook.Slot(sx, sy, q.Width, q.Height, q.X0 - q.OriginX, q.Y0 - q.OriginY, text));
        }
        if (copies) CopyPlaced();
        Raylib.EndTextureMode();
        pendingCount = 0;
    }

    void Load()
    {
        canvas = Raylib.LoadRenderTexture(Side, Side);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Point);
        shown = canvas.Texture;
        copies = copyTexSubImage != null;
        if (copies)
        {
            shown = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, Side, Side, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = Side,
                Height = Side,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            copies = shown.Id != 0;
            if (copies) Raylib.SetTextureFilter(shown, TextureFilter.Point);
            else shown = canvas.Texture;
        }
        loaded = true;
    }

    /// <summary>
    /// Copies the places just painted from the canvas (the bound framebuffer) into the shown texture, row for row:
    /// both keep their rows bottom up, so a picture has the same texture coordinates in either.
    /// </summary>
    void CopyPlaced()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(shown.Id);
        for (int i = 0; i < pendingCount; i++)
        {
            ref var q = ref pending[i];
            if (!q.Placed) continue;
            int row = Side - q.PlacedY - q.Height;
            copyTexSubImage(GlTexture2D, 0, q.PlacedX, row, q.PlacedX, row, q.Width, q.Height);
        }
        Rlgl.DisableTexture();
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    const uint GlTexture2D = 0x0DE1;

    public void Dispose()
    {
        if (!loaded) return;
        if (copies) Raylib.UnloadTexture(shown);
        Raylib.UnloadRenderTexture(canvas);
        loaded = false;
    }
}
