using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace RushLanes.Desktop.Ui;

/// <summary>
/// Rounded rectangles drawn one over another (a panel's shadow layers and face). Where every layer covers the
/// same pixels (the big flat middle), the layers' blends are composed into one colour and that block is filled
/// once; each layer then fills only what lies around it. Around the block each layer is the very geometry Raylib
/// draws for a rounded rectangle (corner fans of ten chords, four side strips and the middle), with the middle
/// and side strips cut on whole-pixel lines, so every pixel outside the block is covered by the same layers.
/// </summary>
internal struct RoundStack
{
    const int Segments = 10;
    const float Step = 90f / Segments;
    const float DegToRad = 3.14159265358979323846f / 180f;
    /// <summary>Below this many pixels a side, the block saves less than its own quads cost.</summary>
    const int MinBlock = 6;

    [InlineArray(6)]
    struct Layers { Layer first; }

    struct Layer
    {
        public Rectangle Rect;
        public float Radius, Roundness;
        public Color Colour;
        /// <summary>Drawn by Raylib's plain rectangle (no rounding): no block is cut from it.</summary>
        public bool Square;
    }

    Layers layers;
    int count;

    /// <summary>Adds the next layer up, as <see cref="Shapes.RoundRect"/> would draw it (same skips).</summary>
    public void Add(Rectangle r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        if (count == 6) throw new InvalidOperationException("A rounded stack holds six layers.");
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        bool square = radius <= 0.5f;
        float roundness = square ? 0f : Math.Clamp(radius / half, 0f, 1f);
        // Raylib's own rule for the corner radius; a rectangle narrower than a pixel is drawn square.
        if (roundness <= 0f || r.Width < 1 || r.Height < 1) square = true;
        float rad = square ? 0f : (r.Width > r.Height ? r.Height * roundness : r.Width * roundness) / 2;
        if (!square && rad <= 0f) return;
        layers[count++] = new Layer { Rect = r, Radius = rad, Roundness = roundness, Colour = c, Square = square };
    }

    internal readonly int Count => count;

    /// <summary>Draws the layers bottom to top and empties the stack.</summary>
    public void Draw()
    {
        int n = count;
        count = 0;
        if (n == 0) return;
        if (!Block(n, out var block))
        {
            for (int i = 0; i < n; i++) Plain(layers[i]);
            return;
        }

        var sink = new RlglQuads(Raylib.GetShapesTexture(), Raylib.GetShapesTextureRectangle());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++) Around(layers[i], block, ref sink);
        sink.Quad(block.X0, block.Y0, block.X1, block.Y1, Composed(n));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A block of whole pixels, [X0, X1) x [Y0, Y1).</summary>
    internal readonly record struct PixelBlock(int X0, int Y0, int X1, int Y1)
    {
        /// <summary>A block no shape reaches: a layer drawn around it is drawn whole.</summary>
        public static readonly PixelBlock None = new(int.MinValue, int.MinValue, int.MinValue, int.MinValue);
    }

