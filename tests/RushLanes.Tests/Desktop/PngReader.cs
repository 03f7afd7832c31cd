/*
 * Decodes a PNG file into plain RGBA bytes, so that tests can look at single pixels or count
 * colours. Read walks the file's chunks, joins the compressed pixel data and inflates it, then
 * Unfilter undoes the per-row prediction and ToRgba widens each pixel to four bytes. ReadSize
 * skips all of that and takes the size from the first 24 bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RushLanes.Tests.Desktop;

/// <summary>
/// Just enough of a PNG decoder to look at a screenshot: 8-bit greyscale, RGB or RGBA, not interlaced.
/// Pixels come back as RGBA bytes.
/// </summary>
internal sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows run top to bottom without padding, so pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    public byte[] Rgba { get; }

    PngImage(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The size from the header alone.</summary>
    public static (int width, int height) ReadSize(string path)
    {
        using var f = File.OpenRead(path);
        // Signature in bytes 0 to 7, chunk length in 8 to 11, type in 12 to 15, then width at 16
        // and height at 20.
        var head = new byte[24];
        f.ReadExactly(head);
        if (!head.AsSpan(0, 8).SequenceEqual(Signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new InvalidDataException("not a PNG file");
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be split across several IDAT chunks at any byte, so the bodies
        // are joined before inflating.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    byte depth = body[8], colourType = body[9], interlace = body[12];
                    if (depth != 8 || interlace != 0) throw new NotSupportedException($"PNG depth {depth}, interlace {interlace}");
                    // Samples per pixel, which is also bytes per pixel because the depth is 8.
                    // Palette images (type 3) are refused.
                    channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new NotSupportedException("PNG colour type " + colourType) };
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
            }
            // The breaks above leave only the switch; this one ends the loop.
            if (type == "IEND") break;
            // 12 is the length, type and checksum fields, four bytes each, around the body.
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // A filter byte precedes each row: an RGB image 2 wide and 3 high inflates to (6 + 1) * 3
        // = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        return new PngImage(width, height, ToRgba(Unfilter(raw, width, height, channels), width * height, channels));
    }

    static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride, prev = dst - stride;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left bytes, taken from finished output, so rows and bytes
                // must be decoded in order. Neighbours outside the image count as 0.
                int a = x >= bpp ? output[dst + x - bpp] : 0;
                int b = y > 0 ? output[prev + x] : 0;
                int c = x >= bpp && y > 0 ? output[prev + x - bpp] : 0;
                int v = raw[src + x];
                // Sums wrap at 256, as the filters require: 250 + 10 gives 4. The average adds a
                // and b as ints, so their carry survives the halving.
                output[dst + x] = filter switch
                {
                    0 => (byte)v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + ((a + b) >> 1)),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("PNG row filter " + filter),
                };
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances 8, 2, 6, and the result 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static byte[] ToRgba(byte[] pixels, int count, int channels)
    {
        // Already RGBA, so the same array is returned, not a copy.
        if (channels == 4) return pixels;
        var rgba = new byte[count * 4];
        for (int i = 0; i < count; i++)
        {
            int s = i * channels;
            (byte r, byte g, byte b, byte a) = channels switch
            {
                1 => (pixels[s], pixels[s], pixels[s], (byte)255),
                2 => (pixels[s], pixels[s], pixels[s], pixels[s + 1]),
                _ => (pixels[s], pixels[s + 1], pixels[s + 2], (byte)255),
            };
            rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b; rgba[i * 4 + 3] = a;
        }
        return rgba;
    }

    /// <summary>How often each colour (RGB) occurs.</summary>
    public Dictionary<int, int> ColourCounts()
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < Width * Height; i++)
        {
            // Packed as 0xRRGGBB with alpha left out, so pixels differing only in alpha count as
            // one colour.
            int key = Rgba[i * 4] << 16 | Rgba[i * 4 + 1] << 8 | Rgba[i * 4 + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts;
    }
}
