using System.Numerics;
using Raylib_cs;
using RushLanes.Engine;
using RColor = Raylib_cs.Color;

namespace RushLanes.Desktop.Ui;

/// <summary>
/// Texts with an outline and a drop shadow in one layer: each face's glyphs are baked with their outline and
/// shadow (<see cref="GlyphBake"/>) on a worker thread, once for each outline reach in use, and a small shader
/// composes letters, outline and shadow with a line's two colours. Ten blended layers per line (a shadow,
/// eight outline copies, the letters) become one. Until a face's bake for a size is ready, or without a
/// TrueType font, <see cref="Draw"/> answers false and the caller draws the layers.
/// </summary>
internal sealed unsafe class OutlinedText : IDisposable
{
    /// <summary>How a kind of text is rimmed: the outline's reach as a share of the size, within limits, and whether a shadow drops under it.</summary>
    internal sealed class Look
    {
        public readonly int Index;
        public readonly float Share, Least, Most;
        public readonly bool Shadow;

        public Look(int index, float share, float least, float most, bool shadow)
        {
            Index = index; Share = share; Least = least; Most = most; Shadow = shadow;
        }

        /// <summary>The outline's reach in pixels for a size in pixels.</summary>
        public float Reach(float size) => Math.Clamp(size * Share, Least, Most);
    }

    /// <summary>The UI's texts: an outline of a pixel to four and a drop shadow.</summary>
    public static readonly Look Caption = new(0, 0.045f, 1f, 4f, shadow: true);
    /// <summary>Captions on icons (a tile's letter, "x2"): a thicker dark rim, no shadow.</summary>
    public static readonly Look IconLabel = new(1, 0.07f, 1f, float.MaxValue, shadow: false);
    static readonly Look[] Looks = { Caption, IconLabel };

    /// <summary>The shadow drops this many outline reaches below the letters, in the rim colour at this share of its alpha.</summary>
    public const float ShadowDrop = 1.6f, ShadowShare = 0.6f;

    // Outline reaches (in pixels of the atlas) are baked in steps of 12 %: the reach drawn is within 6 % of
    // the one asked for. Bucket 0 is the reach of every size where the outline is its share of the size.
    const float Step = 1.12f;
    const int FewestBucket = -4, MostBucket = 10, Buckets = MostBucket - FewestBucket + 1;

