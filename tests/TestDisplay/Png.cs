/*
 * Decodes a PNG into a flat RGBA byte array so that tests can examine what a window drew. Shot has
 * the platform save a screenshot and passes the file to Read, which walks the chunks, inflates the
 * image data, undoes the row filters and hands the pixels to the private constructor. Tests then
 * sample colours through the indexer, or through Find, which runs a predicate on the indexer's
 * result across a band of rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Corsa.Desktop;

namespace Corsa.Testing;

/// <summary>Reads the 8-bit RGB or RGBA, non-interlaced PNGs the window writes, into RGBA pixels (top row first).</summary>
internal sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] rgba;

    Png(int w, int h, byte[] rgba) { Width = w; Height = h; this.rgba = rgba; }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        // Four bytes per pixel, row after row: with Width 10, pixel (3, 2) starts at byte (2 * 10
        // + 3) * 4 = 92. Alpha is stored but not returned.
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
    }

    /// <summary>Count and mean position of the pixels that pass <paramref name="test"/>, over an optional band of rows.</summary>
    public (int count, Vector2 centre) Find(Func<(byte r, byte g, byte b), bool> test, int y0 = 0, int y1 = int.MaxValue)
    {
        int n = 0;
        double sx = 0, sy = 0;
        for (int y = y0; y < Math.Min(y1, Height); y++)
            for (int x = 0; x < Width; x++)
                if (test(this[x, y])) { n++; sx += x; sy += y; }
        // No match gives (-1, -1), which avoids 0 / 0 and cannot be a pixel position.
        return (n, n == 0 ? new Vector2(-1, -1) : new Vector2((float)(sx / n), (float)(sy / n)));
    }

    /// <summary>What the window shows now, written to <paramref name="dir"/>/<paramref name="name"/> and read back.</summary>
    public static Png Shot(DesktopPlatform platform, string dir, string name)
    {
        var file = Path.Combine(dir, name);
        Xunit.Assert.True(platform.TakeScreenshot(file), "screenshot written");
        return Read(file);
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int w = 0, h = 0, colourType = 0;
        // One zlib stream may be split over several IDAT chunks, so their bodies are joined before
        // inflating.
        using var idat = new MemoryStream();
        for (int i = 8; i + 8 <= data.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(i));
            var type = System.Text.Encoding.ASCII.GetString(data, i + 4, 4);
            var body = data.AsSpan(i + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced");
                colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 is length, type and checksum, 4 bytes each; the checksum is skipped unread.
            i += 12 + len;
        }
        // A file with no IHDR leaves colourType at 0 and is rejected here too.
        int bpp = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var rawStream = new MemoryStream();
        z.CopyTo(rawStream);
        var raw = rawStream.ToArray();
        int stride = w * bpp;
        // Stays zero for the first row, whose filters must see zeros above it.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0, o = 0; y < h; y++)
        {
            int filter = raw[o++];
            Array.Copy(raw, o, line, 0, stride);
            o += stride;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and upper left, one whole pixel apart; line[x - bpp] is already
                // decoded, so x must ascend.
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                line[x] = (byte)(line[x] + p);
            }
            for (int x = 0; x < w; x++)
            {
                int d = (y * w + x) * 4;
                rgba[d] = line[x * bpp]; rgba[d + 1] = line[x * bpp + 1]; rgba[d + 2] = line[x * bpp + 2];
                rgba[d + 3] = bpp == 4 ? line[x * bpp + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Png(w, h, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties prefer a, then b. For a = 10, b = 20, c = 12, p is 18 and the distances 8, 2, 6
        // pick b.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
