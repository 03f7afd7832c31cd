using System.Text;
using RushLanes.Desktop.Ui;
using Xunit;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// The baked outline and shadow against the layers they stand for: the shadow and eight outline copies
/// blended one over another from the same letters, sampled bilinearly as the graphics card samples them.
/// </summary>
public class GlyphBakeTests
{
    const float Rim = 140f / 255f;

    /// <summary>Two glyphs close together at odd places: a ring (a hole inside the outline) and a bar.</summary>
    static GlyphBake.Source Fixture(bool withBar = true)
    {
        const int w = 64, h = 48;
        var coverage = new byte[w * h];
        var ring = new GlyphBake.GlyphBox(13, 7, 14, 18);
        for (int y = 0; y < ring.Height; y++)
            for (int x = 0; x < ring.Width; x++)
            {
                bool edge = x < 4 || y < 4 || x >= ring.Width - 4 || y >= ring.Height - 4;
                coverage[(ring.Y + y) * w + ring.X + x] = edge ? (byte)255 : x == 6 ? (byte)128 : (byte)0;
            }
        var bar = new GlyphBake.GlyphBox(35, 9, 5, 20);
        if (withBar)
            for (int y = 0; y < bar.Height; y++)
                for (int x = 0; x < bar.Width; x++)
                    coverage[(bar.Y + y) * w + bar.X + x] = (byte)(x == 0 ? 90 : 255);
        return new GlyphBake.Source(coverage, w, h, new[] { ring, bar });
    }