    static readonly string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 rimColour;
        flat out vec2 rimShares;
        // The rim's colour rides in the vertex's depth (24 bits of red, green and blue; the UI is flat) and
        // the outline's and shadow's shares in its normal's direction.
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float rim = vertexPosition.z;
            float r = floor(rim / 65536.0);
            float g = floor((rim - r * 65536.0) / 256.0);
            float b = rim - r * 65536.0 - g * 256.0;
            rimColour = vec3(r, g, b) / 255.0;
            rimShares = vertexNormal.xy / vertexNormal.z;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // Red: the letters; green: the outline as eight rim layers at the baked alpha would cover (raised to a
    // power for another alpha); blue: the letters dropped, for the shadow. Composed as the layers were
    // blended: shadow, then outline, then letters.
    static readonly string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 rimColour;
        flat in vec2 rimShares;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float letters = fragColor.a * c.r;
            float outline = rimShares.x > 0.0 ? 1.0 - pow(max(1.0 - c.g, 0.0), rimShares.x) : 0.0;
            float rim = rimShares.y * c.b * (1.0 - outline) + outline;
            float alpha = 1.0 - (1.0 - rim) * (1.0 - letters);
            vec3 premultiplied = rimColour * rim * (1.0 - letters) + fragColor.rgb * letters;
            finalColor = alpha > 0.0 ? vec4(premultiplied / alpha, alpha) : vec4(0.0);
        }
        """;

    const int Idle = 0, Queued = 1, Baking = 2, Baked = 3, Ready = 4;

    sealed class Variant
    {
        public readonly Face Face;
        public readonly Look Look;
        public readonly float Outline;
        public readonly int FirstLevel;
        public volatile int State;
        public GlyphBake.Baked? Bake;
        public Texture2D Texture;

        public Variant(Face face, Look look, float outline, int firstLevel) { Face = face; Look = look; Outline = outline; FirstLevel = firstLevel; }
    }

    sealed class Face
    {
        public readonly Font Font;
        public readonly GlyphBake.Source Source;
        /// <summary>Glyph index by codepoint; codepoints the font lacks show its '?' as Raylib does.</summary>
        public readonly int[] Index;
        public readonly int Fallback;
        /// <summary>Each look's bakes, by bucket.</summary>
        public readonly Variant[] Variants = new Variant[Buckets * 2];

        public Face(Font font, GlyphBake.Source source)
        {
            Font = font;
            Source = source;
            int top = 0;
            for (int i = 0; i < font.GlyphCount; i++) top = Math.Max(top, font.Glyphs[i].Value);
            Index = new int[top + 1];
            Array.Fill(Index, -1);
            for (int i = font.GlyphCount - 1; i >= 0; i--) Index[font.Glyphs[i].Value] = i;
            Fallback = Math.Max(0, '?' < Index.Length ? Index['?'] : 0);
            foreach (var look in Looks)
                for (int b = 0; b < Buckets; b++)
                {
                    int bucket = b + FewestBucket;
                    float outline = Middle(look, font) * MathF.Pow(Step, bucket);
                    // Small sizes have an outline of a pixel: the reach in the atlas is then the minification,
                    // so the levels finer than the size ever reads need not be kept.
                    int first = bucket > 0 ? Math.Max(0, (int)MathF.Floor(MathF.Log2(outline / MathF.Sqrt(Step)) - 0.02f)) : 0;
                    Variants[look.Index * Buckets + b] = new Variant(this, look, outline, first);
                }
        }

        public int GlyphOf(int codepoint)
        {
            int i = (uint)codepoint < (uint)Index.Length ? Index[codepoint] : -1;
            return i >= 0 ? i : Fallback;
        }
    }

    /// <summary>A look's outline reach in pixels of the atlas for every size where it is its share of the size.</summary>
    static float Middle(Look look, Font font) => look.Share * font.BaseSize;

    readonly Face? bold, regular;
    readonly Face[] faces;
    readonly Shader shader;
    readonly bool usable;
    readonly float[] bakedRimAlpha = new float[2];
    readonly Thread? worker;
    readonly SemaphoreSlim wake = new(0);
    volatile bool stopping;
    bool active;

    public OutlinedText(UiFonts fonts)
    {
        // Outlines are baked for the rim the texts are given (icon captions have an opaque one); another
        // alpha, as in a fade, bends the baked coverage to it.
        bakedRimAlpha[Caption.Index] = Math.Min(Colors.ToRaylib(new Text().outlineColor).A, (byte)254) / 255f;
        bakedRimAlpha[IconLabel.Index] = 254f / 255f;
        if (fonts.BoldSource != null) bold = new Face(fonts.Bold, fonts.BoldSource);
        if (fonts.RegularSource != null) regular = fonts.RegularSource == fonts.BoldSource ? bold : new Face(fonts.Regular, fonts.RegularSource);
        faces = bold == null ? Array.Empty<Face>() : regular == null || regular == bold ? new[] { bold } : new[] { bold, regular };
        if (faces.Length == 0) return;

        shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        usable = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!usable) { Log.Error("UI text shader did not build: texts are drawn in layers"); return; }

        // Every size from about 22 to 89 pixels uses the middle bake: start with it.
        foreach (var f in faces) Request(f.Variants[Caption.Index * Buckets - FewestBucket]);
        Request(bold!.Variants[IconLabel.Index * Buckets - FewestBucket]);
        worker = new Thread(Work) { IsBackground = true, Name = "UI text bake", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    void Request(Variant v)
    {
        if (v.State != Idle) return;
        v.State = Queued;
        wake.Release();
    }

    void Work()
    {
        while (true)
        {
            wake.Wait();
            if (stopping) return;
            foreach (var f in faces)
                foreach (var v in f.Variants)
                {
                    if (v.State != Queued) continue;
                    v.State = Baking;
                    var style = new GlyphBake.Style(v.Outline, bakedRimAlpha[v.Look.Index], v.Look.Shadow ? v.Outline * ShadowDrop : 0f);
                    v.Bake = GlyphBake.Bake(f.Source, style, v.FirstLevel);
                    v.State = Baked;
                    if (stopping) return;
                }
        }
    }

    /// <summary>Uploads one finished bake a frame (on the window's thread) and forgets its bytes.</summary>
    public void BeginFrame()
    {
        foreach (var f in faces)
            foreach (var v in f.Variants)
            {
                if (v.State != Baked || v.Bake is not { } b) continue;
                fixed (byte* data = b.Rgba)
                {
                    var image = new Raylib_cs.Image
                    {
                        Data = data,
                        Width = Math.Max(1, b.Width >> b.FirstLevel),
                        Height = Math.Max(1, b.Height >> b.FirstLevel),
                        Mipmaps = b.Levels - b.FirstLevel,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    v.Texture = Raylib.LoadTextureFromImage(image);
                }
                Raylib.SetTextureFilter(v.Texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(v.Texture, TextureWrap.Clamp);
                b.Rgba = Array.Empty<byte>();
                v.State = Ready;
                return;
            }
    }

    /// <summary>The bake a line of this look, face and size is drawn from; null (and asked for) while it is not ready.</summary>
    Variant? ReadyVariant(Look look, bool boldFace, float size, out Face face)
    {
        face = (boldFace ? bold : regular)!;
        if (!usable || face == null) return null;
        float outline = look.Reach(size) * face.Font.BaseSize / size;
        int bucket = Math.Clamp((int)MathF.Round(MathF.Log(outline / Middle(look, face.Font)) / MathF.Log(Step)), FewestBucket, MostBucket);
        var v = face.Variants[look.Index * Buckets + bucket - FewestBucket];
        if (v.State == Ready) return v;
        Request(v);
        return null;
    }

    /// <summary>
    /// Draws a line (zero-ended UTF-8) at a pixel position with its letters' colour and a rim colour for
    /// the outline and the shadow (a clear rim draws the letters alone). False when this size's bake is not
    /// ready yet: draw the layers instead.
    /// </summary>
    public bool Draw(Look look, bool boldFace, sbyte* line, Vector2 at, float size, float spacing, RColor colour, RColor rim)
    {
        var v = ReadyVariant(look, boldFace, size, out var face);
        if (v == null) return false;
        var quads = Begin(v, look, colour, rim);
        Walk(face, v.Bake!, line, at, size, spacing, ref quads);
        Rlgl.End();
        return true;
    }

    /// <summary>One glyph (by its index in the face) with its quad's top-left corner at a point, as a line would draw it there.</summary>
    public bool DrawGlyph(Look look, bool boldFace, int glyph, Vector2 corner, float size, RColor colour, RColor rim)
    {
        var v = ReadyVariant(look, boldFace, size, out var face);
        if (v == null) return false;
        var quads = Begin(v, look, colour, rim);
        GlyphQuad(face, v.Bake!, glyph, corner.X, corner.Y, size / face.Font.BaseSize, ref quads);
        Rlgl.End();
        return true;
    }

    /// <summary>Where a line's glyphs go (their indices and quads' top-left corners); -1 while its bake is not ready or when they do not fit.</summary>
    public int Places(Look look, bool boldFace, sbyte* line, Vector2 at, float size, float spacing, GlyphPlace[] into)
    {
        var v = ReadyVariant(look, boldFace, size, out var face);
        if (v == null) return -1;
        var places = new GlyphPlaces(into);
        Walk(face, v.Bake!, line, at, size, spacing, ref places);
        return places.Count <= into.Length ? places.Count : -1;
    }

    /// <summary>What one glyph's quad covers with its corner at a point.</summary>
    public bool BoundsOfGlyph(Look look, bool boldFace, int glyph, Vector2 corner, float size, out Rectangle bounds)
    {
        var v = ReadyVariant(look, boldFace, size, out var face);
        var box = new GlyphBounds();
        if (v != null) GlyphQuad(face, v.Bake!, glyph, corner.X, corner.Y, size / face.Font.BaseSize, ref box);
        bounds = new Rectangle(box.X0, box.Y0, box.X1 - box.X0, box.Y1 - box.Y0);
        return v != null;
    }

    internal readonly record struct GlyphPlace(int Glyph, Vector2 Corner);

    GlyphQuads Begin(Variant v, Look look, RColor colour, RColor rim)
    {
        if (!active) { Raylib.BeginShaderMode(shader); active = true; }
        float rimShare = rim.A / 255f, exponent = 0f, shadow = 0f;
        if (rim.A > 0)
        {
            exponent = MathF.Log(1f - MathF.Min(rimShare, 254f / 255f)) / MathF.Log(1f - bakedRimAlpha[look.Index]);
            if (look.Shadow) shadow = Colors.WithAlpha(rim, ShadowShare).A / 255f;
        }
        Rlgl.SetTexture(v.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(exponent, shadow, 1f);
        return new GlyphQuads(rim.R * 65536f + rim.G * 256f + rim.B);
    }

    /// <summary>What a line covers, its outline and shadow included; false while its bake is not ready.</summary>
    public bool Bounds(Look look, bool boldFace, sbyte* line, Vector2 at, float size, float spacing, out Rectangle bounds)
    {
        var v = ReadyVariant(look, boldFace, size, out var face);
        var box = new GlyphBounds();
        if (v != null) Walk(face, v.Bake!, line, at, size, spacing, ref box);
        bounds = new Rectangle(box.X0, box.Y0, box.X1 - box.X0, box.Y1 - box.Y0);
        return v != null && box.X1 > box.X0;
    }

    interface IGlyphSink
    {
        void Glyph(int glyph, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1);
    }

    /// <summary>Each glyph as a quad of Raylib's batch, the rim colour riding in its depth.</summary>
    readonly struct GlyphQuads(float packedRim) : IGlyphSink
    {
        public void Glyph(int glyph, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x0, y0, packedRim);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x0, y1, packedRim);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x1, y1, packedRim);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x1, y0, packedRim);
        }
    }

    struct GlyphBounds() : IGlyphSink
    {
        public float X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue;

        public void Glyph(int glyph, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
        {
            X0 = MathF.Min(X0, x0); Y0 = MathF.Min(Y0, y0); X1 = MathF.Max(X1, x1); Y1 = MathF.Max(Y1, y1);
        }
    }

    struct GlyphPlaces(GlyphPlace[] into) : IGlyphSink
    {
        public int Count;

        public void Glyph(int glyph, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
        {
            if (Count < into.Length) into[Count] = new GlyphPlace(glyph, new Vector2(x0, y0));
            Count++;
        }
    }

    /// <summary>Each glyph's quad of a line: where it lies on screen and where it is in the bake (with its margin for the rim).</summary>
    static void Walk<T>(Face face, GlyphBake.Baked bake, sbyte* line, Vector2 at, float size, float spacing, ref T sink) where T : struct, IGlyphSink
    {
        float scale = size / face.Font.BaseSize;
        float m = bake.Margin;
        float x = 0f;
        int length = 0;
        while (line[length] != 0) length++;
        var bytes = new ReadOnlySpan<byte>(line, length);
        for (int i = 0; i < bytes.Length;)
        {
            int codepoint = NextCodepoint(bytes, ref i);
            int g = face.GlyphOf(codepoint);
            var rec = face.Font.Recs[g];
            var glyph = face.Font.Glyphs[g];
            if (codepoint != ' ' && codepoint != '\t')
                GlyphQuad(face, bake, g, at.X + x + (glyph.OffsetX - m) * scale, at.Y + (glyph.OffsetY - m) * scale, scale, ref sink);
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
    }

    static void GlyphQuad<T>(Face face, GlyphBake.Baked bake, int g, float x0, float y0, float scale, ref T sink) where T : struct, IGlyphSink
    {
        var rec = face.Font.Recs[g];
        var box = bake.Boxes[g];
        float m = bake.Margin;
        float invW = 1f / bake.Width, invH = 1f / bake.Height;
        float x1 = x0 + (rec.Width + 2f * m) * scale, y1 = y0 + (rec.Height + 2f * m) * scale;
        sink.Glyph(g, x0, y0, x1, y1, (box.X - m) * invW, (box.Y - m) * invH, (box.X + box.Width + m) * invW, (box.Y + box.Height + m) * invH);
    }

    /// <summary>Back to Raylib's own shader before anything else is drawn.</summary>
    public void End()
    {
        if (!active) return;
        Raylib.EndShaderMode();
        active = false;
    }

    /// <summary>The next codepoint of UTF-8 bytes; a broken sequence reads as '?' one byte long, as Raylib reads it.</summary>
    internal static int NextCodepoint(ReadOnlySpan<byte> s, ref int i)
    {
        int b0 = s[i];
        if (b0 < 0x80) { i++; return b0; }
        int need = b0 >= 0xF0 && b0 < 0xF8 ? 3 : b0 >= 0xE0 && b0 < 0xF0 ? 2 : b0 >= 0xC0 && b0 < 0xE0 ? 1 : -1;
        if (need < 0 || i + need >= s.Length) { i++; return '?'; }
        int cp = b0 & (0x3F >> need);
        for (int k = 1; k <= need; k++)
        {
            int b = s[i + k];
            if ((b & 0xC0) != 0x80) { i++; return '?'; }
            cp = (cp << 6) | (b & 0x3F);
        }
        i += need + 1;
        return cp;
    }

    public void Dispose()
    {
        stopping = true;
        wake.Release();
        worker?.Join();
        foreach (var f in faces)
            foreach (var v in f.Variants)
                if (v.State == Ready) Raylib.UnloadTexture(v.Texture);
        if (usable) Raylib.UnloadShader(shader);
        wake.Dispose();
    }
}
