using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Corsa.Desktop;

/// <summary>The game's font, loaded once from the shipped TrueType file; the window library's own font if it is missing.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled (with mipmaps) to whatever a label asks for.</summary>
    public const int BaseSize = 72;
    const int Padding = 4;

    /// <summary>What stands for a character the font cannot draw: the replacement mark, so that no label goes blank.</summary>
    public const int Missing = 0xFFFD;

    public Font font { get; }
    public bool isFallback { get; }

    // The characters in the font's atlas (all in the basic plane).
    readonly bool[] drawable = new bool[0x10000];

    /// <summary>Whether the font draws <paramref name="codepoint"/> itself.</summary>
    public bool Has(int codepoint) => codepoint >= 0 && codepoint < drawable.Length && drawable[codepoint];

    /// <summary>What is drawn for <paramref name="codepoint"/>: itself, or the placeholder.</summary>
    public int Shown(int codepoint) => Has(codepoint) ? codepoint : isFallback ? '?' : Missing;

    /// <summary>
    /// The part of loading that needs no graphics context: the glyphs rasterised, packed into an atlas and its
    /// mipmaps made. It is started on a worker thread as the window opens, so that it is ready by the first frame.
    /// </summary>
    public sealed class Prepared
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public int[] codepoints = [];
        public Image atlas;
    }

    public static Task<Prepared?> PrepareAsync(string path) => Task.Run(() => Prepare(path));

    static Prepared? Prepare(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // Latin-1 covers the game's English and Italian words; player names bring the rest of the Latin
        // letters, accents, Greek and Cyrillic; a few typographic marks and the placeholder on top.
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 0x250; c++) codepoints.Add(c);
        for (int c = 0x300; c < 0x370; c++) codepoints.Add(c);
        for (int c = 0x370; c < 0x400; c++) codepoints.Add(c);
        for (int c = 0x400; c < 0x460; c++) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2022, 0x2013, 0x2014, Missing });
        var arr = codepoints.ToArray();
        var p = new Prepared { codepoints = arr };
        fixed (byte* data = file)
        fixed (int* cps = arr)
            p.glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, arr.Length, FontType.Default);
        if (p.glyphs == null) return null;
        var atlas = CoverageAtlas.Pack(p.glyphs, arr.Length, Padding, out p.recs);
        // Each glyph's own bitmap is in the atlas now; drawing reads only the atlas and the glyphs' metrics.
        for (int i = 0; i < arr.Length; i++)
        {
            Raylib.UnloadImage(p.glyphs[i].Image);
            p.glyphs[i].Image = default;
        }
        Raylib.ImageMipmaps(&atlas);
        p.atlas = atlas;
        return p;
    }

    /// <summary>Frees what was prepared for a font that was never made.</summary>
    public static void Release(Prepared? p)
    {
        if (p == null) return;
        Raylib.UnloadImage(p.atlas);
        Raylib.UnloadFontData(p.glyphs, p.codepoints.Length);
        Raylib.MemFree(p.recs);
    }

    public FontSet(string path, Log? log) : this(Prepare(path), path, log) { }

    /// <summary>Finishes loading on the window's thread: the atlas goes to the graphics card.</summary>
    public FontSet(Prepared? prepared, string path, Log? log)
    {
        if (prepared != null && prepared.atlas.Data != null)
        {
            var tex = Raylib.LoadTextureFromImage(prepared.atlas);
            if (tex.Id != 0 && prepared.atlas.Format == PixelFormat.UncompressedGrayscale) CoverageAtlas.ReadAsAlpha(tex);
            Raylib.UnloadImage(prepared.atlas);
            if (tex.Id != 0 && tex.Id != Rlgl.GetTextureIdDefault())
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                font = new Font
                {
                    BaseSize = BaseSize,
                    GlyphCount = prepared.codepoints.Length,
                    GlyphPadding = Padding,
                    Texture = tex,
                    Recs = prepared.recs,
                    Glyphs = prepared.glyphs,
                };
                foreach (var c in prepared.codepoints) drawable[c] = true;
                return;
            }
            Raylib.UnloadFontData(prepared.glyphs, prepared.codepoints.Length);
            Raylib.MemFree(prepared.recs);
        }
        log?.Warning($"Font not found at {path}: using the built-in font");
        font = Raylib.GetFontDefault();
        isFallback = true;
        for (int c = 32; c < 127; c++) drawable[c] = true;
    }

    public void Dispose()
    {
        if (!isFallback) Raylib.UnloadFont(font);
    }
}
