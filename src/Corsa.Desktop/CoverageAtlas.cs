using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Corsa.Desktop;

/// <summary>
/// The font atlas at one byte a pixel. The window library packs glyphs as grey and alpha with the grey always white,
/// so half of the atlas (megabytes, with its mipmaps, on the graphics card) says nothing. Here only the alpha is
/// kept, as a one-channel texture that the card is told to read as white with that alpha: the text drawn is the same.
/// That takes one GL call the window library does not offer, so where the GL library cannot be reached the atlas
/// stays as it was.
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

    /// <summary>The alpha of a grey-and-alpha image as a one-channel image (the grey-and-alpha one is freed).</summary>
    public static Image FromGrayAlpha(Image atlas)
    {
        int n = atlas.Width * atlas.Height;
        var alpha = (byte*)Raylib.MemAlloc((uint)n);
        var ga = (byte*)atlas.Data;
        for (int i = 0; i < n; i++) alpha[i] = ga[2 * i + 1];
        var r = new Image { Data = alpha, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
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
