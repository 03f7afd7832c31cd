using System.Numerics;
using Raylib_cs;
using RushLanes.Desktop.Ui;
using Xunit;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// Panels drawn as one filled block plus each layer around it must cover, layer by layer, exactly the pixels the
/// whole layers cover, and the block's one colour must give what the layers' blends give.
/// </summary>
public class RoundStackTests
{
    /// <summary>Collects quads as the graphics card fills them: two triangles each, a pixel taken at its centre.</summary>
    struct Raster : RoundStack.IQuads
    {
        public int[] Hits;
        public int Width;

        public readonly void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        readonly void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            if (Cross(a, b, c) < 0) (b, c) = (c, b);
            if (Cross(a, b, c) == 0) return;
            int height = Hits.Length / Width;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    if (Inside(a, b, p) && Inside(b, c, p) && Inside(c, a, p)) Hits[y * Width + x]++;
                }
        }

        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

        /// <summary>On an edge shared by two triangles a pixel belongs to one of them only (the usual fill rule).</summary>
        static bool Inside(Vector2 a, Vector2 b, Vector2 p)
        {
            float w = Cross(a, b, p);
            if (w != 0) return w > 0;
            return b.Y < a.Y || (b.Y == a.Y && b.X > a.X);
        }
    }

    const int W = 160, H = 120;

    static RoundStack Panel(float x, float y, float w, float h, float radius, Color face, float depth)
    {
        var stack = new RoundStack();
        var r = new Rectangle(x, y, w, h);
        Shapes.SoftShadow(ref stack, r, radius, depth, face.A / 255f);
        stack.Add(r, radius, face);
        return stack;
    }

    public static TheoryData<string> Shapes_ => new() { "card", "pill", "button", "square", "tiny" };

    static RoundStack Fixture(string name) => name switch
    {
        // A card with small corners: the block runs between the corners both ways.
        "card" => Panel(10.3f, 8.7f, 131.4f, 93.2f, 17.6f, new Color(247, 248, 252, 255), 4.1f),
        // A pill rounded to its half height: the only block is the column between the ends.
        "pill" => Panel(12.6f, 20.2f, 120.9f, 44.35f, 30f, new Color(22, 31, 54, 184), 2.2f),
        // A button: shadow, a darker lip, then the face a few pixels shorter.
        "button" => Button(),
        // Square layers (no rounding) under a rounded face.
        "square" => Square(),
        // Too small for a block: drawn as whole layers.
        "tiny" => Panel(30.4f, 30.2f, 14.3f, 12.1f, 6f, new Color(80, 200, 120, 255), 2f),
        _ => throw new ArgumentException(name),
    };

    static RoundStack Button()
    {
        var stack = Panel(20.2f, 14.9f, 110.7f, 60.3f, 24.4f, new Color(30, 120, 60, 255), 5.06f);
        stack.Add(new Rectangle(20.2f, 14.9f, 110.7f, 56.08f), 24.4f, new Color(60, 200, 110, 255));
        return stack;
    }

    static RoundStack Square()
    {
        var stack = new RoundStack();
        stack.Add(new Rectangle(8.2f, 6.6f, 140.3f, 100.1f), 0f, new Color(0, 0, 0, 60));
        stack.Add(new Rectangle(14.7f, 10.1f, 120.2f, 80.4f), 12f, new Color(200, 40, 40, 230));
        return stack;
    }

    [Theory]
    [MemberData(nameof(Shapes_))]
    public void Each_layer_around_the_block_covers_what_the_whole_layer_covers(string name)
    {
        var stack = Fixture(name);
        bool hasBlock = stack.Block(out var block);
        Assert.Equal(name != "tiny", hasBlock);
        Assert.True(stack.Count >= 2);
        for (int i = 0; i < stack.Count; i++)
        {
            var whole = new Raster { Hits = new int[W * H], Width = W };
            stack.DrawLayer(i, RoundStack.PixelBlock.None, ref whole);
            var around = new Raster { Hits = new int[W * H], Width = W };
            stack.DrawLayer(i, block, ref around);
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    int k = y * W + x;
                    bool inBlock = hasBlock && x >= block.X0 && x < block.X1 && y >= block.Y0 && y < block.Y1;
                    Assert.True(whole.Hits[k] <= 1, $"{name} layer {i}: the whole layer fills ({x},{y}) twice");
                    if (inBlock)
                    {
                        Assert.True(whole.Hits[k] == 1, $"{name} layer {i}: the block reaches ({x},{y}) outside the layer");
                        Assert.True(around.Hits[k] == 0, $"{name} layer {i}: ({x},{y}) in the block is filled again");
                    }
                    else Assert.True(whole.Hits[k] == around.Hits[k], $"{name} layer {i}: ({x},{y}) filled {around.Hits[k]} times, whole {whole.Hits[k]}");
                }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes_))]
    public void The_blocks_colour_gives_what_the_layers_blends_give(string name)
    {
        var stack = Fixture(name);
        var one = stack.Composed();
        var layers = Layers(name);
        bool opaqueTop = layers[^1].A == 255;
        for (int d = 0; d <= 255; d += 15)
        {
            int r = d, g = 255 - d, b = d / 2;
            foreach (var c in layers) { r = Blend(c.R, r, c.A); g = Blend(c.G, g, c.A); b = Blend(c.B, b, c.A); }
            int tol = opaqueTop ? 0 : 1;
            Assert.InRange(Blend(one.R, d, one.A), r - tol, r + tol);
            Assert.InRange(Blend(one.G, 255 - d, one.A), g - tol, g + tol);
            Assert.InRange(Blend(one.B, d / 2, one.A), b - tol, b + tol);
        }
    }

    static int Blend(int src, int dst, int alpha) => (int)MathF.Round((src * alpha + dst * (255 - alpha)) / 255f);

    /// <summary>The layers' colours bottom to top, as the fixtures build them.</summary>
    static Color[] Layers(string name)
    {
        static Color Shadow(float strength, int i) => new(0, 0, 0, (int)Math.Clamp(255 * strength * (0.55f - 0.13f * i), 0, 255));
        return name switch
        {
            "card" => [Shadow(1f, 3), Shadow(1f, 2), Shadow(1f, 1), new Color(247, 248, 252, 255)],
            "pill" => [Shadow(184 / 255f, 3), Shadow(184 / 255f, 2), Shadow(184 / 255f, 1), new Color(22, 31, 54, 184)],
            "button" => [Shadow(1f, 3), Shadow(1f, 2), Shadow(1f, 1), new Color(30, 120, 60, 255), new Color(60, 200, 110, 255)],
            "square" => [new Color(0, 0, 0, 60), new Color(200, 40, 40, 230)],
            _ => [Shadow(1f, 3), Shadow(1f, 2), Shadow(1f, 1), new Color(80, 200, 120, 255)],
        };
    }
}
