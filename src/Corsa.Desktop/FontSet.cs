using Corsa.Engine;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>The game's font, loaded once from the shipped TrueType file; the window library's own font if it is missing.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled (with mipmaps) to whatever a label asks for.</summary>
    public const int BaseSize = 72;

    public Font font { get; }
    public bool isFallback { get; }

    public FontSet(string path, Log? log)
    {
        if (File.Exists(path))
        {
            // Latin-1 covers the game's English and Italian words; a few typographic marks on top.
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 256; c++) codepoints.Add(c);
            codepoints.AddRange(new[] { 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2022, 0x2013, 0x2014 });
            var arr = codepoints.ToArray();
            var f = Raylib.LoadFontEx(path, BaseSize, arr, arr.Length);
            if (Raylib.IsFontValid(f) && f.Texture.Id != Rlgl.GetTextureIdDefault())
            {
                var tex = f.Texture;
                Raylib.GenTextureMipmaps(&tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                f.Texture = tex;
                font = f;
                return;
            }
        }
        log?.Warning($"Font not found at {path}: using the built-in font");
        font = Raylib.GetFontDefault();
        isFallback = true;
    }

    public void Dispose()
    {
        if (!isFallback) Raylib.UnloadFont(font);
    }
}
