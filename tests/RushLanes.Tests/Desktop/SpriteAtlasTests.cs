using System.Numerics;
using Raylib_cs;
using RushLanes.Desktop.Ui;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// The sprite atlas bakes only what keeps its look, never lets two pictures share texels, starts afresh when full
/// no more often than it should, never shows a line's picture for another text, and leaves room for every layer
/// a badge or button draws.
/// </summary>
public class SpriteAtlasTests
{
    static SpriteBook.Key Shape(float width, float fracX = 0.5f) => new(SpriteKeys.Panel, 0, fracX, 0f, width, 60f, 30f, 0xB8402318, 0, 0, 0);

    [Fact]
    public void Only_a_picture_asked_for_in_two_frames_running_is_baked()
    {
        var book = new SpriteBook(256, 16, 256, framesBetweenResets: 10);
        var still = Shape(200f);
        bool[] stillSteady = new bool[4], movingSteady = new bool[4];
        for (int f = 0; f < 4; f++)
        {
            book.BeginFrame();
            stillSteady[f] = book.Asked(still) >= 2;
            // Sliding by a fraction of a pixel each frame: a new key every time.
            movingSteady[f] = book.Asked(Shape(200f, 0.1f * f)) >= 2;
        }
        Assert.Equal(new[] { false, true, true, true }, stillSteady);
        Assert.All(movingSteady, Assert.False);

        // A frame without it starts the count again.
        book.BeginFrame();
        book.BeginFrame();
        Assert.Equal(1, book.Asked(still));
        // Two alike in one frame are one picture asked for twice.
        Assert.Equal(1, book.Asked(still));
        book.BeginFrame();
        Assert.Equal(2, book.Asked(still));
    }

    [Fact]
    public void Places_never_overlap_and_a_full_atlas_starts_afresh_only_after_its_wait()
    {
        const int side = 128, wait = 10;
        var book = new SpriteBook(side, 64, 256, wait);
        var rng = new Random(5);
        var taken = new bool[side * side];
        var key = Shape(40f);
        book.BeginFrame();
        int placed = 0, freshStarts = 0;
        // The first fill may start afresh at once (no fresh start yet); the second fill may not.
        while (true)
        {
            // Random sizes, then small ones to use up what is left.
            int w = placed < 200 ? rng.Next(3, 40) : 8, h = placed < 200 ? rng.Next(3, 30) : 8;
            if (!book.Place(w, h, -1, out int x, out int y))
            {
                if (placed < 200) { placed = 200; continue; }
                break;
            }
            if (placed > 0 && (x, y) == (0, 0))
            {
                freshStarts++;
                Assert.False(book.TryGet(key, default, out _));
                Array.Clear(taken);
            }
            if (x == 0 && y == 0) book.Add(key, new SpriteBook.Slot(x, y, w, h, 0, 0, -1));
            Assert.InRange(x, 0, side - w);
            Assert.InRange(y, 0, side - h);
            for (int j = y; j < y + h; j++)
                for (int i = x; i < x + w; i++)
                {
                    Assert.False(taken[j * side + i], $"texel {i},{j} placed twice");
                    taken[j * side + i] = true;
                }
            placed++;
            Assert.True(placed < 1000);
        }
        Assert.Equal(1, freshStarts);
        Assert.True(book.TryGet(key, default, out _));

        // Full, and too soon for another fresh start: nothing is placed, nothing is queued for baking.
        for (int f = 1; f < wait; f++)
        {
            book.BeginFrame();
            Assert.False(book.Place(8, 8, -1, out _, out _));
            Assert.False(book.MayBake);
        }
        book.BeginFrame();
        Assert.True(book.MayBake);
        Assert.True(book.Place(8, 8, -1, out int fx, out int fy));
        Assert.Equal((0, 0), (fx, fy));
        Assert.False(book.TryGet(key, default, out _));
        Assert.Equal(0, book.Count);
    }

    [Fact]
    public void A_line_picture_shows_only_for_the_text_it_was_baked_from()
    {
        var book = new SpriteBook(256, 16, 64, framesBetweenResets: 10);
        var baked = "253"u8;
        var key = new SpriteBook.Key(null, 1, 0f, 0f, 34f, 1f, 0f, 0xFFFFFFFF, 0x8C000000, 12345, baked.Length);
        book.BeginFrame();
        Assert.True(book.Place(40, 20, baked.Length, out int x, out int y));
        int text = book.Keep(baked);
        book.Add(key, new SpriteBook.Slot(x, y, 40, 20, 0, 0, text));

        Assert.True(book.TryGet(key, "253"u8, out _));
        // A counter writes its bytes in place: the same key can come with another text.
        Assert.False(book.TryGet(key, "254"u8, out _));
        Assert.Equal(0, book.Text(text + baked.Length));

        // The texts' room counts as the atlas's: a text with no room left takes a fresh start.
        book.BeginFrame();
        Assert.True(book.Place(4, 4, 60, out _, out _));
        Assert.False(book.TryGet(key, "253"u8, out _));
    }

    /// <summary>Collects the corners of every quad a layer is drawn with.</summary>
    struct Corners : RoundStack.IQuads
    {
        public float X0, Y0, X1, Y1;

        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
        {
            foreach (var p in new[] { a, b, c, d })
            {
                X0 = MathF.Min(X0, p.X); Y0 = MathF.Min(Y0, p.Y); X1 = MathF.Max(X1, p.X); Y1 = MathF.Max(Y1, p.Y);
            }
        }
    }

    public static TheoryData<string, float, float, float, float, float> Shapes => new()
    {
        { SpriteKeys.Panel, 20.5f, 95f, 200f, 60f, 30f },      // the HUD's pill at 540 x 960
        { SpriteKeys.Panel, 13.33f, 40.67f, 300f, 90f, 12f },  // a card at 360 x 640
        { SpriteKeys.Panel, 3.25f, 7.5f, 12f, 8f, 4f },        // a badge too small for its shadow's least depth
        { SpriteKeys.Button, 44.5f, 300f, 240f, 66f, 20f },
        { SpriteKeys.Button, 10f, 10f, 30f, 14f, 7f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_layer_of_a_badge_or_button_lies_within_its_picture(string sprite, float x, float y, float w, float h, float radius)
    {
        var r = new Rectangle(x, y, w, h);
        var colour = new Color(27, 35, 64, 184);
        var stack = sprite == SpriteKeys.Panel ? UiView.PanelStack(r, radius, colour) : UiView.ButtonStack(r, radius, colour);
        var reach = UiView.ShapeReach(sprite, r);
        var box = new Corners { X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };
        Assert.True(stack.Count >= 4);
        for (int i = 0; i < stack.Count; i++) stack.DrawLayer(i, RoundStack.PixelBlock.None, ref box);
        if (sprite == SpriteKeys.Panel)
        {
            // The edge line is drawn around the face, at most its thickness outside it.
            float rim = UiView.PanelRim(r);
            box.X0 = MathF.Min(box.X0, x - rim); box.Y0 = MathF.Min(box.Y0, y - rim);
            box.X1 = MathF.Max(box.X1, x + w + rim); box.Y1 = MathF.Max(box.Y1, y + h + rim);
        }
        Assert.InRange(box.X0, reach.X, float.MaxValue);
        Assert.InRange(box.Y0, reach.Y, float.MaxValue);
        Assert.InRange(box.X1, float.MinValue, reach.X + reach.Width);
        Assert.InRange(box.Y1, float.MinValue, reach.Y + reach.Height);
    }
}
