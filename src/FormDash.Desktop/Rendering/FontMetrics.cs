using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>The advances of a font's glyphs, read from its file without a window or a texture (the atlas's own
/// code points at the atlas's size), so a text's layout can be worked out as the window would draw it: the tests
/// that every label of every language fits its box read them.</summary>
public sealed unsafe class FontMetrics : IGlyphMetrics
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    private FontMetrics(GlyphInfo* glyphs, int count, int pixelSize)
    {
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var width = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
            _advance[g.Value] = (float)width / pixelSize;
        }
        // raylib gives the no-break space no advance of its own: it is drawn as the space it stands for.
        if (_advance.TryGetValue(' ', out var space)) _advance[0xA0] = space;
        _fallback = _advance.TryGetValue('?', out var q) ? q : 0.55f;
    }

    /// <summary>The metrics of the font in <paramref name="file"/> at <paramref name="pixelSize"/>, or null when it
    /// cannot be read.</summary>
    public static FontMetrics? Load(string file, int pixelSize = 80)
    {
        if (!File.Exists(file)) return null;
        var data = File.ReadAllBytes(file);
        var codepoints = FontAtlas.AtlasCodepoints;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, pixelSize, points, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            try { return new FontMetrics(glyphs, codepoints.Length, pixelSize); }
            finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        }
    }

    public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out var a) ? a : _fallback;
}
