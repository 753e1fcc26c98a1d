using System.Numerics;
using FormDash.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace FormDash.Desktop;

/// <summary>Lays out and draws texts in window pixels with the regular or bold atlas. The atlases are reloaded at
/// a pixel size that follows the window's scale, so text stays crisp at every size.</summary>
public sealed class TextDrawer : IDisposable
{
    private readonly FontAtlas _regular;
    private readonly FontAtlas _bold;
    private readonly List<TextLine> _lines = new();
    private uint _shapesTexture;
    private FontAtlas? _last;

    public TextDrawer(string fontFolder)
    {
        _regular = new FontAtlas(Path.Combine(fontFolder, "DejaVuSans.ttf"));
        _bold = new FontAtlas(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"));
    }

    public bool Ready => _regular.Loaded;

    /// <summary>Glyphs drawn since the host last set this to 0 (outline copies included).</summary>
    public int GlyphsDrawn { get; set; }

    /// <summary>Loads the atlases for a canvas drawn at <paramref name="pixelsPerUnit"/> window pixels per canvas
    /// unit: glyphs of about 80 canvas units, within 24 to 144 pixels (smaller texts use the atlas's mipmaps).</summary>
    public void Prepare(float pixelsPerUnit)
    {
        var size = Math.Clamp((int)MathF.Round(80 * pixelsPerUnit), 24, 144);
        _regular.EnsureSize(size);
        _bold.EnsureSize(size);
        if (_regular.Loaded && _regular.Texture.Id != _shapesTexture)
        {
            Raylib.SetShapesTexture(_regular.Texture, _regular.WhitePixel);
            _shapesTexture = _regular.Texture.Id;
        }
    }

    /// <summary>Draws <paramref name="text"/> in the box (window pixels, top left and size) with the text's
    /// alignment, wrapping, shrinking and outline; <paramref name="size"/> is the line height in pixels.</summary>
    /// <summary>Shapes drawn next take their white from the atlas of the text drawn last, so a shape between texts
    /// of one font (a bold label on its button) does not split the draw batch by a change of texture.</summary>
    public void ShapesFollowText()
    {
        var font = _last ?? _regular;
        if (!font.Loaded || font.Texture.Id == _shapesTexture) return;
        Raylib.SetShapesTexture(font.Texture, font.WhitePixel);
        _shapesTexture = font.Texture.Id;
    }

    /// <returns>Whether a word did not fit its box's width even at the smallest size and was broken inside.</returns>
    public bool Draw(string text, Vector2 topLeft, Vector2 box, float size, RColor color, TextAlign align,
        int verticalAlign, bool wrap, bool shrink, bool bold, bool outline)
    {
        if (text.Length == 0 || size < 1 || color.A == 0 || !_regular.Loaded) return false;
        var font = bold && _bold.Loaded ? _bold : _regular;
        _last = font;
        size = TextLayout.Fit(text, font, size, box.X, box.Y, wrap, shrink, _lines, out var broken);
        var total = _lines.Count * size;
        var y = verticalAlign switch
        {
            < 0 => topLeft.Y,
            > 0 => topLeft.Y + box.Y - total,
            _ => topLeft.Y + (box.Y - total) * 0.5f,
        };
        var shadow = new RColor((byte)20, (byte)22, (byte)34, (byte)(color.A * 0.85f));
        var thickness = MathF.Max(1f, size * 0.06f);
        foreach (var line in _lines)
        {
            var x = align switch
            {
                TextAlign.Left => topLeft.X,
                TextAlign.Right => topLeft.X + box.X - line.Width,
                _ => topLeft.X + (box.X - line.Width) * 0.5f,
            };
            var origin = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline)
            {
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dy != 0)
                        DrawLine(font, text, line, origin + new Vector2(dx, dy) * thickness, size, shadow);
            }
            DrawLine(font, text, line, origin, size, color);
            y += size;
        }
        return broken;
    }

    /// <summary>A single line centred on <paramref name="center"/> (texts in the world).</summary>
    public void DrawCentered(string text, Vector2 center, float size, RColor color)
    {
        var box = new Vector2(100_000, size * 8);
        Draw(text, center - box * 0.5f, box, size, color, TextAlign.Center, 0, wrap: false, shrink: false,
            bold: true, outline: true);
    }

    public void Dispose()
    {
        if (_shapesTexture != 0) Raylib.SetShapesTexture(default, default);
        _regular.Dispose();
        _bold.Dispose();
    }

    private void DrawLine(FontAtlas font, string text, TextLine line, Vector2 origin, float size, RColor color)
    {
        var x = origin.X;
        var end = line.Start + line.Length;
        for (var i = line.Start; i < end;)
        {
            var cp = TextLayout.Decode(text, i, out var units);
            x += font.Draw(cp, new Vector2(x, origin.Y), size, color);
            i += units;
            GlyphsDrawn++;
        }
    }
}