    /// <summary>Where drawn quads go: Raylib's batch in the game, a counter in checks.</summary>
    internal interface IQuads
    {
        /// <summary>A quad in Raylib's order; a rectangle's four corners top-left, bottom-left, bottom-right, top-right.</summary>
        void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour);
    }

    struct RlglQuads : IQuads
    {
        readonly float u0, v0, u1, v1;

        public RlglQuads(Texture2D tex, Rectangle tr)
        {
            u0 = tr.X / tex.Width; v0 = tr.Y / tex.Height; u1 = (tr.X + tr.Width) / tex.Width; v1 = (tr.Y + tr.Height) / tex.Height;
            Rlgl.SetTexture((uint)tex.Id);
        }

        public readonly void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
        {
            if (colour.A == 0) return;
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(d.X, d.Y);
        }

        public readonly void Quad(float x0, float y0, float x1, float y1, Color colour) =>
            Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), colour);
    }

    /// <summary>Layer <paramref name="i"/> drawn around a block (<see cref="PixelBlock.None"/>: whole).</summary>
    internal readonly void DrawLayer<T>(int i, PixelBlock block, ref T sink) where T : struct, IQuads => Around(layers[i], block, ref sink);

    internal readonly bool Block(out PixelBlock block) => Block(count, out block);

    internal readonly Color Composed() => Composed(count);

    static void Plain(in Layer l)
    {
        if (l.Square) Raylib.DrawRectangleRec(l.Rect, l.Colour);
        else Raylib.DrawRectangleRounded(l.Rect, l.Roundness, Segments, l.Colour);
    }

    /// <summary>
    /// The largest whole-pixel block inside every layer's straight part: either the column between the corners
    /// (top to bottom) or the row between them (left to right), whichever common block is larger.
    /// </summary>
    readonly bool Block(int n, out PixelBlock block)
    {
        float cl = float.MinValue, cr = float.MaxValue, ct = float.MinValue, cb = float.MaxValue; // column
        float rl = float.MinValue, rr = float.MaxValue, rt = float.MinValue, rb = float.MaxValue; // row
        for (int i = 0; i < n; i++)
        {
            var l = layers[i];
            float x = l.Rect.X, y = l.Rect.Y, right = l.Rect.X + l.Rect.Width, bottom = l.Rect.Y + l.Rect.Height, rad = l.Radius;
            cl = MathF.Max(cl, x + rad); cr = MathF.Min(cr, right - rad); ct = MathF.Max(ct, y); cb = MathF.Min(cb, bottom);
            rl = MathF.Max(rl, x); rr = MathF.Min(rr, right); rt = MathF.Max(rt, y + rad); rb = MathF.Min(rb, bottom - rad);
        }
        // One pixel in from each bound keeps the cut lines clear of the edges' own rounding.
        int ax0 = (int)MathF.Ceiling(cl) + 1, ax1 = (int)MathF.Floor(cr) - 1, ay0 = (int)MathF.Ceiling(ct) + 1, ay1 = (int)MathF.Floor(cb) - 1;
        int bx0 = (int)MathF.Ceiling(rl) + 1, bx1 = (int)MathF.Floor(rr) - 1, by0 = (int)MathF.Ceiling(rt) + 1, by1 = (int)MathF.Floor(rb) - 1;
        long a = ax1 - ax0 >= MinBlock && ay1 - ay0 >= MinBlock ? (long)(ax1 - ax0) * (ay1 - ay0) : 0;
        long b = bx1 - bx0 >= MinBlock && by1 - by0 >= MinBlock ? (long)(bx1 - bx0) * (by1 - by0) : 0;
        block = a >= b ? new PixelBlock(ax0, ay0, ax1, ay1) : new PixelBlock(bx0, by0, bx1, by1);
        if (a > 0 || b > 0) return true;
        block = PixelBlock.None;
        return false;
    }

    /// <summary>
    /// The colour one blend over the block must have to give what the layers' blends give: over any background d,
    /// the layers leave d * t + k (t the product of what each lets through), one colour of alpha 1 - t and colour
    /// k / (1 - t) leaves the same.
    /// </summary>
    readonly Color Composed(int n)
    {
        float t = 1f, kr = 0f, kg = 0f, kb = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = layers[i].Colour;
            float a = c.A / 255f;
            kr = kr * (1f - a) + c.R / 255f * a;
            kg = kg * (1f - a) + c.G / 255f * a;
            kb = kb * (1f - a) + c.B / 255f * a;
            t *= 1f - a;
        }
        int alpha = (int)MathF.Round((1f - t) * 255f);
        if (alpha <= 0) return new Color(0, 0, 0, 0);
        float s = 255f / alpha;
        return new Color(Unit(kr * s), Unit(kg * s), Unit(kb * s), alpha);
    }

    static int Unit(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>One layer without the block: its corner fans whole, its straight parts cut around the block.</summary>
    static void Around<T>(in Layer l, PixelBlock b, ref T sink) where T : struct, IQuads
    {
        var c = l.Colour;
        float x = l.Rect.X, y = l.Rect.Y, right = l.Rect.X + l.Rect.Width, bottom = l.Rect.Y + l.Rect.Height;
        if (l.Square)
        {
            Cut(x, y, right, bottom, b, c, ref sink);
            return;
        }
        float rad = l.Radius;
        float il = x + rad, ir = right - rad, it = y + rad, ib = bottom - rad;
        Corner(il, it, 180f, rad, c, ref sink);
        Corner(ir, it, 270f, rad, c, ref sink);
        Corner(ir, ib, 0f, rad, c, ref sink);
        Corner(il, ib, 90f, rad, c, ref sink);
        Cut(il, y, ir, it, b, c, ref sink);        // top strip
        Cut(ir, it, right, ib, b, c, ref sink);    // right strip
        Cut(il, ib, ir, bottom, b, c, ref sink);   // bottom strip
        Cut(x, it, il, ib, b, c, ref sink);        // left strip
        Cut(il, it, ir, ib, b, c, ref sink);       // middle
    }

    /// <summary>A corner as Raylib fans it: each quad is two chords around the centre.</summary>
    static void Corner<T>(float cx, float cy, float angle, float rad, Color c, ref T sink) where T : struct, IQuads
    {
        var centre = new Vector2(cx, cy);
        for (int i = 0; i < Segments / 2; i++)
        {
            sink.Quad(centre,
                new Vector2(cx + MathF.Cos(DegToRad * (angle + Step * 2)) * rad, cy + MathF.Sin(DegToRad * (angle + Step * 2)) * rad),
                new Vector2(cx + MathF.Cos(DegToRad * (angle + Step)) * rad, cy + MathF.Sin(DegToRad * (angle + Step)) * rad),
                new Vector2(cx + MathF.Cos(DegToRad * angle) * rad, cy + MathF.Sin(DegToRad * angle) * rad), c);
            angle += Step * 2;
        }
    }

    /// <summary>The rectangle [x0, x1] x [y0, y1] less the block, as up to four quads (the block's bounds are whole pixels).</summary>
    static void Cut<T>(float x0, float y0, float x1, float y1, PixelBlock b, Color c, ref T sink) where T : struct, IQuads
    {
        if (x1 <= x0 || y1 <= y0) return;
        if (b.X1 <= x0 || b.X0 >= x1 || b.Y1 <= y0 || b.Y0 >= y1)
        {
            Rect(x0, y0, x1, y1, c, ref sink);
            return;
        }
        float hl = MathF.Max(x0, b.X0), hr = MathF.Min(x1, b.X1), ht = MathF.Max(y0, b.Y0), hb = MathF.Min(y1, b.Y1);
        if (ht > y0) Rect(x0, y0, x1, ht, c, ref sink);
        if (hb < y1) Rect(x0, hb, x1, y1, c, ref sink);
        if (hl > x0) Rect(x0, ht, hl, hb, c, ref sink);
        if (hr < x1) Rect(hr, ht, x1, hb, c, ref sink);
    }

    static void Rect<T>(float x0, float y0, float x1, float y1, Color c, ref T sink) where T : struct, IQuads =>
        sink.Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), c);
}
