using System.Numerics;
using Raylib_cs;

namespace RushLanes.Desktop.Ui;

/// <summary>
/// Pictures that look the same from one frame to the next (a badge with its shadow layers, face and rim; a
/// button with its lip and gloss; an icon) are drawn once into an atlas and then shown as one quad. The atlas
/// holds them premultiplied: drawing one layer after another over a clear texel leaves the colour k and the
/// coverage 1 - t that the layers leave over any background d as d * t + k, so one blend (one, one minus
/// source alpha) puts back what the layers give, to within a level of rounding. A picture is keyed by its
/// sprite, size, colour and place within a pixel, so it is drawn into the atlas on the same pixel grid it
/// is shown on; it is baked once it has been asked for in two frames running (a picture that moves or fades
/// keeps being drawn in layers), before the next frame starts, and until then the caller draws the layers.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    const int Side = 1024;
    /// <summary>A picture larger than this a side is drawn in layers (big cards already fill their middle once).</summary>
    const int Largest = 320;
    const int Gap = 2;
    /// <summary>Baked per frame at most, so a screen full of new pictures spreads its work.</summary>
    const int BakesPerFrame = 12;
    /// <summary>A full atlas starts afresh at most this often (frames), so pictures that no longer show make room.</summary>
    const int FramesBetweenResets = 300;
    const int Capacity = 512;

    /// <summary>Draws a picture's layers for the atlas; the bounds every layer stays within.</summary>
    internal interface IPainter
    {
        /// <summary>Draws the layers as the frame would; false if what it drew is not its final look (a caption still without its bake).</summary>
        bool Paint(string? sprite, Rectangle r, float radius, Color c);
        Rectangle Reach(string? sprite, Rectangle r, float radius);
    }

    internal readonly record struct Key(string? Sprite, float FracX, float FracY, float Width, float Height, float Radius, uint Colour);

    readonly record struct Slot(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

    struct Request
    {
        public Key Key;
        public Rectangle Rect;
        public float Radius;
        public Color Colour;
        public int X0, Y0, Width, Height;
    }

    readonly IPainter painter;
    readonly Dictionary<Key, Slot> slots = new(Capacity);
    /// <summary>The frame each picture not yet in the atlas was last asked for.</summary>
    readonly Dictionary<Key, int> asked = new(Capacity * 2);
    readonly Request[] pending = new Request[BakesPerFrame];
    int pendingCount;
    RenderTexture2D atlas;
    bool loaded, drawing;
    int frame, lastReset = int.MinValue / 2;
    // The shelf the next picture goes on.
    int shelfX, shelfY, shelfHeight;
    bool full;

    public SpriteAtlas(IPainter painter) => this.painter = painter;

    /// <summary>Pictures in the atlas now.</summary>
    public int Count => slots.Count;

    public void BeginFrame() => frame++;

    /// <summary>
    /// Draws the picture from the atlas and answers true, or answers false (the caller draws its layers) and
    /// asks for it to be baked if it was asked for in the frame before too.
    /// </summary>
    public bool Draw(string? sprite, Rectangle r, float radius, Color c)
    {
        float fx = r.X - MathF.Floor(r.X), fy = r.Y - MathF.Floor(r.Y);
        var key = new Key(sprite, fx, fy, r.Width, r.Height, radius, (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
        if (slots.TryGetValue(key, out var s))
        {
            Quad(s, (int)MathF.Floor(r.X), (int)MathF.Floor(r.Y));
            return true;
        }
        if (asked.TryGetValue(key, out int last) && last == frame - 1) Queue(key, r, radius, c);
        if (asked.Count >= Capacity * 2) asked.Clear();
        asked[key] = frame;
        return false;
    }

    void Queue(in Key key, Rectangle r, float radius, Color c)
    {
        if (pendingCount == pending.Length || (full && frame - lastReset < FramesBetweenResets)) return;
        for (int i = 0; i < pendingCount; i++) if (pending[i].Key == key) return;
        var reach = painter.Reach(key.Sprite, r, radius);
        int x0 = (int)MathF.Floor(reach.X) - 1, y0 = (int)MathF.Floor(reach.Y) - 1;
        int w = (int)MathF.Ceiling(reach.X + reach.Width) + 1 - x0, h = (int)MathF.Ceiling(reach.Y + reach.Height) + 1 - y0;
        if (w > Largest || h > Largest || w <= 0 || h <= 0) return;
        pending[pendingCount++] = new Request { Key = key, Rect = r, Radius = radius, Colour = c, X0 = x0, Y0 = y0, Width = w, Height = h };
    }

    void Quad(in Slot s, int x, int y)
    {
        if (!drawing)
        {
            // Premultiplied texels: one blend of one and one minus the source's alpha.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            drawing = true;
        }
        float x0 = x + s.OffsetX, y0 = y + s.OffsetY, x1 = x0 + s.Width, y1 = y0 + s.Height;
        // A render texture's rows run bottom up.
        float u0 = s.X / (float)Side, u1 = (s.X + s.Width) / (float)Side;
        float vTop = 1f - s.Y / (float)Side, vBottom = 1f - (s.Y + s.Height) / (float)Side;
        Rlgl.SetTexture(atlas.Texture.Id);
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
        if (!loaded)
        {
            atlas = Raylib.LoadRenderTexture(Side, Side);
            Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Point);
            loaded = true;
            Raylib.BeginTextureMode(atlas);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
        }
        Raylib.BeginTextureMode(atlas);
        for (int i = 0; i < pendingCount; i++)
        {
            ref var q = ref pending[i];
            if (!Place(q.Width, q.Height, out int sx, out int sy)) break;
            // Clear the place, then draw the layers into it on the same pixel grid as on screen.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangle(sx, sy, q.Width, q.Height, new Color(0, 0, 0, 0));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            var at = new Rectangle(q.Rect.X + (sx - q.X0), q.Rect.Y + (sy - q.Y0), q.Rect.Width, q.Rect.Height);
            bool final = painter.Paint(q.Key.Sprite, at, q.Radius, q.Colour);
            Raylib.EndBlendMode();
            if (!final) continue;
            int fx = (int)MathF.Floor(q.Rect.X), fy = (int)MathF.Floor(q.Rect.Y);
            slots[q.Key] = new Slot(sx, sy, q.Width, q.Height, q.X0 - fx, q.Y0 - fy);
            asked.Remove(q.Key);
        }
        Raylib.EndTextureMode();
        pendingCount = 0;
    }

    /// <summary>A place on the shelves; a full atlas starts afresh now and then.</summary>
    bool Place(int w, int h, out int x, out int y)
    {
        if (shelfX + w > Side) { shelfY += shelfHeight + Gap; shelfX = 0; shelfHeight = 0; }
        if (shelfY + h > Side)
        {
            full = true;
            if (frame - lastReset < FramesBetweenResets) { x = y = 0; return false; }
            slots.Clear();
            shelfX = shelfY = shelfHeight = 0;
            full = false;
            lastReset = frame;
        }
        x = shelfX; y = shelfY;
        shelfX += w + Gap;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(atlas);
        loaded = false;
    }
}
