using System.Text;

namespace FormDash.Desktop;

/// <summary>Breaks a text into lines: at "\n", "\r\n" and "\r", and (when wrapping) at spaces so each line fits the
/// width, never leaving a lone dash at a line's end (it goes down with what follows: "Multipliers A" over "- 1"); a
/// word longer than the width is broken between characters, which fitting a text to its box shrinks it to avoid.
/// Trailing spaces do not count in a line's width. The line list is reused, so laying out a text every frame
/// does not allocate.</summary>
public static class TextLayout
{
    /// <summary>Lays out <paramref name="text"/> at <paramref name="size"/> into <paramref name="lines"/>;
    /// answers the widest line's width. <paramref name="maxWidth"/> applies only when <paramref name="wrap"/> is on.</summary>
    public static float Layout(string text, IGlyphMetrics metrics, float size, float maxWidth, bool wrap, List<TextLine> lines) =>
        Layout(text, metrics, size, maxWidth, wrap, lines, out _);

    /// <summary>As <see cref="Layout(string, IGlyphMetrics, float, float, bool, List{TextLine})"/>; <paramref name="brokeWord"/>
    /// tells whether a word had to be broken between characters.</summary>
    public static float Layout(string text, IGlyphMetrics metrics, float size, float maxWidth, bool wrap, List<TextLine> lines, out bool brokeWord)
    {
        lines.Clear();
        brokeWord = false;
        var widest = 0f;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c is '\n' or '\r')
            {
                widest = MathF.Max(widest, Add(text, lineStart, i, metrics, size, lines));
                i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                lineStart = i;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var cp = Decode(text, i, out var units);
            var advance = metrics.Advance(cp) * size;
            if (wrap && c != ' ' && i > lineStart && width + advance > maxWidth)
            {
                if (lastSpace > lineStart)
                {
                    // A dash standing alone before the break goes to the next line with what it leads.
                    var at = lastSpace;
                    if (text[at - 1] == '-' && at - 2 > lineStart && text[at - 2] == ' ') at -= 2;
                    widest = MathF.Max(widest, Add(text, lineStart, at, metrics, size, lines));
                    lineStart = at + 1;
                    width = Measure(text, lineStart, i, metrics, size);
                }
                else
                {
                    widest = MathF.Max(widest, Add(text, lineStart, i, metrics, size, lines));
                    lineStart = i;
                    width = 0;
                    brokeWord = true;
                }
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            width += advance;
            i += units;
        }
        widest = MathF.Max(widest, Add(text, lineStart, text.Length, metrics, size, lines));
        return widest;
    }

    /// <summary>The size at which the text fits the box: the given size, or smaller down to half of it when
    /// <paramref name="shrink"/> is on and the text does not fit, or fits only with a word broken inside. The lines
    /// are left laid out at that size.</summary>
    public static float Fit(string text, IGlyphMetrics metrics, float size, float boxWidth, float boxHeight, bool wrap,
        bool shrink, List<TextLine> lines) => Fit(text, metrics, size, boxWidth, boxHeight, wrap, shrink, lines, out _);

    /// <summary>As <see cref="Fit(string, IGlyphMetrics, float, float, float, bool, bool, List{TextLine})"/>;
    /// <paramref name="brokeWord"/> tells whether a word is still broken inside at the size answered.</summary>
    public static float Fit(string text, IGlyphMetrics metrics, float size, float boxWidth, float boxHeight, bool wrap,
        bool shrink, List<TextLine> lines, out bool brokeWord)
    {
        var widest = Layout(text, metrics, size, boxWidth, wrap, lines, out brokeWord);
        if (!shrink) return size;
        var smallest = size * 0.5f;
        var current = size;
        while (current > smallest && (lines.Count * current > boxHeight + 0.5f || widest > boxWidth + 0.5f || brokeWord))
        {
            current = MathF.Max(smallest, current * 0.92f);
            widest = Layout(text, metrics, current, boxWidth, wrap, lines, out brokeWord);
        }
        return current;
    }

    /// <summary>The width of text[start..end) at <paramref name="size"/>.</summary>
    public static float Measure(string text, int start, int end, IGlyphMetrics metrics, float size)
    {
        var width = 0f;
        for (var i = start; i < end;)
        {
            width += metrics.Advance(Decode(text, i, out var units)) * size;
            i += units;
        }
        return width;
    }

    /// <summary>The code point at <paramref name="index"/> (a surrogate pair makes one); an unpaired surrogate
    /// reads as the replacement character.</summary>
    public static int Decode(string text, int index, out int units)
    {
        var status = Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out units);
        if (units == 0) units = 1;
        return status == System.Buffers.OperationStatus.Done ? rune.Value : 0xFFFD;
    }

    private static float Add(string text, int start, int end, IGlyphMetrics metrics, float size, List<TextLine> lines)
    {
        while (end > start && text[end - 1] == ' ') end--;
        var width = Measure(text, start, end, metrics, size);
        lines.Add(new TextLine(start, end - start, width));
        return width;
    }
}
