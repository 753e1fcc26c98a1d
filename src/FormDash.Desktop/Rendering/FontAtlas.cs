using System.Numerics;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>A font loaded into a texture atlas at a pixel size that suits the window, with the Latin, Cyrillic and
/// symbol code points the game shows (raylib loads only ASCII unless told otherwise). Glyph look-ups go through
/// a table, so drawing does not search the glyph list.</summary>
public sealed unsafe class FontAtlas : IGlyphMetrics, IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string _file;
    private readonly Dictionary<int, int> _index = new();
    private readonly int[] _low = new int[0x500];
    private int _fallback;
    private Font _font;
    private bool _loaded;

    public FontAtlas(string file) => _file = file;

    /// <summary>Pixel height of the atlas's glyphs (0 before the first load).</summary>
    public int PixelSize { get; private set; }

    public bool Loaded => _loaded;

    public Texture2D Texture => _font.Texture;

    /// <summary>raylib puts a 3 × 3 white block in the atlas's bottom right corner; shapes drawn with it share the
    /// texts' texture, so a canvas of shapes and texts goes out in few draw calls.</summary>
    public Rectangle WhitePixel => new(_font.Texture.Width - 2, _font.Texture.Height - 2, 1, 1);

    /// <summary>(Re)loads the atlas when <paramref name="pixelSize"/> differs from the loaded one by more than a
    /// sixth; answers whether the font is usable.</summary>
    public bool EnsureSize(int pixelSize)
    {
        if (_loaded && Math.Abs(pixelSize - PixelSize) <= PixelSize / 6) return true;
        if (!File.Exists(_file)) return false;
        if (_loaded) Raylib.UnloadFont(_font);
        _font = Raylib.LoadFontEx(_file, pixelSize, Codepoints, Codepoints.Length);
        _loaded = _font.GlyphCount > 0 && _font.Texture.Id != 0;
        if (!_loaded) return false;
        PixelSize = pixelSize;
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        BuildIndex();
        return true;
    }

    /// <summary>Advance as a share of the line height.</summary>
    public float Advance(int codepoint)
    {
        if (!_loaded) return 0.55f;
        var i = IndexOf(codepoint);
        var g = _font.Glyphs[i];
        var advance = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
        return advance / _font.BaseSize;
    }

    /// <summary>Draws one character with its cell's top left at <paramref name="position"/>, <paramref name="size"/>
    /// pixels high; answers the advance in pixels.</summary>
    public float Draw(int codepoint, Vector2 position, float size, Raylib_cs.Color tint)
    {
        var i = IndexOf(codepoint);
        var g = _font.Glyphs[i];
        var rec = _font.Recs[i];
        var k = size / _font.BaseSize;
        var advance = (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * k;
        if (codepoint is ' ' or '\t' or 0xA0) return advance;
        var pad = _font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(position.X + (g.OffsetX - pad) * k, position.Y + (g.OffsetY - pad) * k,
            src.Width * k, src.Height * k);
        Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0, tint);
        return advance;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }

    private int IndexOf(int codepoint)
    {
        if ((uint)codepoint < (uint)_low.Length) return _low[codepoint];
        return _index.TryGetValue(codepoint, out var i) ? i : _fallback;
    }

    private void BuildIndex()
    {
        _index.Clear();
        for (var i = 0; i < _font.GlyphCount; i++) _index[_font.Glyphs[i].Value] = i;
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
        for (var cp = 0; cp < _low.Length; cp++) _low[cp] = _index.TryGetValue(cp, out var i) ? i : _fallback;
        // raylib gives the no-break space no advance of its own: it is drawn as the space it stands for.
        _low[0xA0] = _low[' '];
    }

    /// <summary>The code points the atlas loads.</summary>
    internal static int[] AtlasCodepoints => Codepoints;

    /// <summary>Whether the atlas holds a glyph of <paramref name="codepoint"/>; any other is drawn as '?'.</summary>
    internal static bool Holds(int codepoint) => Array.IndexOf(Codepoints, codepoint) >= 0;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        // Symbols the interface uses: dashes, quotes, ellipsis, numero sign, stars, multiplication sign, arrows,
        // a check mark, a ballot cross, play triangles both ways, a heart, a snowflake and the replacement character; the
        // single angle quotes (a way back), the double bar (a pause) and the sun (the run of the day).
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x2122, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2717, 0x21BB, 0x25B6, 0x25C0, 0x2665, 0x221E, 0x2744, 0xFFFD,
            0x2039, 0x203A, 0x2016, 0x2600]);
        return list.Distinct().ToArray();
    }
}
