using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Corsa.Desktop;

/// <summary>
/// The font atlas at one byte a pixel, packed tight. The window library packs glyphs in rows as tall as the font
/// into a square of a power of two, and as grey and alpha with the grey always white: at the game's size most of
/// that (megabytes, with its mipmaps, on the graphics card) is empty or says nothing. Here the glyphs go onto
/// shelves as tall as their own bitmaps, tallest first, in an atlas only as big as they need, and only their coverage
/// is kept, as a one-channel texture that the card is told to read as white with that alpha: the text drawn is the
/// same. That takes one GL call the window library does not offer, so where the GL library cannot be reached the
/// atlas is widened to grey and alpha.
/// </summary>
internal static unsafe class CoverageAtlas
{
    const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    static readonly delegate* unmanaged<int, uint, void> bindTexture;
    static readonly delegate* unmanaged<int, int, int*, void> texParameteriv;

    static CoverageAtlas()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var param))
        {
            bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            texParameteriv = (delegate* unmanaged<int, int, int*, void>)param;
        }
    }

    /// <summary>Whether atlases are kept at one byte a pixel here.</summary>
    public static bool Supported => texParameteriv != null;

    /// <summary>The narrowest and widest atlas tried; the one of least area wins.</summary>
    const int MinWidth = 512, MaxWidth = 4096, WidthStep = 64;

    /// <summary>
    /// Packs one-byte glyph bitmaps into an atlas with <paramref name="padding"/> empty pixels on every side of
    /// each glyph (the window library draws a glyph's box with its padding), and writes where each went into
    /// <paramref name="recs"/> (the glyph without its padding, as the library expects). The atlas is one byte a
    /// pixel, allocated by the window library, as are the rectangles.
    /// </summary>
    public static Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        // Tallest first, then widest: each shelf is as tall as its first glyph and the rest fit under it.
        var order = new int[count];
        var keys = new long[count];
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            keys[i] = -((long)glyphs[i].Image.Height << 32 | (uint)glyphs[i].Image.Width);
        }
        Array.Sort(keys, order);
        int widest = 0;
        for (int i = 0; i < count; i++) widest = Math.Max(widest, glyphs[i].Image.Width + 2 * padding);

        int bestWidth = 0, bestHeight = 0;
        for (int w = Math.Max(MinWidth, widest); w <= Math.Max(MaxWidth, widest); w += WidthStep)
        {
            int h = Place(glyphs, order, padding, w, null);
            if (bestWidth == 0 || (long)w * h < (long)bestWidth * bestHeight) { bestWidth = w; bestHeight = h; }
        }

        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        Place(glyphs, order, padding, bestWidth, recs);
        int size = bestWidth * Math.Max(1, bestHeight);
        // The window library's allocation is zeroed: every pixel no glyph covers is clear.
        var data = (byte*)Raylib.MemAlloc((uint)size);
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            if (im.Data == null || im.Width == 0) continue;
            var src = (byte*)im.Data;
            int x0 = (int)recs[i].X, y0 = (int)recs[i].Y;
            for (int y = 0; y < im.Height; y++)
                new ReadOnlySpan<byte>(src + y * im.Width, im.Width).CopyTo(new Span<byte>(data + (y0 + y) * bestWidth + x0, im.Width));
        }
        var atlas = new Image { Data = data, Width = bestWidth, Height = Math.Max(1, bestHeight), Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (!Supported) atlas = ToGrayAlpha(atlas);
        return atlas;
    }

    /// <summary>Lays the glyphs out on shelves <paramref name="width"/> wide, in <paramref name="order"/>; the
    /// height used. With <paramref name="recs"/>, writes each glyph's place too.</summary>
    static int Place(GlyphInfo* glyphs, int[] order, int padding, int width, Rectangle* recs)
    {
        int x = 0, shelfTop = 0, shelfHeight = 0;
        foreach (int i in order)
        {
            var im = glyphs[i].Image;
            int w = im.Width + 2 * padding, h = im.Height + 2 * padding;
            if (x + w > width)
            {
                shelfTop += shelfHeight;
                x = 0;
                shelfHeight = 0;
            }
            if (shelfHeight == 0) shelfHeight = h;
            if (recs != null) recs[i] = new Rectangle(x + padding, shelfTop + padding, im.Width, im.Height);
            x += w;
        }
        return shelfTop + shelfHeight;
    }

    /// <summary>A one-channel atlas as white with that channel as alpha (the one-channel image is freed).</summary>
    static Image ToGrayAlpha(Image atlas)
    {
        int n = atlas.Width * atlas.Height;
        var ga = (byte*)Raylib.MemAlloc((uint)(2 * n));
        var alpha = (byte*)atlas.Data;
        for (int i = 0; i < n; i++)
        {
            ga[2 * i] = 255;
            ga[2 * i + 1] = alpha[i];
        }
        var r = new Image { Data = ga, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.UnloadImage(atlas);
        return r;
    }

    /// <summary>Makes a one-channel texture read as white with its channel as alpha (on the window's thread).</summary>
    public static void ReadAsAlpha(Texture2D texture)
    {
        int* swizzle = stackalloc int[] { One, One, One, Red };
        bindTexture(Texture2D, texture.Id);
        texParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        bindTexture(Texture2D, 0);
    }
}