    static byte[] Halve(byte[] l, int w, int h, out int nw, out int nh)
    {
        nw = Math.Max(1, w / 2); nh = Math.Max(1, h / 2);
        var d = new byte[nw * nh];
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int s = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                        s += l[Math.Min(y * 2 + dy, h - 1) * w + Math.Min(x * 2 + dx, w - 1)];
                d[y * nw + x] = (byte)((s + 2) / 4);
            }
        return d;
    }

    /// <summary>Letters read between texel centres at (u, v) in texels, clear outside.</summary>
    static double Bilinear(byte[] l, int w, int h, double u, double v)
    {
        int x0 = (int)Math.Floor(u), y0 = (int)Math.Floor(v);
        double fx = u - x0, fy = v - y0, sum = 0;
        for (int dy = 0; dy < 2; dy++)
            for (int dx = 0; dx < 2; dx++)
            {
                int x = x0 + dx, y = y0 + dy;
                double t = x >= 0 && y >= 0 && x < w && y < h ? l[y * w + x] / 255.0 : 0;
                sum += t * (dx == 0 ? 1 - fx : fx) * (dy == 0 ? 1 - fy : fy);
            }
        return sum;
    }

    /// <summary>A level of the bake, its size, and the letters of the same level laid out as the bake lays them.</summary>
    static (byte[] rgba, byte[] letters, int w, int h) Level(GlyphBake.Source src, GlyphBake.Baked b, int level)
    {
        var letters = new byte[b.Width * b.Height];
        for (int g = 0; g < src.Boxes.Length; g++)
            for (int y = 0; y < src.Boxes[g].Height; y++)
                for (int x = 0; x < src.Boxes[g].Width; x++)
                    letters[(b.Boxes[g].Y + y) * b.Width + b.Boxes[g].X + x] = src.Coverage[(src.Boxes[g].Y + y) * src.Width + src.Boxes[g].X + x];
        int w = b.Width, h = b.Height, at = 0;
        for (int k = 0; k < level; k++)
        {
            if (k >= b.FirstLevel) at += w * h * 4;
            letters = Halve(letters, w, h, out w, out h);
        }
        return (b.Rgba.AsSpan(at, w * h * 4).ToArray(), letters, w, h);
    }

    [Theory]
    [InlineData(3.24f, 5.184f, 0, 0)]   // a middle-sized text read at full size
    [InlineData(3.24f, 5.184f, 0, 2)]   // ... and from a smaller level
    [InlineData(6.5f, 10.4f, 1, 1)]     // a small text: only the levels it reads are kept
    [InlineData(2f, 0f, 0, 1)]          // an outline without shadow
    public void Each_level_holds_the_letters_and_what_the_shadow_and_outline_layers_cover(float outline, float drop, int first, int level)
    {
        var src = Fixture();
        var bake = GlyphBake.Bake(src, new GlyphBake.Style(outline, Rim, drop), first);
        var (rgba, letters, w, h) = Level(src, bake, level);
        float reach = outline / (1 << level), down = drop / (1 << level);

        double worst = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The outline's eight copies blended one after another, in the directions the layers use.
                double covered = 0;
                for (int j = 0; j < 8; j++)
                {
                    float a = j * MathF.PI / 4f;
                    double l = Bilinear(letters, w, h, x - MathF.Cos(a) * reach, y - MathF.Sin(a) * reach);
                    covered += Rim * l * (1 - covered);
                }
                double shadow = drop > 0 ? Bilinear(letters, w, h, x, y - down) : 0;
                int i = (y * w + x) * 4;
                Assert.Equal(letters[y * w + x], rgba[i]);
                worst = Math.Max(worst, Math.Abs(rgba[i + 1] / 255.0 - covered));
                worst = Math.Max(worst, Math.Abs(rgba[i + 2] / 255.0 - shadow));
            }
        Assert.True(worst <= 0.6 / 255, $"off by {worst * 255:F2} levels");
    }

    [Fact]
    public void Glyphs_keep_their_mipmap_phase_and_neither_outline_nor_shadow_reaches_a_neighbour()
    {
        var style = new GlyphBake.Style(6.5f, Rim, 10.4f);
        var both = GlyphBake.Bake(Fixture(), style, 0);
        var alone = GlyphBake.Bake(new GlyphBake.Source(Fixture(withBar: false).Coverage, 64, 48, new[] { Fixture().Boxes[0] }), style, 0);
        var src = Fixture();

        for (int g = 0; g < 2; g++)
        {
            Assert.Equal(src.Boxes[g].X % GlyphBake.Phase, both.Boxes[g].X % GlyphBake.Phase);
            Assert.Equal(src.Boxes[g].Y % GlyphBake.Phase, both.Boxes[g].Y % GlyphBake.Phase);
        }

        // Every texel a glyph's quad shows, at every level a text reads, is what the glyph alone would bake.
        var ring = both.Boxes[0];
        var ringAlone = alone.Boxes[0];
        int m = both.Margin;
        for (int level = 0; level <= 3; level++)
        {
            var (a, _, w, _) = Level(src, both, level);
            var (b, _, wAlone, _) = Level(new GlyphBake.Source(Fixture(false).Coverage, 64, 48, new[] { src.Boxes[0] }), alone, level);
            int s = 1 << level;
            for (int y = (ring.Y - m) / s; y < (ring.Y + ring.Height + m) / s; y++)
                for (int x = (ring.X - m) / s; x < (ring.X + ring.Width + m) / s; x++)
                {
                    int ax = x, ay = y, bx = x - (ring.X - ringAlone.X) / s, by = y - (ring.Y - ringAlone.Y) / s;
                    for (int c = 0; c < 3; c++)
                        Assert.True(a[(ay * w + ax) * 4 + c] == b[(by * wAlone + bx) * 4 + c], $"level {level} texel {x},{y} channel {c}");
                }
        }
    }

    [Fact]
    public void A_bake_from_a_later_level_keeps_exactly_the_full_bakes_levels_from_there()
    {
        var src = Fixture();
        var style = new GlyphBake.Style(8f, Rim, 12.8f);
        var full = GlyphBake.Bake(src, style, 0);
        var part = GlyphBake.Bake(src, style, 2);
        int skipped = 0;
        for (int k = 0, w = full.Width, h = full.Height; k < 2; k++, w /= 2, h /= 2) skipped += w * h * 4;
        Assert.Equal(full.Levels, part.Levels);
        Assert.Equal(full.Rgba.AsSpan(skipped).ToArray(), part.Rgba);
    }

    [Theory]
    [InlineData("A", 'A', 1)]
    [InlineData("é", 0xE9, 2)]
    [InlineData("★", 0x2605, 3)]
    [InlineData("\U0001F600", 0x1F600, 4)]
    public void Utf8_codepoints_are_read_whole(string text, int codepoint, int length)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        int i = 0;
        Assert.Equal(codepoint, OutlinedText.NextCodepoint(bytes, ref i));
        Assert.Equal(length, i);
    }

    [Theory]
    [InlineData(new byte[] { 0xC3 })]               // cut off at the end
    [InlineData(new byte[] { 0xE2, 0x98, 0x41 })]   // a plain letter where a continuation belongs
    [InlineData(new byte[] { 0x98, 0x41 })]         // a continuation with nothing before it
    public void A_broken_sequence_reads_as_a_question_mark_one_byte_long(byte[] bytes)
    {
        int i = 0;
        Assert.Equal('?', OutlinedText.NextCodepoint(bytes, ref i));
        Assert.Equal(1, i);
    }
}
