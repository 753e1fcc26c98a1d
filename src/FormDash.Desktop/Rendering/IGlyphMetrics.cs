namespace FormDash.Desktop;

/// <summary>Horizontal advance of a character, as a share of the line height (the font size).</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
}
